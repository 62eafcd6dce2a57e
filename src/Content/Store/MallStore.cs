using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The second store's plan (<see cref="StoreDefinition.Mall"/>): a mall unit (<see cref="MallLayout"/>,
/// <see cref="MallEnvironment"/>) that sells tablets, televisions, phones and laptops at the mall's
/// prices, and unfolds as the first store does (corners, model levels, a second checkout, the next
/// unit with phones, repair desks, a staff room, cashiers and technicians), priced on from where the
/// first store ends. Its saved keys all start with <see cref="MallLayout.KeyPrefix"/>; the money and
/// the player's own tracks are shared with the first store.
/// </summary>
public static class MallStore
{
    /// <summary>The unit's building, for what reads one (the doors' width, the walls' height, the room).</summary>
    public static StoreBuilding Building { get; } = new()
    {
        RoomMinX = MallLayout.RoomMinX,
        RoomMaxX = MallLayout.RoomMaxX,
        RoomMinZ = MallLayout.RoomMinZ,
        RoomMaxZ = MallLayout.RoomMaxZ,
        WallThickness = MallLayout.WallThickness,
        WallHeight = MallLayout.WallHeight,
        EntranceHalfWidth = MallLayout.EntranceHalfWidth,
        StreetMinZ = MallLayout.ArcadeMaxZ,
        OpeningMinZ = MallLayout.OpeningMinZ,
        OpeningMaxZ = MallLayout.OpeningMaxZ,
        WingMinX = MallLayout.WingMinX,
        WingMaxX = MallLayout.WingMaxX,
    };

    /// <summary>Where the unit's fixed pieces stand.</summary>
    public static StorePlaces Places { get; } = new()
    {
        Shell = MallEnvironment.BuildShell,
        WingShell = MallEnvironment.BuildWingShell,
        Building = Building,
        Grid = (new Vector2(-30f, MallLayout.RoomMinZ - 2f), new Vector2(30f, 50f)),
        UpgradesZoneName = MallLayout.UpgradesZoneName,
        StaffZoneName = MallLayout.StaffZoneName,
        WingName = MallLayout.WingName,
        WingLotName = MallLayout.WingLotName,
        WingOpeningName = MallLayout.WingOpeningName,
        CheckoutName = MallLayout.CheckoutName,
        SecondCheckoutName = MallLayout.SecondCheckoutName,
        StartingCashName = MallLayout.StartingCashName,
        InsideMin = new Vector2(MallLayout.RoomMinX, MallLayout.RoomMinZ),
        InsideMax = new Vector2(MallLayout.WingMaxX, MallLayout.RoomMaxZ),
        PlayerStart = MallLayout.PlayerStart,
        PlayerBounds = (MallLayout.PlayerMinX, MallLayout.PlayerMaxX, MallLayout.PlayerMinZ, MallLayout.PlayerMaxZ),
        Entrance = MallLayout.Entrance,
        SpawnPoints = MallLayout.SpawnPoints,
        Dustbin = MallLayout.DustbinSpot,
        Checkout = MallLayout.CheckoutDesk,
        UpgradesZone = MallLayout.UpgradesZone,
        StaffZone = MallLayout.StaffZone,
        StaffWaitLocation = MallLayout.StaffWaitLocation,
        ServiceDesks = [(MallLayout.ServiceDeskName, MallLayout.ServiceDeskAt), (MallLayout.SecondServiceDeskName, MallLayout.SecondServiceDeskAt)],
        StartingPiles = MallLayout.StartingPiles,
        WingDoor = MallLayout.WingDoor,
        WingPlayerIncrease = MallLayout.WingPlayerIncrease,
        WingLot = MallLayout.WingLot,
        Grounds = MallLayout.Grounds,
        // Helpers stand at the stations as in the first store: the stations are the same furniture.
        SourceHelperSpot = StoreLayout.SourceHelperSpot,
        ShelfHelperSpot = StoreLayout.ShelfHelperSpot,
        ShelfHelperStep = StoreLayout.ShelfHelperStep,
        ShelfHelperFacing = StoreLayout.ShelfHelperFacing,
    };

    /// <summary>The second store, as it opens and as it grows (made after the building and places it reads).</summary>
    public static StoreDefinition Plan { get; } = Make();

    /// <summary>The saved key of the second store's own <paramref name="id"/>.</summary>
    private static string K(string id) => MallLayout.KeyPrefix + id;

    /// <summary>
    /// The store's tracks: the player's own two as in the first store (their steps are the player's,
    /// bought once for both stores), and its staff's under keys of its own, dearer.
    /// </summary>
    public static IReadOnlyList<UpgradeTrack> Tracks() =>
    [
        .. StoreTracks.Table().Select(track => track.Id switch
        {
            UpgradeDataEnum.NewEmployee => track with { SaveKey = K(track.SaveKey), Steps = Tuning.Steps((2600, 1), (9000, 2), (12500, 3), (15000, 4), (17500, 5)) },
            UpgradeDataEnum.EmployeeCapacity => track with { SaveKey = K(track.SaveKey), Steps = Tuning.Steps((8000, 4), (12000, 6), (16000, 8)) },
            UpgradeDataEnum.EmployeeSpeed => track with { SaveKey = K(track.SaveKey), Steps = Tuning.Steps((9000, 5), (13500, 6), (17000, 7)) },
            _ => track,
        }),
    ];

    private static StoreDefinition Make()
    {
        var standard = StoreDefinition.Standard;
        // The first store's three kinds at the mall's prices, in the unit's columns.
        var tablet = standard.Kind(ItemKinds.Tablet) with
        {
            Prices = [30, 45, 65],
            SourceAt = MallLayout.TabletSource,
            ShelfAt = MallLayout.TabletShelf,
            ModelSpotAt = MallLayout.TabletModelSpot,
        };
        var laptop = new ItemKindRow
        {
            Id = ItemKinds.Laptop,
            Name = "Laptop",
            ItemName = "Laptop",
            Prices = [70, 105, 150],
            ModelNames = ["Notebook", "Ultrabook", "Studio Pro"],
            Height = 0.5f,
            Model = Models.Laptop,
            Accent = Palette.Tangerine,
            Area = MallLayout.LaptopAreaName,
            SourceAt = MallLayout.LaptopSource,
            ShelfAt = MallLayout.LaptopShelf,
            ModelSpotAt = MallLayout.LaptopModelSpot,
            // Open on the pallet, their screens toward the camera like the televisions'.
            SourceYaw = 180,
            HelpersStock = true,
            PreviewScale = 1.5f,
        };
        var tv = standard.Kind(ItemKinds.Television) with
        {
            Prices = [55, 80, 120],
            Area = MallLayout.TvAreaName,
            SourceAt = MallLayout.TvSource,
            ShelfAt = MallLayout.TvShelf,
            ModelSpotAt = MallLayout.TvModelSpot,
        };
        var phone = standard.Kind(ItemKinds.Phone) with
        {
            Prices = [40, 60, 90],
            Area = MallLayout.WingName,
            SourceAt = MallLayout.PhoneSource,
            ShelfAt = MallLayout.PhoneShelf,
            ModelSpotAt = MallLayout.PhoneModelSpot,
        };
        return new StoreDefinition
        {
            Name = "Gizmo Depot Arcade",
            Kinds = [tablet, tv, phone, laptop],
            Spots = Spots(tablet, laptop, tv, phone),
            FirstSpot = K("unlock.laptop-area"),
            Tracks = Tracks,
            // A little further back than the first store's: the unit is wider, and the arcade shows over its front.
            Camera = CameraPlan.Standard with { Distance = 41f, Aim = 0.5f },
            Layout = Places,
            KeyPrefix = MallLayout.KeyPrefix,
        };
    }

    /// <summary>A desk bought where the player stands pushes it out to its serving side.</summary>
    private static readonly Vector3 DeskPush = new(0, 0, 2.2f);

    /// <summary>
    /// The order the unit unfolds in: the laptop bar first (the store's new kind), the upgrades zone,
    /// the TV wall, better models and a second checkout, the next unit with phones, a repair desk, the
    /// staff room, cashiers and technicians, and a second repair desk.
    /// </summary>
    private static StoreLayout.Spot[] Spots(ItemKindRow tablet, ItemKindRow laptop, ItemKindRow tv, ItemKindRow phone)
    {
        const StoreLayout.SpotKind Area = StoreLayout.SpotKind.Area, Event = StoreLayout.SpotKind.Event, Staffed = StoreLayout.SpotKind.Staffed;
        return
        [
            new(K("unlock.laptop-area"), 900, "Laptop Bar", Area, MallLayout.LaptopAreaName, new Vector3(MallLayout.LaptopSource.X + 0.25f, 0, 7.25f), K("unlock.upgrades"), K("unlock.tv-area")),
            new(K("unlock.upgrades"), 600, StoreLayout.UpgradesName, Event, MallLayout.UpgradesZoneName, MallLayout.UpgradesZone, K("unlock.tablet-model-2")),
            new(K("unlock.tv-area"), 1800, "TV Wall", Area, MallLayout.TvAreaName, new Vector3(MallLayout.TvSource.X + 0.25f, 0, 7.25f), K("unlock.laptop-model-2"), K("unlock.checkout-2"), K("unlock.east-wing"), K("unlock.staff-zone")),
            new(K("unlock.checkout-2"), 4200, "Checkout", StoreLayout.SpotKind.Copy, MallLayout.SecondCheckoutName, MallLayout.SecondCheckoutSpot) { CopyAt = MallLayout.SecondCheckoutDesk },
            tablet.ModelSpot(K("unlock.tablet-model-2"), 1, 2400, K("unlock.tv-model-2")),
            laptop.ModelSpot(K("unlock.laptop-model-2"), 1, 3000),
            tv.ModelSpot(K("unlock.tv-model-2"), 1, 5200, K("unlock.tablet-model-3"), K("unlock.laptop-model-3")),
            new(K("unlock.east-wing"), 3000, "Next Unit", StoreLayout.SpotKind.Wing, MallLayout.WingName, new Vector3(MallLayout.RoomMaxX - 2.25f, 0, (MallLayout.OpeningMinZ + MallLayout.OpeningMaxZ) / 2f), K("unlock.phone-model-2"), K("unlock.service-desk")) { Hides = [MallLayout.WingOpeningName, MallLayout.WingLotName] },
            tablet.ModelSpot(K("unlock.tablet-model-3"), 2, 6500, K("unlock.tv-model-3")) with { WaitForPlayerToLeave = true },
            laptop.ModelSpot(K("unlock.laptop-model-3"), 2, 8500) with { WaitForPlayerToLeave = true },
            phone.ModelSpot(K("unlock.phone-model-2"), 1, 8000, K("unlock.phone-model-3")),
            tv.ModelSpot(K("unlock.tv-model-3"), 2, 10500) with { WaitForPlayerToLeave = true },
            phone.ModelSpot(K("unlock.phone-model-3"), 2, 12500) with { WaitForPlayerToLeave = true },
            new(K("unlock.service-desk"), 2500, "Repair Desk", Area, MallLayout.ServiceDeskName, MallLayout.ServiceDeskAt, K("unlock.technician")) { Push = DeskPush },
            new(K("unlock.staff-zone"), 2500, "Staff Room", Event, MallLayout.StaffZoneName, MallLayout.StaffZone, K("unlock.cashier")),
            new(K("unlock.technician"), 14000, "Technician", Staffed, MallLayout.ServiceDeskName, MallLayout.TechnicianSpot, K("unlock.service-desk-2")),
            new(K("unlock.cashier"), 2400, "Cashier", Staffed, MallLayout.CheckoutName, MallLayout.CashierSpot, K("unlock.cashier-2")),
            new(K("unlock.service-desk-2"), 16500, "Repair Desk", Area, MallLayout.SecondServiceDeskName, MallLayout.SecondServiceDeskAt, K("unlock.technician-2")) { Push = DeskPush },
            new(K("unlock.technician-2"), 16500, "Technician", Staffed, MallLayout.SecondServiceDeskName, MallLayout.TechnicianSpot),
            new(K("unlock.cashier-2"), 9000, "Cashier", Staffed, MallLayout.SecondCheckoutName, MallLayout.CashierSpot),
        ];
    }
}
