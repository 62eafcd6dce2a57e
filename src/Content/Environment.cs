using System.Numerics;
using GizmoDepot.Engine;
using GizmoDepot.Game;
using static GizmoDepot.Content.StoreLayout;

namespace GizmoDepot.Content;

/// <summary>The store's shell: floor, walls with the entrance gap, the street and its props.</summary>
public static class Environment
{
    /// <summary>A wall segment: its centre on the floor and its footprint.</summary>
    public readonly record struct WallSegment(Vector3 Center, Vector3 Size);

    /// <summary>The room's walls, leaving the entrance open in the +z wall.</summary>
    public static IReadOnlyList<WallSegment> Walls()
    {
        float t = WallThickness, h = WallHeight;
        float width = RoomMaxX - RoomMinX + 2 * t;
        float depth = RoomMaxZ - RoomMinZ;
        float frontPiece = (RoomMaxX - RoomMinX) / 2f - EntranceHalfWidth + t;
        return
        [
            new(new Vector3((RoomMinX + RoomMaxX) / 2f, h / 2f, RoomMinZ - t / 2f), new Vector3(width, h, t)),
            new(new Vector3(RoomMinX - t / 2f, h / 2f, (RoomMinZ + RoomMaxZ) / 2f), new Vector3(t, h, depth)),
            new(new Vector3(RoomMaxX + t / 2f, h / 2f, (RoomMinZ + RoomMaxZ) / 2f), new Vector3(t, h, depth)),
            new(new Vector3(RoomMinX - t + frontPiece / 2f, h / 2f, RoomMaxZ + t / 2f), new Vector3(frontPiece, h, t)),
            new(new Vector3(RoomMaxX + t - frontPiece / 2f, h / 2f, RoomMaxZ + t / 2f), new Vector3(frontPiece, h, t)),
        ];
    }

    public static SceneObject BuildShell(Scene scene)
    {
        var shell = scene.CreateObject("Environment");

        // Floor: big tiles in two tones, then the street outside.
        var floor = Models.Child(shell, "Floor", Vector3.Zero);
        const float tile = 4f;
        int ix = 0;
        for (float x = RoomMinX; x < RoomMaxX - 0.01f; x += tile, ix++)
        {
            int iz = 0;
            for (float z = RoomMinZ; z < RoomMaxZ - 0.01f; z += tile, iz++)
            {
                float w = MathF.Min(tile, RoomMaxX - x), d = MathF.Min(tile, RoomMaxZ - z);
                var c = (ix + iz) % 2 == 0 ? Palette.FloorTile : Palette.FloorTileAlt;
                Models.Add(floor, PrimitiveShape.Cube, c, new Vector3(x + w / 2f, -0.05f, z + d / 2f), new Vector3(w, 0.1f, d), isStatic: true);
            }
        }
        var outside = Models.Child(shell, "Outside", Vector3.Zero);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Grass, new Vector3(0, -0.12f, 15), new Vector3(90, 0.1f, 80), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Sidewalk, new Vector3(0, -0.04f, (RoomMaxZ + StreetMinZ) / 2f + 0.5f), new Vector3(60, 0.1f, StreetMinZ - RoomMaxZ + 1), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Sidewalk, new Vector3(0, -0.04f, 39), new Vector3(60, 0.1f, 8), isStatic: true);
        Models.Add(outside, PrimitiveShape.Cube, Palette.Road, new Vector3(0, -0.03f, 47), new Vector3(60, 0.1f, 5), isStatic: true);
        for (float x = -28; x <= 28; x += 4)
            Models.Add(outside, PrimitiveShape.Cube, Palette.RoadLine, new Vector3(x, 0.03f, 47), new Vector3(1.6f, 0.02f, 0.15f), isStatic: true);
        // A doormat at the entrance.
        Models.Add(outside, PrimitiveShape.Cube, Palette.StoreBlueDark, new Vector3(0, 0.005f, RoomMaxZ + 1.2f), new Vector3(EntranceHalfWidth * 2f, 0.02f, 1.6f), isStatic: true);

        // Walls with a blue trim along the top.
        var walls = Models.Child(shell, "Walls", Vector3.Zero);
        int i = 0;
        foreach (var seg in Walls())
        {
            var w = Models.Child(walls, $"Wall {i++}", seg.Center);
            w.Tag = Tags.Wall;
            Models.Add(w, PrimitiveShape.Cube, Palette.Wall, Vector3.Zero, seg.Size, isStatic: true);
            // The trim stands a little proud of the wall on every side, so no face of it lies in a face of the wall.
            Models.Add(w, PrimitiveShape.Cube, Palette.WallTrim, new Vector3(0, seg.Size.Y / 2f - 0.14f, 0), seg.Size with { Y = 0.3f } + new Vector3(0.04f, 0, 0.04f), isStatic: true);
        }

        // The shop sign over the entrance.
        var sign = Models.Child(shell, "Sign", new Vector3(0, WallHeight + 0.6f, RoomMaxZ + WallThickness));
        Models.Add(sign, PrimitiveShape.Cube, Palette.StoreBlue, Vector3.Zero, new Vector3(8, 1.2f, 0.3f), isStatic: true);
        Models.Add(sign, PrimitiveShape.Cube, Palette.Sunflower, new Vector3(0, 0, 0.16f), new Vector3(6.8f, 0.5f, 0.05f), isStatic: true);

        // Street props.
        float[] treeXs = [-24, -16, 14, 22];
        foreach (var x in treeXs) Models.Tree(Models.Child(outside, "Tree", new Vector3(x, 0, 36)));
        Models.Car(Models.Child(outside, "Car", new Vector3(-14, 0, 47.5f)), Palette.Coral);
        Models.Car(Models.Child(outside, "Car", new Vector3(12, 0, 46.5f)), Palette.Mint);
        return shell;
    }
}
