using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Game.Player;

/// <summary>What the stick-driven walkers share: the camera-relative direction and the walk pose.</summary>
internal static class StickMotion
{
    /// <summary>Below this length a stick or move vector counts as no input.</summary>
    public const float ZeroLength = 0.00001f;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < ZeroLength * ZeroLength;

    /// <summary>
    /// The floor direction of a stick deflection as seen from the main camera: its forward and right
    /// flattened onto the floor, so pushing up walks away from the viewer. Without a camera the world
    /// axes stand in for it.
    /// </summary>
    public static Vector3 CameraRelative(Scene scene, float v, float h)
    {
        var camera = scene.MainCamera;
        var forward = camera != null ? camera.Transform.Forward : Vector3.UnitZ;
        var right = camera != null ? camera.Transform.Right : Vector3.UnitX;
        return FlatNormalised(forward) * v + FlatNormalised(right) * h;
    }

    private static Vector3 FlatNormalised(Vector3 d)
    {
        d.Y = 0f;
        float length = d.Length();
        return length > ZeroLength ? d / length : Vector3.Zero;
    }

    /// <summary>The walk parameter goes off when the stick is released and on only when it was off.</summary>
    public static void UpdateWalk(AnimationController anim, float h, float v)
    {
        if (h == 0f && v == 0f) anim.SetBool(PoseParameters.Walk, false);
        else if (!anim.GetBool(PoseParameters.Walk)) anim.SetBool(PoseParameters.Walk, true);
    }
}
