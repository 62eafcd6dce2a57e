using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Game;

/// <summary>
/// When a walking character counts as arrived. Every walker (shopping and repair customers,
/// employees) walks with its own navigation agent and asks these. An agent never overshoots, its
/// velocity is exactly zero once it has come to rest, and its destination is where it will stand (for
/// a blocked goal, the nearest point it can reach).
/// </summary>
public static class Arrival
{
    /// <summary>
    /// At the end of its path: the path still to walk within the stopping distance, and at rest. The
    /// shelf and the checkout desk ask this of a customer before they serve it.
    /// </summary>
    public static bool AtPathEnd(NavAgent? agent) =>
        agent != null && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;

    /// <summary>
    /// At its destination: the squared straight-line distance to it within the plain stopping
    /// distance, and at rest. The walking routines wait for this. An agent comes to rest about its
    /// stopping distance short of the point, and that counts only while the stopping distance is at
    /// most 1 (its square is then no larger), so walkers keep theirs below 1.
    /// </summary>
    public static bool AtDestination(NavAgent? agent) =>
        agent != null &&
        (agent.Destination - agent.Transform.Position).LengthSquared() <= agent.StoppingDistance &&
        agent.Velocity == Vector3.Zero;

    /// <summary>The debug line a walker writes once it has arrived.</summary>
    public const string ReachedLine = "<color=green> Reached </color>";

    /// <summary>
    /// The walk tracker every walking routine runs: from the end of this frame on, it shows the walk
    /// (<paramref name="walkParameter"/>) until the walker is <see cref="AtDestination"/>, checking at
    /// the end of each frame; then it turns the walker towards <paramref name="lookDir"/> for
    /// <paramref name="turnFrames"/> frames (four times the frame time of the way each frame), faces it
    /// exactly, and runs <paramref name="onReached"/>. A new tracker each call, for walkers whose walks
    /// may overlap; one walker that runs one walk at a time keeps an <see cref="ArrivalTracker"/> instead,
    /// and one whose walks overlap an <see cref="ArrivalTrackers"/>.
    /// </summary>
    public static IEnumerator Track(Component walker, NavAgent? agent, AnimationController? anim, string walkParameter,
        Vector3 lookDir, int turnFrames, bool logReached, Action? onReached) =>
        new ArrivalTracker().Begin(walker, agent, anim, walkParameter, lookDir, turnFrames, logReached, onReached);
}

/// <summary>
/// The walk trackers of one walker whose walks may overlap (each walk keeps waiting, and all end at the
/// same arrival): a tracker whose walk has ended is armed again for the next one, so walking allocates
/// only while more of its walks overlap than ever before.
/// </summary>
public sealed class ArrivalTrackers
{
    private readonly List<ArrivalTracker> _trackers = new(2);

    /// <summary>A tracker armed as <see cref="Arrival.Track"/> arms a new one, to be started as a routine.</summary>
    public IEnumerator Track(Component walker, NavAgent? agent, AnimationController? anim, string walkParameter,
        Vector3 lookDir, int turnFrames, bool logReached, Action? onReached)
    {
        for (int i = 0; i < _trackers.Count; i++)
            if (_trackers[i].Idle) return _trackers[i].Begin(walker, agent, anim, walkParameter, lookDir, turnFrames, logReached, onReached);
        var tracker = new ArrivalTracker();
        _trackers.Add(tracker);
        return tracker.Begin(walker, agent, anim, walkParameter, lookDir, turnFrames, logReached, onReached);
    }
}

/// <summary>
/// The walk tracker of <see cref="Arrival.Track"/> as an object that is armed again for every walk, so
/// a walker that runs one walk at a time (an employee) tracks all its walks with one object and starts
/// no new one per walk. Arming it again while a routine still runs it hands it to the new walk: stop
/// the old routine first.
/// </summary>
public sealed class ArrivalTracker : IEnumerator
{
    private Component _walker = null!;
    private NavAgent? _agent;
    private AnimationController? _anim;
    private string _walkParameter = "";
    private Vector3 _lookDir;
    private int _turnFrames, _turned;
    private bool _logReached;
    private Action? _onReached;
    private Stage _stage = Stage.Done;

    private enum Stage { Start, Walking, Turning, Done }

    /// <summary>No walk is armed or under way: the last one ended (or none was begun). A walk whose routine was stopped never ends.</summary>
    public bool Idle => _stage == Stage.Done;

    /// <summary>Arms the tracker for a new walk (see <see cref="Arrival.Track"/>) and answers it, to be started as a routine.</summary>
    public ArrivalTracker Begin(Component walker, NavAgent? agent, AnimationController? anim, string walkParameter,
        Vector3 lookDir, int turnFrames, bool logReached, Action? onReached)
    {
        _walker = walker;
        _agent = agent;
        _anim = anim;
        _walkParameter = walkParameter;
        _lookDir = lookDir;
        _turnFrames = turnFrames;
        _turned = 0;
        _logReached = logReached;
        _onReached = onReached;
        _stage = Stage.Start;
        return this;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        switch (_stage)
        {
            case Stage.Start:
                _stage = Stage.Walking;
                Current = WaitForEndOfFrame.Instance;
                return true;
            case Stage.Walking:
                _anim?.SetBool(_walkParameter, true);
                if (!Arrival.AtDestination(_agent))
                {
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                }
                _anim?.SetBool(_walkParameter, false);
                _stage = Stage.Turning;
                return Turn();
            case Stage.Turning:
                return Turn();
            default:
                return false;
        }
    }

    private bool Turn()
    {
        var t = _walker.Transform;
        if (_turned < _turnFrames)
        {
            _turned++;
            var forward = t.Forward;
            t.Forward = forward + (_lookDir - forward) * MathX.Clamp01(4f * _walker.Time.DeltaTime);
            Current = null;
            return true;
        }
        _stage = Stage.Done;
        Current = null;
        if (_logReached) _walker.Log.Debug(Arrival.ReachedLine);
        t.Forward = _lookDir;
        // Let go of the callback before calling it: it may arm this tracker for the next walk.
        var reached = _onReached;
        _onReached = null;
        reached?.Invoke();
        return false;
    }

    public void Reset() => throw new NotSupportedException("arm the tracker with Begin");
}
