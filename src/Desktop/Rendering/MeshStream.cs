using System.Runtime.CompilerServices;
using Raylib_cs;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// Triangles gathered on the CPU, already in world space, and drawn with as few calls as the
/// 16-bit indices allow: vertices are kept in segments of at most 65,536, each with its own vertex
/// array on the GPU. Software renderers pay a fixed price for every draw call and every instance,
/// so one stream of pre-placed triangles draws a scene of small models far cheaper than a call or
/// an instance per model. Filling and uploading reuse their buffers: a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class MeshStream<T> : IDisposable where T : unmanaged
{
    public const int MaxSegmentVertices = ushort.MaxValue + 1;

    private readonly VertexAttribute[] _layout;
    private readonly List<Gpu> _gpu = new();
    private T[] _vertices = new T[1024];
    private ushort[] _indices = new ushort[2048];
    private Segment[] _segments = new Segment[4];
    private int _segmentCount;
    private int _vertexCount, _indexCount;

    public MeshStream(VertexAttribute[] layout) => _layout = layout;

    public int VertexCount => _vertexCount;
    public int TriangleCount => _indexCount / 3;
    public int SegmentCount => _segmentCount;
    public int IndexCount => _indexCount;

    /// <summary>What was gathered, as the GPU gets it (tests read it).</summary>
    internal ReadOnlySpan<T> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The indices of segment <paramref name="s"/>, counted from its first vertex, which is <paramref name="firstVertex"/> in <see cref="Vertices"/>.</summary>
    internal ReadOnlySpan<ushort> SegmentIndices(int s, out int firstVertex)
    {
        var (vertexStart, _, indexStart, indexCount) = Range(s);
        firstVertex = vertexStart;
        return _indices.AsSpan(indexStart, indexCount);
    }

    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _segmentCount = 0;
    }

    /// <summary>
    /// Room for a mesh of <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/>
    /// indices, in one segment. The caller fills both spans; indices are the mesh's own plus
    /// <paramref name="baseVertex"/>. Returns the segment and where in it the mesh's indices start,
    /// for drawing parts of the stream.
    /// </summary>
    public (int segment, int firstIndex) Add(int vertexCount, int indexCount, out Span<T> vertices, out Span<ushort> indices, out ushort baseVertex)
    {
        if (vertexCount > MaxSegmentVertices) throw new ArgumentOutOfRangeException(nameof(vertexCount), "A mesh must fit 16-bit indices.");
        if (_segmentCount == 0 || _vertexCount - _segments[_segmentCount - 1].VertexStart + vertexCount > MaxSegmentVertices)
        {
            if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
            _segments[_segmentCount++] = new Segment { VertexStart = _vertexCount, IndexStart = _indexCount };
        }
        if (_vertexCount + vertexCount > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertexCount));
        if (_indexCount + indexCount > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indexCount));
        var segment = _segments[_segmentCount - 1];
        baseVertex = (ushort)(_vertexCount - segment.VertexStart);
        vertices = _vertices.AsSpan(_vertexCount, vertexCount);
        indices = _indices.AsSpan(_indexCount, indexCount);
        int firstIndex = _indexCount - segment.IndexStart;
        _vertexCount += vertexCount;
        _indexCount += indexCount;
        return (_segmentCount - 1, firstIndex);
    }

    /// <summary>Gives back the unused end of the last <see cref="Add"/>: vertices and indices of triangles found not to show.</summary>
    public void Unadd(int vertexCount, int indexCount)
    {
        if (_segmentCount == 0) return;
        var last = _segments[_segmentCount - 1];
        _vertexCount -= Math.Min(vertexCount, _vertexCount - last.VertexStart);
        _indexCount -= Math.Min(indexCount, _indexCount - last.IndexStart);
    }

    /// <summary>Sends what was gathered to the GPU (once per frame for a stream refilled every frame).</summary>
    public void Upload()
    {
        for (int s = 0; s < _segmentCount; s++)
        {
            var (vertexStart, vertexCount, indexStart, indexCount) = Range(s);
            if (vertexCount == 0 || indexCount == 0) continue;
            while (_gpu.Count <= s) _gpu.Add(new Gpu(_layout, Sizeof));
            var gpu = _gpu[s];
            gpu.Reserve(vertexCount, indexCount);
            Rlgl.EnableVertexArray(gpu.Vao);
            fixed (T* v = &_vertices[vertexStart]) Rlgl.UpdateVertexBuffer(gpu.Vertices, v, vertexCount * Sizeof, 0);
            // The element buffer belongs to the bound vertex array: ours is bound, raylib's is not touched.
            fixed (ushort* i = &_indices[indexStart]) Rlgl.UpdateVertexBufferElements(gpu.Indices, i, indexCount * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Draws everything uploaded; the shader and its state must be set. Returns the number of draw calls.</summary>
    public int Draw()
    {
        for (int s = 0; s < _segmentCount; s++) Draw(s, 0, Range(s).indexCount);
        return _segmentCount;
    }

    /// <summary>Draws <paramref name="count"/> indices of a segment from <paramref name="first"/>.</summary>
    public void Draw(int segment, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(_gpu[segment].Vao);
        Rlgl.DrawVertexArrayElements(first, count, null);
        Rlgl.DisableVertexArray();
    }

    private (int vertexStart, int vertexCount, int indexStart, int indexCount) Range(int s)
    {
        var seg = _segments[s];
        bool last = s == _segmentCount - 1;
        int vertexEnd = last ? _vertexCount : _segments[s + 1].VertexStart;
        int indexEnd = last ? _indexCount : _segments[s + 1].IndexStart;
        return (seg.VertexStart, vertexEnd - seg.VertexStart, seg.IndexStart, indexEnd - seg.IndexStart);
    }

    private static int Sizeof => Unsafe.SizeOf<T>();

    public void Dispose()
    {
        foreach (var g in _gpu) g.Dispose();
        _gpu.Clear();
    }

    private struct Segment
    {
        public int VertexStart;
        public int IndexStart;
    }

    /// <summary>One segment's vertex array, vertex buffer and element buffer; they grow by doubling.</summary>
    private sealed class Gpu(VertexAttribute[] layout, int stride) : IDisposable
    {
        public uint Vao = Rlgl.LoadVertexArray();
        public uint Vertices;
        public uint Indices;
        private int _vertexCapacity, _indexCapacity;

        public void Reserve(int vertexCount, int indexCount)
        {
            if (vertexCount <= _vertexCapacity && indexCount <= _indexCapacity) return;
            Rlgl.EnableVertexArray(Vao);
            if (vertexCount > _vertexCapacity)
            {
                if (Vertices != 0) Rlgl.UnloadVertexBuffer(Vertices);
                _vertexCapacity = Math.Max(vertexCount, Math.Max(256, _vertexCapacity * 2));
                Vertices = Rlgl.LoadVertexBuffer(null, _vertexCapacity * stride, true);
                foreach (var a in layout)
                {
                    Rlgl.SetVertexAttribute(a.Location, a.Components, a.GlType, a.Normalized, stride, a.Offset);
                    Rlgl.EnableVertexAttribute(a.Location);
                }
            }
            if (indexCount > _indexCapacity)
            {
                if (Indices != 0) Rlgl.UnloadVertexBuffer(Indices);
                _indexCapacity = Math.Max(indexCount, Math.Max(512, _indexCapacity * 2));
                Indices = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            }
            Rlgl.DisableVertexArray();
        }

        public void Dispose()
        {
            if (Vertices != 0) Rlgl.UnloadVertexBuffer(Vertices);
            if (Indices != 0) Rlgl.UnloadVertexBuffer(Indices);
            Rlgl.UnloadVertexArray(Vao);
        }
    }
}
