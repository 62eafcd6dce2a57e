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

    [GeneratedRegex(@"First frame on screen ([0-9.]+) s after start")]
    private static partial Regex FirstFrame();

    private sealed record Case(string Label, string Program, string[] Arguments)
    {
        public readonly List<double> Seen = new();
        public readonly List<double> Reported = new();
    }

    public void Run(string[] args)
    {
        int runs = 7;
        var published = new List<string>();
        foreach (var a in args)
        {
            if (int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) runs = n;
            else published.Add(Path.GetFullPath(a));
        }
        var root = FindRoot();
        var here = AppContext.BaseDirectory;
        var temp = Path.Combine(Path.GetTempPath(), "gizmo-launch-" + Guid.NewGuid().ToString("N"));
        string[] Game(string name) => ["--screenshot", Path.Combine(temp, name + ".png"), "--frames", "1", "--data-dir", Path.Combine(temp, name)];

        var cases = new List<Case>();
        foreach (var p in published) cases.Add(new Case($"published {p}", p, Game("published" + cases.Count)));
        cases.Add(new Case("built game (bench output, installed runtime)", Path.Combine(here, "gizmo-depot"), Game("built")));
        cases.Add(new Case("dotnet run --project src/Desktop", "dotnet", ["run", "--project", Path.Combine(root, "src", "Desktop"), "--", .. Game("run")]));
        cases.Add(new Case("empty raylib window (this runner)", Path.Combine(here, "GizmoDepot.Bench"), [EmptyWindowBench.BenchName]));

        try
        {
            // One untimed round first: the file cache and dotnet run's build check settle.
            foreach (var c in cases) Launch(c, record: false);
            for (int i = 0; i < runs; i++)
                foreach (var c in cases)
                    if (!Launch(c, record: true)) return;
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }

        Console.WriteLine($"{runs} runs each, taking turns; seconds, median (best-worst)");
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
    private static bool Launch(Case c, bool record)
    {
        var psi = new ProcessStartInfo(c.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in c.Arguments) psi.ArgumentList.Add(a);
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
