using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Tutorial;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The store's guided first game: the autopilot (stick and panel buttons only) plays it from a fresh
/// save, through every step and on to the fully grown store, relaunching from the real save file on
/// the way; and what the steps unlock shows exactly when both the guide and the store's growth say so.
/// </summary>
public class StoreTutorialTests
{
    private const string LongRuns = "GIZMO_LONG_RUNS";

    /// <summary>One launch of the guided store with the autopilot playing.</summary>
    private sealed class Session
    {
        public HeadlessHost Host = null!;
        public StoreScene.Handles Store = null!;
        public tutorial Guide => Store.Tutorial!;
        public Scene Scene => Host.Scene;
        /// <summary>Steps completed in this launch, in order.</summary>
        public readonly List<int> Completed = new();
        /// <summary>Moments the arrow over the target showed anywhere but over the step in progress's target.</summary>
        public readonly List<string> StrayArrows = new();

        public static Session Launch(IPrefs prefs, int seed)
        {
            var s = new Session();
            var (scene, store) = StoreScene.Create(prefs, seed, autopilot: true, guided: true);
            scene.Log.StartCapture();
            s.Store = store;
            s.Host = new HeadlessHost(scene);
            int seen = -1;
            bool ended = false;
            s.Host.BeforeFrame = scene =>
            {
                var t = store.Tutorial!;
                if (seen >= 0 && t.currentStep != seen) s.Completed.Add(seen);
                if (!ended && t.Complete && t.Activatetutorial == false && s.Completed.Count > 0)
                {
                    ended = true;
                    s.Completed.Add(t.currentStep);
                }
                seen = t.currentStep;
                // Over the target, or over one of its set still lying (the arrow follows the nearest pile).
                if (t.toparrow is { ActiveInHierarchy: true } arrow && t.StepInProgress is { Position: { } target } step
                    && !Over(target).Any(p => Vector3.Distance(arrow.Transform.Position, p + step.highlightArrowOffset) <= 0.01f))
                    s.StrayArrows.Add($"step {t.currentStep} at {scene.Time.Time:F1} s: arrow at {arrow.Transform.Position}, target at {target.Transform.Position}");
            };
            s.Host.Step(2);
            return s;
        }

        public string[] Errors => Scene.Log.CapturedTexts(LogLevel.Error).ToArray();

        private static IEnumerable<Vector3> Over(SceneObject target) =>
            (target.GetComponent<MultpleCallBackTracker>()?.Objects ?? [])
                .Where(o => o is { Exists: true }).Select(o => o!.Transform.Position).Append(target.Transform.Position);
    }

    /// <summary>Everything a relaunch must bring back but the guide's place: money, bought spots, tracks and helpers.</summary>
    private static string Progress(StoreScene.Handles store)
    {
        var gm = store.Manager;
        var bought = string.Join(",", StoreDefinition.Standard.Spots.Where(s => store.Bought(s.Id)).Select(s => s.Id));
        return $"cash {gm.cash}; spots {bought}; tracks {gm.playerspeedindex} {gm.playercapacityindex} {gm.newemployeeindex} {gm.employeespeedindex} {gm.employeecarrycapacityindex}";
    }

    /// <summary>
    /// From a fresh save the autopilot plays the whole guide by play alone (no skip key, no step that
    /// moves on by itself for want of a target): every step completes in order, the last hands the
    /// store over, the arrow over a target only ever shows over the step in progress's target, and the
    /// milestones of a first game come in time.
    /// </summary>
    [Fact]
    public void EveryStepOfTheGuide_CompletesByPlay_FromAFreshSave_InTime()
    {
        var prefs = new MemoryPrefs();
        var s = Session.Launch(prefs, seed: 1);
        double shelf = 0, purchase = 0;
        var before = s.Host.BeforeFrame;
        s.Host.BeforeFrame = scene =>
        {
            before?.Invoke(scene);
            if (shelf == 0 && s.Guide.currentStep >= 2) shelf = scene.Time.Time;
            if (purchase == 0 && s.Store.Bought(StoreLayout.FirstSpot)) purchase = scene.Time.Time;
        };
        Assert.True(s.Host.RunUntil(() => prefs.GetInt(SaveKeys.TutorialComplete, 0) == 1, 20 * 60f),
            $"the guide stands at step {s.Guide.currentStep} ({s.Guide.StepInProgress?.tutorialText}) after {s.Scene.Time.Time / 60:F1} min");
        double done = s.Scene.Time.Time;

        s.Host.Step(1);
        Assert.Equal(Enumerable.Range(0, StoreTutorial.StepCount), s.Completed);
        Assert.All(Enumerable.Range(0, StoreTutorial.StepCount), i => Assert.True(s.Guide.StepCanComplete(i), $"step {i} can complete"));
        Assert.Equal(0, s.Scene.Log.Count("Tutorial: a step that is over reported its goal again; nothing changes"));
        Assert.Empty(s.Errors);
        Assert.Empty(s.StrayArrows);
        Assert.Equal(1, prefs.GetInt(SaveKeys.IsTutorial, 0));
        Assert.False(s.Guide.TextBox!.ActiveSelf);
        Assert.True(s.Store.Manager.newemployeeindex >= 0, "the first helper is hired");
        Assert.InRange(shelf, 1, 45);
        Assert.InRange(purchase, 1, 120);
        Assert.InRange(done, 60, 12 * 60);
    }

    // ---- what the steps open ---------------------------------------------------------------------

    private const string Tv = "unlock.tv-area", Upgrades = "unlock.upgrades";

    /// <summary>Saves to launch on: the guide's saved keys and what was bought, and what is then on sale.</summary>
    public static readonly TheoryData<string, string, string, int, string?> Saves = new()
    {
        // name, saved keys (key=value, space apart; "pile" the whole starting cash picked up, as an earlier
        // store saved its single pile; "pile2" the second pile), spots on sale, the piles lying out,
        // the step in progress's bar (none: the guide's panel hidden; "*": shown, whatever it says)
        { "a fresh save: nothing to buy, the piles wait for their step", "", "", 0, $"0/{Tuning.PlayerCapacity}" },
        { "at the piles' step: they and the TV corner they open are back", "tutStep=4", Tv, 3, "0/3" },
        { "at the piles' step, one picked up before the game closed: the two others wait", "tutStep=4 pile2=1", Tv, 2, "1/3" },
        { "at the piles' step, an earlier store's single pile picked up: no new free piles, the step is done", "tutStep=4 pile=1", Tv, 0, "0/1" },
        { "the TV corner bought: the upgrades zone is on sale", $"tutStep=6 {Tv}=1 pile=1", Upgrades, 0, "0/3" },
        { "the TV step skipped: the upgrades zone waits for the TV corner", "tutStep=6 pile=1", Tv, 0, "*" },
        { "the guide done long ago: the store as its growth says", $"TUTCOM=1 tutStep=16 {Tv}=1 {Upgrades}=1 pile=1", "unlock.checkout-2 unlock.east-wing unlock.tablet-model-2", 0, null },
        { "the guide switched off: the store as its growth says", "IsTutorial=1", Tv, 3, null },
        { "a store played before the guide came: as its growth says, the guide done", $"{Tv}=1 pile=1", Upgrades, 0, null },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void WhatTheGuideOpens_IsOnSale_ExactlyWhenTheStoresGrowthHasRevealedItToo(string name, string saved, string onSale, int piles, string? bar)
    {
        var prefs = new MemoryPrefs();
        foreach (var pair in saved.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (pair[..pair.IndexOf('=')], int.Parse(pair[(pair.IndexOf('=') + 1)..]));
            prefs.SetInt(key switch { "pile" => StoreLayout.StartingCashName, "pile2" => StoreLayout.StartingPileName(1), _ => key }, value);
        }
        var run = StoreRun.Launch(prefs, guided: true);
        run.Host.RunFor(1.5f);
        Assert.True(onSale.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order().SequenceEqual(run.OnSale()), $"{name}: on sale {string.Join(" ", run.OnSale())}");
        Assert.Equal(piles, run.Store.StartingPiles.Count(p => p.Exists && p.SceneObject.ActiveInHierarchy));
        var guide = run.Store.Tutorial!;
        Assert.Equal(bar != null, guide.TextBox!.ActiveInHierarchy);
        if (bar is not (null or "*")) Assert.Equal(bar, guide.totalFinishedText!.Value);
        Assert.Empty(run.Errors);
    }

    private static void PressSpace(StoreRun run)
    {
        run.Scene.Input.SetKey(Key.Space, true, pressedThisFrame: true);
        run.Host.Step();
        run.Scene.Input.SetKey(Key.Space, false);
    }

    /// <summary>
    /// Space skips step after step and never leaves what they open hidden; the TV step's pan shows the
    /// spot while the player stands still whatever the stick says, then hands control back; a relaunch
    /// resumes at the step it stood at, with its text.
    /// </summary>
    [Fact]
    public void SkippedSteps_OpenWhatTheyUnlock_ThePanHoldsThePlayer_AndARelaunchResumesAtTheStep()
    {
        var prefs = new MemoryPrefs();
        var run = StoreRun.Launch(prefs, guided: true);
        var t = run.Store.Tutorial!;
        for (int i = 0; i < 5; i++) PressSpace(run);
        Assert.Equal(5, t.currentStep);
        Assert.True(run.Store.StartingCash.SceneObject.ActiveInHierarchy);
        Assert.Equal([Tv], run.OnSale());

        // The pan: a second after the step begins the camera leaves for the spot; the stick moves nothing.
        var player = run.Store.Player;
        Assert.True(run.Host.RunUntil(() => !run.Store.Scene.Get<Follow>()!.willfollow, 1.5f), "the pan begins");
        var stood = player.Transform.Position;
        run.Scene.Input.Stick = new Vector2(1, 0);
        run.Host.RunFor(1f);
        Assert.Equal(stood, player.Transform.Position);
        Assert.True(MathX.FlatDistance(run.Store.Camera.Transform.Position, run.Store.Spots[Tv].Transform.Position) < MathX.FlatDistance(run.Store.Camera.Transform.Position, stood) + 1f);
        Assert.True(run.Host.RunUntil(() => run.Store.Scene.Get<Follow>()!.willfollow, StoreTutorial.PanTime + 1f), "the camera comes back");
        run.Host.RunFor(0.5f);
        Assert.True(player.Transform.Position.X > stood.X + 1f, "the stick walks the player again");
        run.Scene.Input.Stick = Vector2.Zero;

        // Skipping the purchase opens the upgrades zone's gate, but the spot waits for the TV corner.
        PressSpace(run);
        run.Host.RunFor(1.5f);
        Assert.Equal(6, t.currentStep);
        Assert.Equal([Tv], run.OnSale());
        run.Store.Manager.cash = StoreDefinition.Standard.SpotPrice(Tv);
        Assert.True(run.Buy(Tv));
        run.Host.RunFor(1.5f);
        Assert.Equal([Upgrades], run.OnSale());
        Assert.Equal(6, prefs.GetInt(SaveKeys.TutorialStep));

        var again = StoreRun.Launch(prefs, guided: true);
        again.Host.RunFor(1.5f);
        Assert.Equal(6, again.Store.Tutorial!.currentStep);
        Assert.Equal("Grab TVs from their stand", again.Store.Tutorial.text!.Value);
        Assert.Equal(1, again.Scene.Log.Count("Start Tutorial"));
        Assert.Equal([Upgrades], again.OnSale());
        Assert.Empty(run.Errors);
        Assert.Empty(again.Errors);
    }

    public static readonly TheoryData<string, int, string[], string> GoalsMetThenRelaunched = new()
    {
        // the step, its index, the spots bought before it, what the player does in the seconds before the game closes
        { "a bigger stack, then a second", 9, ["unlock.tv-area", "unlock.upgrades"], "capacity" },
        { "the first helper, then a second", 15, [.. StoreRun.UpToTheWing, "unlock.service-desk", "unlock.staff-zone"], "hire" },
        { "three TVs shelved", 7, ["unlock.tv-area"], "tvs" },
    };

    /// <summary>
    /// A rewarded step whose goal was met is not asked for again by a relaunch in the seconds before
    /// it advances: not when the player went past it (a second upgrade step or helper, which a goal on
    /// the track's exact step could never see again), nor when meeting it again means redoing the work
    /// (three TVs shelved). The game resumes at the next step and the reward is credited once.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoalsMetThenRelaunched))]
    public void ARelaunchJustAfterARewardedStepsGoal_ResumesAtTheNextStep(string name, int step, string[] bought, string what)
    {
        var prefs = StoreRun.Bought(10_000, bought);
        prefs.SetInt(SaveKeys.TutorialStep, step);
        var run = StoreRun.Launch(prefs, guided: true);
        run.Host.RunFor(0.5f);
        var gm = run.Store.Manager;
        var t = run.Store.Tutorial!;
        Assert.Equal(step, t.currentStep);
        switch (what)
        {
            case "capacity":
                gm.UpdateData(UpgradeDataEnum.playercapacity);
                run.Host.Step(2);
                gm.UpdateData(UpgradeDataEnum.playercapacity);
                break;
            case "hire":
                gm.UpdateData(UpgradeDataEnum.NewEmployee);
                run.Host.Step(2);
                gm.UpdateData(UpgradeDataEnum.NewEmployee);
                break;
            case "tvs":
                run.Store.Shelves[ItemKinds.Television].CurrentHolding = StoreTutorial.TvsToShelve;
                break;
        }
        run.Host.Step(2);
        Assert.True(t.GoodJobBox!.ActiveSelf || run.Host.RunUntil(() => t.GoodJobBox.ActiveSelf, 1.5f), $"{name}: the step's goal is met");
        gm.cash = 0; // nothing left to pay for the next steps with: only the reward

        var again = StoreRun.Launch(prefs, guided: true);
        again.Host.RunFor(1.5f);
        Assert.Equal(step + 1, again.Store.Tutorial!.currentStep);
        Assert.Equal(again.Store.Tutorial.tutorialdata[step + 1].tutorialText, again.Store.Tutorial.text!.Value);
        Assert.Equal((int)t.tutorialdata[step].rewardValue, again.Store.Manager.cash);
        Assert.Empty(run.Errors);
        Assert.Empty(again.Errors);
    }

    /// <summary>
    /// The repair desk's spot, at the far end of the wing from the tablets, cannot be framed with a
    /// player standing by the tablet pallet: a badge at the edge below the step panel points to it, and
    /// goes once the player has walked far enough over to see the arrow over it.
    /// </summary>
    [Fact]
    public void ATargetOutOfView_GetsABadgeBelowTheStepPanel_PointingToIt_UntilItsArrowComesIntoView()
    {
        // With the money for it: a purchase the money does not cover yet is not framed (the work is).
        var prefs = StoreRun.Bought(StoreDefinition.Standard.SpotPrice("unlock.service-desk"), StoreRun.UpToTheWing);
        prefs.SetInt(SaveKeys.TutorialStep, 12);
        var run = StoreRun.Launch(prefs, guided: true);
        var t = run.Store.Tutorial!;
        Assert.Equal("Buy the repair desk in the wing", t.StepInProgress!.tutorialText);
        var pointer = t.SceneObject.GetComponent<TutorialPointer>()!;
        // The step's pan to the spot and back first.
        Assert.True(run.Host.RunUntil(() => !run.Store.Scene.Get<Follow>()!.willfollow, 2f) && run.Host.RunUntil(() => run.Store.Scene.Get<Follow>()!.willfollow, StoreTutorial.PanTime + 2f), "the pan");
        Assert.True(run.Bot.WalkTo(StoreLayout.TabletSource + new Vector3(0, 0, 3f)), "walk down to the tablets");
        Assert.True(run.Host.RunUntil(() => pointer.Showing, 3f), "the badge for the repair desk");
        var badge = pointer.Badge!.ScreenRect;
        var panel = t.TextBox!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(badge.YMax <= panel.Y, $"the badge at {badge} reaches under the panel at {panel}");
        Assert.True(badge.X >= 0 && badge.XMax <= run.Scene.Screen.Width && badge.Y >= 0, $"the badge at {badge} is on the screen");
        var tip = run.Scene.MainCamera!.WorldToScreenPoint(t.toparrow!.Transform.Position);
        var toTarget = Vector2.Normalize(new Vector2(tip.X, tip.Y) - badge.Center);
        float turn = MathX.ToEuler(pointer.Arrow!.Transform.LocalRotation).Z * MathX.Deg2Rad;
        var pointing = new Vector2(MathF.Sin(turn), -MathF.Cos(turn)); // the arrow points down unturned
        Assert.True(Vector2.Dot(toTarget, pointing) > 0.95f, $"the arrow points {pointing}, the target lies {toTarget}");

        Assert.True(run.Bot.WalkTo(new Vector3(8f, 0, 16f)), "walk over toward the wing");
        Assert.True(run.Host.RunUntil(() => !pointer.Showing, 2f), $"its arrow in view: no badge (its tip on the screen at {run.Scene.MainCamera!.WorldToScreenPoint(t.toparrow.Transform.Position)})");
        Assert.True(t.toparrow.ActiveInHierarchy, "the spot is still more than 10 units away");
        Assert.Empty(run.Errors);
    }

    /// <summary>A badge pointing up to a station beyond the top of the screen sits below the guide's step panel, not under it.</summary>
    [Fact]
    public void ABadgeAtTheTopEdge_KeepsBelowTheStepPanel()
    {
        var run = StoreRun.Launch(new MemoryPrefs(), guided: true);
        var store = run.Store;
        Assert.True(run.Bot.WalkTo(StoreLayout.TabletSource + new Vector3(3f, 0, 2.4f)), "walk down to the sources");
        var customer = run.Scene.Instantiate(store.Templates.Customer, store.Desk.startQueueFrom!.Position, Quaternion.Identity).GetComponent<NPCAI>()!;
        store.Desk.RegisterintoQueue(customer);
        run.Host.Step(2);
        int i = store.Alerts.Alerts.ToList().FindIndex(a => a.Row.Name == "Customers waiting");
        Assert.True(i >= 0, "the waiting customer's badge");
        var badge = store.Alerts.Badges[i].Rect.ScreenRect;
        var panel = store.Tutorial!.TextBox!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(badge.XMax > panel.X && badge.X < panel.XMax, $"the badge at {badge} lies beside the panel at {panel}");
        Assert.True(badge.YMax <= panel.Y, $"the badge at {badge} reaches under the panel at {panel}");
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// The first helper hired on the staff panel: the praise shows in the step panel's place, over none
    /// of the panel's card; the guide's last step waits while the panel stays open, and once it is closed the step is on
    /// the screen for at least 3 s before the guide hands the store over and the goal line takes its place.
    /// </summary>
    [Fact]
    public void TheLastStep_IsOnScreenAtLeast3sAfterTheStaffPanelCloses_AndTheGoalLineFollows()
    {
        var prefs = StoreRun.Bought(1000, [.. StoreRun.UpToTheWing, "unlock.service-desk", "unlock.staff-zone"]);
        prefs.SetInt(SaveKeys.TutorialStep, StoreTutorial.StepCount - 2);
        var run = StoreRun.Launch(prefs, ui: true, guided: true);
        var t = run.Store.Tutorial!;
        var staff = run.Store.StaffPanel;
        var goal = run.Store.Goal;
        run.Host.RunFor(0.5f);
        staff.Open();
        run.Host.RunFor(1.2f); // the panel's buttons are brought up to date every second
        Assert.False(goal.Pill!.ActiveInHierarchy); // the guide's step is the goal for now
        run.Click(run.Store.Interface.NewEmployeeBtn!);
        Assert.Equal(0, run.Store.Manager.newemployeeindex);
        Assert.True(run.Host.RunUntil(() => t.GoodJobBox!.ActiveSelf, 2f), "the praise");
        run.Host.RunFor(0.5f); // popped in
        var praise = t.GoodJobBox!.GetComponent<UIRect>()!.ScreenRect;
        var card = staff.Transform.Find("Card")!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        bool clear = praise.YMax <= card.Y || praise.Y >= card.YMax || praise.XMax <= card.X || praise.X >= card.XMax;
        Assert.True(clear && praise.Y >= 0 && praise.YMax <= run.Scene.Screen.Height, $"the praise at {praise} lies over the panel's card at {card} or off the screen");

        Assert.True(run.Host.RunUntil(() => t.currentStep == StoreTutorial.StepCount - 1, 4f), "the last step begins");
        var last = t.StepInProgress!.tutorialText;
        run.Host.RunFor(8f); // the player reads the panel: the last step waits
        Assert.False(t.Complete);
        staff.Close();
        double closed = run.Scene.Time.Time;
        var panel = t.TextBox!.GetComponent<UIRect>()!;
        Assert.True(run.Host.RunUntil(() =>
        {
            Assert.Equal(last, t.text!.Value);
            Assert.True(panel.ScreenRect.Y >= 0 && panel.ScreenRect.YMax <= run.Scene.Screen.Height, "the step panel is on the screen");
            return !t.TextBox.ActiveInHierarchy;
        }, 10f), "the guide hands the store over");
        Assert.True(run.Scene.Time.Time - closed >= 3.0, $"the last step was on the screen {run.Scene.Time.Time - closed:F1} s");
        Assert.True(t.Complete);

        // Its place at the top goes to the goal line: the cheapest thing on offer, in the HUD's look and clear of it.
        run.Host.Step(2);
        Assert.True(goal.Pill.ActiveInHierarchy);
        var (name, price) = goal.Shown!.Value;
        Assert.Equal(GoalLine.Describe(name, run.Store.Manager.cash, price), goal.Label!.Value);
        var line = goal.Pill.GetComponent<UIRect>()!.ScreenRect;
        Assert.False(Overlap(line, run.Store.MoneyLabel.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.ScreenRect), "the goal line meets the money");
        Assert.True(line.YMax <= run.Scene.Screen.Height && line.X >= 0 && line.XMax <= run.Scene.Screen.Width, $"the goal line at {line} is on the screen");
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The goal line names the cheapest spot or track step on offer and the money against it, follows
    /// the money and the purchases, ticks what can be bought, and with nothing left to buy says so a
    /// while and goes.
    /// </summary>
    [Fact]
    public void TheGoalLine_NamesTheCheapestOffer_FollowsTheMoney_AndSaysWhenTheStoreIsComplete()
    {
        Assert.Equal("Next: Phone Wing — 140 / 350", GoalLine.Describe("Phone Wing", 140, 350));
        Assert.Equal("Next: Cashier — 2,500 / 2,500 ✓", GoalLine.Describe("Cashier", 9000, 2500));
        Assert.Equal("Next: Walk speed — 0 / 120", GoalLine.Describe("Walk speed", -5, 120));

        // After the guide: the upgrades zone open. The line names the cheapest of the spots on sale and
        // the tracks' next steps (a spot before a track at the same price), whatever the prices are.
        var prefs = StoreRun.Bought(0, "unlock.tv-area", "unlock.upgrades");
        prefs.SetInt(SaveKeys.TutorialComplete, 1);
        var run = StoreRun.Launch(prefs, guided: true);
        var goal = run.Store.Goal;
        var steps = new Dictionary<UpgradeDataEnum, upgradeData[]>
        {
            [UpgradeDataEnum.playercapacity] = Tuning.PlayerCapacitySteps(),
            [UpgradeDataEnum.playerspeed] = Tuning.PlayerSpeedSteps(),
        };
        var bought = new Dictionary<UpgradeDataEnum, int> { [UpgradeDataEnum.playercapacity] = 0, [UpgradeDataEnum.playerspeed] = 0 };
        (string name, int price) Expected()
        {
            var spots = run.OnSale().Select(id => (name: StoreDefinition.Standard.Spots.First(s => s.Id == id).Name, price: StoreDefinition.Standard.SpotPrice(id))).ToList();
            var best = spots.Count > 0 ? spots.MinBy(s => s.price) : (name: "", price: int.MaxValue);
            foreach (var track in new[] { UpgradeDataEnum.playercapacity, UpgradeDataEnum.playerspeed })
                if (bought[track] < steps[track].Length && steps[track][bought[track]].price < best.price)
                    best = (GoalLine.TrackNames[track], steps[track][bought[track]].price);
            return best;
        }
        for (int i = 0; i < 2; i++)
        {
            var (name, price) = Expected();
            run.Store.Manager.cash = price - 20;
            run.Host.Step(2);
            Assert.Equal($"Next: {name} — {price - 20} / {price}", goal.Label!.Value);
            Assert.Equal(Palette.White, goal.Label.Color);
            run.Store.Manager.cash = price + 10;
            run.Host.Step();
            Assert.Equal($"Next: {name} — {NumberFormat.N0(price)} / {NumberFormat.N0(price)} ✓", goal.Label.Value);
            Assert.Equal(Palette.Sunflower, goal.Label.Color);
            // Buy what it names: a track's step on its panel's data, a spot by paying it off.
            var track = GoalLine.TrackNames.FirstOrDefault(t => t.Value == name).Key;
            if (GoalLine.TrackNames.Values.Contains(name))
            {
                run.Store.Manager.UpdateData(track);
                bought[track]++;
            }
            else
            {
                var spot = run.Store.Spots[run.OnSale().First(id => StoreDefinition.Standard.Spots.First(s => s.Id == id).Name == name)];
                spot.price = 0;
                run.Host.RunFor(1.5f);
            }
        }

        // Everything bought: said for a while, then the line goes.
        var all = StoreRun.Bought(50, [.. StoreDefinition.Standard.Spots.Select(s => s.Id)]);
        foreach (var track in Enum.GetValues<UpgradeDataEnum>())
            if (SaveKeys.IndexKey(track) is { } key) all.SetInt(key, 99);
        all.SetInt(SaveKeys.TutorialComplete, 1);
        var grown = StoreRun.Launch(all, guided: true);
        grown.Host.Step(2);
        Assert.Null(GoalLine.Cheapest(grown.Store));
        Assert.Equal(GoalLine.CompleteText, grown.Store.Goal.Label!.Value);
        Assert.True(grown.Store.Goal.Pill!.ActiveInHierarchy);
        grown.Host.RunFor(GoalLine.CompleteTime + 0.5f);
        Assert.False(grown.Store.Goal.Pill.ActiveInHierarchy);
    }

    // ---- the whole game, with relaunches -----------------------------------------------------------

    /// <summary>
    /// The bot plays from a fresh save on the real save file, relaunching at three random moments:
    /// every relaunch brings back all the progress it had, the guide resumes at the step it stood at,
    /// and the game goes on to the end of the guide (the fast suite) or to the fully grown store (the
    /// long runs), with no error line on the way.
    /// </summary>
    [Theory]
    [InlineData(false, 11)]
    [InlineData(true, 12)]
    public void TheWholeGame_PlayedWithThreeRelaunchesFromTheSaveFile_LosesNothing_AndTheGuideResumesWhereItWas(bool toFullyGrown, int seed)
    {
        if (toFullyGrown) Assert.SkipUnless(System.Environment.GetEnvironmentVariable(LongRuns) == "1", $"The whole game to the fully grown store takes about a minute; set {LongRuns}=1 to run it.");
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-whole-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            float end = toFullyGrown ? 120 * 60f : 12 * 60f;
            var random = new Random(seed);
            var moments = Enumerable.Range(0, 3).Select(_ => (float)(random.NextDouble() * (toFullyGrown ? 60 * 60f : 9 * 60f))).Order().ToArray();
            float played = 0;
            var prefs = SqlitePrefs.Open(folder);
            var s = Session.Launch(prefs, seed);
            foreach (var at in moments)
            {
                s.Host.RunFor(at - played);
                played = at;
                string before = Progress(s.Store);
                // The saved place: the step in progress, or the next one once a rewarded step's goal is met.
                int step = Math.Max(prefs.GetInt(SaveKeys.TutorialStep, -1), 0);
                Assert.InRange(step - s.Guide.currentStep, 0, 1);
                bool guiding = prefs.GetInt(SaveKeys.IsTutorial, 0) == 0;
                Assert.Empty(s.Errors);
                prefs.Dispose();

                prefs = SqlitePrefs.Open(folder);
                s = Session.Launch(prefs, seed + (int)at);
                Assert.Equal(before, Progress(s.Store));
                if (guiding) Assert.Equal(step, s.Guide.currentStep);
                // The guide in progress starts its step anew; one that ended stays away.
                Assert.Equal(guiding ? 1 : 0, s.Scene.Log.Count("Start Tutorial"));
                if (guiding) Assert.Equal(s.Guide.tutorialdata[step].tutorialText, s.Guide.text!.Value);
            }
            bool Finished() => toFullyGrown ? StoreRun.FullyGrown(s.Store) : prefs.GetInt(SaveKeys.TutorialComplete, 0) == 1;
            Assert.True(s.Host.RunUntil(Finished, end - played), $"after {end / 60} min: {Progress(s.Store)}");
            Assert.Empty(s.Errors);
            prefs.Dispose();
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
