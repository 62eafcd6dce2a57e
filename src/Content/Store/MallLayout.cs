using System.Numerics;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Where everything of the second store stands: a mall unit, wider than the first store, its front
/// glazed onto the mall's indoor arcade (z 30.5–45, where the street lies before the first store, so
/// the customers' ways out and the staff's fixed places on it hold in both), and the next unit east,
/// knocked through on a spot. Customers come along the arcade from its two ends and leave into it.
/// Checkout queues run toward −z from their desks, as in every store.
/// </summary>
public static class MallLayout
{
    /// <summary>What every saved key of the second store starts with.</summary>
    public const string KeyPrefix = "store2.";

    // The unit: inside faces of its walls.
    public const float RoomMinX = -14f, RoomMaxX = 14f, RoomMinZ = -2f, RoomMaxZ = 30f;
    public const float WallThickness = 0.5f, WallHeight = 3.2f;
    public const float EntranceHalfWidth = 2.4f;
    /// <summary>The door, west of the front's middle: the tills stand east of it, the panels' zones west.</summary>
    public static readonly Vector3 Entrance = new(-2f, 0, RoomMaxZ);

    // The arcade before the front: its pale stone from the glazing to the units across it.
    public const float ArcadeMinZ = RoomMaxZ + WallThickness, ArcadeMaxZ = 45f, ArcadeHalfLength = 42f;

    // The next unit east, behind the unit's east wall, whose middle segment its spot opens.
    public const float OpeningMinZ = 12f, OpeningMaxZ = 18f;
    public const float WingMinX = RoomMaxX + WallThickness, WingMaxX = 28f;
    public static readonly Vector3 WingDoor = new(21.25f, 0, RoomMaxZ);

    // The player's rectangle inside the unit; the next unit moves its +x side to that unit's east wall.
    public const float PlayerMinX = -13f, PlayerMaxX = 13f, PlayerMinZ = -1f, PlayerMaxZ = 28.5f;
    public const float WingPlayerIncrease = WingMaxX - 1f - PlayerMaxX;
    public static readonly Vector3 PlayerStart = new(-7.5f, 0, 10f);

    /// <summary>Shoppers and helpers walk in along the arcade from its two ends (a spawner draws among every point but the last).</summary>
    public static readonly Vector3[] SpawnPoints = [new(-27f, 0, 38f), new(27f, 0, 41f), new(-2f, 0, 43f)];

    // The kinds' stations: tablets from the start, laptops and televisions in corners bought on spots,
    // in three columns down the unit's west half; phones in the next unit.
    public static readonly Vector3 TabletSource = new(-10.5f, 0, 2), TabletShelf = new(-10.5f, 0, 12);
    public static readonly Vector3 LaptopSource = new(-4.5f, 0, 2), LaptopShelf = new(-4.5f, 0, 12);
    public static readonly Vector3 TvSource = new(1.5f, 0, 2), TvShelf = new(1.5f, 0, 12);
    public static readonly Vector3 PhoneSource = new(21.25f, 0, 2), PhoneShelf = new(21.25f, 0, 12);

    // The better models are bought off the ways, in the unit's south-east between the checkouts'
    // queues (tablets, laptops before them) and east of the first one's (TVs), and phones by the knocked-through wall.
    public static readonly Vector3 TabletModelSpot = new(7.3f, 0, 3f), TvModelSpot = new(12.2f, 0, 3f);
    public static readonly Vector3 LaptopModelSpot = new(7.3f, 0, 8.2f), PhoneModelSpot = new(16.3f, 0, 3f);

    public static readonly Vector3 DustbinSpot = new(-12.5f, 0, 24);
    public static readonly Vector3 CheckoutDesk = new(9.5f, 0, 24), SecondCheckoutDesk = new(5f, 0, 24);
    public static readonly Vector3 SecondCheckoutSpot = new(12.5f, 0, 28.2f);
    public static readonly Vector3 UpgradesZone = new(-7.8f, 0, 21.5f), StaffZone = new(-7.8f, 0, 26.5f);
    public static readonly Vector3[] StartingPiles = [new(-7f, 0, 17f), new(-12f, 0, 19f), new(-1.5f, 0, 19f)];

    // Repairs in the next unit's front row, either side of its arcade door; technicians beside the first desk's line.
    public static readonly Vector3 ServiceDeskAt = new(25.6f, 0, 25f), SecondServiceDeskAt = new(16.9f, 0, 25f);
    public static readonly Vector3 TechnicianSpot = new(26.4f, 0, 19.5f);

    // Staff: cashiers bought beside the first checkout's queue, the helpers' waiting line behind the bin.
    public static readonly Vector3 CashierSpot = new(12.2f, 0, 8f);
    public static readonly Vector3 StaffWaitLocation = new(-12.5f, 0, 28f);

    // The areas and desks, by the names the spots show and staff (the second store's own, so no look-up finds the first's).
    public const string LaptopAreaName = "Laptop Bar", TvAreaName = "TV Wall", WingName = "Next Unit", WingLotName = "Next Unit Lot";
    public const string WingOpeningName = "East Wall Knock-Through";
    public const string UpgradesZoneName = "Mall Upgrades Zone", StaffZoneName = "Mall Staff Room";
    public const string CheckoutName = "Mall Checkout", SecondCheckoutName = "Mall Checkout 2";
    public const string ServiceDeskName = "Mall Repair Desk", SecondServiceDeskName = "Mall Repair Desk 2";
    public const string StartingCashName = KeyPrefix + "Starting Cash";

    /// <summary>
    /// The mall round the unit that nobody walks on: the neighbouring units west of it and east of the
    /// next unit (to their fronts on the arcade), and the back of house behind both.
    /// </summary>
    public static readonly (Vector3 center, Vector3 size)[] Grounds =
    [
        (new Vector3(-22.25f, 1f, 14.25f), new Vector3(15.5f, 2f, 32.5f)),
        (new Vector3(7f, 1f, -3.5f), new Vector3(48f, 2f, 2f)),
        (new Vector3(29.75f, 1f, 14.25f), new Vector3(2.5f, 2f, 32.5f)),
    ];

    /// <summary>The next unit's floor, not walked on until its spot is bought.</summary>
    public static readonly (Vector3 center, Vector3 size) WingLot = (new Vector3((WingMinX + WingMaxX + WallThickness) / 2f, 1f, (RoomMinZ + RoomMaxZ) / 2f), new Vector3(WingMaxX + WallThickness - WingMinX, 2f, RoomMaxZ - RoomMinZ));
}
