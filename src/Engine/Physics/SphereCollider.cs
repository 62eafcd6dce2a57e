using System.Numerics;

namespace GizmoDepot.Engine.Physics;

/// <summary>A sphere: a circle of <see cref="Radius"/> on the floor spanning its diameter in height.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    private protected override PlanarShape BuildShape(Vector2 center, float y, Vector2 axisX, Vector3 scale)
    {
        float r = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return PlanarShape.Circle(center, r, y - r, y + r);
    }
}
