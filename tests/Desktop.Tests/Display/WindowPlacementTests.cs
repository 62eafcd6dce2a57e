/*
 * Runs the real game as a separate process, moves its window and ends it with a signal, then
 * checks the exit code and the window place it saved. Each test starts the game on a data folder
 * of its own, drives it through WindowedGame, waits for it to exit, and only then reads the
 * settings with Saved. The full-screen test also runs a window manager and repeats the launch on
 * the same folder.
 */
using System.Diagnostics;
using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>Where the window comes back, through full-screen launches and a quit by signal, in the game's own window.</summary>
[Collection("Display")]
public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's saved settings;
    /// Dispose removes the folder.
    /// </summary>
    private readonly GameProcess.Folder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Call it once the game has exited: its last save happens on the way out.
    /// </summary>
    private (bool Fullscreen, (int X, int Y, int Width, int Height)? Window) Saved()
    {
        using var prefs = SqlitePrefs.Open(_folder.Path);
        var settings = new GameSettings(prefs);
        return (settings.Fullscreen, settings.Window);
    }

    /// <summary>openbox on the test's display for as long as it is not disposed; the test is skipped without it.</summary>
    private static Process WindowManager()
    {
        Process? openbox = null;
        try
        {
            openbox = Process.Start(new ProcessStartInfo("openbox", "--sm-disable") { UseShellExecute = false });
        }
        catch (System.ComponentModel.Win32Exception) { }
        Assert.SkipWhen(openbox == null, "openbox is not installed (Debian's openbox package): the test needs a window manager.");
        // Time for openbox to give up if it cannot run here, which the next check sees as an exit.
        Thread.Sleep(700);
        // The message is built even when the test goes on, and ExitCode throws for a running
        // process, hence the inner HasExited test.
        Assert.SkipWhen(openbox!.HasExited, $"openbox did not start here (exit {(openbox.HasExited ? openbox.ExitCode : 0)}: another window manager runs?)");
        return openbox;
    }

    [Fact]
    public void FullScreenLaunches_KeepTheWindowedSizeAndPlace()
    {
        WindowedGame.SkipUnlessPossible();
        using var openbox = WindowManager();
        try
        {
            (int x, int y, int width, int height) windowed;
            (int X, int Y, int Width, int Height)? saved;
            using (var game = WindowedGame.Start("--data-dir", _folder.Path, "--show-scene", "--no-focus-pause", "--size", "1000x600"))
            {
                Assert.True(WindowedGame.Tool("xdotool", "windowmove", "--sync", game.Window, "100", "80").ok, "the window was moved");
                Thread.Sleep(1000);
                // Read back instead of assumed to be (100, 80), since later launches must return
                // to the place the window really had.
                windowed = game.Geometry();
                Assert.Equal((1000, 600), (windowed.width, windowed.height));
                game.Keys("F11");
                // The expected size is that of the display, which must therefore be 1280 by 720.
                Assert.Equal((0, 0, 1280, 720), game.WaitForSize(1280, 720));
                game.Signal("TERM");
                Assert.Equal(0, game.WaitForExit());
            }
            (bool full, saved) = Saved();
            Assert.True(full);
            // Quitting in full screen must save the windowed size, not 1280 by 720.
            Assert.Equal((1000, 600), (saved!.Value.Width, saved.Value.Height));

            // Every launch after starts full screen; leaving it gives the window as it was left, and the save keeps it.
            for (int launch = 0; launch < 2; launch++)
            {
                // No --size here: the window's size has to come from the save.
                using var game = WindowedGame.Start("--data-dir", _folder.Path, "--show-scene", "--no-focus-pause");
                Assert.Equal((0, 0, 1280, 720), game.WaitForSize(1280, 720));
                game.Keys("F11");
                Assert.Equal(windowed, game.WaitForSize(1000, 600));
                game.Keys("F11");
                Assert.Equal((0, 0, 1280, 720), game.WaitForSize(1280, 720));
                game.Signal("TERM");
                Assert.Equal(0, game.WaitForExit());
                Assert.Equal((true, saved), Saved());
            }
        }
        finally
        {
            // Disposing a Process only releases the handle, so openbox must be killed or it would
            // outlive the test.
            openbox.Kill();
            openbox.WaitForExit();
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignal_EndsTheGameAsQuitDoes_SavingWhereTheWindowWas(string signal)
    {
        WindowedGame.SkipUnlessPossible();
        using var game = WindowedGame.Start("--data-dir", _folder.Path, "--show-scene", "--no-focus-pause", "--size", "800x450");
        // Moved, and the signal sent before the place has held still long enough to be saved by itself.
        Assert.True(WindowedGame.Tool("xdotool", "windowmove", "--sync", game.Window, "150", "90").ok, "the window was moved");
        game.Signal(signal);
        // Zero shows that the game handled the signal and quit; a process ended by TERM itself
        // would report 143 (128 + 15).
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal((false, (150, 90, 800, 450)), Saved());
    }
}
