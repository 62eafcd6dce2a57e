namespace GizmoDepot.Game.Progression;

/// <summary>Which panel an upgrade track's card sits on (the canvas manager's <c>Upgrades</c> or <c>HR</c>).</summary>
public enum UpgradePanel
{
    /// <summary>The player's own upgrades, opened by the upgrades zone.</summary>
    Upgrades = 0,
    /// <summary>The staff's upgrades and the hires, opened by the staff room.</summary>
    Staff = 1,
}
