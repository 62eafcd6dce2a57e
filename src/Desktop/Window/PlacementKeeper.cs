using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// Remembers where the player leaves the window: whether it fills the screen, at once, and its
/// place and size in a window once they have held still for <see cref="SettleSeconds"/> (a drag
/// or a resize is one write, not one per frame; a window that opens where the settings say writes
/// nothing). The size and place of a full-screen window are
/// never taken, so leaving full screen at the next launch returns to the window the player had.
/// </summary>
internal sealed class PlacementKeeper(GameSettings settings)
{
    public const double SettleSeconds = 0.5;

    private (int X, int Y, int Width, int Height)? _seen;
    private double _dueAt = double.PositiveInfinity;
    private bool? _fullscreen;

    /// <summary>Once a frame, with the window as it is now.</summary>
    public void Frame(double now, bool fullscreen, (int X, int Y, int Width, int Height) placement)
    {
        if (fullscreen != _fullscreen)
        {
            if (_fullscreen != null || fullscreen != settings.Fullscreen) settings.Fullscreen = fullscreen;
            _fullscreen = fullscreen;
        }
        if (fullscreen)
        {
            // The window it had before is what leaving full screen comes back to.
            Flush();
            return;
        }
        if (_seen == null)
        {
            // Where the window opened: remembered too, unless the settings already say so.
            _seen = placement;
            if (settings.Window != placement) _dueAt = now + SettleSeconds;
            return;
        }
        if (placement != _seen)
        {
            _seen = placement;
            _dueAt = now + SettleSeconds;
        }
        else if (now >= _dueAt) Save();
    }

    /// <summary>At the end: what has not settled yet is saved now.</summary>
    public void Flush()
    {
        if (_dueAt != double.PositiveInfinity) Save();
    }

    private void Save()
    {
        _dueAt = double.PositiveInfinity;
        settings.Window = _seen;
    }
}
