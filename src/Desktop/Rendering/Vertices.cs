using System.Numerics;
using System.Runtime.InteropServices;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>One attribute of a vertex format: where the shader reads it and how it lies in memory.</summary>
internal readonly record struct VertexAttribute(uint Location, int Components, int GlType, bool Normalized, int Offset)
{
    public const int GlFloat = 0x1406;
    public const int GlUnsignedByte = 0x1401;
}

/// <summary>A vertex of the lit pass, already in world space: position, normal, and the colour as RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct LitVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;

    public static readonly VertexAttribute[] Layout =
    [
        new(Shaders.PositionAttribute, 3, VertexAttribute.GlFloat, false, 0),
        new(Shaders.NormalAttribute, 3, VertexAttribute.GlFloat, false, 12),
        new(Shaders.ColorAttribute, 4, VertexAttribute.GlUnsignedByte, true, 24),
    ];

    /// <summary>A colour as the bytes R, G, B, A in memory (what the shader reads as a normalised vec4).</summary>
    public static uint Pack(Engine.Rendering.Color c) =>
        Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    private static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>
/// A corner of a soft overlay square on the floor (a blob shadow or a highlight ring): world position,
/// the corner's place across the square (−1 … 1), colour bytes, and the overlay's kind and shape.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct OverlayVertex
{
    public Vector3 Position;
    public Vector2 Local;
    public uint Color;
    /// <summary>x: 0 shadow, 1 ring; y: the ring's inner radius; z: its pulse.</summary>
    public Vector3 Params;

    public static readonly VertexAttribute[] Layout =
    [
        new(Shaders.PositionAttribute, 3, VertexAttribute.GlFloat, false, 0),
        new(Shaders.LocalAttribute, 2, VertexAttribute.GlFloat, false, 12),
        new(Shaders.ColorAttribute, 4, VertexAttribute.GlUnsignedByte, true, 20),
        new(Shaders.ParamsAttribute, 3, VertexAttribute.GlFloat, false, 24),
    ];
}
