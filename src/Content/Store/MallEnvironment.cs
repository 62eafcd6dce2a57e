using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The second store's shell: a unit in a mall, its oak floor and cool walls, its front glazed onto the
/// arcade (pale stone, the units across it, benches and planters), the neighbouring units and the
/// back of house under the mall's roof; and the next unit east, knocked through on a spot, with a
/// glazed front and an arcade door of its own.
/// </summary>
public static class MallEnvironment
{
    private const float T = MallLayout.WallThickness, H = MallLayout.WallHeight;

    /// <summary>
    /// The unit's walls: a back wall, a west wall, the east wall in three segments (the middle one is
    /// knocked through into the next unit) and the glazed front either side of the door. A glazed
    /// segment is its glass (the first visual: what blocks the way and what the cutaway would lower),
    /// a teal header (its trim), then its mullions and plinth.
    /// </summary>
    public static IReadOnlyList<Environment.WallSegment> Walls()
    {
        float x0 = MallLayout.RoomMinX, x1 = MallLayout.RoomMaxX, z0 = MallLayout.RoomMinZ, z1 = MallLayout.RoomMaxZ;
        float eastX = x1 + T / 2f;
        return
        [
            new("Back Wall", new Vector3((x0 + x1) / 2f, H / 2f, z0 - T / 2f), new Vector3(x1 - x0 + 2 * T, H, T)),
            Along("West Wall", x0 - T / 2f, z0, z1),
            Along("East Wall South", eastX, z0, MallLayout.OpeningMinZ),
            Along(MallLayout.WingOpeningName, eastX, MallLayout.OpeningMinZ, MallLayout.OpeningMaxZ),
            Along("East Wall North", eastX, MallLayout.OpeningMaxZ, z1),
        ];
    }

    /// <summary>The glazed front's panes either side of a door, from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    private static IReadOnlyList<Environment.WallSegment> Front(string name, float x0, float x1, float door)
    {
        float west = door - MallLayout.EntranceHalfWidth, east = door + MallLayout.EntranceHalfWidth, z = MallLayout.RoomMaxZ + T / 2f;
        return
        [
            new(name + " West", new Vector3((x0 + west) / 2f, H / 2f, z), new Vector3(west - x0, H, T)),
            new(name + " East", new Vector3((east + x1) / 2f, H / 2f, z), new Vector3(x1 - east, H, T)),
        ];
    }

    /// <summary>The next unit's walls: its back and east walls, and its glazed front with its door (its west side is the unit's east wall).</summary>
    public static IReadOnlyList<Environment.WallSegment> WingWalls()
    {
        float x0 = MallLayout.WingMinX, x1 = MallLayout.WingMaxX, z0 = MallLayout.RoomMinZ, z1 = MallLayout.RoomMaxZ;
        return
        [
            new("Wing Back Wall", new Vector3((x0 + x1 + T) / 2f, H / 2f, z0 - T / 2f), new Vector3(x1 + T - x0, H, T)),
            Along("Wing East Wall", x1 + T / 2f, z0, z1),
        ];
    }

    private static Environment.WallSegment Along(string name, float x, float z0, float z1) => new(name, new Vector3(x, H / 2f, (z0 + z1) / 2f), new Vector3(T, H, z1 - z0));

    /// <summary>The unit's shell (<see cref="StorePlaces.Shell"/>): its floor, its walls and glazed front under "Walls" (the door where the plan's entrance is), the arcade and the mall round it.</summary>
    public static SceneObject BuildShell(Scene scene, StorePlaces places)
    {
        var shell = scene.CreateObject("Environment");
        Planks(Models.Child(shell, "Floor", Vector3.Zero), MallLayout.RoomMinX, MallLayout.RoomMaxX, 0);

        var mall = Models.Child(shell, "Mall", Vector3.Zero);
        Arcade(mall);
        Neighbours(mall);

        var walls = Models.Child(shell, "Walls", Vector3.Zero);
        SolidWalls(walls, Walls());
        GlazedWalls(walls, Front("Front", MallLayout.RoomMinX - T, MallLayout.RoomMaxX, places.Entrance.X));
        Mat(shell, places.Entrance);
        Fascia(shell, "Fascia", MallLayout.RoomMinX - T, MallLayout.RoomMaxX + T, places.Entrance.X, 9f);
        foreach (var (x, z) in new[] { (MallLayout.RoomMinX + 0.8f, MallLayout.RoomMinZ + 0.8f), (MallLayout.RoomMaxX - 0.8f, MallLayout.RoomMinZ + 0.8f), (MallLayout.RoomMinX + 0.8f, MallLayout.RoomMaxZ - 0.8f) })
            Models.Plant(Models.Child(shell, "Plant", new Vector3(x, 0, z)));
        return shell;
    }

    /// <summary>The next unit's shell, hidden until its spot is bought: its floor (from under the knocked-through wall), its walls and glazed front, its door's mat and fascia.</summary>
    public static SceneObject BuildWingShell(Scene scene, StorePlaces places, Transform parent)
    {
        var wing = Models.Child(parent.SceneObject, "Wing Shell", Vector3.Zero);
        Planks(Models.Child(wing, "Wing Floor", Vector3.Zero), MallLayout.RoomMaxX, MallLayout.WingMaxX + T, 1);
        var walls = Models.Child(wing, "Walls", Vector3.Zero);
        SolidWalls(walls, WingWalls());
        GlazedWalls(walls, Front("Wing Front", MallLayout.WingMinX - T, MallLayout.WingMaxX + T, places.WingDoor.X));
        Mat(wing, places.WingDoor);
        Fascia(wing, "Wing Fascia", MallLayout.WingMinX, MallLayout.WingMaxX + T, places.WingDoor.X, 6f);
        Models.Plant(Models.Child(wing, "Plant", new Vector3(MallLayout.WingMaxX - 0.8f, 0, MallLayout.RoomMinZ + 0.8f)));
        return wing;
    }

    // Oak planks running front to back, 1.75 wide, their joints staggered strip by strip.
    private static void Planks(SceneObject floor, float minX, float maxX, int firstTone)
    {
        const float width = 1.75f, length = 8f;
        float z0 = MallLayout.RoomMinZ, z1 = MallLayout.RoomMaxZ;
        int strip = firstTone;
        for (float x = minX; x < maxX - 0.01f; x += width, strip++)
        {
            float w = MathF.Min(width, maxX - x);
            int piece = 0;
            for (float z = z0 - (strip % 2) * length / 2f; z < z1 - 0.01f; z += length, piece++)
            {
                float a = MathF.Max(z, z0), b = MathF.Min(z + length, z1);
                var c = (strip + piece) % 2 == 0 ? Palette.Oak : Palette.OakAlt;
                Models.Add(floor, PrimitiveShape.Cube, c, new Vector3(x + w / 2f, -0.05f, (a + b) / 2f), new Vector3(w - 0.04f, 0.1f, b - a - 0.04f), isStatic: true);
            }
        }
        // The gaps between the planks show a darker ground.
        Models.Add(floor, PrimitiveShape.Cube, Palette.PineDark, new Vector3((minX + maxX) / 2f, -0.07f, (z0 + z1) / 2f), new Vector3(maxX - minX, 0.1f, z1 - z0), isStatic: true);
    }

    // The arcade: big pale stone slabs from the glazing to the units across it, a darker border along
    // the storefronts, and benches and planters by the far side, off the ways in and out.
    private static void Arcade(SceneObject mall)
    {
        const float slab = 6f;
        float z0 = MallLayout.ArcadeMinZ, z1 = MallLayout.ArcadeMaxZ, half = MallLayout.ArcadeHalfLength;
        int ix = 0;
        for (float x = -half; x < half - 0.01f; x += slab, ix++)
        {
            int iz = 0;
            for (float z = z0 + 1f; z < z1 - 0.01f; z += slab, iz++)
            {
                float d = MathF.Min(slab, z1 - z);
                var c = (ix + iz) % 2 == 0 ? Palette.ArcadeStone : Palette.ArcadeStoneAlt;
                Models.Add(mall, PrimitiveShape.Cube, c, new Vector3(x + slab / 2f, -0.04f, z + d / 2f), new Vector3(slab, 0.1f, d), isStatic: true);
            }
        }
        Models.Add(mall, PrimitiveShape.Cube, Palette.ArcadeBorder, new Vector3(0, -0.04f, z0 + 0.5f), new Vector3(2 * half, 0.1f, 1f), isStatic: true);
        Models.Add(mall, PrimitiveShape.Cube, Palette.ArcadeBorder, new Vector3(0, -0.04f, z1 + 0.5f), new Vector3(2 * half, 0.1f, 1f), isStatic: true);
        // The mall's floor under everything, seen past the roofs' edges.
        Models.Add(mall, PrimitiveShape.Cube, Palette.MallRoof, new Vector3(0, -0.14f, 15f), new Vector3(4 * half, 0.1f, 90f), isStatic: true);

        foreach (var x in new[] { -33f, -19f, 15f, 33f })
            Bench(Models.Child(mall, "Bench", new Vector3(x, 0, z1 - 0.9f)));
        foreach (var x in new[] { -26f, -12f, 22f, 38f })
            Planter(Models.Child(mall, "Planter", new Vector3(x, 0, z1 - 1f)));
    }

    // The units across the arcade (shop fronts with coloured fascias, some shuttered), the units either
    // side of the store's two, and the mall's roof over them and over the back of house.
    private static void Neighbours(SceneObject mall)
    {
        float half = MallLayout.ArcadeHalfLength, front = MallLayout.ArcadeMaxZ + 1f;
        Color[] fascias = [Palette.Coral, Palette.Sunflower, Palette.Lilac, Palette.Mint, Palette.StoreBlue, Palette.Coral, Palette.Sunflower];
        const float unit = 12f;
        int i = 0;
        for (float x = -half; x < half - 0.01f; x += unit, i++)
        {
            var shop = Models.Child(mall, "Shop Across", new Vector3(x + unit / 2f, 0, front));
            ShopFront(shop, unit, fascias[i % fascias.Length], shuttered: i % 3 == 1, facing: -1f);
        }
        Models.Add(mall, PrimitiveShape.Cube, Palette.MallRoof, new Vector3(0, H + 0.9f, front + 6f), new Vector3(2 * half, 0.2f, 12f), isStatic: true);

        // Beside the store: a shuttered unit west, a lit one east of the next unit; the roof over them and the back of house.
        float westEdge = MallLayout.RoomMinX - T, eastEdge = MallLayout.WingMaxX + T, back = MallLayout.RoomMinZ - T;
        var west = Models.Child(mall, "Unit West", new Vector3((westEdge - half) / 2f, 0, MallLayout.RoomMaxZ + T));
        ShopFront(west, westEdge + half, Palette.Lilac, shuttered: true, facing: 1f);
        var east = Models.Child(mall, "Unit East", new Vector3((eastEdge + half) / 2f, 0, MallLayout.RoomMaxZ + T));
        ShopFront(east, half - eastEdge, Palette.Mint, shuttered: false, facing: 1f);
        float roofY = H + 0.9f, roofDepth = MallLayout.RoomMaxZ + T - (back - 14f);
        Models.Add(mall, PrimitiveShape.Cube, Palette.MallRoof, new Vector3((westEdge - half) / 2f, roofY, MallLayout.RoomMaxZ + T - roofDepth / 2f), new Vector3(westEdge + half, 0.2f, roofDepth), isStatic: true);
        Models.Add(mall, PrimitiveShape.Cube, Palette.MallRoof, new Vector3((eastEdge + half) / 2f, roofY, MallLayout.RoomMaxZ + T - roofDepth / 2f), new Vector3(half - eastEdge, 0.2f, roofDepth), isStatic: true);
        Models.Add(mall, PrimitiveShape.Cube, Palette.MallRoof, new Vector3((westEdge + eastEdge) / 2f, roofY, back - 7f), new Vector3(eastEdge - westEdge, 0.2f, 14f), isStatic: true);
        // Piers between the units along the store's side of the arcade.
        foreach (var x in new[] { westEdge - 0.3f, MallLayout.RoomMaxX + T / 2f, eastEdge + 0.3f })
            Models.Add(mall, PrimitiveShape.Cube, Palette.MallWall, new Vector3(x, (H + 0.9f) / 2f, MallLayout.RoomMaxZ + T), new Vector3(0.7f, H + 0.9f, 0.9f), isStatic: true);
    }

    /// <summary>A shop front <paramref name="width"/> wide on the arcade, facing it (−z across it, +z on the store's side): a wall, a window or a shutter, and a fascia.</summary>
    private static void ShopFront(SceneObject shop, float width, Color fascia, bool shuttered, float facing)
    {
        float face = facing * 0.3f;
        Models.Add(shop, PrimitiveShape.Cube, Palette.MallWall, new Vector3(0, (H + 0.9f) / 2f, -face), new Vector3(width, H + 0.9f, 0.6f), isStatic: true);
        float pane = width - 2.4f;
        if (shuttered)
        {
            Models.Add(shop, PrimitiveShape.Cube, Palette.Shutter, new Vector3(0, 1.35f, face * 0.2f), new Vector3(pane, 2.7f, 0.1f), isStatic: true);
            for (float y = 0.3f; y < 2.7f; y += 0.45f)
                Models.Add(shop, PrimitiveShape.Cube, Palette.BinGrey, new Vector3(0, y, face * 0.4f), new Vector3(pane, 0.05f, 0.05f), isStatic: true);
        }
        else
        {
            Models.Add(shop, PrimitiveShape.Cube, Palette.Glass, new Vector3(0, 1.35f, face * 0.4f), new Vector3(pane, 2.7f, 0.08f), isStatic: true);
            Models.Add(shop, PrimitiveShape.Cube, Palette.Silver, new Vector3(0, 0.1f, face * 0.5f), new Vector3(pane, 0.2f, 0.12f), isStatic: true);
        }
        Models.Add(shop, PrimitiveShape.Cube, fascia, new Vector3(0, H + 0.35f, face * 1.1f), new Vector3(width - 1.2f, 0.7f, 0.12f), isStatic: true);
        Models.Add(shop, PrimitiveShape.Cube, Palette.White, new Vector3(0, H + 0.35f, face * 1.3f), new Vector3(MathF.Min(4f, width * 0.4f), 0.3f, 0.04f), isStatic: true);
    }

    // Glazed segments: the glass, a teal header over it, silver mullions every two units, a charcoal plinth.
    private static void GlazedWalls(SceneObject walls, IEnumerable<Environment.WallSegment> segments)
    {
        foreach (var seg in segments)
        {
            var w = Models.Child(walls, seg.Name, seg.Center);
            w.Tag = Tags.Wall;
            Models.Add(w, PrimitiveShape.Cube, Palette.Glass, Vector3.Zero, seg.Size with { Z = 0.12f }, isStatic: true);
            Models.Add(w, PrimitiveShape.Cube, Palette.MallTeal, new Vector3(0, seg.Size.Y / 2f - 0.2f, 0), seg.Size with { Y = 0.4f } + new Vector3(0.04f, 0, 0.04f), isStatic: true);
            Models.Add(w, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(0, -seg.Size.Y / 2f + 0.15f, 0), seg.Size with { Y = 0.3f } + new Vector3(0, 0, 0.02f), isStatic: true);
            int panes = Math.Max(1, (int)MathF.Round(seg.Size.X / 2.2f));
            for (int i = 0; i <= panes; i++)
            {
                float x = -seg.Size.X / 2f + seg.Size.X * i / panes;
                Models.Add(w, PrimitiveShape.Cube, Palette.Silver, new Vector3(x, 0, 0), new Vector3(0.1f, seg.Size.Y, 0.18f), isStatic: true);
            }
        }
    }

    // Cool walls with a teal trim along the top.
    private static void SolidWalls(SceneObject walls, IEnumerable<Environment.WallSegment> segments) => Environment.Walls(walls, segments, Palette.MallWall, Palette.MallTeal);

    private static void Mat(SceneObject parent, Vector3 door) =>
        Models.Add(parent, PrimitiveShape.Cube, Palette.MallTealDark, new Vector3(door.X, 0.005f, door.Z + 1.2f), new Vector3(MallLayout.EntranceHalfWidth * 2f, 0.02f, 1.6f), isStatic: true);

    /// <summary>The band over a glazed front, its sign board over the door.</summary>
    private static void Fascia(SceneObject parent, string name, float x0, float x1, float door, float signWidth)
    {
        // A slim band, so the camera sees over it onto the arcade; the sign stands up from it over the door.
        var fascia = Models.Child(parent, name, new Vector3((x0 + x1) / 2f, H + 0.2f, MallLayout.RoomMaxZ + T / 2f));
        Models.Add(fascia, PrimitiveShape.Cube, Palette.MallTealDark, Vector3.Zero, new Vector3(x1 - x0, 0.4f, T + 0.1f), isStatic: true);
        float dx = door - (x0 + x1) / 2f;
        Models.Add(fascia, PrimitiveShape.Cube, Palette.White, new Vector3(dx, 0.45f, T / 2f), new Vector3(signWidth, 0.9f, 0.12f), isStatic: true);
        Models.Add(fascia, PrimitiveShape.Cube, Palette.MallTeal, new Vector3(dx, 0.45f, T / 2f + 0.07f), new Vector3(signWidth - 1.2f, 0.4f, 0.04f), isStatic: true);
    }

    private static void Bench(SceneObject bench)
    {
        Models.Add(bench, PrimitiveShape.Cube, Palette.Pine, new Vector3(0, 0.48f, 0), new Vector3(2.6f, 0.12f, 0.7f), isStatic: true);
        foreach (var x in new[] { -1.1f, 1.1f })
            Models.Add(bench, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(x, 0.21f, 0), new Vector3(0.12f, 0.42f, 0.6f), isStatic: true);
    }

    private static void Planter(SceneObject planter)
    {
        Models.Add(planter, PrimitiveShape.Cube, Palette.MallTealDark, new Vector3(0, 0.35f, 0), new Vector3(1.6f, 0.7f, 1.2f), isStatic: true);
        Models.Add(planter, PrimitiveShape.Sphere, Palette.Leaf, new Vector3(0, 1.1f, 0), new Vector3(1.3f, 1.1f, 1.0f), isStatic: true);
        Models.Add(planter, PrimitiveShape.Sphere, Palette.LeafLight, new Vector3(0.25f, 1.45f, 0.1f), new Vector3(0.7f, 0.6f, 0.6f), isStatic: true);
    }
}
