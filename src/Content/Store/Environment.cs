using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game;

namespace GizmoDepot.Content.Store;

/// <summary>The store's shell: floor, walls with the entrance gap, the street and its props, and the east wing's shell.</summary>
public static class Environment
{
    /// <summary>A wall segment: its name, its centre on the floor and its footprint.</summary>
    public readonly record struct WallSegment(string Name, Vector3 Center, Vector3 Size);

    /// <summary>The name of the segment of the standard store's east wall that its wing's spot takes away (<see cref="StorePlaces.WingOpeningName"/>).</summary>
    public const string EastOpening = "East Wall Opening";

    /// <summary>
    /// The main room's walls, leaving the entrance open in the middle of the +z wall. The east wall
    /// stands in three segments, so buying the wing can take the middle one (named <see cref="StorePlaces.WingOpeningName"/>) away.
    /// </summary>
    public static IReadOnlyList<WallSegment> Walls(StorePlaces places)
    {
        var b = places.Building;
        float t = b.WallThickness, h = b.WallHeight;
        float width = b.RoomMaxX - b.RoomMinX + 2 * t;
        float depth = b.RoomMaxZ - b.RoomMinZ;
        float frontPiece = (b.RoomMaxX - b.RoomMinX) / 2f - b.EntranceHalfWidth + t;
        float eastX = b.RoomMaxX + t / 2f;
        return
        [
            new("Back Wall", new Vector3((b.RoomMinX + b.RoomMaxX) / 2f, h / 2f, b.RoomMinZ - t / 2f), new Vector3(width, h, t)),
            new("West Wall", new Vector3(b.RoomMinX - t / 2f, h / 2f, (b.RoomMinZ + b.RoomMaxZ) / 2f), new Vector3(t, h, depth)),
            Along(b, "East Wall South", eastX, b.RoomMinZ, b.OpeningMinZ),
            Along(b, places.WingOpeningName, eastX, b.OpeningMinZ, b.OpeningMaxZ),
            Along(b, "East Wall North", eastX, b.OpeningMaxZ, b.RoomMaxZ),
            new("Front Wall West", new Vector3(b.RoomMinX - t + frontPiece / 2f, h / 2f, b.RoomMaxZ + t / 2f), new Vector3(frontPiece, h, t)),
            new("Front Wall East", new Vector3(b.RoomMaxX + t - frontPiece / 2f, h / 2f, b.RoomMaxZ + t / 2f), new Vector3(frontPiece, h, t)),
        ];
    }

    /// <summary>The wing's own walls (its west side is the main room's east wall), with its street door in the front.</summary>
    public static IReadOnlyList<WallSegment> WingWalls(StorePlaces places)
    {
        var b = places.Building;
        float t = b.WallThickness, h = b.WallHeight;
        float x0 = b.WingMinX, x1 = b.WingMaxX;
        float doorWest = places.WingDoor.X - b.EntranceHalfWidth, doorEast = places.WingDoor.X + b.EntranceHalfWidth;
        return
        [
            new("Wing Back Wall", new Vector3((x0 + x1 + t) / 2f, h / 2f, b.RoomMinZ - t / 2f), new Vector3(x1 + t - x0, h, t)),
            Along(b, "Wing East Wall", x1 + t / 2f, b.RoomMinZ, b.RoomMaxZ),
            new("Wing Front West", new Vector3((x0 + doorWest) / 2f, h / 2f, b.RoomMaxZ + t / 2f), new Vector3(doorWest - x0, h, t)),
            new("Wing Front East", new Vector3((doorEast + x1 + t) / 2f, h / 2f, b.RoomMaxZ + t / 2f), new Vector3(x1 + t - doorEast, h, t)),
        ];
    }

    private static WallSegment Along(StoreBuilding b, string name, float x, float z0, float z1) =>
        new(name, new Vector3(x, b.WallHeight / 2f, (z0 + z1) / 2f), new Vector3(b.WallThickness, b.WallHeight, z1 - z0));

    /// <summary>
    /// The building's shell (<see cref="StorePlaces.Shell"/>): the main room's floor and walls, and the
    /// street before it with its props, which stand by the entrance and the street's edge (a store whose
    /// street wants other props builds a shell of its own).
    /// </summary>
    public static SceneObject BuildShell(Scene scene, StorePlaces places)
    {
        var b = places.Building;
        // The street's middle (across) and its edge (the pavement's far side).
        float mid = places.Entrance.X, edge = b.StreetMinZ;
        var shell = scene.CreateObject("Environment");

        var floor = Models.Child(shell, "Floor", Vector3.Zero);
        Tiles(b, floor, b.RoomMinX, b.RoomMaxX, 0);
        var outside = Models.Child(shell, "Outside", Vector3.Zero);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Grass, new Vector3(mid, -0.12f, edge - 20f), new Vector3(90, 0.1f, 80), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Sidewalk, new Vector3(mid, -0.04f, (b.RoomMaxZ + b.StreetMinZ) / 2f + 0.5f), new Vector3(60, 0.1f, b.StreetMinZ - b.RoomMaxZ + 1), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Sidewalk, new Vector3(mid, -0.04f, edge + 4f), new Vector3(60, 0.1f, 8), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Road, new Vector3(mid, -0.03f, edge + 12f), new Vector3(60, 0.1f, 5), isStatic: true);
        for (float x = -28; x <= 28; x += 4)
            Models.Add(outside, PrimitiveShape.Cube, Palette.RoadLine, new Vector3(mid + x, 0.03f, edge + 12f), new Vector3(1.6f, 0.02f, 0.15f), isStatic: true);
        Doormat(b, outside, places.Entrance);

        Walls(Models.Child(shell, "Walls", Vector3.Zero), Walls(places));
        Plants(shell, [new(b.RoomMinX + 0.7f, 0, b.RoomMinZ + 0.7f), new(b.RoomMaxX - 0.7f, 0, b.RoomMinZ + 0.7f), new(b.RoomMinX + 0.7f, 0, b.RoomMaxZ - 0.7f), new(b.RoomMaxX - 0.7f, 0, b.RoomMaxZ - 0.7f)]);
        Sign(shell, "Sign", new Vector3(places.Entrance.X, b.WallHeight + 0.6f, b.RoomMaxZ + b.WallThickness), 8f, Palette.StoreBlue, Palette.Sunflower);

        // Street props, clear of the wing and of its door.
        float[] treeXs = [-24, -16, 10, 31];
        foreach (var x in treeXs) Models.Tree(Models.Child(outside, "Tree", new Vector3(mid + x, 0, edge + 1f)));
        Models.Car(Models.Child(outside, "Car", new Vector3(mid - 14f, 0, edge + 12.5f)), Palette.Coral);
        Models.Car(Models.Child(outside, "Car", new Vector3(mid + 12f, 0, edge + 11.5f)), Palette.Mint);
        return shell;
    }

    /// <summary>
    /// The east wing's shell, hidden until it is bought: its floor (from under the main room's east
    /// wall, so the opening has floor too), its walls and its street door's mat and sign. The caller
    /// adds the door, the stations and the colliders.
    /// </summary>
    public static SceneObject BuildWingShell(Scene scene, StorePlaces places, Transform parent)
    {
        var b = places.Building;
        var wing = Models.Child(parent.SceneObject, "Wing Shell", Vector3.Zero);
        Tiles(b, Models.Child(wing, "Wing Floor", Vector3.Zero), b.RoomMaxX, b.WingMaxX + b.WallThickness, 1);
        Doormat(b, wing, places.WingDoor);
        Walls(Models.Child(wing, "Walls", Vector3.Zero), WingWalls(places));
        Plants(wing, [new(b.WingMaxX - 0.7f, 0, b.RoomMinZ + 0.7f), new(b.WingMaxX - 0.7f, 0, b.RoomMaxZ - 0.7f), new(b.WingMinX + 0.7f, 0, b.RoomMaxZ - 0.7f)]);
        Sign(wing, "Wing Sign", new Vector3(places.WingDoor.X, b.WallHeight + 0.5f, b.RoomMaxZ + b.WallThickness), 6f, Palette.Lilac, Palette.White);
        return wing;
    }

    // Plants in the corners, outside the player's rectangle and clear of every lane.
    private static void Plants(SceneObject parent, Vector3[] at)
    {
        foreach (var p in at) Models.Plant(Models.Child(parent, "Plant", p));
    }

    // Big floor tiles in two tones, alternating from the first tile's tone.
    private static void Tiles(StoreBuilding b, SceneObject floor, float minX, float maxX, int firstTone)
    {
        const float tile = 4f;
        int ix = firstTone;
        for (float x = minX; x < maxX - 0.01f; x += tile, ix++)
        {
            int iz = 0;
            for (float z = b.RoomMinZ; z < b.RoomMaxZ - 0.01f; z += tile, iz++)
            {
                float w = MathF.Min(tile, maxX - x), d = MathF.Min(tile, b.RoomMaxZ - z);
                var c = (ix + iz) % 2 == 0 ? Palette.FloorTile : Palette.FloorTileAlt;
                Models.Add(floor, PrimitiveShape.Cube, c, new Vector3(x + w / 2f, -0.05f, z + d / 2f), new Vector3(w, 0.1f, d), isStatic: true);
            }
        }
    }

    private static void Doormat(StoreBuilding b, SceneObject parent, Vector3 door) =>
        Models.Add(parent, PrimitiveShape.Cube, Palette.StoreBlueDark, new Vector3(door.X, 0.005f, door.Z + 1.2f), new Vector3(b.EntranceHalfWidth * 2f, 0.02f, 1.6f), isStatic: true);

    private static void Walls(SceneObject walls, IEnumerable<WallSegment> segments) => Walls(walls, segments, Palette.Wall, Palette.WallTrim);

    /// <summary>Walls of a colour with a trim of another along the top, each tagged as a wall under its own name (its first visual the wall, its second the trim).</summary>
    public static void Walls(SceneObject walls, IEnumerable<WallSegment> segments, Color wall, Color trim)
    {
        foreach (var seg in segments)
        {
            var w = Models.Child(walls, seg.Name, seg.Center);
            w.Tag = Tags.Wall;
            Models.Add(w, PrimitiveShape.Cube, wall, Vector3.Zero, seg.Size, isStatic: true);
            // The trim stands a little proud of the wall on every side, so no face of it lies in a face of the wall.
            Models.Add(w, PrimitiveShape.Cube, trim, new Vector3(0, seg.Size.Y / 2f - 0.14f, 0), seg.Size with { Y = 0.3f } + new Vector3(0.04f, 0, 0.04f), isStatic: true);
        }
    }

    private static void Sign(SceneObject parent, string name, Vector3 at, float width, Color board, Color band)
    {
        var sign = Models.Child(parent, name, at);
        Models.Add(sign, PrimitiveShape.Cube, board, Vector3.Zero, new Vector3(width, 1.2f, 0.3f), isStatic: true);
        Models.Add(sign, PrimitiveShape.Cube, band, new Vector3(0, 0, 0.16f), new Vector3(width - 1.2f, 0.5f, 0.05f), isStatic: true);
    }
}
