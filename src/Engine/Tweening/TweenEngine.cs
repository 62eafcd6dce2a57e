using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.Tweening;

/// <summary>
/// Tweens and delayed calls of a scene. Advanced in frame step 6; completion callbacks run there.
/// States are pooled: a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly Scene _scene;
    private TweenRun[] _runs = new TweenRun[64];
    private int _count;
    private readonly Stack<TweenState> _pool = new();
    private int _dead; // tweens that ended since the array was last compacted

    internal TweenEngine(Scene scene) => _scene = scene;

    internal ref TweenRun RunAt(int slot) => ref _runs[slot];

    /// <summary>Tweens and delayed calls not yet completed or killed.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_runs[i].Alive) n++;
            return n;
        }
    }

    private TweenState Rent(TweenKind kind, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset();
        s.Generation++;
        s.Alive = true;
        s.Owner = this;
        if (_count == _runs.Length) Array.Resize(ref _runs, _count * 2);
        s.Slot = _count;
        _runs[_count++] = new TweenRun
        {
            State = s,
            Kind = kind,
            Duration = MathF.Max(0f, duration),
            Ease = Ease.OutQuad,
            Alive = true,
            HoldFrame = -1,
            CheckedEpoch = -1,
        };
        return s;
    }

    private Tween ForTransform(TweenKind kind, Transform target, float duration, Vector4 to)
    {
        var s = Rent(kind, duration);
        ref var r = ref s.Run;
        r.Target = target;
        r.To = to;
        s.Link = target.SceneObject;
        s.KillKey = target;
        return new Tween(s);
    }

    private static Vector4 Point(Vector3 v) => new(v, 0f);
    private static Vector4 Turn(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public Tween Move(Transform t, Vector3 to, float duration) => ForTransform(TweenKind.Move, t, duration, Point(to));
    public Tween LocalMove(Transform t, Vector3 to, float duration) => ForTransform(TweenKind.LocalMove, t, duration, Point(to));

    /// <summary>
    /// Moves the object by <paramref name="offset"/> (world space) over the duration, adding each
    /// frame's share to wherever the object is then: it goes with whatever else moves the object
    /// (a walk, a push) instead of holding it on a line, and ends <paramref name="offset"/> from
    /// where it would otherwise be.
    /// </summary>
    public Tween MoveBy(Transform t, Vector3 offset, float duration) => ForTransform(TweenKind.MoveBy, t, duration, Point(offset));

    /// <summary>
    /// Moves to <paramref name="to"/> with <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>
    /// over the straight line; each hop is a parabola peaking at its middle, and the tween lands exactly on its end.
    /// </summary>
    public Tween Jump(Transform t, Vector3 to, float jumpPower, int numJumps, float duration) =>
        JumpOf(TweenKind.Jump, t, to, jumpPower, numJumps, duration);

    public Tween LocalJump(Transform t, Vector3 to, float jumpPower, int numJumps, float duration) =>
        JumpOf(TweenKind.LocalJump, t, to, jumpPower, numJumps, duration);

    private Tween JumpOf(TweenKind kind, Transform t, Vector3 to, float jumpPower, int numJumps, float duration)
    {
        var h = ForTransform(kind, t, duration, Point(to));
        ref var r = ref h.State!.Run;
        r.JumpPower = jumpPower;
        r.NumJumps = Math.Max(1, numJumps);
        return h;
    }

    /// <summary>Turns to the world Euler angles (degrees) the shortest way.</summary>
    public Tween Rotate(Transform t, Vector3 eulerDegrees, float duration) => Rotate(t, MathX.Euler(eulerDegrees), duration);
    public Tween Rotate(Transform t, Quaternion to, float duration) => ForTransform(TweenKind.Rotate, t, duration, Turn(to));
    public Tween LocalRotate(Transform t, Vector3 eulerDegrees, float duration) => LocalRotate(t, MathX.Euler(eulerDegrees), duration);
    public Tween LocalRotate(Transform t, Quaternion to, float duration) => ForTransform(TweenKind.LocalRotate, t, duration, Turn(to));
    public Tween Scale(Transform t, Vector3 to, float duration) => ForTransform(TweenKind.Scale, t, duration, Point(to));
    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Turns the object to face <paramref name="direction"/>, keeping it upright.</summary>
    public Tween Forward(Transform t, Vector3 direction, float duration) => ForTransform(TweenKind.Forward, t, duration, Point(direction));

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, SceneObject? link = null)
    {
        var s = Rent(TweenKind.Float, duration);
        ref var r = ref s.Run;
        r.From.X = from; r.To.X = to;
        s.FloatSetter = setter; s.Link = link; s.KillKey = link;
        return new Tween(s);
    }

    /// <summary>Tweens a vector (a UI position, a colour) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, SceneObject? link = null)
    {
        var s = Rent(TweenKind.Vector, duration);
        ref var r = ref s.Run;
        r.From = Point(from); r.To = Point(to);
        s.VectorSetter = setter; s.Link = link; s.KillKey = link;
        return new Tween(s);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of real time (it keeps running at
    /// time scale 0). With a <paramref name="link"/> the call is dropped if that object is destroyed first.
    /// </summary>
    public Tween DelayedCall(float seconds, Action callback, SceneObject? link = null)
    {
        var s = Rent(TweenKind.DelayedCall, seconds);
        s.Run.RealTime = true;
        s.OnComplete = callback; s.Link = link; s.KillKey = link;
        return new Tween(s);
    }

    /// <summary>Kills every tween whose target (or id) is <paramref name="key"/>; returns how many.</summary>
    public int Kill(object key, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _runs[i].State;
            if (!s.Alive || !s.Matches(key)) continue;
            KillState(s, complete);
            n++;
        }
        return n;
    }

    /// <summary>Number of live tweens whose target (or id) is <paramref name="key"/>.</summary>
    public int CountFor(object key)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _runs[i].State;
            if (s.Alive && s.Matches(key)) n++;
        }
        return n;
    }

    internal void KillState(TweenState s, bool complete)
    {
        if (!s.Alive) return;
        if (complete && TargetExists(s))
        {
            if (!s.Run.Started) Capture(ref s.Run);
            Apply(ref s.Run, 1f);
        }
        // Chained successors go with it.
        var next = s.Next;
        var gen = s.NextGeneration;
        End(s);
        if (next != null && next.Alive && next.Generation == gen && next.Run.Waiting) KillState(next, false);
    }

    private void End(TweenState s)
    {
        s.Alive = false;
        _runs[s.Slot].Alive = false;
        _dead++;
    }

    private static bool TargetExists(TweenState s)
    {
        var target = s.Run.Target;
        return (s.Link == null || !s.Link.Destroyed) &&
               (target == null || ReferenceEquals(s.Link, target.SceneObject) || !target.SceneObject.Destroyed);
    }

    /// <summary>Frame step 6.</summary>
    internal void Advance()
    {
        float scaled = _scene.Time.DeltaTime, real = _scene.Time.UnscaledDeltaTime;
        long frame = _scene.Time.FrameCount;
        int epoch = _scene.DestroyEpoch;
        int count = _count; // tweens made by callbacks start next frame
        for (int i = 0; i < count; i++)
        {
            // Callbacks and setters may start tweens and so grow the array: look the run up
            // again after anything that calls out.
            ref var r = ref _runs[i];
            if (!r.Alive || r.HoldFrame == frame) continue;
            // Objects only go at the end of a frame: look again only after something was destroyed.
            // A link still waiting in a chain is looked at too, so it goes with its own object.
            if (r.CheckedEpoch != epoch)
            {
                // Object gone: stop silently, and the links chained after this one with it.
                if (!TargetExists(r.State)) { KillState(r.State, false); continue; }
                r.CheckedEpoch = epoch;
            }
            if (r.Waiting) continue;
            float dt = r.RealTime ? real : scaled;
            if (r.Delay > 0f)
            {
                r.Delay -= dt;
                if (r.Delay > 0f) continue;
                dt = -r.Delay;
                r.Delay = 0f;
            }
            if (!r.Started) Capture(ref r);
            r.Elapsed += dt;
            float t = r.Duration <= 0f ? 1f : MathF.Min(1f, r.Elapsed / r.Duration);
            var s = r.State;
            try { Apply(ref r, t); }
            catch (Exception e) { _scene.Log.Error($"Tween on '{s.Link?.Name}' failed: {e.Message}"); KillState(s, false); continue; }
            if (t < 1f) continue;
            Complete(s);
        }
        // Drop dead runs, keep the order of the living; nothing to do while every tween runs on.
        if (_dead == 0) return;
        _dead = 0;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var r = ref _runs[i];
            if (r.Alive)
            {
                r.State.Slot = w;
                if (w != i) _runs[w] = r;
                w++;
            }
            else
            {
                r.State.Reset();
                _pool.Push(r.State);
            }
        }
        Array.Clear(_runs, w, _count - w);
        _count = w;
    }

    private void Complete(TweenState s)
    {
        var callback = s.OnComplete;
        var next = s.Next;
        var nextGen = s.NextGeneration;
        float overflow = s.Run.Duration > 0f ? MathF.Max(0f, s.Run.Elapsed - s.Run.Duration) : 0f;
        End(s);
        if (next != null && next.Alive && next.Generation == nextGen)
        {
            // The next tween starts where this one ended, with the time this frame had left over.
            ref var n = ref next.Run;
            n.Waiting = false;
            n.HoldFrame = _scene.Time.FrameCount;
            if (TargetExists(next))
            {
                if (n.Delay > 0f) n.Delay -= overflow;
                else
                {
                    Capture(ref n);
                    n.Elapsed = overflow;
                }
            }
        }
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { _scene.Log.Error($"Tween callback on '{s.Link?.Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private static void Capture(ref TweenRun r)
    {
        r.Started = true;
        var t = r.Target;
        switch (r.Kind)
        {
            case TweenKind.Move: case TweenKind.Jump: r.From = Point(t!.Position); break;
            case TweenKind.MoveBy: r.From = Vector4.Zero; break; // the share of the offset applied so far
            case TweenKind.LocalMove: case TweenKind.LocalJump: r.From = Point(t!.LocalPosition); break;
            case TweenKind.Rotate: r.From = Turn(t!.Rotation); break;
            case TweenKind.LocalRotate: r.From = Turn(t!.LocalRotation); break;
            case TweenKind.Scale: r.From = Point(t!.LocalScale); break;
            case TweenKind.Forward:
                var from = t!.Rotation;
                r.From = Turn(from);
                r.To = Turn(MathX.LookRotation(r.ToXyz, from));
                break;
        }
    }

    /// <summary>
    /// Puts the tween at time fraction <paramref name="t"/>; value tweens hand the value to their
    /// setter (only they look at the pooled state). A setter may start tweens and so move the run
    /// array: nothing reads <paramref name="r"/> after it.
    /// </summary>
    private static void Apply(ref TweenRun r, float t)
    {
        float e = t >= 1f ? 1f : Easing.Evaluate(r.Ease, t);
        var tr = r.Target;
        switch (r.Kind)
        {
            case TweenKind.Move: tr!.Position = Vector3.Lerp(r.FromXyz, r.ToXyz, e); break;
            case TweenKind.MoveBy:
                {
                    var share = r.ToXyz * e;
                    var step = share - r.FromXyz;
                    r.From = Point(share);
                    tr!.Position += step;
                    break;
                }
            case TweenKind.LocalMove: tr!.LocalPosition = Vector3.Lerp(r.FromXyz, r.ToXyz, e); break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
                {
                    var p = JumpPoint(r.FromXyz, r.ToXyz, r.JumpPower, r.NumJumps, t, e);
                    if (r.Kind == TweenKind.Jump) tr!.Position = p; else tr!.LocalPosition = p;
                    break;
                }
            case TweenKind.Rotate:
            case TweenKind.Forward:
                tr!.Rotation = t >= 1f ? r.ToRotation : Quaternion.Slerp(r.FromRotation, r.ToRotation, e);
                break;
            case TweenKind.LocalRotate:
                tr!.LocalRotation = t >= 1f ? r.ToRotation : Quaternion.Slerp(r.FromRotation, r.ToRotation, e);
                break;
            case TweenKind.Scale: tr!.LocalScale = Vector3.Lerp(r.FromXyz, r.ToXyz, e); break;
            case TweenKind.Float: r.State.FloatSetter!(Lerp(r.From.X, r.To.X, e)); break;
            case TweenKind.Vector: r.State.VectorSetter!(Vector3.Lerp(r.FromXyz, r.ToXyz, e)); break;
            case TweenKind.DelayedCall: break;
        }
    }

    /// <summary>Weighs both ends, so 0 gives exactly the start and 1 exactly the end (start + (end − start) · 1 can miss the end by a rounding).</summary>
    private static float Lerp(float from, float to, float e) => from * (1f - e) + to * e;

    /// <summary>
    /// Point of a jump at time fraction <paramref name="t"/> (eased fraction <paramref name="e"/>): the straight
    /// line from start to end with the easing, plus one parabolic hop of height <paramref name="power"/> per jump.
    /// </summary>
    public static Vector3 JumpPoint(Vector3 from, Vector3 to, float power, int jumps, float t, float e)
    {
        var p = Vector3.Lerp(from, to, e);
        if (t >= 1f) return to;
        float phase = t * jumps;
        float s = phase - MathF.Floor(phase);
        p.Y += power * 4f * s * (1f - s);
        return p;
    }
}
