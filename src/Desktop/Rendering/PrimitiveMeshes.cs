using System.Numerics;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>The low-poly primitives the game's models are made of, each in the unit box.</summary>
internal static class PrimitiveMeshes
{
    /// <summary>Segments around and rings from pole to pole of round shapes, per level of detail (0 finest).</summary>
    public static readonly (int segments, int rings)[] Detail = [(16, 10), (12, 8), (8, 6)];

    public const int RoundSegments = 12;
    public const int SphereRings = 8;

    /// <summary>
    /// The level of detail for a shape covering <paramref name="screenRadius"/> pixels: round shapes
    /// far away or small on screen get fewer facets (the software renderer pays for every vertex).
    /// </summary>
    public static int LevelFor(float screenRadius) => screenRadius >= 48f ? 0 : screenRadius >= 16f ? 1 : 2;

    /// <summary>Whether the shape has levels of detail at all (flat ones do not).</summary>
    public static bool IsRound(PrimitiveShape shape) => shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule;

    /// <summary>Height-to-width ratios for which a capsule gets its own mesh (its ends stay round).</summary>
    public static int CapsuleBucket(Vector3 size)
    {
        float width = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        float ratio = width > 1e-6f ? MathF.Abs(size.Y) / width : 1f;
        return Math.Clamp((int)MathF.Round(ratio * 4f), 4, 24);
    }

    public static MeshData Build(PrimitiveShape shape, int capsuleBucket = 8, int level = 1)
    {
        var (segs, rings) = Detail[Math.Clamp(level, 0, Detail.Length - 1)];
        return shape switch
        {
            PrimitiveShape.Cube => Cube(),
            PrimitiveShape.Sphere => Capsule(1f, segs, rings),
            PrimitiveShape.Cylinder => Round(0.5f, segs),
            PrimitiveShape.Cone => Round(0f, segs),
            PrimitiveShape.Plane => Plane(),
            PrimitiveShape.Capsule => Capsule(capsuleBucket / 4f, segs, rings),
            _ => Cube(),
        };
    }

    public static MeshData Cube() => Cube(1, 1, 1);

    /// <summary>
    /// The unit cube with every face cut into tiles: <paramref name="nx"/>, <paramref name="ny"/> and
    /// <paramref name="nz"/> along x, y and z. Lighting is worked out per vertex, so a big face (the
    /// grass, a wall) is cut small enough that the rim and the haze can change across it.
    /// </summary>
    public static MeshData Cube(int nx, int ny, int nz)
    {
        var m = new MeshData();
        // Each face: outward normal n, two in-face axes u, v with u × v = n (right-handed), and the
        // tiles along u and v.
        (Vector3 n, Vector3 u, Vector3 v, int nu, int nv)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, nz, ny),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, nz, ny),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, nx, nz),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, nx, nz),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, nx, ny),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, nx, ny),
        ];
        foreach (var (n, u, v, nu, nv) in faces)
        {
            var corner = n * 0.5f - u * 0.5f - v * 0.5f;
            int first = m.Positions.Count;
            for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                    m.Vertex(corner + u * ((float)i / nu) + v * ((float)j / nv), n);
            for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    ushort a = (ushort)(first + j * (nu + 1) + i);
                    ushort b = (ushort)(a + 1);
                    ushort d = (ushort)(a + nu + 2);
                    ushort e = (ushort)(a + nu + 1);
                    m.Quad(a, b, d, e);
                }
        }
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        var a = m.Vertex(new Vector3(-0.5f, 0, 0.5f), n);
        var b = m.Vertex(new Vector3(0.5f, 0, 0.5f), n);
        var c = m.Vertex(new Vector3(0.5f, 0, -0.5f), n);
        var d = m.Vertex(new Vector3(-0.5f, 0, -0.5f), n);
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>A capsule as tall as <paramref name="ratio"/> times its width, squeezed into the unit box.</summary>
    public static MeshData Capsule(float ratio, int segs, int rings)
    {
        var m = new MeshData();
        ratio = MathF.Max(ratio, 1f);
        float r = 0.5f;                          // in width units, before the squeeze
        float half = (ratio - 1f) * 0.5f;        // half the straight part
        float squeeze = 1f / ratio;              // total height ratio → 1
        // Rings from the top pole down; the straight part (if any) sits between the two middle rings.
        var rows = new List<(float y, float radius, float ny)>();
        for (int i = 0; i <= rings / 2; i++)
        {
            float phi = MathF.PI / 2f - MathF.PI * i / rings;
            rows.Add((half + r * MathF.Sin(phi), r * MathF.Cos(phi), MathF.Sin(phi)));
        }
        for (int i = rings / 2; i <= rings; i++)
        {
            float phi = MathF.PI / 2f - MathF.PI * i / rings;
            rows.Add((-half + r * MathF.Sin(phi), r * MathF.Cos(phi), MathF.Sin(phi)));
        }
        var start = new int[rows.Count];
        for (int row = 0; row < rows.Count; row++)
        {
            start[row] = m.Positions.Count;
            var (y, radius, ny) = rows[row];
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int s = 0; s <= segs; s++)
            {
                float a = MathF.Tau * s / segs;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                // The squeeze scales y; the normal of a squeezed surface scales by the inverse.
                var n = new Vector3(dir.X * nr, ny / squeeze, dir.Z * nr);
                if (n.LengthSquared() < 1e-12f) n = new Vector3(0, ny, 0);
                m.Vertex(new Vector3(dir.X * radius, y * squeeze, dir.Z * radius), n);
            }
        }
        for (int row = 0; row + 1 < rows.Count; row++)
        {
            if (MathF.Abs(rows[row].y - rows[row + 1].y) < 1e-6f && MathF.Abs(rows[row].radius - rows[row + 1].radius) < 1e-6f) continue;
            for (int s = 0; s < segs; s++)
            {
                ushort a = (ushort)(start[row] + s), b = (ushort)(start[row] + s + 1);
                ushort c = (ushort)(start[row + 1] + s + 1), d = (ushort)(start[row + 1] + s);
                // Going round with the angle turns from +x towards +z, and rows run downwards:
                // a, b, c, d is counter-clockwise seen from outside.
                if (rows[row].radius < 1e-6f) m.Triangle(a, c, d);
                else if (rows[row + 1].radius < 1e-6f) m.Triangle(a, b, d);
                else m.Quad(a, b, c, d);
            }
        }
        return m;
    }

    private static MeshData Round(float topRadius, int segs)
    {
        var m = new MeshData();
        const float bottom = 0.5f;
        // Side: the normal leans up by the slope of the side.
        float slope = bottom - topRadius;
        for (int s = 0; s < segs; s++)
        {
            float a0 = MathF.Tau * s / segs, a1 = MathF.Tau * (s + 1) / segs;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n0 = d0 + new Vector3(0, slope, 0);
            var n1 = d1 + new Vector3(0, slope, 0);
            var b0 = m.Vertex(d0 * bottom + new Vector3(0, -0.5f, 0), n0);
            var b1 = m.Vertex(d1 * bottom + new Vector3(0, -0.5f, 0), n1);
            if (topRadius > 0f)
            {
                var t0 = m.Vertex(d0 * topRadius + new Vector3(0, 0.5f, 0), n0);
                var t1 = m.Vertex(d1 * topRadius + new Vector3(0, 0.5f, 0), n1);
                m.Quad(b0, t0, t1, b1);
            }
            else
            {
                var mid = (n0 + n1) * 0.5f;
                var apex = m.Vertex(new Vector3(0, 0.5f, 0), mid);
                m.Triangle(b0, apex, b1);
            }
        }
        Cap(m, -0.5f, bottom, -Vector3.UnitY, segs);
        if (topRadius > 0f) Cap(m, 0.5f, topRadius, Vector3.UnitY, segs);
        return m;
    }

    private static void Cap(MeshData m, float y, float radius, Vector3 n, int segs)
    {
        var centre = m.Vertex(new Vector3(0, y, 0), n);
        var first = m.Positions.Count;
        for (int s = 0; s <= segs; s++)
        {
            float a = MathF.Tau * s / segs;
            m.Vertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n);
        }
        for (int s = 0; s < segs; s++)
        {
            ushort a = (ushort)(first + s), b = (ushort)(first + s + 1);
            if (n.Y > 0) m.Triangle(centre, b, a);
            else m.Triangle(centre, a, b);
        }
    }
}
