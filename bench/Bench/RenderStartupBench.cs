using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace GizmoDepot.Bench;

/// <summary>
/// Start to first frame: runs the game's own executable (built beside this runner) with
/// <c>--frames 1</c>, the real window drawing one frame of the store, and reads the time from
/// process start to the first frame on screen that the game logs; side by side, alternating, the
/// floor program (an empty raylib window with the same flags) does the same. Both whole runs
/// (start, first frame, exit) are timed too. <c>--before DIR</c> adds the game built into DIR (an
/// earlier commit) to the same rounds.
/// </summary>
public sealed partial class RenderStartupBench : IBench
{
    public string Name => "startup";
    public string Description => "start to first frame of the game executable against an empty raylib window (goal <= 2x)";

    [GeneratedRegex(@"First frame on screen ([0-9.]+) s after start")]
    private static partial Regex FirstFrame();

    public void Run(string[] args)
    {
        string? before = null;
        int at = Array.IndexOf(args, "--before");
        if (at >= 0)
        {
            before = args.ElementAtOrDefault(at + 1) ?? throw new ArgumentException("--before needs the folder of an earlier build of the runner");
            args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        }
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
        var temp = Path.Combine(Path.GetTempPath(), "gizmo-startup-" + Guid.NewGuid().ToString("N"));
        var game = ChildProcess.Beside("gizmo-depot");
        var floor = ChildProcess.Beside("raylib-floor");
        var gameFirst = new List<double>();
        var gameWall = new List<double>();
        var beforeFirst = new List<double>();
        var beforeWall = new List<double>();
        var floorFirst = new List<double>();
        var floorWall = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
            {
                if (!StartGame(game, temp, gameFirst, gameWall)) return;
                if (before != null && !StartGame(ChildProcess.Beside("gizmo-depot", before), temp, beforeFirst, beforeWall)) return;

                var clock = Stopwatch.StartNew();
                var output = ChildProcess.Run(floor, "--frames", "0", "--warmup", "1");
                clock.Stop();
                if (output == null) return;
                floorFirst.Add(FrameFigures.Parse(ChildProcess.LastLine(output)).FirstFrameSeconds);
                floorWall.Add(clock.Elapsed.TotalSeconds);
            }
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
        Console.WriteLine($"{runs} runs each, alternating: {Path.GetFileName(game)} --frames 1 (the store's window, one frame) and {Path.GetFileName(floor)} (an empty window, one frame)");
        Console.WriteLine($"{"",-15} {"first frame: median",20} {"best",7} {"worst",7} {"whole run: median",18}");
        Report("game", gameFirst, gameWall);
        if (before != null) Report("game (before)", beforeFirst, beforeWall);
        Report("empty window", floorFirst, floorWall);
        Console.WriteLine($"ratio game / empty window, first frame: {Median(gameFirst) / Median(floorFirst):0.00} (goal <= 2), whole run: {Median(gameWall) / Median(floorWall):0.00}");
        if (before != null)
            Console.WriteLine($"ratio before / empty window, first frame: {Median(beforeFirst) / Median(floorFirst):0.00}, whole run: {Median(beforeWall) / Median(floorWall):0.00}");
    }

    /// <summary>One start of the game's window for one frame; false (after saying why) when it did not report one.</summary>
    private static bool StartGame(string game, string dataDir, List<double> first, List<double> wall)
    {
        var clock = Stopwatch.StartNew();
        var log = ChildProcess.Run(game, "--frames", "1", "--data-dir", dataDir);
        clock.Stop();
        var m = log == null ? null : FirstFrame().Match(log);
        if (m is not { Success: true })
        {
            Console.WriteLine($"{game}: no first-frame line: {log}");
            return false;
        }
        first.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        wall.Add(clock.Elapsed.TotalSeconds);
        return true;
    }

    private static void Report(string name, List<double> first, List<double> wall) =>
        Console.WriteLine($"{name,-15} {Median(first),18:0.000} s {first.Min(),6:0.000} {first.Max(),6:0.000} {Median(wall),16:0.000} s");

    private static double Median(List<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a[a.Length / 2];
    }
}
