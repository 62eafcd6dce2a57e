using GizmoDepot.Content.Art;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

public class StoreStaffTests
{
    private static readonly string[] UpToTheStaffRoom = [.. StoreRun.UpToTheWing, "unlock.service-desk", "unlock.staff-zone"];

    /// <summary>The shirt of the look a helper shows.</summary>
    private static Color Shirt(NPCAI_Helper helper)
    {
        var look = Assert.Single(helper.ModelSelection, m => m.ActiveSelf);
        return look.Transform.Find("Body")!.SceneObject.GetComponent<Visual>()!.Color;
    }

    /// <summary>
    /// The staff room opens the staff panel; its hire button, pressed through the interface, brings a
    /// helper in from the street in the staff's uniform (a shirt no customer wears), charged and counted
    /// in the save; a staff step bought on the panel is in force on every helper the next frame.
    /// </summary>
    [Fact]
    public void TheStaffRoom_OpensThePanel_AHireComesFromTheStreetInUniform_AndStaffStepsReachEveryHelperTheNextFrame()
    {
        var prefs = StoreRun.Bought(20000, UpToTheStaffRoom);
        var run = StoreRun.Launch(prefs, ui: true);
        var (host, store, bot) = run;
        var zone = store.Areas[StoreLayout.StaffZoneName];
        Assert.True(zone.ActiveInHierarchy);
        Assert.Superset(new HashSet<string> { "unlock.cashier", "unlock.technician" }, run.OnSale().ToHashSet());
        Assert.True(bot.WalkRound(zone.Transform.Position, zone, store.Player.border));
        Assert.True(bot.Wait(ZoneStop.StopTime + 0.1f, () => store.StaffPanel.IsOpen), "stopping in the staff room opens its panel");
        host.RunFor(1.1f); // the panel's buttons are brought up to date once a second

        var cm = store.Interface;
        var hires = store.Manager.NewEmployeeData!;
        run.Click(cm.NewEmployeeBtn!);
        var first = Assert.Single(store.Helpers);
        Assert.Equal(20000 - hires[0].price, store.Manager.cash);
        Assert.Equal((0, 1), (prefs.GetInt(SaveKeys.NewEmployeeIndex), prefs.GetInt(SaveKeys.HelperAICount)));
        Assert.True(first.Transform.Position.Z >= StoreLayout.StreetMinZ, $"hired on the street, at {first.Transform.Position}");
        Assert.Equal(StaffModels.UniformTeal, Shirt(first));
        Assert.DoesNotContain(Models.CustomerOutfits, o => o.Shirt == StaffModels.UniformTeal);
        Assert.Equal(Tuning.EmployeeCapacity, first.carrycapacity);
        Assert.Equal(Tuning.EmployeeSpeed, first.agent.Speed);

        host.RunFor(1.1f);
        run.Click(cm.NewEmployeeBtn!);
        Assert.Equal(2, store.Helpers.Count);
        host.RunFor(1.1f);
        run.Click(cm.EmployeeCarryCapacityBtn!);
        run.Click(cm.EmployeeSpeedBtn!);
        var capacity = store.Manager.EmployeeCarryCapacityData![0].level;
        var speed = store.Manager.EmployeeSpeedData![0].level;
        Assert.All(store.Helpers, h =>
        {
            Assert.Equal(capacity, h.carrycapacity);
            Assert.Equal(speed, h.agent.Speed);
        });
        Assert.Equal(StaffModels.UniformTeal, Shirt(store.Helpers[1]));

        host.Scene.Input.SetKey(Key.Escape, true, pressedThisFrame: true);
        host.Step();
        host.Scene.Input.SetKey(Key.Escape, false);
        Assert.False(store.StaffPanel.IsOpen);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Two helpers hired and a staff step bought on the real save file; the game is closed, and every
    /// launch after (twice) brings both back with the step in force, and they go on stocking the shelves.
    /// </summary>
    [Fact]
    public void HiredHelpers_ComeBackAtEveryLaunch_InTheNumbersSaved_WithTheirSteps_OnTheRealSaveFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-staff-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var prefs = SqlitePrefs.Open(folder))
            {
                StoreRun.Bought(prefs, 8000, UpToTheStaffRoom);
                var run = StoreRun.Launch(prefs, ui: true);
                var (host, store, bot) = run;
                var zone = store.Areas[StoreLayout.StaffZoneName];
                Assert.True(bot.WalkRound(zone.Transform.Position, zone, store.Player.border));
                host.RunFor(1.1f);
                foreach (var button in new[] { store.Interface.NewEmployeeBtn!, store.Interface.NewEmployeeBtn!, store.Interface.EmployeeSpeedBtn! })
                {
                    run.Click(button);
                    host.RunFor(1.1f);
                }
                Assert.Equal(2, store.Helpers.Count);
                Assert.Empty(run.Errors);
            }

            for (int launch = 0; launch < 2; launch++)
            {
                using var prefs = SqlitePrefs.Open(folder);
                var run = StoreRun.Launch(prefs);
                var (host, store, _) = run;
                Assert.Equal(2, store.Helpers.Count);
                Assert.Equal(2, prefs.GetInt(SaveKeys.HelperAICount));
                host.Step();
                Assert.All(store.Helpers, h => Assert.Equal(store.Manager.EmployeeSpeedData![0].level, h.agent.Speed));
                // They stock the shelves the player left empty.
                var shelves = new[] { store.Shelves[ItemKinds.Tablet], store.Shelves[ItemKinds.Television] };
                Assert.True(host.RunUntil(() => shelves.Sum(s => s.CurrentHaving) >= 4, 90f), $"stocked {shelves.Sum(s => s.CurrentHaving)}");
                Assert.Empty(run.Errors);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The store's own player buys the repair desk, repairs at it while it has no technician, then,
    /// with the money for it, buys the staff room, hires on its panel and buys the technician.
    /// </summary>
    [Fact]
    public void TheAutopilot_RepairsWhileTheDeskIsManual_HiresOnTheStaffPanel_AndBuysTheTechnician()
    {
        // The models and the player's own steps bought already: the repair desk is what is on sale.
        var prefs = StoreRun.Bought(900, [.. StoreRun.UpToTheWing, "unlock.tablet-model-3", "unlock.tv-model-3", "unlock.phone-model-2", "unlock.phone-model-3"]);
        prefs.SetInt(SaveKeys.PlayerSpeedIndex, Tuning.PlayerSpeedSteps().Length - 1);
        prefs.SetInt(SaveKeys.PlayerCapacityIndex, Tuning.PlayerCapacitySteps().Length - 1);
        var (scene, store) = StoreScene.Create(prefs, seed: 5, autopilot: true);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var pilot = scene.FindFirst<Autopilot>()!;
        string Bought() => string.Join(", ", pilot.Purchases.Select(p => p.what));
        Assert.True(host.RunUntil(() => store.Bought("unlock.service-desk"), 120f), Bought());
        var desk = store.ServiceDesks[StoreLayout.ServiceDeskName];
        Assert.True(host.RunUntil(() => desk.currentcleared >= 2, 600f), $"repairs at the manual desk: {desk.currentcleared}");
        Assert.False(desk.Automatic);

        store.Manager.cash += 12000;
        Assert.True(host.RunUntil(() => desk.Automatic && store.Helpers.Count >= 1, 600f), Bought());
        Assert.True(store.Bought("unlock.technician"));
        Assert.Contains(pilot.Purchases, p => p.what == nameof(UpgradeDataEnum.NewEmployee));
        Assert.False(store.StaffPanel.IsOpen);
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
    }
}
