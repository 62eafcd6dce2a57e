namespace GizmoDepot.Game.Progression;

/// <summary>
/// What a goal check (<c>TutorialCommands</c>, in the tutorial) waits for: an amount of money, or a step of one
/// of the upgrade tracks. The numbers are fixed: a scene names the condition by them.
/// </summary>
public enum CommandType
{
    /// <summary>The money reaches the goal.</summary>
    money = 0,
    /// <summary>The player capacity track stands at the goal step.</summary>
    playercapacity = 1,
    /// <summary>The player speed track stands at the goal step.</summary>
    playerspeed = 2,
    /// <summary>The employee capacity track stands at the goal step.</summary>
    employeecapacity = 3,
    /// <summary>The hiring track stands at the goal step (0 once the first employee is hired).</summary>
    employeenumber = 4,
    /// <summary>The employee speed track stands at the goal step.</summary>
    employeeSpeed = 5,
}
