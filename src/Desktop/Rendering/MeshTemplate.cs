using System.Numerics;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// A primitive's vertices and triangles in plain arrays, ready to be placed into a
/// <see cref="MeshStream{T}"/> by a visual's world matrix.
/// </summary>
internal sealed class MeshTemplate
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    public readonly ushort[] Indices;

    public MeshTemplate(MeshData data)
    {
        Positions = data.Positions.ToArray();
        Normals = data.Normals.ToArray();
        Indices = data.IndexArray();
    }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Scratch for <see cref="WriteTo(MeshStream{LitVertex}, in Matrix4x4, uint, Vector3?, out int)"/>: where each corner moved to (window thread only).</summary>
    private int[]? _used;

    /// <summary>
    /// Adds this mesh to <paramref name="stream"/> placed by <paramref name="world"/> (row-vector:
    /// scale, rotation, translation). Normals go through the placement's scale inversely, which is
    /// exact for a scaled and rotated shape; the shader makes them unit length.
    /// </summary>
    public (int segment, int firstIndex) WriteTo(MeshStream<LitVertex> stream, in Matrix4x4 world, uint color) => WriteTo(stream, world, color, null, out _);

    /// <summary>
    /// As <see cref="WriteTo(MeshStream{LitVertex}, in Matrix4x4, uint)"/>, keeping only the
    /// triangles that face <paramref name="eye"/> when one is given: exactly those the graphics
    /// library would keep with back faces culled. A software renderer pays for every triangle it
    /// is handed, front or back, far more than this test costs. <paramref name="written"/> is the
    /// number of indices kept.
    /// </summary>
    public (int segment, int firstIndex) WriteTo(MeshStream<LitVertex> stream, in Matrix4x4 world, uint color, Vector3? eye, out int written)
    {
        var normalMatrix = NormalMatrix(world);
        var at = stream.Add(Positions.Length, Indices.Length, out var vertices, out var indices, out ushort baseVertex);
        var positions = Positions;
        var normals = Normals;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
            v.Color = color;
        }
        var source = Indices;
        if (eye is not { } from)
        {
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)(source[i] + baseVertex);
            written = indices.Length;
            return at;
        }
        // Keep the triangles that face the eye, then only the corners they use, moved down in order.
        var used = _used ??= new int[positions.Length];
        Array.Fill(used, -1);
        int n = 0;
        for (int t = 0; t < source.Length; t += 3)
        {
            var a = vertices[source[t]].Position;
            var b = vertices[source[t + 1]].Position;
            var c = vertices[source[t + 2]].Position;
            // Stored mirrored for the view (see MeshData): (b − a) × (c − a) points into the shape,
            // so a face is seen when that points away from the eye.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a - from) <= 0f) continue;
            for (int k = 0; k < 3; k++)
            {
                ushort v = source[t + k];
                used[v] = 0;
                indices[n++] = v;
            }
        }
        int kept = 0;
        for (int v = 0; v < used.Length; v++)
        {
            if (used[v] < 0) continue;
            used[v] = kept;
            vertices[kept++] = vertices[v];
        }
        for (int i = 0; i < n; i++) indices[i] = (ushort)(used[indices[i]] + baseVertex);
        stream.Unadd(vertices.Length - kept, indices.Length - n);
        written = n;
        return at;
    }

    /// <summary>Each axis row divided by its squared length: turns a normal as the inverse transpose does for scale and rotation.</summary>
    private static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        float x = 1f / MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, 1e-8f);
        float y = 1f / MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, 1e-8f);
        float z = 1f / MathF.Max(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33, 1e-8f);
        return new Matrix4x4(
            m.M11 * x, m.M12 * x, m.M13 * x, 0f,
            m.M21 * y, m.M22 * y, m.M23 * y, 0f,
            m.M31 * z, m.M32 * z, m.M33 * z, 0f,
            0f, 0f, 0f, 1f);
    }
}
