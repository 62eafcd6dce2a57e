using System.Numerics;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// Vertex positions, normals and triangle indices of one primitive, fitting the unit box
/// [−0.5, 0.5]³ so a visual's size is its scale.
/// <para>
/// Winding: the renderer's view mirrors the world (our world is left-handed, the graphics library's
/// is right-handed), so for a triangle a, b, c seen from outside, (b − a) × (c − a) points into the
/// shape. That is what makes outer faces counter-clockwise on screen, the library's front faces.
/// </para>
/// </summary>
internal sealed class MeshData
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();

    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<ushort> Indices => _indices;
    public int TriangleCount => _indices.Count / 3;

    public ushort Vertex(Vector3 position, Vector3 normal)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("Mesh too large for 16-bit indices.");
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return (ushort)(_positions.Count - 1);
    }

    /// <summary>Adds a triangle given counter-clockwise as seen from outside in the usual right-handed sense; it is stored mirrored.</summary>
    public void Triangle(ushort a, ushort b, ushort c)
    {
        _indices.Add(a);
        _indices.Add(c);
        _indices.Add(b);
    }

    /// <summary>A quad a, b, c, d going round counter-clockwise as seen from outside (right-handed sense).</summary>
    public void Quad(ushort a, ushort b, ushort c, ushort d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public float[] InterleavedPositions() => Flatten(_positions);
    public float[] InterleavedNormals() => Flatten(_normals);
    public ushort[] IndexArray() => _indices.ToArray();

    private static float[] Flatten(List<Vector3> list)
    {
        var a = new float[list.Count * 3];
        for (int i = 0; i < list.Count; i++)
        {
            a[i * 3] = list[i].X;
            a[i * 3 + 1] = list[i].Y;
            a[i * 3 + 2] = list[i].Z;
        }
        return a;
    }
}
