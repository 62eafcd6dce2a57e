using GizmoDepot.Content.Art;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The store's upgrade tracks are one table: a track that exists only as a row of it (here a sixth,
/// given by the test) is on its panel, sold step by step, saved under its own key and offered.
/// </summary>
public class StoreTrackTableTests
{
    private const UpgradeDataEnum Shine = (UpgradeDataEnum)5;
    private const string ShineKey = "test.shine";

    private static UpgradeTrack[] WithShine() =>
    [
        .. StoreTracks.Table(),
        new UpgradeTrack(Shine, ShineKey)
        {
            Steps = [new upgradeData { price = 100, level = 1 }, new upgradeData { price = 300, level = 2 }],
            Panel = UpgradePanel.Upgrades, Column = 2, CardName = "Shine",
            Title = "Floor shine", About = "The floor gleams", Glyph = "✦", Accent = Palette.Mint, BaseValue = 0,
        },
    ];

    private static readonly string[] UpToTheUpgrades = ["unlock.tv-area", "unlock.upgrades"];

    private static bool Inside(Transform t, Transform ancestor)
    {
        for (var at = t.Parent; at != null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }

    /// <summary>
    /// The sixth track's card stands third on the upgrades panel (widened for it, the other two cards
    /// where they were); its button, pressed through the interface, buys its steps in turn under its
    /// own key until "Maxed"; a relaunch on the same save brings its step back, the books balanced.
    /// </summary>
    [Fact]
    public void ASixthTrack_GivenOnlyAsARow_IsOnItsPanel_BoughtStepByStep_AndSavedUnderItsOwnKey()
    {
        var prefs = StoreRun.Bought(1000, UpToTheUpgrades);
        var run = StoreRun.Launch(prefs, ui: true, tracks: WithShine());
        var (host, store, bot) = run;
        var cm = store.Interface;
        var shine = cm.ButtonOf(Shine)!;
        Assert.True(Inside(shine.Transform, store.UpgradesPanel.Transform), "the card is on the upgrades panel");
        var cards = new[] { cm.playerspeedincreaseBtn!, cm.playerCarryCapacityBtn!, shine }.Select(b => b.Transform.Parent!.SceneObject.GetComponent<UIRect>()!).ToArray();
        Assert.Equal([-330f, 0f, 330f], cards.Select(c => c.AnchoredPosition.X));
        Assert.Equal("Floor shine", cards[2].Transform.Find("Title")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(1020f, store.UpgradesPanel.Transform.Find("Card")!.SceneObject.GetComponent<UIRect>()!.SizeDelta.X);

        var zone = store.Areas[StoreLayout.UpgradesZoneName];
        Assert.True(bot.WalkRound(zone.Transform.Position, zone, store.Player.border));
        Assert.True(bot.Wait(ZoneStop.StopTime + 0.1f, () => store.UpgradesPanel.IsOpen), "stopping in the zone opens the panel");
        host.RunFor(1.1f);
        var label = shine.GetComponentInChildren<Text>()!;
        Assert.Equal("100", label.Value);
        run.Click(shine);
        Assert.Equal((0, 900, 0), (store.Manager.IndexOf(Shine), store.Manager.cash, prefs.GetInt(ShineKey, -1)));
        Assert.Equal("300", label.Value);
        host.Step();
        Assert.Equal("1 → 2", cards[2].Transform.Find("Value")!.SceneObject.GetComponent<Text>()!.Value);
        run.Click(shine);
        Assert.Equal((1, 600, 1), (store.Manager.IndexOf(Shine), store.Manager.cash, prefs.GetInt(ShineKey, -1)));
        Assert.Equal(CanvasManager.MaxedText, label.Value);
        Assert.False(shine.Interactable);
        Assert.Equal(-1, store.Manager.playercapacityindex);
        Assert.Equal(400, store.Manager.SpentOn(Spending.Upgrades));
        Assert.Empty(run.Errors);

        // The relaunch's log is caught from the build on: the books are read before the first frame.
        var scene = new Scene("Store", 3, prefs);
        scene.Log.StartCapture();
        StoreScene.Handles again = null!;
        scene.Build(() => again = StoreScene.Build(scene, store: StoreDefinition.Standard with { Tracks = WithShine }));
        scene.Load();
        new HeadlessHost(scene).Step(2);
        Assert.Equal((1, 600), (again.Manager.IndexOf(Shine), again.Manager.cash));
        Assert.Null(again.Manager.GetUpgradeDataNext(Shine));
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error)); // the ledger prices the sixth track's steps too
    }

    /// <summary>
    /// With its first step the cheapest thing on offer, the goal line names the sixth track by its
    /// card's title, and the autopilot walks into the upgrades zone and buys it on the panel.
    /// </summary>
    [Fact]
    public void ASixthTrack_IsOfferedByTheGoalLine_AndBoughtByTheAutopilot()
    {
        var (scene, store) = StoreScene.Create(StoreRun.Bought(150, UpToTheUpgrades), seed: 3, autopilot: true, store: StoreDefinition.Standard with { Tracks = WithShine });
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        host.Step(2);
        Assert.Equal(("Floor shine", 100), GoalLine.Cheapest(store));

        var pilot = store.Autopilot!;
        Assert.True(host.RunUntil(() => store.Manager.IndexOf(Shine) == 0, 120f), $"bought so far: {string.Join(", ", pilot.Purchases.Select(p => p.what))}");
        Assert.Equal(Shine.ToString(), pilot.Purchases[^1].what);
        Assert.Equal(0, scene.Prefs.GetInt(ShineKey, -1));
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
    }
}
