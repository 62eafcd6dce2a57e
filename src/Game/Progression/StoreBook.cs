using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// One store's own numbers, kept by <see cref="StoreNumbers"/> and saved under the store's key
/// prefix (<see cref="FirstStore"/> for the first store): the customers it served, the
/// items it sold by kind and the repairs it handed back in its life, what its desks took in each of
/// the last 60 minutes of play, and what its staff took on their own (a cashier at a checkout, a
/// technician at a repair desk) in each of the last five: the rate it goes on earning at while the
/// game is closed. The counts reach the save with the next credit of the ledger (the player taking
/// the cash the sales left on the desks), the next minute of play or the next save of the time last
/// seen, whichever comes first: a sale commits nothing of its own.
/// </summary>
public sealed class StoreBook
{
    /// <summary>The key prefix of the first store: its keys are as they always were.</summary>
    public const string FirstStore = "";

    /// <summary>
    /// Minutes of play the staff's own takings are kept for: the window their rate is measured over.
    /// Long enough that a burst (a queue served after the shelves were filled) and the lull after it
    /// average out, short enough that a new cashier or a better model shows in the rate within minutes.
    /// </summary>
    public const int StaffMinutesKept = 5;

    private readonly int[] _taken = new int[StoreNumbers.MinutesKept];
    private readonly int[] _staff = new int[StaffMinutesKept];
    private readonly SortedDictionary<int, int> _sold = new();
    private StoreNumbers? _owner;
    private readonly Dictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    private readonly string[] _takenKeys, _staffKeys;
    private readonly Dictionary<int, string> _soldKeys = new();
    private readonly string _servedKey, _repairsKey;

    /// <param name="prefix">What the store's keys start with: <see cref="FirstStore"/>, or "store2." for a second store.</param>
    /// <param name="name">The store's name on the panels.</param>
    /// <param name="root">The store's own part of the scene: a desk under it counts here. Null: every desk no other store claims.</param>
    public StoreBook(string prefix, string name, Transform? root = null)
    {
        Prefix = prefix;
        Name = name;
        Root = root;
        _takenKeys = Enumerable.Range(0, _taken.Length).Select(i => SaveKeys.TakenInMinute(prefix, i)).ToArray();
        _staffKeys = Enumerable.Range(0, _staff.Length).Select(i => SaveKeys.StaffTookInMinute(prefix, i)).ToArray();
        _servedKey = SaveKeys.Served(prefix);
        _repairsKey = SaveKeys.Repairs(prefix);
    }

    public string Prefix { get; }
    public string Name { get; }
    public Transform? Root { get; }

    /// <summary>Customers served in the store's life (shoppers and repair customers).</summary>
    public int Served { get; private set; }

    /// <summary>Repairs handed back in the store's life.</summary>
    public int Repairs { get; private set; }

    /// <summary>Items sold in the store's life, by kind, kinds in order.</summary>
    public IReadOnlyDictionary<int, int> Sold => _sold;

    /// <summary>The kinds the store sells: they show on the panel from the start, at 0.</summary>
    public int[] Kinds { get; init; } = [];

    internal void Attach(StoreNumbers owner)
    {
        _owner = owner;
        Served = owner.Load(_servedKey);
        Repairs = owner.Load(_repairsKey);
        foreach (var kind in Kinds) _sold[kind] = owner.Load(SoldKey(kind));
        for (int i = 0; i < _taken.Length; i++) _taken[i] = owner.Load(_takenKeys[i]);
        for (int i = 0; i < _staff.Length; i++) _staff[i] = owner.Load(_staffKeys[i]);
    }

    private string SoldKey(int kind)
    {
        if (!_soldKeys.TryGetValue(kind, out var key)) _soldKeys[kind] = key = SaveKeys.Sold(Prefix, kind);
        return key;
    }

    /// <summary>Writes the counts changed since the last time into <paramref name="prefs"/> (this frame's commit).</summary>
    internal void Save(IPrefs prefs)
    {
        if (_unsaved.Count == 0) return;
        foreach (var (key, value) in _unsaved) prefs.SetInt(key, value);
        _unsaved.Clear();
    }

    /// <summary>A new minute of play began: its slots start empty.</summary>
    internal void BeginMinute(long minute)
    {
        Clear(_taken, _takenKeys, (int)(minute % _taken.Length));
        Clear(_staff, _staffKeys, (int)(minute % _staff.Length));
    }

    private void Clear(int[] ring, string[] keys, int slot)
    {
        if (ring[slot] == 0) return;
        ring[slot] = 0;
        _unsaved[keys[slot]] = 0;
    }

    /// <summary>A shopper paid <paramref name="paid"/> for an item of <paramref name="kind"/> (<see cref="ItemKinds.None"/>: none known); <paramref name="byStaff"/> when a cashier served it.</summary>
    public void Sale(int kind, int paid, bool byStaff)
    {
        if (_owner == null) return;
        _unsaved[_servedKey] = Served = Money.Add(Served, 1);
        if (kind != ItemKinds.None) _unsaved[SoldKey(kind)] = _sold[kind] = Money.Add(_sold.GetValueOrDefault(kind), 1);
        Took(paid, byStaff);
    }

    /// <summary>A repair customer paid <paramref name="paid"/> for a repair; <paramref name="byStaff"/> when a technician did it.</summary>
    public void Repair(int paid, bool byStaff)
    {
        if (_owner == null) return;
        _unsaved[_servedKey] = Served = Money.Add(Served, 1);
        _unsaved[_repairsKey] = Repairs = Money.Add(Repairs, 1);
        Took(paid, byStaff);
    }

    private void Took(int paid, bool byStaff)
    {
        if (paid <= 0 || _owner == null) return;
        long minute = _owner.Minute;
        int slot = (int)(minute % _taken.Length);
        _unsaved[_takenKeys[slot]] = _taken[slot] = Money.Add(_taken[slot], paid);
        if (!byStaff) return;
        slot = (int)(minute % _staff.Length);
        _unsaved[_staffKeys[slot]] = _staff[slot] = Money.Add(_staff[slot], paid);
    }

    /// <summary>What the store's desks took in the minute of play <paramref name="minutesAgo"/> before this one (0: this one), within the last hour.</summary>
    public int TakenIn(int minutesAgo) => _owner == null ? 0 : Ring(_taken, _owner.Minute, minutesAgo);

    /// <summary>What the store's desks took in the last hour of play.</summary>
    public long TakenLastHour()
    {
        long sum = 0;
        foreach (var v in _taken) sum += v;
        return sum;
    }

    /// <summary>What the store's staff took on their own in the last <see cref="StaffMinutesKept"/> minutes of play.</summary>
    public long StaffTookLately()
    {
        long sum = 0;
        foreach (var v in _staff) sum += v;
        return sum;
    }

    /// <summary>
    /// What the store's staff took on their own per second of play, over the last
    /// <see cref="StaffMinutesKept"/> minutes (four whole ones and the one under way), or
    /// over all the play there was when there was less. 0 without such staff.
    /// </summary>
    public double StaffRate()
    {
        if (_owner == null) return 0;
        long sum = StaffTookLately();
        double played = _owner.Played;
        double window = Math.Min(played, (StaffMinutesKept - 1) * 60.0 + (played - _owner.Minute * 60.0));
        return sum > 0 && window >= 1.0 ? sum / window : 0;
    }

    internal static int Ring(int[] ring, long minute, int minutesAgo)
    {
        if (minutesAgo < 0 || minutesAgo >= ring.Length || minutesAgo > minute) return 0;
        return ring[(int)((minute - minutesAgo) % ring.Length)];
    }
}
