using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Engine.Navigation;

/// <summary>
/// The walkable grid of the scene and the agents walking on it. The scene gives the floor rectangle
/// with <see cref="Configure"/>; the grid is built on first use and the part around an obstacle is
/// rebuilt when that obstacle is switched on or off (shown, hidden, destroyed). Agents whose path
/// crosses newly blocked cells, or passes by newly freed ones, get a new path in the same step; so do
/// agents on or at the end of a partial path, which walk on once their goal can be reached.
/// An obstacle that moves (a clone placed after it was created, a display turned) is re-rasterised
/// at the next step. Until the navigation is configured the floor is open everywhere and paths are
/// straight lines.
/// </summary>
public sealed partial class NavigationWorld
{
    private readonly Scene _scene;
    private NavGrid? _grid;
    private bool _configured;
    private float _minX, _minZ, _maxX, _maxZ;
    private bool _needsFullBuild;

    private readonly List<Collider> _obstacles = new();
    private readonly List<PlanarShape> _obstacleShapes = new();
    private bool _dirty;
    private Vector2 _dirtyMin, _dirtyMax;
    private byte[] _before = Array.Empty<byte>();

    internal NavigationWorld(Scene scene) => _scene = scene;

    public bool IsConfigured => _configured;
    public float CellSize { get; private set; } = 0.5f;

    /// <summary>The radius the grid is grown by (besides <see cref="Margin"/>): the widest agent's.</summary>
    public float AgentRadius { get; private set; } = 0.3f;

    /// <summary>Extra clearance kept from obstacles beyond the agent radius.</summary>
    public float Margin { get; private set; } = 0.1f;

    /// <summary>Times the grid (or a part of it) has been rebuilt; for tests and the benchmark.</summary>
    public int BuildCount { get; private set; }

    /// <summary>
    /// Sets the floor rectangle (x and z) agents walk on and the grid's cell size (0.25–0.5 suits the
    /// store). Obstacles are grown by <paramref name="agentRadius"/> + <paramref name="margin"/>.
    /// </summary>
    public void Configure(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.5f, float agentRadius = 0.3f, float margin = 0.1f)
    {
        if (!(maxX > minX) || !(maxZ > minZ)) throw new ArgumentException("The floor rectangle is empty.");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "Cell size must be positive.");
        if (agentRadius < 0f || margin < 0f) throw new ArgumentOutOfRangeException(nameof(agentRadius), "Radius and margin cannot be negative.");
        _minX = minX; _minZ = minZ; _maxX = maxX; _maxZ = maxZ;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Margin = margin;
        _configured = true;
        _grid = null;
        _needsFullBuild = true;
        SizeBucketsForFloor();
    }

    private float Clearance => AgentRadius + Margin;

    /// <summary>True where an agent's centre may stand: on the floor rectangle and clear of obstacles.</summary>
    public bool IsWalkable(Vector3 p)
    {
        var g = EnsureBuilt();
        return g == null || g.IsWalkable(new Vector2(p.X, p.Z));
    }

    /// <summary>True when a walking agent could go straight from a to b.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var g = EnsureBuilt();
        return g == null || g.LineOfSight(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    /// <summary>The path an agent at <paramref name="start"/> would walk to <paramref name="goal"/>, as floor points at the start's height.</summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        path.Clear();
        var status = FindPath(new Vector2(start.X, start.Z), new Vector2(goal.X, goal.Z), ref _queryPoints, out int count);
        for (int i = 0; i < count; i++) path.Add(new Vector3(_queryPoints[i].X, start.Y, _queryPoints[i].Y));
        return status;
    }

    private Vector2[] _queryPoints = new Vector2[16];

    internal NavPathStatus FindPath(Vector2 start, Vector2 goal, ref Vector2[] points, out int count)
    {
        var g = EnsureBuilt();
        if (g == null)
        {
            if (points.Length < 2) points = new Vector2[4];
            points[0] = start;
            points[1] = goal;
            count = 2;
            return NavPathStatus.Complete;
        }
        return g.FindPath(start, goal, ref points, out count);
    }

    // ==== obstacles ===============================================================================

    internal void AddObstacle(Collider c)
    {
        if (c.NavRegistered) return;
        c.NavRegistered = true;
        _obstacles.Add(c);
        var s = c.ComputeShape();
        c.NavMin = s.Min;
        c.NavMax = s.Max;
        MarkDirty(s.Min, s.Max);
    }

    internal void RemoveObstacle(Collider c)
    {
        if (!c.NavRegistered) return;
        c.NavRegistered = false;
        _obstacles.Remove(c);
        MarkDirty(c.NavMin, c.NavMax);
    }

    /// <summary>Once a frame: obstacles whose footprint moved since they were rasterised are redone.</summary>
    private void CheckMovedObstacles()
    {
        if (!_configured) return;
        foreach (var c in _obstacles)
        {
            var s = c.ComputeShape();
            if (Vector2.DistanceSquared(s.Min, c.NavMin) < 1e-8f && Vector2.DistanceSquared(s.Max, c.NavMax) < 1e-8f) continue;
            MarkDirty(c.NavMin, c.NavMax);
            MarkDirty(s.Min, s.Max);
            c.NavMin = s.Min;
            c.NavMax = s.Max;
        }
    }

    private void MarkDirty(Vector2 min, Vector2 max)
    {
        var grow = new Vector2(Clearance + CellSize);
        min -= grow;
        max += grow;
        if (_dirty)
        {
            _dirtyMin = Vector2.Min(_dirtyMin, min);
            _dirtyMax = Vector2.Max(_dirtyMax, max);
        }
        else
        {
            _dirtyMin = min;
            _dirtyMax = max;
            _dirty = true;
        }
    }

    /// <summary>The grid brought up to date with the obstacles, or null while unconfigured.</summary>
    internal NavGrid? EnsureBuilt()
    {
        if (!_configured) return null;
        if (_grid == null || _needsFullBuild)
        {
            _grid = new NavGrid(_minX, _minZ, _maxX, _maxZ, CellSize);
            _needsFullBuild = false;
            _dirty = false;
            CollectObstacleShapes();
            _grid.Rasterize(0, 0, _grid.Width - 1, _grid.Height - 1, _obstacleShapes, Clearance);
            _grid.Relabel();
            BuildCount++;
            RepathAll();
            return _grid;
        }
        if (_dirty) RebuildDirty(_grid);
        return _grid;
    }

    private void CollectObstacleShapes()
    {
        _obstacleShapes.Clear();
        foreach (var c in _obstacles) _obstacleShapes.Add(c.ComputeShape());
    }

    private void RebuildDirty(NavGrid g)
    {
        _dirty = false;
        int x0 = g.CellX(_dirtyMin.X), z0 = g.CellZ(_dirtyMin.Y);
        int x1 = g.CellX(_dirtyMax.X), z1 = g.CellZ(_dirtyMax.Y);
        int w = x1 - x0 + 1;
        if (_before.Length < w * (z1 - z0 + 1)) _before = new byte[w * (z1 - z0 + 1)];
        for (int z = z0; z <= z1; z++) Array.Copy(g.Blocked, z * g.Width + x0, _before, (z - z0) * w, w);

        CollectObstacleShapes();
        g.Rasterize(x0, z0, x1, z1, _obstacleShapes, Clearance);

        bool blocked = false, freed = false;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                byte was = _before[(z - z0) * w + x - x0], now = g.Blocked[z * g.Width + x];
                if (was == now) continue;
                if (now != 0) blocked = true; else freed = true;
            }
        if (!blocked && !freed) return;
        g.Relabel();
        BuildCount++;
        var min = new Vector2(g.MinX + x0 * g.CellSize, g.MinZ + z0 * g.CellSize);
        var max = new Vector2(g.MinX + (x1 + 1) * g.CellSize, g.MinZ + (z1 + 1) * g.CellSize);
        RepathAffected(g, blocked, freed, min, max);
    }
}
