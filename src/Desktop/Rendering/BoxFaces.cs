using System.Numerics;
using System.Runtime.CompilerServices;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The faces of static, upright boxes (floor tiles, walls, counters, the grass) with the parts
/// that other boxes hide cut away: a face is hidden where an opaque box starts right at its plane
/// and goes on in the direction the face looks (the sides where two floor tiles meet, the floor
/// under a pallet, the grass under the whole floor). What stays is cut into tiles no longer than a
/// given edge, sharing their corners, so per-vertex light follows the distance across a big face.
/// Nothing changes on screen, but the software renderer no longer shades or depth-tests pixels
/// that can never show: the grass alone used to cover the screen a second time under the floor.
/// This runs only when the static scene changes, too seldom for the runtime to optimise it on its
/// own, so it is compiled optimised from the start (a rebuild mid-game is one frame's work).
/// </summary>
internal static class BoxFaces
{
    /// <summary>Gaps thinner than this (world units) count as touching.</summary>
    private const float Touch = 1e-3f;

    /// <summary>An upright box in world space: its corners and whether it hides what lies inside it.</summary>
    public readonly record struct Box(Vector3 Min, Vector3 Max, bool Opaque);

    /// <summary>The world box of a unit cube placed by <paramref name="world"/>, or null when it is turned off the axes.</summary>
    public static Box? Upright(in Matrix4x4 world, bool opaque)
    {
        if (!OnAxis(world.M11, world.M12, world.M13) || !OnAxis(world.M21, world.M22, world.M23) || !OnAxis(world.M31, world.M32, world.M33)) return null;
        var half = 0.5f * new Vector3(
            MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31),
            MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32),
            MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33));
        var centre = new Vector3(world.M41, world.M42, world.M43);
        return new Box(centre - half, centre + half, opaque);
    }

    private static bool OnAxis(float x, float y, float z)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y), az = MathF.Abs(z);
        float big = MathF.Max(ax, MathF.Max(ay, az));
        return big > 0f && ax + ay + az - big <= big * 1e-5f;
    }

    /// <summary>Scratch lists for <see cref="Write"/>, one set per face, reused from one box to the next.</summary>
    public sealed class Scratch
    {
        internal readonly Face[] Faces = [new(), new(), new(), new(), new(), new()];
    }

    /// <summary>One face's grid: the covers on it, its cuts, and which grid corners the visible tiles use.</summary>
    internal sealed class Face
    {
        internal readonly List<(float a0, float b0, float a1, float b1)> Covers = new();
        internal readonly List<float> As = new(), Bs = new();
        internal int[] Vertex = new int[64];
        internal int Axis, Side, Tiles, Corners;
        internal float Plane;
    }

    /// <summary>
    /// Writes the visible parts of box <paramref name="index"/> of <paramref name="boxes"/> into
    /// <paramref name="stream"/> in one piece, widening <paramref name="min"/>–<paramref name="max"/>
    /// round what it wrote. Returns where the indices went and how many there are (0 when the box
    /// is hidden whole). A box only ever <paramref name="seenFromAbove"/> (the ground) leaves out
    /// its bottom.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (int segment, int firstIndex, int count) Write(MeshStream<LitVertex> stream, IReadOnlyList<Box> boxes, int index, uint color, float maxEdge, Scratch scratch, ref Vector3 min, ref Vector3 max, bool seenFromAbove = false)
    {
        int tiles = 0, corners = 0;
        for (int f = 0; f < 6; f++)
        {
            var face = scratch.Faces[f];
            Plan(face, boxes, index, f / 2, f % 2 == 0 ? -1 : 1, maxEdge);
            if (seenFromAbove && f == 2) face.Tiles = face.Corners = 0; // the face looking down
            tiles += face.Tiles;
            corners += face.Corners;
        }
        if (tiles == 0) return (0, 0, 0);
        var (segment, first) = stream.Add(corners, tiles * 6, out var vertices, out var indices, out ushort baseVertex);
        int v = 0, n = 0;
        foreach (var face in scratch.Faces)
        {
            if (face.Tiles == 0) continue;
            WriteFace(face, vertices.Slice(v, face.Corners), indices.Slice(n, face.Tiles * 6), (ushort)(baseVertex + v), color, ref min, ref max);
            v += face.Corners;
            n += face.Tiles * 6;
        }
        return (segment, first, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Plan(Face s, IReadOnlyList<Box> boxes, int index, int axis, int side, float maxEdge)
    {
        var box = boxes[index];
        s.Axis = axis;
        s.Side = side;
        s.Tiles = s.Corners = 0;
        int a = (axis + 1) % 3, b = (axis + 2) % 3; // the face's own two axes
        float plane = side > 0 ? Get(box.Max, axis) : Get(box.Min, axis);
        s.Plane = plane;
        float a0 = Get(box.Min, a), a1 = Get(box.Max, a), b0 = Get(box.Min, b), b1 = Get(box.Max, b);
        if (a1 - a0 <= 0f || b1 - b0 <= 0f) return;

        // Boxes that fill the space right in front of the face hide their footprint on it.
        s.Covers.Clear();
        float front = plane + side * Touch;
        for (int i = 0; i < boxes.Count; i++)
        {
            if (i == index) continue;
            var other = boxes[i];
            if (!other.Opaque) continue;
            if (front < Get(other.Min, axis) || front > Get(other.Max, axis)) continue;
            float oa0 = MathF.Max(Get(other.Min, a), a0), oa1 = MathF.Min(Get(other.Max, a), a1);
            float ob0 = MathF.Max(Get(other.Min, b), b0), ob1 = MathF.Min(Get(other.Max, b), b1);
            if (oa1 - oa0 <= Touch || ob1 - ob0 <= Touch) continue;
            if (oa0 <= a0 + Touch && oa1 >= a1 - Touch && ob0 <= b0 + Touch && ob1 >= b1 - Touch) return; // all of it
            s.Covers.Add((oa0, ob0, oa1, ob1));
        }

        // A grid through every edge of the covers, cut further so no tile is longer than maxEdge.
        Cuts(s.As, a0, a1, maxEdge, s.Covers, first: true);
        Cuts(s.Bs, b0, b1, maxEdge, s.Covers, first: false);
        int na = s.As.Count, nb = s.Bs.Count;
        if (s.Vertex.Length < na * nb) s.Vertex = new int[Math.Max(na * nb, s.Vertex.Length * 2)];
        Array.Fill(s.Vertex, -1, 0, na * nb);
        for (int j = 0; j + 1 < nb; j++)
            for (int i = 0; i + 1 < na; i++)
            {
                if (Covered(s, i, j)) continue;
                s.Tiles++;
                for (int k = 0; k < 4; k++)
                {
                    int v = (j + (k >> 1)) * na + i + (k & 1);
                    if (s.Vertex[v] < 0) s.Vertex[v] = s.Corners++;
                }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteFace(Face s, Span<LitVertex> vertices, Span<ushort> indices, ushort baseVertex, uint color, ref Vector3 min, ref Vector3 max)
    {
        int axis = s.Axis, a = (axis + 1) % 3, b = (axis + 2) % 3;
        int na = s.As.Count, nb = s.Bs.Count;
        var normal = Vector3.Zero;
        Set(ref normal, axis, s.Side);
        for (int v = 0; v < na * nb; v++)
        {
            int slot = s.Vertex[v];
            if (slot < 0) continue;
            var p = Vector3.Zero;
            Set(ref p, axis, s.Plane);
            Set(ref p, a, s.As[v % na]);
            Set(ref p, b, s.Bs[v / na]);
            vertices[slot] = new LitVertex { Position = p, Normal = normal, Color = color };
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // The face's axes a, b, axis turn the right way round (a × b is the axis), so going a then b
        // runs counter-clockwise seen from the + side. Meshes are stored mirrored for the view (see
        // MeshData): a face looking to + takes its tiles' corners the other way round.
        int n = 0;
        for (int j = 0; j + 1 < nb; j++)
            for (int i = 0; i + 1 < na; i++)
            {
                if (Covered(s, i, j)) continue;
                ushort p00 = (ushort)(baseVertex + s.Vertex[j * na + i]), p10 = (ushort)(baseVertex + s.Vertex[j * na + i + 1]);
                ushort p01 = (ushort)(baseVertex + s.Vertex[(j + 1) * na + i]), p11 = (ushort)(baseVertex + s.Vertex[(j + 1) * na + i + 1]);
                if (s.Side > 0)
                {
                    indices[n++] = p00; indices[n++] = p11; indices[n++] = p10;
                    indices[n++] = p00; indices[n++] = p01; indices[n++] = p11;
                }
                else
                {
                    indices[n++] = p00; indices[n++] = p10; indices[n++] = p11;
                    indices[n++] = p00; indices[n++] = p11; indices[n++] = p01;
                }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Covered(Face s, int i, int j)
    {
        float ca = (s.As[i] + s.As[i + 1]) * 0.5f, cb = (s.Bs[j] + s.Bs[j + 1]) * 0.5f;
        foreach (var (a0, b0, a1, b1) in s.Covers)
            if (ca > a0 && ca < a1 && cb > b0 && cb < b1) return true;
        return false;
    }

    /// <summary>Sorted cut positions along one axis of a face: its ends, the covers' edges, and even steps between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Cuts(List<float> cuts, float from, float to, float maxEdge, List<(float a0, float b0, float a1, float b1)> covers, bool first)
    {
        cuts.Clear();
        cuts.Add(from);
        cuts.Add(to);
        foreach (var c in covers)
        {
            float lo = first ? c.a0 : c.b0, hi = first ? c.a1 : c.b1;
            if (lo > from + Touch && lo < to - Touch) cuts.Add(lo);
            if (hi > from + Touch && hi < to - Touch) cuts.Add(hi);
        }
        cuts.Sort();
        // Drop repeats (cover edges stay clear of the ends), then split long stretches evenly.
        int w = 1;
        for (int r = 1; r < cuts.Count; r++)
            if (cuts[r] - cuts[w - 1] > Touch) cuts[w++] = cuts[r];
        cuts.RemoveRange(w, cuts.Count - w);
        for (int r = cuts.Count - 2; r >= 0; r--)
        {
            float length = cuts[r + 1] - cuts[r];
            int pieces = (int)MathF.Ceiling(length / maxEdge - 0.01f);
            for (int k = pieces - 1; k >= 1; k--) cuts.Insert(r + 1, cuts[r] + length * k / pieces);
        }
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
