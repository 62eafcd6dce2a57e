using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>The badges that say where the clerk is needed.</summary>
public class StationAlertTests
{
    private static string[] Needs(StoreScene.Handles store) =>
        store.Alerts.Alerts.Select(a => a.Row.Name).Order().ToArray();

    [Fact]
    public void ANewStore_PointsToItsEmptyShelf_AndToTheCashLyingAhead()
    {
        var (scene, store) = StoreScene.Create(new MemoryPrefs(), seed: 1);
        var host = new HeadlessHost(scene);
        host.Step(3);
        Assert.Equal(["Cash to collect", "Cash to collect", "Cash to collect", "Empty shelf"], Needs(store));
        var shelf = store.Alerts.Alerts.Single(a => a.Row.Name == "Empty shelf");
        Assert.Equal(store.Shelves[ItemKinds.Tablet].Transform.Position.X, shelf.At.X, 3);
    }

    /// <summary>A store grown in full without its technicians and cashiers: each need shows while the clerk is away and goes when it is met.</summary>
    [Fact]
    public void EachNeed_ShowsWhileItLasts()
    {
        var (host, store) = StoreViewTests.Grown(staffed: false);
        StoreViewTests.Stand(host, store, new Vector3(-3f, 0, 18f));
        // A fully bought store opens with its three shelves empty (its repair customers are still on their way in).
        Assert.Equal(["Empty shelf", "Empty shelf", "Empty shelf"], Needs(store));

        // Customers queue at a checkout the clerk is away from: their number shows; at the checkout, it goes.
        var customer = host.Scene.Instantiate(store.Templates.Customer, store.Desk.startQueueFrom!.Position, Quaternion.Identity).GetComponent<NPCAI>()!;
        store.Desk.RegisterintoQueue(customer);
        host.Step();
        var waiting = store.Alerts.Alerts.Single(a => a.Row.Name == "Customers waiting");
        Assert.Equal(1, waiting.Count);
        StoreViewTests.Stand(host, store, store.Desk.HighlightingObj!.Transform.Position);
        Assert.DoesNotContain("Customers waiting", Needs(store));

        // Cash on a checkout: shown until the clerk walks by and collects it.
        store.Desk.money = 30f;
        StoreViewTests.Stand(host, store, new Vector3(-3f, 0, 18f));
        Assert.Contains("Cash to collect", Needs(store));
        StoreViewTests.Stand(host, store, store.Desk.cashSensor!.Position + new Vector3(0, 0, 1.8f));
        Assert.DoesNotContain("Cash to collect", Needs(store));

        // Repair customers at a desk the clerk is away from: shown once the head stands ready, with the line's
        // length; at the desk it goes. Its cash shows until collected.
        var repair = store.ServiceDesks[StoreLayout.ServiceDeskName];
        bool Shows(string need, Transform at) => store.Alerts.Alerts.Any(a => a.Row.Name == need && MathF.Abs(a.At.X - at.Position.X) < 0.01f);
        Assert.False(Shows("Repairs waiting", repair.Transform), "no badge while the head is still walking in");
        Assert.True(host.RunUntil(() => repair._queue is [{ isReady: true }, ..], 30f), "the first repair customer reaches the desk");
        host.Step();
        var waitingRepairs = store.Alerts.Alerts.Single(a => a.Row.Name == "Repairs waiting");
        Assert.Equal(repair._queue.Count, waitingRepairs.Count);
        StoreViewTests.Stand(host, store, repair.HighlightingObj!.Transform.Position);
        Assert.False(Shows("Repairs waiting", repair.Transform), "the clerk at the desk");
        Assert.True(host.RunUntil(() => repair.currentcleared > 0, 10f), "the clerk repairs at the desk");
        StoreViewTests.Stand(host, store, new Vector3(20f, 0, 16f));
        Assert.True(host.RunUntil(() => Shows("Cash to collect", repair.cashSensor!), 5f), "the repair's pay lies on the desk");
        StoreViewTests.Stand(host, store, repair.cashSensor!.Position + new Vector3(0, 0, 1.8f));
        Assert.True(host.RunUntil(() => !Shows("Cash to collect", repair.cashSensor!), 2f), "the clerk walking by collects it");

        // A shelf stocked is no longer empty.
        StoreViewTests.Stand(host, store, store.Sources[ItemKinds.Tablet].HighlightingObj!.Transform.Position);
        Assert.True(host.RunUntil(() => store.Player.currentholding == store.Player.carrycapacity, 5f));
        StoreViewTests.Stand(host, store, store.Shelves[ItemKinds.Tablet].HighlightingObj!.Transform.Position);
        Assert.True(host.RunUntil(() => store.Shelves[ItemKinds.Tablet].CurrentHaving > 0, 2f));
        host.Step();
        Assert.Equal(2, Needs(store).Count(n => n == "Empty shelf"));
    }

    /// <summary>
    /// From the store's corners, some stations in need are on screen and some are not: each badge floats
    /// over its station, or sits on the screen's edge in the station's direction with an arrow pointing there.
    /// </summary>
    [Theory]
    [InlineData(-12f, -1f)]
    [InlineData(28f, -1f)]
    [InlineData(28f, 28.5f)]
    [InlineData(-12f, 28.5f)]
    public void ABadge_FloatsOverItsStation_OrPointsTheWayFromTheScreensEdge(float x, float z)
    {
        var (host, store) = StoreViewTests.Grown();
        foreach (var desk in store.Desks) desk.money = 40f;
        StoreViewTests.Stand(host, store, new Vector3(x, 0, z));
        host.Step();
        var cam = store.Camera;
        float w = host.Scene.Screen.Width, h = host.Scene.Screen.Height;
        var alerts = store.Alerts.Alerts;
        Assert.Equal(5, alerts.Count); // three empty shelves, cash on two checkouts
        int edge = 0;
        for (int i = 0; i < alerts.Count; i++)
        {
            var badge = store.Alerts.Badges[i];
            var at = badge.Rect.Transform.Position;
            var p = cam.WorldToScreenPoint(alerts[i].At);
            Assert.True(at.Z >= 0f && at.X > 0 && at.X < w && at.Y > 0 && at.Y < h, $"the badge of {alerts[i].Row.Name} at ({at.X:0}, {at.Y:0}) is off the screen");
            bool onScreen = p.Z > 0 && MathF.Abs(at.X - p.X) < 1f && at.Y >= p.Y;
            if (onScreen)
            {
                Assert.Equal("", badge.Arrow.Value);
                continue;
            }
            edge++;
            // The way from the screen's middle to the badge is the way to the station.
            var toBadge = new Vector2(at.X - w / 2f, at.Y - h / 2f);
            var toStation = new Vector2(p.X - w / 2f, p.Y - h / 2f) * MathF.Sign(p.Z);
            Assert.True(Vector2.Dot(Vector2.Normalize(toBadge), Vector2.Normalize(toStation)) > 0.9f, $"the badge of {alerts[i].Row.Name} at ({at.X:0}, {at.Y:0}) does not lie toward ({p.X:0}, {p.Y:0})");
            string expected = MathF.Abs(toBadge.X) / (w / 2f) > MathF.Abs(toBadge.Y) / (h / 2f) ? (toBadge.X > 0 ? "►" : "◄") : (toBadge.Y > 0 ? "▲" : "▼");
            Assert.Equal(expected, badge.Arrow.Value);
        }
        Assert.True(edge > 0, "every station in need is on screen from this corner");
        // Unused badges are hidden.
        Assert.All(store.Alerts.Badges.Skip(alerts.Count), b => Assert.True(b.Rect.Transform.Position.Z < 0f));
    }
}
