using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Physics;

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

    /// <summary>
    /// How far (world units on the floor) a body walked by position looks to either side for a way
    /// past a solid it walks into nearly head-on; 0 (the default) never looks. See
    /// <see cref="PhysicsWorld"/>: such a body side-steps toward the nearer way past, at the pace it
    /// walks, instead of standing against the face.
    /// </summary>
    public float SidestepReach { get; set; }

    /// <summary>
    /// The rectangle on the floor (x, z) the body's owner keeps its centre in: a side-step never
    /// leads out of it. Unbounded by default.
    /// </summary>
    public Vector2 AreaMin { get; set; } = new(float.NegativeInfinity);
    public Vector2 AreaMax { get; set; } = new(float.PositiveInfinity);

    internal int Slot = -1;
    internal int ColliderCount;

    // Where the last physics step left the body (x, z), the start of the next sweep.
    internal Vector2 Resolved;
    internal bool HasResolved;
    // Where the body stood when this step began, before any push: where it was walked to.
    internal Vector2 Wanted;
    // How the body last side-stepped: along the faces to the left (+1) or the right (−1) of their
    // outward normal, whether it chose that way walking into them head-on, and the step it did it in
    // (a side-step goes on at the next step).
    internal int SidestepHand;
    internal bool SidestepHeadOn;
    internal int SidestepStamp = int.MinValue / 2;
    // How far the body may go in one step of a sweep: half its thinnest solid collider.
    internal float SweepStep = float.MaxValue;

    protected internal override void OnEnable()
    {
        HasResolved = false;
        Scene.Physics.RegisterBody(this);
    }
    protected internal override void OnDisable() => Scene.Physics.UnregisterBody(this);
}
