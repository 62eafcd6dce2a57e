namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The player's settings, read from and written to the preferences store (<see cref="SettingsKeys"/>).
/// It holds nothing itself: every read goes to the store, so two views of the same store agree,
/// and a value is written only when the player changes it (a first launch writes none). Values
/// read back are kept in their range, whatever the file holds.
/// </summary>
public sealed class GameSettings(IPrefs prefs)
{
    public const int DefaultSoundVolume = 80;
    public const int DefaultMusicVolume = 60;

    /// <summary>The smallest window the game opens; a saved size below it is not used.</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 240;

    public IPrefs Prefs { get; } = prefs;

    public bool SoundOn
    {
        get => Flag(SettingsKeys.SoundOn, true);
        set => SetFlag(SettingsKeys.SoundOn, value);
    }

    /// <summary>Effects' volume, 0 to 100.</summary>
    public int SoundVolume
    {
        get => Percent(SettingsKeys.SoundVolume, DefaultSoundVolume);
        set => Set(SettingsKeys.SoundVolume, Math.Clamp(value, 0, 100));
    }

    public bool MusicOn
    {
        get => Flag(SettingsKeys.MusicOn, true);
        set => SetFlag(SettingsKeys.MusicOn, value);
    }

    /// <summary>Music's volume, 0 to 100.</summary>
    public int MusicVolume
    {
        get => Percent(SettingsKeys.MusicVolume, DefaultMusicVolume);
        set => Set(SettingsKeys.MusicVolume, Math.Clamp(value, 0, 100));
    }

    public bool Fullscreen
    {
        get => Flag(SettingsKeys.Fullscreen, false);
        set => SetFlag(SettingsKeys.Fullscreen, value);
    }

    public bool PauseOnFocusLoss
    {
        get => Flag(SettingsKeys.PauseOnFocusLoss, true);
        set => SetFlag(SettingsKeys.PauseOnFocusLoss, value);
    }

    /// <summary>The frame rate shows on screen; off by default.</summary>
    public bool ShowFrameRate
    {
        get => Flag(SettingsKeys.ShowFrameRate, false);
        set => SetFlag(SettingsKeys.ShowFrameRate, value);
    }

    /// <summary>Where the window was last left (x, y of its top-left corner, width, height); none before the first save or when the saved size is unusable.</summary>
    public (int X, int Y, int Width, int Height)? Window
    {
        get
        {
            int w = Prefs.GetInt(SettingsKeys.WindowWidth, 0), h = Prefs.GetInt(SettingsKeys.WindowHeight, 0);
            if (w < MinWindowWidth || h < MinWindowHeight || w > 16384 || h > 16384) return null;
            return (Prefs.GetInt(SettingsKeys.WindowX, 0), Prefs.GetInt(SettingsKeys.WindowY, 0), w, h);
        }
        set
        {
            if (value is not var (x, y, w, h)) return;
            Set(SettingsKeys.WindowX, x);
            Set(SettingsKeys.WindowY, y);
            Set(SettingsKeys.WindowWidth, w);
            Set(SettingsKeys.WindowHeight, h);
        }
    }

    private bool Flag(string key, bool fallback) => Prefs.GetInt(key, fallback ? 1 : 0) != 0;

    private void SetFlag(string key, bool value) => Set(key, value ? 1 : 0);

    private int Percent(string key, int fallback) => Math.Clamp(Prefs.GetInt(key, fallback), 0, 100);

    // Unchanged values are not written again: the store takes a commit per write.
    private void Set(string key, int value)
    {
        if (Prefs.GetInt(key, int.MinValue) == value) return;
        Prefs.SetInt(key, value);
    }
}
