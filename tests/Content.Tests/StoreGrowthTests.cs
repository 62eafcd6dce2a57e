/*
 * Checks how the store grows as the player buys spots, and that the growth survives closing and
 * reopening the game. Most tests launch a run on a set of prefs, either empty or already holding
 * some bought spots, then have a bot walk the player onto spots and zones while a headless host
 * steps the scene. The assertions read the live scene: sources, shelves, desks, areas, cash and
 * the spots still on sale. The save is the only thing that carries growth from one launch to the
 * next. One test reads just the spot table, and the last leaves the whole game to the autopilot.
 */
using System.Numerics;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using Environment = GizmoDepot.Content.Store.Environment;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// Each test builds its own prefs and scene, so they can run in any order. Model levels and upgrade
/// steps count from zero: level 0 is the model a kind starts with, and step 0 is the first upgrade
/// that can be bought.
/// </summary>
public class StoreGrowthTests
{
    [Fact]
    public void AFreshStore_SellsTablets_AtOneCheckout_WithAStartingPile_AndOnlyTheFirstSpotOnSale()
    {
        var run = StoreRun.Launch(new MemoryPrefs());
        var (host, store, _) = run;
        // Comparing with a one-element list checks the number as well as the kind: a second tablet
        // source would fail just as a television source would.
        Assert.Equal([ItemKinds.Tablet], host.Scene.FindAll<ItemGetter>().Select(s => s.id));
        Assert.Equal([ItemKinds.Tablet], host.Scene.FindAll<ItemSetter>().Select(s => s.id));
        Assert.Single(store.Desks);
        Assert.True(store.StartingCash.Exists);
        Assert.Equal([StoreLayout.FirstSpot], run.OnSale());
        var first = store.Spots[StoreLayout.FirstSpot];
        Assert.Equal(StoreDefinition.Standard.SpotPrice(StoreLayout.FirstSpot).ToString(), first.priceTxt!.Value);
        Assert.Equal(StoreLayout.PlayerMaxX, store.Player.border.PositiveX);
        Assert.True(store.Areas[Environment.EastOpening].ActiveSelf);
        Assert.Equal((0, 0, 0), (store.Manager.ipadModel, store.Manager.currentModelTV, store.Manager.phonemodel));
        // No staff room, repair desk or helper yet: those come with the store's growth.
        Assert.DoesNotContain(host.Scene.FindAll<BoxCollider>(), c => c.SceneObject.CompareTag(Tags.HR) || c.SceneObject.CompareTag(Tags.Repair));
        // The interface already holds its staff panel in a fresh store, although no staff room
        // stands there yet to lead to it.
        Assert.Same(store.StaffPanel.SceneObject, store.Interface.HR);
        Assert.Empty(host.Scene.FindAll<ServiceDesk>());
        Assert.Empty(store.Helpers);
    }

    /// <summary>
    /// Together these checks mean the whole table can be bought: each spot but the first has one
    /// revealer listed before it, so following revealers backwards always moves up the list and can
    /// only end at the first spot. A loop, or a spot nobody reveals, fails here.
    /// </summary>
    [Fact]
    public void EverySpotInTheTable_IsRevealedByExactlyOneBoughtBeforeIt_AndHasAPrice()
    {
        // Flattens the table to one (revealed, revealer) pair per reveal, so a spot revealed twice
        // shows up as two pairs and fails the Single below.
        var revealedBy = StoreDefinition.Standard.Spots.SelectMany(s => s.Reveals.Select(r => (r, s.Id))).ToList();
        var order = StoreDefinition.Standard.Spots.Select(s => s.Id).ToList();
        // Ids must be unique before positions are compared, because IndexOf finds only the first
        // match.
        Assert.Equal(order.Count, order.Distinct().Count());
        foreach (var spot in StoreDefinition.Standard.Spots)
        {
            Assert.True(StoreDefinition.Standard.SpotPrice(spot.Id) > 0, spot.Id);
            if (spot.Id == StoreLayout.FirstSpot) Assert.DoesNotContain(revealedBy, x => x.r == spot.Id);
            else
            {
                var by = Assert.Single(revealedBy, x => x.r == spot.Id).Id;
                Assert.True(order.IndexOf(by) < order.IndexOf(spot.Id), $"{spot.Id} is revealed by {by}, listed after it");
            }
        }
        // A model spot brings a better model its kind has: a level above the first, within its prices and names.
        foreach (var spot in StoreDefinition.Standard.Spots.Where(s => s.Kind == StoreLayout.SpotKind.Model))
        {
            var kind = StoreDefinition.Standard.Kind(spot.ItemKind);
            // The bounds are inclusive. A kind with three prices and three names allows levels 1
            // and 2; if it had only two names, level 1 alone would pass. The name lookup on the
            // next line relies on this range.
            Assert.InRange(spot.Level, 1, Math.Min(kind.Prices.Length, kind.ModelNames.Length) - 1);
            Assert.Equal(kind.ModelNames[spot.Level], spot.Name);
        }
        // All three kinds of unlock are used: an event only, a level raise, and content shown or cloned.
        var kinds = StoreDefinition.Standard.Spots.Select(s => s.Kind).ToHashSet();
        Assert.Contains(StoreLayout.SpotKind.Event, kinds);
        Assert.Contains(StoreLayout.SpotKind.Model, kinds);
        // Overlaps is true when at least one of the three is present, so the table need not use
        // them all.
        Assert.True(kinds.Overlaps([StoreLayout.SpotKind.Area, StoreLayout.SpotKind.Wing, StoreLayout.SpotKind.Copy]));
    }

    /// <summary>
    /// The player buys the store up in stages, walking the stick onto each spot, on the real save file,
    /// leaves one spot half paid, and closes the game; the relaunch (twice) brings back exactly what was
    /// bought: the areas, the second checkout, the opened wall, the wider player area, the raised model
    /// levels (items and shelf names from their first frame), and the half-paid spot at its remaining price.
    /// </summary>
    [Fact]
    public void AStoreBoughtInStages_ComesBackExactly_OnTheRealSaveFile()
    {
        // A folder with a fresh GUID keeps this save apart from that of any other run; the finally
        // block removes it even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-growth-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first session's block because the relaunches compare against
            // them after that session's prefs are closed.
            int money, halfPaid;
            // The block closes the save before the relaunch loop opens the same folder, so the
            // later launches see only what was stored.
            using (var prefs = SqlitePrefs.Open(folder))
            {
                var run = StoreRun.Launch(prefs);
                var (host, store, bot) = run;
                store.Manager.cash = 3000;
                // The order matters: a spot goes on sale only after the one that reveals it is
                // bought.
                foreach (var id in new[] { "unlock.tv-area", "unlock.upgrades", "unlock.checkout-2", "unlock.tablet-model-2", "unlock.east-wing" })
                    Assert.True(run.Buy(id), $"buy {id}");
                Assert.Equal(2, store.Desks.Count);
                Assert.Equal(1, store.Manager.ipadModel);
                Assert.Equal(StoreLayout.PlayerMaxX + StoreLayout.WingPlayerIncrease, store.Player.border.PositiveX);

                // Half of the next TV model, then away.
                var tv = store.Spots["unlock.tv-model-2"];
                // The division rounds down. With a price of 75 the player gets 37, the spot takes
                // all of it, and 38 is left to pay, which is why the expected rest is the price
                // minus its half and not simply the half.
                store.Manager.cash = StoreDefinition.Standard.SpotPrice(tv.id) / 2;
                Assert.True(bot.WalkRound(tv.Transform.Position, tv.SceneObject, store.Player.border));
                Assert.True(bot.Wait(10f, () => store.Manager.cash == 0));
                // The player steps off the spot before getting more cash, or the spot would go on
                // taking payment and the half-paid state would be lost.
                Assert.True(bot.WalkTo(tv.Transform.Position + new Vector3(0, 0, 5f)));
                halfPaid = tv.price;
                Assert.Equal(StoreDefinition.Standard.SpotPrice(tv.id) - StoreDefinition.Standard.SpotPrice(tv.id) / 2, halfPaid);
                store.Manager.cash = 1234;
                money = store.Manager.cash;
                Assert.Empty(host.Scene.Log.CapturedTexts(LogLevel.Error));
            }

            // The second launch shows that rebuilding the store does not itself change the save:
            // paying again for a bought spot, for instance, would make the money differ from the
            // first launch.
            for (int launch = 0; launch < 2; launch++)
            {
                using var prefs = SqlitePrefs.Open(folder);
                var run = StoreRun.Launch(prefs);
                var (host, store, _) = run;
                Assert.Equal(money, store.Manager.cash);
                // Only what is still for sale shows: the bought spots rebuild the store unseen.
                Assert.Equal(["unlock.phone-model-2", "unlock.service-desk", "unlock.tv-model-2"], run.OnSale());
                Assert.Equal(halfPaid, store.Spots["unlock.tv-model-2"].price);
                Assert.Equal(halfPaid.ToString(), store.Spots["unlock.tv-model-2"].priceTxt!.Value);
                // Sorted by id, since the order in which the scene finds the sources is of no
                // interest here.
                Assert.Equal([ItemKinds.Tablet, ItemKinds.Television, ItemKinds.Phone], host.Scene.FindAll<ItemGetter>().Select(s => s.id).Order());
                Assert.Equal(2, store.Desks.Count);
                Assert.True(store.Areas["Upgrades Zone"].ActiveInHierarchy);
                Assert.False(store.Areas[Environment.EastOpening].ActiveInHierarchy);
                Assert.Equal(StoreLayout.PlayerMaxX + StoreLayout.WingPlayerIncrease, store.Player.border.PositiveX); // widened once a run
                Assert.Equal((1, 0, 0), (store.Manager.ipadModel, store.Manager.currentModelTV, store.Manager.phonemodel));
                host.RunFor(0.5f);
                var tablet = store.Sources[ItemKinds.Tablet].Items[0].GetComponent<item>()!;
                Assert.Equal(1, tablet.currentLvl);
                Assert.Equal(StoreDefinition.Standard.Kind(ItemKinds.Tablet).Prices[1], tablet.GetItemPrice());
                Assert.Equal(StoreDefinition.Standard.Kind(ItemKinds.Tablet).ModelNames[1], store.Shelves[ItemKinds.Tablet].itemName!.Value);
                Assert.Empty(host.Scene.Log.CapturedTexts(LogLevel.Error));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BuyingAModelSpot_ChangesTheKindsItemsAndShelfName_AndItsPricesRise()
    {
        var run = StoreRun.Launch(StoreRun.Bought(1000, "unlock.tv-area", "unlock.upgrades"));
        var (host, store, _) = run;
        host.RunFor(0.5f);
        // Taken before the purchase and checked again after it, so the test proves that an item
        // already lying on the source changes level, not just those made later.
        var onTheSource = store.Sources[ItemKinds.Tablet].Items[0].GetComponent<item>()!;
        Assert.Equal(StoreDefinition.Standard.Kind(ItemKinds.Tablet).Prices[0], onTheSource.GetItemPrice());

        Assert.True(run.Buy("unlock.tablet-model-2"));
        host.RunFor(0.5f);
        Assert.Equal(1, onTheSource.currentLvl);
        // An item has one object per level, and just the current level's object may be active.
        Assert.True(onTheSource._itemLevel![1].obj!.ActiveSelf);
        Assert.False(onTheSource._itemLevel[0].obj!.ActiveSelf);
        Assert.Equal(StoreDefinition.Standard.Kind(ItemKinds.Tablet).Prices[1], onTheSource.GetItemPrice());
        Assert.Equal("Tab Air", store.Shelves[ItemKinds.Tablet].itemName!.Value);
        Assert.Equal(0, store.Manager.currentModelTV);
        Assert.Contains("unlock.tv-model-2", run.OnSale());
    }

    [Fact]
    public void TheSecondCheckout_BoughtOnItsSpotBehindTheFirst_AppearsBesideTheFirst_AndTakesCustomers()
    {
        var run = StoreRun.Launch(StoreRun.Bought(1000, "unlock.tv-area", "unlock.upgrades"));
        var (host, store, _) = run;
        Assert.True(run.Buy("unlock.checkout-2"));
        // Noted at the moment of purchase, so that the check after half a second catches the new
        // desk pushing the player aside as it appears.
        var boughtAt = store.Player.Transform.Position;
        host.RunFor(0.5f);
        var second = Assert.Single(store.Desks, d => d != store.Desk);
        Assert.Equal(StoreLayout.SecondCheckoutDesk, second.Transform.Position);
        Assert.True(MathX.FlatDistance(boughtAt, StoreLayout.SecondCheckoutSpot) < StoreLayout.SpotSize / 2f);
        Assert.True(MathX.FlatDistance(boughtAt, store.Player.Transform.Position) < 0.05f, "the player stays where it bought it");

        // Customers queue at the desk with the fewest in its queue: both desks get some.
        for (int i = 0; i < 4; i++)
        {
            // No frame is stepped inside the loop, so nobody is served in between and the queues
            // grow from 0 and 0 to 2 and 2. Each customer is handed a tablet directly instead of
            // fetching one from a shelf.
            var customer = store.Spawner.SpawnAI()!;
            var held = host.Scene.Instantiate(store.Templates.Items[ItemKinds.Tablet]);
            customer.AddItem(held, false);
            customer.delayedCheckOut();
        }
        Assert.Equal(2, store.Desk._Queue.Count);
        Assert.Equal(2, second._Queue.Count);
    }

    [Fact]
    public void TheUpgradesZone_OpensItsPanelForAPlayerWhoStopsInIt_ItsButtonsBuyThroughTheUiPass_EscAndTheCloseButtonCloseIt_WalkingAwayDoesNot()
    {
        // The UI is switched on because the buttons are clicked through it further down.
        var run = StoreRun.Launch(StoreRun.Bought(1000, "unlock.tv-area", "unlock.upgrades"), ui: true);
        var (host, store, bot) = run;
        var zone = store.Areas["Upgrades Zone"];
        var panel = store.UpgradesPanel;
        Assert.False(panel.IsOpen);

        // Across it at full stick, on the way to the tills: the panel stays shut.
        Assert.True(bot.WalkTo(zone.Transform.Position - new Vector3(3.5f, 0, 0)));
        host.Scene.Input.Stick = new Vector2(1f, 0f);
        // Seven units divided by the speed gives the time to cross from 3.5 before the zone's
        // middle to about 3.5 beyond it; the check for more than 2 leaves room for a slower start.
        host.RunFor(7f / store.Player.Speed);
        host.Scene.Input.Stick = Vector2.Zero;
        Assert.True(store.Player.Transform.Position.X > zone.Transform.Position.X + 2f);
        Assert.False(panel.IsOpen, "walking across the upgrades zone opens its panel");

        Assert.True(bot.WalkRound(zone.Transform.Position, zone, store.Player.border));
        Assert.True(bot.Wait(ZoneStop.StopTime + 0.1f, () => panel.IsOpen), "stopping in the zone opens its panel");
        Assert.True(bot.WalkTo(zone.Transform.Position + new Vector3(4f, 0, 0)));
        Assert.True(panel.IsOpen, "walking away leaves it open");
        host.RunFor(1f);

        var speed = store.Interface.playerspeedincreaseBtn!;
        // Read before the click, since the same step's price is needed afterwards to check that
        // the cash fell by it exactly once.
        int price = store.Manager.PlayerSpeedData![0].price;
        Assert.Equal(price.ToString(), speed.GetComponentInChildren<Text>()!.Value);
        run.Click(speed);
        Assert.Equal(0, store.Manager.playerspeedindex);
        Assert.Equal(1000 - price, store.Manager.cash);
        host.RunFor(1.1f); // the player follows its bought step within a second
        Assert.Equal(store.Manager.PlayerSpeedData[0].level, store.Player.Speed);

        // Esc closes it; walking in again opens it; its close button closes it.
        host.Scene.Input.SetKey(Key.Escape, true, pressedThisFrame: true);
        host.Step();
        host.Scene.Input.SetKey(Key.Escape, false);
        Assert.False(panel.IsOpen);
        Assert.True(bot.WalkTo(zone.Transform.Position));
        Assert.True(bot.Wait(ZoneStop.StopTime + 0.1f, () => panel.IsOpen));
        run.Click(store.UpgradesClose);
        Assert.False(panel.IsOpen);
        Assert.Empty(host.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void TheAutopilot_GrowsAFreshStore_BuyingSpotsAndUpgradesInTurn_WithoutAnError()
    {
        var (scene, store) = StoreScene.Create(new MemoryPrefs(), seed: 4, autopilot: true);
        // Capturing starts before the first step, so that the final check covers errors from the
        // whole run.
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var pilot = scene.FindFirst<Autopilot>()!;
        // Allows up to 1800 seconds of game time but stops as soon as both goals are met. The
        // capacity index reaches 0 with the first step bought, so both a late spot and a panel
        // upgrade are required.
        Assert.True(host.RunUntil(() => store.Bought("unlock.checkout-2") && store.Manager.playercapacityindex >= 0, 30 * 60f),
            $"bought so far: {string.Join(", ", pilot.Purchases.Select(p => p.what))}");
        Assert.True(store.Bought(StoreLayout.FirstSpot));
        Assert.True(store.Bought("unlock.upgrades"));
        Assert.Contains(pilot.Purchases, p => p.what == nameof(UpgradeDataEnum.playercapacity));
        // The autopilot has to shut the panel it bought the upgrade in.
        Assert.False(store.UpgradesPanel.IsOpen);
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
    }
}
