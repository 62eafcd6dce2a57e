/*
 * Writes 3,000 cubes, each one unit further along X, into one stream and checks how they are
 * split. The first loop checks which segment takes each cube; the second follows every segment's
 * indices back to positions, where a wrong base vertex or a cube cut in two would show as a wrong
 * extent.
 */
using System.Numerics;
using GizmoDepot.Desktop.Rendering;

namespace GizmoDepot.Desktop.Tests.Rendering;

public class MeshStreamTests
{
    [Fact]
    public void MoreVerticesThan16BitIndicesReach_GoIntoANewSegment_AndEveryMeshStaysWholeInOne()
    {
        var stream = new MeshStream<LitVertex>(LitVertex.Layout);
        var cube = new MeshTemplate(PrimitiveMeshes.Cube());
        const int cubes = 3000; // 72,000 vertices
        for (int i = 0; i < cubes; i++)
        {
            var (segment, first) = cube.WriteTo(stream, Matrix4x4.CreateTranslation(i, 0, 0), 0xFF0000FFu);
            // Cube i belongs in segment 0 while (i + 1) * 24 <= MaxSegmentVertices: its last
            // vertex must fit too.
            Assert.Equal(i * 24 < MeshStream<LitVertex>.MaxSegmentVertices - 23 ? 0 : 1, segment);
            Assert.Equal(0, first % 36);
        }
        Assert.Equal((2, cubes * 24, cubes * 12), (stream.SegmentCount, stream.VertexCount, stream.TriangleCount));

        var vertices = stream.Vertices;
        int seen = 0;
        for (int s = 0; s < stream.SegmentCount; s++)
        {
            var indices = stream.SegmentIndices(s, out int firstVertex);
            // seen runs on across segments, so it equals the cube's write index and thus its X
            // centre.
            for (int t = 0; t < indices.Length; t += 36, seen++)
            {
                // The 36 indices of a cube reach its own 24 corners: one unit wide, centred on its place.
                float min = float.MaxValue, max = float.MinValue;
                for (int k = 0; k < 36; k++)
                {
                    float x = vertices[firstVertex + indices[t + k]].Position.X;
                    (min, max) = (MathF.Min(min, x), MathF.Max(max, x));
                }
                Assert.Equal((seen - 0.5f, seen + 0.5f), (min, max));
            }
        }
        Assert.Equal(cubes, seen);
    }
}
