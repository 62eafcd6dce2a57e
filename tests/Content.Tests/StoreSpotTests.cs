using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The spots of the real store take money only from a player who stops on one, and none lies where the
/// player walks between its stations: each is checked in the store as it is when the spot goes on sale
/// (what comes before it in the growth table bought) and as late as it can still be on sale (everything
/// bought but it and what it reveals).
/// </summary>
public class StoreSpotTests
{
    public static TheoryData<string> SpotIds => new(StoreDefinition.Standard.Spots.Select(s => s.Id));

    private const float PlayerRadius = 0.4f;
    private static float Reach => StoreLayout.SpotSize / 2f + PlayerRadius;

    /// <summary>The spots <paramref name="id"/> reveals, and those they reveal, and so on.</summary>
    private static HashSet<string> After(string id)
    {
        var found = new HashSet<string>();
        void Add(string from)
        {
            foreach (var r in StoreDefinition.Standard.Spots.Single(s => s.Id == from).Reveals)
                if (found.Add(r)) Add(r);
        }
        Add(id);
        return found;
    }

    /// <summary>The store with the spot on sale: early, what the table lists before it bought; late, everything but it and what comes of it.</summary>
    private static StoreRun OnSale(string id, bool late, int money)
    {
        var order = StoreDefinition.Standard.Spots.Select(s => s.Id).ToList();
        var after = After(id);
        var bought = (late ? order : order.Take(order.IndexOf(id))).Where(s => s != id && !after.Contains(s)).ToArray();
        var run = StoreRun.Launch(StoreRun.Bought(money, bought));
        run.Host.RunFor(Unlockable.ColliderDelay + 0.2f); // spots just shown take the player only after a second
        Assert.Contains(id, run.OnSale());
        return run;
    }

    /// <summary>Where the player works: the rings of the stations on show, where it collects a desk's cash, the panels' zones.</summary>
    private static List<(string name, Vector3 at, Vector2 min, Vector2 max)> Stations(StoreScene.Handles store)
    {
        string[] tags = [Tags.Getter, Tags.Setter, Tags.Trash, Tags.Repair, Tags.Upgrades, Tags.HR];
        var list = new List<(string, Vector3, Vector2, Vector2)>();
        foreach (var box in store.Scene.FindAll<BoxCollider>())
        {
            var o = box.SceneObject;
            if (!box.IsTrigger || !box.IsActiveAndEnabled || (Array.IndexOf(tags, o.Tag) < 0 && o.GetComponent<MainDesk>() == null)) continue;
            var c = o.Transform.Position + o.Transform.TransformDirection(box.Center);
            var half = new Vector2(box.Size.X, box.Size.Z) / 2f;
            list.Add(($"{o.Name} at {c.X:0.#},{c.Z:0.#}", c with { Y = 0f }, new Vector2(c.X, c.Z) - half, new Vector2(c.X, c.Z) + half));
        }
        var cash = store.Desks.Select(d => (d.Name, d.cashSensor!.Position)).Concat(store.Scene.FindAll<ServiceDesk>().Select(d => (d.Name, d.cashSensor!.Position)));
        foreach (var (name, sensor) in cash)
        {
            var at = sensor + new Vector3(0, 0, 1.9f);
            list.Add(($"{name} cash at {at.X:0.#},{at.Z:0.#}", at with { Y = 0f }, new Vector2(at.X, at.Z), new Vector2(at.X, at.Z)));
        }
        return list;
    }

    // The bin is walked to from the stations beside it (a source or a shelf of the kind that sits by it).
    private static bool Walked(string a, string b) =>
        !(a.StartsWith("Dustbin") || b.StartsWith("Dustbin")) || (a + b).Contains("Tablet");

    /// <summary>How close (along x or z, whichever is more) the walk from <paramref name="a"/> to <paramref name="b"/> comes to <paramref name="c"/>.</summary>
    private static float Nearest(IReadOnlyList<Vector3> path, Vector3 c)
    {
        float best = float.MaxValue;
        for (int k = 0; k + 1 < path.Count; k++)
        {
            int n = Math.Max(2, (int)(Vector3.Distance(path[k], path[k + 1]) / 0.1f));
            for (int i = 0; i <= n; i++)
            {
                var p = Vector3.Lerp(path[k], path[k + 1], i / (float)n);
                best = MathF.Min(best, MathF.Max(MathF.Abs(p.X - c.X), MathF.Abs(p.Z - c.Z)));
            }
        }
        return best;
    }

    private static float Gap(Vector2 min, Vector2 max, Vector3 c)
    {
        float h = StoreLayout.SpotSize / 2f;
        float dx = MathF.Max(min.X - (c.X + h), (c.X - h) - max.X), dz = MathF.Max(min.Y - (c.Z + h), (c.Z - h) - max.Y);
        return MathF.Max(dx, dz);
    }

    [Fact]
    public void NoSpot_LiesOnAWayBetweenStations_OrTouchesARingAQueueOrAnotherSpotOnSale()
    {
        var faults = new List<string>();
        var path = new List<Vector3>();
        foreach (var row in StoreDefinition.Standard.Spots)
            foreach (bool late in new[] { false, true })
            {
                var run = OnSale(row.Id, late, 0);
                var c = run.Store.Spots[row.Id].Transform.Position;
                string where = $"{row.Id} ({(late ? "late" : "on sale")})";
                var stations = Stations(run.Store);
                for (int i = 0; i < stations.Count; i++)
                {
                    // A ring (or a cash stack's reach) the player could touch from the spot, both at once.
                    if (stations[i].min != stations[i].max && Gap(stations[i].min, stations[i].max, c) < 2 * PlayerRadius)
                        faults.Add($"{where} is within a step of the ring of {stations[i].name}");
                    for (int j = i + 1; j < stations.Count; j++)
                    {
                        if (!Walked(stations[i].name, stations[j].name)) continue;
                        run.Scene.Navigation.CalculatePath(stations[i].at, stations[j].at, path);
                        float near = Nearest(path, c);
                        if (near < Reach) faults.Add($"{where}: the way {stations[i].name} → {stations[j].name} crosses it ({near:0.00} off its middle)");
                    }
                }
                // Every place of every queue, full.
                foreach (var desk in run.Store.Desks)
                    for (int k = 0; k < Tuning.ShoppersPerCheckout; k++)
                    {
                        var place = desk.startQueueFrom!.Position - new Vector3(0, 0, MainDesk.QueueSpacing * k);
                        if (Nearest([place, place], c) < StoreLayout.SpotSize / 2f + 0.35f) faults.Add($"{where} lies under {desk.Name}'s queue (place {k + 1})");
                    }
                foreach (var desk in run.Scene.FindAll<ServiceDesk>())
                    for (int k = 0; k < Tuning.RepairLine; k++)
                    {
                        var place = desk.queuStartsFrom!.Position + desk.QueueDirection * (ServiceDesk.QueueSpacing * k);
                        if (Nearest([place, place], c) < StoreLayout.SpotSize / 2f + 0.35f) faults.Add($"{where} lies under a repair line (place {k + 1})");
                    }
                foreach (var id in run.OnSale().Where(id => id != row.Id))
                {
                    var other = run.Store.Spots[id].Transform.Position;
                    if (Nearest([other, other], c) < StoreLayout.SpotSize + 2 * PlayerRadius) faults.Add($"{where} is within a step of {id}, on sale beside it");
                }
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static readonly Vector2[] Directions =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), Vector2.Normalize(new(1, 1)), Vector2.Normalize(new(-1, 1)), Vector2.Normalize(new(1, -1)), Vector2.Normalize(new(-1, -1))];

    [Theory]
    [MemberData(nameof(SpotIds))]
    public void WalkingAcrossASpotOnSale_AtFullStick_TakesNothing_AndStoppingOnItBuysIt(string id)
    {
        const int money = 100_000;
        var run = OnSale(id, late: false, money);
        var (host, store, _) = run;
        var spot = store.Spots[id];
        var c = spot.Transform.Position;
        int price = spot.price, crossed = 0;
        foreach (var d in Directions)
        {
            // From where a walk straight through its middle starts, if the player can stand there.
            var start = c - new Vector3(d.X, 0, d.Y) * (Reach + 1.5f);
            store.Player.Transform.Position = start;
            host.Step(3);
            if (MathX.FlatDistance(store.Player.Transform.Position, start) > 0.05f || !host.Scene.Navigation.IsWalkable(start)) continue;
            host.Scene.Input.Stick = d;
            bool inside = false;
            host.RunUntil(() =>
            {
                var p = store.Player.Transform.Position;
                inside |= MathF.Abs(p.X - c.X) < 0.5f && MathF.Abs(p.Z - c.Z) < 0.5f;
                return Vector3.Dot(p - c, new Vector3(d.X, 0, d.Y)) > Reach + 0.2f;
            }, 2.5f * (Reach + 1.5f) * 2f / store.Player.Speed);
            host.Scene.Input.Stick = Vector2.Zero;
            host.RunFor(0.2f);
            if (inside) crossed++;
            Assert.True(spot.Exists, $"{id}: walking across it along {d} bought it");
            Assert.Equal((price, money), (spot.price, store.Manager.cash));
        }
        // A spot in a corner is crossed from two sides only (walks into the walls press on while the stick is held).
        Assert.True(crossed >= 2, $"{id}: only {crossed} straight walks cross its middle");

        // Back where the store started the player, it walks there and stops.
        store.Player.Transform.Position = StoreLayout.PlayerStart;
        host.Step(2);
        Assert.True(run.Buy(id), $"{id}: stopping on it buys it");
        Assert.Equal(money - price, store.Manager.cash);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(StoreLayout.FirstSpot)]
    [InlineData("Upgrades Zone")]
    public void ItsRing_FillsRoundThePadWhileThePlayerStandsThere_AndEmptiesTheMomentItWalksOn(string where)
    {
        var run = StoreRun.Launch(where == StoreLayout.FirstSpot ? new MemoryPrefs() : StoreRun.Bought(0, "unlock.tv-area", "unlock.upgrades"));
        var (host, store, bot) = run;
        var zone = where == StoreLayout.FirstSpot ? store.Spots[where].SceneObject : store.Areas[where];
        var ring = zone.GetComponentInChildren<StopRing>()!;
        int Lit() => ring.SceneObject.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        host.RunFor(Unlockable.ColliderDelay); // a spot just shown takes the player only after a second

        Assert.True(bot.WalkRound(zone.Transform.Position, zone, store.Player.border));
        Assert.Equal(0, Lit());
        bot.Wait(ZoneStop.StopTime * 0.6f);
        Assert.InRange(ring.Shown, 0.4f, 0.8f);
        Assert.InRange(Lit(), 2, 4); // part of the way round
        bot.Wait(ZoneStop.StopTime * 0.5f);
        Assert.Equal(1f, ring.Shown);
        Assert.Equal(5, Lit());

        // Full for as long as the player stays (moving about inside too), empty as it steps off.
        host.Scene.Input.Stick = new Vector2(0f, -1f);
        host.Step(3);
        Assert.Equal(1f, ring.Shown);
        Assert.True(host.RunUntil(() => ring.Shown == 0f, 1f), "the ring empties as the player steps off");
        host.Scene.Input.Stick = Vector2.Zero;
        Assert.Equal(0, Lit());
        Assert.True(MathX.FlatDistance(store.Player.Transform.Position, zone.Transform.Position) > StoreLayout.SpotSize / 2f);
    }
}
