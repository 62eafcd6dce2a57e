using System.Globalization;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The store's books, read from a save: the money against what the store earned and spent in its
/// life ("stats." keys, kept by the game manager), and what it spent against the prices of what it
/// owns (bought spots and the paid part of a half-paid one, upgrade steps, hires). A save in which
/// these do not agree is not a state the game was ever in. Used at launch (an older save gets its
/// ledger made once; one that does not balance is said in the log) and by <c>--check-save</c>. The
/// spots, the upgrade steps and the hires are priced by a store's plan (<see cref="StoreDefinition.Standard"/>
/// unless one is given) and by the game's other stores (<see cref="StoreDefinition.Stores"/>): they
/// share the money, so a save has one ledger for all of them.
/// </summary>
public static class StoreLedger
{
    /// <summary>The money a new store opens with (the three starting piles are earned like any cash).</summary>
    public const int StartingMoney = 0;

    /// <summary>What the save owns, priced as the store sells it now.</summary>
    public readonly record struct Owned(int Spots, int Upgrades, int Staff)
    {
        public long Total => (long)Spots + Upgrades + Staff;
    }

    /// <summary>
    /// The stores whose books are the save's one ledger: the plan given (the game's first store unless
    /// given) and the game's other stores. A spot or a track that two of them save under the same key
    /// is one thing the save owns, priced as the first of them prices it.
    /// </summary>
    private static IReadOnlyList<StoreDefinition> Books(StoreDefinition? store)
    {
        var first = store ?? StoreDefinition.Standard;
        return [first, .. StoreDefinition.Stores.Where(s => s != first)];
    }

    private static IEnumerable<StoreLayout.Spot> SpotsOf(IReadOnlyList<StoreDefinition> books) => books.SelectMany(p => p.Spots).DistinctBy(s => s.Id);

    private static IEnumerable<UpgradeTrack> TracksOf(IReadOnlyList<StoreDefinition> books) => books.SelectMany(p => p.Tracks()).DistinctBy(t => t.SaveKey);

    /// <summary>What the things a save owns cost, by what <paramref name="get"/> (key, default) reads.</summary>
    public static Owned OwnedBy(Func<string, int, int> get, StoreDefinition? store = null)
    {
        var books = Books(store);
        long spots = 0;
        foreach (var spot in SpotsOf(books))
        {
            int price = spot.Price;
            if (get(spot.Id, 0) == 1) spots += price;
            else if (get(SaveKeys.RemainingPrice(spot.Id), 0) is var left && left > 0 && left < price) spots += price - left;
        }
        long upgrades = 0, staff = 0;
        foreach (var track in TracksOf(books))
        {
            long paid = Paid(get, track);
            if (track.Spending == Spending.Staff) staff += paid;
            else upgrades += paid;
        }
        return new Owned(Cap(spots), Cap(upgrades), Cap(staff));
    }

    private static long Paid(Func<string, int, int> get, UpgradeTrack track)
    {
        var steps = track.Steps ?? [];
        int index = Math.Clamp(get(track.SaveKey, -1), -1, steps.Length - 1);
        long sum = 0;
        for (int i = 0; i <= index; i++) sum += steps[i].price;
        return sum;
    }

    private static int Cap(long value) => (int)Math.Min(value, int.MaxValue);

    /// <summary>Whether the save has a ledger at all (a save from before the ledger has none).</summary>
    public static bool HasLedger(Func<string, int, int> get) =>
        get(SaveKeys.Spent, int.MinValue) != int.MinValue || get(SaveKeys.Earned, int.MinValue) != int.MinValue;

    /// <summary>
    /// Where the save's books do not agree, one sentence each; empty when they do. A ledger at the top
    /// of what the game counts (2,147,483,647) cannot be held against the money: <paramref name="notes"/>
    /// says so, and it is not a problem.
    /// </summary>
    public static List<string> Problems(Func<string, int, int> get, List<string>? notes = null, StoreDefinition? store = null)
    {
        var problems = new List<string>();
        int money = get(SaveKeys.MainCurrency, 0), earned = get(SaveKeys.Earned, 0), spent = get(SaveKeys.Spent, 0);
        int spots = get(SaveKeys.SpentSpots, 0), upgrades = get(SaveKeys.SpentUpgrades, 0), staff = get(SaveKeys.SpentStaff, 0);
        var owned = OwnedBy(get, store);

        long split = (long)spots + upgrades + staff;
        if (split != spent) problems.Add($"spent {N(spent)} is not the sum of its parts ({N(spots)} on spots + {N(upgrades)} on upgrades + {N(staff)} on staff = {N(split)}; off by {Signed(spent - split)})");
        Against(problems, "spots", spots, owned.Spots);
        Against(problems, "upgrades", upgrades, owned.Upgrades);
        Against(problems, "staff", staff, owned.Staff);

        if (earned == int.MaxValue || spent == int.MaxValue)
        {
            notes?.Add($"the ledger has reached the top of what the game counts ({N(int.MaxValue)}): the money is not checked against it");
            return problems;
        }
        long expected = (long)StartingMoney + earned - spent;
        if (money != expected)
            problems.Add($"the ledger does not balance: money {N(money)}, but earned {N(earned)} − spent {N(spent)} = {N(expected)} (off by {Signed(money - expected)})");
        return problems;
    }

    private static void Against(List<string> problems, string what, int spent, int owned)
    {
        if (spent != owned)
            problems.Add($"spent on {what} {N(spent)}, but what the store owns of them costs {N(owned)} (off by {Signed((long)spent - owned)})");
    }

    /// <summary>
    /// The saved values that lie outside what the game plays with (each one loads clamped, and says so
    /// in the game's log), one sentence each.
    /// </summary>
    public static List<string> OutOfRange(IReadOnlyDictionary<string, int> values, StoreDefinition? store = null)
    {
        var books = Books(store);
        var problems = new List<string>();
        int Get(string key, int fallback) => values.TryGetValue(key, out var v) ? v : fallback;
        foreach (var key in new[] { SaveKeys.MainCurrency, SaveKeys.SecondaryCurrency, SaveKeys.Earned, SaveKeys.Spent, SaveKeys.SpentSpots, SaveKeys.SpentUpgrades, SaveKeys.SpentStaff })
            if (values.TryGetValue(key, out var v) && v < 0) problems.Add($"{key} {N(v)} is below 0");
        foreach (var track in TracksOf(books))
        {
            var key = track.SaveKey;
            int steps = track.Steps?.Length ?? 0;
            if (values.TryGetValue(key, out var v) && (v < -1 || v >= steps))
                problems.Add($"{key} {N(v)} lies outside its track (-1 to {steps - 1})");
        }
        // Each store counts its own hires.
        foreach (var plan in books.DistinctBy(p => p.Key(SaveKeys.HelperAICount)))
        {
            int hires = 0;
            foreach (var track in plan.Tracks())
                if (track.Hires) hires += Math.Clamp(Get(track.SaveKey, -1), -1, (track.Steps?.Length ?? 0) - 1) + 1;
            var helpersKey = plan.Key(SaveKeys.HelperAICount);
            if (Get(helpersKey, 0) is var helpers && helpers != hires && (values.ContainsKey(helpersKey) || hires > 0))
                problems.Add($"{helpersKey} {N(helpers)} does not match the {hires} hires paid for");
        }
        foreach (var spot in SpotsOf(books))
        {
            if (values.TryGetValue(spot.Id, out var flag) && flag is not (0 or 1))
                problems.Add($"{spot.Id} {N(flag)} is neither 0 nor 1 (bought)");
            int price = spot.Price;
            var remaining = SaveKeys.RemainingPrice(spot.Id);
            if (values.TryGetValue(remaining, out var left) && Get(spot.Id, 0) != 1 && (left <= 0 || left >= price))
                problems.Add($"{remaining} {N(left)} lies outside the spot's price (1 to {price - 1})");
        }
        return problems;
    }

    /// <summary>
    /// At launch, before anything reads the money: a save without a ledger (from before the game kept
    /// one) gets one made from what it owns, once, with a log line; a save whose ledger does not
    /// balance plays on with its money as saved (the money is the player's) and says so once in the log.
    /// </summary>
    public static void AtLaunch(IPrefs prefs, Log log, StoreDefinition? store = null)
    {
        int Get(string key, int fallback) => prefs.GetInt(key, fallback);
        if (!HasLedger(Get))
        {
            var owned = OwnedBy(Get, store);
            int money = Math.Max(0, Get(SaveKeys.MainCurrency, 0));
            if (owned.Total == 0 && money == StartingMoney) return;
            int spent = Cap(owned.Total);
            int earned = Cap(Math.Max(0, (long)money + spent - StartingMoney));
            prefs.SetInt(SaveKeys.SpentSpots, owned.Spots);
            prefs.SetInt(SaveKeys.SpentUpgrades, owned.Upgrades);
            prefs.SetInt(SaveKeys.SpentStaff, owned.Staff);
            prefs.SetInt(SaveKeys.Spent, spent);
            prefs.SetInt(SaveKeys.Earned, earned);
            log.Debug($"The saved progress had no ledger yet: it is made from what the store owns (money {N(money)}, earned {N(earned)}, spent {N(spent)})");
            return;
        }
        var problems = Problems(Get, store: store);
        if (problems.Count > 0)
            log.Error($"The saved progress does not add up ({string.Join("; ", problems)}); the game plays on with the money as saved");
    }

    private static string N(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    private static string Signed(long value) => (value > 0 ? "+" : "") + N(value);
}
