using System.Numerics;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Engine.Navigation;

/// <summary>
/// The walkable grid: square cells over a floor rectangle, a cell blocked when its centre lies closer
/// than the clearance (agent radius plus margin) to an obstacle's footprint, and connected-area labels
/// so a cut-off goal is known without searching. Paths are 8-connected A* (binary heap, octile
/// heuristic, no corner cutting) smoothed by line of sight; on the plain floor the search jumps along
/// straight and diagonal runs and only queues the cells where a way opens to the side (jump points),
/// which finds a path of the same length opening a small fraction of the cells. Floor points are Vector2 (x, z).
/// Searches allocate nothing once their buffers have grown to the grid's size.
/// </summary>
internal sealed class NavGrid
{
    // Step costs in ten-thousandths of a cell: whole numbers make equal estimates compare exactly, so
    // ties can go to the node nearest the goal (far fewer nodes opened on open floor).
    private const int StraightCost = 10000, DiagonalCost = 14142;

    public readonly float MinX, MinZ, CellSize;
    public readonly int Width, Height;
    public readonly byte[] Blocked;
    public readonly int[] Labels;

    // Allowed moves out of each cell, one bit per direction (see DirX and DirZ), diagonals only where both
    // sides are free: the search reads one byte instead of testing eight neighbours.
    private readonly byte[] _moves;
    private readonly int[] _dirOffset = new int[8];
    private static readonly int[] DirX = { -1, 1, 0, 0, -1, 1, -1, 1 };
    private static readonly int[] DirZ = { 0, 0, -1, 1, -1, -1, 1, 1 };

    // Search state, stamped so a new search needs no clearing.
    private readonly int[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private int _search;
    private int[] _heapCell;
    private long[] _heapKey;
    private int _heapCount;
    private int[] _cells = new int[256];
    private readonly int[] _stack;

    public NavGrid(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f));
        Height = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f));
        int n = Width * Height;
        Blocked = new byte[n];
        Labels = new int[n];
        _moves = new byte[n];
        for (int d = 0; d < 8; d++) _dirOffset[d] = DirZ[d] * Width + DirX[d];
        _g = new int[n];
        _parent = new int[n];
        _seen = new int[n];
        _heapCell = new int[Math.Max(64, n / 4)];
        _heapKey = new long[_heapCell.Length];
        _stack = new int[n];
    }

    public int CellCount => Width * Height;

    /// <summary>Cells the last search closed (for the benchmark's figures).</summary>
    public int LastExpanded { get; private set; }

    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - MinX) / CellSize), 0, Width - 1);
    public int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - MinZ) / CellSize), 0, Height - 1);
    public int CellOf(Vector2 p) => CellZ(p.Y) * Width + CellX(p.X);
    public Vector2 CellCenter(int cell) => new(MinX + (cell % Width + 0.5f) * CellSize, MinZ + (cell / Width + 0.5f) * CellSize);
    public bool Inside(Vector2 p) => p.X >= MinX && p.Y >= MinZ && p.X < MinX + Width * CellSize && p.Y < MinZ + Height * CellSize;
    public bool IsWalkable(int cell) => Blocked[cell] == 0;

    /// <summary>Walkable means on the grid and in a free cell.</summary>
    public bool IsWalkable(Vector2 p) => Inside(p) && Blocked[CellOf(p)] == 0;

    // ==== building ================================================================================

    /// <summary>Recomputes the cells of a rectangle (inclusive cell bounds) from the obstacles' footprints.</summary>
    public void Rasterize(int x0, int z0, int x1, int z1, IReadOnlyList<PlanarShape> obstacles, float clearance)
    {
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Height - 1, z1);
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
            Array.Clear(Blocked, z * Width + x0, x1 - x0 + 1);
        for (int k = 0; k < obstacles.Count; k++)
        {
            var s = obstacles[k];
            int ox0 = Math.Max(x0, CellX(s.Min.X - clearance)), ox1 = Math.Min(x1, CellX(s.Max.X + clearance));
            int oz0 = Math.Max(z0, CellZ(s.Min.Y - clearance)), oz1 = Math.Min(z1, CellZ(s.Max.Y + clearance));
            for (int z = oz0; z <= oz1; z++)
            {
                int row = z * Width;
                for (int x = ox0; x <= ox1; x++)
                {
                    if (Blocked[row + x] != 0) continue;
                    if (s.DistanceTo(CellCenter(row + x)) < clearance) Blocked[row + x] = 1;
                }
            }
        }
    }

    /// <summary>Labels the connected walkable areas (1, 2, …; blocked cells get 0) and works out the moves out of every cell and the straight runs from it.</summary>
    public void Relabel()
    {
        for (int z = 0; z < Height; z++)
            for (int x = 0; x < Width; x++)
            {
                int c = z * Width + x;
                if (Blocked[c] != 0) { _moves[c] = 0; continue; }
                bool l = Free(x - 1, z), r = Free(x + 1, z), d = Free(x, z - 1), u = Free(x, z + 1);
                int m = (l ? 1 : 0) | (r ? 2 : 0) | (d ? 4 : 0) | (u ? 8 : 0);
                if (l && d && Free(x - 1, z - 1)) m |= 16;
                if (r && d && Free(x + 1, z - 1)) m |= 32;
                if (l && u && Free(x - 1, z + 1)) m |= 64;
                if (r && u && Free(x + 1, z + 1)) m |= 128;
                _moves[c] = (byte)m;
            }
        BuildRuns();

        Array.Clear(Labels);
        int label = 0, top = 0;
        int n = CellCount;
        for (int start = 0; start < n; start++)
        {
            if (Blocked[start] != 0 || Labels[start] != 0) continue;
            label++;
            top = 0;
            _stack[top++] = start;
            Labels[start] = label;
            while (top > 0)
            {
                int c = _stack[--top];
                int x = c % Width, z = c / Width;
                // Four neighbours are enough: a diagonal step is only allowed where both sides are free.
                if (x > 0) Visit(c - 1);
                if (x < Width - 1) Visit(c + 1);
                if (z > 0) Visit(c - Width);
                if (z < Height - 1) Visit(c + Width);
            }
        }

        void Visit(int c)
        {
            if (Blocked[c] != 0 || Labels[c] != 0) return;
            Labels[c] = label;
            _stack[top++] = c;
        }
    }

    // ==== searching ===============================================================================

    /// <summary>The walkable cell nearest to <paramref name="p"/> (any area when <paramref name="label"/> is 0), or −1.</summary>
    public int NearestWalkable(Vector2 p, int label)
    {
        int cx = CellX(p.X), cz = CellZ(p.Y);
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(Width, Height);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least r−1 cells away; past the best found, stop.
            float ringMin = (r - 1) * CellSize;
            if (best >= 0 && ringMin > 0f && ringMin * ringMin > bestD) break;
            int zLo = cz - r, zHi = cz + r, xLo = cx - r, xHi = cx + r;
            for (int z = Math.Max(0, zLo); z <= Math.Min(Height - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                int stepX = edgeRow ? 1 : Math.Max(1, xHi - xLo);
                for (int x = xLo; x <= xHi; x += stepX)
                {
                    if (x < 0 || x >= Width) continue;
                    int c = z * Width + x;
                    if (Blocked[c] != 0 || (label != 0 && Labels[c] != label)) continue;
                    float d = Vector2.DistanceSquared(CellCenter(c), p);
                    if (d < bestD) { bestD = d; best = c; }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Finds a smoothed path from <paramref name="start"/> to <paramref name="goal"/> into
    /// <paramref name="points"/> (grown when too small). The first point is the start itself; the last is
    /// the goal, or the nearest reachable point when the goal is blocked or cut off.
    /// </summary>
    public NavPathStatus FindPath(Vector2 start, Vector2 goal, ref Vector2[] points, out int count) =>
        FindPath(start, goal, ref points, out count, int.MaxValue);

    private NavPathStatus FindPath(Vector2 start, Vector2 goal, ref Vector2[] points, out int count, int budget)
    {
        count = 0;
        int startCell = Inside(start) ? CellOf(start) : -1;
        if (startCell < 0 || Blocked[startCell] != 0)
        {
            startCell = NearestWalkable(start, 0);
            if (startCell < 0) return NavPathStatus.Invalid;
        }
        int label = Labels[startCell];
        var status = NavPathStatus.Complete;
        int goalCell = Inside(goal) ? CellOf(goal) : -1;
        var end = goal;
        if (goalCell < 0 || Labels[goalCell] != label)
        {
            goalCell = NearestWalkable(goal, label);
            end = CellCenter(goalCell);
            status = NavPathStatus.Partial;
        }

        // In plain sight: smoothing would come to the straight line anyway, so skip the search.
        if (IsWalkable(start) && LineOfSight(start, end))
        {
            LastExpanded = 0;
            EnsureCapacity(ref points, 2);
            points[0] = start;
            points[1] = end;
            count = 2;
            return status;
        }

        int cellCount = _detouring ? Search(startCell, goalCell, budget) : JumpSearch(startCell, goalCell);
        if (cellCount == 0) return NavPathStatus.Invalid;
        // Raw points: the start, the centres of the cells between, the end. From a start that is not
        // on a free cell, first walk to the centre of the nearest free one, and cut corners only after it.
        // They go into the grid's own scratch; only the few smoothed corners reach the caller's buffer.
        EnsureCapacity(ref _raw, cellCount + 2);
        var raw = _raw;
        int n = 0;
        raw[n++] = start;
        int keep = 0;
        if (!IsWalkable(start))
        {
            raw[n++] = CellCenter(_cells[0]);
            keep = 1;
        }
        for (int k = 1; k < cellCount - 1; k++) raw[n++] = CellCenter(_cells[k]);
        raw[n++] = end;
        count = Smooth(raw, n, keep);
        EnsureCapacity(ref points, count);
        Array.Copy(raw, points, count);
        return status;
    }

    private Vector2[] _raw = new Vector2[256];

    private static void EnsureCapacity(ref Vector2[] points, int n)
    {
        if (points.Length < n) Array.Resize(ref points, Math.Max(n, points.Length * 2));
    }

    /// <summary>
    /// Greedy line-of-sight smoothing in place: from each kept point, skip ahead to the furthest point
    /// still in sight. Points up to <paramref name="keep"/> are kept as they are.
    /// </summary>
    private int Smooth(Vector2[] p, int n, int keep)
    {
        if (n - keep <= 2) return n;
        int written = keep + 1;
        var anchor = p[keep];
        int i = keep + 1;
        while (i < n)
        {
            int j = i;
            while (j + 1 < n && LineOfSight(anchor, p[j + 1])) j++;
            anchor = p[j];
            p[written++] = anchor; // written <= j: only points already passed are overwritten
            i = j + 1;
        }
        return written;
    }

    /// <summary>
    /// True when the segment from a to b crosses only walkable cells; where it passes exactly through
    /// a cell corner, both cells beside the corner must be walkable (no cutting between diagonal blocks).
    /// </summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        if (!Inside(a) || !Inside(b)) return false;
        int x = CellX(a.X), z = CellZ(a.Y);
        int xEnd = CellX(b.X), zEnd = CellZ(b.Y);
        if (!Open(z * Width + x)) return false;
        float dx = b.X - a.X, dz = b.Y - a.Y;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float nextX = MinX + (x + (stepX > 0 ? 1 : 0)) * CellSize;
        float nextZ = MinZ + (z + (stepZ > 0 ? 1 : 0)) * CellSize;
        float tMaxX = stepX != 0 ? (nextX - a.X) / dx : float.PositiveInfinity;
        float tMaxZ = stepZ != 0 ? (nextZ - a.Y) / dz : float.PositiveInfinity;
        int guard = Width + Height + 4;
        while ((x != xEnd || z != zEnd) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) <= 1e-5f * MathF.Max(1f, MathF.Abs(tMaxX)))
            {
                // Through a corner: both side cells must be free, then step diagonally.
                if (!Free(x + stepX, z) || !Free(x, z + stepZ)) return false;
                x += stepX; z += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (diff < 0f) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!Free(x, z)) return false;
            if (tMaxX > 1f + 1e-5f && tMaxZ > 1f + 1e-5f) break;
        }
        return true;
    }

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && Open(z * Width + x);

    /// <summary>Not blocked, and while a detour is searched not near a standing agent either.</summary>
    private bool Open(int cell) => Blocked[cell] == 0 && !(_detouring && _avoid[cell] == _avoidMark);

    // ==== detours round standing agents ===========================================================

    // Cells near standing agents, marked for one detour search: entering one costs as much as walking
    // this many cells more (so any way round up to that much longer wins), and sight lines never cross
    // them, so the smoothed path keeps round them too. A detour still goes through when there is no
    // other way, and a walker that starts or ends near a standing agent can leave or reach its spot.
    private const int AvoidCells = 50, AvoidCost = AvoidCells * StraightCost;
    private int[] _avoid = Array.Empty<int>();
    private int _avoidMark;
    private bool _detouring;

    /// <summary>Forgets the cells marked for the last detour.</summary>
    public void ClearAvoided()
    {
        if (_avoid.Length != CellCount) _avoid = new int[CellCount];
        if (++_avoidMark == int.MaxValue)
        {
            Array.Clear(_avoid);
            _avoidMark = 1;
        }
    }

    /// <summary>Marks the cells whose centre lies within <paramref name="radius"/> of <paramref name="centre"/> for the next detour.</summary>
    public void Avoid(Vector2 centre, float radius)
    {
        int x0 = CellX(centre.X - radius), x1 = CellX(centre.X + radius);
        int z0 = CellZ(centre.Y - radius), z1 = CellZ(centre.Y + radius);
        float r2 = radius * radius;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int c = z * Width + x;
                if (Vector2.DistanceSquared(CellCenter(c), centre) < r2) _avoid[c] = _avoidMark;
            }
    }

    /// <summary>
    /// A path like <see cref="FindPath(Vector2, Vector2, ref Vector2[], out int)"/> that keeps off the
    /// marked cells, or <see cref="NavPathStatus.Invalid"/> after closing <paramref name="budget"/> cells.
    /// </summary>
    public NavPathStatus FindDetour(Vector2 start, Vector2 goal, ref Vector2[] points, out int count, int budget)
    {
        _detouring = true;
        try { return FindPath(start, goal, ref points, out count, budget); }
        finally { _detouring = false; }
    }

    /// <summary>
    /// A* from one walkable cell to another in the same area; fills <see cref="_cells"/> start → goal and
    /// returns its length, or 0 when it closed <paramref name="budget"/> cells without reaching the goal.
    /// </summary>
    private int Search(int start, int goal, int budget = int.MaxValue)
    {
        int gx = goal % Width, gz = goal / Width;
        int openMark = BeginSearch(start, gx, gz), closedMark = openMark + 1;
        bool found = false;
        int c;
        while ((c = NextClosed(closedMark)) >= 0)
        {
            if (LastExpanded > budget) return 0;
            if (c == goal) { found = true; break; }
            int z = c / Width, x = c - z * Width;
            int gc = _g[c];
            int moves = _moves[c];
            for (int dir = 0; moves != 0; dir++, moves >>= 1)
            {
                if ((moves & 1) == 0) continue;
                int n = c + _dirOffset[dir];
                int g = gc + (dir < 4 ? StraightCost : DiagonalCost);
                if (_detouring && _avoid[n] == _avoidMark) g += AvoidCost;
                Offer(n, g, c, openMark, Heuristic(x + DirX[dir], z + DirZ[dir], gx, gz));
            }
        }
        if (!found)
        {
            _cells[0] = start;
            return 1;
        }
        int len = 0;
        for (int at = goal; at != -1; at = _parent[at]) len++;
        if (_cells.Length < len) Array.Resize(ref _cells, Math.Max(len, _cells.Length * 2));
        int k = len;
        for (int at = goal; at != -1; at = _parent[at]) _cells[--k] = at;
        return len;
    }

    // ==== jump search (the plain floor: every step costs the same) ==============================

    private bool W(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Height && Blocked[z * Width + x] == 0;

    /// <summary>
    /// A* over jump points, shortest like <see cref="Search"/>: from each queued cell only the
    /// directions a shortest path can take on from there are followed, each one run along until the
    /// goal, a wall, or a cell where a way opens to the side (a diagonal run stops where a straight run
    /// out of it would). Fills <see cref="_cells"/> start → goal with every cell of the way and returns
    /// its length (1 when the goal was not reached).
    /// </summary>
    private int JumpSearch(int start, int goal)
    {
        int gx = goal % Width, gz = goal / Width;
        int openMark = BeginSearch(start, gx, gz), closedMark = openMark + 1;
        bool found = false;
        int c;
        while ((c = NextClosed(closedMark)) >= 0)
        {
            if (c == goal) { found = true; break; }
            int z = c / Width, x = c - z * Width;
            int gc = _g[c];
            int p = _parent[c];
            int dirs;
            if (p < 0) dirs = _moves[c];
            else
            {
                int pz = p / Width, px = p - pz * Width;
                dirs = Pruned(x, z, Math.Sign(x - px), Math.Sign(z - pz)) & _moves[c];
            }
            for (int dir = 0; dirs != 0; dir++, dirs >>= 1)
            {
                if ((dirs & 1) == 0) continue;
                int dx = DirX[dir], dz = DirZ[dir];
                int j = dir < 4 ? JumpStraight(x, z, dir, gx, gz) : JumpDiagonal(x, z, dx, dz, gx, gz);
                if (j < 0) continue;
                int jz = j / Width, jx = j - jz * Width;
                int g = gc + Heuristic(x, z, jx, jz);
                Offer(j, g, c, openMark, Heuristic(jx, jz, gx, gz));
            }
        }
        if (!found)
        {
            _cells[0] = start;
            return 1;
        }
        // Every cell of the way: the runs between jump points are straight or diagonal.
        int len = 1;
        for (int at = goal; _parent[at] != -1; at = _parent[at]) len += Steps(at, _parent[at]);
        if (_cells.Length < len) Array.Resize(ref _cells, Math.Max(len, _cells.Length * 2));
        int k = len;
        for (int at = goal; ;)
        {
            int p = _parent[at];
            if (p == -1) { _cells[--k] = at; break; }
            int steps = Steps(at, p);
            int sx = Math.Sign(p % Width - at % Width), sz = Math.Sign(p / Width - at / Width);
            for (int i = 0; i < steps; i++) _cells[--k] = at + i * (sz * Width + sx);
            at = p;
        }
        return len;
    }

    private int Steps(int a, int b) => Math.Max(Math.Abs(a % Width - b % Width), Math.Abs(a / Width - b / Width));

    /// <summary>The directions (bits as in <see cref="_moves"/>) a shortest path arriving at (x, z) moving (dx, dz) may go on in.</summary>
    private int Pruned(int x, int z, int dx, int dz)
    {
        int m = 0;
        if (dx != 0 && dz != 0)
        {
            m |= DirBit(dx, 0) | DirBit(0, dz) | DirBit(dx, dz);
        }
        else if (dx != 0)
        {
            // On along the row, and to both sides (a side may have opened behind a wall's end).
            m |= DirBit(dx, 0) | DirBit(0, 1) | DirBit(0, -1) | DirBit(dx, 1) | DirBit(dx, -1);
        }
        else
        {
            m |= DirBit(0, dz) | DirBit(1, 0) | DirBit(-1, 0) | DirBit(1, dz) | DirBit(-1, dz);
        }
        return m;
    }

    private static int DirBit(int dx, int dz) => (dx, dz) switch
    {
        (-1, 0) => 1,
        (1, 0) => 2,
        (0, -1) => 4,
        (0, 1) => 8,
        (-1, -1) => 16,
        (1, -1) => 32,
        (-1, 1) => 64,
        _ => 128,
    };

    /// <summary>
    /// Runs straight from (x, z) in one of the four straight directions: the goal when it lies on the
    /// way, else the first cell with a way opening to the side, or −1 at a wall. The run's length is
    /// looked up in <see cref="_run"/>, not walked.
    /// </summary>
    private int JumpStraight(int x, int z, int dir, int gx, int gz)
    {
        int c = z * Width + x;
        int v = _run[dir * CellCount + c];
        int reach = v > 0 ? v : -v;
        int dx = DirX[dir], dz = DirZ[dir];
        int ahead = dz == 0 ? (gz == z ? (gx - x) * dx : 0) : (gx == x ? (gz - z) * dz : 0);
        if (ahead >= 1 && ahead <= reach) return gz * Width + gx;
        return v > 0 ? c + v * _dirOffset[dir] : -1;
    }

    /// <summary>Runs diagonally from (x, z) (only between two free sides); the first cell that is the goal or from which a straight run finds one, or −1.</summary>
    private int JumpDiagonal(int x, int z, int dx, int dz, int gx, int gz)
    {
        int alongX = dx < 0 ? 0 : 1, alongZ = dz < 0 ? 2 : 3;
        while (true)
        {
            if (!W(x + dx, z) || !W(x, z + dz)) return -1;
            x += dx; z += dz;
            if (!W(x, z)) return -1;
            if (x == gx && z == gz) return z * Width + x;
            if (JumpStraight(x, z, alongX, gx, gz) >= 0 || JumpStraight(x, z, alongZ, gx, gz) >= 0) return z * Width + x;
        }
    }

    // For each straight direction and cell, the run ahead: k > 0 when the k-th cell ahead is the
    // first with a way opening to the side (a jump point), −k when a wall stands after k free cells.
    private int[] _run = Array.Empty<int>();

    /// <summary>Works out <see cref="_run"/> for the whole grid, each cell from the one ahead of it.</summary>
    private void BuildRuns()
    {
        int n = CellCount;
        if (_run.Length != 4 * n) _run = new int[4 * n];
        for (int dir = 0; dir < 4; dir++)
        {
            int dx = DirX[dir], dz = DirZ[dir], at = dir * n;
            for (int zi = 0; zi < Height; zi++)
            {
                int z = dz > 0 ? Height - 1 - zi : zi;
                for (int xi = 0; xi < Width; xi++)
                {
                    int x = dx > 0 ? Width - 1 - xi : xi;
                    int nx = x + dx, nz = z + dz;
                    int v;
                    if (!W(nx, nz)) v = 0;
                    else if (OpensToTheSide(nx, nz, dx, dz)) v = 1;
                    else
                    {
                        int a = _run[at + nz * Width + nx];
                        v = a > 0 ? a + 1 : a - 1;
                    }
                    _run[at + z * Width + x] = v;
                }
            }
        }
    }

    /// <summary>Whether a walker arriving at (x, z) moving (dx, dz) finds a free side cell whose way from behind was blocked.</summary>
    private bool OpensToTheSide(int x, int z, int dx, int dz) => dx != 0
        ? (W(x, z - 1) && !W(x - dx, z - 1)) || (W(x, z + 1) && !W(x - dx, z + 1))
        : (W(x - 1, z) && !W(x - 1, z - dz)) || (W(x + 1, z) && !W(x + 1, z - dz));

    /// <summary>Starts a search from <paramref name="start"/> towards (gx, gz); returns the mark of an opened cell (closed is one more).</summary>
    private int BeginSearch(int start, int gx, int gz)
    {
        _search++;
        if (_search >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_seen);
            _search = 1;
        }
        LastExpanded = 0;
        _heapCount = 0;
        _g[start] = 0;
        _parent[start] = -1;
        // One stamp array for both sets: 2·search marks a cell opened, 2·search + 1 closed, so a new search needs no clearing.
        int openMark = 2 * _search;
        _seen[start] = openMark;
        Push(start, 0, Heuristic(start % Width, start / Width, gx, gz));
        return openMark;
    }

    /// <summary>Takes the best queued cell not closed yet and closes it (counted in <see cref="LastExpanded"/>); −1 when none is left.</summary>
    private int NextClosed(int closedMark)
    {
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_seen[c] == closedMark) continue;
            _seen[c] = closedMark;
            LastExpanded++;
            return c;
        }
        return -1;
    }

    /// <summary>Queues <paramref name="cell"/> at cost <paramref name="g"/> from <paramref name="parent"/> unless it is closed or already queued as cheaply.</summary>
    private void Offer(int cell, int g, int parent, int openMark, int h)
    {
        int state = _seen[cell];
        if (state == openMark + 1 || (state == openMark && _g[cell] <= g)) return;
        _seen[cell] = openMark;
        _g[cell] = g;
        _parent[cell] = parent;
        Push(cell, g, h);
    }

    /// <summary>Length of the raw cell path a query's search finds (for checks against a reference search).</summary>
    internal float RawLength(int start, int goal)
    {
        int n = JumpSearch(start, goal);
        return n <= 1 && start != goal ? float.PositiveInfinity : _g[goal] * CellSize / StraightCost;
    }

    /// <summary>Octile distance in cost units: the exact cost of the best move sequence on an empty grid.</summary>
    private static int Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo) * StraightCost + lo * DiagonalCost;
    }

    /// <summary>Queues a cell by its estimate f = g + h; among equal estimates the one with the smaller h comes first.</summary>
    private void Push(int cell, int g, int h)
    {
        long f = ((long)(g + h) << 32) | (uint)h;
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCell.Length * 2);
            Array.Resize(ref _heapKey, _heapKey.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= f) break;
            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapCell[i] = cell;
        _heapKey[i] = f;
    }

    private int Pop()
    {
        int top = _heapCell[0];
        int n = --_heapCount;
        if (n == 0) return top;
        int cell = _heapCell[n];
        long f = _heapKey[n];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n) break;
            if (child + 1 < n && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= f) break;
            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heapCell[i] = cell;
        _heapKey[i] = f;
        return top;
    }
}
