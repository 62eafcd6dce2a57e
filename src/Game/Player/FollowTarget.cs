using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Game.Player;

/// <summary>
/// Trails another object smoothly: each frame closes <see cref="FollowSpeed"/> × frame time of the gap
/// on all three axes (a frame long enough lands exactly on the target).
/// </summary>
public class FollowTarget : Component
{
    public float FollowSpeed;
    public Transform? Target;

    protected override void Update()
    {
        if (Target == null || !Target.SceneObject.Exists) return;
        float t = MathX.Clamp01(FollowSpeed * Time.DeltaTime);
        var position = Transform.Position;
        Transform.Position = position + (Target.Position - position) * t;
    }
}
