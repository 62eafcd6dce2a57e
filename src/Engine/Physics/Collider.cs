using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Physics;

/// <summary>
/// A shape on the floor plane with a height, placed by its object's transform (position, yaw and
/// scale; tilt is ignored, since all play is on the floor). Triggers report enter/exit with any
/// collider; solid colliders block rigid bodies and report collision begin/end to them.
/// Switching the collider off (<see cref="Component.Enabled"/>), hiding or destroying its object
/// ends its contacts at the next physics step; switching it on over something sends enter.
/// Contacts go to the components of the collider's own object, even when the rigid body sits on a parent.
/// </summary>
public abstract class Collider : Component
{
    private bool _navObstacle;

    /// <summary>A trigger volume only reports contacts; it never blocks anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>
    /// Marks this collider as an obstacle of the walkable grid: agents path around it. The grid changes
    /// when obstacles are switched on or off (shown, hidden, destroyed) or moved.
    /// </summary>
    public bool NavObstacle
    {
        get => _navObstacle;
        set
        {
            if (_navObstacle == value) return;
            _navObstacle = value;
            if (!EnabledInScene) return;
            if (value) Scene.Navigation.AddObstacle(this);
            else Scene.Navigation.RemoveObstacle(this);
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public RigidBody? AttachedRigidBody => Body;

    // Physics bookkeeping: a fresh id for every time the collider is switched on, so a contact made
    // before a switch-off can never be mistaken for one made after it.
    internal int ContactId;
    internal int Slot = -1;
    internal RigidBody? Body;
    internal bool NavRegistered;
    internal Vector2 NavMin, NavMax; // footprint bounds when it was rasterised, for clearing it again
    // Where the last physics step left the footprint's centre, and whether it has moved since.
    internal Vector2 SeenCenter;
    internal int SeenStamp = -1;
    internal bool Moving;

    internal bool IsDynamic => Body is { IsKinematic: false, EnabledInScene: true };

    protected internal sealed override void OnEnable()
    {
        Scene.Physics.Register(this);
        if (_navObstacle) Scene.Navigation.AddObstacle(this);
    }

    protected internal sealed override void OnDisable()
    {
        Scene.Physics.Unregister(this);
        if (NavRegistered) Scene.Navigation.RemoveObstacle(this);
    }

    /// <summary>The footprint now, from the transform.</summary>
    internal PlanarShape ComputeShape()
    {
        var t = Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        var origin = Center == Vector3.Zero ? t.Position : t.TransformPoint(Center);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector2(f.X, f.Z);
        float len = flat.Length();
        // Local +z on the floor; local +x is its right-hand neighbour (y up).
        var az = len > 1e-6f ? flat / len : Vector2.UnitY;
        var ax = new Vector2(az.Y, -az.X);
        return BuildShape(new Vector2(origin.X, origin.Z), origin.Y, ax, new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    /// <summary>The shape around <paramref name="center"/> (floor point) at height <paramref name="y"/>, with the object's local +x axis and scale.</summary>
    private protected abstract PlanarShape BuildShape(Vector2 center, float y, Vector2 axisX, Vector3 scale);
}
