using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace GizmoDepot.Bench;

/// <summary>
/// Start to first frame, the ways a player or a developer starts the game, side by side: each
/// published build given on the command line, the game built beside this runner (framework-dependent,
/// on the installed runtime), <c>dotnet run --project src/Desktop</c>, and the floor: an empty raylib
/// window opened by this runner (<see cref="EmptyWindowBench"/>). The cases take turns, run after run.
/// Each run is timed twice: from the launch to the moment the first-frame line reaches this runner
/// (what the player waits), and the time from its own process start to the first frame that the
/// game reports (for <c>dotnet run</c> that leaves out the build check before the game starts).
/// </summary>
public sealed partial class LaunchBench : IBench
{
    public string Name => "launch";
    public string Description => "start to first frame: published builds, the built game, dotnet run, an empty raylib window";

    // The game's log line, or the floor program's figures (printed as it exits, one frame after the first).
    [GeneratedRegex(@"(?:First frame on screen |first_frame_s=)([0-9.]+)")]
    private static partial Regex FirstFrame();

    private sealed record Case(string Label, string Program, string[] Arguments)
    {
        /// <summary>The arguments of one launch; with a new data folder each time when <paramref name="fresh"/>.</summary>
        public string[] For(bool fresh, int launch)
        {
            int at = Array.IndexOf(Arguments, "--data-dir");
            if (!fresh || at < 0) return Arguments;
            var a = (string[])Arguments.Clone();
            a[at + 1] += "-" + launch.ToString(CultureInfo.InvariantCulture);
            return a;
        }

        public readonly List<double> Seen = new();
        public readonly List<double> Reported = new();
    }

    public void Run(string[] args)
    {
        int runs = 7;
        var published = new List<string>();
        // --fresh: every launch gets a new data folder (a first launch: no save, no startup profile).
        bool fresh = false;
        foreach (var a in args)
        {
            if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) runs = n;
            else if (a == "--fresh") fresh = true;
            else published.Add(Path.GetFullPath(a));
        }
        var root = FindRoot();
        var here = AppContext.BaseDirectory;
        var temp = Path.Combine(Path.GetTempPath(), "gizmo-launch-" + Guid.NewGuid().ToString("N"));
        int launches = 0;
        string[] Game(string name) => ["--screenshot", Path.Combine(temp, name + ".png"), "--frames", "1", "--data-dir", Path.Combine(temp, name), "--verbose"];

        var cases = new List<Case>();
        foreach (var p in published) cases.Add(new Case($"published {p}", p, Game("published" + cases.Count)));
        cases.Add(new Case("built game (bench output, installed runtime)", Path.Combine(here, "gizmo-depot"), Game("built")));
        cases.Add(new Case("dotnet run --project src/Desktop", "dotnet", ["run", "--project", Path.Combine(root, "src", "Desktop"), "--", .. Game("run")]));
        cases.Add(new Case("empty raylib window (this runner)", Path.Combine(here, "GizmoDepot.Bench"), [EmptyWindowBench.BenchName]));
        cases.Add(new Case("floor program (bench/Floor, seen at its exit)", Path.Combine(here, "raylib-floor"), ["--frames", "0", "--warmup", "1"]));

        try
        {
            // One untimed round first: the file cache and dotnet run's build check settle.
            foreach (var c in cases) Launch(c, c.For(fresh, launches++), record: false);
            for (int i = 0; i < runs; i++)
                foreach (var c in cases)
                    if (!Launch(c, c.For(fresh, launches++), record: true)) return;
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }

        Console.WriteLine($"{runs} runs each, taking turns; {(fresh ? "a new data folder every launch" : "one data folder per case kept through the runs")}; seconds, median (best-worst)");
        Console.WriteLine($"{"case",-58} {"launch to first frame",-24} {"process start to first frame"}");
        foreach (var c in cases)
            Console.WriteLine($"{c.Label,-58} {Summary(c.Seen),-24} {Summary(c.Reported)}");
    }

    private static string Summary(List<double> values)
    {
        values.Sort();
        return string.Create(CultureInfo.InvariantCulture, $"{values[values.Count / 2]:0.000} ({values[0]:0.000}-{values[^1]:0.000})");
    }

    /// <summary>Runs one case to its exit; notes when its first-frame line arrived. False when it failed.</summary>
    private static bool Launch(Case c, string[] arguments, bool record)
    {
        var psi = new ProcessStartInfo(c.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_NOLOGO"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double seen = double.NaN, reported = double.NaN;
        var output = new System.Text.StringBuilder();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            output.AppendLine(line);
            var m = FirstFrame().Match(line);
            if (m.Success && double.IsNaN(seen))
            {
                seen = clock.Elapsed.TotalSeconds;
                reported = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 || double.IsNaN(seen))
        {
            Console.WriteLine($"{c.Label}: exit {p.ExitCode}, no first frame: {output}{error}");
            return false;
        }
        if (record)
        {
            c.Seen.Add(seen);
            c.Reported.Add(reported);
        }
        return true;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GizmoDepot.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository's root (GizmoDepot.slnx) is not above the runner.");
    }
}
