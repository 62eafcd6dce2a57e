using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Content.Store.MallLayout;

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
        RoomMinX = RoomMinX,
        RoomMaxX = RoomMaxX,
        RoomMinZ = RoomMinZ,
        RoomMaxZ = RoomMaxZ,
        WallThickness = WallThickness,
        WallHeight = WallHeight,
        EntranceHalfWidth = EntranceHalfWidth,
        StreetMinZ = ArcadeMaxZ,
        OpeningMinZ = OpeningMinZ,
        OpeningMaxZ = OpeningMaxZ,
        WingMinX = WingMinX,
        WingMaxX = WingMaxX,
    };

    /// <summary>Where the unit's fixed pieces stand.</summary>
    public static StorePlaces Places { get; } = new()
    {
        Shell = MallEnvironment.BuildShell,
        WingShell = MallEnvironment.BuildWingShell,
        Building = Building,
        Grid = (new Vector2(-30f, RoomMinZ - 2f), new Vector2(30f, 50f)),
        UpgradesZoneName = UpgradesZoneName,
        StaffZoneName = StaffZoneName,
        WingName = WingName,
        WingLotName = WingLotName,
        WingOpeningName = WingOpeningName,
        CheckoutName = CheckoutName,
        SecondCheckoutName = SecondCheckoutName,
        StartingCashName = StartingCashName,
        InsideMin = new Vector2(RoomMinX, RoomMinZ),
        InsideMax = new Vector2(WingMaxX, RoomMaxZ),
        PlayerStart = PlayerStart,
        PlayerBounds = (PlayerMinX, PlayerMaxX, PlayerMinZ, PlayerMaxZ),
        Entrance = Entrance,
        SpawnPoints = SpawnPoints,
        Dustbin = DustbinSpot,
        Checkout = CheckoutDesk,
        UpgradesZone = UpgradesZone,
        StaffZone = StaffZone,
        StaffWaitLocation = StaffWaitLocation,
        ServiceDesks = [(ServiceDeskName, ServiceDeskAt), (SecondServiceDeskName, SecondServiceDeskAt)],
        StartingPiles = StartingPiles,
        WingDoor = WingDoor,
        WingPlayerIncrease = WingPlayerIncrease,
        WingLot = WingLot,
        Grounds = Grounds,
        // Helpers stand at the stations as in the first store: the stations are the same furniture.
        SourceHelperSpot = StoreLayout.SourceHelperSpot,
        ShelfHelperSpot = StoreLayout.ShelfHelperSpot,
        ShelfHelperStep = StoreLayout.ShelfHelperStep,
        ShelfHelperFacing = StoreLayout.ShelfHelperFacing,
    };

    /// <summary>The second store, as it opens and as it grows (made after the building and places it reads).</summary>
    public static StoreDefinition Plan { get; } = Make();

    /// <summary>The saved key of the second store's own <paramref name="id"/>.</summary>
    private static string K(string id) => KeyPrefix + id;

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
            SourceAt = TabletSource,
            ShelfAt = TabletShelf,
            ModelSpotAt = TabletModelSpot,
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
            Area = LaptopAreaName,
            SourceAt = LaptopSource,
            ShelfAt = LaptopShelf,
            ModelSpotAt = LaptopModelSpot,
            // Open on the pallet, their screens toward the camera like the televisions'.
            SourceYaw = 180,
            HelpersStock = true,
            PreviewScale = 1.5f,
        };
        var tv = standard.Kind(ItemKinds.Television) with
        {
            Prices = [55, 80, 120],
            Area = TvAreaName,
            SourceAt = TvSource,
            ShelfAt = TvShelf,
            ModelSpotAt = TvModelSpot,
        };
        var phone = standard.Kind(ItemKinds.Phone) with
        {
            Prices = [40, 60, 90],
            Area = WingName,
            SourceAt = PhoneSource,
            ShelfAt = PhoneShelf,
            ModelSpotAt = PhoneModelSpot,
        };
        return new StoreDefinition
        {
            Kinds = [tablet, tv, phone, laptop],
            Spots = Spots(tablet, laptop, tv, phone),
            FirstSpot = K("unlock.laptop-area"),
            Tracks = Tracks,
            // A little further back than the first store's: the unit is wider, and the arcade shows over its front.
            Camera = CameraPlan.Standard with { Distance = 41f, Aim = 0.5f },
            Layout = Places,
            KeyPrefix = KeyPrefix,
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
            new(K("unlock.laptop-area"), 900, "Laptop Bar", Area, LaptopAreaName, new Vector3(LaptopSource.X + 0.25f, 0, 7.25f), K("unlock.upgrades"), K("unlock.tv-area")),
            new(K("unlock.upgrades"), 600, StoreLayout.UpgradesName, Event, UpgradesZoneName, UpgradesZone, K("unlock.tablet-model-2")),
            new(K("unlock.tv-area"), 1800, "TV Wall", Area, TvAreaName, new Vector3(TvSource.X + 0.25f, 0, 7.25f), K("unlock.laptop-model-2"), K("unlock.checkout-2"), K("unlock.east-wing"), K("unlock.staff-zone")),
            new(K("unlock.checkout-2"), 4200, "Checkout", StoreLayout.SpotKind.Copy, SecondCheckoutName, SecondCheckoutSpot) { CopyAt = SecondCheckoutDesk },
            tablet.ModelSpot(K("unlock.tablet-model-2"), 1, 2400, K("unlock.tv-model-2")),
            laptop.ModelSpot(K("unlock.laptop-model-2"), 1, 3000),
            tv.ModelSpot(K("unlock.tv-model-2"), 1, 5200, K("unlock.tablet-model-3"), K("unlock.laptop-model-3")),
            new(K("unlock.east-wing"), 3000, "Next Unit", StoreLayout.SpotKind.Wing, WingName, new Vector3(RoomMaxX - 2.25f, 0, (OpeningMinZ + OpeningMaxZ) / 2f), K("unlock.phone-model-2"), K("unlock.service-desk")) { Hides = [WingOpeningName, WingLotName] },
            tablet.ModelSpot(K("unlock.tablet-model-3"), 2, 6500, K("unlock.tv-model-3")) with { WaitForPlayerToLeave = true },
            laptop.ModelSpot(K("unlock.laptop-model-3"), 2, 8500) with { WaitForPlayerToLeave = true },
            phone.ModelSpot(K("unlock.phone-model-2"), 1, 8000, K("unlock.phone-model-3")),
            tv.ModelSpot(K("unlock.tv-model-3"), 2, 10500) with { WaitForPlayerToLeave = true },
            phone.ModelSpot(K("unlock.phone-model-3"), 2, 12500) with { WaitForPlayerToLeave = true },
            new(K("unlock.service-desk"), 2500, "Repair Desk", Area, ServiceDeskName, ServiceDeskAt, K("unlock.technician")) { Push = DeskPush },
            new(K("unlock.staff-zone"), 2500, "Staff Room", Event, StaffZoneName, StaffZone, K("unlock.cashier")),
            new(K("unlock.technician"), 14000, "Technician", Staffed, ServiceDeskName, TechnicianSpot, K("unlock.service-desk-2")),
            new(K("unlock.cashier"), 2400, "Cashier", Staffed, CheckoutName, CashierSpot, K("unlock.cashier-2")),
            new(K("unlock.service-desk-2"), 16500, "Repair Desk", Area, SecondServiceDeskName, SecondServiceDeskAt, K("unlock.technician-2")) { Push = DeskPush },
            new(K("unlock.technician-2"), 16500, "Technician", Staffed, SecondServiceDeskName, TechnicianSpot),
            new(K("unlock.cashier-2"), 9000, "Cashier", Staffed, SecondCheckoutName, CashierSpot),
        ];
    }
}
