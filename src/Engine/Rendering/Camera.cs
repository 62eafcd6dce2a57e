using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.Rendering;

/// <summary>
/// A perspective camera on a scene object. It looks along its object's forward (+z), with the
/// object's right on the right of the screen. The first camera created becomes the scene's main one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float NearClip = 0.3f;
    public float FarClip = 300f;
    public Vector4 BackgroundColor = new(0.53f, 0.72f, 0.86f, 1f);

    protected internal override void Awake()
    {
        Scene.MainCamera ??= this;
    }

    protected internal override void OnDestroy()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    public float Aspect => Scene.Screen.Height > 0 ? (float)Scene.Screen.Width / Scene.Screen.Height : 16f / 9f;

    /// <summary>
    /// Screen point of a world point: x, y in pixels (origin bottom-left, y up) and z the depth along
    /// the camera's forward in world units. A point behind the camera has a negative z (its x and y are
    /// then mirrored and should not be used to place anything).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        WorldToScreen(world, Transform.Position, Transform.Rotation, FieldOfView, Scene.Screen.Width, Scene.Screen.Height);

    public static Vector3 WorldToScreen(Vector3 world, Vector3 camPos, Quaternion camRot, float fovDegrees, float width, float height)
    {
        var d = world - camPos;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        float z = Vector3.Dot(d, fwd);
        float x = Vector3.Dot(d, right);
        float y = Vector3.Dot(d, up);
        float tanHalf = MathF.Tan(fovDegrees * MathX.Deg2Rad / 2f);
        float aspect = height > 0 ? width / height : 1f;
        float zz = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        float ndcX = x / (zz * tanHalf * aspect);
        float ndcY = y / (zz * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, z);
    }

    /// <summary>
    /// World to view space as the renderer draws it: x to the camera's right, y up, and the camera
    /// looking down −z (the graphics library's convention). Our world's forward is +z, so this is a
    /// mirror of the camera's own axes: front faces keep their on-screen winding only because the
    /// meshes are wound for it. Row-vector convention (v' = v · M) like all System.Numerics matrices.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 camPos, Quaternion camRot)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        return new Matrix4x4(
            right.X, up.X, -fwd.X, 0f,
            right.Y, up.Y, -fwd.Y, 0f,
            right.Z, up.Z, -fwd.Z, 0f,
            -Vector3.Dot(camPos, right), -Vector3.Dot(camPos, up), Vector3.Dot(camPos, fwd), 1f);
    }

    /// <summary>
    /// Perspective projection to clip space with depth in [−1, 1] (the graphics library's range),
    /// row-vector convention. Together with <see cref="ViewMatrix"/> it puts every point exactly where
    /// <see cref="WorldToScreen"/> says; a point behind the camera gets a negative w.
    /// </summary>
    public static Matrix4x4 ProjectionMatrix(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathX.Deg2Rad / 2f);
        float a = aspect > 0f ? aspect : 1f;
        return new Matrix4x4(
            f / a, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>This camera's world-to-clip matrix for a screen of the given size.</summary>
    public Matrix4x4 ViewProjection(float width, float height) =>
        ViewMatrix(Transform.Position, Transform.Rotation) *
        ProjectionMatrix(FieldOfView, height > 0 ? width / height : 16f / 9f, NearClip, FarClip);

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        float ndcX = screen.X / w * 2f - 1f, ndcY = screen.Y / h * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var dir = Transform.Forward + Transform.Right * (ndcX * tanHalf * Aspect) + Transform.Up * (ndcY * tanHalf);
        return (Transform.Position, Vector3.Normalize(dir));
    }
}
