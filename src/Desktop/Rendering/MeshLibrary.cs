using System.Numerics;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The shared meshes of the primitives, made on first use: round shapes per level of detail (and
/// capsules per height to width), cubes per number of tiles on their faces.
/// </summary>
internal sealed class MeshLibrary
{
    /// <summary>
    /// Faces longer than this (world units) are cut into tiles. Light is worked out per vertex, and
    /// the rim and the haze change with the distance to the eye: over a face as big as the grass
    /// they need corners closer together than the face's own. Across 8 units either moves by less
    /// than one step of a colour channel from where the store's camera looks; every extra corner
    /// costs a software renderer time on the window's thread.
    /// </summary>
    public const float MaxFaceEdge = 8f;

    private readonly Dictionary<int, MeshTemplate> _round = new();
    private readonly Dictionary<(int, int, int), MeshTemplate> _cubes = new();

    /// <summary>The mesh for a visual of this shape and size placed by <paramref name="world"/>, at a level of detail (round shapes only).</summary>
    public MeshTemplate For(PrimitiveShape shape, Vector3 size, in Matrix4x4 world, int level)
    {
        if (shape == PrimitiveShape.Cube) return Cube(world);
        int bucket = shape == PrimitiveShape.Capsule ? PrimitiveMeshes.CapsuleBucket(size) : 0;
        int key = ((int)shape * 32 + bucket) * 4 + level;
        if (!_round.TryGetValue(key, out var mesh))
        {
            mesh = new MeshTemplate(PrimitiveMeshes.Build(shape, bucket == 0 ? 8 : bucket, level));
            _round[key] = mesh;
        }
        return mesh;
    }

    private MeshTemplate Cube(in Matrix4x4 m)
    {
        var key = (Tiles(m.M11, m.M12, m.M13), Tiles(m.M21, m.M22, m.M23), Tiles(m.M31, m.M32, m.M33));
        if (!_cubes.TryGetValue(key, out var mesh))
        {
            mesh = new MeshTemplate(PrimitiveMeshes.Cube(key.Item1, key.Item2, key.Item3));
            _cubes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>Tiles along one axis of a cube whose axis row is (x, y, z).</summary>
    private static int Tiles(float x, float y, float z) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(x * x + y * y + z * z) / MaxFaceEdge - 0.01f), 1, 32);
}
