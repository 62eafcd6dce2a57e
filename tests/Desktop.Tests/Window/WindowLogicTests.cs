using GizmoDepot.Desktop.Window;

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
