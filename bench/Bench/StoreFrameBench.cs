using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Bench;

/// <summary>
/// Frame cost of the real store, fully bought (every spot's flag saved, so the store is rebuilt with
/// the TV corner, the upgrades zone, both checkouts and their cashiers, the east wing, the repair desks
/// with their technicians and the top models), headless, with the player standing at a source with a
/// full stack, N shopping customers walking between spots in the main room, the wing and the street
/// (through both doors), and H helpers. The walkers are sent on with their own agents. With helpers,
/// the shelves' own customers come and go too (the store lets in as many as its checkouts take, on
/// top of the walkers), and the repair desks' lines are served: those characters are spawned and
/// destroyed while timing, so the bytes of the frames where the scene's structure changes (and of the
/// frame after, their first frame) are counted apart from the steady frames.
/// </summary>
public sealed class StoreFrameBench : IBench
{
    public string Name => "store";
    public string Description => "fully bought store frame cost: 60 / 240 walking customers, with and without 10 / 40 helpers";

    private static readonly Vector3[] Spots =
    [
        new(-6, 0, 16), new(4, 0, 8), new(-10, 0, 20), new(2, 0, 40), new(-8, 0, 38), new(9, 0, 14), new(0, 0, 22), new(6, 0, 39),
        new(18, 0, 8), new(24, 0, 20), new(21, 0, 38),
    ];

    /// <summary>One measured case.</summary>
    public readonly record struct Result(double MsPerFrame, double SteadyBytesPerFrame, int SteadyFrames, int AllocatingSteadyFrames,
        double ChangeBytesPerFrame, int ChangeFrames, int Customers, int Helpers, int Deliveries, int Repairs, int ErrorFrames, long ErrorBytes);

    public static Result Measure(int customers, int helpers, int frames)
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        var (scene, store) = StoreScene.Create(prefs, seed: 5);
        const float dt = 1f / 60f;
        // The player fills its stack at the tablet source and stays there.
        store.Player.Transform.Position = StoreLayout.TabletSource + new Vector3(0, 0, 2.4f);
        for (int i = 0; i < 120; i++) scene.Step(dt);

        // With helpers the shelves' own shoppers make up part of the crowd: as many as the checkouts take.
        int shoppers = helpers > 0 ? Tuning.ShoppersPerCheckout * store.Desks.Count : 0;
        int walkers = Math.Max(0, customers - shoppers);
        if (helpers > 0) store.Spawner.ShoppersPerCheckout = (walkers + shoppers + store.Desks.Count - 1) / store.Desks.Count;
        var crowd = new List<NPCAI>();
        for (int i = 0; i < walkers; i++)
        {
            var c = store.Spawner.SpawnAI()!;
            c.itemLocation = Spots[i % Spots.Length];
            crowd.Add(c);
        }
        for (int i = 0; i < helpers; i++) store.Spawner.SpawnAt(store.Templates.Helper);
        var legs = new int[walkers];
        int frame = 0;
        void Drive()
        {
            // With helpers, what they stock sells off the shelves twice a second, so they keep walking
            // (the sold items are destroyed: those frames count as changing the scene).
            if (helpers > 0 && ++frame % 30 == 0)
                foreach (var shelf in scene.FindAll<ItemSetter>())
                    while (shelf.id != ItemKinds.Phone && shelf.CurrentHaving > 2 && shelf.GetItem() is { } sold) scene.Destroy(sold);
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
        for (int i = 0; i < 3600; i++) { Drive(); scene.Step(dt); } // walk in, JIT, pools, path buffers and lists grown

        GC.Collect();
        GC.WaitForPendingFinalizers();
        int structureBefore = scene.StructureVersion;
        int detoursBefore = scene.Navigation.DetourCount;
        int repairsBefore = Repairs(scene);
        var counter = new DeliveryCounter();
        scene.Log.AddSink(counter.See);
        long steadyBytes = 0, changeBytes = 0;
        int steadyFrames = 0, changeFrames = 0, allocatingFrames = 0;
        bool changedBefore = false;
        int errorFrames = 0;
        long errorBytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            Drive();
            int version = scene.StructureVersion;
            int errors = counter.Errors;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            scene.Step(dt);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool changed = scene.StructureVersion != version;
            // A character made in a frame has its first-frame steps in the next one: both belong to spawning.
            if (changed || changedBefore) { changeBytes += bytes; changeFrames++; }
            // A frame that writes an error line is the game mending a fault (a repair customer that
            // could not reach its place for 30 s through the crowd): the line's text is made then.
            else if (counter.Errors != errors) { errorBytes += bytes; errorFrames++; }
            else
            {
                steadyBytes += bytes;
                steadyFrames++;
                if (bytes > 0) allocatingFrames++;
            }
            changedBefore = changed;
        }
        int walking = crowd.Count(c => c.agent.Velocity != Vector3.Zero);
        int legsWalked = legs.Sum();
        Console.WriteLine($"  ({customers} customers, {helpers} helpers: {walking} walkers walking at the end, {legsWalked} legs walked, {scene.StructureVersion - structureBefore} structure changes, " +
                          $"{scene.Navigation.DetourCount - detoursBefore} detours round standing customers, {counter.Lines} shelf checks by helpers, {counter.Arrivals} walks ended, {Repairs(scene) - repairsBefore} repairs, {counter.Errors} error lines)");
        if (store.Player.currentholding == 0) throw new InvalidOperationException("the player should be carrying");
        if (store.Desks.Count != 2 || store.ServiceDesks.Values.Any(d => !d.IsActiveAndEnabled || !d.Automatic)) throw new InvalidOperationException("the store should be fully bought");
        return new Result(sw.Elapsed.TotalMilliseconds / frames, steadyFrames > 0 ? (double)steadyBytes / steadyFrames : 0, steadyFrames, allocatingFrames,
            changeFrames > 0 ? (double)changeBytes / changeFrames : 0, changeFrames, scene.FindAll<NPCAI>().Count, store.Helpers.Count, counter.Lines, Repairs(scene) - repairsBefore,
            errorFrames, errorBytes);
    }

    private const string Deliveries = "Check if Empty";
    private const string Walks = Arrival.ReachedLine;

    private static int Repairs(Scene scene) => scene.FindAll<ServiceDesk>().Sum(d => d.currentcleared);

    /// <summary>Counts the shelf checks of helpers (one per arrival at a shelf) as the log writes them.</summary>
    private sealed class DeliveryCounter
    {
        public int Lines, Arrivals, Errors;
        public void See(LogLine line)
        {
            if (line.Level == LogLevel.Error) Errors++;
            if (line.Text == Deliveries) Lines++;
            else if (line.Text == Walks) Arrivals++;
        }
    }

    /// <summary>
    /// Bytes allocated per frame while the player pays into a spot (a new store's first spot, given a
    /// price that lasts): the bills fly from a pool, what is left is the per-step log lines, the price
    /// label's text and the saved values (here in memory).
    /// </summary>
    public static (double bytesPerFrame, int billsMade) MeasurePaying(int frames)
    {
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
        int frames = args.Length > 0 ? int.Parse(args[0]) : 1200;
        (int customers, int helpers, double goal)[] cases = [(60, 0, 0.3), (240, 0, 1.2), (60, 10, 0.4), (240, 40, 1.6)];
        var best = new Dictionary<(int, int), Result>();
        for (int round = 0; round < 3; round++)
            foreach (var (n, h, _) in cases)
            {
                var r = Measure(n, h, frames);
                if (!best.TryGetValue((n, h), out var b) || r.MsPerFrame < b.MsPerFrame) best[(n, h)] = r;
            }
        foreach (var (n, h, goal) in cases)
        {
            var r = best[(n, h)];
            Console.WriteLine($"{n,4} customers, {h,2} helpers ({r.Customers} shoppers in the scene at the end): {r.MsPerFrame,7:F4} ms/frame = {r.MsPerFrame / 16.7 * 100,5:F2}% of 16.7 ms (goal <= {goal} ms); " +
                              $"{r.SteadyBytesPerFrame,6:F1} bytes/steady frame ({r.AllocatingSteadyFrames} of {r.SteadyFrames} allocating), {r.ChangeBytesPerFrame,7:F0} bytes/frame spawning or destroying ({r.ChangeFrames} frames)" +
                              (r.ErrorFrames > 0 ? $"; {r.ErrorBytes} bytes in {r.ErrorFrames} frames writing an error line" : ""));
        }
        // The check: after the warm-up, no frame that neither spawns nor destroys allocates.
        var allocating = cases.Where(c => best[(c.customers, c.helpers)].AllocatingSteadyFrames > 0)
            .Select(c => $"{c.customers} customers with {c.helpers} helpers ({best[(c.customers, c.helpers)].AllocatingSteadyFrames} frames)").ToList();
        Console.WriteLine(allocating.Count == 0
            ? "goal: no allocation per steady frame: met in every case"
            : $"goal: no allocation per steady frame: NOT met: {string.Join("; ", allocating)}");
        var (paying, bills) = MeasurePaying(600);
        Console.WriteLine($"paying into a spot: {paying:F0} bytes allocated/frame, {bills} bills made for the whole payment (landed ones fly again)");
    }
}
