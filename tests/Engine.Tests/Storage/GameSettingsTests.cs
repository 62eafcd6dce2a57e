/*
 * Checks GameSettings as a typed layer over a preference store: missing keys read as defaults, bad
 * saved values are corrected or ignored, and only real changes are written. Making a second
 * GameSettings on the same store plays the part of a relaunch, since it can know only what was
 * saved. The last test puts settings and game progress in one SQLite store and checks that
 * clearing the progress leaves the settings, both in memory and after reopening.
 */
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Tests.Storage;

public class GameSettingsTests
{
    [Fact]
    public void AFirstLaunch_ReadsTheDefaults_AndWritesNothing_WhileAChangeIsWrittenOnceUnderItsOwnKey()
    {
        var prefs = new MemoryPrefs();
        var settings = new GameSettings(prefs);
        Assert.Equal((true, 80, true, 60, false, true), (settings.SoundOn, settings.SoundVolume, settings.MusicOn, settings.MusicVolume, settings.Fullscreen, settings.PauseOnFocusLoss));
        Assert.Null(settings.Window);
        Assert.Empty(prefs.Values);

        settings.MusicVolume = 140;
        settings.SoundOn = false;
        settings.Window = (100, 50, 1024, 600);
        // Read through a new instance, so the 140 set above is seen to come back from the store as
        // 100.
        Assert.Equal(100, new GameSettings(prefs).MusicVolume);
        Assert.False(new GameSettings(prefs).SoundOn);
        Assert.Equal((100, 50, 1024, 600), new GameSettings(prefs).Window);
        Assert.All(prefs.Values.Keys, k => Assert.StartsWith(SettingsKeys.Prefix, k));

        var counting = new CountingPrefs();
        var again = new GameSettings(counting) { MusicVolume = 30 };
        again.MusicVolume = 30;
        again.Window = (0, 0, 800, 600);
        again.Window = (0, 0, 800, 600);
        // One write for the volume and four for the window's position and size; assigning the same
        // values again adds none.
        Assert.Equal(1 + 4, counting.Writes);
    }

    [Theory]
    [InlineData(SettingsKeys.SoundVolume, -20, 0)]
    [InlineData(SettingsKeys.SoundVolume, 250, 100)]
    [InlineData(SettingsKeys.MusicVolume, int.MinValue, 0)]
    public void AVolumeEditedOutOfRange_ReadsAsItsNearestEnd(string key, int saved, int read)
    {
        var prefs = new MemoryPrefs();
        // Saved straight to the store, past the setter, so the limit has to be applied when
        // reading.
        prefs.SetInt(key, saved);
        var settings = new GameSettings(prefs);
        Assert.Equal(read, key == SettingsKeys.SoundVolume ? settings.SoundVolume : settings.MusicVolume);
    }

    /// <summary>
    /// One bad side is enough: a good 720 or 1280 on the other side does not save the window.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 720)]
    [InlineData(1280, 100)]
    [InlineData(99999, 720)]
    public void AWindowSizeTooSmallOrTooLarge_IsNotUsed(int width, int height)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SettingsKeys.WindowWidth, width);
        prefs.SetInt(SettingsKeys.WindowHeight, height);
        Assert.Null(new GameSettings(prefs).Window);
    }

    [Fact]
    public void ANewGame_ClearsTheProgress_AndKeepsTheSettings_InMemoryAndOnDisk()
    {
        // Declared first so that it is disposed last, after the reopened store has let go of its
        // file.
        using var folder = new TempFolder();
        var log = new Log();
        using (var progress = SavedProgress.Open(folder.Path, log))
        {
            progress.SetInt("MainCurrency", 1500);
            progress.SetInt("Unlock_Shelf2", 1);
            // Written through the same store as the progress keys, so Clear has to tell the two
            // kinds apart.
            var settings = new GameSettings(progress) { MusicVolume = 25, Fullscreen = true };

            var cleared = progress.Clear(out var problem);
            Assert.Null(problem);
            Assert.Equal(["MainCurrency", "Unlock_Shelf2"], cleared!.Keys.Order());
            Assert.Equal(0, progress.GetInt("MainCurrency"));
            Assert.Equal((25, true), (settings.MusicVolume, settings.Fullscreen));
        }
        // The first store is closed by now, so these values come from the disk. Ordinal order
        // fixes the sequence, and true is kept as 1.
        using var reopened = SqlitePrefs.Open(folder.Path);
        Assert.Equal(
            [(SettingsKeys.Fullscreen, 1), (SettingsKeys.MusicVolume, 25)],
            reopened.ReadAll().OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value)));
    }
}
