namespace GizmoDepot.Content.Store;

/// <summary>
/// A store's building, as its shells (<see cref="StorePlaces.Shell"/>, <see cref="StorePlaces.WingShell"/>)
/// and its doors are built from it: the main room (the inside faces of its walls), the walls, the
/// entrance in the middle of the front (+z) wall, the street before it, the segment of the main room's
/// east wall that the wing's spot opens, and the wing behind that wall.
/// </summary>
public sealed record StoreBuilding
{
    public required float RoomMinX { get; init; }
    public required float RoomMaxX { get; init; }
    public required float RoomMinZ { get; init; }
    public required float RoomMaxZ { get; init; }
    public required float WallThickness { get; init; }
    public required float WallHeight { get; init; }
    /// <summary>Half the width of a street door (the entrance, the wing's door) and of its mat.</summary>
    public required float EntranceHalfWidth { get; init; }
    /// <summary>Where the street's pavement meets the road's (the pavement runs from the front wall to here).</summary>
    public required float StreetMinZ { get; init; }
    /// <summary>The segment of the main room's east wall that the wing's spot takes away.</summary>
    public required float OpeningMinZ { get; init; }
    public required float OpeningMaxZ { get; init; }
    /// <summary>The wing's inside, east of the main room's east wall.</summary>
    public required float WingMinX { get; init; }
    public required float WingMaxX { get; init; }

    /// <summary>The game's store (the building in <see cref="StoreLayout"/>).</summary>
    public static StoreBuilding Standard { get; } = new()
    {
        RoomMinX = StoreLayout.RoomMinX,
        RoomMaxX = StoreLayout.RoomMaxX,
        RoomMinZ = StoreLayout.RoomMinZ,
        RoomMaxZ = StoreLayout.RoomMaxZ,
        WallThickness = StoreLayout.WallThickness,
        WallHeight = StoreLayout.WallHeight,
        EntranceHalfWidth = StoreLayout.EntranceHalfWidth,
        StreetMinZ = StoreLayout.StreetMinZ,
        OpeningMinZ = StoreLayout.EastOpeningMinZ,
        OpeningMaxZ = StoreLayout.EastOpeningMaxZ,
        WingMinX = StoreLayout.WingMinX,
        WingMaxX = StoreLayout.WingMaxX,
    };
}
