using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Grows its object from nothing to its resting size each time it is shown, with a little overshoot,
/// so a panel that appears (the praise, the end message) catches the eye instead of just being there.
/// </summary>
public sealed class PopIn : Component
{
    public float Seconds = 0.25f;

    private Tween _pop;
    private Vector3 _resting;

    protected override void OnEnable()
    {
        // Shown again mid-pop: keep the resting size measured before, not the half-grown one.
        if (_pop.IsActive) _pop.Kill();
        else _resting = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        _pop = Transform.TweenScale(_resting, Seconds).SetEase(Ease.OutBack);
    }
}
