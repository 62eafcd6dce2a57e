using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>The pause menu in the game's own window, worked with real key presses.</summary>
[Collection("Display")]
public sealed class PauseMenuWindowTests : IDisposable
{
    private readonly GameProcess.Folder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string[] Log() => File.ReadAllLines(_folder.File(LogFile.FileName));

    private static int Brightness(RgbaImage img, int x, int yFromTop)
    {
        var (r, g, b, _) = img.AtCanvas(x, img.Height - 1 - yFromTop);
        return r + g + b;
    }

    [Fact]
    public void Esc_OpensThePauseMenuOverADimmedFrame_AndEscClosesIt()
    {
        WindowedGame.SkipUnlessPossible();
        using var game = WindowedGame.Start("--data-dir", _folder.Path, "--size", "960x540", "--no-focus-pause");
        var before = game.Capture();
        game.Keys("Escape");
        var open = game.Capture();
        game.Keys("Escape");
        var after = game.Capture();

        // The floor beside the card is dimmed while the menu is open, and as it was once it closes.
        (int x, int y)[] floor = [(300, 260), (760, 300), (480, 420)];
        foreach (var (x, y) in floor)
        {
            Assert.True(Brightness(open, x, y) < Brightness(before, x, y) * 0.6, $"dimmed at ({x}, {y}): {Brightness(open, x, y)} against {Brightness(before, x, y)}");
            Assert.InRange(Brightness(after, x, y), Brightness(before, x, y) - 40, Brightness(before, x, y) + 40);
        }
        // The card (dark) with Resume (the store's blue) at its top, selected.
        var (r, g, b, _) = open.AtCanvas(300, open.Height - 1 - 128); // on the row, left of its label
        Assert.True(b > r + 80 && b > g + 40, $"Resume is blue: ({r}, {g}, {b})");
        Assert.True(Brightness(open, 480, 470) < 200, "the card is dark");

        var log = Log();
        Assert.Single(log, l => l.EndsWith("Pause menu opened", StringComparison.Ordinal));
        Assert.Single(log, l => l.EndsWith("Pause menu closed", StringComparison.Ordinal));
    }

    [Fact]
    public void LosingTheFocus_ShowsThePausedMenuOverTheDimmedFrame()
    {
        WindowedGame.SkipUnlessPossible();
        using var other = new GameProcess.Folder();
        using var game = WindowedGame.Start("--data-dir", _folder.Path, "--size", "800x450");
        // Focused once, as a player's click on it would.
        WindowedGame.Tool("xdotool", "windowfocus", "--sync", game.Window);
        var before = game.Capture();
        // Another window takes the focus: a second copy of the game, on a save of its own.
        using (var second = WindowedGame.Start("--data-dir", other.Path, "--size", "320x240"))
        {
            WindowedGame.Tool("xdotool", "windowfocus", "--sync", second.Window);
            Thread.Sleep(1000);
            var covered = game.Capture();
            // A corner of the frame no other window covers: dimmed.
            Assert.True(Brightness(covered, 80, 400) < Brightness(before, 80, 400) * 0.6, $"dimmed: {Brightness(covered, 80, 400)} against {Brightness(before, 80, 400)}");
        }
        Assert.Single(Log(), l => l.EndsWith("Pause menu opened", StringComparison.Ordinal));
    }

    [Fact]
    public void ASettingChanged_AndTheWindowMovedAndResized_ComeBackAtTheNextLaunch()
    {
        WindowedGame.SkipUnlessPossible();
        using (var game = WindowedGame.Start("--data-dir", _folder.Path, "--no-focus-pause"))
        {
            game.MoveAndResize(60, 40, 1000, 560);
            // Music down two steps (60 % → 40 %), then up round to Quit.
            game.Keys("Escape", "Down", "Down", "Left", "Left", "Up", "Up", "Up", "Return");
            Assert.Equal(0, game.WaitForExit());
        }
        using (var prefs = SqlitePrefs.Open(_folder.Path))
        {
            Assert.Equal(40, prefs.GetInt(SettingsKeys.MusicVolume, -1));
            Assert.Equal(1000, prefs.GetInt(SettingsKeys.WindowWidth, -1));
        }

        using (var again = WindowedGame.Start("--data-dir", _folder.Path, "--no-focus-pause"))
        {
            Assert.Equal((60, 40, 1000, 560), again.Geometry());
            Assert.Contains(Log(), l => l.EndsWith("music on at 40%", StringComparison.Ordinal));
        }
    }
}
