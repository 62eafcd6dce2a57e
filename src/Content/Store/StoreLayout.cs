using System.Numerics;
using GizmoDepot.Game;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Where everything stands: the main room, the east wing bought on a spot by the east wall, and the
/// spots on the floor where the store grows. The entrance is on the +z wall; the street lies outside
/// at z 35–45; checkout queues run toward −z from their desks, customers facing +z.
/// <para>
/// These are the game's store's: they are read only where its plan is made (<see cref="StoreDefinition.Standard"/>,
/// <see cref="StorePlaces.Standard"/>, <see cref="StoreBuilding.Standard"/>), and everything that builds or
/// plays a store reads the plan it was built with. What is the same in any store stays here for all:
/// <see cref="SpotSize"/>, the word <see cref="UpgradesName"/>, and the spot rows' types.
/// </para>
/// </summary>
public static class StoreLayout
{
    // The room: inside faces of the walls.
    public const float RoomMinX = -13f, RoomMaxX = 13f, RoomMinZ = -2f, RoomMaxZ = 30f;
    public const float WallThickness = 0.5f, WallHeight = 3.2f;
    public const float EntranceHalfWidth = 2.4f;
    public static readonly Vector3 Entrance = new(0, 0, RoomMaxZ);

    // The player's rectangle inside the room.
    public const float PlayerMinX = -12f, PlayerMaxX = 12f, PlayerMinZ = -1f, PlayerMaxZ = 28.5f;
    // Beside the tablet shelf, where the camera takes in the sources, the shelf and the checkout: a new
    // player sees at once where items come from and where they go.
    public static readonly Vector3 PlayerStart = new(-5.5f, 0, 10f);

    // Street outside the entrance.
    public const float StreetMinZ = 35f, StreetMaxZ = 45f;
    public static readonly Vector3[] SpawnPoints = [new(-9, 0, 39), new(6, 0, 41), new(-2, 0, 43)];

    // Stations of kind 0 (tablets) and kind 1 (televisions).
    public static readonly Vector3 TabletSource = new(-9, 0, 2);
    public static readonly Vector3 TvSource = new(-2, 0, 2);
    public static readonly Vector3 TabletShelf = new(-9, 0, 12);
    public static readonly Vector3 TvShelf = new(-1.5f, 0, 12);
    public static readonly Vector3 DustbinSpot = new(-11.5f, 0, 24);

    // Checkouts: the first desk near the entrance, the second bought beside it; queues run toward −z.
    public static readonly Vector3 CheckoutDesk = new(7.5f, 0, 24);
    public static readonly Vector3 SecondCheckoutDesk = new(2f, 0, 24);
    public const float QueueSpacing = 3f;

    // The upgrades zone (bought), and the starting cash: three piles a few steps ahead of the player,
    // the first straight ahead and one to each side, far enough apart to be picked up one by one.
    // The zone keeps more than a player's width from the bin's ring, so a player at the bin is never in it too.
    public static readonly Vector3 UpgradesZone = new(-6.6f, 0, 21.5f);
    /// <summary>The upgrades zone's name on screen (its spot's card, its panel's title): the word it is tagged with.</summary>
    public const string UpgradesName = Tags.Upgrades;
    /// <summary>The area the upgrades spot shows: the zone that opens the upgrades panel.</summary>
    public const string UpgradesZoneName = "Upgrades Zone";
    public static readonly Vector3 StartingCash = new(-5f, 0, 17f);
    public static readonly Vector3[] StartingPiles = [StartingCash, new(-10.5f, 0, 19f), new(0.5f, 0, 19f)];

    /// <summary>
    /// The saved key that says the whole starting cash was picked up. Stores saved before the starting
    /// cash came in three piles kept their single pile under it; such a store finds no new free piles.
    /// </summary>
    public const string StartingCashName = "Starting Cash";

    /// <summary>The name of starting pile <paramref name="i"/>, which is also its saved key once picked up.</summary>
    public static string StartingPileName(int i) => $"{StartingCashName} {i + 1}";

    /// <summary>
    /// Marks a save as a store grown in full: every spot bought and the starting pile picked up, so a
    /// launch rebuilds the whole store at once (benchmarks, and tests that need money left alone).
    /// </summary>
    public static void MarkFullyGrown(GizmoDepot.Engine.Storage.IPrefs prefs, StoreDefinition? store = null)
    {
        var plan = store ?? StoreDefinition.Standard;
        foreach (var spot in plan.Spots) prefs.SetInt(spot.Id, 1);
        prefs.SetInt(plan.Layout.StartingCashName, 1);
    }

    // The east wing: behind the main room's east wall, which has a segment that the wing's spot opens.
    // The opening lies where the straight ways between the main room's entrance and desks and the
    // phone shelf cross the wall, so the customers walking both ways pass through its middle instead
    // of all rounding one of its corners.
    public const float EastOpeningMinZ = 12f, EastOpeningMaxZ = 18f;
    public const float WingMinX = RoomMaxX + WallThickness, WingMaxX = 29f;
    public static readonly Vector3 WingDoor = new(21f, 0, RoomMaxZ);
    public static readonly Vector3 PhoneSource = new(20f, 0, 2);
    public static readonly Vector3 PhoneShelf = new(20f, 0, 12);
    /// <summary>How far the wing moves the player's +x side: to the wing's east wall.</summary>
    public const float WingPlayerIncrease = WingMaxX - 1f - PlayerMaxX;

    // Repairs: two service desks in the wing's front row, one either side of its street door, served
    // from their +z side (the player faces −z there); their lines of repair customers run toward −z,
    // the customers facing +z. The technicians are bought beside the first desk's line, off the ways
    // from the wall opening to the desks (the second desk's line has the opening's way on one side and
    // the ways to the first desk on the other); the second technician is on sale only once the first
    // is bought, on the same spot.
    public static readonly Vector3 ServiceDeskAt = new(25.5f, 0, 25f);
    public static readonly Vector3 SecondServiceDeskAt = new(16.8f, 0, 25f);
    public static readonly Vector3 TechnicianSpot = new(27.4f, 0, 19.5f);
    public static readonly Vector3 SecondTechnicianSpot = TechnicianSpot;

    // Staff: the staff room's pad below the upgrades zone; the cashiers bought in the room's south-east
    // corner, beside the first checkout's queue where it runs down the room and off every way to and
    // from the tills and the wall opening (the second cashier, on sale once the first is bought, on the
    // same spot); and the head of the helpers' central waiting line in the corner behind the bin.
    public static readonly Vector3 StaffZone = new(-6.5f, 0, 26.5f);
    public static readonly Vector3 CashierSpot = new(11f, 0, 7.6f);
    public static readonly Vector3 SecondCashierSpot = CashierSpot;
    public static readonly Vector3 StaffWaitLocation = new(-11f, 0, 28f);

    // Where helpers stand at a station, in the station's own space: at a source, a step beyond the
    // player's ring off its east end, their line running toward world −x along the sources' row, three
    // places a line inside the room (the TV source's line runs on past the tablets'); at a shelf, off
    // its west end on the player's side, their line running back toward −z, a place a unit, thirteen
    // places before the back wall (clear of the checkout queues, which run down east of the shelves).
    public static readonly Vector3 SourceHelperSpot = new(2.5f, 0, 3.8f);
    public static readonly Vector3 ShelfHelperSpot = new(-2.7f, 0, -1.2f);
    public static readonly Vector3 ShelfHelperStep = new(0, 0, -0.5f);
    public static readonly Vector3 ShelfHelperFacing = new(0.6f, 0, 0.8f);

    /// <summary>
    /// The grounds round the building that nobody walks on: its sides and its back (everything outside
    /// but the street in front). A place in a line that falls out there (a long line runs out of the
    /// room) is then reached at the nearest point inside, not by a walk round the building.
    /// </summary>
    public static readonly (Vector3 center, Vector3 size)[] Grounds =
    [
        (new Vector3(-22f, 1f, 13f), new Vector3(17f, 2f, 34f)),     // west of the main room, to its front wall
        (new Vector3(8f, 1f, -3.5f), new Vector3(44f, 2f, 2f)),      // behind the building
        (new Vector3(31f, 1f, 13f), new Vector3(3f, 2f, 34f)),       // east of the wing, to its front wall
    ];

    /// <summary>The lot the wing is built on, not walked on until the wing is bought.</summary>
    public static readonly (Vector3 center, Vector3 size) WingLot = (new Vector3((WingMinX + WingMaxX + WallThickness) / 2f, 1f, (RoomMinZ + RoomMaxZ) / 2f), new Vector3(WingMaxX + WallThickness - WingMinX, 2f, RoomMaxZ - RoomMinZ));
    public const string WingLotName = "Wing Lot";

    // ---- the spots ------------------------------------------------------------------------------

    /// <summary>What buying a spot does.</summary>
    public enum SpotKind
    {
        /// <summary>Shows the named area (the spot's model).</summary>
        Area,
        /// <summary>Shows the named area and opens the store into it: the player's +x side moves out by <see cref="WingPlayerIncrease"/>, the named wall segment goes.</summary>
        Wing,
        /// <summary>Clones the named template at the spot.</summary>
        Copy,
        /// <summary>Raises the model level of <see cref="Spot.ItemKind"/>.</summary>
        Model,
        /// <summary>Only fires its event, which shows the named object.</summary>
        Event,
        /// <summary>Only fires its event: the named desk (a service desk or a checkout) gets its technician or cashier and works without the player.</summary>
        Staffed,
    }

    /// <summary>
    /// A spot for sale. <see cref="Id"/> is its saved key (never change it: it is a player's bought
    /// flag); <see cref="Price"/> what it costs; <see cref="What"/> names the area, template or object
    /// it unlocks; <see cref="Reveals"/> the spots that appear once it is bought. A model spot is made
    /// from its kind's row (<see cref="ItemKindRow.ModelSpot"/>).
    /// </summary>
    public sealed record Spot(string Id, int Price, string Title, SpotKind Kind, string What, Vector3 At, params string[] Reveals)
    {
        public int ItemKind { get; init; } = -1;
        /// <summary>The model level a <see cref="SpotKind.Model"/> spot brings its kind to.</summary>
        public int Level { get; init; }
        /// <summary>Where the player is pushed when what it bought appears where it stands.</summary>
        public Vector3 Push { get; init; }
        /// <summary>Where a <see cref="SpotKind.Copy"/> spot's copy stands, when the spot lies elsewhere (off the ways that cross the copy's place).</summary>
        public Vector3? CopyAt { get; init; }
        /// <summary>Shown where the player is likely standing: it waits until the player has stepped away.</summary>
        public bool WaitForPlayerToLeave { get; init; }
        /// <summary>What the unlock takes away (a wall segment, the lot the wing is built on).</summary>
        public string[] Hides { get; init; } = [];

        /// <summary>The name over the spot (a model spot's is the model it brings).</summary>
        public string Name => Title;
    }

    /// <summary>
    /// Where the second checkout is bought: in the corner behind the first, beside where the player
    /// serves and in view from there, off the ways to and round the tills (the ways from the shelves
    /// and the upgrades zone to the first till run over the place the checkout itself will stand), and
    /// back from where a player stands to pick up the first till's cash at its east end.
    /// </summary>
    public static readonly Vector3 SecondCheckoutSpot = new(11.5f, 0, 28.2f);

    /// <summary>The spot on sale in a new store; every other spot is revealed by one bought before it.</summary>
    public const string FirstSpot = "unlock.tv-area";

    // The names of the areas and desks the spots show or staff.
    public const string TvAreaName = "TV Area", EastWingName = "East Wing";
    public const string ServiceDeskName = "Service Desk", SecondServiceDeskName = "Service Desk 2", StaffZoneName = "Staff Zone";
    public const string CheckoutName = "Checkout", SecondCheckoutName = "Checkout 2";


    /// <summary>The side of a spot's square pad, and of a panel's zone: the same piece in any store.</summary>
    public const float SpotSize = 3f;
}
