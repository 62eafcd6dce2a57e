namespace GizmoDepot.Game.Progression;

// The store's numbers: what the stats panel shows and what earnings while away are measured from.
// All of them live under "stats."; a store's own counters are under its store prefix first ("" for
// the first store (StoreBook.FirstStore), so its keys are "stats.…"; "store2." for a second one,
// "store2.stats.…").
public static partial class SaveKeys
{
    /// <summary>When the game was last seen running: UTC seconds since 1970 (written every half minute of play and at exit).</summary>
    public const string LastSeen = StatsPrefix + "lastSeen";

    /// <summary>Seconds of play in the save's life (game time: a paused or hidden game does not count).</summary>
    public const string Played = StatsPrefix + "played";

    /// <summary>What the store earned (as the ledger counts it) in one minute of play, a ring of <see cref="StoreNumbers.MinutesKept"/> slots by minute of play.</summary>
    public static string EarnedInMinute(int slot) => StatsPrefix + "minute." + slot;

    /// <summary>Items of a kind a store has sold in its life.</summary>
    public static string Sold(string store, int kind) => store + StatsPrefix + "sold." + kind;

    /// <summary>Repairs a store has handed back in its life.</summary>
    public static string Repairs(string store) => store + StatsPrefix + "repairs";

    /// <summary>Customers a store has served in its life: shoppers at its checkouts and repair customers.</summary>
    public static string Served(string store) => store + StatsPrefix + "served";

    /// <summary>What customers paid into a store's desks in one minute of play: a ring of <see cref="StoreNumbers.MinutesKept"/> slots.</summary>
    public static string TakenInMinute(string store, int slot) => store + StatsPrefix + "taken." + slot;

    /// <summary>What a store's staff took on their own (a cashier, a technician) in one minute of play: a ring of <see cref="StoreBook.StaffMinutesKept"/> slots.</summary>
    public static string StaffTookInMinute(string store, int slot) => store + StatsPrefix + "staff." + slot;

    /// <summary>Every key of the store's numbers: the game's own, and those of the store with key prefix <paramref name="store"/> selling <paramref name="kinds"/>.</summary>
    public static IEnumerable<string> NumberKeys(string store, IEnumerable<int> kinds)
    {
        yield return LastSeen;
        yield return Played;
        for (int i = 0; i < StoreNumbers.MinutesKept; i++) yield return EarnedInMinute(i);
        yield return Repairs(store);
        yield return Served(store);
        foreach (var kind in kinds) yield return Sold(store, kind);
        for (int i = 0; i < StoreNumbers.MinutesKept; i++) yield return TakenInMinute(store, i);
        for (int i = 0; i < StoreBook.StaffMinutesKept; i++) yield return StaffTookInMinute(store, i);
    }
}
