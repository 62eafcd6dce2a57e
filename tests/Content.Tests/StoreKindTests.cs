using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// A store with a kind of its own, defined here and nowhere in the game: a row of the store's plan
/// (a model, prices, a source and a shelf in the east wing, a model spot) is all it takes for the
/// kind to be sold like the store's own.
/// </summary>
[Collection("store")]
public class StoreKindTests
{
    private const int WatchKind = 3;
    private const string WatchSpot = "test.watch-model-2";

    /// <summary>Smart watches, in the wing's free north-east corner; their better model is bought by the wing's door.</summary>
    private static readonly ItemKindRow Watch = new()
    {
        Id = WatchKind,
        Name = "Watch",
        ItemName = "Smart Watch",
        Prices = [7, 13],
        ModelNames = ["Band", "Orbit"],
        Height = 0.12f,
        Model = (parent, level) =>
        {
            var model = Models.Child(parent, $"Watch {level}", Vector3.Zero);
            Models.Add(model, PrimitiveShape.Cube, level == 0 ? Palette.Slate : Palette.Sunflower, new Vector3(0, 0.06f, 0), new Vector3(0.3f, 0.12f, 0.36f));
            return model;
        },
        Accent = Palette.Mint,
        Area = StoreLayout.EastWingName,
        SourceAt = new Vector3(26f, 0, 2f),
        ShelfAt = new Vector3(26f, 0, 12f),
        ModelSpotAt = new Vector3(22.5f, 0, 19f),
        HelpersStock = true,
    };

    /// <summary>The game's store with the watches added: their row, and their model spot on sale once the wing is bought.</summary>
    private static StoreDefinition WithWatches(Func<ItemKindRow, ItemKindRow>? standardKinds = null)
    {
        var standard = StoreDefinition.Standard;
        return standard with
        {
            Kinds = [.. standard.Kinds.Select(standardKinds ?? (k => k)), Watch],
            Spots =
            [
                .. standard.Spots.Select(s => s.Id == "unlock.east-wing" ? s with { Reveals = [.. s.Reveals, WatchSpot] } : s),
                Watch.ModelSpot(WatchSpot, 1, 60),
            ],
        };
    }

    /// <summary>The store up to its wing, both checkouts with their cashiers (so the sales pay in without the player).</summary>
    private static MemoryPrefs WingWithCashiers() =>
        StoreRun.Bought(0, [.. StoreRun.UpToTheWing, "unlock.service-desk", "unlock.staff-zone", "unlock.cashier", "unlock.cashier-2"]);

    [Fact]
    public void AKindOfTheStoresOwn_IsTakenShelvedBoughtAndPaidAtTheCheckout_AndItsModelSpotRaisesItsModel()
    {
        var run = StoreRun.Launch(WingWithCashiers(), plan: WithWatches());
        var store = run.Store;
        var source = store.Sources[WatchKind];
        var shelf = store.Shelves[WatchKind];
        Assert.True(source.SceneObject.ActiveInHierarchy && shelf.SceneObject.ActiveInHierarchy, "the watches stand in the bought wing");
        Assert.Equal("Watch Source", source.Name);
        Assert.Equal(0, shelf.CurrentHaving);

        // Taken from its source: a whole stack of watches.
        var player = store.Player;
        Assert.True(run.Bot.WalkRound(StandPoint.Of(source), source.SceneObject, player.border), "reach the watch source");
        Assert.True(run.Bot.Wait(10f, () => player.currentholding == player.carrycapacity), "fill the stack");
        int carried = player.checkifHasElement(WatchKind);
        Assert.Equal(player.carrycapacity, carried);
        Assert.All(player.objectsinHand, i => Assert.Equal(Watch.Prices[0], i.GetItemPrice()));

        // Shelved: the whole stack on the watch shelf, its label the first model's name.
        Assert.True(run.Bot.WalkRound(StandPoint.Of(shelf), shelf.SceneObject, player.border), "reach the watch shelf");
        Assert.True(run.Bot.Wait(10f, () => player.currentholding == 0), "empty the stack onto the shelf");
        Assert.Equal(carried, shelf.CurrentHaving);
        Assert.Equal(Watch.ModelNames[0], shelf.itemName!.Value);

        // Bought by the customers it calls in and paid at the checkouts: nothing else is on a shelf,
        // so the tills take the watches' price for each one.
        bool paid = run.Bot.Wait(240f, () => store.Desks.Sum(d => d.cashStack) >= carried * Watch.Prices[0]);
        Assert.True(paid, $"tills {store.Desks.Sum(d => d.cashStack)}, shelf {shelf.CurrentHaving}");
        Assert.Equal(carried * Watch.Prices[0], store.Desks.Sum(d => d.cashStack));
        Assert.Equal(0, shelf.CurrentHaving);

        // Its model spot, revealed with the wing, brings the better watch: dearer, on the source and over the shelf.
        Assert.Equal(0, store.Manager.GetLevelBasedOnLevel(WatchKind));
        store.Manager.cash = 60;
        Assert.Equal("Orbit", store.Spot(WatchSpot).SceneObject.Name[("Spot ".Length)..]);
        Assert.True(run.Buy(WatchSpot), "buy the watch model spot");
        Assert.Equal(1, store.Manager.GetLevelBasedOnLevel(WatchKind));
        run.Bot.Wait(1f);
        Assert.All(source.Items, i => Assert.Equal(Watch.Prices[1], i.GetComponent<item>()!.GetItemPrice()));
        Assert.Equal(Watch.ModelNames[1], shelf.itemName!.Value);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void AKindOfTheStoresOwn_ThatHelpersStock_IsStockedByAHiredHelper()
    {
        // Helpers stock only the watches here, so the one hired has nothing else to do.
        var prefs = WingWithCashiers();
        prefs.SetInt(SaveKeys.NewEmployeeIndex, 0);
        prefs.SetInt(SaveKeys.HelperAICount, 1);
        var run = StoreRun.Launch(prefs, plan: WithWatches(k => k with { HelpersStock = false }));
        var store = run.Store;
        var shelf = store.Shelves[WatchKind];

        Assert.Equal([WatchKind], store.Dispatcher.Kinds);
        Assert.True(run.Bot.Wait(120f, () => shelf.CurrentHaving >= 2), $"the helper stocks the watch shelf: {shelf.CurrentHaving}");
        Assert.Single(store.Helpers);
        Assert.Equal(0, store.Player.currentholding);
        Assert.All(store.Shelves.Where(kv => kv.Key != WatchKind), kv => Assert.Equal(0, kv.Value.CurrentHaving));
        Assert.Empty(run.Errors);
    }
}
