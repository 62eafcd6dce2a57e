namespace GizmoDepot.Engine.Rendering.Poses;

/// <summary>
/// The animation parameters the game sets and the procedural poses read, and the carrying layer.
/// Both sides take the names from here, so a mistyped name cannot leave a pose silently unplayed.
/// </summary>
public static class PoseParameters
{
    /// <summary>Bool: the walk cycle.</summary>
    public const string Walk = "Walk";
    /// <summary>Bool: the talking pose (at a desk).</summary>
    public const string Talk = "Talk";
    /// <summary>Bool: the repairing pose.</summary>
    public const string Repair = "Repair";
    /// <summary>Bool: a device under repair plays its finish.</summary>
    public const string FinishRepair = "finishRepair";
    /// <summary>Trigger: a device under repair starts spinning.</summary>
    public const string Start = "Start";
    /// <summary>Trigger: a box opens its lid.</summary>
    public const string BoxOpen = "boxOpen";
    /// <summary>Trigger: a box closes its lid.</summary>
    public const string BoxClose = "boxClose";
    /// <summary>Trigger: a door opens.</summary>
    public const string DoorOpen = "DoorOpen";
    /// <summary>Trigger: a door closes.</summary>
    public const string DoorClose = "DoorClose";

    /// <summary>Layer 1 is the carrying pose, blended in by its weight.</summary>
    public const int CarryLayer = 1;
}
