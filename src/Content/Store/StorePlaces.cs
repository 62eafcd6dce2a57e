using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Where a store's fixed pieces stand, as its builder reads them (<see cref="StoreDefinition.Layout"/>):
/// the player's start and rectangle, the entrance and the street's spawn points, the bin, the first
/// checkout, the panels' zones, the repair desks, the staff's places, the starting cash, the wing's
/// door and lot, the grounds nobody walks on, the building, and the names of its areas and desks
/// (the keys of <see cref="StoreScene.Handles.Areas"/>, what its spots name). The kinds' stations and
/// the spots are on their own rows. <see cref="Standard"/> is the game's store (the places in <see cref="StoreLayout"/>).
/// </summary>
public sealed record StorePlaces
{
    /// <summary>Builds the building's shell (its floor, its walls under an object named "Walls", one of them named <see cref="WingOpeningName"/>, the street) and answers it.</summary>
    public required Func<Scene, StorePlaces, SceneObject> Shell { get; init; }
    /// <summary>Builds the wing's shell (floor, walls under "Walls", its door's mat) under the given area and answers it.</summary>
    public required Func<Scene, StorePlaces, Transform, SceneObject> WingShell { get; init; }
    /// <summary>The room, the walls, the doors' width, the wing: what the shells and the doors are built from.</summary>
    public required StoreBuilding Building { get; init; }
    /// <summary>The walking grid's bounds (x, z): the building, the street, and the grounds round them.</summary>
    public required (Vector2 min, Vector2 max) Grid { get; init; }

    /// <summary>The inside of the building, wing included (x, z): the walking grid, the walls that come down before the camera.</summary>
    public required Vector2 InsideMin { get; init; }
    public required Vector2 InsideMax { get; init; }

    public required Vector3 PlayerStart { get; init; }
    /// <summary>The player's rectangle before the wing opens.</summary>
    public required (float minX, float maxX, float minZ, float maxZ) PlayerBounds { get; init; }

    public required Vector3 Entrance { get; init; }
    public required Vector3[] SpawnPoints { get; init; }
    public required Vector3 Dustbin { get; init; }
    public required Vector3 Checkout { get; init; }
    public required Vector3 UpgradesZone { get; init; }
    public required Vector3 StaffZone { get; init; }
    public required Vector3 StaffWaitLocation { get; init; }
    /// <summary>The repair desks, by their area's name, in the order they are built.</summary>
    public required (string name, Vector3 at)[] ServiceDesks { get; init; }
    public required Vector3[] StartingPiles { get; init; }

    public required Vector3 WingDoor { get; init; }
    /// <summary>How far the wing's spot moves the player's +x side.</summary>
    public required float WingPlayerIncrease { get; init; }
    public required (Vector3 center, Vector3 size) WingLot { get; init; }
    public required (Vector3 center, Vector3 size)[] Grounds { get; init; }

    // Where helpers stand at a station, in the station's own space (see StoreLayout).
    public required Vector3 SourceHelperSpot { get; init; }
    public required Vector3 ShelfHelperSpot { get; init; }
    public required Vector3 ShelfHelperStep { get; init; }
    public required Vector3 ShelfHelperFacing { get; init; }

    // The names of the store's areas, zones and desks (the spots' areas name them too); a desk's name is its object's.
    /// <summary>The zone that opens the upgrades panel, hidden until its spot is bought.</summary>
    public required string UpgradesZoneName { get; init; }
    /// <summary>The staff room's zone, that opens the staff panel.</summary>
    public required string StaffZoneName { get; init; }
    /// <summary>The wing, its lot (the grounds it is built on) and the main room's wall segment its spot takes away.</summary>
    public required string WingName { get; init; }
    public required string WingLotName { get; init; }
    public required string WingOpeningName { get; init; }
    /// <summary>The first checkout, and the second one (the template its spot copies).</summary>
    public required string CheckoutName { get; init; }
    public required string SecondCheckoutName { get; init; }

    /// <summary>
    /// The saved key that says the whole starting cash was picked up, and the name of the object the
    /// piles lie under; pile <c>i</c> is named, and saved once picked up, as <see cref="StartingPileName"/>.
    /// </summary>
    public required string StartingCashName { get; init; }

    /// <summary>The name of starting pile <paramref name="i"/>, which is also its saved key once picked up.</summary>
    public string StartingPileName(int i) => $"{StartingCashName} {i + 1}";

    /// <summary>The area whose zone opens a panel: the upgrades zone, or the staff room.</summary>
    public string PanelZone(UpgradePanel panel) => panel == UpgradePanel.Staff ? StaffZoneName : UpgradesZoneName;

    /// <summary>
    /// How far the clerk looks along furniture it walks into for a way round: as far as the east wall
    /// is long from the player's back edge to the wing's opening.
    /// </summary>
    public float SidestepReach => Building.OpeningMinZ - PlayerBounds.minZ;

    /// <summary>The game's store.</summary>
    public static StorePlaces Standard { get; } = new()
    {
        Shell = Environment.BuildShell,
        WingShell = Environment.BuildWingShell,
        Building = StoreBuilding.Standard,
        Grid = (new Vector2(-30f, StoreLayout.RoomMinZ - 2f), new Vector2(30f, 50f)),
        UpgradesZoneName = StoreLayout.UpgradesZoneName,
        StaffZoneName = StoreLayout.StaffZoneName,
        WingName = StoreLayout.EastWingName,
        WingLotName = StoreLayout.WingLotName,
        WingOpeningName = Environment.EastOpening,
        CheckoutName = StoreLayout.CheckoutName,
        SecondCheckoutName = StoreLayout.SecondCheckoutName,
        StartingCashName = StoreLayout.StartingCashName,
        InsideMin = new Vector2(StoreLayout.RoomMinX, StoreLayout.RoomMinZ),
        InsideMax = new Vector2(StoreLayout.WingMaxX, StoreLayout.RoomMaxZ),
        PlayerStart = StoreLayout.PlayerStart,
        PlayerBounds = (StoreLayout.PlayerMinX, StoreLayout.PlayerMaxX, StoreLayout.PlayerMinZ, StoreLayout.PlayerMaxZ),
        Entrance = StoreLayout.Entrance,
        SpawnPoints = StoreLayout.SpawnPoints,
        Dustbin = StoreLayout.DustbinSpot,
        Checkout = StoreLayout.CheckoutDesk,
        UpgradesZone = StoreLayout.UpgradesZone,
        StaffZone = StoreLayout.StaffZone,
        StaffWaitLocation = StoreLayout.StaffWaitLocation,
        ServiceDesks = [(StoreLayout.ServiceDeskName, StoreLayout.ServiceDeskAt), (StoreLayout.SecondServiceDeskName, StoreLayout.SecondServiceDeskAt)],
        StartingPiles = StoreLayout.StartingPiles,
        WingDoor = StoreLayout.WingDoor,
        WingPlayerIncrease = StoreLayout.WingPlayerIncrease,
        WingLot = StoreLayout.WingLot,
        Grounds = StoreLayout.Grounds,
        SourceHelperSpot = StoreLayout.SourceHelperSpot,
        ShelfHelperSpot = StoreLayout.ShelfHelperSpot,
        ShelfHelperStep = StoreLayout.ShelfHelperStep,
        ShelfHelperFacing = StoreLayout.ShelfHelperFacing,
    };
}
