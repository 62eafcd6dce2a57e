using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

public class StoreRepairTests
{
    private static readonly Vector3 Exit = new(20f, 0f, 35f), NotListed = new(3f, 0f, 35f);

    /// <summary>Notes where every repair customer was first seen (where it was made) and where it was last seen.</summary>
    private sealed class RepairWatch
    {
        public readonly Dictionary<NPCAI_repair, (Vector3 first, Vector3 last)> Seen = new();

        public void Look(Scene scene)
        {
            foreach (var c in scene.FindAll<NPCAI_repair>())
                Seen[c] = Seen.TryGetValue(c, out var s) ? (s.first, c.Transform.Position) : (c.Transform.Position, c.Transform.Position);
        }
    }

    /// <summary>
    /// The repair desk is bought on its spot in the wing: its customers come in from the street and
    /// stand in a line of four places 3 apart toward −z on walkable floor; the player, pushed to the
    /// desk's serving side, repairs the head's phone in 3 s with the bar over its head filling up; the
    /// customer pays the phone's price and walks out to (20, 0, 35), where it is gone; the cash is the
    /// player's once it walks past the desk's stack.
    /// </summary>
    [Fact]
    public void TheRepairDesk_BoughtInTheWing_LinesUpCustomersFromTheStreet_ThePlayerRepairsThere_AndTheyPayAndLeaveToTheStreet()
    {
        var run = StoreRun.Launch(StoreRun.Bought(2000, StoreRun.UpToTheWing));
        var (host, store, bot) = run;
        var nav = run.Scene.Navigation;
        Assert.True(nav.IsWalkable(Exit) && nav.IsWalkable(NotListed), "the street points are on walkable ground");
        Assert.Contains("unlock.service-desk", run.OnSale());
        var watch = new RepairWatch();
        host.BeforeFrame = watch.Look;

        Assert.True(run.Buy("unlock.service-desk"));
        var desk = store.ServiceDesks[StoreLayout.ServiceDeskName];
        Assert.True(desk.IsActiveAndEnabled);
        Assert.Contains("unlock.staff-zone", run.OnSale());
        // Out of the repair zone the push left it in, while the line fills up.
        Assert.True(bot.WalkTo(desk.Transform.Position + new Vector3(-4f, 0, 1.5f)));
        Assert.True(bot.Wait(30f, () => desk._queue.Count == 4 && desk._queue.All(c => c.isReady)), $"a line of four, {desk._queue.Count} now");
        Assert.Equal(0, desk.currentcleared);

        var head = desk.queuStartsFrom!.Position;
        Assert.True(head.LengthSquared() > 1f);
        for (int k = 0; k < 4; k++)
        {
            var place = desk.GetStandindPos(desk._queue[k]);
            StoreFixtureChecks.Near(head + new Vector3(0, 0, -3f * k), place);
            Assert.True(nav.IsWalkable(place), $"place {k} at {place} is on walkable floor");
            StoreFixtureChecks.Near(place, desk._queue[k].Transform.Position, 0.6f);
        }
        Assert.All(watch.Seen.Values, s => Assert.Contains(StoreLayout.SpawnPoints, p => Vector3.Distance(p, s.first) < 0.01f));

        // Into the repair zone: the work starts once the player stands there.
        var served = desk._queue[0];
        Assert.True(bot.WalkTo(desk.Transform.Position + new Vector3(0, 0, 1.6f)));
        Assert.True(desk.isPlayerIn);
        float fill = 0f;
        bool barShown = false;
        Assert.True(bot.Wait(10f, () =>
        {
            if (desk.currentSlider!.SceneObject.ActiveSelf)
            {
                barShown = true;
                fill = Math.Max(fill, desk.sliderImage!.FillAmount);
            }
            return desk.currentcleared == 1;
        }));
        Assert.True(barShown, "the bar shows while the phone is repaired");
        Assert.True(fill >= 0.99f, $"the bar fills up ({fill})");
        int price = StoreDefinition.Standard.Kind(ItemKinds.Phone).Prices[store.Manager.phonemodel];
        Assert.Equal(price, desk.cashStack);
        Assert.DoesNotContain(served, desk._queue);

        Assert.True(bot.Wait(40f, () => !served.Exists), "the served customer leaves");
        Assert.True(Vector3.Distance(Exit, watch.Seen[served].last) < 1f, $"gone at {watch.Seen[served].last}");

        int before = store.Manager.cash;
        float onDesk = desk.cashStack;
        Assert.True(bot.WalkTo(desk.cashSensor!.Position + new Vector3(-0.3f, 0, 1.9f)));
        bot.Wait(0.5f);
        Assert.True(store.Manager.cash >= before + (int)onDesk, $"collected: {store.Manager.cash} from {before} with {onDesk} on the desk");
        Assert.Empty(run.Errors);
    }

    /// <summary>The technician spot makes the desk automatic: the technician stands behind it and the line is served with the player far away.</summary>
    [Fact]
    public void TheTechnicianSpot_MakesTheDeskWorkAlone_WithTheTechnicianBehindIt()
    {
        var run = StoreRun.Launch(StoreRun.Bought(5000, [.. StoreRun.UpToTheWing, "unlock.service-desk", "unlock.staff-zone"]));
        var (_, store, bot) = run;
        var desk = store.ServiceDesks[StoreLayout.ServiceDeskName];
        Assert.False(desk.Automatic);
        Assert.False(desk.StandingCharacter!.ActiveSelf);

        Assert.True(run.Buy("unlock.technician"));
        Assert.True(desk.Automatic);
        Assert.True(desk.StandingCharacter.ActiveInHierarchy);
        Assert.Contains("unlock.service-desk-2", run.OnSale());
        Assert.True(bot.WalkRound(StoreLayout.PlayerStart, null, store.Player.border));
        Assert.True(bot.Wait(60f, () => desk.currentcleared >= 2), $"repairs done alone: {desk.currentcleared}");
        Assert.False(desk.isPlayerIn);
        Assert.Empty(run.Errors);
    }
}

/// <summary>Small checks shared by the store tests.</summary>
internal static class StoreFixtureChecks
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
