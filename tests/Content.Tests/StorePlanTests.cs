using System.Numerics;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// A store whose plan is not the game's: the whole building and everything in it stand somewhere
/// else, and its areas, desks, spots and starting cash go by other names. Whatever still read the
/// game's own layout or names would leave a wall out, put a zone, a goal or a route where nothing is,
/// or look an area up under a name this store does not have.
/// </summary>
[Collection("store")]
public class StorePlanTests
{
    /// <summary>West of the game's store and back: the game's walls would leave this room's front open, and its walking grid this room's west side, where the tablets are.</summary>
    private static readonly Vector3 Offset = new(-24f, 0, -8f);

    private const string Prefix = "store2.";

    private static string Renamed(string name) => "Other " + name;

    /// <summary>The game's store moved by <see cref="Offset"/>, its names its own (and, with <paramref name="ownIds"/>, its spots' saved keys).</summary>
    private static StoreDefinition Elsewhere(bool ownIds = true)
    {
        var standard = StoreDefinition.Standard;
        var p = standard.Layout;
        var b = p.Building;
        float dx = Offset.X, dz = Offset.Z;
        Vector3 M(Vector3 v) => v + Offset;
        Vector2 M2(Vector2 v) => v + new Vector2(dx, dz);
        (Vector3, Vector3) Box((Vector3 center, Vector3 size) box) => (M(box.center), box.size);
        string Id(string id) => ownIds ? Prefix + id : id;
        // The areas the spots name: the kinds' areas, the zones, the wing, its lot and opening, the desks.
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            p.UpgradesZoneName, p.StaffZoneName, p.WingName, p.WingLotName, p.WingOpeningName, p.CheckoutName, p.SecondCheckoutName,
        };
        foreach (var (name, _) in p.ServiceDesks) names.Add(name);
        foreach (var kind in standard.Kinds)
            if (kind.Area != null) names.Add(kind.Area);
        string Name(string name) => names.Contains(name) ? Renamed(name) : name;

        var places = p with
        {
            Building = b with
            {
                RoomMinX = b.RoomMinX + dx,
                RoomMaxX = b.RoomMaxX + dx,
                RoomMinZ = b.RoomMinZ + dz,
                RoomMaxZ = b.RoomMaxZ + dz,
                StreetMinZ = b.StreetMinZ + dz,
                OpeningMinZ = b.OpeningMinZ + dz,
                OpeningMaxZ = b.OpeningMaxZ + dz,
                WingMinX = b.WingMinX + dx,
                WingMaxX = b.WingMaxX + dx,
            },
            Grid = (M2(p.Grid.min), M2(p.Grid.max)),
            InsideMin = M2(p.InsideMin),
            InsideMax = M2(p.InsideMax),
            PlayerStart = M(p.PlayerStart),
            PlayerBounds = (p.PlayerBounds.minX + dx, p.PlayerBounds.maxX + dx, p.PlayerBounds.minZ + dz, p.PlayerBounds.maxZ + dz),
            Entrance = M(p.Entrance),
            SpawnPoints = [.. p.SpawnPoints.Select(M)],
            Dustbin = M(p.Dustbin),
            Checkout = M(p.Checkout),
            UpgradesZone = M(p.UpgradesZone),
            StaffZone = M(p.StaffZone),
            StaffWaitLocation = M(p.StaffWaitLocation),
            ServiceDesks = [.. p.ServiceDesks.Select(d => (Renamed(d.name), M(d.at)))],
            StartingPiles = [.. p.StartingPiles.Select(M)],
            WingDoor = M(p.WingDoor),
            WingLot = Box(p.WingLot),
            Grounds = [.. p.Grounds.Select(Box)],
            UpgradesZoneName = Renamed(p.UpgradesZoneName),
            StaffZoneName = Renamed(p.StaffZoneName),
            WingName = Renamed(p.WingName),
            WingLotName = Renamed(p.WingLotName),
            WingOpeningName = Renamed(p.WingOpeningName),
            CheckoutName = Renamed(p.CheckoutName),
            SecondCheckoutName = Renamed(p.SecondCheckoutName),
            StartingCashName = Prefix + p.StartingCashName,
        };
        return standard with
        {
            Kinds = [.. standard.Kinds.Select(k => k with { Area = k.Area == null ? null : Renamed(k.Area), SourceAt = M(k.SourceAt), ShelfAt = M(k.ShelfAt), ModelSpotAt = M(k.ModelSpotAt) })],
            Spots =
            [
                .. standard.Spots.Select(s => s with
                {
                    Id = Id(s.Id), What = Name(s.What), At = M(s.At), CopyAt = s.CopyAt is { } copy ? M(copy) : null,
                    Reveals = [.. s.Reveals.Select(Id)], Hides = [.. s.Hides.Select(Name)],
                }),
            ],
            FirstSpot = Id(standard.FirstSpot),
            Layout = places,
        };
    }

    [Fact]
    public void AStoreOfAnotherPlan_IsPlayedByTheAutopilot_WhereItsPlanPutsIt_TakenShelvedServedAndItsFirstSpotBought()
    {
        var plan = Elsewhere();
        var prefs = new MemoryPrefs();
        var (scene, store) = StoreScene.Create(prefs, seed: 4, autopilot: true, store: plan);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var pilot = scene.FindFirst<Autopilot>()!;
        var player = store.Player;
        var shelf = store.Shelves[ItemKinds.Tablet];

        // Built where the plan says, under its names.
        Assert.Equal(plan.Layout.PlayerStart, player.Transform.Position);
        Assert.Equal(plan.Layout.Checkout, store.Desk.Transform.Position);
        Assert.Equal(plan.Layout.CheckoutName, store.Desk.Name);
        Assert.Equal(plan.Kinds[0].SourceAt, store.Sources[ItemKinds.Tablet].Transform.Position);
        Assert.Contains(plan.Layout.WingOpeningName, store.Areas.Keys);
        Assert.All(plan.Spots, s => Assert.Equal(s.At, store.Spot(s.Id).Transform.Position));
        // On the walking grid: where the player starts and stands to take and to shelve, and the way in
        // at the entrance; not through the front wall beside it.
        var nav = scene.Navigation;
        var building = plan.Layout.Building;
        Assert.True(nav.IsWalkable(plan.Layout.PlayerStart));
        Assert.True(nav.IsWalkable(StandPoint.Of(store.Sources[ItemKinds.Tablet])));
        Assert.True(nav.IsWalkable(StandPoint.Of(shelf)));
        Assert.True(nav.IsWalkable(plan.Layout.Entrance));
        Assert.False(nav.IsWalkable(new Vector3((building.RoomMinX + plan.Layout.Entrance.X) / 2f, 0, building.RoomMaxZ + building.WallThickness / 2f)));

        bool taken = false, shelved = false, served = false;
        bool played = host.RunUntil(() =>
        {
            taken |= player.checkifHasElement(ItemKinds.Tablet) > 0;
            shelved |= shelf.CurrentHaving > 0;
            served |= store.Desk.cashStack >= 1f;
            return taken && shelved && served && store.Bought(plan.FirstSpot);
        }, 10 * 60f);
        Assert.True(played, $"taken {taken}, shelved {shelved}, served {served}, bought: {string.Join(", ", pilot.Purchases.Select(p => p.what))}");

        // Its saved keys are its own: its first spot and its starting piles under its names, none of the game's store's.
        Assert.Equal(1, prefs.GetInt(plan.FirstSpot, 0));
        Assert.Equal(1, prefs.GetInt(plan.Layout.StartingPileName(0), 0));
        Assert.Equal(0, prefs.GetInt(StoreLayout.FirstSpot, 0));
        Assert.Equal(0, prefs.GetInt(StoreLayout.StartingPileName(0), 0));
        // It ends inside its own building.
        var at = player.Transform.Position;
        var (minX, maxX, minZ, maxZ) = plan.Layout.PlayerBounds;
        Assert.InRange(at.X, minX, maxX);
        Assert.InRange(at.Z, minZ, maxZ);
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void TheGuide_OnAStoreOfAnotherPlan_PointsAtItsZonesAndItsRepairDesk_AndSavesUpForItsWingsPrice()
    {
        const int WingPrice = 360;
        var moved = Elsewhere(ownIds: false);
        var plan = moved with { Spots = [.. moved.Spots.Select(s => s.Id == "unlock.east-wing" ? s with { Price = WingPrice } : s)] };
        var run = StoreRun.Launch(new MemoryPrefs(), guided: true, plan: plan);
        var steps = run.Store.Tutorial!.tutorialdata;
        SceneObject Target(string text) => steps.Single(s => s.tutorialText.StartsWith(text, StringComparison.Ordinal)).Position!;

        Assert.Equal(plan.Layout.UpgradesZone, Target("Step in and buy a bigger stack").Transform.Position);
        Assert.Equal(plan.Layout.StaffZone, Target("Step in and hire").Transform.Position);
        Assert.Same(run.Store.ServiceDesks[plan.Layout.ServiceDesks[0].name].SceneObject, Target("Repair a phone"));
        var saving = steps.Single(s => s.tutorialText.StartsWith("Save up", StringComparison.Ordinal));
        Assert.Equal($"Save up {WingPrice} for the phone wing", saving.tutorialText);
        Assert.Equal(WingPrice, saving.Position!.GetComponent<TutorialCommands>()!.value);
        Assert.Empty(run.Errors);
    }
}
