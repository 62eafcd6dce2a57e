using System.Diagnostics;
using GizmoDepot.Desktop.Tests.Display;
using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>
/// The published Windows build, run under Wine (Debian's wine and wine64) in a Wine prefix of its
/// own: it prints its version, plays headless exactly as the Linux build does, and draws the same
/// store to the pixel (both draw through Mesa here). Skipped where Wine is not installed.
/// </summary>
[Collection("Display")]
public class WindowsBuildTests(PublishedBuild build) : IDisposable
{
    private readonly string _prefix = Path.Combine(Path.GetTempPath(), "gizmo-wine-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Wine's server for this prefix outlives the programs it ran: end it (and only it).
        if (Directory.Exists(_prefix))
        {
            try { Wine("wineserver", "-k"); } catch (Exception e) when (e is System.ComponentModel.Win32Exception or TimeoutException) { }
        }
        try { if (Directory.Exists(_prefix)) Directory.Delete(_prefix, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private (int exit, string stdout, string stderr) Wine(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var environment = new Dictionary<string, string?> { ["WINEPREFIX"] = _prefix, ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mscoree,mshtml=" };
        // The first run makes the prefix (wineboot), which takes a while.
        return GameProcess.Exec(psi, environment, TimeSpan.FromMinutes(4));
    }

    /// <summary>A path of this machine as the Windows build sees it: through Wine's Z: drive.</summary>
    private static string OnZ(string path) => "Z:" + path.Replace('/', '\\');

    [Fact]
    public void UnderWine_ItPrintsItsVersion_PlaysHeadlessAsTheLinuxBuildDoes_AndDrawsTheSameStore()
    {
        Assert.SkipUnless(WindowIconTests.Tool("wine", "--version").ok, "Wine is not installed (Debian's wine and wine64 run the Windows build; apt-get install wine wine64).");
        var exe = Path.Combine(build.WindowsFolder, "gizmo-depot.exe");
        Assert.True(File.Exists(exe), $"no gizmo-depot.exe in {build.WindowsFolder}");

        var version = Wine("wine", exe, "--version");
        Assert.True(version.exit == 0, $"exit {version.exit}: {version.stderr}");
        Assert.Equal($"gizmo-depot {GameVersion.Text}", version.stdout.Trim());

        using var windows = new GameProcess.Folder();
        using var linux = new GameProcess.Folder();
        string[] Headless(string folder) => ["--autoplay", "--headless", "--seconds", "120", "--seed", "1", "--data-dir", folder, "--quiet"];
        var played = Wine("wine", [exe, .. Headless(OnZ(windows.Path))]);
        var reference = build.RunWithoutDotnet(Headless(linux.Path));
        Assert.True(played.exit == 0, $"exit {played.exit}: {played.stdout}{played.stderr}");
        Assert.Equal(PublishedBuild.Summary(reference.stdout), PublishedBuild.Summary(played.stdout));
        var log = File.ReadLines(windows.File(LogFile.FileName)).ToList();
        Assert.Contains("(win-x64, .NET 10.", log[0]);
        // Line for line the same log, but for the times the lines were written.
        Assert.Equal(File.ReadLines(linux.File(LogFile.FileName)).Skip(1).Select(LogFile.Untimed), log.Skip(1).Select(LogFile.Untimed));

        DisplayThread.SkipWithoutDisplay();
        using var shots = new GameProcess.Folder();
        string[] Shot(string png, string folder) => ["--seed", "1", "--frames", "120", "--size", "640x360", "--screenshot", png, "--data-dir", folder, "--quiet"];
        using var windowsShot = new GameProcess.Folder();
        using var linuxShot = new GameProcess.Folder();
        var drawn = Wine("wine", [exe, .. Shot(OnZ(shots.File("windows.png")), OnZ(windowsShot.Path))]);
        Assert.True(drawn.exit == 0, $"exit {drawn.exit}: {drawn.stdout}{drawn.stderr}");
        var referenceShot = build.RunWithoutDotnet(Shot(shots.File("linux.png"), linuxShot.Path));
        Assert.True(referenceShot.exit == 0, referenceShot.stderr);
        var a = Png.Read(shots.File("windows.png"));
        var b = Png.Read(shots.File("linux.png"));
        Assert.Equal((640, 360), (a.Width, a.Height));
        Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels), "the Windows build under Wine draws another picture than the Linux build");
    }
}
