using System.Diagnostics;
using System.Globalization;
using GizmoDepot.Desktop.Window;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>
/// The game's own command in a window of its own, played from outside as a person would: keys
/// through xdotool (to the focused window, as the keyboard sends them), the window's size and place
/// read and set through it, and what is on screen captured with ImageMagick's import.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly Process _process;
    public string Window { get; }

    private WindowedGame(Process process, string window)
    {
        _process = process;
        Window = window;
    }

    /// <summary>Skips the test without a display, xdotool or ImageMagick.</summary>
    public static void SkipUnlessPossible()
    {
        DisplayThread.SkipWithoutDisplay();
        Assert.SkipUnless(Tool("xdotool", "version").ok, "xdotool is not installed: it sends the key presses.");
        Assert.SkipUnless(Tool("import", "-version").ok, "ImageMagick is not installed: it captures the window.");
    }

    /// <summary>Starts <c>gizmo-depot ARGS</c> and waits for its window to show its first frames.</summary>
    public static WindowedGame Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        string window = "";
        for (int i = 0; i < 150 && window.Length == 0 && !game.HasExited; i++)
        {
            Thread.Sleep(200);
            window = Tool("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).output
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        }
        Assert.True(window.Length > 0, "the game's window appeared");
        var started = new WindowedGame(game, window);
        Thread.Sleep(1500); // the store's first frames
        return started;
    }

    /// <summary>Presses and lets go of each key in turn (xdotool's names: Escape, Down, Return).</summary>
    public void Keys(params string[] keys)
    {
        foreach (var key in keys)
        {
            Tool("xdotool", "windowfocus", "--sync", Window);
            Tool("xdotool", "key", key);
            Thread.Sleep(250);
        }
    }

    public (int x, int y, int width, int height) Geometry()
    {
        var lines = Tool("xdotool", "getwindowgeometry", Window).output.Split('\n');
        var at = lines.First(l => l.Contains("Position")).Split(':')[1].Trim().Split(' ')[0].Split(',');
        var size = lines.First(l => l.Contains("Geometry")).Split(':')[1].Trim().Split('x');
        int P(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        return (P(at[0]), P(at[1]), P(size[0]), P(size[1]));
    }

    public void MoveAndResize(int x, int y, int width, int height)
    {
        Tool("xdotool", "windowsize", "--sync", Window, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Tool("xdotool", "windowmove", "--sync", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(1000);
    }

    /// <summary>What the window shows now.</summary>
    public RgbaImage Capture()
    {
        var file = Path.Combine(Path.GetTempPath(), "gizmo-capture-" + Guid.NewGuid().ToString("N") + ".rgba");
        try
        {
            var (_, _, width, height) = Geometry();
            var done = Tool("import", "-window", Window, "-depth", "8", "rgba:" + file);
            Assert.True(done.ok, "the window was captured");
            return new RgbaImage(width, height, File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Sends the game a signal by its name ("TERM", "INT"), as a desktop's logout or Ctrl+C does.</summary>
    public void Signal(string name) =>
        Assert.True(Tool("kill", "-s", name, _process.Id.ToString(CultureInfo.InvariantCulture)).ok, $"SIG{name} was sent");

    /// <summary>Waits until the window's size is <paramref name="width"/> × <paramref name="height"/> (a few seconds at most); its geometry then.</summary>
    public (int x, int y, int width, int height) WaitForSize(int width, int height)
    {
        var g = Geometry();
        for (int i = 0; i < 50 && (g.width, g.height) != (width, height); i++)
        {
            Thread.Sleep(100);
            g = Geometry();
        }
        return g;
    }

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public int WaitForExit(int seconds = 20)
    {
        Assert.True(_process.WaitForExit(seconds * 1000), "the game ended");
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }

    public static (bool ok, string output) Tool(string name, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            // xdotool's --sync waits for the change it asked for, however long: ten seconds is a failure.
            if (!p.WaitForExit(10_000))
            {
                p.Kill();
                p.WaitForExit();
                return (false, $"{name} {string.Join(' ', args)} did not finish in 10 s");
            }
            Task.WaitAll(output, errors);
            return (p.ExitCode == 0, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (false, "");
        }
    }
}
