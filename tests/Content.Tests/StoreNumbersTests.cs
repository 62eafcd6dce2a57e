using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Stats;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>The store's numbers in the real store: earnings while away, the welcome back, the stats panel.</summary>
public class StoreNumbersTests
{
    private const long Now = 1_800_000_000; // 2027-01-15 08:00 UTC
    private const int StartMoney = 70;
    private static readonly string[] WithCashier = [.. StoreRun.UpToTheWing, "unlock.service-desk", "unlock.staff-zone", "unlock.cashier"];

    private sealed record Run(HeadlessHost Host, StoreScene.Handles Store, ManualWallClock Clock)
    {
        public Scene Scene => Host.Scene;
        public StoreNumbersUi.Parts Numbers => Store.Numbers;
        public string[] Logged(string text) => Scene.Log.CapturedTexts(LogLevel.Debug).Concat(Scene.Log.CapturedTexts(LogLevel.Error)).Where(l => l.Contains(text)).ToArray();

        public void Press(Key key)
        {
            Scene.Input.SetKey(key, true, pressedThisFrame: true);
            Host.Step();
            Scene.Input.SetKey(key, false);
        }

        public void Click(Button button) => Host.Click(button.GetComponent<UIRect>()!.ScreenRect.Center);
    }

    /// <summary>The store on <paramref name="prefs"/> at the wall clock's <paramref name="now"/>, through its first frame (the launch's credit).</summary>
    private static Run Launch(IPrefs prefs, long now = Now, bool autopilot = false, bool guided = false, AutopilotPace? pace = null)
    {
        var (scene, store) = StoreScene.Create(prefs, seed: 3, autopilot: autopilot, guided: guided, pace: pace);
        var clock = new ManualWallClock(now);
        scene.Platform.Clock = clock;
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene) { BeforeFrame = UIEventSystem.Process };
        host.Step();
        return new Run(host, store, clock);
    }

    /// <summary>
    /// A save whose cashier took 600 over the last 240 s of play (2.5 a second), last seen
    /// <paramref name="away"/> seconds before <see cref="Now"/>; without <paramref name="staff"/> its
    /// staff took nothing.
    /// </summary>
    private static T Away<T>(T prefs, long away, bool staff = true, bool store = true) where T : IPrefs
    {
        if (store) StoreRun.Bought(prefs, StartMoney, WithCashier);
        prefs.SetInt(SaveKeys.Played, 240);
        if (staff)
            for (int slot = 0; slot < 4; slot++) prefs.SetInt(SaveKeys.StaffTookInMinute(StoreBook.FirstStore, slot), 150);
        prefs.SetInt(SaveKeys.LastSeen, (int)(Now - away));
        return prefs;
    }

    public static TheoryData<string, long, bool, int, string?> AwayCases => new()
    {
        // what, seconds away (negative: the clock is behind the time last seen), staff, credited, logged
        { "0 s", 0, true, 0, null },
        { "10 min", 600, true, 1500, null },
        { "3 h, counted as 2", 3 * 3600, true, 18000, null },
        { "a clock set back an hour", -3600, true, 0, "behind the time the game was last seen" },
        { "a save from a machine 30 days ahead", -30 * 86400, true, 0, "behind the time the game was last seen" },
        { "no staff serving on their own", 600, false, 0, null },
    };

    /// <summary>
    /// At launch the store is credited its staff's rate for the time away (capped at two hours),
    /// through the ledger as earned, and the time last seen is now; the welcome back says how long and
    /// what the store earned; a clock that cannot be right earns nothing and the log says so once.
    /// </summary>
    [Theory]
    [MemberData(nameof(AwayCases))]
    public void AtLaunch_TheTimeAway_IsCreditedThroughTheLedger_AndTheWelcomeBackSaysWhatItEarned(string what, long away, bool staff, int credited, string? logged)
    {
        var prefs = Away(new MemoryPrefs(), away, staff);
        var run = Launch(prefs);
        var manager = run.Store.Manager;
        Assert.True(StartMoney + credited == manager.cash, $"{what}: money {manager.cash}");
        Assert.Empty(StoreLedger.Problems(prefs.GetInt));
        Assert.Equal((int)Now, prefs.GetInt(SaveKeys.LastSeen));

        var welcome = run.Numbers.Welcome;
        Assert.True(welcome.IsOpen == credited > 0, what);
        if (credited > 0)
        {
            Assert.Equal(WelcomeBack.AwayLine(welcome.Shown!), welcome.Subtitle!.Value);
            Assert.Equal($"You were away {AwayEarnings.Span(away)}", welcome.Subtitle.Value);
            Assert.Equal((StoreNumbersUi.FirstStoreName, credited), Assert.Single(welcome.Shown!.Stores));
            Assert.Equal((StoreNumbersUi.FirstStoreName, NumberFormat.N0(credited)), (welcome.Rows[0].Name.Value, welcome.Rows[0].Amount.Value));
            Assert.False(welcome.Rows[1].Row.ActiveSelf);
            Assert.Equal(away > AwayEarnings.Cap, welcome.Note!.Value.Contains("at most"));
            // The counter holds the credit back for the bills that fly when the panel closes.
            Assert.Equal(NumberFormat.N0(StartMoney), run.Store.MoneyLabel.Value);
        }
        if (logged == null) Assert.Empty(run.Logged("Nothing is earned for the time away"));
        else Assert.Contains(logged, Assert.Single(run.Logged("Nothing is earned for the time away")));
        Assert.Empty(run.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    /// <summary>
    /// On the real save file: the credit and the new time last seen reach the file in the launch's
    /// first commit, together; the panel holds the store still (a pause menu over it and gone again
    /// included) until its button is pressed, when the bills fly into the money; the next launch at
    /// the same moment credits nothing, and the books balance.
    /// </summary>
    [Fact]
    public void TheCredit_ReachesTheSaveWithTheTimeLastSeen_InOneCommit_AndIsPaidOnce()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-away-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var seed = SqlitePrefs.Open(folder)) Away(seed, 600);
            int credited;
            using (var progress = SavedProgress.Open(folder, new Log()))
            {
                var (scene, store) = StoreScene.Create(progress, seed: 3);
                scene.Platform.Clock = new ManualWallClock(Now);
                var host = new HeadlessHost(scene) { BeforeFrame = UIEventSystem.Process };
                var onFile = new SqlitePrefsFile(folder).ReadWithoutWriting();
                Assert.Equal((StartMoney, (int)Now - 600), (onFile[SaveKeys.MainCurrency], onFile[SaveKeys.LastSeen]));
                host.Step();
                credited = store.Manager.cash - StartMoney;
                Assert.Equal(1500, credited);
                onFile = new SqlitePrefsFile(folder).ReadWithoutWriting();
                Assert.Equal((StartMoney + credited, (int)Now), (onFile[SaveKeys.MainCurrency], onFile[SaveKeys.LastSeen]));

                var welcome = store.Numbers.Welcome;
                double time = scene.Time.Time;
                host.RunFor(1f);
                store.PauseMenu.Open();
                host.Step(5);
                store.PauseMenu.Panel.Close();
                host.RunFor(1f);
                Assert.True(welcome.IsOpen);
                Assert.Equal(time, scene.Time.Time);
                host.Click(welcome.Collect!.GetComponent<UIRect>()!.ScreenRect.Center);
                Assert.False(welcome.IsOpen);
                host.Step(2);
                Assert.True(scene.Time.Time > time, "the store plays on");
                Assert.True(store.Money.InFlight > 0, "the bills fly");
                host.RunFor(2f);
                Assert.Equal(NumberFormat.N0(store.Manager.cash), store.MoneyLabel.Value);
            }
            using (var progress = SavedProgress.Open(folder, new Log()))
            {
                int before = progress.GetInt(SaveKeys.MainCurrency, 0);
                var (scene, store) = StoreScene.Create(progress, seed: 3);
                scene.Platform.Clock = new ManualWallClock(Now);
                scene.Step(1f / 60f);
                Assert.Equal(before, store.Manager.cash);
                Assert.False(store.Numbers.Welcome.IsOpen);
                Assert.Empty(StoreLedger.Problems(progress.GetInt));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// In a guided game the welcome back comes over the guide's step: the step waits, Space does not
    /// skip it while the panel is open, and once Enter has closed the panel the guide goes on.
    /// </summary>
    [Fact]
    public void OverTheGuide_TheWelcomeBackWaits_AndTheGuideGoesOnOnceItIsClosed()
    {
        // A new game's first launch, but for staff takings (a save from an earlier game of the same store, say).
        var run = Launch(Away(new MemoryPrefs(), 600, store: false), guided: true);
        var guide = run.Store.Tutorial!;
        var welcome = run.Numbers.Welcome;
        Assert.True(welcome.IsOpen);
        int step = guide.currentStep;
        Assert.True(guide.TextBox!.ActiveInHierarchy, "the guide's step shows under the panel");
        run.Press(Key.Space);
        run.Host.RunFor(3f);
        Assert.True(welcome.IsOpen);
        Assert.Equal(step, guide.currentStep);
        run.Press(Key.Confirm);
        Assert.False(welcome.IsOpen);
        run.Host.RunFor(1f);
        run.Press(Key.Space);
        run.Host.RunFor(0.5f);
        Assert.True(guide.currentStep > step, "the guide's skip key works again");
    }

    /// <summary>The store's own player reads the welcome back for its pace's look at a panel, then closes it, and plays on.</summary>
    [Theory]
    [InlineData("fast")]
    [InlineData("newcomer")]
    public void TheAutopilot_ReadsTheWelcomeBack_ClosesIt_AndPlaysOn(string paceName)
    {
        var pace = paceName == "fast" ? AutopilotPace.Fast : AutopilotPace.Newcomer;
        var run = Launch(Away(new MemoryPrefs(), 600), autopilot: true, pace: pace);
        var welcome = run.Numbers.Welcome;
        Assert.True(welcome.IsOpen);
        double opened = run.Scene.Time.RealTime;
        Assert.True(run.Host.RunUntil(() => !welcome.IsOpen, 5f), "the autopilot closes the welcome back");
        double read = run.Scene.Time.RealTime - opened;
        Assert.InRange(read, pace.PanelPause.min - 0.02, pace.PanelPause.max + 0.1);
        double played = run.Scene.Time.Time;
        run.Host.RunFor(20f);
        Assert.True(run.Scene.Time.Time > played + 19f);
        Assert.True(run.Store.Autopilot!.Decisions > 0);
        Assert.Empty(run.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    /// <summary>
    /// What a store's staff take on their own is what the cashier's checkout takes: with a cashier at
    /// the first checkout (the player serving the second and the repair desk), the staff's takings
    /// are exactly what that checkout was paid; without one they are nothing, though the store sells.
    /// Measured apart from the game's own counting: the payments seen landing on each desk, frame by frame.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStaffsTakings_AreWhatTheDesksTheyServeWerePaid_AndNothingTheyDidNotServe(bool cashier)
    {
        var spots = cashier ? WithCashier : WithCashier[..^1];
        var prefs = StoreRun.Bought(new MemoryPrefs(), 0, spots);
        var run = Launch(prefs, autopilot: true);
        run.Store.Autopilot!.Shops = false;
        var desks = new List<CashDesk>(run.Store.Desks);
        desks.AddRange(run.Scene.FindAll<ServiceDesk>());
        var last = desks.Select(d => d.cashStack).ToArray();
        var paid = new float[desks.Count];
        for (int frame = 0; frame < 180 * 60; frame++)
        {
            run.Host.Step();
            for (int i = 0; i < desks.Count; i++)
            {
                float now = desks[i].cashStack;
                if (now > last[i]) paid[i] += now - last[i];
                last[i] = now;
            }
        }
        var book = run.Numbers.FirstStore;
        float byCashier = desks.Select((d, i) => d is MainDesk { _automatic: true } ? paid[i] : 0f).Sum();
        Assert.True(paid.Sum() > 0, "the store sold");
        Assert.Equal((long)paid.Sum(), book.TakenLastHour());
        Assert.Equal((long)byCashier, book.StaffTookLately());
        Assert.Equal(cashier, book.StaffTookLately() > 0);
    }

    /// <summary>
    /// After four minutes of a new game played by the store's own player, the stats panel (Tab) shows
    /// the ledger's earned and spent, and its chart holds every credit of them (all within the hour):
    /// a bar per minute played, the best one full height; the shoppers' items by kind and the repairs
    /// add up to the customers served. Tab, Esc and the chart button open and close it, over the store
    /// only. A relaunch shows the same figures.
    /// </summary>
    [Fact]
    public void TheStatsPanel_ShowsTheLedgersFigures_EveryCreditInTheChart_AndTheSameAfterARelaunch()
    {
        var prefs = new MemoryPrefs();
        var run = Launch(prefs, autopilot: true);
        run.Host.RunFor(240f);
        var stats = run.Numbers.Stats;
        var manager = run.Store.Manager;
        Assert.False(stats.IsOpen);
        run.Press(Key.Stats);
        Assert.True(stats.IsOpen);
        var shown = stats.Shown!;
        Assert.Equal((manager.Earned, manager.Spent), (shown.Earned, shown.Spent));
        Assert.True(manager.Earned > 0 && manager.Spent > 0, "the store earned and bought");
        Assert.Equal(NumberFormat.N0(manager.Earned), stats.Figures["Earned"].Value);
        Assert.Equal(NumberFormat.N0(manager.Spent), stats.Figures["Spent"].Value);
        Assert.Equal("4 min", stats.Figures["Time played"].Value);
        Assert.Equal(manager.Earned, shown.LastHour);
        Assert.Equal($"Last hour: {NumberFormat.N0(manager.Earned)}", stats.HourLabel!.Value);
        Assert.Equal(5, stats.Bars.Count(b => b.SceneObject.ActiveSelf)); // minutes 0 to 4
        Assert.Equal(stats.ChartHeight, stats.Bars.Max(b => b.SceneObject.ActiveSelf ? b.SizeDelta.Y : 0f), 3);
        Assert.Equal(shown.Served, shown.Sold.Sum(k => k.Count) + shown.Repairs);
        Assert.True(shown.Served > 0);
        Assert.Equal(NumberFormat.N0(shown.Served), stats.Figures["Customers served"].Value);
        Assert.StartsWith(StoreNumbersUi.FirstStoreName + ":", stats.StoreLines[0].Value);

        run.Press(Key.Stats);
        Assert.False(stats.IsOpen);
        run.Click(run.Numbers.StatsButton);
        Assert.True(stats.IsOpen);
        run.Press(Key.Escape);
        Assert.False(stats.IsOpen);
        run.Store.UpgradesPanel.Open();
        run.Press(Key.Stats);
        Assert.False(stats.IsOpen); // not over another panel
        run.Store.UpgradesPanel.Close();

        run.Numbers.Numbers.Seen(); // as the game does at exit
        shown = StatsReport.Of(run.Numbers.Numbers, manager);
        var again = Launch(prefs, autopilot: true);
        again.Press(Key.Stats);
        var reread = again.Numbers.Stats.Shown!;
        Assert.Equal((shown.Earned, shown.Spent, shown.Served, shown.Repairs), (reread.Earned, reread.Spent, reread.Served, reread.Repairs));
        Assert.Equal(shown.Sold, reread.Sold);
        Assert.Equal(shown.PerMinute, reread.PerMinute);
        Assert.Empty(run.Scene.Log.CapturedTexts(LogLevel.Error));
    }
}
