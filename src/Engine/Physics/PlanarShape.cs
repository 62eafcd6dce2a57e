using System.Numerics;

namespace GizmoDepot.Engine.Physics;

/// <summary>
/// A collider's footprint on the floor at one moment: a circle or an oriented box in (x, z), with
/// the vertical span it covers. Vector2.X is world x, Vector2.Y is world z.
/// </summary>
internal struct PlanarShape
{
    public bool IsBox;
    public Vector2 Center;
    public Vector2 AxisX;   // the box's local +x on the floor (unit length)
    public Vector2 AxisZ;   // the box's local +z on the floor (unit length)
    public Vector2 Half;    // half extents along AxisX and AxisZ
    public float Radius;    // circle radius
    public float MinY, MaxY;
    public Vector2 Min, Max; // axis-aligned bounds on the floor

    public static PlanarShape Circle(Vector2 center, float radius, float minY, float maxY)
    {
        var r = new Vector2(radius, radius);
        return new PlanarShape
        {
            Center = center,
            Radius = radius,
            MinY = minY,
            MaxY = maxY,
            AxisX = Vector2.UnitX,
            AxisZ = Vector2.UnitY,
            Min = center - r,
            Max = center + r,
        };
    }

    public static PlanarShape Box(Vector2 center, Vector2 axisX, Vector2 half, float minY, float maxY)
    {
        var axisZ = new Vector2(-axisX.Y, axisX.X);
        var ext = new Vector2(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisZ.X) * half.Y,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisZ.Y) * half.Y);
        return new PlanarShape
        {
            IsBox = true,
            Center = center,
            AxisX = axisX,
            AxisZ = axisZ,
            Half = half,
            MinY = minY,
            MaxY = maxY,
            Min = center - ext,
            Max = center + ext,
        };
    }

    public void Translate(Vector2 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
    }

    /// <summary>Signed distance from a floor point to the footprint: negative inside.</summary>
    public readonly float DistanceTo(Vector2 p)
    {
        var d = p - Center;
        if (!IsBox) return d.Length() - Radius;
        float qx = MathF.Abs(Vector2.Dot(d, AxisX)) - Half.X;
        float qz = MathF.Abs(Vector2.Dot(d, AxisZ)) - Half.Y;
        float ox = MathF.Max(qx, 0f), oz = MathF.Max(qz, 0f);
        return MathF.Sqrt(ox * ox + oz * oz) + MathF.Min(MathF.Max(qx, qz), 0f);
    }
}
