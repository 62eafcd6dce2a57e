using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Stats;
using GizmoDepot.Content.Tutorial;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Store;

/// <summary>The camera rig's framing of a store: how it looks down on the clerk and how wide it sees.</summary>
/// <param name="Pitch">Degrees the camera looks down.</param>
/// <param name="Distance">How far back the camera is from the point it looks at.</param>
/// <param name="Aim">How far before the clerk (toward −z) the point it looks at is.</param>
/// <param name="FieldOfView">The vertical field of view at 16:9; a narrower window widens it to keep the room's width (<see cref="CameraFraming"/>).</param>
public sealed record CameraPlan(float Pitch, float Distance, float Aim, float FieldOfView)
{
    /// <summary>Where the camera sits from the rig, looking at the rig's point.</summary>
    public Vector3 Offset => new(0, Distance * MathF.Sin(Pitch * MathF.PI / 180f), Aim - Distance * MathF.Cos(Pitch * MathF.PI / 180f));

    /// <summary>
    /// The store's camera: from behind and above the player toward +z, far enough back and narrow
    /// enough that from the middle of the first room both its sources and its checkout are in view (a
    /// narrow lens also keeps people upright at the sides of the screen, where a wide one tips them
    /// over). It looks at a point a little nearer than the player, because a tilted view shows more
    /// floor beyond its centre than before it.
    /// </summary>
    public static readonly CameraPlan Standard = new(Pitch: 47f, Distance: 38f, Aim: -1.5f, FieldOfView: 31f);
}

/// <summary>
/// A store's plan, all the builder (<see cref="StoreScene.Build"/>) needs to know of it that is not
/// the game's own tuning: its item kinds (one row each), the spots it grows by with their prices, the
/// steps of its upgrade tracks, its guided first game, its camera, and where its fixed pieces stand. <see cref="Standard"/> is the
/// game's store; a store of another plan is this one <c>with</c> other rows.
/// </summary>
public sealed record StoreDefinition
{
    /// <summary>The item kinds, one row each, in the order the store builds them.</summary>
    public required IReadOnlyList<ItemKindRow> Kinds { get; init; }

    /// <summary>
    /// The spots in the order the store unfolds in (and builds them); each is revealed by one bought
    /// before it but <see cref="FirstSpot"/>.
    /// </summary>
    public required IReadOnlyList<StoreLayout.Spot> Spots { get; init; }

    /// <summary>The spot on sale in a new store.</summary>
    public required string FirstSpot { get; init; }

    /// <summary>The store's upgrade tracks, one row each (<see cref="StoreTracks.Table"/>), made anew with fresh steps for each store built.</summary>
    public required Func<IReadOnlyList<UpgradeTrack>> Tracks { get; init; }

    /// <summary>Puts the guided first game onto a store built with it (<c>guided</c>); null: the store has none.</summary>
    public Func<Scene, StoreScene.Handles, tutorial>? Guide { get; init; }

    public required CameraPlan Camera { get; init; }

    /// <summary>Where the store's fixed pieces stand.</summary>
    public required StorePlaces Layout { get; init; }

    /// <summary>
    /// What every saved key of the store's own starts with: its spots' ids, its staff tracks' keys,
    /// its hired helpers' count, its guide's steps and its one-time cash piles. The money, the ledger
    /// and the player's own tracks are the player's, shared by every store, and are saved unprefixed.
    /// The game's store has none, so its keys are what they have always been.
    /// </summary>
    public string KeyPrefix { get; init; } = "";

    /// <summary>The store's name on the panels.</summary>
    public required string Name { get; init; }

    /// <summary>The saved key of this store's own <paramref name="key"/> (one of <see cref="SaveKeys"/> that every store keeps apart).</summary>
    public string Key(string key) => KeyPrefix + key;

    /// <summary>The row of a kind.</summary>
    public ItemKindRow Kind(int id)
    {
        // Indexed, not enumerated: a lookup in a frame allocates nothing.
        for (int i = 0; i < Kinds.Count; i++)
            if (Kinds[i].Id == id) return Kinds[i];
        throw new KeyNotFoundException($"the store has no item kind {id}");
    }

    /// <summary>The spot with this id, or null.</summary>
    public StoreLayout.Spot? FindSpot(string id)
    {
        for (int i = 0; i < Spots.Count; i++)
            if (Spots[i].Id == id) return Spots[i];
        return null;
    }

    /// <summary>The spot with this id.</summary>
    public StoreLayout.Spot Spot(string id) => FindSpot(id) ?? throw new KeyNotFoundException($"the store has no spot '{id}'");

    /// <summary>The price of the spot with this id.</summary>
    public int SpotPrice(string id) => Spot(id).Price;

    /// <summary>A desk bought where the player stands pushes it out to its serving side (declared before <see cref="Standard"/>, which reads it).</summary>
    private static readonly Vector3 DeskPush = new(0, 0, 2.2f);

    /// <summary>The game's store, as it opens and as it grows.</summary>
    public static StoreDefinition Standard { get; } = MakeStandard();

    /// <summary>The second store, a mall unit that sells laptops too (<see cref="MallStore"/>).</summary>
    public static StoreDefinition Mall => MallStore.Plan;

    /// <summary>The game's stores, in the order they open: they share the money, the books and the player's own tracks.</summary>
    public static IReadOnlyList<StoreDefinition> Stores => [Standard, Mall];

    private static StoreDefinition MakeStandard()
    {
        var tablet = new ItemKindRow
        {
            Id = ItemKinds.Tablet,
            Name = "Tablet",
            ItemName = "Tablet",
            Prices = [10, 18, 30],
            ModelNames = ["Tab Lite", "Tab Air", "Tab Pro"],
            Height = 0.16f,
            Model = Models.Tablet,
            Accent = Palette.StoreBlue,
            SourceAt = StoreLayout.TabletSource,
            ShelfAt = StoreLayout.TabletShelf,
            ModelSpotAt = new(4f, 0, 3f),
            // Tablets lie turned a quarter on the pallet, and ride turned beside the stack's anchor.
            SourceYaw = 90,
            CarryPose = CarryPose.Turned,
            HelpersStock = true,
            PreviewTilt = -70,
            PreviewScale = 1.4f,
        };
        var tv = new ItemKindRow
        {
            Id = ItemKinds.Television,
            Name = "TV",
            ItemName = "Television",
            Prices = [20, 35, 55],
            ModelNames = ["Tube TV", "Flat HD", "Ultra 4K"],
            Height = 0.62f,
            Model = Models.Television,
            Accent = Palette.Coral,
            Area = StoreLayout.TvAreaName,
            SourceAt = StoreLayout.TvSource,
            ShelfAt = StoreLayout.TvShelf,
            ModelSpotAt = new(11f, 0, 3f),
            // Televisions are wide: every other column, their screens toward the player's side, layers a little apart.
            SourceYaw = 180,
            SourceColumnStride = 2,
            SourceLayerSpacing = 1.3f,
            HelpersStock = true,
            PreviewScale = 0.8f,
        };
        var phone = new ItemKindRow
        {
            Id = ItemKinds.Phone,
            Name = "Phone",
            ItemName = "Phone",
            Prices = [15, 25, 40],
            ModelNames = ["Brick", "Slab", "Flagship"],
            Height = 0.16f,
            Model = Models.Phone,
            Accent = Palette.Lilac,
            Area = StoreLayout.EastWingName,
            SourceAt = StoreLayout.PhoneSource,
            ShelfAt = StoreLayout.PhoneShelf,
            // In the wing's south-west, beside the phone pallet.
            ModelSpotAt = new(15.3f, 0, 3f),
            BroughtForRepair = true,
            PreviewTilt = -70,
            PreviewScale = 1.4f,
        };
        return new StoreDefinition
        {
            Name = StoreNumbersUi.FirstStoreName,
            Kinds = [tablet, tv, phone],
            Spots = StandardSpots(tablet, tv, phone),
            FirstSpot = StoreLayout.FirstSpot,
            Tracks = StoreTracks.Table,
            Guide = StoreTutorial.AddTo,
            Camera = CameraPlan.Standard,
            Layout = StorePlaces.Standard,
        };
    }

    // ---- the spots ------------------------------------------------------------------------------
    //
    // Priced for a newcomer (the autopilot's newcomer pace, `bench economy MINUTES SEED --pace newcomer`):
    // the guide's path (TV corner to the first hire) is cheap and ends in about 11 minutes; after it every
    // purchase costs about 3 minutes of what the store then earns, so no wait for money is much longer
    // and the store is fully grown in about an hour and a half. The first cashier (620, on sale once the
    // staff room is bought) comes about 7 minutes after the guide and the second (1,600) about 8
    // minutes after the second checkout, so the player stands at a till for under 20 minutes of the
    // first hour; the autopilot buys the cheapest thing on offer, so raising one price can change the order.

    /// <summary>
    /// The order the store unfolds in: TVs, the upgrades zone, then better models, a second checkout
    /// and the east wing with phones (the wing is on sale beside the others, so the guided first game
    /// can lead straight to it), the repair desk, the staff room (hiring on its panel), a
    /// technician and cashiers who work on their own, and a second repair desk. A new player sees
    /// only the next one or two spots. The better models are bought off the walking lanes and the
    /// checkout queues (which run down the room to the back wall when full): tablets and TVs in the
    /// main room's south-east, either side of the first checkout's queue; phones in the wing.
    /// </summary>
    private static StoreLayout.Spot[] StandardSpots(ItemKindRow tablet, ItemKindRow tv, ItemKindRow phone)
    {
        const StoreLayout.SpotKind Area = StoreLayout.SpotKind.Area, Event = StoreLayout.SpotKind.Event, Staffed = StoreLayout.SpotKind.Staffed;
        return
        [
            new("unlock.tv-area", 100, "TV Corner", Area, StoreLayout.TvAreaName, new Vector3(-1.75f, 0, 7.25f), "unlock.upgrades"),
            new("unlock.upgrades", 150, StoreLayout.UpgradesName, Event, StoreLayout.UpgradesZoneName, StoreLayout.UpgradesZone, "unlock.tablet-model-2", "unlock.checkout-2", "unlock.east-wing"),
            new("unlock.checkout-2", 950, "Checkout", StoreLayout.SpotKind.Copy, StoreLayout.SecondCheckoutName, StoreLayout.SecondCheckoutSpot) { CopyAt = StoreLayout.SecondCheckoutDesk },
            tablet.ModelSpot("unlock.tablet-model-2", 1, 420, "unlock.tv-model-2"),
            tv.ModelSpot("unlock.tv-model-2", 1, 1350, "unlock.tablet-model-3"),
            new("unlock.east-wing", 350, "Phone Wing", StoreLayout.SpotKind.Wing, StoreLayout.EastWingName, new Vector3(10.75f, 0, (StoreLayout.EastOpeningMinZ + StoreLayout.EastOpeningMaxZ) / 2f), "unlock.phone-model-2", "unlock.service-desk") { Hides = [Environment.EastOpening, StoreLayout.WingLotName] },
            tablet.ModelSpot("unlock.tablet-model-3", 2, 2150, "unlock.tv-model-3") with { WaitForPlayerToLeave = true },
            phone.ModelSpot("unlock.phone-model-2", 1, 2800, "unlock.phone-model-3"),
            tv.ModelSpot("unlock.tv-model-3", 2, 2800) with { WaitForPlayerToLeave = true },
            phone.ModelSpot("unlock.phone-model-3", 2, 3800) with { WaitForPlayerToLeave = true },
            new("unlock.service-desk", 250, "Repair Desk", Area, StoreLayout.ServiceDeskName, StoreLayout.ServiceDeskAt, "unlock.staff-zone") { Push = DeskPush },
            new("unlock.staff-zone", 300, "Staff Room", Event, StoreLayout.StaffZoneName, StoreLayout.StaffZone, "unlock.technician", "unlock.cashier"),
            new("unlock.technician", 4250, "Technician", Staffed, StoreLayout.ServiceDeskName, StoreLayout.TechnicianSpot, "unlock.service-desk-2"),
            new("unlock.cashier", 620, "Cashier", Staffed, StoreLayout.CheckoutName, StoreLayout.CashierSpot, "unlock.cashier-2"),
            new("unlock.service-desk-2", 5700, "Repair Desk", Area, StoreLayout.SecondServiceDeskName, StoreLayout.SecondServiceDeskAt, "unlock.technician-2") { Push = DeskPush },
            new("unlock.technician-2", 5800, "Technician", Staffed, StoreLayout.SecondServiceDeskName, StoreLayout.SecondTechnicianSpot),
            new("unlock.cashier-2", 1600, "Cashier", Staffed, StoreLayout.SecondCheckoutName, StoreLayout.SecondCashierSpot),
        ];
    }

}
