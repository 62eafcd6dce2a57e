using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Rendering.Poses;

/// <summary>Which joint of a model a <see cref="PosePart"/> is.</summary>
public enum PoseRole { None, Body, Head, ArmLeft, ArmRight, LegLeft, LegRight, Lid, Door, SlidingDoor, Device }

/// <summary>
/// Marks a joint of a model for the procedural poses. Put it on the object at the joint (the hip,
/// the shoulder, the lid's hinge, the door's hinge) with the visuals hanging off it; the renderer
/// turns the joint about its own axes from the parameters of the nearest pose source above it
/// (<see cref="IPoseParameters"/>). Nothing of the game's state changes: the pose exists only on screen.
/// </summary>
public sealed class PosePart : Component
{
    public PoseRole Role;

    /// <summary>Which way a lid or door opens (+1 or −1).</summary>
    public float Direction = 1f;

    /// <summary>Scales the motion's angles (0 keeps the joint still).</summary>
    public float Amount = 1f;
}
