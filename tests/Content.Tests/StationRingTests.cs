using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Tests;

/// <summary>The rings on the floor where the player stands to work a station.</summary>
public class StationRingTests
{
    /// <summary>The stations with a ring, and how each says the player is working it.</summary>
    public static TheoryData<string> Stations => new() { "Tablet Source", "TV Source", "Phone Source", "Tablet Shelf", "TV Shelf", "Phone Shelf", "Checkout", "Checkout 2", "Dustbin" };

    private static bool Working(StoreScene.Handles store, SceneObject station) => station.Name switch
    {
        "Dustbin" => store.Player.trash == station.GetComponent<Dustbin>(),
        _ when station.GetComponent<ItemGetter>() is { } source => store.Player.getter == source,
        _ when station.GetComponent<ItemSetter>() is { } shelf => store.Player.setter == shelf,
        _ => station.GetComponent<MainDesk>()!.isPlayerIn,
    };

    private static SceneObject RingOf(SceneObject station) =>
        station.Transform.Children.Single(c => c.SceneObject.GetComponent<StationPulse>() != null).SceneObject;

    [Theory]
    [MemberData(nameof(Stations))]
    public void StandingOnTheRingsEdge_AsFarOutAsItIsEverDrawn_WorksTheStation(string name)
    {
        var (host, store) = StoreViewTests.Grown();
        var station = host.Scene.FindObject(name)!;
        var ring = RingOf(station);
        // The ring swells while the player stands in it (and a checkout's swells a little more while the
        // player is near): its edge lies at most this far out.
        var disc = ring.Components.OfType<Visual>().First();
        float edge = disc.Size.X / 2f * ring.Transform.LossyScale.X * 1.4f;
        int tried = 0;
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var at = ring.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * edge;
            StoreViewTests.Stand(host, store, new Vector3(12f, 0, 16f));
            host.Step(2);
            Assert.False(Working(store, station), $"{name} is worked from afar");
            store.Player.Transform.Position = at;
            host.Step(2);
            if (MathX.FlatDistance(store.Player.Transform.Position, at) > 0.05f) continue; // furniture stands there
            tried++;
            Assert.True(Working(store, station), $"{name}: standing at {at}, {edge:0.00} from the ring's middle, does not work it");
        }
        Assert.True(tried >= 3, $"only {tried} points round {name}'s ring are free to stand on");
    }

    [Fact]
    public void ARing_PulsesWhileItemsMove_AndRestsWhenTheyStop()
    {
        var (host, store) = StoreViewTests.Grown();
        var source = RingOf(store.Sources[ItemKinds.Tablet].SceneObject).GetComponent<StationPulse>()!;
        var shelf = RingOf(store.Shelves[ItemKinds.Tablet].SceneObject).GetComponent<StationPulse>()!;
        var bin = RingOf(store.Bin.SceneObject).GetComponent<StationPulse>()!;
        host.RunFor(1f);
        Assert.False(source.Pulsing || shelf.Pulsing || bin.Pulsing, "a ring pulses with nobody at work");

        // At the source until the stack is full: a pulse with every item, none once it stops.
        StoreViewTests.Stand(host, store, source.Transform.Position);
        int pulsing = 0, frames = 0;
        while (store.Player.currentholding < store.Player.carrycapacity && frames < 600)
        {
            host.Step();
            frames++;
            if (source.Pulsing) pulsing++;
        }
        Assert.True(pulsing > frames * 0.6f, $"the source's ring pulsed in {pulsing} of the {frames} frames items moved");
        Assert.True(source.Ripple!.Color.A > 0f);
        host.RunFor(StationPulse.RippleSeconds + 0.1f);
        Assert.False(source.Pulsing, "the source's ring still pulses with the stack full");
        Assert.Equal(0f, source.Ripple.Color.A);

        // The stack goes into the bin, the next one on the shelf: each ring pulses while it takes them.
        StoreViewTests.Stand(host, store, bin.Transform.Position);
        Assert.True(host.RunUntil(() => bin.Pulsing, 1f), "the bin's ring pulses");
        Assert.True(host.RunUntil(() => store.Player.currentholding == 0, 2f));
        StoreViewTests.Stand(host, store, source.Transform.Position);
        Assert.True(host.RunUntil(() => store.Player.currentholding == store.Player.carrycapacity, 5f));
        StoreViewTests.Stand(host, store, shelf.Transform.Position);
        Assert.True(host.RunUntil(() => shelf.Pulsing, 1f), "the shelf's ring pulses");
    }

    /// <summary>
    /// The tallest stack the player can buy, all tablets, goes onto an empty tablet shelf whole: no item
    /// is left to ride along into the next trip.
    /// </summary>
    [Fact]
    public void TheTallestStackBought_GoesWholeOntoAnEmptyShelf()
    {
        var steps = Tuning.PlayerCapacitySteps();
        var prefs = StoreRun.Bought(0);
        prefs.SetInt(SaveKeys.PlayerCapacityIndex, steps.Length - 1);
        var run = StoreRun.Launch(prefs);
        var player = run.Store.Player;
        int tallest = steps[^1].level;
        run.Host.RunFor(1.2f); // the player takes up its bought steps every second
        Assert.Equal(tallest, player.carrycapacity);
        Assert.True(run.Bot.WalkTo(StoreLayout.TabletSource + new Vector3(0, 0, 2.4f)), "reach the tablet pallet");
        Assert.True(run.Bot.Wait(30f, () => player.currentholding == tallest), $"a full stack ({player.currentholding} of {tallest})");
        Assert.Equal(tallest, player.checkifHasElement(ItemKinds.Tablet));
        Assert.True(run.Bot.WalkTo(StoreLayout.TabletShelf + new Vector3(0, 0, -1.8f)), "reach the tablet shelf");
        Assert.True(run.Bot.Wait(10f, () => player.currentholding == 0), $"{player.currentholding} tablets left on the stack");
        // Shoppers called in by the first tablets may have taken one or two already; the back row holds the rest.
        Assert.True(run.Store.Shelves[ItemKinds.Tablet].CurrentHaving > Tuning.ShelfRow, $"{run.Store.Shelves[ItemKinds.Tablet].CurrentHaving} on the shelf");
    }
}
