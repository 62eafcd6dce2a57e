using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Game.Player;

/// <summary>
/// A plain stick-driven mover for a character without the player's rules: it walks relative to the
/// camera after all per-frame updates, faces its way at once and drives the walk parameter; no border, no wall
/// slowdown, nothing to switch it off.
/// </summary>
public class PlayerMovementR : Component
{
    public float speed;
    /// <summary>The on-screen joystick; without one the scene's merged stick is read, which is what it gives.</summary>
    public Joystick? _joystick;
    public AnimationController? _anim;

    protected override void LateUpdate()
    {
        float v = _joystick?.Vertical ?? Scene.Input.Vertical;
        float h = _joystick?.Horizontal ?? Scene.Input.Horizontal;
        var m = StickMotion.CameraRelative(Scene, v, h);
        Transform.Position += m * speed * Time.DeltaTime;
        if (!StickMotion.IsZero(m)) Transform.SetForward(Vector3.Normalize(m));
        if (_anim != null) StickMotion.UpdateWalk(_anim, h, v);
    }
}
