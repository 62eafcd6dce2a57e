using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Game;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Walking routes for the store's own player (the autopilot): A* on a half-unit grid over the
/// player's rectangle, round the furniture and walls (the walking grid's obstacles) and round every
/// zone that does something when walked into (sources, shelves, the bin, desks, spots, panel zones),
/// except the one the route leads to and any the player stands in already. The route is then
/// straightened wherever a straight walk stays clear: any way at all, or (for a player walking with
/// direction keys) only along the eight ways the keys go, so each leg is walked with one set of keys
/// held, and kept a little further off the zones, since a person turns a little late.
/// </summary>
public sealed class FloorRoutes
{
    private const float Cell = 0.5f;
    /// <summary>Zones are kept this far off: the player's radius and a little more.</summary>
    private const float ZoneMargin = 0.6f;
    /// <summary>For eight-way legs: a late turn at a corner still keeps out of the zone it goes round.</summary>
    private const float KeysZoneMargin = 1.1f;
    /// <summary>How far off one of the eight ways a leg may lie (an end of the walk is not on the grid).</summary>
    private const float EightWaySlack = 0.3f;

    private static readonly string[] ZoneTags = [Tags.Getter, Tags.Setter, Tags.Trash, Tags.Unlockable, Tags.Upgrades, Tags.HR, Tags.Repair];

    private int _width, _height;
    private float _minX, _minZ;
    private bool[] _blocked = Array.Empty<bool>();
    private float[] _cost = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<(Vector2 min, Vector2 max)> _zones = new();
    private readonly List<Vector3> _raw = new();

    /// <summary>
    /// Plans a walk from <paramref name="from"/> to <paramref name="to"/> inside <paramref name="border"/>
    /// into <paramref name="route"/> (waypoints, the last one <paramref name="to"/>). Walking into
    /// <paramref name="target"/>'s zone is the point, so it is not avoided. Without a way round, the
    /// route is the straight walk. With <paramref name="eightWays"/> every leg runs along one of the eight
    /// ways of the direction keys (where there is room to keep further off the zones).
    /// </summary>
    public void Plan(Scene scene, playerBorder border, Vector3 from, Vector3 to, SceneObject? target, List<Vector3> route, bool eightWays = false)
    {
        route.Clear();
        bool found = Find(scene, border, from, to, target, eightWays ? KeysZoneMargin : ZoneMargin);
        // Too narrow a way with the wider berth: the usual one.
        if (!found && eightWays) found = Find(scene, border, from, to, target, ZoneMargin);
        if (!found)
        {
            route.Add(to);
            return;
        }
        int start = CellOf(from), goal = CellOf(to);
        _raw.Clear();
        for (int c = goal; c != start; c = _from[c]) _raw.Add(Center(c));
        _raw.Reverse();
        if (_raw.Count > 0) _raw[^1] = to;
        // Straighten: from each point, go on to the farthest one still in a clear straight line.
        var at = from;
        int i = 0;
        while (i < _raw.Count)
        {
            int far = i;
            for (int j = _raw.Count - 1; j > i; j--)
                if ((!eightWays || EightWay(at, _raw[j])) && Clear(at, _raw[j])) { far = j; break; }
            route.Add(_raw[far]);
            at = _raw[far];
            i = far + 1;
        }
    }

    private bool Find(Scene scene, playerBorder border, Vector3 from, Vector3 to, SceneObject? target, float margin)
    {
        Prepare(scene, border, from, to, target, margin);
        int start = CellOf(from), goal = CellOf(to);
        return start >= 0 && goal >= 0 && Search(start, goal);
    }

    /// <summary>A walk from a to b goes one of the eight ways (near enough).</summary>
    private static bool EightWay(Vector3 a, Vector3 b)
    {
        float dx = MathF.Abs(b.X - a.X), dz = MathF.Abs(b.Z - a.Z);
        return dx <= EightWaySlack || dz <= EightWaySlack || MathF.Abs(dx - dz) <= EightWaySlack;
    }

    private void Prepare(Scene scene, playerBorder border, Vector3 from, Vector3 to, SceneObject? target, float margin)
    {
        _minX = border.negativeX;
        _minZ = border.negativeZ;
        _width = Math.Max(1, (int)MathF.Ceiling((border.PositiveX - border.negativeX) / Cell) + 1);
        _height = Math.Max(1, (int)MathF.Ceiling((border.PositiveZ - border.negativeZ) / Cell) + 1);
        int n = _width * _height;
        if (_blocked.Length < n)
        {
            _blocked = new bool[n];
            _cost = new float[n];
            _from = new int[n];
        }

        _zones.Clear();
        foreach (var box in scene.FindAll<BoxCollider>())
        {
            if (!box.IsTrigger || !box.IsActiveAndEnabled) continue;
            var obj = box.SceneObject;
            if (obj == target || !IsZone(obj)) continue;
            var (min, max) = Footprint(box);
            var pad = new Vector2(margin);
            min -= pad;
            max += pad;
            if (Inside(from, min, max) || Inside(to, min, max)) continue;
            _zones.Add((min, max));
        }

        var nav = scene.Navigation;
        for (int z = 0; z < _height; z++)
            for (int x = 0; x < _width; x++)
            {
                int c = z * _width + x;
                var p = Center(c);
                bool blocked = !nav.IsWalkable(p);
                for (int k = 0; k < _zones.Count && !blocked; k++) blocked = Inside(p, _zones[k].min, _zones[k].max);
                _blocked[c] = blocked;
            }
    }

    private static bool IsZone(SceneObject obj) =>
        Array.IndexOf(ZoneTags, obj.Tag) >= 0 || obj.GetComponent<MainDesk>() != null;

    private static (Vector2 min, Vector2 max) Footprint(BoxCollider box)
    {
        var t = box.Transform;
        var c = t.Position + t.TransformDirection(box.Center);
        // At its full size: a station that was just shown is still popping in from nothing.
        var s = box.Size;
        // The store's zones stand square to the axes (a quarter turn at most).
        var right = t.Right;
        var half = MathF.Abs(right.X) > 0.5f ? new Vector2(s.X, s.Z) / 2f : new Vector2(s.Z, s.X) / 2f;
        return (new Vector2(c.X, c.Z) - half, new Vector2(c.X, c.Z) + half);
    }

    private static bool Inside(Vector3 p, Vector2 min, Vector2 max) => p.X >= min.X && p.X <= max.X && p.Z >= min.Y && p.Z <= max.Y;

    private int CellOf(Vector3 p)
    {
        int x = (int)MathF.Round((p.X - _minX) / Cell), z = (int)MathF.Round((p.Z - _minZ) / Cell);
        if (x < 0 || z < 0 || x >= _width || z >= _height) return -1;
        return z * _width + x;
    }

    private Vector3 Center(int c) => new(_minX + c % _width * Cell, 0f, _minZ + c / _width * Cell);

    private static readonly (int dx, int dz, float cost)[] Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.4142f), (1, -1, 1.4142f), (-1, 1, 1.4142f), (-1, -1, 1.4142f),
    ];

    /// <summary>A* from start to goal; the start and goal cells may be blocked (the player stands in a ring, or heads into one).</summary>
    private bool Search(int start, int goal)
    {
        int n = _width * _height;
        Array.Fill(_cost, float.MaxValue, 0, n);
        _open.Clear();
        _cost[start] = 0f;
        _from[start] = start;
        _open.Enqueue(start, Heuristic(start, goal));
        while (_open.TryDequeue(out int c, out _))
        {
            if (c == goal) return true;
            int cx = c % _width, cz = c / _width;
            foreach (var (dx, dz, step) in Steps)
            {
                int nx = cx + dx, nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= _width || nz >= _height) continue;
                int next = nz * _width + nx;
                if (_blocked[next] && next != goal) continue;
                // No cutting corners past a blocked cell.
                if (dx != 0 && dz != 0 && (_blocked[cz * _width + nx] || _blocked[nz * _width + cx])) continue;
                float cost = _cost[c] + step;
                if (cost >= _cost[next]) continue;
                _cost[next] = cost;
                _from[next] = c;
                _open.Enqueue(next, cost + Heuristic(next, goal));
            }
        }
        return false;
    }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % _width - b % _width), dz = Math.Abs(a / _width - b / _width);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }

    /// <summary>A straight walk from a to b crosses no blocked cell (the cells at either end excepted).</summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        float length = MathX.FlatDistance(a, b);
        int samples = (int)MathF.Ceiling(length / (Cell * 0.5f));
        int first = CellOf(a), last = CellOf(b);
        for (int i = 1; i < samples; i++)
        {
            int c = CellOf(Vector3.Lerp(a, b, i / (float)samples));
            if (c < 0) return false;
            if (c != first && c != last && _blocked[c]) return false;
        }
        return true;
    }
}
