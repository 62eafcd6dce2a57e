using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// A panel that the player can dismiss: Esc (or a gamepad's B) hides the topmost shown panel (the
/// last one in the scene's order) whose <see cref="ClosesOnEscape"/> is set. With no panel to
/// close, Esc opens the panel marked <see cref="OpensOnEscape"/> (the pause menu), and a gamepad's
/// Start opens or closes it.
/// </summary>
public sealed class Panel : Component
{
    public bool ClosesOnEscape = true;

    /// <summary>The panel Esc opens when there is nothing to close, and Start toggles: the pause menu. One per scene.</summary>
    public bool OpensOnEscape;

    /// <summary>While open, the game's stick and keys are the panel's: the game sees none (the pointer still works).</summary>
    public bool Modal;

    /// <summary>While open, the game stands still (<see cref="GameTime.Paused"/>), until the last such panel closes.</summary>
    public bool PausesGame;

    /// <summary>Takes the keyboard's and gamepad's commands while the panel is the topmost open one.</summary>
    public IMenuNavigation? Navigation;

    /// <summary>Called whenever the panel is shown or hidden, however that came about (Esc, a button, the host).</summary>
    public Action? Opened, Closed;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected internal override void OnEnable()
    {
        if (PausesGame) Scene.Time.Paused = true;
        Opened?.Invoke();
    }

    protected internal override void OnDisable()
    {
        // Another panel that holds the game (one opened over this one, or under it) keeps it still.
        if (PausesGame && !AnotherPausesGame()) Scene.Time.Paused = false;
        Closed?.Invoke();
    }

    private bool AnotherPausesGame()
    {
        var panels = Scene.FindAll<Panel>();
        for (int i = 0; i < panels.Count; i++)
            if (panels[i] != this && panels[i].PausesGame && panels[i].IsOpen) return true;
        return false;
    }
}
