using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Rendering;

public enum PrimitiveShape { Cube, Sphere, Cylinder, Cone, Plane, Capsule }

/// <summary>
/// Something to draw: a primitive shape of a colour, offset from and sized in its object's local
/// space. Models are small hierarchies of visuals. The renderer only reads these.
/// </summary>
public sealed class Visual : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;
    public Color Color = Color.White;
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Offset;
    /// <summary>Full extent of the shape along local x, y, z (a unit cube is 1 × 1 × 1).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Extra rotation of the shape in the object's local space (degrees).</summary>
    public Vector3 EulerOffset;
    /// <summary>Draw a soft round shadow on the floor under this visual.</summary>
    public bool BlobShadow;
    /// <summary>Never moves after the store is built: the renderer may merge or cache it.</summary>
    public bool Static;
}
