namespace GizmoDepot.Desktop.Window;

/// <summary>
/// Whether the game counts as shown: not while the window is minimised, and not while it has lost
/// the focus (unless the player turned pause-on-focus-loss off). A window that never had the focus
/// (a display without a window manager, as under Xvfb) counts as shown, or it would never start.
/// </summary>
internal sealed class FocusTracker
{
    private bool _shown = true;
    private bool _everFocused;

    public bool PauseOnFocusLoss { get; set; } = true;

    public bool IsShown => _shown;

    /// <summary>The new state when it changed this frame, otherwise null.</summary>
    public bool? Update(bool minimised, bool focused)
    {
        if (focused) _everFocused = true;
        bool shown = !minimised && (focused || !PauseOnFocusLoss || !_everFocused);
        if (shown == _shown) return null;
        _shown = shown;
        return shown;
    }
}
