/*
 * Starts and kills tweens from a transform by passing each call to the tween engine of the scene
 * that holds it. The starters hand over the transform as the target and return the engine's
 * handle, and KillTweens asks that same engine to kill by the transform. No state is kept here.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Tweening;

/// <summary>Tween shorthands on a transform, running on its scene's tween engine.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Looked up anew on each call, so a null link in this chain throws before any tween is made.
    /// </summary>
    private static TweenEngine Engine(Transform t) => t.SceneObject.Scene.Tweens;

    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Engine(t).Move(t, to, duration);
    public static Tween TweenMoveBy(this Transform t, Vector3 offset, float duration) => Engine(t).MoveBy(t, offset, duration);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Engine(t).LocalMove(t, to, duration);
    public static Tween TweenJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float duration) => Engine(t).Jump(t, to, jumpPower, numJumps, duration);
    public static Tween TweenLocalJump(this Transform t, Vector3 to, float jumpPower, int numJumps, float duration) => Engine(t).LocalJump(t, to, jumpPower, numJumps, duration);
    /// <summary>
    /// A run keeps rotations as quaternions, which hold an orientation and no count of turns: 370
    /// degrees on one axis ends facing as 10 does.
    /// </summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) => Engine(t).Rotate(t, eulerDegrees, duration);
    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) => Engine(t).LocalRotate(t, eulerDegrees, duration);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Engine(t).Scale(t, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => Engine(t).Scale(t, to, duration);
    public static Tween TweenForward(this Transform t, Vector3 direction, float duration) => Engine(t).Forward(t, direction, duration);

    /// <summary>Kills every tween on this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Engine(t).Kill(t, complete);
}
