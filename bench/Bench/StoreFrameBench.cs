using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Content;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Bench;

/// <summary>
/// Frame cost of the real store, fully bought (every spot's flag saved, so the store is rebuilt with
/// the TV corner, the upgrades zone, both checkouts, the east wing and the top models), headless, with
/// the player standing at a source with a full stack and N shopping customers walking between spots
/// in the main room, the wing and the street (through both doors). Customers are sent on with their
/// own agents; nobody is spawned or destroyed while measuring.
/// </summary>
public sealed class StoreFrameBench : IBench
{
    public string Name => "store";
    public string Description => "fully bought store frame cost with 60 / 240 walking customers and the player carrying";

    private static readonly Vector3[] Spots =
    [
        new(-6, 0, 16), new(4, 0, 8), new(-10, 0, 20), new(2, 0, 40), new(-8, 0, 38), new(9, 0, 14), new(0, 0, 22), new(6, 0, 39),
        new(18, 0, 8), new(24, 0, 20), new(21, 0, 38),
    ];

    public static (double msPerFrame, double bytesPerFrame, int customers) Measure(int customers, int frames)
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        GameSingletons.Reset();
        var (scene, store) = StoreScene.Create(prefs, seed: 5);
        const float dt = 1f / 60f;
        // The player fills its stack at the tablet source and stays there.
        store.Player.Transform.Position = StoreLayout.TabletSource + new Vector3(0, 0, 2.4f);
        for (int i = 0; i < 120; i++) scene.Step(dt);

        var crowd = new List<NPCAI>();
        for (int i = 0; i < customers; i++)
        {
            var c = store.Spawner.SpawnAI()!;
            c.itemLocation = Spots[i % Spots.Length];
            crowd.Add(c);
        }
        var legs = new int[customers];
        void Drive()
        {
            for (int i = 0; i < crowd.Count; i++)
            {
                var c = crowd[i];
                if (!c.startMovementCalled) { c.StartMoving(); continue; }
                if (c.agent.IsStopped) c.agent.IsStopped = false;
                if (!c.isAgentStandingwhereItShould()) continue;
                legs[i]++;
                c.agent.Destination = Spots[(i + legs[i] * 3) % Spots.Length];
            }
        }
        for (int i = 0; i < 1800; i++) { Drive(); scene.Step(dt); } // walk in, JIT, pools, path buffers grown

        GC.Collect();
        GC.WaitForPendingFinalizers();
        int structureBefore = scene.StructureVersion;
        int detoursBefore = scene.Navigation.DetourCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            Drive();
            sw.Start();
            scene.Step(dt);
            sw.Stop();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int walking = crowd.Count(c => c.agent.Velocity != Vector3.Zero);
        int legsWalked = legs.Sum();
        Console.WriteLine($"  ({customers} customers: {walking} walking at the end, {legsWalked} legs walked, {scene.StructureVersion - structureBefore} structure changes, " +
                          $"{scene.Navigation.DetourCount - detoursBefore} detours round standing customers)");
        if (store.Player.currentholding == 0) throw new InvalidOperationException("the player should be carrying");
        if (store.Desks.Count != 2 || store.PhoneSource == null || !store.PhoneSource.IsActiveAndEnabled) throw new InvalidOperationException("the store should be fully bought");
        return (sw.Elapsed.TotalMilliseconds / frames, (double)allocated / frames, scene.FindAll<NPCAI>().Count);
    }

    /// <summary>
    /// Bytes allocated per frame while the player pays into a spot (a new store's first spot, given a
    /// price that lasts): the bills fly from a pool, what is left is the per-step log lines, the price
    /// label's text and the saved values (here in memory).
    /// </summary>
    public static (double bytesPerFrame, int billsMade) MeasurePaying(int frames)
    {
        GameSingletons.Reset();
        var (scene, store) = StoreScene.Create(new MemoryPrefs(), seed: 5);
        const float dt = 1f / 60f;
        var spot = store.Spots[StoreLayout.FirstSpot];
        for (int i = 0; i < 90; i++) scene.Step(dt); // past the second a new spot ignores the player
        store.Manager.cash = 10_000_000;
        spot.price = 5_000_000;
        store.Player.Transform.Position = spot.Transform.Position;
        for (int i = 0; i < 300; i++) scene.Step(dt);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) scene.Step(dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (spot.price >= 5_000_000) throw new InvalidOperationException("the player should be paying");
        int made = spot.SceneObject.Transform.Children.Count(c => c.Name == store.Templates.Bill.Name);
        return ((double)allocated / frames, made);
    }

    public void Run(string[] args)
    {
        var best = new Dictionary<int, (double ms, double bytes, int n)>();
        for (int round = 0; round < 3; round++)
            foreach (var n in new[] { 60, 240 })
            {
                var r = Measure(n, args.Length > 0 ? int.Parse(args[0]) : 1200);
                if (!best.TryGetValue(n, out var b) || r.msPerFrame < b.ms) best[n] = r;
            }
        foreach (var (n, (ms, bytes, alive)) in best.OrderBy(kv => kv.Key))
            Console.WriteLine($"{n,4} customers ({alive} in the scene): {ms,7:F4} ms/frame = {ms / 16.7 * 100,5:F2}% of 16.7 ms, {bytes,7:F0} bytes allocated/frame");
        Console.WriteLine($"goals: 60 customers <= 0.3 ms, 240 customers <= 1.2 ms, no allocation per steady frame; growth x{best[240].ms / best[60].ms:F2} for x4 customers");
        var (paying, bills) = MeasurePaying(600);
        Console.WriteLine($"paying into a spot: {paying:F0} bytes allocated/frame, {bills} bills made for the whole payment (landed ones fly again)");
    }
}
