using System.Numerics;
using GizmoDepot.Content.Art;
using Raylib_cs;
using EngineColor = GizmoDepot.Engine.Rendering.Color;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// The game's icon, drawn by code at any size: a blue store tile with a stack of three devices (a
/// television, a tablet and a phone, as the clerk carries them) and a yellow price tag. Every shape
/// is a distance field in a unit square, so each size is drawn sharp and smoothed at its own pixel
/// grid rather than scaled from another. The window shows it (<see cref="WindowIcon"/>); the PNGs shipped with the
/// desktop entry (packaging/linux/icons) are written from it by tools/IconMaker.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes the icon ships at (pixels, square), as desktop icon themes expect them.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The sizes the window offers the window manager: title bars and task switchers pick from these.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The shipped icon's file name (without folder), as the desktop entry's Icon key names it.</summary>
    public const string FileName = "gizmo-depot.png";

    /// <summary>The icon at <paramref name="size"/> pixels: RGBA bytes, row 0 at the top, straight (not premultiplied) alpha.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var c = Shade(p, pixel, size);
                int i = (y * size + x) * 4;
                pixels[i] = ToByte(c.X);
                pixels[i + 1] = ToByte(c.Y);
                pixels[i + 2] = ToByte(c.Z);
                pixels[i + 3] = ToByte(c.W);
            }
        return pixels;
    }

    /// <summary>A raylib image over RGBA pixels the caller keeps pinned (raylib must neither keep nor free them).</summary>
    public static unsafe Image AsImage(nint pixels, int size) => new()
    {
        Data = (void*)pixels,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // ---- the picture, back to front, in a unit square with y down ----

    private static readonly Vector4 TileTop = Lighten(Palette.StoreBlue, 0.12f);
    private static readonly Vector4 TileBottom = Rgba(Palette.StoreBlueDark);
    private static readonly Vector4 Shadow = new(0.06f, 0.16f, 0.38f, 0.55f);
    private static readonly Vector4 Body = Rgba(Palette.White);
    private static readonly Vector4 BodyEdge = Rgba(Palette.Silver);
    private static readonly Vector4 Screen = Rgba(Palette.ScreenBlue);
    private static readonly Vector4 ScreenDeep = Rgba(Palette.Navy);
    private static readonly Vector4 Tag = Rgba(Palette.Sunflower);
    private static readonly Vector4 TagEdge = new(0.66f, 0.45f, 0.05f, 1f);
    private static readonly Vector4 Ink = Rgba(Palette.Ink);

    /// <summary>One device of the stack: its outline, and the screen set into it.</summary>
    private readonly record struct Slab(Vector2 Centre, Vector2 Half, float Bezel);

    private static readonly Slab[] Stack =
    [
        new(new(0.42f, 0.735f), new(0.29f, 0.105f), 0.035f), // television
        new(new(0.42f, 0.535f), new(0.22f, 0.080f), 0.030f), // tablet
        new(new(0.42f, 0.372f), new(0.15f, 0.062f), 0.026f), // phone, lying on its side
    ];

    private static readonly Vector2 TagCentre = new(0.71f, 0.255f);
    private const float TagTurn = -0.62f; // radians: the tag hangs with its point up and to the left
    private static readonly Vector2[] TagOutline = [new(-0.17f, 0f), new(-0.085f, -0.10f), new(0.165f, -0.10f), new(0.165f, 0.10f), new(-0.085f, 0.10f)];
    private static readonly Vector2 TagHole = new(-0.085f, 0f);

    private static Vector4 Shade(Vector2 p, float pixel, int size)
    {
        // The tile: a rounded square, lighter at the top.
        var tile = Vector4.Lerp(TileTop, TileBottom, Math.Clamp((p.Y - 0.05f) / 0.9f, 0f, 1f));
        var c = Over(Vector4.Zero, tile, Cover(RoundBox(p, new(0.5f, 0.5f), new(0.47f, 0.47f), 0.19f), pixel));

        // A soft shadow under the stack.
        c = Over(c, Shadow, Cover(Ellipse(p, new(0.44f, 0.865f), new(0.33f, 0.045f)), pixel * 3f));

        foreach (var s in Stack)
        {
            float outline = RoundBox(p, s.Centre, s.Half, 0.03f);
            // The lower edge of each body is a shade darker: the devices read as slabs, not cards.
            var body = p.Y > s.Centre.Y + s.Half.Y - 0.03f ? BodyEdge : Body;
            c = Over(c, body, Cover(outline, pixel));
            // At least a pixel of white frame, so small sizes still show white devices, not blue bars.
            float bezel = Math.Max(s.Bezel, pixel * 1.1f);
            var screenHalf = s.Half - new Vector2(bezel, bezel);
            var screen = Vector4.Lerp(Screen, ScreenDeep, Math.Clamp((p.Y - (s.Centre.Y - screenHalf.Y)) / (2f * screenHalf.Y), 0f, 1f) * 0.8f);
            c = Over(c, screen, Cover(RoundBox(p, s.Centre, screenHalf, 0.012f), pixel));
        }

        // The price tag, turned, with its hole and (where there is room) two lines of price.
        var local = Rotate(p - TagCentre, -TagTurn);
        float tag = Polygon(local, TagOutline) - 0.02f;
        c = Over(c, TagEdge, Cover(tag, pixel));
        c = Over(c, Tag, Cover(tag + Math.Max(0.018f, pixel * 0.9f), pixel));
        c = Over(c, tile, Cover(Vector2.Distance(local, TagHole) - Math.Max(0.026f, pixel * 0.8f), pixel));
        if (size >= 32)
        {
            c = Over(c, Ink, Cover(Segment(local, new(0.0f, -0.035f), new(0.10f, -0.035f)) - 0.017f, pixel));
            c = Over(c, Ink, Cover(Segment(local, new(0.0f, 0.035f), new(0.065f, 0.035f)) - 0.017f, pixel));
        }
        return c;
    }

    /// <summary>How much of a pixel a shape covers, from the signed distance at the pixel's centre.</summary>
    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>Paints <paramref name="src"/> over <paramref name="dst"/> (straight alpha) where <paramref name="cover"/> of it lies.</summary>
    private static Vector4 Over(Vector4 dst, Vector4 src, float cover)
    {
        float a = src.W * cover;
        if (a <= 0f) return dst;
        float outA = a + dst.W * (1f - a);
        var rgb = (new Vector3(src.X, src.Y, src.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        return new Vector4(rgb, outA);
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Distance to an ellipse, close enough near its edge (where it matters for smoothing).</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        float k = q.Length();
        return (k - 1f) * Math.Min(radii.X, radii.Y);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Signed distance to a closed polygon (negative inside).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = Math.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        return new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    }

    private static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector4 Lighten(EngineColor c, float by) => Vector4.Lerp(Rgba(c), Vector4.One, by) with { W = c.A };
}
