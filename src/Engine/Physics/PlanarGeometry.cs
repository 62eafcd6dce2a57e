using System.Numerics;

namespace GizmoDepot.Engine.Physics;

/// <summary>
/// Separation between two footprints: how far apart they are (negative when they overlap, then the
/// depth of the overlap) and the direction from the first to the second along which to part them.
/// </summary>
internal static class PlanarGeometry
{
    public static bool SpansOverlap(in PlanarShape a, in PlanarShape b) => a.MinY <= b.MaxY && b.MinY <= a.MaxY;

    /// <summary>Signed separation of a and b; <paramref name="normal"/> points from a towards b.</summary>
    public static float Separation(in PlanarShape a, in PlanarShape b, out Vector2 normal)
    {
        if (!a.IsBox && !b.IsBox) return CircleCircle(a, b, out normal);
        if (a.IsBox && !b.IsBox) return BoxCircle(a, b, out normal);
        if (!a.IsBox && b.IsBox)
        {
            float s = BoxCircle(b, a, out normal);
            normal = -normal;
            return s;
        }
        return BoxBox(a, b, out normal);
    }

    private static float CircleCircle(in PlanarShape a, in PlanarShape b, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        float len = d.Length();
        // Coincident centres: part them along +x, the same way every time.
        normal = len > 1e-7f ? d / len : Vector2.UnitX;
        return len - a.Radius - b.Radius;
    }

    /// <summary>Box a against circle c; the normal points from the box to the circle.</summary>
    private static float BoxCircle(in PlanarShape box, in PlanarShape c, out Vector2 normal)
    {
        var d = c.Center - box.Center;
        float lx = Vector2.Dot(d, box.AxisX), lz = Vector2.Dot(d, box.AxisZ);
        float cx = Math.Clamp(lx, -box.Half.X, box.Half.X), cz = Math.Clamp(lz, -box.Half.Y, box.Half.Y);
        if (cx != lx || cz != lz)
        {
            // Centre outside the box: distance to the closest point on its outline.
            float ex = lx - cx, ez = lz - cz;
            float len = MathF.Sqrt(ex * ex + ez * ez);
            normal = (box.AxisX * ex + box.AxisZ * ez) / len;
            return len - c.Radius;
        }
        // Centre inside: leave through the nearest face.
        float px = box.Half.X - MathF.Abs(lx), pz = box.Half.Y - MathF.Abs(lz);
        if (px <= pz)
        {
            normal = box.AxisX * (lx >= 0f ? 1f : -1f);
            return -px - c.Radius;
        }
        normal = box.AxisZ * (lz >= 0f ? 1f : -1f);
        return -pz - c.Radius;
    }

    /// <summary>Separating-axis test over the four face normals; the least-overlap axis parts them.</summary>
    private static float BoxBox(in PlanarShape a, in PlanarShape b, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        float best = float.NegativeInfinity;
        normal = Vector2.UnitX;
        Axis(a.AxisX, a, b, d, ref best, ref normal);
        Axis(a.AxisZ, a, b, d, ref best, ref normal);
        Axis(b.AxisX, a, b, d, ref best, ref normal);
        Axis(b.AxisZ, a, b, d, ref best, ref normal);
        return best;

        static void Axis(Vector2 axis, in PlanarShape a, in PlanarShape b, Vector2 d, ref float best, ref Vector2 normal)
        {
            float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisZ, axis));
            float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisZ, axis));
            float dist = Vector2.Dot(d, axis);
            float s = MathF.Abs(dist) - ra - rb;
            if (s > best)
            {
                best = s;
                normal = dist >= 0f ? axis : -axis;
            }
        }
    }
}
