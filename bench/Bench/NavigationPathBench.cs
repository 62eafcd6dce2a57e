using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Bench;

/// <summary>Path queries between random walkable points of the store-like floor.</summary>
public sealed class NavigationPathBench : IBench
{
    public string Name => "path";
    public string Description => "path query on a 60 x 60 store-like floor: median and p99 (goal <= 0.2 ms / 1 ms), bytes per query";

    public void Run(string[] args)
    {
        int queries = args.Length > 0 ? int.Parse(args[0]) : 4000;
        foreach (float cell in new[] { 0.5f, 0.25f })
        {
            var scene = new Scene("path bench", 1);
            scene.Build(() => NavigationStoreFloor.Build(scene, cell));
            scene.Load();
            var points = NavigationStoreFloor.WalkablePoints(scene, 2 * queries + 2, 7);
            var path = new Vector2[64];
            var grid = scene.Navigation.EnsureBuilt()!;

            // Warm-up, then one timing per query.
            for (int i = 0; i < 200; i++) scene.Navigation.FindPath(Flat(points[i]), Flat(points[i + 1]), ref path, out _);
            var times = new double[queries];
            var expanded = new int[queries];
            int partial = 0, corners = 0;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int q = 0; q < queries; q++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var status = scene.Navigation.FindPath(Flat(points[2 * q]), Flat(points[2 * q + 1]), ref path, out int count);
                times[q] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                expanded[q] = grid.LastExpanded;
                if (status != NavPathStatus.Complete) partial++;
                corners += count;
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Array.Sort(times);
            Array.Sort(expanded);
            Console.WriteLine($"cell {cell:0.00}: grid {grid.Width} x {grid.Height}, {queries} queries: median {times[queries / 2]:0.000} ms, " +
                              $"p99 {times[(int)(queries * 0.99)]:0.000} ms, max {times[^1]:0.000} ms, mean corners {corners / (double)queries:0.0}, " +
                              $"partial {partial}, {bytes / (double)queries:0.0} bytes/query, cells opened median {expanded[queries / 2]} p99 {expanded[(int)(queries * 0.99)]}");
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
