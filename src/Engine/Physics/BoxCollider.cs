using System.Numerics;

namespace GizmoDepot.Engine.Physics;

/// <summary>A box: <see cref="Size"/> x and z are its footprint, y its height, all in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    private protected override PlanarShape BuildShape(Vector2 center, float y, Vector2 axisX, Vector3 scale)
    {
        var half = new Vector2(Size.X * scale.X, Size.Z * scale.Z) * 0.5f;
        float h = Size.Y * scale.Y * 0.5f;
        return PlanarShape.Box(center, axisX, half, y - h, y + h);
    }
}
