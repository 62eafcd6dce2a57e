using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;

namespace GizmoDepot.Game.Player;

/// <summary>
/// Watches the screen's safe area (the part not covered by notches or rounded corners) and tells the
/// panels when it changes, for example when the window is resized or the device turns. The event is
/// the screen's (<see cref="ScreenInfo.OnSafeAreaChanged"/>): each scene's panels hear their own screen.
/// </summary>
public class SafeAreaDetection : Component
{
    /// <summary>
    /// The safe-area event of the screen of the scene at work on this thread (<see cref="Scene.Current"/>);
    /// subscribing with no scene at work fails. A component subscribes to its own <c>Scene.Screen.OnSafeAreaChanged</c>.
    /// </summary>
    public static event SafeAreaChanged? OnSafeAreaChanged
    {
        add => CurrentScreen().OnSafeAreaChanged += value;
        remove => CurrentScreen().OnSafeAreaChanged -= value;
    }

    private static ScreenInfo CurrentScreen() =>
        Scene.Current?.Screen ?? throw new InvalidOperationException("No scene is at work on this thread: subscribe to a scene's Screen.OnSafeAreaChanged.");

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
        Scene.Screen.TellSafeAreaChanged(current);
    }
}
