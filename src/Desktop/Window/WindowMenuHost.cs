using GizmoDepot.Content.Menu;
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// The pause menu's window and save: fullscreen and focus pausing on the window (remembered in the
/// settings), Quit ending the window's loop, and a new game started in place, in this window.
/// </summary>
internal sealed class WindowMenuHost(GameWindow window, GameSession session, GameSettings settings, Action<Scene> attach) : IMenuHost
{
    public string Version => Program.Version;

    // The placement keeper notices the switch and remembers it, as it does for F11.
    public bool Fullscreen
    {
        get => window.Fullscreen;
        set => window.Fullscreen = value;
    }

    public bool PauseOnFocusLoss
    {
        get => window.PauseOnFocusLoss;
        set
        {
            window.PauseOnFocusLoss = value;
            settings.PauseOnFocusLoss = value;
        }
    }

    public void Quit() => window.RequestClose();

    public string? ResetProgress()
    {
        var problem = session.NewGame();
        if (problem != null) return problem;
        window.ReplaceScene(session.Scene);
        attach(session.Scene);
        return null;
    }
}
