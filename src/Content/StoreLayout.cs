using System.Numerics;

namespace GizmoDepot.Content;

/// <summary>
/// Where everything stands in the first room. The entrance is on the +z wall; the street lies
/// outside at z 35–45; checkout queues run toward −z from their desks, customers facing +z.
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
    // Between the sources and their shelves, so a new player sees where items come from and go.
    public static readonly Vector3 PlayerStart = new(-5.5f, 0, 7.5f);

    // Street outside the entrance.
    public const float StreetMinZ = 35f, StreetMaxZ = 45f;
    public static readonly Vector3[] SpawnPoints = [new(-9, 0, 39), new(6, 0, 41), new(-2, 0, 43)];

    // Stations of kind 0 (tablets) and kind 1 (televisions).
    public static readonly Vector3 TabletSource = new(-9, 0, 2);
    public static readonly Vector3 TvSource = new(-2, 0, 2);
    public static readonly Vector3 TabletShelf = new(-9, 0, 12);
    public static readonly Vector3 TvShelf = new(-1.5f, 0, 12);
    public static readonly Vector3 DustbinSpot = new(-11.5f, 0, 24);

    // Checkout: the desk near the entrance, its queue running toward −z.
    public static readonly Vector3 CheckoutDesk = new(7.5f, 0, 24);
    public const float QueueSpacing = 3f;

    // The camera rig looks from behind and above the player toward +z.
    public static readonly Vector3 CameraOffset = new(0, 15f, -11.5f);
    public const float CameraPitch = 52f, CameraFieldOfView = 45f;
}
