using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Game.Player;

/// <summary>
/// Press feedback for a button: it shrinks a little while pressed and grows back on release. With the
/// interactivity check on, a button that cannot be used does not shrink.
/// </summary>
public class buttonTween : Component, IPointerHandler
{
    private const float Duration = 0.1f;

    public float scaleFactor = 0.9f;
    public Vector3 ogscale;
    public bool willCheckwithButtonInteractivity = true;

    private bool _measured;
    private Tween _tween;

    protected override void Start() => Measure();

    // The resting scale is taken on the first frame; a press that comes in before it must not
    // shrink the button from a scale never measured.
    private void Measure()
    {
        if (_measured) return;
        _measured = true;
        ogscale = Transform.LocalScale;
    }

    public void OnPointerDown(PointerEvent e)
    {
        Measure();
        if (willCheckwithButtonInteractivity && GetComponent<Button>() is not { Interactable: true }) return;
        ScaleTo(ogscale * scaleFactor);
    }

    public void OnPointerUp(PointerEvent e)
    {
        Measure();
        ScaleTo(ogscale);
    }

    // A quick release (or a new press) takes over from the tween still running.
    private void ScaleTo(Vector3 scale)
    {
        _tween.Kill();
        _tween = Transform.TweenScale(scale, Duration);
    }
}
