/*
 * Tests path calculation directly on the navigation grid, with no agent walking. One test varies
 * the width of a gap in a wall and checks whether the path passes through it. The other builds
 * seeded random layouts and compares each answer with ReferenceSearch, a simple search over the
 * same grid, then has AssertClear test the returned segments against the blocked cells.
 * SegmentMeetsBox does the geometry for that last check.
 */
using System.Numerics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Navigation;
using static GizmoDepot.Engine.Tests.Navigation.NavScene;

namespace GizmoDepot.Engine.Tests.Navigation;

public class PathTests
{
    // Agent radius 0.3 (width 0.6), margin 0.1, cells 0.25: every gap below 0.8 is shut, every gap of
    // 0.8 + one cell or more is open; in between it depends on where the cell centres fall.
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.59f, false)]
    [InlineData(0.75f, false)]
    [InlineData(1.1f, true)]
    [InlineData(2f, true)]
    public void AGapNarrowerThanTheAgentIsShut_AndAWiderOneIsWalkedThrough(float gap, bool passable)
    {
        // A wall across the floor at x ∈ [4, 5] with one gap centred at z = 0.37.
        HeadlessHost host = Create(0f, -6f, 10f, 6f, s =>
        {
            // For a gap of 1.1 the two blocks end at z = -0.18 and begin again at 0.92. They reach
            // the floor's edges, so the gap is the one way across.
            Block(s, 4f, -6f, 5f, 0.37f - gap / 2f);
            Block(s, 4f, 0.37f + gap / 2f, 5f, 6f);
        });
        var path = new List<Vector3>();
        var status = host.Scene.Navigation.CalculatePath(new Vector3(1f, 0f, 0f), new Vector3(9f, 0f, 0f), path);
        Assert.Equal(passable ? NavPathStatus.Complete : NavPathStatus.Partial, status);
        if (passable)
        {
            // It goes through the gap, not through the wall.
            Assert.All(path.Zip(path.Skip(1)), seg =>
            {
                // Picks the segment that crosses the middle of the wall, x = 4.5.
                if (seg.First.X <= 4.5f && seg.Second.X >= 4.5f)
                {
                    // Interpolates along the segment to find the z at which it crosses x = 4.5.
                    float t = (4.5f - seg.First.X) / (seg.Second.X - seg.First.X);
                    float z = seg.First.Z + (seg.Second.Z - seg.First.Z) * t;
                    // The crossing must keep the agent's radius from both sides. For a gap of 1.1
                    // that means z from 0.12 to 0.62.
                    Assert.InRange(z, 0.37f - gap / 2f + 0.3f, 0.37f + gap / 2f - 0.3f);
                }
            });
        }
        else Assert.True(path[^1].X < 4f, "a partial path stops on the near side");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void OnRandomLayoutsWithDiagonallyTouchingBoxes_PathsAreShortest_AndSmoothedOnesNeverCrossABlockedCell(int seed)
    {
        // No growth (radius and margin 0): a cell is blocked exactly when its centre is inside a box, so
        // boxes placed on cells corner to corner leave diagonal pinch points that must not be cut.
        const float cell = 0.5f;
        const int size = 40;
        // One seeded generator makes both the layout and the queries, so adding or reordering a
        // call to it changes every later value for that seed.
        var rnd = new Random(seed);
        var host = Create(0f, 0f, size * cell, size * cell, s =>
        {
            for (int k = 0; k < 90; k++)
            {
                // Both indices run from 0 to 38, so the row z + 1 used by the neighbour is still
                // on the floor.
                int x = rnd.Next(size - 1), z = rnd.Next(size - 1);
                Block(s, x * cell, z * cell, (x + 1) * cell, (z + 1) * cell);
                // Its diagonal neighbour, touching at one corner.
                int dx = rnd.Next(2) * 2 - 1;
                // With x = 0 and dx = -1 the neighbour would lie off the floor, so it is left out.
                if (x + dx >= 0 && x + dx < size) Block(s, (x + dx) * cell, (z + 1) * cell, (x + dx + 1) * cell, (z + 2) * cell);
            }
            for (int k = 0; k < 6; k++)
            {
                // Bars eight cells long and one deep. x is at most 31, so the bar ends by 39 and
                // fits within the 40 cells.
                int x = rnd.Next(size - 8), z = rnd.Next(size - 2);
                Block(s, x * cell, z * cell, (x + 8) * cell, (z + 1) * cell);
            }
        }, cellSize: cell, agentRadius: 0f, margin: 0f);
        var nav = host.Scene.Navigation;
        // The reference reads the grid that navigation itself built, so a difference in results
        // comes from the search and not from how boxes became cells.
        var grid = nav.EnsureBuilt()!;
        var reference = new ReferenceSearch(grid);
        var path = new List<Vector3>();
        int complete = 0;
        for (int q = 0; q < 40; q++)
        {
            var a = new Vector3((float)rnd.NextDouble() * size * cell, 0f, (float)rnd.NextDouble() * size * cell);
            var b = new Vector3((float)rnd.NextDouble() * size * cell, 0f, (float)rnd.NextDouble() * size * cell);
            int ca = grid.CellOf(Flat(a)), cb = grid.CellOf(Flat(b));
            // The reference works from cell to cell, so a start or goal in a blocked cell gives
            // nothing to compare.
            if (!grid.IsWalkable(ca) || !grid.IsWalkable(cb)) continue;

            var status = nav.CalculatePath(a, b, path);
            float best = reference.Distance(ca, cb);
            // An infinite reference distance means no route exists, and then the status must not
            // be Complete.
            Assert.Equal(float.IsFinite(best), status == NavPathStatus.Complete);
            if (status != NavPathStatus.Complete) continue;
            complete++;
            // Lengths are compared between cells, because the path itself runs between a and b,
            // which are rarely cell centres.
            Assert.Equal(best, grid.RawLength(ca, cb), tolerance: 1e-3);
            Assert.Equal(Flat(a), Flat(path[0]));
            Assert.Equal(Flat(b), Flat(path[^1]));
            for (int i = 0; i + 1 < path.Count; i++)
                AssertClear(grid, Flat(path[i]), Flat(path[i + 1]));
        }
        // Skipped queries assert little, so without this minimum a nearly closed layout could pass
        // while testing almost nothing.
        Assert.True(complete >= 10, $"only {complete} complete paths: the layout is too closed to say much");
    }

    /// <summary>Fails if the segment touches a blocked cell, its corners included (a corner touch is a diagonal cut).</summary>
    private static void AssertClear(NavGrid g, Vector2 a, Vector2 b)
    {
        // Grows each blocked cell slightly, so that rounding cannot hide a segment that just
        // touches a corner.
        const float eps = 1e-5f;
        for (int c = 0; c < g.CellCount; c++)
        {
            if (g.IsWalkable(c)) continue;
            var center = g.CellCenter(c);
            var half = new Vector2(g.CellSize / 2f + eps);
            Assert.False(SegmentMeetsBox(a, b, center - half, center + half), $"segment {a} → {b} touches blocked cell at {center}");
        }
    }

    /// <summary>
    /// Clips the segment, as a + t * d with t from 0 to 1, against the four sides in turn. From (0,
    /// 0) to (4, 0) with a box of x 1 to 2 and y -1 to 1, t0 becomes 0.25 and t1 0.5, so they meet.
    /// </summary>
    private static bool SegmentMeetsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X) && Clip(d.X, max.X - a.X) && Clip(-d.Y, a.Y - min.Y) && Clip(d.Y, max.Y - a.Y);

        // Narrows the shared t0 and t1 by one side. Negative p means entering and raises t0,
        // positive p means leaving and lowers t1. For p = 0 the segment is parallel, and q tells
        // whether it lies within that side. A single shared point still counts as meeting.
        bool Clip(float p, float q)
        {
            if (p == 0f) return q >= 0f;
            float r = q / p;
            if (p < 0f) { if (r > t1) return false; if (r > t0) t0 = r; }
            else { if (r < t0) return false; if (r < t1) t1 = r; }
            return true;
        }
    }

    /// <summary>Plain Dijkstra over the same moves (8 ways, no corner cutting), to check A* against.</summary>
    private sealed class ReferenceSearch(NavGrid g)
    {
        public float Distance(int from, int to)
        {
            var dist = new float[g.CellCount];
            Array.Fill(dist, float.PositiveInfinity);
            dist[from] = 0f;
            var queue = new PriorityQueue<int, float>();
            queue.Enqueue(from, 0f);
            while (queue.TryDequeue(out int c, out float d))
            {
                // The queue cannot lower a priority, so a cell may be queued more than once.
                // Entries with an outdated, longer distance are dropped here.
                if (d > dist[c]) continue;
                // Step costs are positive, so the first current entry taken out for the goal holds
                // its shortest distance.
                if (c == to) return d;
                // Cells are numbered row by row: with width 40, cell 85 is x = 5, z = 2.
                int x = c % g.Width, z = c / g.Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        if (!Free(x + dx, z + dz)) continue;
                        // A diagonal step needs both cells beside it free, otherwise it would cut
                        // a blocked corner.
                        if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) continue;
                        float nd = d + g.CellSize * (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                        int n = (z + dz) * g.Width + x + dx;
                        if (nd < dist[n]) { dist[n] = nd; queue.Enqueue(n, nd); }
                    }
            }
            return float.PositiveInfinity;
        }

        /// <summary>
        /// The bounds come first because an index alone would wrap: x = -1, z = 3 with width 40
        /// gives 119, a cell in the row before.
        /// </summary>
        private bool Free(int x, int z) => x >= 0 && z >= 0 && x < g.Width && z < g.Height && g.IsWalkable(z * g.Width + x);
    }
}
