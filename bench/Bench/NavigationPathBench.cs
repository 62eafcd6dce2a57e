using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Bench;

/// <summary>
/// Path queries between random walkable points: of the store-like 60 × 60 floor at two cell sizes,
/// and of the real store's floor fully grown (every spot bought, so the new wing, the checkouts and
/// the stations stand), taken from the store scene itself.
/// </summary>
public sealed class NavigationPathBench : IBench
{
    public string Name => "path";
    public string Description => "path query on a 60 x 60 store-like floor and the grown store's floor: median and p99 (goal p99 <= 0.5 ms at 0.5 cells), bytes per query";

    public void Run(string[] args)
    {
        int queries = args.Length > 0 ? int.Parse(args[0]) : 4000;
        foreach (float cell in new[] { 0.5f, 0.25f })
        {
            var scene = new Scene("path bench", 1);
            scene.Build(() => NavigationStoreFloor.Build(scene, cell));
            scene.Load();
            Measure($"store-like floor, cell {cell:0.00}", scene, queries);
        }
        var grown = GrownStore();
        Measure("grown store, cell 0.50", grown, queries);

        // A frame in which 40 walkers are all sent somewhere new at once.
        var floor = new Scene("path bench", 1);
        floor.Build(() => NavigationStoreFloor.Build(floor, 0.5f));
        floor.Load();
        MeasureRepath("store-like floor, cell 0.50", floor);
        MeasureRepath("grown store, cell 0.50", grown);
    }

    private const int Walkers = 40, Warmup = 150;

    /// <summary>
    /// 40 walkers stand at random walkable points; each round all of them are given a new random
    /// destination in the same frame (each path found as the destination is set), then the frame is
    /// stepped. Times the 40 destinations and the frame's step together, the destinations alone, and
    /// the frame after (nobody sent anywhere new) for comparison: in the real store the frame also
    /// has the store's own customers coming in.
    /// </summary>
    private static void MeasureRepath(string name, Scene scene)
    {
        var grid = scene.Navigation.EnsureBuilt()!;
        const int rounds = 300;
        var points = WalkablePoints(grid, Walkers * (rounds + Warmup), 11);
        var agents = new NavAgent[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var o = scene.CreateObject("Walker", new Vector3(points[i].X, 0f, points[i].Y));
            agents[i] = o.AddComponent<NavAgent>();
            agents[i].Speed = 3.5f;
        }
        scene.Step(1f / 60f);
        var times = new double[rounds];
        var setTimes = new double[rounds];
        var plainTimes = new double[rounds];
        long bytes = 0;
        for (int r = -Warmup; r < rounds; r++)
        {
            // The runtime compiles hot code again, better, a while after it first ran (and stalls the
            // frame that installs it): let that happen before the timed rounds.
            if (r == 0) Thread.Sleep(300);
            // Everyone back on a random spot first, so each round's paths start from fresh places.
            for (int i = 0; i < Walkers; i++) agents[i].Warp(ToFloor(points[(r + Warmup) * Walkers + i]));
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Walkers; i++) agents[i].SetDestination(ToFloor(points[((r + Warmup) * Walkers + i + 7) % points.Length]));
            double set = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            scene.Step(1f / 60f);
            if (r >= 0)
            {
                times[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                setTimes[r] = set;
            }
            // The next frame, with nobody sent anywhere new: what the frame costs without the re-paths.
            long t1 = Stopwatch.GetTimestamp();
            scene.Step(1f / 60f);
            if (r >= 0)
            {
                plainTimes[r] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
        }
        for (int i = 0; i < Walkers; i++) scene.Destroy(agents[i].SceneObject);
        scene.Step(1f / 60f);
        Array.Sort(times);
        Array.Sort(setTimes);
        Array.Sort(plainTimes);
        Console.WriteLine($"{name}: {Walkers} walkers re-path in one frame, {rounds} frames: median {times[rounds / 2]:0.000} ms, " +
                          $"p99 {times[(int)(rounds * 0.99)]:0.000} ms, max {times[^1]:0.000} ms (goal <= 2 ms), {bytes / (double)rounds:0.0} bytes/frame; " +
                          $"the 40 destinations alone: median {setTimes[rounds / 2]:0.000} ms, p99 {setTimes[(int)(rounds * 0.99)]:0.000} ms, max {setTimes[^1]:0.000} ms; " +
                          $"the frame after, nobody re-pathing: median {plainTimes[rounds / 2]:0.000} ms, p99 {plainTimes[(int)(rounds * 0.99)]:0.000} ms, max {plainTimes[^1]:0.000} ms");
    }

    private static Vector3 ToFloor(Vector2 p) => new(p.X, 0f, p.Y);

    /// <summary>The real store scene with every spot bought.</summary>
    internal static Scene GrownStore()
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        var (scene, _) = StoreScene.Create(prefs, seed: 5);
        scene.Step(1f / 60f);
        return scene;
    }

    /// <summary>Walkable points of the scene's navigation floor, seeded.</summary>
    internal static Vector2[] WalkablePoints(NavGrid grid, int count, int seed)
    {
        var rnd = new Random(seed);
        var list = new Vector2[count];
        float w = grid.Width * grid.CellSize, h = grid.Height * grid.CellSize;
        for (int i = 0; i < count;)
        {
            var p = new Vector2(grid.MinX + (float)rnd.NextDouble() * w, grid.MinZ + (float)rnd.NextDouble() * h);
            if (grid.IsWalkable(p)) list[i++] = p;
        }
        return list;
    }

    private static void Measure(string name, Scene scene, int queries)
    {
        var grid = scene.Navigation.EnsureBuilt()!;
        var points = WalkablePoints(grid, Math.Max(2 * queries, 2000) + 2, 7);
        var path = new Vector2[64];

        // Warm-up (the search's code compiled to its final tier), then one timing per query.
        for (int i = 0; i < 2000; i++) scene.Navigation.FindPath(points[i], points[i + 1], ref path, out _);
        var times = new double[queries];
        var expanded = new int[queries];
        int partial = 0, corners = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int q = 0; q < queries; q++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = scene.Navigation.FindPath(points[2 * q], points[2 * q + 1], ref path, out int count);
            times[q] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            expanded[q] = grid.LastExpanded;
            if (status != NavPathStatus.Complete) partial++;
            corners += count;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        Array.Sort(expanded);
        Console.WriteLine($"{name}: grid {grid.Width} x {grid.Height}, {queries} queries: median {times[queries / 2]:0.000} ms, " +
                          $"p99 {times[(int)(queries * 0.99)]:0.000} ms, max {times[^1]:0.000} ms, mean corners {corners / (double)queries:0.0}, " +
                          $"partial {partial}, {bytes / (double)queries:0.0} bytes/query, cells opened median {expanded[queries / 2]} p99 {expanded[(int)(queries * 0.99)]}");
    }
}
