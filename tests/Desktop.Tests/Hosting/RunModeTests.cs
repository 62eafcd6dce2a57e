/*
 * Runs the game's command with the arguments a player would type and checks exit code, console
 * output and the files left in the data folder. Tests that depend on the display or on the process
 * as a whole launch a child process; others call the program's entry or start a session inside the
 * test process, with string writers in place of the console. They share one folder path, which is
 * new for each test case because xUnit builds the class anew for each.
 */
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>The command's run modes, as a player would start them.</summary>
public class RunModeTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, and the test without a usable display relies on
    /// it being absent.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gizmo-desktop-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so that case passes quietly too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static (int exit, string stdout, string stderr) RunGame(string[] args, bool withDisplay) =>
        GameProcess.Run(args, withDisplay ? null : GameProcess.NoDisplay);

    [Fact]
    public void Headless_RunsWithNoDisplayAtAll_AndSummarisesInOneLine()
    {
        var (exit, stdout, stderr) = RunGame(["--headless", "--seconds", "2", "--data-dir", _dir, "--quiet"], withDisplay: false);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Game time moves in steps of a sixtieth of a second: 2 seconds are 120 frames.
        Assert.StartsWith("headless: 120 frames, 2.00 s of game time,", lines[0]);
        Assert.Contains(" 0 error lines", lines[0]);
    }

    [Fact]
    public void Headless_WritesTheStartupProfileWhileItPlays_WholeEvenWhenTheRunEndsRightAfter()
    {
        // 12 frames: the profile is finished at frame 10, and the run ends two frames later, while
        // it is still being written; the next launch plays it back.
        var profile = Path.Combine(_dir, StartupProfile.FileName);
        // The first launch starts with no profile, the second with the one the first has written.
        for (int launch = 1; launch <= 2; launch++)
        {
            var (exit, stdout, stderr) = RunGame(["--headless", "--seconds", "0.2", "--data-dir", _dir, "--quiet"], withDisplay: false);
            Assert.True(exit == 0, $"launch {launch}: exit {exit}: {stderr}");
            Assert.StartsWith("headless: 12 frames,", stdout);
            Assert.Contains(" 0 error lines", stdout);
            Assert.True(new FileInfo(profile).Length > 1000, $"launch {launch}: the startup profile is written whole");
        }
    }

    [Fact]
    public void Screenshot_WritesAPngOfTheWindowsSize()
    {
        // Skipped, not failed, on a machine without a display.
        Assert.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display (DISPLAY is unset): the screenshot needs a window; CI runs under Xvfb.");
        var file = Path.Combine(_dir, "shots", "first.png");
        var (exit, stdout, stderr) = RunGame(["--screenshot", file, "--frames", "30", "--size", "800x450", "--data-dir", _dir, "--quiet"], withDisplay: true);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("800x450, 30 frames", stdout);
        var bytes = File.ReadAllBytes(file);
        // The first four bytes of the PNG signature show the format whatever the file is called.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        // IHDR: width and height, big-endian, right after the chunk header.
        int width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        // The signature takes 8 bytes and the chunk's length and type 8 more, so width starts at
        // 16 and height at 20. A height of 450 is stored as 0, 0, 1, 194, which is 256 + 194.
        int height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        Assert.Equal((800, 450), (width, height));
        Assert.True(bytes.Length > 20_000, "a drawn scene, not an empty image");
        // What the start compiled is kept beside the save, for the next start.
        Assert.True(new FileInfo(Path.Combine(_dir, StartupProfile.FileName)).Length > 0, "the startup profile is kept in the data folder");
    }

    // What is wrong with the display, and the environment that makes it so.
    public static readonly TheoryData<string> NoWindow = new() { "DISPLAY unset", "DISPLAY wrong", "display refuses" };

    [Theory]
    [MemberData(nameof(NoWindow))]
    public void WithoutAUsableDisplay_TheWindowModeSaysWhatToDoAndExits1_BeforeTouchingTheSave(string how)
    {
        // The first two cases take the display away or name another one; the last leaves the
        // display's name alone and points the client at a cookie file that does not exist.
        var environment = how switch
        {
            "DISPLAY unset" => GameProcess.NoDisplay,
            "DISPLAY wrong" => new Dictionary<string, string?> { ["DISPLAY"] = ":93", ["WAYLAND_DISPLAY"] = null },
            _ => new Dictionary<string, string?> { ["XAUTHORITY"] = Path.Combine(_dir, "no-such-cookie") },
        };
        // A display that lets everyone in would open the window despite the missing cookie, so
        // this case only means something where clients are checked.
        if (how == "display refuses")
            Assert.SkipUnless(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("XAUTHORITY")),
                "Needs a display that checks its clients (xvfb-run sets XAUTHORITY); CI runs under xvfb-run.");

        var (exit, stdout, stderr) = GameProcess.Run(["--data-dir", _dir, "--frames", "5"], environment);
        Assert.True(exit == 1, $"exit {exit}: {stderr}");
        Assert.Equal("", stdout);
        Assert.Contains("gizmo-depot: ", stderr);
        Assert.Contains("--headless --seconds S", stderr);
        Assert.Contains("xvfb-run", stderr);
        // The data folder did not exist before the launch, so its absence now shows that the
        // display was tried before the save was opened.
        Assert.False(Directory.Exists(_dir), "nothing was opened or created");
    }

    [Fact]
    public void AScreenshotThatCannotBeWritten_IsSaidAtOnce_WithExit1()
    {
        Directory.CreateDirectory(_dir);
        // A plain file used as a folder in the path makes the write fail for any user, whatever
        // their permissions.
        var notAFolder = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(notAFolder, "a file, not a folder");
        var (exit, stdout, stderr) = GameProcess.Run(["--screenshot", Path.Combine(notAFolder, "shot.png"), "--data-dir", _dir, "--quiet"]);
        Assert.Equal(1, exit);
        Assert.Equal("", stdout);
        Assert.Contains("the screenshot cannot be written to " + Path.Combine(notAFolder, "shot.png"), stderr);
        // The .NET runtime prints this word when an exception escapes, so its absence shows that
        // the failure was caught and put into words.
        Assert.DoesNotContain("Unhandled", stderr);
    }

    [Fact]
    public void Reset_ClearsTheSavedProgress_AndSaysWhatItCleared()
    {
        using (var prefs = SqlitePrefs.Open(_dir))
        {
            // The keys are spelled out here as they stand in the file, and the output is expected
            // to name them the same way.
            prefs.SetInt("MainCurrency", 1500);
            prefs.SetInt("playerspeedindex", 2);
        }
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(["--reset", "--headless", "--seconds", "0.1", "--data-dir", _dir, "--quiet"], output, error);
        Assert.True(exit == 0, error.ToString());
        Assert.Contains("cleared 2 saved values", output.ToString());
        Assert.Contains("MainCurrency=1500", output.ToString());
        Assert.Contains("playerspeedindex=2", output.ToString());
        // The new game then saves only what a first launch writes: money and stars at 0, and the time it was seen.
        using (var prefs = SqlitePrefs.Open(_dir))
        {
            var saved = prefs.ReadAll();
            // The time last seen comes from a clock, so it is checked by range and left out of the
            // check for zeros.
            Assert.InRange(saved[SaveKeys.LastSeen], AwayEarnings.Earliest, int.MaxValue);
            Assert.All(saved.Where(kv => kv.Key != SaveKeys.LastSeen), kv => Assert.Equal(0, kv.Value));
        }

        // Emptied so that the last assertion sees the second reset alone; the speed index was
        // cleared by the first and must not be reported again.
        output.GetStringBuilder().Clear();
        Program.Run(["--reset", "--headless", "--seconds", "0.1", "--data-dir", _dir, "--quiet"], output, error);
        Assert.DoesNotContain("playerspeedindex", output.ToString());
    }

    /// <summary>The store playing itself says "Get Item" and the like at every step: those go to the log file, not the console.</summary>
    [Theory]
    [InlineData("", false, true)]
    [InlineData("--verbose", true, true)]
    [InlineData("--quiet", false, false)]
    public void TheConsoleGetsErrorsAndTheSummary_TheLogFileGetsEverything(string flag, bool debugOnConsole, bool errorsOnConsole)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Without a flag nothing is added, since an empty string would reach the program as an
        // argument of its own.
        string[] args = ["--headless", "--seconds", "30", "--autoplay", "--data-dir", _dir, .. (flag == "" ? Array.Empty<string>() : [flag])];
        // An error line the store writes (a hand-edited save below 0), to see where errors go.
        using (var prefs = SqlitePrefs.Open(_dir)) prefs.SetInt("MainCurrency", -5);
        Assert.Equal(0, Program.Run(args, output, error));

        var console = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The summary is printed once in each of the three cases, --quiet included.
        Assert.Single(console, l => l.StartsWith("headless: ", StringComparison.Ordinal));
        Assert.Equal(debugOnConsole, console.Any(l => l.StartsWith("[debug] ", StringComparison.Ordinal)));
        // Errors go to the error output, once each, and never to the standard output.
        Assert.DoesNotContain("[error]", output.ToString());
        // Whole lines are compared and counted, so an error printed twice fails as well. With
        // --quiet the count is 0, yet the log file must still hold the line.
        Assert.Equal(errorsOnConsole ? 1 : 0, error.ToString().Split('\n').Count(l => l == "[error] Saved MainCurrency -5 is below 0: it loads as 0"));
        var logged = File.ReadAllText(Path.Combine(_dir, LogFile.FileName));
        Assert.Contains("[debug] Get Item", logged);
        Assert.Contains("[error] Saved MainCurrency -5 is below 0", logged);
    }

    [Fact]
    public void ADamagedStore_IsMovedAside_AndTheWindowIsToldToSaySo()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, SqlitePrefs.FileName), "this is not a database, it is a shopping list");
        var output = new StringWriter();
        // The scene is a single empty object, as only the opening of the save matters here.
        using var session = GameSession.Start(new Options { DataDir = _dir, Quiet = true }, s => s.CreateObject("Empty"), output, new StringWriter());
        Assert.NotNull(session);
        Assert.Contains(session!.Notices, n => n.Contains("moved aside"));
        // The damaged file is kept under a new name that starts with the old one, so its content
        // is not lost.
        Assert.Contains(Directory.GetFiles(_dir), f => Path.GetFileName(f).StartsWith(SqlitePrefs.FileName + ".damaged-", StringComparison.Ordinal));
        // The new store works: progress is saved again.
        session.Scene.Prefs.SetInt("MainCurrency", 10);
        Assert.Equal(10, session.Scene.Prefs.GetInt("MainCurrency", 0));
        Assert.Contains("moved aside", File.ReadAllText(session.LogPath!));
    }

    [Fact]
    public void TheHeadlessRun_IsTheSameGameEveryTime()
    {
        string Run()
        {
            // No seed is set in the options, so the default one applies. The session is closed as
            // the function returns, and the second run then opens the same folder with whatever
            // the first left there.
            using var session = GameSession.Start(new Options { DataDir = _dir, Quiet = true, Headless = true, Seconds = 3 },
                Content.ShowRoom.ShowScene.Build, new StringWriter(), new StringWriter(), defaultSeed: 1)!;
            HeadlessRun.Run(session, 3f, new StringWriter());
            var walker = session.Scene.FindObject("Walker")!;
            // Where the walker ends up depends on the steps before, so an equal position and frame
            // count stand for an equal run.
            return $"{walker.Transform.Position} {session.Scene.Time.FrameCount}";
        }
        Assert.Equal(Run(), Run());
    }
}
