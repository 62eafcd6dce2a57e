using System.Numerics;

namespace GizmoDepot.Engine;

/// <summary>
/// A body moved by the physics step: its colliders (on its object and on children without a body of
/// their own) are pushed out of solid colliders, and it gets collision begin/end with them.
/// A kinematic body is never pushed; it still makes its colliders report contacts.
/// There is no gravity: play is on the floor.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>World units per second; integrated into the position at every physics step.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second; only the turn about the vertical axis (y) is applied.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>A kinematic body moves only where code puts it and is never pushed.</summary>
    public bool IsKinematic { get; set; }

    internal int Slot = -1;
    internal int ColliderCount;

    protected internal override void OnEnable() => Scene.Physics.RegisterBody(this);
    protected internal override void OnDisable() => Scene.Physics.UnregisterBody(this);
}
