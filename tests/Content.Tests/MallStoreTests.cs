using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The second store, the mall unit, built from its plan alone on a save where the first store is
/// fully grown: it plays (laptops and all), and it keeps its saved keys apart from the first store's.
/// </summary>
[Collection("store")]
public class MallStoreTests
{
    /// <summary>Notes every key written on the way through.</summary>
    private sealed class WrittenKeys(IPrefs inner) : IPrefs
    {
        public readonly HashSet<string> Written = new(StringComparer.Ordinal);
        public int GetInt(string key, int defaultValue) => inner.GetInt(key, defaultValue);
        public int GetInt(string key) => inner.GetInt(key, 0);
        public void SetInt(string key, int value)
        {
            Written.Add(key);
            inner.SetInt(key, value);
        }
    }

    /// <summary>
    /// The keys every store shares: the wallet, the ledger, the player's own tracks, and the game's
    /// own numbers (the time last seen and played, what was earned minute by minute); a store's own
    /// numbers (served, sold, taken) are its own.
    /// </summary>
    private static bool Shared(string key) =>
        key is SaveKeys.MainCurrency or SaveKeys.SecondaryCurrency or SaveKeys.PlayerCapacityIndex or SaveKeys.PlayerSpeedIndex
            or SaveKeys.Earned or SaveKeys.Spent or SaveKeys.SpentSpots or SaveKeys.SpentUpgrades or SaveKeys.SpentStaff
            or SaveKeys.LastSeen or SaveKeys.Played
        || key.StartsWith(SaveKeys.EarnedInMinute(0)[..^1], StringComparison.Ordinal);

    /// <summary>A save whose first store is grown in full (every spot, every track step, five helpers), its books balanced, its money spent.</summary>
    private static MemoryPrefs FirstStoreGrown()
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        foreach (var track in StoreDefinition.Standard.Tracks()) prefs.SetInt(track.SaveKey, track.Steps!.Length - 1);
        prefs.SetInt(SaveKeys.HelperAICount, Tuning.NewEmployeeSteps().Length);
        prefs.SetInt(SaveKeys.TutorialComplete, 1);
        var owned = StoreLedger.OwnedBy(prefs.GetInt);
        prefs.SetInt(SaveKeys.SpentSpots, owned.Spots);
        prefs.SetInt(SaveKeys.SpentUpgrades, owned.Upgrades);
        prefs.SetInt(SaveKeys.SpentStaff, owned.Staff);
        prefs.SetInt(SaveKeys.Spent, (int)owned.Total);
        prefs.SetInt(SaveKeys.Earned, (int)owned.Total);
        return prefs;
    }

    [Fact]
    public void TheSecondStore_FromItsPlanAlone_IsPlayedByTheAutopilot_LaptopsSold_SpotsBoughtAndAHelperHired_UnderKeysOfItsOwn()
    {
        var plan = StoreDefinition.Mall;
        var save = FirstStoreGrown();
        var firstStore = save.Values.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        var prefs = new WrittenKeys(save);
        var (scene, store) = StoreScene.Create(prefs, seed: 2, autopilot: true, store: plan);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var pilot = scene.FindFirst<Autopilot>()!;

        // The unit as its plan builds it: its door is the way in from the arcade, its glazing beside the door is not.
        var nav = scene.Navigation;
        Assert.True(nav.IsWalkable(MallLayout.Entrance));
        Assert.False(nav.IsWalkable(new Vector3(MallLayout.Entrance.X + MallLayout.EntranceHalfWidth + 2f, 0, MallLayout.RoomMaxZ + MallLayout.WallThickness / 2f)));
        Assert.Equal(MallLayout.CheckoutName, store.Desk.Name);
        Assert.Equal([ItemKinds.Tablet, ItemKinds.Television, ItemKinds.Phone, ItemKinds.Laptop], store.Sources.Keys.Order());

        // Laptops: taken by the player, shelved, and carried out paid for by a customer.
        var player = store.Player;
        var shelf = store.Shelves[ItemKinds.Laptop];
        var buyers = new HashSet<NPCAI>();
        bool taken = false, shelved = false, sold = false;
        host.BeforeFrame = _ =>
        {
            taken |= player.checkifHasElement(ItemKinds.Laptop) > 0;
            shelved |= shelf.CurrentHaving > 0;
            foreach (var npc in scene.FindAll<NPCAI>())
            {
                if (npc.checkifHasElement(ItemKinds.Laptop) > 0) buyers.Add(npc);
                // Out of the door with a laptop's price paid at a till.
                sold |= npc.Leaving && buyers.Contains(npc) && npc.Considered != null && npc.moneywillgive >= plan.Kind(ItemKinds.Laptop).Prices[0];
            }
        };
        var hires = plan.Tracks().Single(t => t.Hires);
        bool played = host.RunUntil(() => taken && shelved && sold && prefs.GetInt(hires.SaveKey, -1) >= 0, 40 * 60f);
        Assert.True(played, $"taken {taken}, shelved {shelved}, sold {sold}, bought: {string.Join(", ", pilot.Purchases.Select(p => p.what))}");
        Assert.True(store.Bought(plan.FirstSpot), "the laptop bar is bought");
        Assert.True(pilot.Purchases.Count >= 5, string.Join(", ", pilot.Purchases.Select(p => p.what)));
        Assert.Single(store.Helpers);
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));

        // Its keys are its own; the wallet, the ledger and the player's tracks are shared.
        Assert.Contains(SaveKeys.MainCurrency, prefs.Written);
        Assert.Contains(plan.FirstSpot, prefs.Written);
        Assert.All(prefs.Written.Where(k => !Shared(k)), k => Assert.StartsWith(MallLayout.KeyPrefix, k));
        Assert.Equal(1, save.GetInt(plan.Key(SaveKeys.HelperAICount)));
        Assert.Equal(1, save.GetInt(plan.Layout.StartingPileName(0)));
        // The first store is as it was: not one of its keys was written over; the one ledger of both stores balances.
        Assert.All(firstStore.Where(kv => !Shared(kv.Key)), kv => Assert.Equal(kv.Value, save.GetInt(kv.Key, int.MinValue)));
        Assert.Empty(StoreLedger.Problems(save.GetInt));
        Assert.Empty(StoreLedger.OutOfRange(save.Values));
    }

    [Fact]
    public void TheSecondStoresPlan_KeepsEveryKeyOfItsOwnApart_AndSharesThePlayersTracks()
    {
        var mall = StoreDefinition.Mall;
        var standard = StoreDefinition.Standard;
        var own = mall.Spots.Select(s => s.Id).Append(mall.Layout.StartingCashName).Append(mall.Key(SaveKeys.HelperAICount))
            .Concat(mall.Tracks().Where(t => !Shared(t.SaveKey)).Select(t => t.SaveKey)).ToList();
        Assert.All(own, k => Assert.StartsWith(MallLayout.KeyPrefix, k));
        Assert.Empty(own.Intersect(standard.Spots.Select(s => s.Id)));
        // The staff tracks are the store's own, the player's the same rows (keys and steps) in both.
        Assert.Equal(3, mall.Tracks().Count(t => t.SaveKey.StartsWith(MallLayout.KeyPrefix, StringComparison.Ordinal)));
        foreach (var track in mall.Tracks().Where(t => Shared(t.SaveKey)))
            Assert.Equal(track.Steps!.Select(s => s.price), UpgradeTrack.Find(standard.Tracks(), track.Id)!.Steps!.Select(s => s.price));
        // Every spot but the first is revealed by one before it, and every reveal is one of its own spots.
        var ids = mall.Spots.Select(s => s.Id).ToHashSet();
        Assert.All(mall.Spots.SelectMany(s => s.Reveals), r => Assert.Contains(r, ids));
        Assert.Equal(ids.Except([mall.FirstSpot]).Order(), mall.Spots.SelectMany(s => s.Reveals).Distinct().Order());
        // The first store's keys are what they always were.
        Assert.Equal("", standard.KeyPrefix);
        Assert.Equal(SaveKeys.HelperAICount, standard.Key(SaveKeys.HelperAICount));
    }
}
