using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;

namespace GizmoDepot.Game;

/// <summary>
/// Watches the screen's safe area (the part not covered by notches or rounded corners) and tells the
/// panels when it changes, for example when the window is resized or the device turns.
/// </summary>
public class SafeAreaDetection : Component
{
    public static event SafeAreaChanged? OnSafeAreaChanged;

    public Rect _safeArea;

    protected override void Awake()
    {
        _safeArea = Scene.Screen.SafeArea;
    }

    protected override void Update()
    {
        var current = Scene.Screen.SafeArea;
        if (current.X == _safeArea.X && current.Y == _safeArea.Y &&
            current.Width == _safeArea.Width && current.Height == _safeArea.Height) return;
        _safeArea = current;
        OnSafeAreaChanged?.Invoke(current);
    }
}
