using System.Globalization;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// What the stores earned while the game was closed: each store whose staff serve on their own
/// earns at the rate they took over the last minutes of play, for the time between when the game
/// was last seen and now, at most <see cref="Cap"/> (and nothing for a quick restart, under
/// <see cref="Shortest"/>). A clock that says anything the game cannot
/// have lived through (now before the time last seen, a time before the game existed) earns nothing,
/// and <see cref="Refused"/> says why.
/// </summary>
public sealed record AwayEarnings(long Away, long Counted, IReadOnlyList<(string Store, int Amount)> Stores, string? Refused)
{
    /// <summary>The longest time away that earns: two hours.</summary>
    public const long Cap = 2 * 60 * 60;

    /// <summary>The shortest: a quick restart (a minute or less) is not time away, and earns nothing.</summary>
    public const long Shortest = 60;

    /// <summary>No time the game saved can lie before this (2020-01-01 UTC): a clock or a save saying so is wrong.</summary>
    public const long Earliest = 1_577_836_800;

    /// <summary>What was earned in all.</summary>
    public int Total
    {
        get
        {
            int sum = 0;
            foreach (var (_, amount) in Stores) sum = Money.Add(sum, amount);
            return sum;
        }
    }

    /// <summary>
    /// Reckons the time away from <paramref name="now"/> and <paramref name="lastSeen"/> (null: never
    /// seen, a new game or a save from before the game kept it) and what each store earned in it at
    /// its rate (money per second of play). Only stores that earn anything are listed.
    /// </summary>
    public static AwayEarnings Reckon(long now, int? lastSeen, IReadOnlyList<(string store, double perSecond)> rates)
    {
        if (lastSeen is not int seen) return Nothing(0, null);
        if (now < Earliest) return Nothing(0, $"the machine's clock says {When(now)}, before the game was made");
        if (now > int.MaxValue) return Nothing(0, $"the clock ({When(now)}) is past the last time the save can hold");
        if (seen < Earliest) return Nothing(0, $"the time last seen ({seen}) is not a time the game could have saved");
        if (now < seen)
            return Nothing(0, $"the clock ({When(now)}) is {Span(seen - now)} behind the time the game was last seen ({When(seen)}): set back, or the save comes from a machine whose clock ran ahead");
        long away = now - seen, counted = Math.Min(away, Cap);
        if (away < Shortest) return Nothing(away, null);
        var stores = new List<(string, int)>();
        foreach (var (store, perSecond) in rates)
        {
            if (!(perSecond > 0)) continue;
            int amount = (int)Math.Min(int.MaxValue, Math.Floor(perSecond * counted));
            if (amount > 0) stores.Add((store, amount));
        }
        return new AwayEarnings(away, counted, stores, null);
    }

    private static AwayEarnings Nothing(long away, string? why) => new(away, 0, Array.Empty<(string, int)>(), why);

    private static string When(long utcSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(utcSeconds, -62135596800L, 253402300799L)).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>A time span as a player reads it: "2 h 05 min", "10 min", "45 s".</summary>
    public static string Span(long seconds)
    {
        if (seconds < 60) return $"{seconds} s";
        long minutes = seconds / 60;
        if (minutes < 60) return $"{minutes} min";
        return minutes % 60 == 0 ? $"{minutes / 60} h" : $"{minutes / 60} h {minutes % 60:00} min";
    }
}
