using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Tweening;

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
        if (State is { } s) s.Run.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (on the tween's own clock) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (State is { } s) s.Run.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on real time (true) instead of scaled game time.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (State is { } s) s.Run.RealTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to an object: once that object is destroyed the tween stops silently.</summary>
    public Tween SetLink(SceneObject obj)
    {
        if (State is { } s) s.Link = obj;
        return this;
    }

    /// <summary>
    /// Gives the tween an id that <see cref="TweenEngine.Kill(object, bool)"/> matches as well as its
    /// target: killing the target's tweens still kills this one.
    /// </summary>
    public Tween SetId(object key)
    {
        if (State is { } s) s.Id = key;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween completes (never when it is killed or its object is gone).</summary>
    public Tween OnComplete(Action callback)
    {
        if (State is { } s) s.OnComplete = callback;
        return this;
    }

    /// <summary>
    /// Holds <paramref name="next"/> back until this tween completes; <paramref name="next"/> captures its
    /// start values then. A chain goes as a whole from the link that ends without completing (killed, its
    /// object destroyed, its setter failed) to its end; a waiting link goes as soon as its own object does.
    /// </summary>
    public Tween Then(Tween next)
    {
        var s = State;
        var n = next.State;
        if (s == null || n == null || s == n) return next;
        var tail = s;
        while (tail.Next != null && tail.Next.Alive && tail.Next.Generation == tail.NextGeneration) tail = tail.Next;
        tail.Next = n;
        tail.NextGeneration = n.Generation;
        n.Run.Waiting = true;
        return next;
    }

    /// <summary>Stops the tween where it is, without calling back. Chained tweens after it are dropped too.</summary>
    public void Kill(bool complete = false) => State?.Kill(complete);
}
