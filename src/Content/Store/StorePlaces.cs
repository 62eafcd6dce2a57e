using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Where a store's fixed pieces stand, as its builder reads them (<see cref="StoreDefinition.Layout"/>):
/// the player's start and rectangle, the entrance and the street's spawn points, the bin, the first
/// checkout, the panels' zones, the repair desks, the staff's places, the starting cash, the wing's
/// door and lot, and the grounds nobody walks on. The kinds' stations and the spots are on their own
/// rows. <see cref="Standard"/> is the game's store (the places in <see cref="StoreLayout"/>).
/// </summary>
public sealed record StorePlaces
{
    /// <summary>Builds the building's shell (its floor, its walls under an object named "Walls", the street) and answers it.</summary>
    public required Func<Scene, SceneObject> Shell { get; init; }
    /// <summary>Builds the wing's shell (floor, walls under "Walls", its door's mat) under the given area and answers it.</summary>
    public required Func<Scene, Transform, SceneObject> WingShell { get; init; }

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

    /// <summary>The game's store.</summary>
    public static StorePlaces Standard { get; } = new()
    {
        Shell = Environment.BuildShell,
        WingShell = Environment.BuildWingShell,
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
