using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tests.Progression;

public class StoreNumbersTests
{
    private const long Now = 1_800_000_000; // 2027-01-15 08:00 UTC

    public static TheoryData<string, long, int?, double, long, int, bool> AwayCases => new()
    {
        // what, now, last seen, rate a second, counted seconds, credited, refused
        { "never seen (a new game)", Now, null, 2.0, 0, 0, false },
        { "0 s away", Now, (int)Now, 2.0, 0, 0, false },
        { "a quick restart, 59 s", Now, (int)(Now - 59), 2.0, 0, 0, false },
        { "a minute away", Now, (int)(Now - 60), 2.0, 60, 120, false },
        { "10 min away", Now, (int)(Now - 600), 2.0, 600, 1200, false },
        { "3 h away, capped at 2 h", Now, (int)(Now - 3 * 3600), 2.0, 7200, 14400, false },
        { "a fraction of money is not paid", Now, (int)(Now - 70), 0.25, 70, 17, false },
        { "no staff serving on their own", Now, (int)(Now - 600), 0.0, 600, 0, false },
        { "a clock set back an hour", Now - 3600, (int)Now, 2.0, 0, 0, true },
        { "a save from a machine whose clock ran 30 days ahead", Now, (int)(Now + 30 * 86400), 2.0, 0, 0, true },
        { "a machine clock at 1970", 5_000, (int)Now, 2.0, 0, 0, true },
        { "a time last seen of 0", Now, 0, 2.0, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void TheTimeAway_EarnsTheStaffRate_ForAtMostTwoHours_AndAnImplausibleClockEarnsNothing(
        string what, long now, int? lastSeen, double rate, long counted, int credited, bool refused)
    {
        var away = AwayEarnings.Reckon(now, lastSeen, [("Store", rate)]);
        Assert.True(counted == away.Counted, what);
        Assert.True(credited == away.Total, $"{what}: credited {away.Total}");
        Assert.True(refused == (away.Refused != null), $"{what}: {away.Refused}");
        // a store that earns nothing is not listed (the welcome back names only stores that earned)
        Assert.Equal(credited > 0 ? 1 : 0, away.Stores.Count);
    }

    [Fact]
    public void EachStore_EarnsAtItsOwnRate()
    {
        var away = AwayEarnings.Reckon(Now, (int)(Now - 100), [("First", 1.5), ("Second", 0.0), ("Third", 3.0)]);
        Assert.Null(away.Refused);
        Assert.Equal([("First", 150), ("Third", 300)], away.Stores);
        Assert.Equal(450, away.Total);
    }

    /// <summary>A scene with a game manager and the store's numbers with one store, on <paramref name="prefs"/>.</summary>
    private static (HeadlessHost host, GameManager gm, StoreNumbers numbers, StoreBook book) Launch(IPrefs prefs, long now = Now)
    {
        GameManager gm = null!;
        StoreNumbers numbers = null!;
        StoreBook book = null!;
        var host = StoreFixture.Host(scene =>
        {
            scene.Platform.Clock = new ManualWallClock(now);
            gm = StoreFixture.AddManager(scene);
            numbers = scene.CreateObject("Numbers").AddComponent<StoreNumbers>();
            numbers.Manager = gm;
            book = numbers.Add(new StoreBook(StoreBook.FirstStore, "Store") { Kinds = [0, 1] });
        }, prefs);
        host.Step();
        return (host, gm, numbers, book);
    }

    /// <summary>
    /// The staff's rate is what they took on their own over the last four whole minutes of play and
    /// the one under way: a sale the player served counts in the takings and the items sold, not in
    /// the rate; takings older than the window fall out of it; the counts come back after a relaunch.
    /// </summary>
    [Fact]
    public void TheStaffRate_CountsOnlyWhatStaffTook_OverTheLastFiveMinutesOfPlay_AndSurvivesARelaunch()
    {
        var prefs = new MemoryPrefs();
        var (host, _, numbers, book) = Launch(prefs);
        Assert.Equal(0.0, book.StaffRate());
        book.Sale(kind: 0, paid: 60, byStaff: false);
        Assert.Equal(0.0, book.StaffRate());
        host.RunFor(59f);
        book.Sale(kind: 1, paid: 120, byStaff: true);
        Assert.Equal(120 / numbers.Played, book.StaffRate(), 6);

        // Seven minutes on, with a staff sale every minute: only the last five minutes' count.
        for (int minute = 1; minute <= 7; minute++)
        {
            host.RunFor(60f);
            book.Sale(kind: 0, paid: 30, byStaff: true);
        }
        Assert.Equal(7, numbers.Minute);
        // minutes 3 to 7: four whole minutes and the one under way (from 180 s to now); minute 0's sale is out
        double window = numbers.Played - 3 * 60;
        Assert.Equal(5 * 30 / window, book.StaffRate(), 6);
        Assert.Equal(60 + 120 + 7 * 30, book.TakenLastHour());
        Assert.Equal((9, 0), (book.Served, book.Repairs));
        Assert.Equal(new Dictionary<int, int> { [0] = 8, [1] = 1 }, book.Sold);

        book.Repair(paid: 90, byStaff: true);
        double rate = book.StaffRate();
        numbers.Seen(); // as the game does at exit (the counts also go with every credit and every minute)
        var (_, _, again, reloaded) = Launch(prefs);
        Assert.Equal(rate, reloaded.StaffRate(), 2);
        Assert.Equal((10, 1), (reloaded.Served, reloaded.Repairs));
        Assert.Equal(book.Sold, reloaded.Sold);
        Assert.Equal(book.TakenLastHour(), reloaded.TakenLastHour());
        Assert.Equal(7, again.Minute);
    }

    /// <summary>
    /// Every credit of the ledger lands in the minute of play it was made in, the minutes of the last
    /// hour only: a minute an hour old is emptied as its slot comes round again.
    /// </summary>
    [Fact]
    public void TheEarningsPerMinute_HoldWhatTheLedgerCredited_InTheLastHourOfPlay()
    {
        var (host, gm, numbers, _) = Launch(new MemoryPrefs());
        gm.Earn(100);
        host.RunFor(60f);
        gm.Earn(40);
        gm.Earn(2);
        Assert.Equal((42, 100), (numbers.EarnedIn(0), numbers.EarnedIn(1)));
        host.RunFor(59 * 60f);
        Assert.Equal(60, numbers.Minute);
        Assert.Equal((0, 42), (numbers.EarnedIn(0), numbers.EarnedIn(59)));
        Assert.Equal(0, numbers.EarnedIn(60)); // older than the hour
    }

    /// <summary>
    /// At launch the time away is credited through the ledger as earned, the time last seen is now
    /// (both in the launch's first frame, so in one commit), and a second launch at the same moment
    /// credits nothing: the credit is paid once. It is not counted in the minutes of play.
    /// </summary>
    [Fact]
    public void TheTimeAway_IsCreditedOnce_AsEarned_WithTheNewTimeLastSeen()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.Played, 240);
        for (int slot = 0; slot < 4; slot++) prefs.SetInt(SaveKeys.StaffTookInMinute(StoreBook.FirstStore, slot), 150);
        prefs.SetInt(SaveKeys.LastSeen, (int)(Now - 600));
        prefs.SetInt(SaveKeys.MainCurrency, 70);
        prefs.SetInt(SaveKeys.Earned, 70);

        var (_, gm, numbers, _) = Launch(prefs);
        Assert.Equal(1500, numbers.Away!.Total); // 600 a minute-slot over 240 s, for 600 s
        Assert.Equal((1570, 1570), (gm.cash, gm.Earned));
        Assert.Equal(0, numbers.EarnedIn(0)); // the time away is not a minute of play
        Assert.Equal((1570, 1570, (int)Now), (prefs.GetInt(SaveKeys.MainCurrency), prefs.GetInt(SaveKeys.Earned), prefs.GetInt(SaveKeys.LastSeen)));

        var (_, again, _, _) = Launch(prefs);
        Assert.Equal(1570, again.cash);
    }

    /// <summary>A count below 0 (a save edited by hand) loads as 0, and the log says so.</summary>
    [Fact]
    public void ACountBelowZero_LoadsAsZero_AndIsSaidInTheLog()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.Served(StoreBook.FirstStore), -5);
        prefs.SetInt(SaveKeys.EarnedInMinute(0), -1);
        var (host, _, numbers, book) = Launch(prefs);
        Assert.Equal((0, 0), (book.Served, numbers.EarnedIn(0)));
        Assert.Equal(["Saved stats.minute.0 -1 is below 0: it loads as 0", "Saved stats.served -5 is below 0: it loads as 0"],
            host.Scene.Log.CapturedTexts(LogLevel.Error).Order());
    }

    /// <summary>The time last seen is saved every half minute of real time, the wall clock's time then.</summary>
    [Fact]
    public void TheTimeLastSeen_IsSavedEveryHalfMinute()
    {
        var prefs = new MemoryPrefs();
        var (host, _, _, _) = Launch(prefs);
        var clock = (ManualWallClock)host.Scene.Platform.Clock;
        clock.Advance(29);
        host.RunFor(29f);
        Assert.Equal((int)Now, prefs.GetInt(SaveKeys.LastSeen));
        clock.Advance(2);
        host.RunFor(2f);
        Assert.Equal((int)(Now + 31), prefs.GetInt(SaveKeys.LastSeen));
    }

    /// <summary>
    /// A second store's numbers live under its own prefix: everything it counts is saved under keys
    /// that start with "store2.", and a desk under its root counts there, not in the first store.
    /// </summary>
    [Fact]
    public void ASecondStoresNumbers_AreSavedUnderItsOwnKeys_AndNeverTouchTheFirstStores()
    {
        var prefs = new RecordingPrefs();
        StoreNumbers numbers = null!;
        StoreBook first = null!, second = null!;
        SceneObject inFirst = null!, inSecond = null!;
        var host = StoreFixture.Host(scene =>
        {
            StoreFixture.AddManager(scene);
            numbers = scene.CreateObject("Numbers").AddComponent<StoreNumbers>();
            var secondRoot = scene.CreateObject("Second Store");
            inFirst = scene.CreateObject("First Desk");
            inSecond = scene.CreateObject("Second Desk", secondRoot.Transform);
            first = numbers.Add(new StoreBook(StoreBook.FirstStore, "First") { Kinds = [0] });
            second = numbers.Add(new StoreBook("store2.", "Second", secondRoot.Transform) { Kinds = [0, 3] });
        }, prefs);
        host.Step();
        Assert.Same(first, numbers.BookOf(inFirst.AddComponent<Marker>()));
        Assert.Same(second, numbers.BookOf(inSecond.AddComponent<Marker>()));

        prefs.Written.Clear();
        second.Sale(kind: 3, paid: 500, byStaff: true);
        second.Repair(paid: 80, byStaff: true);
        numbers.Seen();
        var written = prefs.Written.Where(k => k is not (SaveKeys.LastSeen or SaveKeys.Played)).ToList();
        Assert.NotEmpty(written);
        Assert.All(written, k => Assert.StartsWith("store2." + SaveKeys.StatsPrefix, k));
        Assert.Equal((0, 0, 0.0), (first.Served, first.TakenIn(0), first.StaffRate()));
        Assert.Equal((2, 580), (second.Served, second.TakenIn(0)));
    }

    private sealed class Marker : Component;

    private sealed class RecordingPrefs : IPrefs
    {
        private readonly MemoryPrefs _inner = new();
        public readonly List<string> Written = new();

        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Written.Add(key);
            _inner.SetInt(key, value);
        }
    }
}
