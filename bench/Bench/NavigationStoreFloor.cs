using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Bench;

/// <summary>
/// A store-like 60 × 60 floor for the navigation and crowd benchmarks: outer walls, a back room
/// behind a wall with two doors, six rows of shelves with aisles, a row of checkout desks and some
/// display tables. All boxes are solid navigation obstacles.
/// </summary>
internal static class NavigationStoreFloor
{
    public const float Size = 60f;

    /// <summary>Builds <paramref name="tiles"/> × <paramref name="tiles"/> copies of the store side by side (one by default).</summary>
    public static void Build(Scene s, float cellSize, int tiles = 1, float agentRadius = 0.3f)
    {
        s.Navigation.Configure(0f, 0f, Size * tiles, Size * tiles, cellSize, agentRadius, 0.1f);
        for (int tx = 0; tx < tiles; tx++)
            for (int tz = 0; tz < tiles; tz++)
                BuildStore(s, tx * Size, tz * Size);
    }

    private static void BuildStore(Scene s, float ox, float oz)
    {
        void Wall(Scene scene, float x0, float z0, float x1, float z1) => NavigationStoreFloor.Wall(scene, ox + x0, oz + z0, ox + x1, oz + z1);

        // Outer walls.
        Wall(s, 0f, 0f, Size, 0.5f);
        Wall(s, 0f, Size - 0.5f, Size, Size);
        Wall(s, 0f, 0f, 0.5f, Size);
        Wall(s, Size - 0.5f, 0f, Size, Size);
        // Back room along the far side, two doors.
        Wall(s, 0.5f, 48f, 18f, 48.5f);
        Wall(s, 21f, 48f, 40f, 48.5f);
        Wall(s, 43f, 48f, Size - 0.5f, 48.5f);
        for (int x = 5; x < 55; x += 8) Wall(s, x, 51f, x + 4f, 57f); // storage racks
        // Shelf rows with aisles of 2.5 and a cross aisle in the middle.
        for (int row = 0; row < 6; row++)
        {
            float z = 14f + row * 5.5f;
            Wall(s, 4f, z, 26f, z + 1.2f);
            Wall(s, 30f, z, 52f, z + 1.2f);
        }
        // Checkout desks near the entrance, with queues in front.
        for (int d = 0; d < 5; d++) Wall(s, 8f + d * 9f, 6f, 12f + d * 9f, 7.5f);
        // Display tables.
        Wall(s, 54f, 10f, 57f, 13f);
        Wall(s, 54f, 20f, 57f, 23f);
        Wall(s, 54f, 30f, 57f, 33f);
    }

    private static void Wall(Scene s, float x0, float z0, float x1, float z1)
    {
        var o = s.CreateObject("Shelf", new Vector3((x0 + x1) / 2f, 1f, (z0 + z1) / 2f));
        o.Tag = "Wall";
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(x1 - x0, 2f, z1 - z0);
        c.NavObstacle = true;
    }

    /// <summary>Walkable floor points, seeded.</summary>
    public static Vector3[] WalkablePoints(Scene s, int count, int seed, int tiles = 1)
    {
        var rnd = new Random(seed);
        float size = Size * tiles;
        var list = new Vector3[count];
        for (int i = 0; i < count;)
        {
            var p = new Vector3(1f + (float)rnd.NextDouble() * (size - 2f), 0f, 1f + (float)rnd.NextDouble() * (size - 2f));
            if (s.Navigation.IsWalkable(p)) list[i++] = p;
        }
        return list;
    }
}
