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

    /// <summary>
    /// A move of more than this (world units on the floor) between two physics steps is a placement:
    /// the body is put there and only pushed out. Shorter moves are swept: the body goes the way in
    /// small steps and slides along the solid colliders it meets, so a long frame (a stall, a slow
    /// machine) never carries it through a counter.
    /// </summary>
    public float SweepLimit { get; set; } = 2f;

    internal int Slot = -1;
    internal int ColliderCount;

    // Where the last physics step left the body (x, z), the start of the next sweep.
    internal Vector2 Resolved;
    internal bool HasResolved;
    // How far the body may go in one step of a sweep: half its thinnest solid collider.
    internal float SweepStep = float.MaxValue;

    protected internal override void OnEnable()
    {
        HasResolved = false;
        Scene.Physics.RegisterBody(this);
    }
    protected internal override void OnDisable() => Scene.Physics.UnregisterBody(this);
}
