/*
 * Moves the registered agents one frame at a time. Step first brings the grid up to date, which
 * may hand agents new paths, then copies positions into arrays indexed by agent and sorts the
 * agents into buckets by their starting points. Each walker then follows its path with a sideways
 * push from its neighbours, the overlap passes correct the results, and only then are transforms,
 * velocities and headings written. The arrays and buckets describe a single step, so their order
 * of filling matters. The re-path methods at the end run when the grid is built or changes.
 */
using System.Numerics;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.Navigation;

public sealed partial class NavigationWorld
{
    /// <summary>Extra room walking agents keep around each other, beyond their radii.</summary>
    public const float SeparationGap = 0.25f;

    private const int OverlapPasses = 3;

    private readonly List<NavAgent> _agents = new();
    /// <summary>
    /// Start and planned end of each agent's move in this step, as x and z. Keeping them apart lets
    /// all walkers react to the same starting picture, whatever order they are handled in.
    /// </summary>
    private Vector2[] _from = new Vector2[64];
    private Vector2[] _to = new Vector2[64];
    private bool[] _walking = new bool[64];
    private float[] _radius = new float[64];

    // Neighbour buckets, rebuilt every step by counting sort (no allocation once grown). The table is
    // sized for the floor when it is set (see SizeBucketsForFloor), so a crowd spreading out never grows it.
    private int[] _bucketStart = new int[256];
    private const float MinBucketSize = 0.5f;
    private const float MaxBuckets = 65536f;
    /// <summary>
    /// Agent indices grouped by bucket: those of bucket b lie from _bucketStart[b] up to, but not
    /// including, _bucketStart[b + 1].
    /// </summary>
    private int[] _bucketItems = new int[64];
    private int[] _agentBucket = new int[64];
    private int _bucketW, _bucketH;
    private float _bucketSize, _bucketMinX, _bucketMinZ;

    public int AgentCount => _agents.Count;

    internal void Register(NavAgent a)
    {
        // An Index of zero or more means already registered, so a repeated call does nothing.
        if (a.Index >= 0) return;
        a.Index = _agents.Count;
        _agents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        int i = a.Index;
        if (i < 0) return;
        int last = _agents.Count - 1;
        if (i != last)
        {
            // The last agent fills the gap, so removal shifts nobody else, but its Index must
            // follow it because Unregister finds agents by that number.
            _agents[i] = _agents[last];
            _agents[i].Index = i;
        }
        _agents.RemoveAt(last);
        a.Index = -1;
    }

    /// <summary>Frame step 3, first part: agents move along their paths.</summary>
    internal void Step(float dt)
    {
        // Moved obstacles are only marked here; EnsureBuilt then redoes the grid and re-paths
        // agents, so it has to come second and before anyone walks. Both run even when there are
        // no agents.
        CheckMovedObstacles();
        EnsureBuilt();
        int n = _agents.Count;
        // A positive dt is also needed below, where velocity is the move divided by dt.
        if (n == 0 || dt <= 0f) return;
        // The per-agent arrays grow together, so the length of _from speaks for them all. Nothing
        // is copied over because every entry in use is refilled below.
        if (_from.Length < n)
        {
            int cap = Math.Max(n, _from.Length * 2);
            _from = new Vector2[cap];
            _to = new Vector2[cap];
            _walking = new bool[cap];
            _radius = new float[cap];
            _agentBucket = new int[cap];
            _bucketItems = new int[cap];
        }

        float maxRadius = 0f, maxStep = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.Transform.Position;
            // Standing agents keep this _to, which the overlap passes and detours read as their
            // position.
            _from[i] = _to[i] = new Vector2(p.X, p.Z);
            _walking[i] = a.IsWalking;
            NoteWalking(a, _walking[i]);
            _radius[i] = a.Radius;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            if (_walking[i]) maxStep = MathF.Max(maxStep, a.Speed * dt);
        }
        // A bucket is at least as wide as the separation range of the two widest agents, so
        // looking one bucket each way finds every neighbour that can push. The step term adds room
        // because ResolveOverlaps uses the same buckets after the moves. With radius 0.3 and steps
        // of 0.06 the size is 0.6 + 0.25 + 0.12 = 0.97.
        BuildBuckets(n, 2f * maxRadius + SeparationGap + 2f * maxStep);

        var grid = _grid;
        for (int i = 0; i < n; i++)
        {
            if (!_walking[i]) continue;
            var a = _agents[i];
            a.CurrentSpeed = a.Acceleration > 0f ? MathF.Min(a.Speed, a.CurrentSpeed + a.Acceleration * dt) : a.Speed;
            float step = a.CurrentSpeed * dt;
            var along = a.Follow(_from[i], step, out bool reachedEnd);
            // An arriving agent takes its path point without any push and counts as standing from
            // here on, so the overlap passes no longer move it.
            if (reachedEnd || a.CheckArrival(along, false))
            {
                if (reachedEnd) a.CheckArrival(along, true);
                _to[i] = along;
                _walking[i] = false;
                continue;
            }
            var dir = along - _from[i];
            float len = dir.Length();
            dir = len > 1e-7f ? dir / len : Vector2.Zero;
            var push = Separation(i, dir) * step;
            float pushLen = push.Length();
            // The push is capped at one step, so neighbours can never shift a walker further than
            // its own stride, however many crowd it.
            if (pushLen > step) push *= step / pushLen;
            var moved = along + push;
            // A push that would land on a blocked cell is dropped whole and the walker stays on
            // its path point.
            _to[i] = pushLen > 0f && grid != null && !grid.IsWalkable(moved) ? along : moved;
        }

        ResolveOverlaps(n);

        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            // A walker that could not move is not skipped, since it must still reach TrackProgress
            // for its stuck time to count.
            if (_to[i] == _from[i] && !_walking[i])
            {
                // Standing (or just arrived without moving): nothing to write.
                if (!a.IsWalking) a.Velocity = Vector3.Zero;
                continue;
            }
            var t = a.Transform;
            var p = t.Position;
            t.Position = new Vector3(_to[i].X, p.Y, _to[i].Y);
            // Checked again because the push and the overlap passes may have changed where the
            // agent ended up.
            if (_walking[i] && a.CheckArrival(_to[i], false)) _walking[i] = false;
            var v = (_to[i] - _from[i]) / dt;
            if (_walking[i])
            {
                a.Velocity = new Vector3(v.X, 0f, v.Y);
                if (a.UpdateRotation) Face(a, v, dt);
                TrackProgress(grid, i, dt);
            }
            else
            {
                a.Velocity = Vector3.Zero;
                if (a.UpdateRotation && v != Vector2.Zero) Face(a, v, dt);
            }
        }
    }

    /// <summary>Push away from close neighbours; when one is ahead, lean right so head-on pairs pass each other.</summary>
    private Vector2 Separation(int i, Vector2 dir)
    {
        var p = _from[i];
        float ri = _radius[i];
        var sum = Vector2.Zero;
        int b = _agentBucket[i];
        int bx = b % _bucketW, bz = b / _bucketW;
        // For a walker heading along +z, (0, 1), this gives (1, 0), which is +x.
        var right = new Vector2(dir.Y, -dir.X);
        for (int z = Math.Max(0, bz - 1); z <= Math.Min(_bucketH - 1, bz + 1); z++)
            for (int x = Math.Max(0, bx - 1); x <= Math.Min(_bucketW - 1, bx + 1); x++)
            {
                int cell = z * _bucketW + x;
                for (int k = _bucketStart[cell]; k < _bucketStart[cell + 1]; k++)
                {
                    int j = _bucketItems[k];
                    if (j == i) continue;
                    var off = p - _from[j];
                    float range = ri + _radius[j] + SeparationGap;
                    float d2 = off.LengthSquared();
                    if (d2 >= range * range) continue;
                    float d = MathF.Sqrt(d2);
                    // Two agents on the same spot part along a fixed direction chosen by their order.
                    var away = d > 1e-6f ? off / d : (i < j ? Vector2.UnitX : -Vector2.UnitX);
                    // The weight falls evenly from 1 on the same spot to 0 at the edge of the
                    // range: with a range of 0.85, a neighbour 0.425 away weighs 0.5.
                    float w = (range - d) / range;
                    sum += away * w;
                    // A negative dot product means the neighbour is ahead. Two agents meeting
                    // head-on each lean to their own right, which are opposite sides. A zero dir
                    // gives no lean.
                    if (Vector2.Dot(dir, away) < 0f) sum += right * (w * 0.5f);
                }
            }
        return sum;
    }

    /// <summary>Hard rule after the moves: walkers step out of everybody; standing agents never move.</summary>
    private void ResolveOverlaps(int n)
    {
        var grid = _grid;
        // Parting one pair can push a walker into another, hence several passes; a pass that finds
        // no overlap ends the loop early.
        for (int pass = 0; pass < OverlapPasses; pass++)
        {
            bool any = false;
            for (int i = 0; i < n; i++)
            {
                if (!_walking[i]) continue;
                float ri = _radius[i];
                int b = _agentBucket[i];
                int bx = b % _bucketW, bz = b / _bucketW;
                for (int z = Math.Max(0, bz - 1); z <= Math.Min(_bucketH - 1, bz + 1); z++)
                    for (int x = Math.Max(0, bx - 1); x <= Math.Min(_bucketW - 1, bx + 1); x++)
                    {
                        int cell = z * _bucketW + x;
                        for (int k = _bucketStart[cell]; k < _bucketStart[cell + 1]; k++)
                        {
                            int j = _bucketItems[k];
                            // A standing j is kept whatever its index, because the outer loop
                            // skips standing agents and would never handle the pair from the other
                            // side.
                            if (j == i || (_walking[j] && j < i)) continue; // walker pairs once
                            var off = _to[i] - _to[j];
                            float min = ri + _radius[j];
                            float d2 = off.LengthSquared();
                            if (d2 >= min * min) continue;
                            float d = MathF.Sqrt(d2);
                            var away = d > 1e-6f ? off / d : (i < j ? Vector2.UnitX : -Vector2.UnitX);
                            float depth = min - d;
                            // Two walkers share the overlap: radii of 0.3 each at distance 0.5
                            // overlap by 0.1, so each moves 0.05. Beside a standing agent the
                            // walker takes the full 0.1.
                            if (_walking[j])
                            {
                                TryMove(grid, i, away * (depth * 0.5f));
                                TryMove(grid, j, -away * (depth * 0.5f));
                            }
                            else TryMove(grid, i, away * depth);
                            any = true;
                        }
                    }
            }
            if (!any) break;
        }
    }

    private void TryMove(NavGrid? grid, int i, Vector2 delta)
    {
        var p = _to[i] + delta;
        // A correction onto a blocked cell is refused, so an overlap may remain rather than an
        // agent being pushed into an obstacle.
        if (grid == null || grid.IsWalkable(p)) _to[i] = p;
    }

    private static void Face(NavAgent a, Vector2 v, float dt)
    {
        if (v.LengthSquared() < 1e-10f) return;
        var t = a.Transform;
        var f = t.Forward;
        float current = MathF.Atan2(f.X, f.Z);
        float target = MathF.Atan2(v.X, v.Y);
        // The difference is wrapped to at most half a turn so the agent turns the short way: from
        // 170 to -170 degrees gives -340, which becomes +20.
        float delta = target - current;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float maxTurn = a.AngularSpeed * MathX.Deg2Rad * dt;
        if (MathF.Abs(delta) > maxTurn) delta = MathF.CopySign(maxTurn, delta);
        // The rotation is rebuilt from yaw alone, so any tilt is lost.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, current + delta);
    }

    /// <summary>
    /// Makes the bucket table big enough for agents anywhere on the floor at the smallest bucket size
    /// (or for the most buckets a step uses, on a floor too big for that).
    /// </summary>
    private void SizeBucketsForFloor()
    {
        float w = (_maxX - _minX) / MinBucketSize, h = (_maxZ - _minZ) / MinBucketSize;
        // Matches BuildBuckets, whose rounding up can add a row and a column beyond MaxBuckets. A
        // 40 by 30 floor gives 81 * 61 = 4941 buckets, plus one entry to close the last.
        double cells = Math.Min(((int)w + 1.0) * ((int)h + 1.0), MaxBuckets + w + h + 1.0);
        int length = (int)cells + 1;
        if (_bucketStart.Length < length) _bucketStart = new int[length];
    }

    private void BuildBuckets(int n, float size)
    {
        // Needs at least one agent, which Step ensures.
        var min = _from[0];
        var max = _from[0];
        for (int i = 1; i < n; i++)
        {
            min = Vector2.Min(min, _from[i]);
            max = Vector2.Max(max, _from[i]);
        }
        size = MathF.Max(size, MinBucketSize);
        // A crowd spread far apart gets bigger buckets rather than a huge table.
        while ((max.X - min.X) / size * ((max.Y - min.Y) / size) > MaxBuckets) size *= 2f;
        _bucketSize = size;
        _bucketMinX = min.X;
        _bucketMinZ = min.Y;
        _bucketW = (int)((max.X - min.X) / size) + 1;
        _bucketH = (int)((max.Y - min.Y) / size) + 1;
        int cells = _bucketW * _bucketH;
        // Still needed for an unconfigured floor or agents standing outside it.
        if (_bucketStart.Length < cells + 1) _bucketStart = new int[Math.Max(cells + 1, _bucketStart.Length * 2)];
        Array.Clear(_bucketStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int bx = (int)((_from[i].X - _bucketMinX) / size), bz = (int)((_from[i].Y - _bucketMinZ) / size);
            int b = bz * _bucketW + bx;
            _agentBucket[i] = b;
            // Counted one place up so the running sum yields starts: counts 2, 0, 1 are stored as
            // 0, 2, 0, 1 and become 0, 2, 2, 3.
            _bucketStart[b + 1]++;
        }
        for (int c = 0; c < cells; c++) _bucketStart[c + 1] += _bucketStart[c];
        // Fill using a moving cursor per bucket, borrowed from the start table and restored after.
        for (int i = 0; i < n; i++) _bucketItems[_bucketStart[_agentBucket[i]]++] = i;
        // Filling leaves each entry at its bucket's end, which is the next one's start. Shifting
        // from the top down avoids overwriting entries still to be read.
        for (int c = cells; c > 0; c--) _bucketStart[c] = _bucketStart[c - 1];
        _bucketStart[0] = 0;
    }

    // ==== re-pathing after the grid changed ========================================================

    private void RepathAll()
    {
        foreach (var a in _agents)
            if (a.FollowsFloorChanges) a.Repath();
    }

    private void RepathAffected(NavGrid g, bool blocked, bool freed, Vector2 min, Vector2 max)
    {
        foreach (var a in _agents)
        {
            if (!a.FollowsFloorChanges) continue;
            var p = a.Transform.Position;
            var pos = new Vector2(p.X, p.Z);
            // A path that is not complete is retried after any change, since its goal may now be
            // reachable. A complete one is redone only if new blocked cells cut it or the freed
            // area, bounded by min and max, lies near it.
            bool redo = a.PathStatus != NavPathStatus.Complete
                || (blocked && a.PathBlocked(g, pos))
                || (freed && a.PathNear(pos, min, max));
            if (redo) a.Repath();
        }
    }
}
