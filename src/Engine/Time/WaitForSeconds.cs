namespace GizmoDepot.Engine.Time;

/// <summary>Yield this from a routine to resume after some seconds of game (scaled) time. Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
