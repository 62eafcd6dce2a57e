using System.Diagnostics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Bench;

/// <summary>
/// Latency of the saved progress: SetInt (one committed write each) and GetInt, on a store in a
/// temporary folder. The store as the game opens it (synchronous=NORMAL) is measured side by side with
/// one that fsyncs every write (FULL), the choice it was weighed against. The tail of the writes is
/// SQLite's automatic WAL checkpoint (one per <see cref="SqlitePrefs.WalPages"/> pages, two fsyncs),
/// which keeps the log small enough for a nearly full disk. The game itself commits once per frame
/// that changed something (<see cref="SavedProgress.CommitFrame"/>): that is measured too, with the
/// frame that changed nothing, which must cost nothing and allocate nothing.
/// Usage: <c>prefs [WRITES]</c> (default 20000).
/// </summary>
public sealed class PrefsBench : IBench
{
    private const double GoalP99Micros = 200;

    public string Name => "prefs";
    public string Description => "saved-progress write and read latency (goal: write p99 <= 200 us)";

    public void Run(string[] args)
    {
        var writes = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 20_000;
        // The game's hot key is the money, written on every pickup; the rest are unlocks and indices.
        var keys = new[] { "MainCurrency" }
            .Concat(Enumerable.Range(0, 31).Select(i => $"Unlock_Shelf{i}"))
            .ToArray();

        var folder = Path.Combine(Path.GetTempPath(), "gizmo-depot-bench", Guid.NewGuid().ToString("N"));
        try
        {
            using (var prefs = SqlitePrefs.Open(Path.Combine(folder, "normal")))
            {
                Console.WriteLine($"store: {prefs.FilePath}");
                Measure(prefs, keys, 2_000); // warm-up: JIT, page cache, WAL file grown
                var write = Measure(prefs, keys, writes);
                Print($"write (NORMAL, {writes} writes)", write);

                var read = Time(writes, i => prefs.GetInt(keys[i % keys.Length], -1));
                Print($"read, present key ({writes})", read);
                var absent = Time(writes, i => prefs.GetInt("NeverWritten", -1));
                Print($"read, absent key ({writes})", absent);

                var p99 = Percentile(write.Micros, 0.99);
                Console.WriteLine(
                    $"goal: write p99 <= {GoalP99Micros} us: {(p99 <= GoalP99Micros ? "met" : "NOT met")} ({p99:F1} us, {p99 / GoalP99Micros:P0} of the goal)");
            }

            // What the game does: a frame's changes (the money, the books, a spot's remaining price) in one commit.
            var frames = Math.Min(writes, 5_000);
            using (var progress = SavedProgress.Open(Path.Combine(folder, "frames"), new Log()))
            {
                int money = 0;
                void Frame(int i)
                {
                    progress.SetInt("MainCurrency", money += 5);
                    progress.SetInt("stats.spent", i);
                    progress.SetInt("stats.spent.spots", i);
                    progress.SetInt("unlock.tv-area.remaining", i);
                    progress.CommitFrame();
                }
                Time(500, Frame);
                Print($"frame commit (4 keys, {frames} frames)", Time(frames, Frame));
                var idle = Time(frames, _ => progress.CommitFrame());
                Print($"frame with no change ({frames})", idle);
                Console.WriteLine($"goal: a frame with no change allocates nothing: {(idle.BytesPerCall == 0 ? "met" : "NOT met")} ({idle.BytesPerCall:F1} B/frame)");
            }

            var fullWrites = Math.Min(writes, 2_000);
            using (var full = SqlitePrefs.Open(Path.Combine(folder, "full"), null, () => DateTime.Now, fsyncEveryWrite: true))
            {
                Measure(full, keys, 200);
                var write = Measure(full, keys, fullWrites);
                Print($"write (FULL, reference, {fullWrites} writes)", write);
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static Sample Measure(SqlitePrefs prefs, string[] keys, int count) =>
        Time(count, i => prefs.SetInt(keys[i % keys.Length], i));

    private readonly record struct Sample(double[] Micros, double BytesPerCall);

    private static Sample Time(int count, Action<int> call)
    {
        var micros = new double[count];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            call(i);
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)count;
        Array.Sort(micros);
        return new Sample(micros, bytes);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static void Print(string what, Sample s) =>
        Console.WriteLine(
            $"{what,-36} median {Percentile(s.Micros, 0.5),8:F1} us   p99 {Percentile(s.Micros, 0.99),8:F1} us   " +
            $"p99.9 {Percentile(s.Micros, 0.999),8:F1} us   max {s.Micros[^1],9:F1} us   {s.BytesPerCall,6:F0} B/call");
}
