using Raylib_cs;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// One primitive on the GPU: a vertex array with positions, normals and indices, plus a stream of
/// per-instance data (model matrix, colour, optional parameters) so that every object of this shape
/// in the frame is drawn with one instanced call. The instance buffer grows as needed and is
/// rewritten once per frame.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;

    private readonly uint _vao;
    private readonly uint _positions;
    private readonly uint _normals;
    private readonly uint _indices;
    private readonly bool _hasParams;
    private uint _instances;
    private int _capacity;

    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;

    /// <summary>
    /// Floats per instance: a 4 × 4 matrix whose last column holds the colour (lit shader), or the
    /// full matrix, a colour and four parameters (overlay shader).
    /// </summary>
    public int InstanceFloats => _hasParams ? 24 : 16;

    public GpuMesh(MeshData data, bool withParams = false, int initialCapacity = 64)
    {
        _hasParams = withParams;
        var pos = data.InterleavedPositions();
        var nrm = data.InterleavedNormals();
        var idx = data.IndexArray();
        IndexCount = idx.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (float* p = pos) _positions = Rlgl.LoadVertexBuffer(p, pos.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(Shaders.PositionAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionAttribute);
        fixed (float* n = nrm) _normals = Rlgl.LoadVertexBuffer(n, nrm.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(Shaders.NormalAttribute, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.NormalAttribute);
        fixed (ushort* i = idx) _indices = Rlgl.LoadVertexBufferElement(i, idx.Length * sizeof(ushort), false);
        CreateInstanceBuffer(Math.Max(1, initialCapacity));
        Rlgl.DisableVertexArray();
    }

    private void CreateInstanceBuffer(int capacity)
    {
        if (_instances != 0) Rlgl.UnloadVertexBuffer(_instances);
        _capacity = capacity;
        int stride = InstanceFloats * sizeof(float);
        _instances = Rlgl.LoadVertexBuffer(null, capacity * stride, true);
        for (uint col = 0; col < 4; col++)
        {
            uint at = Shaders.ModelAttribute + col;
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, stride, (int)(col * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        if (_hasParams)
        {
            Rlgl.SetVertexAttribute(Shaders.ColorAttribute, 4, GlFloat, false, stride, 16 * sizeof(float));
            Rlgl.EnableVertexAttribute(Shaders.ColorAttribute);
            Rlgl.SetVertexAttributeDivisor(Shaders.ColorAttribute, 1);
            Rlgl.SetVertexAttribute(Shaders.ParamsAttribute, 4, GlFloat, false, stride, 20 * sizeof(float));
            Rlgl.EnableVertexAttribute(Shaders.ParamsAttribute);
            Rlgl.SetVertexAttributeDivisor(Shaders.ParamsAttribute, 1);
        }
    }

    /// <summary>Uploads <paramref name="count"/> instances and draws them; the shader must be bound.</summary>
    public void DrawInstanced(float[] instanceData, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(_vao);
        if (count > _capacity)
        {
            Rlgl.EnableVertexBuffer(_instances);
            CreateInstanceBuffer(Math.Max(count, _capacity * 2));
        }
        fixed (float* d = instanceData)
            Rlgl.UpdateVertexBuffer(_instances, d, count * InstanceFloats * sizeof(float), 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(_instances);
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_normals);
        Rlgl.UnloadVertexBuffer(_indices);
        Rlgl.UnloadVertexArray(_vao);
    }
}
