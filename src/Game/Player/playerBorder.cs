namespace GizmoDepot.Game.Player;

/// <summary>
/// The rectangle of the floor (world X and Z) the player may stand in. The store's layout sets it;
/// unlocking a new area pushes one of its sides out.
/// </summary>
[Serializable]
public sealed class playerBorder
{
    public float negativeX;
    public float PositiveX;
    public float negativeZ;
    public float PositiveZ;
}
