using System.Numerics;

namespace GizmoDepot.Engine;

internal enum TweenKind { Move, LocalMove, Jump, LocalJump, Rotate, LocalRotate, Scale, Forward, Float, Vector, DelayedCall }

/// <summary>The pooled state behind a <see cref="Tween"/> handle.</summary>
internal sealed class TweenState
{
    public int Generation;
    public bool Alive;
    public TweenKind Kind;
    public Transform? Target;
    public SceneObject? Link;      // the tween does nothing once this object is gone
    public object? KillKey;        // what Kill(target) matches: the transform, or an object given by the caller
    public Ease Ease;
    public float Duration;
    public float Delay;
    public float Elapsed;
    public bool RealTime;
    public bool Started;           // start values captured
    public bool Waiting;           // chained: starts when its predecessor completes
    public Vector3 From, To;
    public Quaternion QFrom, QTo;
    public float FFrom, FTo;
    public float JumpPower;
    public int NumJumps;
    public Action<float>? FloatSetter;
    public Action<Vector3>? VectorSetter;
    public Action? OnComplete;
    public TweenState? Next;
    public int NextGeneration;
    public TweenEngine Owner = null!;
    public long HoldFrame = -1;
    public int CheckedEpoch = -1;  // the scene's destruction count when this tween last saw its objects alive    // a chained tween released this frame already has its time: skip this frame's step

    public void Kill(bool complete) => Owner.KillState(this, complete);

    public void Reset()
    {
        Alive = false;
        Target = null;
        Link = null;
        KillKey = null;
        FloatSetter = null;
        VectorSetter = null;
        OnComplete = null;
        Next = null;
        Started = false;
        Waiting = false;
        Elapsed = 0f;
        Delay = 0f;
        HoldFrame = -1;
        CheckedEpoch = -1;
        RealTime = false;
        Ease = Ease.OutQuad;
    }
}

/// <summary>
/// Handle to a running tween or delayed call. It carries a generation, so a handle kept after its
/// tween ended can never touch a later tween that reuses the pooled state.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal Tween(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    internal TweenState? State => _state != null && _state.Alive && _state.Generation == _generation ? _state : null;

    /// <summary>True while the tween has neither completed nor been killed.</summary>
    public bool IsActive => State != null;

    public Tween SetEase(Ease ease)
    {
        if (State is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (State is { } s) s.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on real time (true) instead of scaled game time.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (State is { } s) s.RealTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to an object: once that object is destroyed the tween stops silently.</summary>
    public Tween SetLink(SceneObject obj)
    {
        if (State is { } s) s.Link = obj;
        return this;
    }

    /// <summary>Sets the key that <see cref="TweenEngine.Kill(object)"/> matches.</summary>
    public Tween SetId(object key)
    {
        if (State is { } s) s.KillKey = key;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween completes (never when it is killed or its object is gone).</summary>
    public Tween OnComplete(Action callback)
    {
        if (State is { } s) s.OnComplete = callback;
        return this;
    }

    /// <summary>Holds <paramref name="next"/> back until this tween completes; <paramref name="next"/> captures its start values then.</summary>
    public Tween Then(Tween next)
    {
        var s = State;
        var n = next.State;
        if (s == null || n == null || s == n) return next;
        var tail = s;
        while (tail.Next != null && tail.Next.Alive && tail.Next.Generation == tail.NextGeneration) tail = tail.Next;
        tail.Next = n;
        tail.NextGeneration = n.Generation;
        n.Waiting = true;
        return next;
    }

    /// <summary>Stops the tween where it is, without calling back. Chained tweens after it are dropped too.</summary>
    public void Kill(bool complete = false) => State?.Kill(complete);
}

/// <summary>
/// Tweens and delayed calls of a scene. Advanced in frame step 6; completion callbacks run there.
/// States are pooled: a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenEngine
{
    private readonly Scene _scene;
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();
    private int _dead; // states that ended since the list was last compacted

    internal TweenEngine(Scene scene) => _scene = scene;

    /// <summary>Tweens and delayed calls not yet completed or killed.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _active) if (s.Alive) n++;
            return n;
        }
    }

    private TweenState Rent(TweenKind kind, float duration)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.Reset();
        s.Generation++;
        s.Alive = true;
        s.Kind = kind;
        s.Duration = MathF.Max(0f, duration);
        s.Owner = this;
        _active.Add(s);
        return s;
    }

    private Tween ForTransform(TweenKind kind, Transform target, float duration)
    {
        var s = Rent(kind, duration);
        s.Target = target;
        s.Link = target.SceneObject;
        s.KillKey = target;
        return new Tween(s);
    }

    public Tween Move(Transform t, Vector3 to, float duration) { var h = ForTransform(TweenKind.Move, t, duration); h.State!.To = to; return h; }
    public Tween LocalMove(Transform t, Vector3 to, float duration) { var h = ForTransform(TweenKind.LocalMove, t, duration); h.State!.To = to; return h; }

    /// <summary>
    /// Moves to <paramref name="to"/> with <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>
    /// over the straight line; each hop is a parabola peaking at its middle, and the tween lands exactly on its end.
    /// </summary>
    public Tween Jump(Transform t, Vector3 to, float jumpPower, int numJumps, float duration)
    {
        var h = ForTransform(TweenKind.Jump, t, duration);
        var s = h.State!;
        s.To = to; s.JumpPower = jumpPower; s.NumJumps = Math.Max(1, numJumps);
        return h;
    }

    public Tween LocalJump(Transform t, Vector3 to, float jumpPower, int numJumps, float duration)
    {
        var h = Jump(t, to, jumpPower, numJumps, duration);
        h.State!.Kind = TweenKind.LocalJump;
        return h;
    }

    /// <summary>Turns to the world Euler angles (degrees) the shortest way.</summary>
    public Tween Rotate(Transform t, Vector3 eulerDegrees, float duration) { var h = ForTransform(TweenKind.Rotate, t, duration); h.State!.QTo = MathX.Euler(eulerDegrees); return h; }
    public Tween Rotate(Transform t, Quaternion to, float duration) { var h = ForTransform(TweenKind.Rotate, t, duration); h.State!.QTo = to; return h; }
    public Tween LocalRotate(Transform t, Vector3 eulerDegrees, float duration) { var h = ForTransform(TweenKind.LocalRotate, t, duration); h.State!.QTo = MathX.Euler(eulerDegrees); return h; }
    public Tween LocalRotate(Transform t, Quaternion to, float duration) { var h = ForTransform(TweenKind.LocalRotate, t, duration); h.State!.QTo = to; return h; }
    public Tween Scale(Transform t, Vector3 to, float duration) { var h = ForTransform(TweenKind.Scale, t, duration); h.State!.To = to; return h; }
    public Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);

    /// <summary>Turns the object to face <paramref name="direction"/>, keeping it upright.</summary>
    public Tween Forward(Transform t, Vector3 direction, float duration)
    {
        var h = ForTransform(TweenKind.Forward, t, duration);
        h.State!.To = direction;
        return h;
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter, SceneObject? link = null)
    {
        var s = Rent(TweenKind.Float, duration);
        s.FFrom = from; s.FTo = to; s.FloatSetter = setter; s.Link = link; s.KillKey = link;
        return new Tween(s);
    }

    /// <summary>Tweens a vector (a UI position, a colour) from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, SceneObject? link = null)
    {
        var s = Rent(TweenKind.Vector, duration);
        s.From = from; s.To = to; s.VectorSetter = setter; s.Link = link; s.KillKey = link;
        return new Tween(s);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="seconds"/> of real time (it keeps running at
    /// time scale 0). With a <paramref name="link"/> the call is dropped if that object is destroyed first.
    /// </summary>
    public Tween DelayedCall(float seconds, Action callback, SceneObject? link = null)
    {
        var s = Rent(TweenKind.DelayedCall, seconds);
        s.OnComplete = callback; s.Link = link; s.KillKey = link; s.RealTime = true;
        return new Tween(s);
    }

    /// <summary>Kills every tween whose target (or id) is <paramref name="key"/>; returns how many.</summary>
    public int Kill(object key, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.Alive || !ReferenceEquals(s.KillKey, key)) continue;
            KillState(s, complete);
            n++;
        }
        return n;
    }

    /// <summary>Number of live tweens whose target (or id) is <paramref name="key"/>.</summary>
    public int CountFor(object key)
    {
        int n = 0;
        foreach (var s in _active)
            if (s.Alive && ReferenceEquals(s.KillKey, key)) n++;
        return n;
    }

    internal void KillState(TweenState s, bool complete)
    {
        if (!s.Alive) return;
        if (complete && TargetExists(s))
        {
            if (!s.Started) Capture(s);
            Apply(s, 1f);
        }
        // Chained successors go with it.
        var next = s.Next;
        var gen = s.NextGeneration;
        s.Alive = false;
        _dead++;
        if (next != null && next.Alive && next.Generation == gen && next.Waiting) KillState(next, false);
    }

    private static bool TargetExists(TweenState s) =>
        (s.Link == null || !s.Link.Destroyed) &&
        (s.Target == null || ReferenceEquals(s.Link, s.Target.SceneObject) || !s.Target.SceneObject.Destroyed);

    /// <summary>Frame step 6.</summary>
    internal void Advance()
    {
        float scaled = _scene.Time.DeltaTime, real = _scene.Time.UnscaledDeltaTime;
        int epoch = _scene.DestroyEpoch;
        int count = _active.Count; // tweens made by callbacks start next frame
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (!s.Alive || s.Waiting || s.HoldFrame == _scene.Time.FrameCount) continue;
            // Objects only go at the end of a frame: look again only after something was destroyed.
            if (s.CheckedEpoch != epoch)
            {
                if (!TargetExists(s)) { s.Alive = false; _dead++; continue; } // object gone: stop silently
                s.CheckedEpoch = epoch;
            }
            float dt = s.RealTime ? real : scaled;
            if (s.Delay > 0f)
            {
                s.Delay -= dt;
                if (s.Delay > 0f) continue;
                dt = -s.Delay;
                s.Delay = 0f;
            }
            if (!s.Started) Capture(s);
            s.Elapsed += dt;
            float t = s.Duration <= 0f ? 1f : MathF.Min(1f, s.Elapsed / s.Duration);
            try { Apply(s, t); }
            catch (Exception e) { _scene.Log.Error($"Tween on '{s.Link?.Name}' failed: {e.Message}"); s.Alive = false; _dead++; continue; }
            if (t < 1f) continue;
            Complete(s);
        }
        // Drop dead states, keep the order of the living; nothing to do while every tween runs on.
        if (_dead == 0) return;
        _dead = 0;
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.Alive) _active[w++] = s;
            else { s.Reset(); _pool.Push(s); }
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    private void Complete(TweenState s)
    {
        var callback = s.OnComplete;
        var next = s.Next;
        var nextGen = s.NextGeneration;
        s.Alive = false;
        _dead++;
        if (next != null && next.Alive && next.Generation == nextGen)
        {
            // The next tween starts where this one ended, with the time this frame had left over.
            next.Waiting = false;
            next.HoldFrame = _scene.Time.FrameCount;
            float overflow = s.Duration > 0f ? MathF.Max(0f, s.Elapsed - s.Duration) : 0f;
            if (TargetExists(next))
            {
                if (next.Delay > 0f) next.Delay -= overflow;
                else
                {
                    Capture(next);
                    next.Elapsed = overflow;
                }
            }
        }
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { _scene.Log.Error($"Tween callback on '{s.Link?.Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private static void Capture(TweenState s)
    {
        s.Started = true;
        var t = s.Target;
        switch (s.Kind)
        {
            case TweenKind.Move: case TweenKind.Jump: s.From = t!.Position; break;
            case TweenKind.LocalMove: case TweenKind.LocalJump: s.From = t!.LocalPosition; break;
            case TweenKind.Rotate: s.QFrom = t!.Rotation; break;
            case TweenKind.LocalRotate: s.QFrom = t!.LocalRotation; break;
            case TweenKind.Scale: s.From = t!.LocalScale; break;
            case TweenKind.Forward:
                s.QFrom = t!.Rotation;
                s.QTo = MathX.LookRotation(s.To, s.QFrom);
                break;
        }
    }

    internal static void Apply(TweenState s, float t)
    {
        float e = t >= 1f ? 1f : Easing.Evaluate(s.Ease, t);
        var tr = s.Target;
        switch (s.Kind)
        {
            case TweenKind.Move: tr!.Position = Vector3.Lerp(s.From, s.To, e); break;
            case TweenKind.LocalMove: tr!.LocalPosition = Vector3.Lerp(s.From, s.To, e); break;
            case TweenKind.Jump:
            case TweenKind.LocalJump:
            {
                var p = JumpPoint(s.From, s.To, s.JumpPower, s.NumJumps, t, e);
                if (s.Kind == TweenKind.Jump) tr!.Position = p; else tr!.LocalPosition = p;
                break;
            }
            case TweenKind.Rotate: tr!.Rotation = t >= 1f ? s.QTo : Quaternion.Slerp(s.QFrom, s.QTo, e); break;
            case TweenKind.LocalRotate:
                tr!.LocalRotation = t >= 1f ? s.QTo : Quaternion.Slerp(s.QFrom, s.QTo, e); break;
            case TweenKind.Forward: tr!.Rotation = t >= 1f ? s.QTo : Quaternion.Slerp(s.QFrom, s.QTo, e); break;
            case TweenKind.Scale: tr!.LocalScale = Vector3.Lerp(s.From, s.To, e); break;
            case TweenKind.Float: s.FloatSetter!(s.FFrom + (s.FTo - s.FFrom) * e); break;
            case TweenKind.Vector: s.VectorSetter!(Vector3.Lerp(s.From, s.To, e)); break;
            case TweenKind.DelayedCall: break;
        }
    }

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
