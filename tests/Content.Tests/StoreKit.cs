using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>The real store launched for a test: its host, its handles and a player bot on the stick.</summary>
internal sealed record StoreRun(HeadlessHost Host, StoreScene.Handles Store, PlayerBot Bot)
{
    public Scene Scene => Host.Scene;

    /// <summary>Builds the store (of <paramref name="plan"/>, the game's own unless given; <paramref name="tracks"/>: with that table of upgrade tracks) on <paramref name="prefs"/> (<paramref name="guided"/>: with its tutorial) and plays its first two frames; with <paramref name="ui"/> the interface's pointer pass runs before each frame.</summary>
    public static StoreRun Launch(IPrefs prefs, bool ui = false, int seed = 3, bool guided = false, IReadOnlyList<UpgradeTrack>? tracks = null, StoreDefinition? plan = null)
    {
        if (tracks != null) plan = (plan ?? StoreDefinition.Standard) with { Tracks = () => tracks };
        var (scene, store) = StoreScene.Create(prefs, seed, guided: guided, store: plan);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        if (ui) host.BeforeFrame = UIEventSystem.Process;
        var bot = new PlayerBot(host, () => store.Player.Transform.Position);
        host.Step(2);
        return new StoreRun(host, store, bot);
    }

    /// <summary>Every spot bought and every track at its last step.</summary>
    public static bool FullyGrown(StoreScene.Handles store)
    {
        var gm = store.Manager;
        return StoreDefinition.Standard.Spots.All(s => store.Bought(s.Id))
            && gm.GetUpgradeDataNext(UpgradeDataEnum.playerspeed) == null && gm.GetUpgradeDataNext(UpgradeDataEnum.playercapacity) == null
            && gm.GetUpgradeDataNext(UpgradeDataEnum.NewEmployee) == null && gm.GetUpgradeDataNext(UpgradeDataEnum.EmployeeSpeed) == null
            && gm.GetUpgradeDataNext(UpgradeDataEnum.EmployeeCapacity) == null;
    }

    /// <summary>A save with these spots bought and the starting pile picked up.</summary>
    public static MemoryPrefs Bought(int money, params string[] spots) => Bought(new MemoryPrefs(), money, spots);

    /// <summary>Writes into <paramref name="prefs"/> a save with these spots bought and the starting pile picked up.</summary>
    public static T Bought<T>(T prefs, int money, params string[] spots) where T : IPrefs
    {
        foreach (var id in spots) prefs.SetInt(id, 1);
        prefs.SetInt(StoreLayout.StartingCashName, 1);
        prefs.SetInt(SaveKeys.MainCurrency, money);
        return prefs;
    }

    /// <summary>Every spot up to the east wing (the order of the growth table), as an earlier run bought them.</summary>
    public static readonly string[] UpToTheWing =
        ["unlock.tv-area", "unlock.upgrades", "unlock.checkout-2", "unlock.tablet-model-2", "unlock.tv-model-2", "unlock.east-wing"];

    /// <summary>The spots on sale now, by id.</summary>
    public string[] OnSale() =>
        Store.Spots.Where(kv => kv.Value.Exists && kv.Value.SceneObject.ActiveInHierarchy).Select(kv => kv.Key).Order().ToArray();

    /// <summary>Walks onto the spot and stands there until it is bought (and gone) or the money runs out.</summary>
    public bool Buy(string id)
    {
        var spot = Store.Spots[id];
        Assert.True(spot.SceneObject.ActiveInHierarchy, $"{id} is on sale");
        Assert.True(Bot.WalkRound(spot.Transform.Position, spot.SceneObject, Store.Player.border), $"reach {id}");
        return Bot.Wait(30f, () => !spot.Exists);
    }

    /// <summary>A press and release of the pointer over the button, through the interface's pointer pass.</summary>
    public void Click(Button button) => Host.Click(button.GetComponent<UIRect>()!.ScreenRect.Center);

    public string[] Errors => Scene.Log.CapturedTexts(LogLevel.Error).ToArray();
}
