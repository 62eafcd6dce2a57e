using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Stats;

/// <summary>
/// What the stats panel shows, read from the ledger (earned, spent) and the counters saved with it
/// (<see cref="StoreNumbers"/>): the money earned in each of the last 60 minutes of play, oldest
/// first, each store's takings and staff rate, and the store's life in figures.
/// </summary>
public sealed record StatsReport(
    int Earned,
    int Spent,
    long PlayedSeconds,
    int Served,
    int Repairs,
    IReadOnlyList<(int Kind, int Count)> Sold,
    int[] PerMinute,
    int MinutesShown,
    IReadOnlyList<StatsReport.Store> Stores)
{
    /// <summary>One store's line: what its desks took in the last hour, and what its own staff earn a minute.</summary>
    public readonly record struct Store(string Name, long TakenLastHour, int StaffPerMinute);

    /// <summary>The highest minute of the hour.</summary>
    public int Peak => PerMinute.Length == 0 ? 0 : PerMinute.Max();

    /// <summary>What the last hour of play earned.</summary>
    public long LastHour => PerMinute.Sum(v => (long)v);

    public static StatsReport Of(StoreNumbers numbers, GameManager manager)
    {
        int minutes = StoreNumbers.MinutesKept;
        var perMinute = new int[minutes];
        for (int ago = 0; ago < minutes; ago++) perMinute[minutes - 1 - ago] = numbers.EarnedIn(ago);
        int served = 0, repairs = 0;
        var sold = new SortedDictionary<int, int>();
        var stores = new List<Store>();
        foreach (var book in numbers.Books)
        {
            served = Money.Add(served, book.Served);
            repairs = Money.Add(repairs, book.Repairs);
            foreach (var (kind, count) in book.Sold) sold[kind] = Money.Add(sold.GetValueOrDefault(kind), count);
            stores.Add(new Store(book.Name, book.TakenLastHour(), (int)Math.Floor(book.StaffRate() * 60)));
        }
        return new StatsReport(manager.Earned, manager.Spent, (long)numbers.Played, served, repairs,
            sold.Select(p => (p.Key, p.Value)).ToList(), perMinute, (int)Math.Min(minutes, numbers.Minute + 1), stores);
    }
}
