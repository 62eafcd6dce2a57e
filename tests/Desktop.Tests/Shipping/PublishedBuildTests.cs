using GizmoDepot.Desktop.Tests.Display;
using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>
/// The published build, run as a player runs it: on a machine without .NET, from its own folder.
/// It is compiled ahead of time and its runtime libraries are trimmed, so it is also played against
/// the source build: the same seed must give the same game, line for line and pixel for pixel.
/// </summary>
public class PublishedBuildTests(PublishedBuild build) : IDisposable
{
    private readonly GameProcess.Folder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void WithoutDotnet_ItPrintsItsVersion_AndRunsHeadless_AndItsLogNamesTheVersion()
    {
        Assert.DoesNotContain(PublishedBuild.PathWithoutDotnet().Split(':'), folder => File.Exists(Path.Combine(folder, "dotnet")));
        var version = build.RunWithoutDotnet(["--version"]);
        Assert.True(version.exit == 0, $"exit {version.exit}: {version.stderr}");
        Assert.Equal($"gizmo-depot {GameVersion.Text}", version.stdout.Trim());

        var run = build.RunWithoutDotnet(["--headless", "--seconds", "5", "--data-dir", _data.Path, "--quiet"], workingFolder: Path.GetTempPath());
        Assert.True(run.exit == 0, $"exit {run.exit}: {run.stdout}{run.stderr}");
        Assert.StartsWith("headless: 300 frames, 5.00 s of game time,", run.stdout.Trim());
        Assert.Contains("0 error lines", run.stdout);
        Assert.Contains("progress saved", run.stdout);

        var first = File.ReadLines(_data.File(LogFile.FileName)).First();
        Assert.Matches($@"^---- \d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d gizmo-depot {System.Text.RegularExpressions.Regex.Escape(GameVersion.Text)} \(linux-x64, \.NET 10\.", first);

        // It carries its runtime: nothing outside the folder is asked for.
        var config = File.ReadAllText(Path.Combine(build.Folder, "gizmo-depot.runtimeconfig.json"));
        Assert.Contains("\"includedFrameworks\"", config);
        Assert.DoesNotContain("\"framework\"", config);
    }

    [Fact]
    public void TheFolder_LeavesOutWhatAPlayerNeverUses_ButKeepsWhatTheGameRunsOn()
    {
        // Debugging, crash dumps, tracing, the standalone collectors, TLS and cryptography: neither
        // in the folder nor in the deps file (the runtime's host would look for what it names).
        string[] neverUsed = ["createdump", "libmscordbi.so", "libmscordaccore.so", "libcoreclrtraceptprovider.so", "libclrgc.so", "libclrgcexp.so",
            "libSystem.Security.Cryptography.Native.OpenSsl.so", "libSystem.Net.Security.Native.so"];
        var deps = File.ReadAllText(Path.Combine(build.Folder, "gizmo-depot.deps.json"));
        var shipped = neverUsed.Where(name => File.Exists(Path.Combine(build.Folder, name)) || deps.Contains($"\"{name}\"", StringComparison.Ordinal)).ToList();
        Assert.Empty(shipped);
        Assert.Empty(Directory.GetFiles(build.Folder, "*.pdb", SearchOption.AllDirectories));

        string[] runsOn = ["gizmo-depot", "libhostfxr.so", "libhostpolicy.so", "libcoreclr.so", "libclrjit.so", "libSystem.Native.so", "libraylib.so", "libe_sqlite3.so",
            "gizmo-depot.r2r.dll", "System.Private.CoreLib.dll"];
        var missing = runsOn.Where(name => !File.Exists(Path.Combine(build.Folder, name))).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Headless_TheAutopilotPlaysTheSameGameAsOnTheSourceBuild_AndTheSaveReadsBack()
    {
        string[] Play(string folder) => ["--autoplay", "--headless", "--seconds", "1200", "--seed", "1", "--data-dir", folder, "--quiet"];
        using var source = new GameProcess.Folder();
        var shipped = build.RunWithoutDotnet(Play(_data.Path));
        var reference = GameProcess.Run(Play(source.Path));
        Assert.True(shipped.exit == 0, $"exit {shipped.exit}: {shipped.stderr}");
        Assert.True(reference.exit == 0, $"exit {reference.exit}: {reference.stderr}");

        Assert.Equal(PublishedBuild.Summary(reference.stdout), PublishedBuild.Summary(shipped.stdout));
        Assert.DoesNotContain("money 0,", shipped.stdout);
        // Every line the game said after its first, in order: stocking, selling, paying, buying.
        var said = File.ReadLines(_data.File(LogFile.FileName)).Skip(1).Select(LogFile.Untimed).ToList();
        Assert.Equal(File.ReadLines(source.File(LogFile.FileName)).Skip(1).Select(LogFile.Untimed), said);
        Assert.Contains("CASH TRUE", string.Join('\n', said));

        // The trimmed build's saved progress loads again.
        var money = System.Text.RegularExpressions.Regex.Match(shipped.stdout, @"money (\d[\d,]*), ").Groups[1].Value;
        var again = build.RunWithoutDotnet(["--headless", "--seconds", "1", "--data-dir", _data.Path, "--quiet"]);
        Assert.True(again.exit == 0, again.stderr);
        Assert.Contains($"money {money},", again.stdout);
    }
}

/// <summary>The published build in a window beside the source build: window tests share the display, one at a time.</summary>
[Collection("Display")]
public class PublishedWindowTests(PublishedBuild build) : IDisposable
{
    private readonly GameProcess.Folder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task InTheWindow_TheAutopilotDrawsTheSameStoreAsTheSourceBuild()
    {
        DisplayThread.SkipWithoutDisplay();
        using var source = new GameProcess.Folder();
        string[] Shot(GameProcess.Folder folder) => ["--autoplay", "--seed", "1", "--no-focus-pause", "--frames", "900", "--size", "640x360", "--screenshot", folder.File("store.png"), "--data-dir", folder.Path, "--quiet"];
        // Side by side: each takes several seconds of software rendering.
        var running = Task.Run(() => build.RunWithoutDotnet(Shot(_data)), TestContext.Current.CancellationToken);
        var reference = GameProcess.Run(Shot(source));
        var shipped = await running;
        Assert.True(shipped.exit == 0, $"exit {shipped.exit}: {shipped.stderr}");
        Assert.True(reference.exit == 0, $"exit {reference.exit}: {reference.stderr}");

        var a = Png.Read(_data.File("store.png"));
        var b = Png.Read(source.File("store.png"));
        Assert.Equal((640, 360), (a.Width, a.Height));
        int differing = 0;
        for (int i = 0; i < a.Pixels.Length; i += 4)
            if (a.Pixels.AsSpan(i, 4).SequenceCompareTo(b.Pixels.AsSpan(i, 4)) != 0) differing++;
        Assert.Equal(0, differing);
        Assert.Equal(File.ReadLines(source.File(LogFile.FileName)).Where(l => !l.Contains("First frame on screen")).Skip(1).Select(LogFile.Untimed),
            File.ReadLines(_data.File(LogFile.FileName)).Where(l => !l.Contains("First frame on screen")).Skip(1).Select(LogFile.Untimed));
    }
}
