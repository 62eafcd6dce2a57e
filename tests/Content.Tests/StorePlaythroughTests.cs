using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

public class StorePlaythroughTests
{
    private static (HeadlessHost host, StoreScene.Handles store, PlayerBot bot) Launch(IPrefs prefs, int seed = 3)
    {
        var (scene, store) = StoreScene.Create(prefs, seed);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var bot = new PlayerBot(host, () => store.Player.Transform.Position);
        host.Step(2);
        return (host, store, bot);
    }

    [Fact]
    public void OneSale_FromSourceToShelfToCheckout_PaysExactlyThePricesOfTheItemsSold_AndARelaunchShowsTheSameMoney()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-playthrough-" + Guid.NewGuid().ToString("N"));
        try
        {
            int earned;
            using (var prefs = SqlitePrefs.Open(folder))
                earned = PlayOneSale(prefs);

            using var again = SqlitePrefs.Open(folder);
            var (_, relaunched, _) = Launch(again);
            Assert.Equal(earned, relaunched.Manager.cash);
            Assert.Equal(earned.ToString("n0", System.Globalization.CultureInfo.InvariantCulture), relaunched.MoneyLabel.Value);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static int PlayOneSale(IPrefs prefs)
    {
        // The piles to the sides were picked up in an earlier run: the one straight ahead is left.
        for (int i = 1; i < StoreLayout.StartingPiles.Length; i++) prefs.SetInt(StoreLayout.StartingPileName(i), 1);
        var (host, store, bot) = Launch(prefs);
        var sound = new RecordingSoundOutput();
        host.Scene.Audio.Output = sound;
        Assert.Equal(Sounds.Music, sound.Music);
        Assert.Equal(0, store.Manager.cash);

        // Pick up the starting cash lying a few steps ahead.
        Assert.True(bot.WalkTo(StoreLayout.StartingCash + new Vector3(0, 0, -4.5f)), "reach the starting cash");
        bot.Wait(0.5f);
        Assert.Equal(60, store.Manager.cash);
        Assert.Equal(60, prefs.GetInt("MainCurrency"));

        // Fill the stack at the tablet source.
        Assert.True(bot.WalkTo(new Vector3(-9, 0, 4.4f)), "reach the tablet source");
        Assert.True(bot.Wait(10f, () => store.Player.currentholding == store.Player.carrycapacity), "fill the stack");
        int carried = store.Player.currentholding;

        // Put everything on the tablet shelf.
        Assert.True(bot.WalkTo(new Vector3(-9, 0, 10.2f)), "reach the shelf");
        Assert.True(bot.Wait(10f, () => store.Player.currentholding == 0), "empty the stack onto the shelf");
        Assert.Equal(carried, store.Shelves[ItemKinds.Tablet].CurrentHaving);

        // Serve at the checkout until every customer called in has paid.
        Assert.True(bot.WalkVia(new Vector3(2, 0, 27), new Vector3(7.5f, 0, 25.6f)), "reach the checkout");
        int price = StoreDefinition.Standard.Kind(ItemKinds.Tablet).Prices[0];
        bool served = bot.Wait(120f, () => store.Desk.cashStack >= carried * price);
        Assert.True(served, $"desk cash {store.Desk.cashStack}, queue {store.Desk._Queue.Count}, shelf {store.Shelves[ItemKinds.Tablet].CurrentHaving}");

        // Collect the desk's cash by walking near its sensor.
        Assert.True(bot.WalkTo(store.Desk.cashSensor!.Position + new Vector3(0, 0, 2.2f)), "reach the cash");
        bot.Wait(1f);
        Assert.Equal(60 + carried * price, store.Manager.cash);
        Assert.Equal(60 + carried * price, prefs.GetInt("MainCurrency"));
        Assert.Empty(host.Scene.Log.CapturedTexts(LogLevel.Error));

        // Every step of the sale was heard: each item taken and shelved, each customer paying, the
        // door letting them in, the two pickups of cash (the starting pile, the desk); the player's own
        // sounds at the setting's volume.
        Assert.Equal(carried, sound.Count(Sounds.Take));
        Assert.Equal(carried, sound.Count(Sounds.Put));
        Assert.InRange(sound.Count(Sounds.CustomerPays), 1, carried);
        Assert.True(sound.Count(Sounds.Door) >= 1);
        Assert.Equal(2, sound.Count(Sounds.CashPickup));
        Assert.All(sound.Played.Where(p => p.Sound == Sounds.Take || p.Sound == Sounds.CashPickup), p => Assert.Equal(GameSettings.DefaultSoundVolume / 100f, p.Volume));
        return store.Manager.cash;
    }

    [Fact]
    public void TheDustbin_TakesTheWholeStack_AndTheDoorOpensForTheCustomersAndClosesBehindThem()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(StoreLayout.FirstSpot, 1); // the TV corner was bought in an earlier run
        prefs.SetInt(StoreLayout.StartingCashName, 1); // and the starting cash picked up
        var (host, store, bot) = Launch(prefs);
        Assert.True(bot.WalkVia(new Vector3(2, 0, 8), StoreLayout.TvSource + new Vector3(0, 0, 2.4f)), "reach the TV source");
        Assert.True(bot.Wait(10f, () => store.Player.currentholding == store.Player.carrycapacity), "fill the stack");
        var carried = store.Player.objectsinHand.Select(i => i.SceneObject).ToList();

        // Round the shelves on the right: walking through a shelf's ring would stock it.
        Assert.True(bot.WalkVia(new Vector3(2, 0, 8), new Vector3(2, 0, 20), new Vector3(-3, 0, 26), StoreLayout.DustbinSpot + new Vector3(1.4f, 0, 0)), "reach the bin");
        Assert.True(bot.Wait(3f, () => store.Player.currentholding == 0), "throw everything away");
        bot.Wait(1f);
        Assert.All(carried, o => Assert.False(o.Exists));
        Assert.Equal(0, store.Manager.cash);

        // Shelve one tablet: its customer walks in from the street through the door, which opens for it.
        var doorAnim = store.Door.GetComponent<AnimationController>()!;
        Assert.True(bot.WalkVia(new Vector3(-6, 0, 8), StoreLayout.TabletSource + new Vector3(0, 0, 2.4f)), "reach the tablet source");
        bot.Wait(0.5f);
        Assert.True(bot.WalkTo(StoreLayout.TabletShelf + new Vector3(0, 0, -1.8f)), "reach the shelf");
        Assert.True(bot.Wait(10f, () => store.Player.currentholding == 0), "stock the shelf");
        var customer = host.Scene.FindFirst<NPCAI>();
        Assert.NotNull(customer);
        Assert.True(bot.Wait(30f, () => doorAnim.GetTrigger("DoorOpen")), "the door opens for the customer");
        Assert.True(bot.Wait(40f, () => customer!.Transform.Position.Z < StoreLayout.RoomMaxZ - 2f), "the customer comes in");
        Assert.True(bot.Wait(5f, () => doorAnim.GetTrigger("DoorClose")), "the door closes behind it");
    }
}
