/*
 * Checks the mesh BoxFaces.Write makes for one box among its neighbours, and which world matrices
 * BoxFaces.Upright accepts as boxes. A case names a scene, the index of the box to write and the
 * area that should stay visible. The first theory looks the boxes up in Scenes, has the mesh
 * written, tests each triangle and adds up the areas. Cases can share a scene and differ in the
 * index or in fromAbove.
 */
using System.Numerics;
using GizmoDepot.Desktop.Rendering;
using Box = GizmoDepot.Desktop.Rendering.BoxFaces.Box;

namespace GizmoDepot.Desktop.Tests.Rendering;

public class BoxFacesTests
{
    /// <summary>
    /// The limit holds along each axis on its own, so a tile's diagonal may be longer. The grass,
    /// 20 long in X and Z, has to be cut into at least five each way.
    /// </summary>
    private const float MaxEdge = 4f;

    private static Box B(float x0, float y0, float z0, float x1, float y1, float z1, bool opaque = true) =>
        new(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), opaque);

    /// <summary>
    /// 4 by 4 and 0.1 thick with its top at y = 0: the whole surface is 2 * 16 + 4 * 0.4 = 33.6,
    /// the figure several cases subtract from.
    /// </summary>
    private static readonly Box FloorTile = B(0, -0.1f, 0, 4, 0, 4);

    // Scenes of a few boxes, the one written, and the area of it that can still be seen.
    private static readonly Dictionary<string, Box[]> Scenes = new()
    {
        ["alone"] = [B(0, 0, 0, 2, 1, 3)],
        ["two tiles"] = [FloorTile, B(4, -0.1f, 0, 8, 0, 4)],
        ["pallet on a tile"] = [FloorTile, B(1, 0, 1, 3, 0.2f, 2)],
        ["grass under a tile"] = [B(-10, -0.17f, -10, 10, -0.07f, 10), FloorTile],
        ["glass on a tile"] = [FloorTile, B(1, 0, 1, 3, 0.2f, 2, opaque: false)],
        ["box above a tile"] = [FloorTile, B(1, 0.01f, 1, 3, 0.2f, 2)],
        ["box in a box"] = [B(0, 0, 0, 4, 4, 4), B(1, 1, 1, 2, 2, 2)],
    };

    /// <summary>
    /// Areas are written as the whole surface less the hidden part. The floor reaches down to -0.1
    /// and the grass up to -0.07, so 0.03 of each 4-long side is sunk: 33.6 - 16 - 0.48 = 17.12.
    /// </summary>
    public static TheoryData<string, string, int, bool, float> Cases => new()
    {
        { "a box alone shows all six faces", "alone", 0, false, 22f },
        { "ground, only ever seen from above, leaves out its bottom", "alone", 0, true, 22f - 6f },
        { "two floor tiles side by side hide the sides where they meet", "two tiles", 0, false, 33.6f - 0.4f },
        { "a pallet on a tile hides the floor under it", "pallet on a tile", 0, false, 33.6f - 2f },
        { "the pallet's own bottom lies on the floor", "pallet on a tile", 1, false, 5.2f - 2f },
        { "grass under the floor is hidden where the floor covers it", "grass under a tile", 0, false, 808f - 16f },
        { "the floor's bottom and the foot of its sides sink into the grass", "grass under a tile", 1, false, 33.6f - 16f - 4 * 4 * 0.03f },
        { "a see-through box hides nothing", "glass on a tile", 0, false, 33.6f },
        { "a box a centimetre above the floor does not touch it", "box above a tile", 0, false, 33.6f },
        { "a box wholly inside another is not drawn", "box in a box", 1, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void VisibleParts_AreTheFacesLessWhatTouchingOpaqueBoxesHide(string name, string scene, int index, bool fromAbove, float visibleArea)
    {
        var boxes = Scenes[scene];
        var stream = new MeshStream<LitVertex>(LitVertex.Layout);
        // The bounds start inside out, so that the first vertex Write takes in replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var (_, _, count) = BoxFaces.Write(stream, boxes, index, 0xFFFFFFFF, MaxEdge, new BoxFaces.Scratch(), ref min, ref max, fromAbove);
        Assert.Equal(count, stream.IndexCount);

        float area = 0f;
        var box = boxes[index];
        var vertices = stream.Vertices;
        int first = 0;
        // A wholly hidden box writes nothing, so there is no segment to ask for and the area stays
        // 0. Otherwise the indices count from first, which has to be added to reach a vertex.
        var indices = stream.SegmentCount == 0 ? ReadOnlySpan<ushort>.Empty : stream.SegmentIndices(0, out first);
        for (int t = 0; t < indices.Length; t += 3)
        {
            var a = vertices[first + indices[t]];
            var b = vertices[first + indices[t + 1]];
            var c = vertices[first + indices[t + 2]];
            var cross = Vector3.Cross(b.Position - a.Position, c.Position - a.Position);
            // Half the cross product's length is the triangle's area. Parts written twice over the
            // same spot would count twice and fail the sum.
            area += cross.Length() / 2f;
            // Stored mirrored for the view, like every mesh: the cross product points into the box.
            Assert.True(Vector3.Dot(cross, a.Normal) < 0f, $"{name}: triangle {t / 3} is wound the wrong way");
            foreach (var v in new[] { a, b, c })
            {
                Assert.True(Vector3.Distance(Vector3.Clamp(v.Position, box.Min, box.Max), v.Position) < 1e-5f, $"{name}: {v.Position} is off the box");
                Assert.True(Vector3.Clamp(v.Position, min, max) == v.Position, $"{name}: the bounds miss {v.Position}");
            }
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var d = Vector3.Abs(p.Position - q.Position);
                Assert.True(MathF.Max(d.X, MathF.Max(d.Y, d.Z)) <= MaxEdge + 1e-4f, $"{name}: a tile is longer than {MaxEdge}");
            }
        }
        // The tolerance is far below the smallest hidden part in the cases, the 0.4 where two
        // floor tiles meet.
        Assert.Equal(visibleArea, area, 0.01f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    [InlineData(180f, true)]
    [InlineData(45f, false)]
    [InlineData(10f, false)]
    public void OnlyBoxesOnTheWorldsAxes_AreCut(float turnDegrees, bool upright)
    {
        // The scale applies first, then the turn, then the move, so the box turns about its own
        // centre, which ends at (5, 0.5, -1) at every angle.
        var world = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateRotationY(turnDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(5, 0.5f, -1);
        var box = BoxFaces.Upright(world, opaque: true);
        Assert.Equal(upright, box.HasValue);
        if (box is { } b)
        {
            var size = b.Max - b.Min;
            // A quarter turn swaps the X and Z extents, (2, 1, 3) to (3, 1, 2); a half turn leaves
            // the size as it was.
            var expected = turnDegrees == 90f ? new Vector3(3, 1, 2) : new Vector3(2, 1, 3);
            Assert.True(Vector3.Distance(size, expected) < 1e-4f, $"size {size}");
            Assert.True(Vector3.Distance((b.Min + b.Max) / 2f, new Vector3(5, 0.5f, -1)) < 1e-4f);
        }
    }
}
