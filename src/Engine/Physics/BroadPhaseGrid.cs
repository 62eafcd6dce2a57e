namespace GizmoDepot.Engine.Physics;

/// <summary>
/// Finds the collider pairs whose floor bounds meet, with a uniform grid rebuilt every step by
/// counting sort: each collider is listed in every cell its bounds cover, and a pair is tested only in
/// the first cell both cover, so it comes out once. Cost grows with the number of colliders and the
/// cells they cover, not with the floor's length along one axis. Allocates nothing once grown.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>Cell side in world units: a few characters wide.</summary>
    public const float CellSize = 2f;

    private const int MaxCells = 1 << 16;

    private int[] _cellStart = new int[257];
    private int[] _items = new int[256];
    private int[] _x0 = new int[64], _z0 = new int[64], _x1 = new int[64], _z1 = new int[64];

    public void FindPairs(PlanarShape[] shapes, int n, float offset, PhysicsWorld world)
    {
        if (n < 2) return;
        var min = shapes[0].Min;
        var max = shapes[0].Max;
        for (int i = 1; i < n; i++)
        {
            min = System.Numerics.Vector2.Min(min, shapes[i].Min);
            max = System.Numerics.Vector2.Max(max, shapes[i].Max);
        }
        float size = CellSize;
        while (((max.X - min.X) / size + 1f) * ((max.Y - min.Y) / size + 1f) > MaxCells) size *= 2f;
        int w = (int)((max.X - min.X) / size) + 1;
        int h = (int)((max.Y - min.Y) / size) + 1;
        int cells = w * h;

        if (_x0.Length < n)
        {
            int cap = Math.Max(n, _x0.Length * 2);
            _x0 = new int[cap]; _z0 = new int[cap]; _x1 = new int[cap]; _z1 = new int[cap];
        }
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);

        int total = 0;
        float inv = 1f / size;
        for (int i = 0; i < n; i++)
        {
            ref readonly var s = ref shapes[i];
            int x0 = Math.Clamp((int)((s.Min.X - offset - min.X) * inv), 0, w - 1);
            int z0 = Math.Clamp((int)((s.Min.Y - offset - min.Y) * inv), 0, h - 1);
            int x1 = Math.Clamp((int)((s.Max.X + offset - min.X) * inv), 0, w - 1);
            int z1 = Math.Clamp((int)((s.Max.Y + offset - min.Y) * inv), 0, h - 1);
            _x0[i] = x0; _z0[i] = z0; _x1[i] = x1; _z1[i] = z1;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    _cellStart[z * w + x + 1]++;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_items.Length < total) _items = new int[Math.Max(total, _items.Length * 2)];
        // Fill with a cursor per cell borrowed from the start table, then shift it back.
        for (int i = 0; i < n; i++)
            for (int z = _z0[i]; z <= _z1[i]; z++)
                for (int x = _x0[i]; x <= _x1[i]; x++)
                    _items[_cellStart[z * w + x]++] = i;
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;

        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
            {
                int c = z * w + x;
                int end = _cellStart[c + 1];
                for (int a = _cellStart[c]; a < end; a++)
                {
                    int i = _items[a];
                    ref readonly var si = ref shapes[i];
                    for (int b = a + 1; b < end; b++)
                    {
                        int j = _items[b];
                        // Only in the first cell both cover.
                        if (Math.Max(_x0[i], _x0[j]) != x || Math.Max(_z0[i], _z0[j]) != z) continue;
                        ref readonly var sj = ref shapes[j];
                        if (sj.Min.X > si.Max.X + offset || si.Min.X > sj.Max.X + offset) continue;
                        if (sj.Min.Y > si.Max.Y + offset || si.Min.Y > sj.Max.Y + offset) continue;
                        if (!PlanarGeometry.SpansOverlap(si, sj)) continue;
                        world.Consider(i, j);
                    }
                }
            }
    }
}
