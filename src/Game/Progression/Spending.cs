namespace GizmoDepot.Game.Progression;

/// <summary>What the store's money is spent on, as its ledger splits it (<see cref="SaveKeys.SpentOn"/>).</summary>
public enum Spending
{
    /// <summary>Paying into a spot on the floor.</summary>
    Spots,
    /// <summary>A step of a speed or stack track (the player's or the staff's).</summary>
    Upgrades,
    /// <summary>A hire.</summary>
    Staff,
}
