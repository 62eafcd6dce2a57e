/*
 * Measures the managed allocation and time of a customer's life in a running store scene, split
 * into spawn, first frame and destroy. Run builds one scene, lets it settle, then repeats the same
 * cycle in it, so each round must leave no customer behind for the next to start alike. Byte and
 * clock readings at the phase borders are subtracted to fill a Round, and the lowest rounds are
 * printed.
 */
using System.Diagnostics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Customers;

namespace GizmoDepot.Bench;

/// <summary>
/// What it costs to bring customers in and take them away in the real first room: 100 shopping
/// customers cloned by the store's own spawner, one frame for their first-frame steps, then all 100
/// destroyed and the frame that destroys them. Bytes are counted per phase with
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/>; the first round (JIT, pools, buffers) is
/// thrown away, the best of the others is kept.
/// </summary>
public sealed class SpawnBench : IBench
{
    public string Name => "spawn";
    public string Description => "spawning and destroying 100 customers in the store: bytes and time per phase";

    private const int Customers = 100;

    private readonly record struct Round(long SpawnBytes, long FirstFrameBytes, long DestroyBytes, double SpawnMs, double FirstFrameMs, double DestroyMs)
    {
        public long TotalBytes => SpawnBytes + FirstFrameBytes + DestroyBytes;
        public double TotalMs => SpawnMs + FirstFrameMs + DestroyMs;
    }

    public void Run(string[] args)
    {
        // Must be at least 1: round 0 is never stored, and MinBy throws on an empty list of
        // structs.
        int rounds = args.Length > 0 ? int.Parse(args[0]) : 20;
        var (scene, store) = StoreScene.Create(new MemoryPrefs(), seed: 5);
        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) scene.Step(dt);

        var results = new List<Round>();
        // Sized up front, and Clear keeps the capacity, so the list's own growth is not counted as
        // spawn bytes.
        var spawned = new List<SceneObject>(Customers);
        for (int round = 0; round <= rounds; round++)
        {
            // Collects the previous round's garbage before the clock starts, so that it weighs
            // less on this round's times.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Customers; i++) spawned.Add(store.Spawner.SpawnAI()!.SceneObject);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            double t1 = sw.Elapsed.TotalMilliseconds;
            scene.Step(dt);
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            double t2 = sw.Elapsed.TotalMilliseconds;
            foreach (var o in spawned) scene.Destroy(o);
            scene.Step(dt);
            long b3 = GC.GetAllocatedBytesForCurrentThread();
            double t3 = sw.Elapsed.TotalMilliseconds;
            // Runs after b3 and t3 are read, so the query's own cost stays out of the figures.
            if (spawned.Any(o => o.Exists)) throw new InvalidOperationException("a customer outlived its destruction");
            spawned.Clear();
            // t1 needs no subtraction because the watch started at zero in this round.
            if (round > 0) results.Add(new Round(b1 - b0, b2 - b1, b3 - b2, t1, t2 - t1, t3 - t2));
        }
        if (scene.FindAll<NPCAI>().Count != 0) throw new InvalidOperationException("customers left in the scene");

        // Bytes and times may come from different rounds, but each printed column adds up to its
        // own total.
        var best = results.MinBy(r => r.TotalBytes);
        var fastest = results.MinBy(r => r.TotalMs);
        Console.WriteLine($"{Customers} customers, best of {rounds} rounds (after one thrown away):");
        // The per-customer figure is an integer division: 12,345 bytes shows as 123.
        Console.WriteLine($"  spawn (clone + creation steps): {best.SpawnBytes,10:N0} bytes = {best.SpawnBytes / Customers,7:N0} per customer, {fastest.SpawnMs,7:F3} ms");
        Console.WriteLine($"  their first frame:              {best.FirstFrameBytes,10:N0} bytes = {best.FirstFrameBytes / Customers,7:N0} per customer, {fastest.FirstFrameMs,7:F3} ms");
        Console.WriteLine($"  destroy (and its frame):        {best.DestroyBytes,10:N0} bytes = {best.DestroyBytes / Customers,7:N0} per customer, {fastest.DestroyMs,7:F3} ms");
        Console.WriteLine($"  total:                          {best.TotalBytes,10:N0} bytes = {best.TotalBytes / Customers,7:N0} per customer, {fastest.TotalMs,7:F3} ms");
    }
}
