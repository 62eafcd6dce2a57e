using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// The business in figures, one per game, saved with the money: the time played, what the ledger
/// credited in each of the last 60 minutes of play (the credit for the time away is not play), each
/// store's own <see cref="StoreBook"/>, and when the game was last seen running (the wall clock's UTC
/// seconds, every half minute of real time and at exit, with the time played). At launch it credits
/// what the stores earned while the game was closed (<see cref="AwayEarnings"/>) through the ledger,
/// in the same frame as the new time last seen, so one commit holds both: a crash can neither lose
/// the credit nor pay it twice. A second store is one more book (<see cref="Add"/>), its keys under
/// its own prefix and its desks under its own root.
/// </summary>
public sealed class StoreNumbers : Component
{
    /// <summary>Seconds of real time between two saves of the time last seen.</summary>
    public const double SeenEvery = 30;

    /// <summary>Minutes of play the per-minute rings keep: the last hour.</summary>
    public const int MinutesKept = 60;

    private static readonly string[] EarnedKeys = Enumerable.Range(0, MinutesKept).Select(SaveKeys.EarnedInMinute).ToArray();

    /// <summary>The ledger whose credits the per-minute ring counts, and that the time away is credited to.</summary>
    public GameManager? Manager;

    private readonly List<StoreBook> _books = new();
    private readonly int[] _earned = new int[MinutesKept];
    private double _played;
    private int _playedSaved;
    private long _minute;
    private double _nextSeen;
    private bool _started, _creditingAway;
    private Action<int>? _onCredited;

    /// <summary>The stores, first store first.</summary>
    public IReadOnlyList<StoreBook> Books => _books;

    /// <summary>Seconds of play in the save's life.</summary>
    public double Played => _played;

    /// <summary>The minute of play under way (0 for the first one).</summary>
    public long Minute => _minute;

    /// <summary>What was reckoned at launch for the time away; null until the first frame.</summary>
    public AwayEarnings? Away { get; private set; }

    /// <summary>Called once, at launch, when the time away earned something (after it is credited).</summary>
    public Action<AwayEarnings>? Welcomed;

    /// <summary>Adds a store; its numbers load at once if the game is already running, otherwise with the others.</summary>
    public StoreBook Add(StoreBook book)
    {
        _books.Add(book);
        if (_started) book.Attach(this);
        return book;
    }

    /// <summary>The store <paramref name="part"/> belongs to: the one whose root it lies under, else the one with no root.</summary>
    public StoreBook? BookOf(Component part)
    {
        StoreBook? open = null;
        foreach (var book in _books)
        {
            if (book.Root == null) open ??= book;
            else if (Under(part.Transform, book.Root)) return book;
        }
        return open;
    }

    private static bool Under(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>The book of <paramref name="part"/>'s store, in its scene's store numbers (none in a scene without them).</summary>
    public static StoreBook? For(Component part) => part.Scene.Get<StoreNumbers>()?.BookOf(part);

    /// <summary>What the ledger earned in the minute of play <paramref name="minutesAgo"/> before this one (0: this one), within the last hour.</summary>
    public int EarnedIn(int minutesAgo) => StoreBook.Ring(_earned, _minute, minutesAgo);

    protected override void Awake() => Scene.Register(this);

    protected override void Start()
    {
        var prefs = Scene.Prefs;
        _playedSaved = Load(SaveKeys.Played);
        _played = _playedSaved;
        _minute = _playedSaved / 60;
        for (int i = 0; i < _earned.Length; i++) _earned[i] = Load(EarnedKeys[i]);
        foreach (var book in _books) book.Attach(this);
        _started = true;
        Manager ??= Scene.Get<GameManager>();
        if (Manager != null)
        {
            _onCredited = OnCredited;
            Manager.Credited += _onCredited;
        }
        CreditTimeAway();
        _nextSeen = Time.RealTime + SeenEvery;
    }

    // A count below 0 (a save edited by hand) loads as 0, and says so once in the log.
    internal int Load(string key)
    {
        int saved = Scene.Prefs.GetInt(key, 0);
        if (saved >= 0) return saved;
        Log.Error($"Saved {key} {saved} is below 0: it loads as 0");
        return 0;
    }

    protected override void OnDestroy()
    {
        Scene.Unregister(this);
        if (Manager != null && _onCredited != null) Manager.Credited -= _onCredited;
    }

    private void OnCredited(int rise)
    {
        // The time away is not play: its credit is in the ledger, not in the minutes of play.
        if (_creditingAway) return;
        int slot = (int)(_minute % _earned.Length);
        _earned[slot] = Money.Add(_earned[slot], rise);
        Scene.Prefs.SetInt(EarnedKeys[slot], _earned[slot]);
        SaveBooks();
    }

    private void SaveBooks()
    {
        foreach (var book in _books) book.Save(Scene.Prefs);
    }

    protected override void Update()
    {
        _played += Time.DeltaTime;
        long minute = (long)(_played / 60);
        // Game time moves a tenth of a second a frame at most: one new minute at a time. The time
        // played is saved as each minute begins (with the emptied slots) and with the time last seen.
        while (_minute < minute) BeginMinute(++_minute);
        if (Time.RealTime >= _nextSeen)
        {
            _nextSeen = Time.RealTime + SeenEvery;
            Seen();
        }
    }

    private void BeginMinute(long minute)
    {
        var prefs = Scene.Prefs;
        SavePlayed();
        int slot = (int)(minute % _earned.Length);
        if (_earned[slot] != 0)
        {
            _earned[slot] = 0;
            prefs.SetInt(EarnedKeys[slot], 0);
        }
        foreach (var book in _books) book.BeginMinute(minute);
        SaveBooks();
    }

    /// <summary>
    /// Saves now as the time the game was last seen (the host calls it at exit too). A clock past what
    /// the save can hold (2038) saves nothing, and the next launch credits nothing for the time away.
    /// </summary>
    public void Seen()
    {
        SavePlayed();
        SaveBooks();
        long now = Scene.Platform.Clock.UtcSeconds;
        if (now is > 0 and <= int.MaxValue) Scene.Prefs.SetInt(SaveKeys.LastSeen, (int)now);
    }

    private void SavePlayed()
    {
        int whole = (int)Math.Min(int.MaxValue, _played);
        if (whole == _playedSaved) return;
        _playedSaved = whole;
        Scene.Prefs.SetInt(SaveKeys.Played, whole);
    }

    private void CreditTimeAway()
    {
        var prefs = Scene.Prefs;
        int? lastSeen = prefs.GetInt(SaveKeys.LastSeen, int.MinValue) is var v && v != int.MinValue ? v : null;
        var rates = new List<(string, double)>(_books.Count);
        foreach (var book in _books) rates.Add((book.Name, book.StaffRate()));
        long now = Scene.Platform.Clock.UtcSeconds;
        var away = Away = AwayEarnings.Reckon(now, lastSeen, rates);
        if (away.Refused != null) Log.Debug($"Nothing is earned for the time away: {away.Refused}");
        int total = away.Total;
        if (total > 0 && Manager != null)
        {
            int credited;
            _creditingAway = true;
            try { credited = Manager.Earn(total); }
            finally { _creditingAway = false; }
            Log.Debug($"Away {AwayEarnings.Span(away.Away)}{(away.Counted < away.Away ? $" (counted {AwayEarnings.Span(away.Counted)})" : "")}: the staff earned {NumberFormat.N0(credited)}");
        }
        // In this frame, with the credit: the next launch counts from now.
        Seen();
        if (total > 0 && Manager != null) Welcomed?.Invoke(away);
    }
}
