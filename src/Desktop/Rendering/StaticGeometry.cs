using System.Numerics;
using System.Runtime.CompilerServices;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>The three passes of the static meshes, in the order they are drawn.</summary>
internal enum StaticLayer
{
    /// <summary>Flat boxes at floor level (floor tiles, grass, street): drawn first, lowest first, with no depth test.</summary>
    Ground,
    /// <summary>Everything else that is opaque.</summary>
    Opaque,
    /// <summary>See-through visuals, blended over the rest.</summary>
    Transparent,
}

/// <summary>
/// The visuals marked <see cref="Visual.Static"/> (floor, walls, furniture, the street), placed into
/// world-space meshes once and drawn from there every frame without being touched again. The scene
/// walk still offers every shown static visual each frame, so the meshes follow the scene: when the
/// set of shown ones changes (an area is bought, a station appears) they are built again. A static
/// visual that is seen to move or change colour is drawn with the moving ones until it has stayed
/// put for a second, so a mistaken flag or a pop-in tween costs frames, never a wrong picture.
/// The meshes are cut into cells of the floor, and only cells in view are drawn.
/// <para>
/// The ground is its own layer. Seen from above it is a stack of flat layers, each lying over the
/// one below, with everything else standing on top: drawn lowest first without the depth test it
/// comes out the same, and the software renderer skips reading and writing depth for most of the
/// screen (about a quarter of its time on a frame of the store). Its boxes leave out their
/// bottoms. What reaches below the top of the ground (a foot a centimetre into the floor) is not
/// cut off by it: less than a pixel from the store's camera.
/// </para>
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    /// <summary>Cells of the floor (world units) whose meshes are drawn or skipped together.</summary>
    public const float CellSize = 12f;

    /// <summary>Frames a static visual must stay unchanged, after moving, before it joins the meshes again.</summary>
    public const int SettleFrames = 60;

    /// <summary>Upright opaque boxes whose top is no higher than this (world units) are ground.</summary>
    public const float GroundTop = 0.05f;

    private readonly Layer[] _layers = [new(), new(), new()];
    private readonly MeshLibrary _meshes;
    private readonly Dictionary<Visual, Moving> _moving = new(ReferenceEqualityComparer.Instance);
    private readonly List<Visual> _movingScratch = new();
    private List<Entry> _seen = new();
    private List<Entry> _built = new();
    /// <summary>Where each visual of the meshes stands in <see cref="_built"/>.</summary>
    private readonly Dictionary<Visual, int> _builtIndex = new(ReferenceEqualityComparer.Instance);
    private Order[] _order = new Order[64];
    private readonly List<BoxFaces.Box> _boxes = new();
    private int[] _boxOf = new int[64];
    private readonly BoxFaces.Scratch _faces = new();
    private bool _changed;
    private bool _uploaded;
    private long _frame;

    public StaticGeometry(MeshLibrary meshes) => _meshes = meshes;

    /// <summary>Times the meshes were built (tests and benchmarks read it).</summary>
    public int Builds { get; private set; }

    /// <summary>The ground box with the widest top: when it fills the whole view, nothing behind it can show.</summary>
    public BoxFaces.Box? GroundCover { get; private set; }

    /// <summary>How long the last build took: the one-off cost of a change to the static scene.</summary>
    public double LastBuildMilliseconds { get; private set; }

    public int Visuals => _built.Count;

    public void BeginFrame(long frame)
    {
        _frame = frame;
        _seen.Clear();
        _changed = false;
    }

    /// <summary>
    /// A shown static visual, placed by <paramref name="world"/>: true when it is drawn from the
    /// meshes, false when it must be drawn with the moving visuals this frame.
    /// </summary>
    public bool Offer(Visual v, in Matrix4x4 world)
    {
        if (_moving.TryGetValue(v, out var moving))
        {
            if (moving.World == world && moving.Color == v.Color && moving.Shape == v.Shape) moving.StillFrames++;
            else moving = new Moving { World = world, Color = v.Color, Shape = v.Shape };
            moving.LastFrame = _frame;
            if (moving.StillFrames < SettleFrames)
            {
                _moving[v] = moving;
                return false;
            }
            _moving.Remove(v);
        }
        if (_builtIndex.TryGetValue(v, out int i))
        {
            var before = _built[i];
            if (before.World != world || before.Color != v.Color || before.Shape != v.Shape)
            {
                _moving[v] = new Moving { World = world, Color = v.Color, Shape = v.Shape, LastFrame = _frame };
                _changed = true;
                return false;
            }
        }
        else _changed = true;
        _seen.Add(new Entry(v, world, v.Color, v.Shape));
        return true;
    }

    /// <summary>After the walk: builds the meshes again if the static visuals shown in the scene changed.</summary>
    public void EndFrame()
    {
        // Every visual offered was in the meshes unchanged: the same set if there are as many.
        if (_seen.Count != _built.Count) _changed = true;
        if (_frame % 300 == 0) ForgetMoving();
        if (!_changed) return;
        (_seen, _built) = (_built, _seen);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _builtIndex.Clear();
        for (int k = 0; k < _built.Count; k++) _builtIndex[_built[k].Visual] = k;
        Build();
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Draws the cells of one layer that the frustum touches; the lit shader and its state must be set.</summary>
    public (int drawCalls, int triangles) Draw(StaticLayer layer, in Frustum frustum)
    {
        if (!_uploaded)
        {
            foreach (var l in _layers) l.Stream.Upload();
            _uploaded = true;
        }
        var stream = _layers[(int)layer].Stream;
        var ranges = _layers[(int)layer].Ranges;
        int calls = 0, indices = 0;
        int segment = -1, first = 0, count = 0;
        for (int r = 0; r < ranges.Count; r++)
        {
            var range = ranges[r];
            if (!frustum.Intersects(range.Centre, range.Radius)) continue;
            if (range.Segment == segment && range.FirstIndex == first + count)
            {
                count += range.Count; // the next cell follows on: one call for both
                continue;
            }
            if (count > 0) { stream.Draw(segment, first, count); calls++; indices += count; }
            (segment, first, count) = (range.Segment, range.FirstIndex, range.Count);
        }
        if (count > 0) { stream.Draw(segment, first, count); calls++; indices += count; }
        return (calls, indices / 3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Build()
    {
        Builds++;
        foreach (var l in _layers)
        {
            l.Stream.Clear();
            l.Ranges.Clear();
        }
        _uploaded = false;

        // Upright boxes hide each other's touching faces (see BoxFaces).
        _boxes.Clear();
        if (_boxOf.Length < _built.Count) _boxOf = new int[Math.Max(_built.Count, _boxOf.Length * 2)];
        for (int i = 0; i < _built.Count; i++)
        {
            var e = _built[i];
            var box = e.Shape == PrimitiveShape.Cube ? BoxFaces.Upright(e.World, e.Color.A >= 0.999f) : null;
            _boxOf[i] = box.HasValue ? _boxes.Count : -1;
            if (box.HasValue) _boxes.Add(box.Value);
        }

        // The ground lowest first. The rest by cells, row by row, and inside a cell what stands
        // higher first: the early depth test then skips what lies under the furniture.
        if (_order.Length < _built.Count) _order = new Order[Math.Max(_built.Count, _order.Length * 2)];
        for (int i = 0; i < _built.Count; i++)
        {
            var e = _built[i];
            var w = e.World;
            float top = w.M42 + 0.5f * (MathF.Abs(w.M12) + MathF.Abs(w.M22) + MathF.Abs(w.M32));
            long cell = ((long)MathF.Floor(w.M43 / CellSize) << 32) + (long)MathF.Floor(w.M41 / CellSize);
            var layer = e.Color.A < 0.999f ? StaticLayer.Transparent
                : _boxOf[i] >= 0 && _boxes[_boxOf[i]].Max.Y <= GroundTop ? StaticLayer.Ground
                : StaticLayer.Opaque;
            _order[i] = new Order(layer, cell, top, i);
        }
        Array.Sort(_order, 0, _built.Count);

        GroundCover = null;
        float widest = 0f;
        for (int k = 0; k < _built.Count && _order[k].Layer == StaticLayer.Ground; k++)
        {
            var box = _boxes[_boxOf[_order[k].Index]];
            float area = (box.Max.X - box.Min.X) * (box.Max.Z - box.Min.Z);
            if (area > widest) (widest, GroundCover) = (area, box);
        }

        var builders = new[] { new RangeBuilder(_layers[0]), new RangeBuilder(_layers[1]), new RangeBuilder(_layers[2]) };
        var current = (layer: (StaticLayer)(-1), cell: long.MinValue);
        for (int k = 0; k < _built.Count; k++)
        {
            var o = _order[k];
            if ((o.Layer, o.Cell) != current)
            {
                foreach (var b in builders) b.Close();
                current = (o.Layer, o.Cell);
            }
            var e = _built[o.Index];
            var target = builders[(int)o.Layer];
            if (_boxOf[o.Index] >= 0) target.AddBox(_boxes, _boxOf[o.Index], LitVertex.Pack(e.Color), _faces, seenFromAbove: o.Layer == StaticLayer.Ground);
            // Static round shapes are drawn at the finest detail: they are built once for every view.
            else target.Add(_meshes.For(e.Shape, e.Visual.Size, e.World, level: 0), e.World, LitVertex.Pack(e.Color));
        }
        foreach (var b in builders) b.Close();
    }

    private void ForgetMoving()
    {
        _movingScratch.Clear();
        foreach (var (v, m) in _moving)
            if (!v.Exists || _frame - m.LastFrame > 120) _movingScratch.Add(v);
        foreach (var v in _movingScratch) _moving.Remove(v);
        _movingScratch.Clear();
    }

    public void Dispose()
    {
        foreach (var l in _layers) l.Stream.Dispose();
    }

    /// <summary>One layer's mesh and its cells.</summary>
    private sealed class Layer
    {
        public readonly MeshStream<LitVertex> Stream = new(LitVertex.Layout);
        public readonly List<Range> Ranges = new();
    }

    private readonly record struct Entry(Visual Visual, Matrix4x4 World, Color Color, PrimitiveShape Shape);

    /// <summary>
    /// Where a visual goes in the meshes: its layer; on the ground lower tops first, then its cell;
    /// elsewhere its cell, then higher tops first; last the scene's order.
    /// </summary>
    private readonly record struct Order(StaticLayer Layer, long Cell, float Top, int Index) : IComparable<Order>
    {
        public int CompareTo(Order other)
        {
            int c = Layer.CompareTo(other.Layer);
            if (c != 0) return c;
            c = Layer == StaticLayer.Ground ? Top.CompareTo(other.Top) : Cell.CompareTo(other.Cell);
            if (c == 0) c = Layer == StaticLayer.Ground ? Cell.CompareTo(other.Cell) : other.Top.CompareTo(Top);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    private struct Moving
    {
        public Matrix4x4 World;
        public Color Color;
        public PrimitiveShape Shape;
        public int StillFrames;
        public long LastFrame;
    }

    /// <summary>Indices of one cell in one segment, and a sphere round their vertices.</summary>
    private readonly record struct Range(int Segment, int FirstIndex, int Count, Vector3 Centre, float Radius);

    /// <summary>Gathers one cell's meshes into ranges (a new one where the stream starts a new segment).</summary>
    private sealed class RangeBuilder(Layer layer)
    {
        private readonly MeshStream<LitVertex> _stream = layer.Stream;
        private readonly List<Range> _ranges = layer.Ranges;
        private int _segment = -1, _first, _count;
        private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Add(MeshTemplate mesh, in Matrix4x4 world, uint color)
        {
            var at = mesh.WriteTo(_stream, world, color);
            Extend(at, mesh.Indices.Length);
            foreach (var p in mesh.Positions)
            {
                var w = Vector3.Transform(p, world);
                _min = Vector3.Min(_min, w);
                _max = Vector3.Max(_max, w);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddBox(List<BoxFaces.Box> boxes, int index, uint color, BoxFaces.Scratch scratch, bool seenFromAbove)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            var (segment, first, count) = BoxFaces.Write(_stream, boxes, index, color, MeshLibrary.MaxFaceEdge, scratch, ref min, ref max, seenFromAbove);
            if (count == 0) return;
            Extend((segment, first), count);
            _min = Vector3.Min(_min, min);
            _max = Vector3.Max(_max, max);
        }

        private void Extend((int segment, int first) at, int count)
        {
            if (at.segment != _segment)
            {
                Close();
                (_segment, _first) = at;
            }
            _count += count;
        }

        public void Close()
        {
            if (_count > 0) _ranges.Add(new Range(_segment, _first, _count, (_min + _max) * 0.5f, Vector3.Distance(_min, _max) * 0.5f));
            _segment = -1;
            _count = 0;
            _min = new Vector3(float.MaxValue);
            _max = new Vector3(float.MinValue);
        }
    }
}
