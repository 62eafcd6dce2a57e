using Raylib_cs;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// When to toggle fullscreen: at every press of F11, and of Enter while Alt is held. The presses
/// come from the frame's queue of pressed keys, not from the keys' state at the end of the frame: a
/// press and release inside one frame (a quick tap, a long frame while the window changes size, or
/// a key event the window system delivers late) still counts, once, and a release the window never
/// saw does not swallow the next press.
/// </summary>
internal sealed class FullscreenKeys
{
    private bool _altHeld;

    /// <summary>
    /// Whether this frame toggles. <paramref name="pressed"/>: the keys pressed during the frame, in
    /// order; <paramref name="altDown"/>: whether an Alt key is down at the end of it.
    /// </summary>
    public bool Update(ReadOnlySpan<KeyboardKey> pressed, bool altDown)
    {
        bool alt = _altHeld, toggle = false;
        foreach (var key in pressed)
        {
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (key == KeyboardKey.F11 || (key is KeyboardKey.Enter or KeyboardKey.KpEnter && alt)) toggle = !toggle;
        }
        _altHeld = altDown;
        return toggle;
    }
}
