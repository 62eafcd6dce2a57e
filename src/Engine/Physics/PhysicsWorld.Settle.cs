using System.Numerics;

namespace GizmoDepot.Engine.Physics;

/// <summary>
/// How a body walked by position settles after the push-out, so a character steered by a stick never
/// wedges:
/// <list type="number">
/// <item>The floor plan has the last word: a last pass pushes the body out of the walking grid's
/// obstacles (walls, furniture), so a customer shoving it never leaves it inside a counter.</item>
/// <item>Never squeezed: a body left deeper than <see cref="PinDepth"/> in a solid that stands still,
/// or held between two of them from opposite sides (the mouth of a gap narrower than itself, between a
/// counter and a customer standing close to it), goes back to where the last step left it.</item>
/// <item>Round what is in the way: a body with a <see cref="RigidBody.SidestepReach"/> that walks into
/// solids goes along their faces at the pace it walks instead of standing against them (or crawling,
/// the faces leaving it only the sine of its angle), toward a way past: a place within reach, on one
/// side or the other, from which the way it walks is clear for its own width. It feels along the faces
/// the way the body would, keeping them on one hand and pressed a little against them, round corners
/// and customers, over the mouths of gaps too narrow for it. Walked into head-on (within about 33° of
/// the faces' normal, <see cref="BlockedShare"/>) it takes the nearer way past, the side it leans to
/// counting nearer by as much as it leans; glancing off it goes the way it leans, unless that way is
/// shut and the other is open. Once under way it keeps to that hand while the way stays open and its
/// walk still presses on the faces (within about 70°, <see cref="HoldShare"/>); a way taken glancing
/// off is chosen again when the walk comes to meet the faces head-on. A way that runs into something
/// that stands still or out of the body's area (<see cref="RigidBody.AreaMin"/>) is shut; with both
/// shut (a long wall, a corner) it stands. Walkers are not in the way: they go on, and only shove.</item>
/// </list>
/// Nothing here allocates once its scratch has grown.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A body left deeper than this in a collider that stands still is pinned.</summary>
    private const float PinDepth = 0.02f;

    /// <summary>Two solids touching a body push it from opposite sides (it is held between them) when their pushes meet at more than about 107°.</summary>
    private const float HeldDot = -0.3f;

    /// <summary>Walking into faces that keep less than this share of the step along the walk is walking into them head-on (within about 33° of their normal).</summary>
    public const float BlockedShare = 0.3f;

    /// <summary>Under way round something, the body keeps going while its walk keeps less than this share (within about 70° of the faces' normal).</summary>
    public const float HoldShare = 0.88f;

    /// <summary>How much of the walk a side-step keeps, pressing it against what it goes round.</summary>
    private const float SidestepPress = 0.35f;

    /// <summary>The way ahead of a side-step's place counts as clear when nothing is deeper in it than this.</summary>
    private const float ClearSlack = 0.005f;

    private int[] _own = new int[4];
    private PlanarShape[] _probe = new PlanarShape[4];
    private PlanarShape[] _near = new PlanarShape[64];
    private Vector2[] _touch = new Vector2[8];
    private int _nearCount;

    private void RememberWanted()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var p = _bodies[i].Transform.Position;
            _bodies[i].Wanted = new Vector2(p.X, p.Z);
        }
    }

    private void SettleBodies()
    {
        for (int b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            if (body.IsKinematic || body.ColliderCount == 0) continue;
            // Nothing pushed it: it touches nothing it walked into.
            if (Vector2.DistanceSquared(Floor(body), body.Wanted) < 1e-12f) continue;
            int own = OwnSolids(body);
            if (own == 0) continue;
            KeepOutOfTheFloorPlan(body, own);
            // What the faces took away points out of them.
            var taken = Floor(body) - body.Wanted;
            LeaveIfPinned(body, own);
            SideStep(body, own, taken);
        }
    }

    private static Vector2 Floor(RigidBody body)
    {
        var p = body.Transform.Position;
        return new Vector2(p.X, p.Z);
    }

    /// <summary>The slots of the body's solid colliders, into <see cref="_own"/>.</summary>
    private int OwnSolids(RigidBody body)
    {
        int own = 0;
        for (int k = 0; k < _colliders.Count; k++)
        {
            var c = _colliders[k];
            if (c.Body != body || c.IsTrigger) continue;
            if (own == _own.Length)
            {
                Array.Resize(ref _own, own * 2);
                Array.Resize(ref _probe, own * 2);
            }
            _own[own++] = k;
        }
        return own;
    }

    private void KeepOutOfTheFloorPlan(RigidBody body, int own)
    {
        for (int k = 0; k < _solidPairCount; k++)
        {
            var (i, j) = _solidPairs[k];
            bool mineFirst = _colliders[i].Body == body;
            if (!mineFirst && _colliders[j].Body != body) continue;
            var other = _colliders[mineFirst ? j : i];
            if (!other.NavObstacle || other.IsDynamic) continue;
            float s = PlanarGeometry.Separation(_shapes[i], _shapes[j], out var normal);
            if (s >= 0f) continue;
            // The normal points from i to j: away from the other.
            var outward = mineFirst ? -normal : normal;
            Move(_colliders[mineFirst ? i : j], mineFirst ? i : j, outward * -s, outward);
        }
    }

    /// <summary>
    /// Puts a pinned body back where the last step left it: one left deeper than <see cref="PinDepth"/>
    /// in a solid that stands still (when that place was freer), or one held between two of them from
    /// opposite sides (a gap narrower than the body, a customer standing close to a counter). True if it did.
    /// </summary>
    private bool LeaveIfPinned(RigidBody body, int own)
    {
        float depth = 0f;
        bool held = false;
        int touching = 0;
        for (int k = 0; k < _solidPairCount; k++)
        {
            var (i, j) = _solidPairs[k];
            bool mineFirst = _colliders[i].Body == body;
            if (!mineFirst && _colliders[j].Body != body) continue;
            var other = _colliders[mineFirst ? j : i];
            if (other.Moving || other.IsDynamic) continue;
            float sep = PlanarGeometry.Separation(_shapes[i], _shapes[j], out var normal);
            if (sep > ContactOffset) continue;
            depth = MathF.Max(depth, -sep);
            // From the other toward the body: the way it pushes.
            var push = mineFirst ? -normal : normal;
            for (int m = 0; m < touching && !held; m++) held = Vector2.Dot(push, _touch[m]) < HeldDot;
            if (touching == _touch.Length) Array.Resize(ref _touch, touching * 2);
            _touch[touching++] = push;
        }
        if (!held && depth <= PinDepth) return false;
        if (!body.HasResolved) return false;
        var back = body.Resolved - Floor(body);
        float backLength = back.Length();
        if (backLength < 1e-6f || backLength > body.SweepLimit) return false;

        if (!held)
        {
            LoadProbe(own, Vector2.Zero);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int k = 0; k < own; k++)
            {
                min = Vector2.Min(min, Vector2.Min(_probe[k].Min, _probe[k].Min + back));
                max = Vector2.Max(max, Vector2.Max(_probe[k].Max, _probe[k].Max + back));
            }
            GatherNear(body, min - new Vector2(ContactOffset), max + new Vector2(ContactOffset));
            for (int k = 0; k < own; k++) _probe[k].Translate(back);
            if (ProbeDepth(own, out _) >= depth) return false;
        }
        Shift(body, back);
        return true;
    }

    private void SideStep(RigidBody body, int own, Vector2 taken)
    {
        float reach = body.SidestepReach;
        if (reach <= 0f || !body.HasResolved) return;
        var move = body.Wanted - body.Resolved;
        float length = move.Length();
        if (length < 1e-4f || length > body.SweepLimit) return;
        var way = move / length;
        var at = Floor(body);
        float takenLength = taken.Length();
        if (takenLength < 1e-6f) return;
        // What the faces took away points out of them; the share of the walk they would leave along
        // them is how glancing the walk meets them (however deep this one step went in).
        var face = taken / takenLength;
        float into = -Vector2.Dot(way, face);
        if (into <= 0f) return;
        float share = 1f - into * into;
        if (share >= HoldShare) return;

        // The side-step starts where the last step left the body, not from the slide the faces gave it.
        float h = Math.Clamp(body.SweepStep, 0.05f, 0.25f);
        var back = body.Resolved - at;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < own; k++)
        {
            ref readonly var s = ref _shapes[_own[k]];
            min = Vector2.Min(min, Vector2.Min(s.Min, s.Min + back));
            max = Vector2.Max(max, Vector2.Max(s.Max, s.Max + back));
        }
        // Where the way past is: round what stands still. Walkers go on their way; they only shove.
        var pad = new Vector2(reach + 2f * h);
        GatherNear(body, min - pad, max + pad);
        if (_nearCount == 0) return;

        int hand = 0;
        float distance = float.PositiveInfinity;
        bool headOn = share < BlockedShare;
        // Under way round something: keep the same hand on it while that way stays open. A way taken
        // glancing off is chosen again once the walk meets the faces head-on (the nearer way may be the other).
        if (body.SidestepStamp == _stamp - 1 && (body.SidestepHeadOn || !headOn))
        {
            hand = body.SidestepHand;
            distance = Probe(body, own, back, face, hand, way, h, reach);
            headOn = body.SidestepHeadOn;
        }
        if (float.IsPositiveInfinity(distance))
        {
            // The hand the walk leans to along the faces.
            float lean = Vector2.Dot(way, Along(face, 1));
            int leanHand = lean >= 0f ? 1 : -1;
            float leaning = Probe(body, own, back, face, leanHand, way, h, reach);
            float other = float.PositiveInfinity;
            // Glancing off, it goes the way it leans if that way is open; head-on, the nearer way,
            // the side it leans to counting nearer by as much as it leans.
            headOn = share < BlockedShare;
            if (headOn || float.IsPositiveInfinity(leaning))
                other = Probe(body, own, back, face, -leanHand, way, h, reach);
            if (float.IsPositiveInfinity(leaning) && float.IsPositiveInfinity(other)) return;
            bool toLean = !headOn ? !float.IsPositiveInfinity(leaning) : leaning * (1f - MathF.Abs(lean)) <= other;
            hand = toLean ? leanHand : -leanHand;
            distance = toLean ? leaning : other;
        }

        LoadProbe(own, back);
        var moved = ProbeStep(own, ref face, face, hand, way, MathF.Min(length, distance));
        Shift(body, back + moved);
        body.SidestepHand = hand;
        body.SidestepHeadOn = headOn;
        body.SidestepStamp = _stamp;
    }

    /// <summary>Along a face with outward normal <paramref name="face"/>, on the given hand (+1 left of it, −1 right).</summary>
    private static Vector2 Along(Vector2 face, int hand) => new Vector2(-face.Y, face.X) * hand;

    /// <summary>
    /// How far the body goes along the faces it meets, keeping them on <paramref name="hand"/>, before
    /// the way it walks is clear ahead of it; infinite if something stops it, it leaves its area or the
    /// reach runs out first.
    /// </summary>
    private float Probe(RigidBody body, int own, Vector2 offset, Vector2 face, int hand, Vector2 way, float h, float reach)
    {
        LoadProbe(own, offset);
        var at = Floor(body) + offset;
        var start = face;
        float gone = 0f;
        int steps = (int)MathF.Ceiling(reach / h);
        for (int s = 0; s < steps; s++)
        {
            var moved = ProbeStep(own, ref face, start, hand, way, h);
            float along = moved.Length();
            if (along < 0.5f * h) return float.PositiveInfinity;
            gone += along;
            at += moved;
            if (at.X < body.AreaMin.X || at.Y < body.AreaMin.Y || at.X > body.AreaMax.X || at.Y > body.AreaMax.Y)
                return float.PositiveInfinity;
            if (ClearAhead(own, way, h, 4f * h)) return gone;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// One step of the probe, <paramref name="length"/> long, along the face <paramref name="face"/> on
    /// <paramref name="hand"/>, pressed a little the way the body walks so it keeps to the faces it goes
    /// round (a corner's curve included); what it meets on the way becomes the face it follows next.
    /// Where the press holds it (a notch between two pieces of furniture too narrow to enter), it steps
    /// along the face alone, which lifts it out. The whole move.
    /// </summary>
    private Vector2 ProbeStep(int own, ref Vector2 face, Vector2 start, int hand, Vector2 way, float length)
    {
        var along = Along(face, hand);
        var moved = SlideProbe(own, Vector2.Normalize(along + way * SidestepPress) * length, out var push);
        for (int attempt = 0; attempt < 4 && (moved.Length() < 0.5f * length || ProbeSqueezed(own)); attempt++)
        {
            for (int k = 0; k < own; k++) _probe[k].Translate(-moved);
            moved = push = Vector2.Zero;
            // Held: along the face alone; then (in the mouth of a gap too narrow for it, where the last
            // face is a corner's) along the face it set out along, and that way stepping out from it;
            // squeezed in all the same, it stays.
            var retry = attempt switch
            {
                0 => along,
                1 => Along(start, hand),
                _ => Vector2.Normalize(Along(start, hand) + start),
            };
            if (attempt < 3) moved = SlideProbe(own, retry * length, out push);
        }
        float pushed = push.Length();
        if (pushed > 1e-6f) face = push / pushed;
        return moved;
    }

    /// <summary>The body's solid footprints, moved by <paramref name="offset"/>, into the probe.</summary>
    private void LoadProbe(int own, Vector2 offset)
    {
        for (int k = 0; k < own; k++)
        {
            _probe[k] = _shapes[_own[k]];
            _probe[k].Translate(offset);
        }
    }

    /// <summary>Moves the probe by <paramref name="delta"/> and out of what it meets; the whole move, and the push out.</summary>
    private Vector2 SlideProbe(int own, Vector2 delta, out Vector2 pushed)
    {
        var total = delta;
        pushed = Vector2.Zero;
        for (int k = 0; k < own; k++) _probe[k].Translate(delta);
        for (int pass = 0; pass < PushPasses; pass++)
            for (int k = 0; k < own; k++)
                for (int j = 0; j < _nearCount; j++)
                {
                    ref var mine = ref _probe[k];
                    ref readonly var other = ref _near[j];
                    if (!BoundsMeet(mine, other, 0f) || !PlanarGeometry.SpansOverlap(mine, other)) continue;
                    float sep = PlanarGeometry.Separation(mine, other, out var normal);
                    if (sep >= 0f) continue;
                    var push = normal * sep;
                    total += push;
                    pushed += push;
                    for (int m = 0; m < own; m++) _probe[m].Translate(push);
                }
        return total;
    }

    /// <summary>
    /// Whether the probe can walk <paramref name="way"/> for <paramref name="distance"/> (looked at every
    /// <paramref name="h"/>): the body's own width at least, so the mouth of a gap too narrow to go
    /// through never counts as a way past.
    /// </summary>
    private bool ClearAhead(int own, Vector2 way, float h, float distance)
    {
        for (float d = h; d <= distance + 1e-4f; d += h)
            for (int k = 0; k < own; k++)
            {
                var mine = _probe[k];
                mine.Translate(way * d);
                for (int j = 0; j < _nearCount; j++)
                {
                    ref readonly var other = ref _near[j];
                    if (!BoundsMeet(mine, other, 0f) || !PlanarGeometry.SpansOverlap(mine, other)) continue;
                    if (PlanarGeometry.Separation(mine, other, out _) < -ClearSlack) return false;
                }
            }
        return true;
    }

    /// <summary>
    /// Whether the probe is squeezed: deeper than <see cref="PinDepth"/> in a near collider, or held
    /// between two of them from opposite sides (in the mouth of a gap too narrow for it).
    /// </summary>
    private bool ProbeSqueezed(int own) => ProbeDepth(own, out bool held) > PinDepth || held;

    /// <summary>The deepest the probe lies in the near colliders, and whether two that touch it push it from opposite sides.</summary>
    private float ProbeDepth(int own, out bool held)
    {
        float depth = 0f;
        int touching = 0;
        held = false;
        for (int k = 0; k < own; k++)
        {
            ref readonly var mine = ref _probe[k];
            for (int j = 0; j < _nearCount; j++)
            {
                ref readonly var other = ref _near[j];
                if (!BoundsMeet(mine, other, ContactOffset) || !PlanarGeometry.SpansOverlap(mine, other)) continue;
                float sep = PlanarGeometry.Separation(mine, other, out var normal);
                if (sep > ContactOffset) continue;
                depth = MathF.Max(depth, -sep);
                for (int m = 0; m < touching && !held; m++) held = Vector2.Dot(-normal, _touch[m]) < HeldDot;
                if (touching == _touch.Length) Array.Resize(ref _touch, touching * 2);
                _touch[touching++] = -normal;
            }
        }
        return depth;
    }

    /// <summary>
    /// The solid colliders of everything but the body whose bounds meet [min, max], into
    /// <see cref="_near"/>, those standing still only.
    /// </summary>
    private void GatherNear(RigidBody body, Vector2 min, Vector2 max)
    {
        _nearCount = 0;
        for (int k = 0; k < _colliders.Count; k++)
        {
            var c = _colliders[k];
            if (c.IsTrigger || c.Body == body) continue;
            if (c.Moving || c.IsDynamic) continue;
            ref readonly var s = ref _shapes[k];
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y) continue;
            if (_nearCount == _near.Length) Array.Resize(ref _near, _nearCount * 2);
            _near[_nearCount++] = s;
        }
    }

    private static bool BoundsMeet(in PlanarShape a, in PlanarShape b, float slack) =>
        a.Min.X <= b.Max.X + slack && b.Min.X <= a.Max.X + slack && a.Min.Y <= b.Max.Y + slack && b.Min.Y <= a.Max.Y + slack;

    /// <summary>Moves the body and every one of its colliders' footprints by <paramref name="delta"/>.</summary>
    private void Shift(RigidBody body, Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        body.Transform.Position += new Vector3(delta.X, 0f, delta.Y);
        for (int k = 0; k < _colliders.Count; k++)
            if (_colliders[k].Body == body) _shapes[k].Translate(delta);
    }
}
