using System.Numerics;

namespace GizmoDepot.Engine.Physics;

/// <summary>An upright capsule: a circle of <see cref="Radius"/> on the floor, <see cref="Height"/> tall (at least its diameter).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    private protected override PlanarShape BuildShape(Vector2 center, float y, Vector2 axisX, Vector3 scale)
    {
        float r = Radius * MathF.Max(scale.X, scale.Z);
        float h = MathF.Max(Height * scale.Y, 2f * r) * 0.5f;
        return PlanarShape.Circle(center, r, y - h, y + h);
    }
}
