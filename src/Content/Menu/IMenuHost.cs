namespace GizmoDepot.Content.Menu;

/// <summary>
/// What the pause menu asks of the program around the game: the window and the save. The desktop
/// host gives one; without it (headless runs) those rows of the menu are greyed out.
/// </summary>
public interface IMenuHost
{
    /// <summary>The game's version, as <c>--version</c> prints it.</summary>
    string Version { get; }

    /// <summary>Whether the window fills the screen; setting it switches and remembers it.</summary>
    bool Fullscreen { get; set; }

    /// <summary>Whether the game stands still while the window is not in front; setting it remembers it.</summary>
    bool PauseOnFocusLoss { get; set; }

    /// <summary>Clears the saved progress the way <c>--reset</c> does and starts a new game. Null when done; otherwise why not, and nothing was cleared.</summary>
    string? ResetProgress();

    /// <summary>Ends the game (the progress is saved as always).</summary>
    void Quit();
}
