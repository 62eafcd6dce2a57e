using System.Diagnostics;
using System.Globalization;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Tutorial;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Bench;

/// <summary>
/// The store's economy from a fresh save, played by the autopilot (it steers only the stick and
/// presses the panels' buttons, buying the cheapest thing on offer as soon as the money covers it)
/// at a pace of its own: the game time of every purchase, the wait since the one before, its money
/// gate (see <see cref="Gate"/>), the store's earning rate over the three minutes before it, and how
/// many minutes of earning at that rate the purchase cost; then the milestones, the longest gate,
/// how much of the first hour the player stood at a till, and where the autopilot's time went.
/// Headless, at a fixed 1/60 s a frame, so a run repeats exactly for a seed. Arguments: [MINUTES]
/// [SEED] [--pace fast|newcomer] [--store standard|mall] (default 90 minutes at most, seed 1, the fast
/// pace, the game's store). The second store (<c>--store mall</c>) is played alone as it opens once
/// the first is grown: the player's own tracks (shared by both stores) bought in full, no money.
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
        /// <summary>The store played, and the saved keys of its tracks.</summary>
        public StoreDefinition Plan = StoreDefinition.Standard;
        public IReadOnlyDictionary<string, (string name, Func<GameManager, upgradeData[]?> steps)> Tracks = TracksOf(StoreDefinition.Standard);
        public readonly List<(double time, string what)> Purchases = new();
        public readonly List<(double time, int amount)> Credits = new();
        /// <summary>The money after every change of it.</summary>
        public readonly List<(double time, int cash)> Cash = [(0, 0)];
        /// <summary>When each tutorial step began (its index saved), and when the tutorial was done.</summary>
        public readonly List<(double time, int step)> Steps = new();
        /// <summary>For each purchase (by its place in <see cref="Purchases"/>), the guide's step saved last before it (-1 before the first).</summary>
        public readonly List<int> StepAtPurchase = new();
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
                Cash.Add((Clock(), value));
            }
            else if (Plan.Spots.Any(s => s.Id == key) && value == 1 && before != 1) Bought(key);
            else if (Tracks.ContainsKey(key) && value > before) Bought($"{key} {value}");
        }

        private void Bought(string what)
        {
            Purchases.Add((Clock(), what));
            StepAtPurchase.Add(Steps.Count > 0 ? Steps[^1].step : -1);
        }

        /// <summary>The money at <paramref name="time"/> (after every change made by then).</summary>
        public int CashAt(double time)
        {
            int cash = 0;
            foreach (var (t, c) in Cash)
            {
                if (t > time) break;
                cash = c;
            }
            return cash;
        }
    }

    /// <summary>The tracks' names in the table, and their steps.</summary>
    private static readonly Dictionary<UpgradeDataEnum, (string name, Func<GameManager, upgradeData[]?> steps)> TrackNames = new()
    {
        [UpgradeDataEnum.playerspeed] = ("walk speed", gm => gm.PlayerSpeedData),
        [UpgradeDataEnum.playercapacity] = ("carry stack", gm => gm.PlayerCapacityData),
        [UpgradeDataEnum.NewEmployee] = ("hire", gm => gm.NewEmployeeData),
        [UpgradeDataEnum.EmployeeSpeed] = ("staff speed", gm => gm.EmployeeSpeedData),
        [UpgradeDataEnum.EmployeeCapacity] = ("staff stack", gm => gm.EmployeeCarryCapacityData),
    };

    /// <summary>The tracks bought on a store's panels: saved key, name in the table, steps.</summary>
    private static Dictionary<string, (string name, Func<GameManager, upgradeData[]?> steps)> TracksOf(StoreDefinition plan) =>
        plan.Tracks().ToDictionary(t => t.SaveKey, t => TrackNames[t.Id]);

    /// <summary>The player's own tracks: shared by every store, bought in full in a grown first store.</summary>
    private static bool PlayersOwn(UpgradeTrack track) => track.Id is UpgradeDataEnum.playercapacity or UpgradeDataEnum.playerspeed;

    /// <summary>The saved key of the track a guide's goal asks to buy a step of.</summary>
    private static readonly Dictionary<CommandType, string> GoalTracks = new()
    {
        [CommandType.playercapacity] = SaveKeys.PlayerCapacityIndex,
        [CommandType.playerspeed] = SaveKeys.PlayerSpeedIndex,
        [CommandType.employeecapacity] = SaveKeys.EmployeeCarryCapacityIndex,
        [CommandType.employeeSpeed] = SaveKeys.EmployeeSpeedIndex,
        [CommandType.employeenumber] = SaveKeys.NewEmployeeIndex,
    };

    /// <summary>
    /// A purchase's money gate: how long the player waited for it with too little money. It is the
    /// time from when the purchase became the next thing to buy to when it was bought, if the money
    /// did not cover it then (else none). The next thing to buy is what the guide's step asks for, from
    /// when the step began; after the guide (and between its buying steps) the next purchase, from the
    /// purchase before it.
    /// </summary>
    private static double Gate(Ledger ledger, StoreScene.Handles store, int i, Func<int, string?> asks)
    {
        var (time, what) = ledger.Purchases[i];
        double wanted = i > 0 ? ledger.Purchases[i - 1].time : 0;
        int step = ledger.StepAtPurchase[i];
        if (step >= 0 && asks(step) is { } asked && Matches(what, asked))
        {
            // From the first of the steps in a row that ask for it (saving up for it, then buying it).
            while (step > 0 && asks(step - 1) == asked) step--;
            wanted = Math.Max(wanted, ledger.Steps.LastOrDefault(s => s.step == step).time);
        }
        return ledger.CashAt(wanted) >= Price(store, ledger, what) ? 0 : time - wanted;
    }

    private static bool Matches(string what, string asked) => what == asked || what.StartsWith(asked + " ", StringComparison.Ordinal);

    /// <summary>What step <paramref name="step"/> of the guide asks to buy: a spot's id, a track's saved key, or nothing.</summary>
    private static string? Asks(StoreScene.Handles store, int step)
    {
        var steps = store.Tutorial?.tutorialdata;
        if (steps == null || step < 0 || step >= steps.Count || steps[step].Position is not { } target) return null;
        // A step that asks to save up saves for what the next step buys.
        if (target.GetComponent<TutorialCommands>() is { } goal)
            return goal.type == CommandType.money ? Asks(store, step + 1) : GoalTracks.GetValueOrDefault(goal.type);
        if (target.GetComponent<MultpleCallBackTracker>() is { } tracker)
            foreach (var obj in tracker.Objects)
                if (obj?.GetComponent<Unlockable>() is { } spot) return spot.id;
        return null;
    }

    public void Run(string[] args)
    {
        var positional = new List<string>();
        var pace = AutopilotPace.Fast;
        var plan = StoreDefinition.Standard;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--store")
                plan = (i + 1 < args.Length ? args[++i] : null) switch
                {
                    "standard" => StoreDefinition.Standard,
                    "mall" => StoreDefinition.Mall,
                    _ => throw new ArgumentException("--store needs standard or mall"),
                };
            else if (args[i] != "--pace") positional.Add(args[i]);
            else if (AutopilotPace.Named(i + 1 < args.Length ? args[++i] : null) is { } named) pace = named;
            else throw new ArgumentException($"--pace needs {string.Join(" or ", AutopilotPace.All.Select(p => p.Name))}");
        }
        float minutes = positional.Count > 0 ? float.Parse(positional[0], CultureInfo.InvariantCulture) : 90f;
        int seed = positional.Count > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 1;
        var ledger = new Ledger { Plan = plan, Tracks = TracksOf(plan) };
        // A second store opens beside a grown first one: the player's own tracks are bought, and only the store's own are on sale.
        var onSale = plan.Tracks().Where(t => plan == StoreDefinition.Standard || !PlayersOwn(t)).Select(t => t.SaveKey).ToHashSet();
        if (plan != StoreDefinition.Standard)
            foreach (var track in plan.Tracks().Where(PlayersOwn)) ledger.SetInt(track.SaveKey, track.Steps!.Length - 1);
        ledger.Purchases.Clear();
        var (scene, store) = StoreScene.Create(ledger, seed, autopilot: true, guided: true, pace, plan);
        ledger.Clock = () => scene.Time.Time;
        var host = new HeadlessHost(scene);
        int errors = 0;
        scene.Log.AddSink(l => { if (l.Level == LogLevel.Error) errors++; });
        // How long the player stands at a till that has no cashier, in the first hour and in all.
        double atTill = 0, atTillFirstHour = 0;
        // Money paid into spots the autopilot did not mean to buy (walking across them).
        int strayPaid = 0;
        var priceSeen = new Dictionary<Unlockable, int>();
        // What each step of the guide asks to buy, read before the steps' targets go with their spots.
        var asks = Enumerable.Range(0, StoreTutorial.StepCount).Select(i => Asks(store, i)).ToArray();
        host.BeforeFrame = s =>
        {
            foreach (var spot in store.Spots.Values)
            {
                if (!spot.Exists) continue;
                if (priceSeen.TryGetValue(spot, out int was) && spot.price < was && store.Autopilot?.Buying(spot) == false)
                    strayPaid += was - spot.price;
                priceSeen[spot] = spot.price;
            }
            if (!store.Desks.Any(d => d.isPlayerIn && !d._automatic)) return;
            atTill += s.Time.DeltaTime;
            if (s.Time.Time < 3600) atTillFirstHour += s.Time.DeltaTime;
        };
        var wall = Stopwatch.StartNew();
        int all = plan.Spots.Count + ledger.Tracks.Where(t => onSale.Contains(t.Key)).Sum(t => t.Value.steps(store.Manager)!.Length);
        host.RunUntil(() => ledger.Purchases.Count >= all, minutes * 60f);
        wall.Stop();

        double played = scene.Time.Time;
        if (plan != StoreDefinition.Standard) Console.WriteLine("the second store, alone, the player's own tracks bought in full");
        Console.WriteLine($"seed {seed}, {pace.Name} pace, {played / 60:F1} min of game time in {wall.Elapsed.TotalSeconds:F1} s, {errors} error lines, {ledger.Purchases.Count} of {all} purchases");
        Console.WriteLine("| # | purchase | price | at | wait | money gate | earned/min before | minutes of earning |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        double previous = 0, longestGate = 0;
        string longestOf = "none";
        for (int n = 0; n < ledger.Purchases.Count; n++)
        {
            var (time, what) = ledger.Purchases[n];
            int price = Price(store, ledger, what);
            // The store's rate over the three minutes before (or since the start).
            double from = Math.Max(0, time - 180);
            double earned = ledger.Credits.Where(c => c.time > from && c.time <= time).Sum(c => c.amount);
            double rate = earned / Math.Max(1e-9, (time - from) / 60);
            double gate = Gate(ledger, store, n, step => step < asks.Length ? asks[step] : null);
            if (gate > longestGate) (longestGate, longestOf) = (gate, Describe(plan, ledger, what));
            Console.WriteLine($"| {n + 1} | {Describe(plan, ledger, what)} | {price:n0} | {Clock(time)} | {Clock(time - previous)} | {(gate > 0 ? Clock(gate) : "")} | {rate:F0} | {price / Math.Max(1, rate):F1} |");
            previous = time;
        }
        Console.WriteLine($"money at the end {store.Manager.cash:n0}; earned in all {ledger.Credits.Sum(c => c.amount):n0}; paid into spots walked across {strayPaid:n0}");

        // The milestones of a first game: the first shelf filled is the end of the guide's shelf step
        // (the step after it saved), the first employee the first hire.
        Console.WriteLine();
        Console.WriteLine("| milestone | at |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| first shelf filled | {At(ledger.Steps.FirstOrDefault(s => s.step == 2).time)} |");
        Console.WriteLine($"| first purchase | {At(ledger.Purchases.FirstOrDefault().time)} |");
        Console.WriteLine($"| tutorial done | {At(ledger.TutorialDone ?? 0)} |");
        Console.WriteLine($"| first employee | {At(ledger.Purchases.FirstOrDefault(p => p.what.StartsWith(plan.Tracks().First(t => t.Hires).SaveKey + " ", StringComparison.Ordinal)).time)} |");
        Console.WriteLine($"| fully grown | {(ledger.Purchases.Count >= all ? Clock(ledger.Purchases[^1].time) : "not in this run")} |");
        Console.WriteLine($"| longest money gate | {Clock(longestGate)} ({longestOf}) |");
        Console.WriteLine($"| at a till without a cashier, first hour | {Clock(atTillFirstHour)} of {Clock(Math.Min(played, 3600))} |");
        Console.WriteLine();
        Console.WriteLine("tutorial steps begun at: " + string.Join(", ", ledger.Steps.Select(s => $"{s.step} {Clock(s.time)}")));
        if (store.Autopilot is { } pilot)
        {
            double Share(double seconds) => 100 * seconds / Math.Max(1e-9, played);
            Console.WriteLine($"the autopilot's time: looking {Share(pilot.Looking):F0} %, walking {Share(pilot.Walking):F0} %, serving at a till {Share(pilot.Serving):F0} %, at the other work {Share(pilot.Working):F0} %; " +
                $"{pilot.Decisions} decisions; at a till without a cashier {Clock(atTill)} in all");
        }
    }

    private static string At(double seconds) => seconds > 0 ? Clock(seconds) : "not in this run";

    private static string Clock(double seconds) => $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}";

    private static int Price(StoreScene.Handles store, Ledger ledger, string what)
    {
        if (store.Definition.FindSpot(what) is { } spot) return spot.Price;
        var parts = what.Split(' ');
        return ledger.Tracks[parts[0]].steps(store.Manager)![int.Parse(parts[1], CultureInfo.InvariantCulture)].price;
    }

    private static string Describe(StoreDefinition plan, Ledger ledger, string what)
    {
        var spot = plan.Spots.FirstOrDefault(s => s.Id == what);
        if (spot != null) return spot.Kind == StoreLayout.SpotKind.Model ? $"model {spot.Name}" : spot.Name;
        var parts = what.Split(' ');
        return $"{ledger.Tracks[parts[0]].name} {int.Parse(parts[1], CultureInfo.InvariantCulture) + 1}";
    }
}
