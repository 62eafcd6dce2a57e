using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Menu;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The game's two stores: the first store's last spot opens the second, the store on screen is saved
/// and comes back at launch, the map goes between them, and the store not on screen keeps earning.
/// A switch is played here as the host plays it: a new scene built on the same save.
/// </summary>
public class StoreTravelTests
{
    private const long Now = 1_800_000_000;

    /// <summary>A save whose first store is grown (every spot but the one that opens the second) with <paramref name="money"/>.</summary>
    private static T Grown<T>(T prefs, int money, bool secondOpen = false) where T : IPrefs
    {
        StoreLayout.MarkFullyGrown(prefs);
        prefs.SetInt(StoreTravel.SecondStoreSpot, secondOpen ? 1 : 0);
        prefs.SetInt(SaveKeys.MainCurrency, money);
        return prefs;
    }

    private sealed record Run(HeadlessHost Host, StoreScene.Handles Store)
    {
        public Scene Scene => Host.Scene;
        public StoreTravel Travel => Store.Travel;
        public StoreMap Map => Travel.Map!;
        public string[] Errors => Scene.Log.CapturedTexts(LogLevel.Error).ToArray();
    }

    /// <summary>The store saved as on screen, built on <paramref name="prefs"/> and stepped through its first frame; <paramref name="arrive"/>: as the host does after a switch.</summary>
    private static Run Launch(IPrefs prefs, bool autopilot = false, bool? arrive = null)
    {
        var (scene, store) = StoreScene.Create(prefs, seed: 3, autopilot: autopilot, pace: AutopilotPace.Fast);
        scene.Platform.Clock = new ManualWallClock(Now);
        scene.Log.StartCapture();
        if (arrive is bool opening) store.Travel.Arrive(opening);
        var host = new HeadlessHost(scene) { BeforeFrame = UIEventSystem.Process };
        host.Step();
        return new Run(host, store);
    }

    /// <summary>Plays <paramref name="run"/> until its store asks to go to another, then builds that one as the host does.</summary>
    private static Run Switched(Run run, IPrefs prefs, bool autopilot = false)
    {
        Assert.True(run.Host.RunUntil(() => run.Travel.Requested != null, autopilot ? 300f : 5f), "the store asks for the other one");
        return Launch(prefs, autopilot, arrive: run.Travel.Opening);
    }

    /// <summary>Records which keys each frame's commit saved.</summary>
    private sealed class CommitLog(MemoryPrefs inner) : IPrefs
    {
        private HashSet<string> _frame = new(StringComparer.Ordinal);
        public readonly List<HashSet<string>> Commits = new();
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value)
        {
            inner.SetInt(key, value);
            _frame.Add(key);
        }
        public void CommitFrame()
        {
            if (_frame.Count == 0) return;
            Commits.Add(_frame);
            _frame = new HashSet<string>(StringComparer.Ordinal);
        }
    }

    /// <summary>
    /// In a grown first store the last spot is on sale, and only then; the player walks onto it and
    /// pays it off: in that frame's commit the spot is bought and the second store is the one on
    /// screen, so a crash after it relaunches in the second store; the second store then opens with
    /// the title card, and the first store's spots are all still bought.
    /// </summary>
    [Fact]
    public void BuyingTheLastSpot_OpensTheSecondStore_SavedInTheSameCommitAsThePurchase()
    {
        var notGrown = StoreRun.Launch(StoreRun.Bought(100_000, StoreRun.UpToTheWing));
        Assert.DoesNotContain(StoreTravel.SecondStoreSpot, notGrown.OnSale());

        var prefs = new CommitLog(Grown(new MemoryPrefs(), StoreDefinition.SecondStorePrice + 500));
        var (scene, store) = StoreScene.Create(prefs, seed: 3);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var first = new StoreRun(host, store, new PlayerBot(host, () => store.Player.Transform.Position));
        host.Step(2);
        Assert.Equal([StoreTravel.SecondStoreSpot], first.OnSale());
        Assert.True(first.Buy(StoreTravel.SecondStoreSpot), "the player pays the spot off");
        var commit = Assert.Single(prefs.Commits, c => c.Contains(StoreTravel.SecondStoreSpot) && prefs.GetInt(StoreTravel.SecondStoreSpot, 0) == 1);
        Assert.Contains(SaveKeys.CurrentStore, commit);
        Assert.Contains(SaveKeys.MainCurrency, commit);
        Assert.Equal(1, prefs.GetInt(SaveKeys.CurrentStore, 0));
        Assert.Equal(500, prefs.GetInt(SaveKeys.MainCurrency, 0));
        Assert.True(store.Travel is { Requested: 1, Opening: true });
        Assert.Empty(first.Errors);

        var second = Launch(prefs, arrive: true);
        Assert.Same(StoreDefinition.Mall, second.Store.Definition);
        second.Host.Step(2);
        Assert.True(second.Travel.Card!.ActiveInHierarchy, "the title card");
        Assert.Equal(StoreDefinition.Mall.Name, second.Travel.CardName!.Value);
        Assert.Equal("Your second store is open!", second.Travel.ShownLine);
        second.Host.RunFor(StoreTravel.CardSeconds + 0.5f);
        Assert.False(second.Travel.Card.ActiveInHierarchy, "the card goes");
        Assert.All(StoreDefinition.Standard.Spots, s => Assert.Equal(1, prefs.GetInt(s.Id, 0)));
        Assert.Empty(second.Errors);
    }

    /// <summary>
    /// A relaunch comes back in the store that was on screen, with both stores as they were: the first
    /// store's spots, the second's, the money; a save naming a store not open (edited by hand) comes
    /// back in the first.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(1, true, 1)]
    [InlineData(1, false, 0)]
    [InlineData(7, true, 0)]
    public void ARelaunch_ComesBackInTheStoreOnScreen_WithBothStoresAsTheyWere(int saved, bool secondOpen, int shown)
    {
        var prefs = Grown(new MemoryPrefs(), 1234, secondOpen);
        string[] mallSpots = [StoreDefinition.Mall.FirstSpot, StoreDefinition.Mall.Key("unlock.upgrades")];
        foreach (var id in mallSpots) prefs.SetInt(id, 1);
        prefs.SetInt(StoreDefinition.Mall.Layout.StartingCashName, 1);
        prefs.SetInt(SaveKeys.CurrentStore, saved);
        var run = Launch(prefs);
        Assert.Same(StoreDefinition.Stores[shown], run.Store.Definition);
        Assert.Equal(shown, run.Travel.Index);
        Assert.Equal(1234, run.Store.Manager.cash);
        Assert.All(StoreDefinition.Standard.Spots.Where(s => s.Kind != StoreLayout.SpotKind.NextStore), s => Assert.Equal(1, prefs.GetInt(s.Id, 0)));
        Assert.All(mallSpots, id => Assert.Equal(1, prefs.GetInt(id, 0)));
        if (shown == 1) Assert.All(mallSpots, id => Assert.False(run.Store.Spots[id].SceneObject.ActiveInHierarchy, $"{id} stands bought"));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The map (M, its HUD button once the second store is open, the pause menu's "Store map") shows
    /// both stores and goes only to one that is open and not this one; Esc closes it.
    /// </summary>
    [Fact]
    public void TheMap_MovesBetweenTheStores_AndRefusesAStoreNotOpen()
    {
        var closed = Launch(Grown(new MemoryPrefs(), 0));
        closed.Map.Open();
        Assert.True(closed.Map.IsOpen);
        Assert.False(closed.Map.Cards[1].Go.Interactable);
        Assert.Equal("Not open yet", closed.Map.Cards[1].GoLabel.Value);
        closed.Map.GoTo(1);
        Assert.Contains("not open yet", closed.Map.Refused);
        Assert.Null(closed.Travel.Requested);
        Assert.Equal(0, closed.Scene.Prefs.GetInt(SaveKeys.CurrentStore, 0));
        Assert.False(closed.Map.HudButton!.SceneObject.ActiveSelf, "no map button with one store");

        var prefs = Grown(new MemoryPrefs(), 0, secondOpen: true);
        var first = Launch(prefs);
        first.Host.Step();
        Assert.True(first.Map.HudButton!.SceneObject.ActiveInHierarchy, "the map button");
        Press(first, Key.Map);
        Assert.True(first.Map.IsOpen, "M opens the map");
        Assert.Equal([StoreDefinition.Standard.Name, StoreDefinition.Mall.Name], first.Map.Cards.Select(c => c.Name.Value));
        Assert.Contains("you are here", first.Map.Cards[0].Rate.Value);
        first.Map.GoTo(0);
        Assert.Equal("the player is in it", first.Map.Refused);
        Press(first, Key.Escape);
        Assert.False(first.Map.IsOpen, "Esc closes it");

        first.Store.PauseMenu.Open();
        first.Host.Step();
        first.Store.PauseMenu.Choose(PauseMenu.Choice.Map);
        first.Host.Step();
        Assert.True(first.Map.IsOpen, "the pause menu's Store map opens it");
        first.Host.RunFor(1f);
        first.Host.Click(first.Map.Cards[1].Go.GetComponent<UIRect>()!.ScreenRect.Center);
        Assert.False(first.Map.IsOpen);
        Assert.Equal(1, prefs.GetInt(SaveKeys.CurrentStore, 0));

        var second = Switched(first, prefs);
        Assert.Same(StoreDefinition.Mall, second.Store.Definition);
        second.Map.Open();
        Assert.Equal("You are here", second.Map.Cards[1].GoLabel.Value);
        second.Map.GoTo(0);
        Assert.Null(second.Map.Refused);
        var back = Switched(second, prefs);
        Assert.Same(StoreDefinition.Standard, back.Store.Definition);
        Assert.Equal(0, prefs.GetInt(SaveKeys.CurrentStore, 0));
        Assert.Empty(first.Errors.Concat(second.Errors).Concat(back.Errors));
    }

    private static void Press(Run run, Key key)
    {
        run.Scene.Input.SetKey(key, true, pressedThisFrame: true);
        run.Host.Step();
        run.Scene.Input.SetKey(key, false);
        run.Host.Step();
    }

    public static TheoryData<string, int, int> MeanwhileCases => new()
    {
        // what, seconds played in the other store, credited on coming back (the staff took 9,000 an hour)
        { "straight back", 0, 0 },
        { "10 min in the other store", 600, 1500 },
        { "3 h there, counted as 2", 3 * 3600, 18000 },
        { "a save whose time played went back", -100, 0 },
    };

    /// <summary>
    /// The store left keeps earning at the rate its staff took lately, for the play in the other
    /// store (two hours at most): credited through the ledger when the player comes back, said on the
    /// title card, and once only: a relaunch right after credits nothing more.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeanwhileCases))]
    public void TheStoreLeft_EarnsAtItsStaffRate_WhileThePlayerIsInTheOther(string what, int playedThere, int credited)
    {
        var prefs = Grown(new MemoryPrefs(), 100, secondOpen: true);
        prefs.SetInt(SaveKeys.Played, 240);
        for (int slot = 0; slot < 4; slot++) prefs.SetInt(SaveKeys.StaffTookInMinute(StoreBook.FirstStore, slot), 150);
        var first = Launch(prefs);
        Assert.Null(first.Travel.Go(1));
        first.Host.Step();
        // 600 in the last 240 s of play, and the frame since: about 9,000 an hour; exactly that from here on.
        Assert.InRange(prefs.GetInt(SaveKeys.LeftRate(StoreBook.FirstStore), 0), 8990, 9000);
        prefs.SetInt(SaveKeys.LeftRate(StoreBook.FirstStore), 9000);
        int leftAt = prefs.GetInt(SaveKeys.LeftAt(StoreBook.FirstStore), -1);
        Assert.True(leftAt >= 240, what);

        // The play in the second store, as its numbers saved it; the first store is credited nothing meanwhile.
        var second = Switched(first, prefs);
        int money = second.Store.Manager.cash;
        Assert.Empty(second.Store.Numbers.Numbers.Meanwhile);
        second.Travel.Go(0);
        second.Host.Step();
        prefs.SetInt(SaveKeys.Played, leftAt + playedThere);
        money = prefs.GetInt(SaveKeys.MainCurrency, 0);

        var back = Launch(prefs, arrive: false);
        back.Host.Step(2);
        Assert.True(money + credited == back.Store.Manager.cash, $"{what}: money {back.Store.Manager.cash}, was {money}");
        Assert.Equal(-1, prefs.GetInt(SaveKeys.LeftAt(StoreBook.FirstStore), 0));
        Assert.Empty(StoreLedger.Problems(prefs.GetInt));
        Assert.Equal(credited > 0 ? $"Your staff here earned {NumberFormat.N0(credited)} while you were away" : "Back in the store", back.Travel.ShownLine);

        var again = Launch(prefs);
        Assert.Equal(back.Store.Manager.cash, again.Store.Manager.cash);
        Assert.Empty(first.Errors.Concat(second.Errors).Concat(back.Errors).Concat(again.Errors));
    }

    /// <summary>
    /// At launch in one store, the other store's staff earn for the play since it was last credited and
    /// for the time the game was closed, each at its saved rate, shown together on the Welcome back; the next
    /// launch does not pay the same time again.
    /// </summary>
    [Fact]
    public void AtLaunch_TheOtherStoreIsCreditedForThePlayAndTheTimeClosed_Once()
    {
        var prefs = Grown(new MemoryPrefs(), 100, secondOpen: true);
        prefs.SetInt(SaveKeys.CurrentStore, 1);
        prefs.SetInt(SaveKeys.Played, 1000);
        prefs.SetInt(SaveKeys.LeftAt(StoreBook.FirstStore), 400);
        prefs.SetInt(SaveKeys.LeftRate(StoreBook.FirstStore), 9000);
        prefs.SetInt(SaveKeys.LastSeen, (int)(Now - 600));
        var run = Launch(prefs);
        Assert.Same(StoreDefinition.Mall, run.Store.Definition);
        // 600 s of play in the mall and 600 s closed, at 2.5 a second each.
        Assert.Equal(100 + 1500 + 1500, run.Store.Manager.cash);
        Assert.Equal((StoreDefinition.Standard.Name, 1500), Assert.Single(run.Store.Numbers.Numbers.Meanwhile));
        // The welcome back says all the first store earned since the player was last there: the play in the mall and the time closed.
        Assert.Equal((StoreDefinition.Standard.Name, 3000), Assert.Single(run.Store.Numbers.Welcome.Shown!.Stores));
        Assert.Equal("Collect 3,000", run.Store.Numbers.Welcome.CollectLabel!.Value);
        Assert.Equal(1000, prefs.GetInt(SaveKeys.LeftAt(StoreBook.FirstStore), 0));
        Assert.Empty(StoreLedger.Problems(prefs.GetInt));

        var again = Launch(prefs);
        Assert.Equal(run.Store.Manager.cash, again.Store.Manager.cash);
        Assert.Empty(run.Errors.Concat(again.Errors));
    }

    /// <summary>
    /// Played through the real flow (the autopilot opens the second store and plays it), the second
    /// store's keys never touch the first store's: each of the first store's own keys holds what it
    /// held when the player left, but the two that say when it was left and at what rate.
    /// </summary>
    [Fact]
    public void TheSecondStoresKeys_NeverTouchTheFirsts()
    {
        var prefs = Grown(new MemoryPrefs(), StoreDefinition.SecondStorePrice + 100);
        // Every track at its last step too: the last spot is all there is to buy.
        foreach (var track in StoreDefinition.Standard.Tracks()) prefs.SetInt(track.SaveKey, track.Steps!.Length - 1);
        prefs.SetInt(SaveKeys.HelperAICount, StoreDefinition.Standard.Tracks().Where(t => t.Hires).Sum(t => t.Steps!.Length));
        var first = Launch(prefs, autopilot: true);
        var second = Switched(first, prefs, autopilot: true);
        var firstKeys = prefs.Values.Keys.Where(FirstStoresOwn).ToDictionary(k => k, k => prefs.Values[k]);
        Assert.True(second.Host.RunUntil(() => second.Store.Bought(StoreDefinition.Mall.FirstSpot), 600f), "the autopilot buys the second store's first spot");
        second.Host.RunFor(60f);
        foreach (var key in prefs.Values.Keys.Where(FirstStoresOwn))
            Assert.True(firstKeys.TryGetValue(key, out var was) && was == prefs.Values[key], $"{key}: {(firstKeys.TryGetValue(key, out var v) ? v : "none")} became {prefs.Values[key]}");
        Assert.Contains(prefs.Values.Keys, k => k.StartsWith(StoreDefinition.Mall.KeyPrefix, StringComparison.Ordinal) && !k.Contains(".stats.", StringComparison.Ordinal));
        Assert.Empty(first.Errors.Concat(second.Errors));
    }

    // What is the first store's alone: its spots, its staff's tracks and hires, its numbers (not the
    // money, the books, the player's own tracks or the time played, which are the game's).
    private static bool FirstStoresOwn(string key)
    {
        var plan = StoreDefinition.Standard;
        if (key.StartsWith(StoreDefinition.Mall.KeyPrefix, StringComparison.Ordinal)) return false;
        if (plan.Spots.Any(s => s.Id == key || SaveKeys.RemainingPrice(s.Id) == key)) return true;
        if (key == SaveKeys.HelperAICount || key == SaveKeys.EmployeeCarryCapacityIndex || key == SaveKeys.EmployeeSpeedIndex || key == SaveKeys.NewEmployeeIndex) return true;
        var own = SaveKeys.NumberKeys(StoreBook.FirstStore, plan.Kinds.Select(k => k.Id)).Except(SaveKeys.NumberKeys("shared.", []))
            .Except([SaveKeys.LeftAt(StoreBook.FirstStore), SaveKeys.LeftRate(StoreBook.FirstStore)]);
        return own.Contains(key);
    }
}
