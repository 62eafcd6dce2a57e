using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Employees;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// The store's central state, one per scene: money and stars with their labels and saved values,
/// the item catalogue, each item kind's model level, the store's upgrade tracks (a table of
/// <see cref="UpgradeTrack"/> rows, the game's own five unless the store hands its own) and their
/// purchase, the employees' central waiting line, and the platform services started at launch.
/// </summary>
public class GameManager : Component
{
    /// <summary>The item catalogue; lookups take the first match, so order matters.</summary>
    public List<Item> itemsDataBase = new();

    /// <summary>
    /// The game manager of the scene at work on this thread (<see cref="Scene.Current"/>), null between frames. The
    /// scene's registry holds it: a component reads <c>Scene.Get&lt;GameManager&gt;()</c>.
    /// </summary>
    public static GameManager? instance => Scene.Current?.Get<GameManager>();

    private int money;
    private int stars;

    // The ledger: what the store has earned and spent in its life, saved with the money (the same
    // frame, so the same commit). Money = earned − spent, as long as neither has reached the top of
    // what the game counts.
    private int earned, spent, spentSpots, spentUpgrades, spentStaff;

    // Model level by kind: the fixed kinds from the start, a kind of the store's own once the catalogue has it.
    private int[] modelLevels = new int[ItemKinds.Fixed];

    /// <summary>Model level of televisions.</summary>
    public int currentModelTV { get => modelLevels[ItemKinds.Television]; set => modelLevels[ItemKinds.Television] = value; }
    /// <summary>Model level of phones.</summary>
    public int phonemodel { get => modelLevels[ItemKinds.Phone]; set => modelLevels[ItemKinds.Phone] = value; }
    /// <summary>Model level of tablets.</summary>
    public int ipadModel { get => modelLevels[ItemKinds.Tablet]; set => modelLevels[ItemKinds.Tablet] = value; }

    /// <summary>Shows the money; the tutorial also flies its reward icons to it.</summary>
    public Text? moneyTxt;
    /// <summary>Shows the second currency, when the scene has one.</summary>
    public Text? starText;

    // The game's own tracks under their fixed names: each reads and writes its row of the table (a
    // row the table lacks is added by a write).
    public upgradeData[]? PlayerCapacityData { get => StepsOf(UpgradeDataEnum.playercapacity); set => State(UpgradeTrack.PlayerCapacity).Steps = value; }
    public upgradeData[]? PlayerSpeedData { get => StepsOf(UpgradeDataEnum.playerspeed); set => State(UpgradeTrack.PlayerSpeed).Steps = value; }
    public upgradeData[]? EmployeeCarryCapacityData { get => StepsOf(UpgradeDataEnum.EmployeeCapacity); set => State(UpgradeTrack.EmployeeCapacity).Steps = value; }
    public upgradeData[]? EmployeeSpeedData { get => StepsOf(UpgradeDataEnum.EmployeeSpeed); set => State(UpgradeTrack.EmployeeSpeed).Steps = value; }
    /// <summary>One step per employee that can be hired.</summary>
    public upgradeData[]? NewEmployeeData { get => StepsOf(UpgradeDataEnum.NewEmployee); set => State(UpgradeTrack.NewEmployee).Steps = value; }

    // Step in force of each track; -1 = nothing bought yet. Loaded on the first frame.
    public int playercapacityindex { get => IndexOf(UpgradeDataEnum.playercapacity); set => State(UpgradeTrack.PlayerCapacity).Index = value; }
    public int playerspeedindex { get => IndexOf(UpgradeDataEnum.playerspeed); set => State(UpgradeTrack.PlayerSpeed).Index = value; }
    public int employeecarrycapacityindex { get => IndexOf(UpgradeDataEnum.EmployeeCapacity); set => State(UpgradeTrack.EmployeeCapacity).Index = value; }
    public int employeespeedindex { get => IndexOf(UpgradeDataEnum.EmployeeSpeed); set => State(UpgradeTrack.EmployeeSpeed).Index = value; }
    /// <summary>Index of the last employee bought.</summary>
    public int newemployeeindex { get => IndexOf(UpgradeDataEnum.NewEmployee); set => State(UpgradeTrack.NewEmployee).Index = value; }

    // The table of tracks in the store's order, and beside each row the steps it sells and its step in force.
    private readonly List<UpgradeTrack> _tracks = new(UpgradeTrack.Fixed);
    private readonly List<TrackState> _states = UpgradeTrack.Fixed.Select(_ => new TrackState()).ToList();

    private sealed class TrackState
    {
        public upgradeData[]? Steps;
        public int Index = -1;
    }

    /// <summary>Head of the employees' central waiting line.</summary>
    public Transform? WaitLocation;
    /// <summary>The employees' central waiting line, places 3 apart towards world +x; the scene may list employees in it.</summary>
    public readonly WaitingLine<NPCAI_Helper> helper = new(spacing: 3f);

    /// <summary>
    /// The player's money. Setting it shows it on the money label and saves it. Setting it directly
    /// leaves the ledger as it is: the store's own credits and payments go through <see cref="Earn(int)"/>
    /// and <see cref="Spend"/>.
    /// </summary>
    public int cash
    {
        get => money;
        set
        {
            money = value;
            if (moneyTxt != null) moneyTxt.Value = NumberFormat.N0(money);
            Scene.Prefs.SetInt(SaveKeys.MainCurrency, money);
        }
    }

    /// <summary>The second currency. Setting it shows it (when there is a label) and saves it.</summary>
    public int starValue
    {
        get => stars;
        set
        {
            stars = value;
            if (starText != null) starText.Value = NumberFormat.N0(stars);
            Scene.Prefs.SetInt(SaveKeys.SecondaryCurrency, stars);
        }
    }

    // ---- launch --------------------------------------------------------------------------------

    protected override void Awake()
    {
        Scene.Register(this);

        var social = Scene.Platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHide);

        // Only iOS asks for tracking consent first; the answer, whatever it is, starts analytics.
        if (OperatingSystem.IsIOS()) Scene.Platform.Analytics.RequestTrackingAuthorization(OnTrackingAuthorization);
        else Scene.Platform.Analytics.Initialize();
    }

    protected override void Start()
    {
        for (int i = 0; i < _tracks.Count; i++) _states[i].Index = LoadIndex(_tracks[i], _states[i].Steps);

        InvokeRepeating(nameof(CheckForUpdatedPosition), 1f, 0.1f);

        cash = LoadAmount(SaveKeys.MainCurrency);
        starValue = LoadAmount(SaveKeys.SecondaryCurrency);
        earned = LoadAmount(SaveKeys.Earned);
        spentSpots = LoadAmount(SaveKeys.SpentSpots);
        spentUpgrades = LoadAmount(SaveKeys.SpentUpgrades);
        spentStaff = LoadAmount(SaveKeys.SpentStaff);
        spent = LoadAmount(SaveKeys.Spent);
    }

    /// <summary>What the store has been credited in its life.</summary>
    public int Earned => earned;

    /// <summary>What the store has paid in its life, in all.</summary>
    public int Spent => spent;

    /// <summary>What the store has paid in its life for <paramref name="what"/>.</summary>
    public int SpentOn(Spending what) => what switch
    {
        Spending.Spots => spentSpots,
        Spending.Upgrades => spentUpgrades,
        _ => spentStaff,
    };

    /// <summary>Credits <paramref name="amount"/> (truncated toward zero) and counts it as earned; answers what the money rose by.</summary>
    public int Earn(float amount) => Credit(Money.Add(money, amount));

    /// <summary>Credits <paramref name="amount"/> and counts it as earned; answers what the money rose by.</summary>
    public int Earn(int amount) => Credit(Money.Add(money, amount));

    /// <summary>Every credit, as the ledger counts it (what the money rose by), in the frame it is made.</summary>
    public event Action<int>? Credited;

    // The ledger counts what the money actually rose by, so a balance held at the top still balances.
    private int Credit(int balance)
    {
        int rise = balance - money;
        if (rise <= 0) return 0;
        cash = balance;
        earned = Money.Add(earned, rise);
        Scene.Prefs.SetInt(SaveKeys.Earned, earned);
        Credited?.Invoke(rise);
        return rise;
    }

    /// <summary>
    /// Pays <paramref name="amount"/> for <paramref name="what"/> and counts it as spent; false (and
    /// nothing changes) when the balance is short.
    /// </summary>
    public bool Spend(int amount, Spending what)
    {
        if (amount <= 0) return true;
        if (money < amount)
        {
            Log.Error("Not Enough Balance");
            return false;
        }
        cash = money - amount;
        spent = Money.Add(spent, amount);
        Scene.Prefs.SetInt(SaveKeys.Spent, spent);
        switch (what)
        {
            case Spending.Spots: spentSpots = Money.Add(spentSpots, amount); break;
            case Spending.Upgrades: spentUpgrades = Money.Add(spentUpgrades, amount); break;
            default: spentStaff = Money.Add(spentStaff, amount); break;
        }
        Scene.Prefs.SetInt(SaveKeys.SpentOn(what), SpentOn(what));
        return true;
    }

    protected override void OnDestroy() => Scene.Unregister(this);

    // A save edited by hand (or by a fault) may hold anything: an index loads within its track,
    // from -1 (nothing bought) to its last step, and an amount loads as 0 if it is below 0. Either
    // says so once in the log.
    private int LoadIndex(UpgradeTrack track, upgradeData[]? steps)
    {
        var key = track.SaveKey;
        int saved = Scene.Prefs.GetInt(key, -1);
        int last = (steps?.Length ?? 0) - 1;
        int index = Math.Clamp(saved, -1, last);
        if (index != saved) Log.Error($"Saved {key} {saved} lies outside its track (-1 to {last}): it loads as {index}");
        return index;
    }

    private int LoadAmount(string key)
    {
        int saved = Scene.Prefs.GetInt(key, 0);
        if (saved >= 0) return saved;
        Log.Error($"Saved {key} {saved} is below 0: it loads as 0");
        return 0;
    }

    /// <summary>The social service finished starting.</summary>
    public void InitCallback()
    {
        var social = Scene.Platform.Social;
        if (social.IsInitialized) social.ActivateApp();
        else Log.Debug("Failed to Initialize the social SDK");
    }

    /// <summary>The social service's overlay covers or uncovers the game: the game stands still while covered.</summary>
    public void OnHide(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>Answer to the tracking request: every outcome starts analytics.</summary>
    public void OnTrackingAuthorization(TrackingAuthorizationStatus status) => Scene.Platform.Analytics.Initialize();

    // ---- catalogue and model levels ------------------------------------------------------------

    /// <summary>Template of the first catalogue entry of this category, or null.</summary>
    public Template? GetitemByType(ObjectTypes category)
    {
        foreach (var entry in itemsDataBase)
            if (entry != null && entry.itemCategory == category) return entry.itemPrefab;
        return null;
    }

    /// <summary>Template of the first catalogue entry of this item kind, or null.</summary>
    public Template? GetitemByType(int id)
    {
        foreach (var entry in itemsDataBase)
            if (entry != null && entry.id == id) return entry.itemPrefab;
        return null;
    }

    /// <summary>The catalogue entry of an item kind (the first), or null.</summary>
    public Item? KindEntry(int id)
    {
        foreach (var entry in itemsDataBase)
            if (entry != null && entry.itemCategory == ObjectTypes.collectable && entry.id == id) return entry;
        return null;
    }

    /// <summary>How an item of this kind rides on a stack (upright for a kind the catalogue lacks).</summary>
    public CarryPose CarryPoseOf(int id) => KindEntry(id)?.carryPose ?? CarryPose.Upright;

    /// <summary>What repair customers bring: the first catalogue entry marked for repair, or null.</summary>
    public Template? RepairItem()
    {
        foreach (var entry in itemsDataBase)
            if (entry != null && entry.broughtForRepair) return entry.itemPrefab;
        return null;
    }

    /// <summary>Model level of an item kind; -1 for a kind without one.</summary>
    public int GetLevelBasedOnLevel(int id) => HasModelLevel(id) ? (id < modelLevels.Length ? modelLevels[id] : 0) : -1;

    /// <summary>Raises a kind's model level by one (an unlocked better model).</summary>
    public void increaseLevel(int id)
    {
        Log.Debug("Increase LEvel");
        if (!HasModelLevel(id)) return;
        if (id >= modelLevels.Length) Array.Resize(ref modelLevels, id + 1);
        modelLevels[id]++;
    }

    // A fixed kind has a model level from the start; a kind of the store's own once the catalogue lists it.
    private bool HasModelLevel(int id) => id >= 0 && (id < ItemKinds.Fixed || KindEntry(id) != null);

    // ---- upgrade tracks ------------------------------------------------------------------------

    /// <summary>The store's tracks, in its order (the order they are loaded in and offered in on a tie).</summary>
    public IReadOnlyList<UpgradeTrack> Tracks => _tracks;

    /// <summary>
    /// Puts the store's table of tracks in place of the game's own five, each selling its row's steps,
    /// nothing bought yet. Before the first frame, which loads the steps bought from the saved progress.
    /// </summary>
    public void SetTracks(IReadOnlyList<UpgradeTrack> table)
    {
        for (int i = 0; i < table.Count; i++)
            for (int j = 0; j < i; j++)
                if (table[j].Id == table[i].Id || table[j].SaveKey == table[i].SaveKey)
                    throw new ArgumentException($"Tracks {table[j].Id} and {table[i].Id} share a track or a saved key ({table[i].SaveKey})", nameof(table));
        _tracks.Clear();
        _states.Clear();
        foreach (var row in table)
        {
            _tracks.Add(row);
            _states.Add(new TrackState { Steps = row.Steps });
        }
    }

    /// <summary>The row of a track in the table, or none for a track the store does not have.</summary>
    public UpgradeTrack? TrackOf(UpgradeDataEnum category)
    {
        int i = Find(category);
        return i < 0 ? null : _tracks[i];
    }

    /// <summary>The index of a track's step in force: -1 while nothing is bought, and for a track the store does not have.</summary>
    public int IndexOf(UpgradeDataEnum category)
    {
        int i = Find(category);
        return i < 0 ? -1 : _states[i].Index;
    }

    /// <summary>
    /// Whether a step bought on the track now brings what it sells: a hire needs someone to hire
    /// (<see cref="CanHire"/>); a track the store does not have brings nothing.
    /// </summary>
    public bool CanDeliver(UpgradeDataEnum category) => TrackOf(category) is { } track && (!track.Hires || CanHire);

    /// <summary>The step in force of a track, or null while nothing is bought (or the saved index lies outside the track).</summary>
    public upgradeData? GetUpgradeData(UpgradeDataEnum category)
    {
        var steps = StepsOf(category);
        int index = IndexOf(category);
        if (steps == null || index < 0 || index >= steps.Length) return null;
        return steps[index];
    }

    /// <summary>The next step to buy on a track, or null when the track is maxed.</summary>
    public upgradeData? GetUpgradeDataNext(UpgradeDataEnum category)
    {
        var steps = StepsOf(category);
        if (steps == null) return null;
        int next = IndexOf(category) + 1;
        // A saved index below -1 is outside the track: it offers nothing rather than a step it cannot index.
        if (next < 0 || next >= steps.Length) return null;
        return steps[next];
    }

    /// <summary>Charges <paramref name="val"/> for <paramref name="what"/>; false (and nothing changes) when the balance is short.</summary>
    public bool Transact(int val, Spending what = Spending.Upgrades) => Spend(val, what);

    /// <summary>Debug credit of 100, for a button in the scene.</summary>
    public void DebugIncreaseCash() => Earn(100);

    /// <summary>
    /// Buys the next step of a track: charges it, saves the new index under the track's key, and for a
    /// track that hires (<see cref="UpgradeTrack.Hires"/>) hires one employee. A hire while nobody can be hired (no spawner, or it has no employee to send) is
    /// refused before anything is charged.
    /// </summary>
    public void UpdateData(UpgradeDataEnum category)
    {
        var next = GetUpgradeDataNext(category);
        if (next == null) return;
        int i = Find(category);
        var track = _tracks[i];
        if (track.Hires && !CanHire)
        {
            Log.Error("No employee can be hired yet: nothing was charged");
            return;
        }
        if (!Spend(next.price, track.Spending)) return;
        Scene.Audio.Play(Sounds.Purchase);

        int index = _states[i].Index + 1;
        _states[i].Index = index;
        Scene.Prefs.SetInt(track.SaveKey, index);

        if (track.Hires) SpawnHiredEmployee();
    }

    // ---- the central waiting line --------------------------------------------------------------

    /// <summary>Puts an employee at the end of the central waiting line, unless it is in it already.</summary>
    public void AddToWaitingList(NPCAI_Helper employee) => helper.Add(employee);

    /// <summary>The employee's spot in the central waiting line, or the street point when it is not listed.</summary>
    public Vector3 GetCurrentWaitingLocation(NPCAI_Helper employee) =>
        helper.SpotOf(employee, WaitLocation?.Position ?? Transform.Position, Vector3.UnitX);

    /// <summary>Takes an employee out of the central waiting line; those behind it move up.</summary>
    public void RemoveAI(NPCAI_Helper employee) => helper.Remove(employee);

    /// <summary>
    /// Timer "CheckForUpdatedPosition" (every 0.1 s): re-runs the decision of every employee in the
    /// central waiting line, from the head. An employee that got a shelf leaves the line in its own
    /// decision; the run stops there and a later run reaches the ones behind it. Nothing that goes
    /// wrong in a run escapes it: the run ends and the next one starts again from the head.
    /// </summary>
    public void CheckForUpdatedPosition()
    {
        int changes = helper.Changes;
        for (int i = 0; i < helper.Count; i++)
        {
            var employee = helper[i];
            if (employee == null || !employee.Exists) continue;
            try { employee.checkIfIHaveItems(); }
            catch (Exception e)
            {
                Log.Debug($"Waiting line re-check stopped at '{employee.Name}': {e.Message}");
                return;
            }
            if (helper.Changes != changes) return;
        }
    }

    private void SpawnHiredEmployee() => Scene.Get<AISpawner>()?.SpawnHelperNPC();

    /// <summary>True when a hire would bring an employee: there is a spawner with an employee to send.</summary>
    public bool CanHire => Scene.Get<AISpawner>() is { HelperAI: not null };

    private upgradeData[]? StepsOf(UpgradeDataEnum category)
    {
        int i = Find(category);
        return i < 0 ? null : _states[i].Steps;
    }

    private int Find(UpgradeDataEnum category)
    {
        for (int i = 0; i < _tracks.Count; i++)
            if (_tracks[i].Id == category) return i;
        return -1;
    }

    // The state of one of the game's own tracks, for its fixed names: its row is added if the table lacks it.
    private TrackState State(UpgradeTrack own)
    {
        int i = Find(own.Id);
        if (i >= 0) return _states[i];
        _tracks.Add(own);
        _states.Add(new TrackState { Steps = own.Steps });
        return _states[^1];
    }
}
