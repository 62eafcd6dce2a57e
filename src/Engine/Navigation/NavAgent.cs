using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Navigation;

/// <summary>
/// A character that walks the walkable grid to a destination. Setting the destination computes the
/// path at once, so <see cref="RemainingDistance"/> is the path's length (not the straight line)
/// right away. The agent never walks past its goal; once the remaining distance is within
/// <see cref="StoppingDistance"/>, or while it is stopped, its <see cref="Velocity"/> is exactly the
/// zero vector. With a stopping distance of 0 it stands exactly on the destination (x and z; the agent
/// keeps its own height). Walking agents keep apart from each other; standing agents are never pushed.
/// A walker that comes no closer to its goal for <see cref="NavigationWorld.StuckSeconds"/> (a standing
/// queue across its way) gets a path round the agents standing near it.
/// </summary>
public sealed class NavAgent : Component
{
    private Vector3 _destination;
    private bool _isStopped;
    private Vector2[] _path = new Vector2[16];
    private float[] _suffix = new float[16]; // path length from point k to the end
    private int _count;
    private int _next;
    private bool _arrived = true;
    private bool _hasDestination;

    /// <summary>Top walking speed, world units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent gets up to speed, units per second squared; 0 or less starts at full speed.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning rate towards the direction of motion, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops once its remaining path is this short.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Body radius used to keep walking agents apart.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>When false the agent leaves its facing to the game.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Velocity of the last step on the floor; exactly zero when arrived or stopped.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>How the current path reaches the destination.</summary>
    public NavPathStatus PathStatus { get; private set; } = NavPathStatus.Complete;

    /// <summary>Paths are computed when the destination is set, so none is ever pending.</summary>
    public bool PathPending => false;

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => _hasDestination && !_arrived;

    /// <summary>
    /// True while a change of the floor may give the agent a better path: it is on its way, or it stands
    /// at the end of a partial path, where it walks on once its goal can be reached.
    /// </summary>
    internal bool FollowsFloorChanges => _hasDestination && (!_arrived || PathStatus == NavPathStatus.Partial);

    /// <summary>True while the agent is following its path (has one, not arrived, not stopped).</summary>
    public bool IsWalking => HasPath && !_isStopped;

    /// <summary>
    /// Where the agent is going, as it will stand there: the point last set, on the walkable floor at
    /// the agent's own height; for a goal that is blocked or cut off, the nearest reachable point. So the
    /// game's arrival test (squared distance to this within the stopping distance, velocity zero) holds
    /// exactly on arrival. <see cref="RequestedDestination"/> keeps the point as it was given.
    /// </summary>
    public Vector3 Destination
    {
        get
        {
            if (!_hasDestination || _count == 0) return _destination;
            var end = _path[_count - 1];
            return new Vector3(end.X, Transform.Position.Y, end.Y);
        }
        set => SetDestination(value);
    }

    /// <summary>The destination exactly as last set.</summary>
    public Vector3 RequestedDestination => _destination;

    /// <summary>Stopping freezes the agent on the spot (velocity zero at once); clearing it resumes the same path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value)
            {
                Velocity = Vector3.Zero;
                CurrentSpeed = 0f;
                StuckFor = 0f; // standing on purpose is not standing stuck
            }
        }
    }

    /// <summary>Length of the path still to walk from where the agent stands; 0 with no destination.</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>Corners of the current path, start first (for debugging and the renderer's overlay).</summary>
    public int PathPointCount => _count;
    public Vector3 GetPathPoint(int index) => new(_path[index].X, Transform.Position.Y, _path[index].Y);

    internal float CurrentSpeed;
    internal int Index = -1;

    // Progress along the current path, for the navigation step's rule on walkers that stand stuck.
    internal float BestRemaining;      // the least remaining distance since the last progress check
    internal float StuckFor;           // seconds walked without coming closer
    internal float DetourRemaining;    // remaining distance after the last detour (∞ before one)
    internal int DetourStanding = -1;  // the standing crowd the last detour was planned round
    internal bool WasWalking;

    /// <summary>Sets the destination and computes the path now. False when no path could be found at all.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _hasDestination = true;
        DetourRemaining = float.PositiveInfinity;
        DetourStanding = -1;
        return Repath();
    }

    /// <summary>Forgets the destination; the agent stands where it is.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _arrived = true;
        _count = 0;
        RemainingDistance = 0f;
        Velocity = Vector3.Zero;
        CurrentSpeed = 0f;
    }

    /// <summary>Puts the agent at <paramref name="position"/> at once; a walk under way continues from there.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        CurrentSpeed = 0f;
        if (_hasDestination && !_arrived) Repath();
        return true;
    }

    protected internal override void OnEnable() => Scene.Navigation.Register(this);

    protected internal override void OnDisable()
    {
        Scene.Navigation.Unregister(this);
        Velocity = Vector3.Zero;
        CurrentSpeed = 0f;
    }

    // ==== path following (driven by the navigation step) =========================================

    /// <summary>Recomputes the path from the current position to the destination.</summary>
    internal bool Repath()
    {
        var from = FloorPosition;
        var status = Scene.Navigation.FindPath(from, Goal, ref _path, out _count);
        return UsePath(from, status);
    }

    /// <summary>Takes a path found elsewhere (a detour) from <paramref name="from"/>, as if it had been found here.</summary>
    internal void UsePath(Vector2 from, Vector2[] points, int count, NavPathStatus status)
    {
        if (_path.Length < count) _path = new Vector2[Math.Max(count, _path.Length * 2)];
        Array.Copy(points, _path, count);
        _count = count;
        UsePath(from, status);
    }

    internal Vector2 FloorPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Z);
        }
    }

    internal Vector2 Goal => new(_destination.X, _destination.Z);

    private bool UsePath(Vector2 from, NavPathStatus status)
    {
        PathStatus = status;
        if (status == NavPathStatus.Invalid)
        {
            _count = 0;
            _arrived = true;
            RemainingDistance = 0f;
            Velocity = Vector3.Zero;
            return false;
        }
        if (_suffix.Length < _count) _suffix = new float[_path.Length];
        _suffix[_count - 1] = 0f;
        for (int k = _count - 2; k >= 0; k--) _suffix[k] = _suffix[k + 1] + Vector2.Distance(_path[k], _path[k + 1]);
        _next = Math.Min(1, _count - 1);
        RemainingDistance = RemainingFrom(from);
        BestRemaining = RemainingDistance;
        StuckFor = 0f;
        _arrived = false;
        CheckArrival(from, exactlyAtEnd: RemainingDistance == 0f);
        return true;
    }

    internal float RemainingFrom(Vector2 pos) => _count == 0 ? 0f : Vector2.Distance(pos, _path[_next]) + _suffix[_next];

    internal Vector2 NextCorner => _path[_next];
    internal Vector2 End => _path[_count - 1];

    /// <summary>Walks <paramref name="step"/> along the path from <paramref name="pos"/>, turning at corners, never past the end.</summary>
    internal Vector2 Follow(Vector2 pos, float step, out bool reachedEnd)
    {
        reachedEnd = false;
        while (true)
        {
            var corner = _path[_next];
            float d = Vector2.Distance(pos, corner);
            if (step < d)
                return pos + (corner - pos) * (step / d);
            step -= d;
            pos = corner;
            if (_next == _count - 1)
            {
                reachedEnd = true;
                return pos;
            }
            _next++;
        }
    }

    /// <summary>After a move: arrival ends the walk with velocity exactly zero.</summary>
    internal bool CheckArrival(Vector2 pos, bool exactlyAtEnd)
    {
        RemainingDistance = exactlyAtEnd ? 0f : RemainingFrom(pos);
        if (!exactlyAtEnd && RemainingDistance > StoppingDistance) return false;
        _arrived = true;
        Velocity = Vector3.Zero;
        CurrentSpeed = 0f;
        return true;
    }

    /// <summary>Whether any part of the path still to walk (from <paramref name="pos"/>) crosses a blocked cell.</summary>
    internal bool PathBlocked(NavGrid g, Vector2 pos)
    {
        if (!g.LineOfSight(pos, _path[_next]) && g.IsWalkable(pos)) return true;
        for (int k = _next; k < _count - 1; k++)
            if (!g.LineOfSight(_path[k], _path[k + 1])) return true;
        return false;
    }

    /// <summary>Whether the bounds of the path still to walk meet a rectangle.</summary>
    internal bool PathNear(Vector2 pos, Vector2 min, Vector2 max)
    {
        var lo = pos; var hi = pos;
        for (int k = _next; k < _count; k++)
        {
            lo = Vector2.Min(lo, _path[k]);
            hi = Vector2.Max(hi, _path[k]);
        }
        return lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y;
    }
}
