using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace GizmoDepot.Bench;

/// <summary>
/// Start to first frame: runs the game's own executable (built beside this runner) with
/// <c>--screenshot --frames 1</c> several times and reads the time from process start to the first
/// frame on screen that the game reports, plus the whole run's wall time.
/// </summary>
public sealed partial class RenderStartupBench : IBench
{
    public string Name => "startup";
    public string Description => "start to first frame of the game executable (goal <= 1.5 s)";

    [GeneratedRegex(@"first frame ([0-9.]+) s after start")]
    private static partial Regex FirstFrame();

    public void Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        var folder = AppContext.BaseDirectory;
        var apphost = Path.Combine(folder, "gizmo-depot");
        var dll = Path.Combine(folder, "gizmo-depot.dll");
        var temp = Path.Combine(Path.GetTempPath(), "gizmo-startup-" + Guid.NewGuid().ToString("N"));
        var first = new List<double>();
        var wall = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                var psi = new ProcessStartInfo(File.Exists(apphost) ? apphost : "dotnet");
                if (!File.Exists(apphost)) psi.ArgumentList.Add(dll);
                foreach (var a in new[] { "--screenshot", Path.Combine(temp, "first.png"), "--frames", "1", "--quiet", "--data-dir", temp })
                    psi.ArgumentList.Add(a);
                psi.RedirectStandardOutput = true;
                psi.RedirectStandardError = true;
                var clock = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                string output = p.StandardOutput.ReadToEnd();
                string error = p.StandardError.ReadToEnd();
                p.WaitForExit();
                clock.Stop();
                var m = FirstFrame().Match(output);
                if (p.ExitCode != 0 || !m.Success)
                {
                    Console.WriteLine($"run {i}: exit {p.ExitCode}: {output}{error}");
                    return;
                }
                first.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                wall.Add(clock.Elapsed.TotalSeconds);
            }
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
        first.Sort();
        wall.Sort();
        Console.WriteLine($"{runs} runs of {(File.Exists(apphost) ? "gizmo-depot" : "dotnet gizmo-depot.dll")} --screenshot --frames 1");
        Console.WriteLine($"start to first frame: median {first[first.Count / 2]:0.000} s, best {first[0]:0.000} s, worst {first[^1]:0.000} s (goal <= 1.5 s)");
        Console.WriteLine($"whole run (first frame, save the PNG, exit): median {wall[wall.Count / 2]:0.000} s");
    }
}
