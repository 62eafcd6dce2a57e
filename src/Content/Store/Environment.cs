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

    /// <summary>The segment of the main room's east wall that the east wing's spot takes away.</summary>
    public const string EastOpening = "East Wall Opening";

    /// <summary>
    /// The main room's walls, leaving the entrance open in the +z wall. The east wall stands in three
    /// segments, so buying the east wing can take the middle one away.
    /// </summary>
    public static IReadOnlyList<WallSegment> Walls()
    {
        float t = StoreLayout.WallThickness, h = StoreLayout.WallHeight;
        float width = StoreLayout.RoomMaxX - StoreLayout.RoomMinX + 2 * t;
        float depth = StoreLayout.RoomMaxZ - StoreLayout.RoomMinZ;
        float frontPiece = (StoreLayout.RoomMaxX - StoreLayout.RoomMinX) / 2f - StoreLayout.EntranceHalfWidth + t;
        float eastX = StoreLayout.RoomMaxX + t / 2f;
        return
        [
            new("Back Wall", new Vector3((StoreLayout.RoomMinX + StoreLayout.RoomMaxX) / 2f, h / 2f, StoreLayout.RoomMinZ - t / 2f), new Vector3(width, h, t)),
            new("West Wall", new Vector3(StoreLayout.RoomMinX - t / 2f, h / 2f, (StoreLayout.RoomMinZ + StoreLayout.RoomMaxZ) / 2f), new Vector3(t, h, depth)),
            Along("East Wall South", eastX, StoreLayout.RoomMinZ, StoreLayout.EastOpeningMinZ),
            Along(EastOpening, eastX, StoreLayout.EastOpeningMinZ, StoreLayout.EastOpeningMaxZ),
            Along("East Wall North", eastX, StoreLayout.EastOpeningMaxZ, StoreLayout.RoomMaxZ),
            new("Front Wall West", new Vector3(StoreLayout.RoomMinX - t + frontPiece / 2f, h / 2f, StoreLayout.RoomMaxZ + t / 2f), new Vector3(frontPiece, h, t)),
            new("Front Wall East", new Vector3(StoreLayout.RoomMaxX + t - frontPiece / 2f, h / 2f, StoreLayout.RoomMaxZ + t / 2f), new Vector3(frontPiece, h, t)),
        ];
    }

    /// <summary>The east wing's own walls (its west side is the main room's east wall), with its street door in the front.</summary>
    public static IReadOnlyList<WallSegment> WingWalls()
    {
        float t = StoreLayout.WallThickness, h = StoreLayout.WallHeight;
        float x0 = StoreLayout.WingMinX, x1 = StoreLayout.WingMaxX;
        float doorWest = StoreLayout.WingDoor.X - StoreLayout.EntranceHalfWidth, doorEast = StoreLayout.WingDoor.X + StoreLayout.EntranceHalfWidth;
        return
        [
            new("Wing Back Wall", new Vector3((x0 + x1 + t) / 2f, h / 2f, StoreLayout.RoomMinZ - t / 2f), new Vector3(x1 + t - x0, h, t)),
            Along("Wing East Wall", x1 + t / 2f, StoreLayout.RoomMinZ, StoreLayout.RoomMaxZ),
            new("Wing Front West", new Vector3((x0 + doorWest) / 2f, h / 2f, StoreLayout.RoomMaxZ + t / 2f), new Vector3(doorWest - x0, h, t)),
            new("Wing Front East", new Vector3((doorEast + x1 + t) / 2f, h / 2f, StoreLayout.RoomMaxZ + t / 2f), new Vector3(x1 + t - doorEast, h, t)),
        ];
    }

    private static WallSegment Along(string name, float x, float z0, float z1) =>
        new(name, new Vector3(x, StoreLayout.WallHeight / 2f, (z0 + z1) / 2f), new Vector3(StoreLayout.WallThickness, StoreLayout.WallHeight, z1 - z0));

    public static SceneObject BuildShell(Scene scene)
    {
        var shell = scene.CreateObject("Environment");

        var floor = Models.Child(shell, "Floor", Vector3.Zero);
        Tiles(floor, StoreLayout.RoomMinX, StoreLayout.RoomMaxX, 0);
        var outside = Models.Child(shell, "Outside", Vector3.Zero);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Grass, new Vector3(0, -0.12f, 15), new Vector3(90, 0.1f, 80), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Sidewalk, new Vector3(0, -0.04f, (StoreLayout.RoomMaxZ + StoreLayout.StreetMinZ) / 2f + 0.5f), new Vector3(60, 0.1f, StoreLayout.StreetMinZ - StoreLayout.RoomMaxZ + 1), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Sidewalk, new Vector3(0, -0.04f, 39), new Vector3(60, 0.1f, 8), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Road, new Vector3(0, -0.03f, 47), new Vector3(60, 0.1f, 5), isStatic: true);
        for (float x = -28; x <= 28; x += 4)
            Models.Add(outside, PrimitiveShape.Cube, Palette.RoadLine, new Vector3(x, 0.03f, 47), new Vector3(1.6f, 0.02f, 0.15f), isStatic: true);
        Doormat(outside, StoreLayout.Entrance);

        Walls(Models.Child(shell, "Walls", Vector3.Zero), Walls());
        Plants(shell, [new(StoreLayout.RoomMinX + 0.7f, 0, StoreLayout.RoomMinZ + 0.7f), new(StoreLayout.RoomMaxX - 0.7f, 0, StoreLayout.RoomMinZ + 0.7f), new(StoreLayout.RoomMinX + 0.7f, 0, StoreLayout.RoomMaxZ - 0.7f), new(StoreLayout.RoomMaxX - 0.7f, 0, StoreLayout.RoomMaxZ - 0.7f)]);
        Sign(shell, "Sign", new Vector3(0, StoreLayout.WallHeight + 0.6f, StoreLayout.RoomMaxZ + StoreLayout.WallThickness), 8f, Palette.StoreBlue, Palette.Sunflower);

        // Street props, clear of the wing and of its door.
        float[] treeXs = [-24, -16, 10, 31];
        foreach (var x in treeXs) Models.Tree(Models.Child(outside, "Tree", new Vector3(x, 0, 36)));
        Models.Car(Models.Child(outside, "Car", new Vector3(-14, 0, 47.5f)), Palette.Coral);
        Models.Car(Models.Child(outside, "Car", new Vector3(12, 0, 46.5f)), Palette.Mint);
        return shell;
    }

    /// <summary>
    /// The east wing's shell, hidden until it is bought: its floor (from under the main room's east
    /// wall, so the opening has floor too), its walls and its street door's mat and sign. The caller
    /// adds the door, the stations and the colliders.
    /// </summary>
    public static SceneObject BuildWingShell(Scene scene, Transform parent)
    {
        var wing = Models.Child(parent.SceneObject, "Wing Shell", Vector3.Zero);
        Tiles(Models.Child(wing, "Wing Floor", Vector3.Zero), StoreLayout.RoomMaxX, StoreLayout.WingMaxX + StoreLayout.WallThickness, 1);
        Doormat(wing, StoreLayout.WingDoor);
        Walls(Models.Child(wing, "Walls", Vector3.Zero), WingWalls());
        Plants(wing, [new(StoreLayout.WingMaxX - 0.7f, 0, StoreLayout.RoomMinZ + 0.7f), new(StoreLayout.WingMaxX - 0.7f, 0, StoreLayout.RoomMaxZ - 0.7f), new(StoreLayout.WingMinX + 0.7f, 0, StoreLayout.RoomMaxZ - 0.7f)]);
        Sign(wing, "Wing Sign", new Vector3(StoreLayout.WingDoor.X, StoreLayout.WallHeight + 0.5f, StoreLayout.RoomMaxZ + StoreLayout.WallThickness), 6f, Palette.Lilac, Palette.White);
        return wing;
    }

    // Plants in the corners, outside the player's rectangle and clear of every lane.
    private static void Plants(SceneObject parent, Vector3[] at)
    {
        foreach (var p in at) Models.Plant(Models.Child(parent, "Plant", p));
    }

    // Big floor tiles in two tones, alternating from the first tile's tone.
    private static void Tiles(SceneObject floor, float minX, float maxX, int firstTone)
    {
        const float tile = 4f;
        int ix = firstTone;
        for (float x = minX; x < maxX - 0.01f; x += tile, ix++)
        {
            int iz = 0;
            for (float z = StoreLayout.RoomMinZ; z < StoreLayout.RoomMaxZ - 0.01f; z += tile, iz++)
            {
                float w = MathF.Min(tile, maxX - x), d = MathF.Min(tile, StoreLayout.RoomMaxZ - z);
                var c = (ix + iz) % 2 == 0 ? Palette.FloorTile : Palette.FloorTileAlt;
                Models.Add(floor, PrimitiveShape.Cube, c, new Vector3(x + w / 2f, -0.05f, z + d / 2f), new Vector3(w, 0.1f, d), isStatic: true);
            }
        }
    }

    private static void Doormat(SceneObject parent, Vector3 door) =>
        Models.Add(parent, PrimitiveShape.Cube, Palette.StoreBlueDark, new Vector3(door.X, 0.005f, door.Z + 1.2f), new Vector3(StoreLayout.EntranceHalfWidth * 2f, 0.02f, 1.6f), isStatic: true);

    // Walls with a trim along the top, each tagged as a wall under its own name.
    private static void Walls(SceneObject walls, IEnumerable<WallSegment> segments)
    {
        foreach (var seg in segments)
        {
            var w = Models.Child(walls, seg.Name, seg.Center);
            w.Tag = Tags.Wall;
            Models.Add(w, PrimitiveShape.Cube, Palette.Wall, Vector3.Zero, seg.Size, isStatic: true);
            // The trim stands a little proud of the wall on every side, so no face of it lies in a face of the wall.
            Models.Add(w, PrimitiveShape.Cube, Palette.WallTrim, new Vector3(0, seg.Size.Y / 2f - 0.14f, 0), seg.Size with { Y = 0.3f } + new Vector3(0.04f, 0, 0.04f), isStatic: true);
        }
    }

    private static void Sign(SceneObject parent, string name, Vector3 at, float width, Color board, Color band)
    {
        var sign = Models.Child(parent, name, at);
        Models.Add(sign, PrimitiveShape.Cube, board, Vector3.Zero, new Vector3(width, 1.2f, 0.3f), isStatic: true);
        Models.Add(sign, PrimitiveShape.Cube, band, new Vector3(0, 0, 0.16f), new Vector3(width - 1.2f, 0.5f, 0.05f), isStatic: true);
    }
}
