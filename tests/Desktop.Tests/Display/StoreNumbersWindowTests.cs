using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>The welcome back and the stats panel in the game's own window, worked with real key presses.</summary>
[Collection("Display")]
public sealed class StoreNumbersWindowTests : IDisposable
{
    private readonly GameProcess.Folder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static (int r, int g, int b) At(RgbaImage img, int x, int yFromTop)
    {
        var (r, g, b, _) = img.AtCanvas(x, img.Height - 1 - yFromTop);
        return (r, g, b);
    }

    private static bool Blue((int r, int g, int b) c) => c.b > c.r + 80 && c.b > c.g + 40;

    private static bool Green((int r, int g, int b) c) => c.g > c.r + 60 && c.g > c.b + 30;

    /// <summary>
    /// A save whose staff earned while the game was closed opens on the welcome back (its blue header
    /// and green Collect button at the middle of the window); Enter closes it; Tab opens the stats
    /// panel over the store and Tab closes it again.
    /// </summary>
    [Fact]
    public void TheWelcomeBack_ClosesWithEnter_AndTabOpensAndClosesTheStatsPanel()
    {
        WindowedGame.SkipUnlessPossible();
        using (var prefs = SqlitePrefs.Open(_folder.Path))
        {
            prefs.SetInt(SaveKeys.Played, 240);
            for (int slot = 0; slot < 4; slot++) prefs.SetInt(SaveKeys.StaffTookInMinute(StoreBook.FirstStore, slot), 150);
            prefs.SetInt(SaveKeys.LastSeen, (int)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 600));
        }
        using var game = WindowedGame.Start("--data-dir", _folder.Path, "--size", "960x540", "--no-focus-pause");
        // The 640 × 354 card at 3/4 scale, centred: its header from y 137 to 215, the button about y 323 to 377.
        var welcome = game.Capture();
        Assert.True(Blue(At(welcome, 300, 160)), $"the welcome back's header: {At(welcome, 300, 160)}");
        Assert.True(Green(At(welcome, 560, 332)), $"its Collect button: {At(welcome, 560, 332)}");
        game.Keys("Return");
        Thread.Sleep(300);
        var closed = game.Capture();
        Assert.False(Green(At(closed, 560, 332)), "the welcome back is closed");
        Assert.Contains(File.ReadAllLines(_folder.File(LogFile.FileName)), l => l.Contains("[debug] Away 10 min: the staff earned 1,5", StringComparison.Ordinal));

        // The 1100 × 580 panel at 3/4 scale: its header from y 52 to 130.
        Assert.False(Blue(At(closed, 200, 90)));
        game.Keys("Tab");
        Assert.True(Blue(At(game.Capture(), 200, 90)), "Tab opens the stats panel");
        game.Keys("Tab");
        Assert.False(Blue(At(game.Capture(), 200, 90)), "Tab closes it");
    }
}
