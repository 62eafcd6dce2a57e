using System.Numerics;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// Matrices between our System.Numerics convention and raylib's. Ours are row-vector (v' = v · M,
/// translation in the fourth row); raylib's are column-vector (v' = M · v, translation in the fourth
/// column), and Raylib-cs hands a Matrix4x4 to raylib field for field. So every matrix that crosses
/// over is transposed.
/// </summary>
internal static class RaylibMatrix
{
    public static Matrix4x4 ToRaylib(Matrix4x4 numerics) => Matrix4x4.Transpose(numerics);

    public static Matrix4x4 FromRaylib(Matrix4x4 raylib) => Matrix4x4.Transpose(raylib);

    /// <summary>Scale, then rotation, then translation (row-vector), built without matrix products.</summary>
    public static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = translation.X; m.M42 = translation.Y; m.M43 = translation.Z;
        return m;
    }
}
