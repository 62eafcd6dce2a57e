namespace GizmoDepot.Game.Progression;

/// <summary>One step of an upgrade track.</summary>
public class upgradeData
{
    /// <summary>Money charged when this step is bought.</summary>
    public int price;

    /// <summary>
    /// The value this step grants: a walking speed or a carrying capacity in items, depending on the
    /// track. Hiring steps do not read it.
    /// </summary>
    public int level;
}
