using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Physics;

/// <summary>
/// Planar physics of the scene: colliders on the floor plane, triggers, contacts, push-out.
/// <para>
/// Which pairs report: a trigger with any solid collider; two triggers only when one of them moves
/// with a rigid body; two solid colliders only when one of them moves with a non-kinematic rigid
/// body (that one is pushed out of the other, and both get collision begin/end). Colliders of the
/// same object or the same body never touch each other. Two footprints touch when they overlap on
/// the floor and their vertical spans meet; a solid contact lasts while they are within
/// <see cref="ContactOffset"/> of each other, so a body resting against a wall stays in contact.
/// </para>
/// <para>
/// A body is pushed out along the shortest way, so only the part of its move that goes into a face
/// is taken away: walking into a counter at an angle slides along it, and rounding its corner
/// follows the corner's curve. A move longer than half the body's thinnest collider since the last
/// step (a long frame) is swept in steps of that size from where the last step left the body, so it
/// slides the same way and never passes through furniture; see <see cref="RigidBody.SweepLimit"/>.
/// Then each body settles (PhysicsWorld.Settle.cs): never left in furniture, never squeezed between
/// two solids, and, with a side-step reach, going round what it walks into instead of standing at it.
/// </para>
/// <para>
/// Each step sends all ended contacts first (exit), then all new ones (enter), so leaving one
/// station and entering its neighbour in the same frame leaves the newer binding in place.
/// The step allocates nothing once its buffers have grown to the scene's size.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Solid colliders closer than this still count as touching.</summary>
    public const float ContactOffset = 0.01f;

    private const int PushPasses = 2;

    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private PlanarShape[] _shapes = new PlanarShape[64];
    private readonly BroadPhaseGrid _broad = new();
    private int _nextContactId;
    private int _bodyVersion = -1;
    private int _stamp;

    // Solid pairs found by the sweep that may need pushing apart, as slot pairs.
    private (int a, int b)[] _solidPairs = new (int, int)[64];
    private int _solidPairCount;

    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private readonly Dictionary<ulong, int> _contactIndex = new();

    // Scratch of a sweep: the colliders near the way with their shapes (the body's own are in the settling's scratch).
    private PlanarShape[] _sweepShapes = new PlanarShape[32];
    private int _sweepCount;

    private PendingEvent[] _exits = new PendingEvent[32];
    private PendingEvent[] _enters = new PendingEvent[32];
    private int _exitCount, _enterCount;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>Colliders switched on in the scene.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Contacts (trigger and collision) current after the last step.</summary>
    public int ContactCount => _contactCount;

    // ==== registration (from the components' enable/disable steps) ==============================

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        c.ContactId = ++_nextContactId;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
        if (_shapes.Length < _colliders.Count) Array.Resize(ref _shapes, _colliders.Count * 2);
        // Room for two contacts per collider up front, so a crowd settling in does not grow them mid-play.
        int room = 2 * _colliders.Count;
        if (_contacts.Length < room)
        {
            Array.Resize(ref _contacts, room * 2);
            _contactIndex.EnsureCapacity(room * 2);
        }
        if (_solidPairs.Length < room) Array.Resize(ref _solidPairs, room * 2);
        // The settling's scratch holds at most every collider: sized here, it never grows mid-play.
        if (_near.Length < _colliders.Count)
        {
            Array.Resize(ref _near, _colliders.Count * 2);
            Array.Resize(ref _touch, _colliders.Count * 2);
        }
        _bodyVersion = -1;
    }

    internal void Unregister(Collider c)
    {
        int slot = c.Slot;
        if (slot < 0) return;
        int last = _colliders.Count - 1;
        if (slot != last)
        {
            var moved = _colliders[last];
            _colliders[slot] = moved;
            moved.Slot = slot;
        }
        _colliders.RemoveAt(last);
        c.Slot = -1;
        // Its contacts end at the next step: they still name the old id.
        c.ContactId = 0;
    }

    internal void RegisterBody(RigidBody b)
    {
        if (b.Slot >= 0) return;
        b.Slot = _bodies.Count;
        _bodies.Add(b);
        _bodyVersion = -1;
    }

    internal void UnregisterBody(RigidBody b)
    {
        int slot = b.Slot;
        if (slot < 0) return;
        int last = _bodies.Count - 1;
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
        }
        _bodies.RemoveAt(last);
        b.Slot = -1;
        _bodyVersion = -1;
    }

    // ==== the step ================================================================================

    /// <summary>Frame step 3 (after navigation agents moved): find contacts, send events, push bodies out.</summary>
    internal void Step(float deltaTime)
    {
        _stamp++;
        AttachBodies();
        Integrate(deltaTime);
        SweepLongMoves();

        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var shape = _shapes[i] = c.ComputeShape();
            // Moved since the last step by anything but a push of this world (a walker, code).
            c.Moving = c.SeenStamp == _stamp - 1 && shape.Center != c.SeenCenter;
            c.SeenStamp = _stamp;
        }
        RememberWanted();

        _solidPairCount = 0;
        _broad.FindPairs(_shapes, n, ContactOffset, this);
        PushOut();
        SettleBodies();
        for (int i = 0; i < n; i++) _colliders[i].SeenCenter = _shapes[i].Center;
        RememberResolved();
        FinishSolidContacts();
        CollectEnded();
        Dispatch();
    }

    private void AttachBodies()
    {
        if (_bodyVersion == _scene.StructureVersion) return;
        _bodyVersion = _scene.StructureVersion;
        foreach (var b in _bodies)
        {
            b.ColliderCount = 0;
            b.SweepStep = float.MaxValue;
        }
        foreach (var c in _colliders)
        {
            RigidBody? body = null;
            for (var t = c.Transform; t != null && body == null; t = t.Parent)
            {
                foreach (var comp in t.SceneObject.ComponentList)
                    if (comp is RigidBody rb && rb.EnabledInScene) { body = rb; break; }
            }
            c.Body = body;
            if (body == null) continue;
            body.ColliderCount++;
            if (c.IsTrigger) continue;
            var shape = c.ComputeShape();
            float thinnest = shape.IsBox ? MathF.Min(shape.Half.X, shape.Half.Y) : shape.Radius;
            body.SweepStep = MathF.Min(body.SweepStep, MathF.Max(0.5f * thinnest, MinSweepStep));
        }
    }

    private void Integrate(float dt)
    {
        if (dt <= 0f) return;
        foreach (var b in _bodies)
        {
            if (b.IsKinematic) continue;
            var t = b.Transform;
            if (b.Velocity != Vector3.Zero) t.Position += b.Velocity * dt;
            float yaw = b.AngularVelocity.Y;
            if (yaw != 0f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * dt) * t.Rotation;
        }
    }

    // ==== sweeping long moves =======================================================================

    private const float MinSweepStep = 0.01f;

    /// <summary>Bodies that moved further than a step since the last physics step go the way again in steps.</summary>
    private void SweepLongMoves()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsKinematic || !body.HasResolved || body.ColliderCount == 0) continue;
            var p = body.Transform.Position;
            var move = new Vector2(p.X, p.Z) - body.Resolved;
            float length = move.Length();
            if (length <= body.SweepStep || length > body.SweepLimit) continue;
            Sweep(body, move, length);
        }
    }

    /// <summary>
    /// Walks the body from where the last step left it to where it was put, in steps no longer than
    /// half its thinnest collider, pushing it out of every solid collider that is not pushed itself
    /// at each step. What the faces took away is taken off the end point.
    /// </summary>
    private void Sweep(RigidBody body, Vector2 move, float length)
    {
        // The body's solid footprints at the start of the way, in the settling's scratch (unused till then).
        int own = OwnSolids(body);
        if (own == 0) return;
        for (int k = 0; k < own; k++)
        {
            _probe[k] = _colliders[_own[k]].ComputeShape();
            _probe[k].Translate(-move);
        }

        // Bounds of the whole way, and the solid colliders in them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < own; k++)
        {
            ref readonly var s = ref _probe[k];
            min = Vector2.Min(min, Vector2.Min(s.Min, s.Min + move));
            max = Vector2.Max(max, Vector2.Max(s.Max, s.Max + move));
        }
        _sweepCount = 0;
        for (int k = 0; k < _colliders.Count; k++)
        {
            var c = _colliders[k];
            if (c.IsTrigger || c.Body == body || c.IsDynamic) continue;
            var s = c.ComputeShape();
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y) continue;
            if (_sweepCount == _sweepShapes.Length) Array.Resize(ref _sweepShapes, _sweepCount * 2);
            _sweepShapes[_sweepCount++] = s;
        }
        if (_sweepCount == 0) return;

        int steps = (int)MathF.Ceiling(length / body.SweepStep);
        var delta = move / steps;
        var shift = -move; // from the end point
        for (int step = 0; step < steps; step++)
        {
            shift += delta;
            for (int k = 0; k < own; k++) _probe[k].Translate(delta);
            for (int k = 0; k < own; k++)
                for (int j = 0; j < _sweepCount; j++)
                {
                    ref var mine = ref _probe[k];
                    ref readonly var other = ref _sweepShapes[j];
                    if (!PlanarGeometry.SpansOverlap(mine, other)) continue;
                    float sep = PlanarGeometry.Separation(mine, other, out var normal);
                    if (sep >= 0f) continue;
                    var push = -normal * -sep;
                    shift += push;
                    for (int m = 0; m < own; m++) _probe[m].Translate(push);
                    RemoveVelocityInto(body, -normal);
                }
        }
        if (shift != Vector2.Zero) body.Transform.Position += new Vector3(shift.X, 0f, shift.Y);
    }

    private void RememberResolved()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var p = body.Transform.Position;
            body.Resolved = new Vector2(p.X, p.Z);
            body.HasResolved = true;
        }
    }

    /// <summary>A pair whose bounds meet (from the broad phase): decide what it is and test it.</summary>
    internal void Consider(int i, int j)
    {
        var a = _colliders[i];
        var b = _colliders[j];
        if (a.SceneObject == b.SceneObject) return;
        if (a.Body != null && a.Body == b.Body) return;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (a.IsTrigger && b.IsTrigger && a.Body == null && b.Body == null) return;
            if (PlanarGeometry.Separation(_shapes[i], _shapes[j], out _) < 0f) Touch(a, b, trigger: true);
            return;
        }
        if (!a.IsDynamic && !b.IsDynamic) return;
        if (_solidPairCount == _solidPairs.Length) Array.Resize(ref _solidPairs, _solidPairs.Length * 2);
        _solidPairs[_solidPairCount++] = (i, j);
    }

    /// <summary>Moves dynamic bodies out of the solid colliders they overlap, removing velocity into the contact.</summary>
    private void PushOut()
    {
        for (int pass = 0; pass < PushPasses; pass++)
        {
            for (int k = 0; k < _solidPairCount; k++)
            {
                var (i, j) = _solidPairs[k];
                float s = PlanarGeometry.Separation(_shapes[i], _shapes[j], out var normal);
                if (s >= 0f) continue;
                var a = _colliders[i];
                var b = _colliders[j];
                bool da = a.IsDynamic, db = b.IsDynamic;
                float depth = -s;
                if (da && db)
                {
                    Move(a, i, -normal * (depth * 0.5f), -normal);
                    Move(b, j, normal * (depth * 0.5f), normal);
                }
                else if (da) Move(a, i, -normal * depth, -normal);
                else Move(b, j, normal * depth, normal);
            }
        }
    }

    private void Move(Collider c, int slot, Vector2 delta, Vector2 outward)
    {
        var body = c.Body!;
        var t = body.Transform;
        t.Position += new Vector3(delta.X, 0f, delta.Y);
        _shapes[slot].Translate(delta);
        // Other colliders of the same body move with it.
        if (body.ColliderCount > 1)
        {
            for (int k = 0; k < _colliders.Count; k++)
                if (k != slot && _colliders[k].Body == body) _shapes[k].Translate(delta);
        }
        RemoveVelocityInto(body, outward);
    }

    /// <summary>Takes away the part of the body's velocity that goes against <paramref name="outward"/> (into the face).</summary>
    private static void RemoveVelocityInto(RigidBody body, Vector2 outward)
    {
        var v = body.Velocity;
        float into = -(v.X * outward.X + v.Z * outward.Y);
        if (into > 0f) body.Velocity = new Vector3(v.X + outward.X * into, v.Y, v.Z + outward.Y * into);
    }

    private void FinishSolidContacts()
    {
        for (int k = 0; k < _solidPairCount; k++)
        {
            var (i, j) = _solidPairs[k];
            if (PlanarGeometry.Separation(_shapes[i], _shapes[j], out _) <= ContactOffset)
                Touch(_colliders[i], _colliders[j], trigger: false);
        }
    }

    // ==== contacts and events =====================================================================

    private void Touch(Collider a, Collider b, bool trigger)
    {
        if (a.ContactId > b.ContactId) (a, b) = (b, a);
        ulong key = ((ulong)(uint)a.ContactId << 32) | (uint)b.ContactId;
        if (_contactIndex.TryGetValue(key, out int idx))
        {
            ref var existing = ref _contacts[idx];
            if (existing.Trigger == trigger)
            {
                existing.Stamp = _stamp;
                return;
            }
            // The pair changed kind (a trigger made solid): end the old contact, start the new one.
            var oldKind = existing.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit;
            Queue(ref _exits, ref _exitCount, existing.A.SceneObject, existing.B, oldKind);
            Queue(ref _exits, ref _exitCount, existing.B.SceneObject, existing.A, oldKind);
            existing = new Contact(a, b, a.ContactId, b.ContactId, trigger, _stamp);
            QueueEnter(a, b, trigger);
            return;
        }
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount] = new Contact(a, b, a.ContactId, b.ContactId, trigger, _stamp);
        _contactIndex[key] = _contactCount;
        _contactCount++;
        QueueEnter(a, b, trigger);
    }

    private void QueueEnter(Collider a, Collider b, bool trigger)
    {
        var kind = trigger ? ContactEvent.TriggerEnter : ContactEvent.CollisionEnter;
        Queue(ref _enters, ref _enterCount, a.SceneObject, b, kind);
        Queue(ref _enters, ref _enterCount, b.SceneObject, a, kind);
    }

    /// <summary>Ends the contacts not seen in this step, and those of colliders switched off since they began.</summary>
    private void CollectEnded()
    {
        for (int k = _contactCount - 1; k >= 0; k--)
        {
            ref var c = ref _contacts[k];
            bool live = c.Stamp == _stamp && c.A.ContactId == c.IdA && c.B.ContactId == c.IdB;
            if (live) continue;
            var kind = c.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit;
            Queue(ref _exits, ref _exitCount, c.A.SceneObject, c.B, kind);
            Queue(ref _exits, ref _exitCount, c.B.SceneObject, c.A, kind);
            _contactIndex.Remove(c.Key);
            int last = _contactCount - 1;
            if (k != last)
            {
                _contacts[k] = _contacts[last];
                _contactIndex[_contacts[k].Key] = k;
            }
            _contacts[last] = default;
            _contactCount--;
        }
    }

    private static void Queue(ref PendingEvent[] list, ref int count, SceneObject target, Collider other, ContactEvent kind)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = new PendingEvent(target, other, kind);
    }

    private void Dispatch()
    {
        // Handlers may switch colliders on and off; that only changes what the next step sees.
        for (int i = 0; i < _exitCount; i++) Send(_exits[i]);
        for (int i = 0; i < _enterCount; i++) Send(_enters[i]);
        Array.Clear(_exits, 0, _exitCount);
        Array.Clear(_enters, 0, _enterCount);
        _exitCount = _enterCount = 0;
    }

    private void Send(in PendingEvent e)
    {
        // A hidden or destroyed object hears nothing; the other side still learns the contact ended.
        if (!e.Target.ActiveInHierarchy) return;
        _scene.SendContact(e.Target, e.Other, e.Kind);
    }

    private struct Contact
    {
        public readonly Collider A, B;
        public readonly int IdA, IdB;
        public readonly bool Trigger;
        public int Stamp;

        public Contact(Collider a, Collider b, int idA, int idB, bool trigger, int stamp)
        {
            A = a; B = b; IdA = idA; IdB = idB; Trigger = trigger; Stamp = stamp;
        }

        public readonly ulong Key => ((ulong)(uint)IdA << 32) | (uint)IdB;
    }

    private readonly record struct PendingEvent(SceneObject Target, Collider Other, ContactEvent Kind);
}
