namespace GizmoDepot.Game.Progression;

/// <summary>The five upgrade tracks the game manager keeps.</summary>
public enum UpgradeDataEnum
{
    /// <summary>How many items the player can carry.</summary>
    playercapacity = 0,
    /// <summary>The player's walking speed.</summary>
    playerspeed = 1,
    /// <summary>How many items an employee can carry.</summary>
    EmployeeCapacity = 2,
    /// <summary>An employee's walking speed.</summary>
    EmployeeSpeed = 3,
    /// <summary>Hiring one more employee.</summary>
    NewEmployee = 4,
}
