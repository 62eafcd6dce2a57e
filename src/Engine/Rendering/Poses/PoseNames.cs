namespace GizmoDepot.Engine.Rendering.Poses;

/// <summary>
/// The joint names models use so the renderer can pose them without a <see cref="PosePart"/>:
/// "Body", "Head", "ArmL", "ArmR", "LegL", "LegR" on characters, "Lid" on a box, "DoorL"/"DoorR"
/// for hinged door leaves, "LeafL"/"LeafR" (or "Leaf Left"/"Leaf Right") for sliding ones (they
/// slide apart by their width). The
/// object that holds the animation controller is itself posed as a device (it spins while being
/// repaired), which is still for everything that never gets the "Start" trigger.
/// </summary>
public static class PoseNames
{
    public static (PoseRole role, float direction) RoleOf(string name) => name switch
    {
        "Body" => (PoseRole.Body, 1f),
        "Head" => (PoseRole.Head, 1f),
        "ArmL" => (PoseRole.ArmLeft, 1f),
        "ArmR" => (PoseRole.ArmRight, 1f),
        "LegL" => (PoseRole.LegLeft, 1f),
        "LegR" => (PoseRole.LegRight, 1f),
        "Lid" => (PoseRole.Lid, 1f),
        "DoorL" => (PoseRole.Door, 1f),
        "DoorR" => (PoseRole.Door, -1f),
        "LeafL" or "Leaf Left" => (PoseRole.SlidingDoor, -1f),
        "LeafR" or "Leaf Right" => (PoseRole.SlidingDoor, 1f),
        _ => (PoseRole.None, 1f),
    };
}
