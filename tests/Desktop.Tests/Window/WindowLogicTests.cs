using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Tests.Storage;

namespace GizmoDepot.Desktop.Tests.Window;

public class WindowLogicTests
{
    // Frames as "MF": M minimised or -, F focused or -; then the hide-callback value after each frame (. for no call).
    [Theory]
    [InlineData(true, "-- -- --", ". . .")]                // never focused (no window manager): stays shown
    [InlineData(true, "-F -- -F", ". false true")]         // focus lost, then back
    [InlineData(true, "-F M- -F", ". false true")]         // minimised, then restored
    [InlineData(false, "-F -- M- -F", ". . false true")]   // focus loss ignored by the setting, minimising is not
    [InlineData(true, "-- M- --", ". false true")]         // never focused, minimised and restored
    [InlineData(true, "-F -- M- --", ". false . .")]       // hidden stays hidden: one call per change
    public void HideCallback_FollowsMinimiseAndFocus(bool pauseOnFocusLoss, string frames, string expected)
    {
        var tracker = new FocusTracker { PauseOnFocusLoss = pauseOnFocusLoss };
        var got = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            var change = tracker.Update(minimised: f[0] == 'M', focused: f[1] == 'F');
            got.Add(change is bool b ? (b ? "true" : "false") : ".");
        }
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Theory]
    [InlineData(":0", 0)]
    [InlineData(":99", 99)]
    [InlineData(":1.0", 1)]
    [InlineData("localhost:12.3", 12)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("wayland-0", null)]
    public void DisplayNumbers(string? display, int? number) => Assert.Equal(number, DisplayProbe.ParseDisplayNumber(display));

    [Theory]
    [InlineData("Xvfb :99 -screen 0 1280x720x24 -nolisten tcp", 99, true)]
    [InlineData("/usr/bin/Xvfb :99 -screen 0 1280x720x24", 98, false)]
    [InlineData("/usr/bin/Xvfb -screen 0 640x480x24", 0, true)]  // no display argument: display 0
    [InlineData("/usr/lib/xorg/Xorg :0 -seat seat0", 0, false)]
    [InlineData("xvfb-run -a dotnet test", 0, false)]
    public void XvfbIsRecognisedFromItsCommandLine(string cmdline, int display, bool isXvfb) =>
        Assert.Equal(isXvfb, DisplayProbe.IsXvfbFor(cmdline.Split(' '), display));
}

public class PlacementKeeperTests
{
    /// <summary>
    /// Frames of the window as "t:F x,y,w,h" (t seconds, F for full screen or -), and "flush" for
    /// the game's end; what the settings hold after them, with the writes on the way counted.
    /// </summary>
    [Theory]
    [InlineData("0,0,1280,720", "0:- 0,0,1280,720|1:- 0,0,1280,720|flush", false, "0,0,1280,720", 0)]   // opened where it was left: nothing written
    [InlineData(null, "0:- 0,0,800,450|0.3:- 0,0,800,450|flush", false, "0,0,800,450", 4)]              // opened elsewhere (--size): remembered
    [InlineData(null, "0:- 0,0,1280,720|1:- 40,30,1280,720|1.2:- 40,30,1280,720", false, null, 0)]      // moved, not settled yet ...
    [InlineData(null, "0:- 0,0,1280,720|1:- 40,30,1280,720|1.6:- 40,30,1280,720", false, "40,30,1280,720", 4)] // ... settled: saved once
    [InlineData(null, "0:- 0,0,1280,720|1:- 10,0,1000,600|1.1:- 20,0,1100,650|1.2:- 30,0,1200,700|1.8:- 30,0,1200,700", false, "30,0,1200,700", 4)] // a drag: one save
    [InlineData(null, "0:- 0,0,1280,720|0.1:F 0,0,1920,1080|3:F 0,0,1920,1080", true, "0,0,1280,720", 5)] // full screen: the flag and the window before it, never its size
    [InlineData(null, "0:F 0,0,1920,1080|1:- 50,50,1280,720|1.1:- 60,50,1280,720|flush", false, "60,50,1280,720", 6)] // back to a window, moved, the game ends
    public void TheWindowsPlacement_IsRememberedOnceItSettles_AndNeverItsFullScreenSize(string? saved, string frames, bool fullscreen, string? window, int writes)
    {
        var prefs = new CountingPrefs();
        if (saved != null)
        {
            var at = saved.Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            new GameSettings(prefs).Window = (at[0], at[1], at[2], at[3]);
            prefs.Writes = 0;
        }
        var keeper = new PlacementKeeper(new GameSettings(prefs));
        foreach (var frame in frames.Split('|'))
        {
            if (frame == "flush")
            {
                keeper.Flush();
                continue;
            }
            var (time, rest) = (frame.Split(':')[0], frame.Split(':')[1]);
            var p = rest[2..].Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            keeper.Frame(double.Parse(time, System.Globalization.CultureInfo.InvariantCulture), rest[0] == 'F', (p[0], p[1], p[2], p[3]));
        }
        var settings = new GameSettings(prefs);
        Assert.Equal(fullscreen, settings.Fullscreen);
        Assert.Equal(window, settings.Window is var (x, y, w, h) ? $"{x},{y},{w},{h}" : null);
        Assert.Equal(writes, prefs.Writes);
    }
}

public class FullscreenKeyTests
{
    // Frames as "pressed keys/alt down at the end": A Alt, E Enter, F F11, x another key; then the frames that toggle.
    [Theory]
    [InlineData("AE/a", "T")]              // Alt and Enter both pressed in one frame
    [InlineData("A/a E/a E/a", ". T T")]   // Alt held, Enter pressed twice: two toggles
    [InlineData("A/a E/-", ". T")]         // Alt let go in the frame Enter was pressed
    [InlineData("AE/- E/-", "T .")]        // the whole chord tapped inside one frame; then Enter alone
    [InlineData("E/- E/a", ". .")]         // Enter before Alt is not the chord
    [InlineData("F/- F/- F/-", "T T T")]   // F11 every time, held or not
    [InlineData("FF/-", ".")]              // two presses in one frame toggle twice: back where it was
    [InlineData("Ax/a E/a", ". T")]
    public void EveryPress_TogglesOnce(string frames, string expected)
    {
        var keys = new FullscreenKeys();
        var got = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var (pressed, alt) = (frame.Split('/')[0], frame.Split('/')[1] == "a");
            var queue = pressed.Select(c => c switch
            {
                'A' => Raylib_cs.KeyboardKey.LeftAlt,
                'E' => Raylib_cs.KeyboardKey.Enter,
                'F' => Raylib_cs.KeyboardKey.F11,
                _ => Raylib_cs.KeyboardKey.X,
            }).ToArray();
            got.Add(keys.Update(queue, alt) ? "T" : ".");
        }
        Assert.Equal(expected, string.Join(' ', got));
    }
}

public class NoticePlacementTests
{
    // The store's HUD: the money pill in the top-left corner and the frame-rate pill in the top-right.
    private static Rect[] StoreHud(float w, float h) => [new(24, h - 88, 230, 64), new(w - 144, h - 64, 120, 40)];

    // window size, then the banners' left edge, width and top edge
    [Theory]
    [InlineData(1280, 720, 270, 850, 696)]   // between the pills, at the pills' height
    [InlineData(1920, 1080, 510, 900, 1056)] // never wider than 900, centred on the window
    [InlineData(640, 480, 24, 592, 376)]     // no room between them: under the money pill, full width
    public void Banners_GoBetweenTheHudCorners_OrBelowThem(int w, int h, float left, float width, float top)
    {
        var area = NoticeBanner.Place(w, h, StoreHud(w, h));
        Assert.Equal((left, width, top), (area.X, area.Width, area.Y + area.Height));
        foreach (var hud in StoreHud(w, h))
            Assert.False(area.X < hud.X + hud.Width && hud.X < area.X + area.Width && area.Y + area.Height > hud.Y,
                $"the banners' room {area} reaches over the HUD element at {hud}");
    }

    [Fact]
    public void WithNoHud_TheBannersSpanTheTopWithinTheMargins()
    {
        var area = NoticeBanner.Place(800, 600, []);
        Assert.Equal((24f, 752f, 576f), (area.X, area.Width, area.Y + area.Height));
    }
}
