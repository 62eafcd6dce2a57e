/*
 * Checks the generated meshes: their size, normals and winding, and how a capsule bucket and a
 * level of detail are chosen. Shapes feeds the first test, which examines each triangle in the
 * mesh's own space and expects it to be wound clockwise seen from outside. The camera test shows
 * the reason: it projects the cube through the engine's view and projection, which mirror the
 * picture, so the same triangles come out counter-clockwise on screen.
 */
using System.Numerics;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Desktop.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<string, int, int> Shapes
    {
        get
        {
            // TiledCube is not a PrimitiveShape but a name the test itself turns into a cut-up
            // cube. These three get one row each, while the round shapes below get rows for each
            // level of detail.
            var data = new TheoryData<string, int, int> { { "Cube", 0, 0 }, { "Plane", 0, 0 }, { "TiledCube", 0, 0 } };
            for (int level = 0; level < PrimitiveMeshes.Detail.Length; level++)
            {
                data.Add("Sphere", 0, level);
                data.Add("Cylinder", 0, level);
                data.Add("Cone", 0, level);
                data.Add("Capsule", 8, level);
                data.Add("Capsule", 16, level);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FitsTheUnitBox_WithOutwardNormals_AndEveryTriangleWoundForTheMirroredView(string shape, int bucket, int level)
    {
        // A cube with its faces cut into 3 × 1 × 2 tiles (big faces are built like this).
        var m = shape == "TiledCube" ? PrimitiveMeshes.Cube(3, 1, 2) : PrimitiveMeshes.Build(Enum.Parse<PrimitiveShape>(shape), bucket, level);
        // With no triangles the loop below would check nothing and pass.
        Assert.True(m.TriangleCount > 0);
        // Starting from the opposite extremes lets the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Assert.True(Vector3.Distance(max, shape == "Plane" ? new Vector3(0.5f, 0, 0.5f) : new Vector3(0.5f)) < 1e-3f, $"{shape} max {max}");
        Assert.True(Vector3.Distance(min, shape == "Plane" ? new Vector3(-0.5f, 0, -0.5f) : new Vector3(-0.5f)) < 1e-3f, $"{shape} min {min}");

        for (int t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = (m.Indices[t * 3], m.Indices[t * 3 + 1], m.Indices[t * 3 + 2]);
            var pa = m.Positions[a]; var pb = m.Positions[b]; var pc = m.Positions[c];
            var cross = Vector3.Cross(pb - pa, pc - pa);
            // A triangle with almost no area has no usable direction, so its winding cannot be
            // judged.
            if (cross.LengthSquared() < 1e-12f) continue; // a sliver at a pole
            // The solids are centred on the origin, so a triangle's centre also points outwards
            // from it. The plane passes through the origin, where that gives no side, so up is
            // used.
            var outward = shape == "Plane" ? Vector3.UnitY : (pa + pb + pc) / 3f;
            // The cross product must point inwards: a triangle on the cube's top, with outward
            // pointing up, needs one that points down.
            Assert.True(Vector3.Dot(cross, outward) < 0f, $"{shape} triangle {t} is wound outward");
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{shape} triangle {t} has inward normals");
        }
    }

    [Theory]
    [InlineData(0f, 0f, -3f)]
    [InlineData(2f, 2.5f, -2f)]
    [InlineData(-3f, 1f, 1f)]
    [InlineData(0.3f, 4f, 1.2f)]
    public void FacesTowardsTheCamera_AreCounterClockwiseOnScreen_FacesAwayAreNot(float x, float y, float z)
    {
        var camPos = new Vector3(x, y, z);
        var rot = MathX.LookRotation(-camPos);
        // Vectors multiply from the left here, so the view applies first and the projection
        // second.
        var vp = Camera.ViewMatrix(camPos, rot) * Camera.ProjectionMatrix(60f, 1.5f, 0.1f, 100f);
        var m = PrimitiveMeshes.Cube();
        int front = 0, back = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var s = new Vector2[3];
            for (int k = 0; k < 3; k++)
            {
                var clip = Vector4.Transform(new Vector4(m.Positions[m.Indices[t * 3 + k]], 1f), vp);
                s[k] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            }
            // Twice the signed area, positive for counter-clockwise with y up: (0,0), (1,0), (0,1)
            // gives 1.
            float area = (s[1].X - s[0].X) * (s[2].Y - s[0].Y) - (s[2].X - s[0].X) * (s[1].Y - s[0].Y);
            var normal = m.Normals[m.Indices[t * 3]];
            // The cube's faces are flat, so one corner and its normal decide for the whole
            // triangle.
            bool facing = Vector3.Dot(normal, camPos - m.Positions[m.Indices[t * 3]]) > 0f;
            if (facing) { Assert.True(area > 0f, $"front triangle {t} is clockwise"); front++; }
            else { Assert.True(area < 0f, $"back triangle {t} is counter-clockwise"); back++; }
        }
        // Makes sure both branches ran for at least one whole face. Seen from (0, 0, -3), just one
        // face of two triangles is in front.
        Assert.True(front >= 2 && back >= 2);
    }

    /// <summary>
    /// The rows fit four times the height over the wider of x and z, held between 4 and 24: 2 / 0.4
    /// = 5 gives 20, while a ratio of 100 stops at 24 and 0.1 at 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 4)]
    [InlineData(0.5f, 1f, 0.5f, 8)]
    [InlineData(0.4f, 2f, 0.3f, 20)]
    [InlineData(1f, 100f, 1f, 24)]
    [InlineData(1f, 0.1f, 1f, 4)]
    public void CapsuleBuckets_FollowTheHeightToWidthRatio(float sx, float sy, float sz, int bucket) =>
        Assert.Equal(bucket, PrimitiveMeshes.CapsuleBucket(new Vector3(sx, sy, sz)));

    [Fact]
    public void FinerLevelsOfDetail_HaveMoreFacets_AndSmallShapesOnScreenGetTheCoarsest()
    {
        foreach (var shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule })
        {
            var counts = Enumerable.Range(0, PrimitiveMeshes.Detail.Length).Select(l => PrimitiveMeshes.Build(shape, 8, l).TriangleCount).ToArray();
            Assert.True(counts[0] > counts[1] && counts[1] > counts[2], $"{shape}: {string.Join(", ", counts)}");
        }
        // Pairs on and just under each limit: 48 and above gives level 0, 16 up to 48 level 1, and
        // less than 16 level 2.
        Assert.Equal([0, 0, 1, 1, 2, 2], new[] { 100f, 48f, 47.9f, 16f, 15.9f, 2f }.Select(PrimitiveMeshes.LevelFor));
    }
}
