namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The keys the player's settings are saved under, beside the game's progress in the same store.
/// Every one starts with <see cref="Prefix"/>, which no key of the game's has (they are plain
/// words and scene objects' names), so the two never meet; a new game clears the progress and
/// keeps these.
/// </summary>
public static class SettingsKeys
{
    public const string Prefix = "settings.";

    public const string SoundOn = Prefix + "soundOn";
    /// <summary>Effects' volume in percent.</summary>
    public const string SoundVolume = Prefix + "soundVolume";
    public const string MusicOn = Prefix + "musicOn";
    /// <summary>Music's volume in percent.</summary>
    public const string MusicVolume = Prefix + "musicVolume";
    public const string Fullscreen = Prefix + "fullscreen";
    public const string PauseOnFocusLoss = Prefix + "pauseOnFocusLoss";
    /// <summary>The frame-rate pill in the top-right corner shows (off unless the player turns it on).</summary>
    public const string ShowFrameRate = Prefix + "showFrameRate";
    /// <summary>The window's place and size when it was last left in a window (not full screen), in screen pixels.</summary>
    public const string WindowX = Prefix + "windowX";
    public const string WindowY = Prefix + "windowY";
    public const string WindowWidth = Prefix + "windowWidth";
    public const string WindowHeight = Prefix + "windowHeight";

    public static bool IsSetting(string key) => key.StartsWith(Prefix, StringComparison.Ordinal);
}
