using System.Diagnostics;
using System.Globalization;
using GizmoDepot.Content;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Bench;

/// <summary>
/// The store's economy from a fresh save, played by the autopilot (it steers only the stick and
/// presses the panels' buttons, buying the cheapest thing on offer as soon as the money covers it):
/// the game time of every purchase, the wait since the one before (how long the store took to earn
/// it), the store's earning rate over the three minutes before it, and how many minutes of earning
/// at that rate the purchase cost. Headless, at a fixed 1/60 s a frame, so a run repeats exactly for
/// a seed. Arguments: [MINUTES] [SEED] (default 90 minutes at most, seed 1).
/// </summary>
public sealed class EconomyBench : IBench
{
    public string Name => "economy";
    public string Description => "time to each purchase from a fresh save, played by the autopilot through the stick and the panels";

    /// <summary>Notes every purchase as its saved value is written, and every credit of money.</summary>
    private sealed class Ledger : IPrefs
    {
        private readonly MemoryPrefs _inner = new();
        public Func<double> Clock = () => 0;
        public readonly List<(double time, string what)> Purchases = new();
        public readonly List<(double time, int amount)> Credits = new();
        /// <summary>When each tutorial step began (its index saved), and when the tutorial was done.</summary>
        public readonly List<(double time, int step)> Steps = new();
        public double? TutorialDone;

        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
        public int GetInt(string key) => _inner.GetInt(key);

        public void SetInt(string key, int value)
        {
            int before = _inner.GetInt(key, key.EndsWith("index", StringComparison.Ordinal) ? -1 : 0);
            _inner.SetInt(key, value);
            if (key == SaveKeys.TutorialStep && value != before) Steps.Add((Clock(), value));
            else if (key == SaveKeys.TutorialComplete && value == 1) TutorialDone ??= Clock();
            else if (key == SaveKeys.MainCurrency)
            {
                if (value > before) Credits.Add((Clock(), value - before));
            }
            else if (StoreLayout.Spots.Any(s => s.Id == key) && value == 1 && before != 1) Purchases.Add((Clock(), key));
            else if (Tracks.ContainsKey(key) && value > before) Purchases.Add((Clock(), $"{key} {value}"));
        }
    }

    /// <summary>The tracks bought on the panels: saved key, name in the table, steps.</summary>
    private static readonly Dictionary<string, (string name, Func<GameManager, upgradeData[]?> steps)> Tracks = new()
    {
        [SaveKeys.PlayerSpeedIndex] = ("walk speed", gm => gm.PlayerSpeedData),
        [SaveKeys.PlayerCapacityIndex] = ("carry stack", gm => gm.PlayerCapacityData),
        [SaveKeys.NewEmployeeIndex] = ("hire", gm => gm.NewEmployeeData),
        [SaveKeys.EmployeeSpeedIndex] = ("staff speed", gm => gm.EmployeeSpeedData),
        [SaveKeys.EmployeeCarryCapacityIndex] = ("staff stack", gm => gm.EmployeeCarryCapacityData),
    };

    public void Run(string[] args)
    {
        float minutes = args.Length > 0 ? float.Parse(args[0], CultureInfo.InvariantCulture) : 90f;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var ledger = new Ledger();
        GameSingletons.Reset();
        var (scene, store) = StoreScene.Create(ledger, seed, autopilot: true, guided: true);
        ledger.Clock = () => scene.Time.Time;
        var host = new HeadlessHost(scene);
        int errors = 0;
        scene.Log.AddSink(l => { if (l.Level == LogLevel.Error) errors++; });
        var wall = Stopwatch.StartNew();
        int all = StoreLayout.Spots.Length + Tracks.Values.Sum(t => t.steps(store.Manager)!.Length);
        host.RunUntil(() => ledger.Purchases.Count >= all, minutes * 60f);
        wall.Stop();

        Console.WriteLine($"seed {seed}, {scene.Time.Time / 60:F1} min of game time in {wall.Elapsed.TotalSeconds:F1} s, {errors} error lines, {ledger.Purchases.Count} of {all} purchases");
        Console.WriteLine("| # | purchase | price | at | wait | earned/min before | minutes of earning |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        double previous = 0;
        int n = 0;
        foreach (var (time, what) in ledger.Purchases)
        {
            int price = Price(store, what);
            // The store's rate over the three minutes before (or since the start).
            double from = Math.Max(0, time - 180);
            double earned = ledger.Credits.Where(c => c.time > from && c.time <= time).Sum(c => c.amount);
            double rate = earned / Math.Max(1e-9, (time - from) / 60);
            Console.WriteLine($"| {++n} | {Describe(what)} | {price:n0} | {Clock(time)} | {Clock(time - previous)} | {rate:F0} | {price / Math.Max(1, rate):F1} |");
            previous = time;
        }
        Console.WriteLine($"money at the end {store.Manager.cash:n0}; earned in all {ledger.Credits.Sum(c => c.amount):n0}");

        // The milestones of a first game: the first shelf filled is the end of the guide's shelf step
        // (the step after it saved), the first employee the first hire.
        Console.WriteLine();
        Console.WriteLine("| milestone | at |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| first shelf filled | {At(ledger.Steps.FirstOrDefault(s => s.step == 2).time)} |");
        Console.WriteLine($"| first purchase | {At(ledger.Purchases.FirstOrDefault().time)} |");
        Console.WriteLine($"| tutorial done | {At(ledger.TutorialDone ?? 0)} |");
        Console.WriteLine($"| first employee | {At(ledger.Purchases.FirstOrDefault(p => p.what.StartsWith(SaveKeys.NewEmployeeIndex, StringComparison.Ordinal)).time)} |");
        Console.WriteLine($"| fully grown | {(ledger.Purchases.Count >= all ? Clock(ledger.Purchases[^1].time) : "not in this run")} |");
        Console.WriteLine();
        Console.WriteLine("tutorial steps begun at: " + string.Join(", ", ledger.Steps.Select(s => $"{s.step} {Clock(s.time)}")));
    }

    private static string At(double seconds) => seconds > 0 ? Clock(seconds) : "not in this run";

    private static string Clock(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";

    private static int Price(StoreScene.Handles store, string what)
    {
        if (Tuning.SpotPrices.TryGetValue(what, out int p)) return p;
        var parts = what.Split(' ');
        return Tracks[parts[0]].steps(store.Manager)![int.Parse(parts[1], CultureInfo.InvariantCulture)].price;
    }

    private static string Describe(string what)
    {
        var spot = StoreLayout.Spots.FirstOrDefault(s => s.Id == what);
        if (spot != null) return spot.Kind == StoreLayout.SpotKind.Model ? $"model {spot.Name}" : spot.Name;
        var parts = what.Split(' ');
        return $"{Tracks[parts[0]].name} {int.Parse(parts[1], CultureInfo.InvariantCulture) + 1}";
    }
}
