using GizmoDepot.Engine;

namespace GizmoDepot.Game;

/// <summary>
/// A tutorial target that finishes its step once the money reaches <see cref="value"/> or an upgrade
/// track stands at step <see cref="value"/>. It looks only while a step is waiting on it, so a goal
/// already met when the step begins finishes it on the next frame.
/// </summary>
public class TutorialCommands : Component
{
    public Action? tutorialCallback;
    public CommandType type;
    /// <summary>The amount, or the track's step index, to reach.</summary>
    public float value;

    protected override void Update()
    {
        if (tutorialCallback == null) return;
        if (Holds()) TutorialHook.Fire(ref tutorialCallback);
    }

    /// <summary>
    /// Whether the goal holds now. A track's index is compared exactly with the goal, so a goal between
    /// two steps (1.5) never holds; a type the game does not know never holds either.
    /// </summary>
    public bool Holds()
    {
        var gm = GameManager.instance;
        if (gm == null) return false;
        return type switch
        {
            CommandType.money => value <= gm.cash,
            CommandType.playercapacity => value == gm.playercapacityindex,
            CommandType.playerspeed => value == gm.playerspeedindex,
            CommandType.employeecapacity => value == gm.employeecarrycapacityindex,
            CommandType.employeenumber => value == gm.newemployeeindex,
            CommandType.employeeSpeed => value == gm.employeespeedindex,
            _ => false,
        };
    }
}
