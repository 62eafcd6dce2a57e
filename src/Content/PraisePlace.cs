using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Content;

/// <summary>
/// Keeps the praise clear of an open panel: over the middle of the store when nothing is open, and
/// below the card of an open panel (the upgrades or the staff panel) otherwise, so "Good job!" never
/// covers the panel's title or its buttons. It sits on the praise, centred on the screen.
/// </summary>
public sealed class PraisePlace : Component
{
    /// <summary>Canvas units kept between the praise and the card above it, and the screen's bottom.</summary>
    public const float Gap = 10f, BottomMargin = 4f;

    private UIRect? _rect;
    private Canvas? _canvas;
    private Vector2 _resting;

    protected override void Awake()
    {
        _rect = GetComponent<UIRect>();
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        if (_rect != null) _resting = _rect.AnchoredPosition;
    }

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    /// <summary>The lowest bottom edge of an open panel's card, in screen pixels; none when no panel is open.</summary>
    private float? CardBottom()
    {
        float? lowest = null;
        foreach (var panel in Scene.FindAll<Panel>())
        {
            if (panel.PausesGame) continue; // the pause menu lies over everything, the praise too
            var card = panel.Transform.Find("Card")?.SceneObject.GetComponent<UIRect>() ?? panel.GetComponent<UIRect>();
            if (card == null) continue;
            float bottom = card.ScreenRect.Y;
            if (lowest == null || bottom < lowest) lowest = bottom;
        }
        return lowest;
    }

    private void Place()
    {
        if (_rect == null) return;
        var at = _resting;
        if (CardBottom() is { } bottom)
        {
            float scale = _canvas?.ScaleFactor ?? 1f, h = Scene.Screen.Height;
            // At its resting size, not the one a pop or a shrink passes through, so it does not wander.
            float half = _rect.SizeDelta.Y * Game.tutorial.PraiseScale / 2f;
            float centre = MathF.Max(bottom / scale - Gap - half, half + BottomMargin);
            at = new Vector2(_resting.X, centre - h / scale / 2f);
        }
        if (_rect.AnchoredPosition != at) _rect.AnchoredPosition = at;
    }
}
