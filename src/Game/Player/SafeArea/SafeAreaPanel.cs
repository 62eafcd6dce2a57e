using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Game.Player;

/// <summary>Keeps a panel's rectangle inside the screen's safe area, anchored to its edges.</summary>
public class SafeAreaPanel : Component
{
    public UIRect? _rectTransform;

    protected override void Awake()
    {
        _rectTransform = GetComponent<UIRect>();
        RefreshPanel(Scene.Screen.SafeArea);
    }

    protected override void OnEnable() => Scene.Screen.OnSafeAreaChanged += RefreshPanel;

    protected override void OnDisable() => Scene.Screen.OnSafeAreaChanged -= RefreshPanel;

    protected override void OnDestroy() => Scene.Screen.OnSafeAreaChanged -= RefreshPanel;

    /// <summary>Sets the panel's anchors to the safe area's corners as fractions of the screen.</summary>
    public void RefreshPanel(Rect r)
    {
        if (_rectTransform == null || !_rectTransform.Exists) return;
        float w = Scene.Screen.Width, h = Scene.Screen.Height;
        // A window minimised to nothing has no size to divide by; keep the last fit until it has one.
        if (!(w > 0f) || !(h > 0f)) return;
        _rectTransform.AnchorMin = new Vector2(r.X / w, r.Y / h);
        _rectTransform.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
    }
}
