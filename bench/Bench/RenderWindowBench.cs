using System.Diagnostics;
using System.Globalization;
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Bench;

/// <summary>
/// The real store window against the floor of a Raylib-cs program (an empty window with the same
/// flags, bench/Floor), side by side in one run. Every case is its own process, so its CPU time is
/// its own (the software renderer's threads included); rounds alternate the cases so all see the
/// same machine. A store case opens the game's window on the store, uncapped, at a fixed 1/60 s of
/// game time a frame, and times whole frames (input, the scene's step, the 3D and UI passes, the
/// swap) after a warm-up. The bought case is the real store with every spot bought (both rooms and
/// every station, as a player's store ends up), seen by the game's camera. The grown case adds furniture and walking characters in view until the
/// window draws about four times the store's visuals. <c>--before DIR</c> runs the same cases from
/// another build of this runner (an earlier commit, built into DIR) in the same rounds.
/// </summary>
public sealed class RenderWindowBench : IBench
{
    public string Name => "window";
    public string Description => "the store window uncapped at 1280x720 and 1920x1080 (and a grown store) against an empty raylib window, wall and CPU time per frame; [ROUNDS] [FRAMES] [CASE...] [--before DIR]";

    private const string Child = "--child";

    private static readonly (string scene, int width, int height)[] Cases =
    [
        ("floor", 1280, 720), ("store", 1280, 720), ("bought", 1280, 720), ("grown", 1280, 720),
        ("floor", 1920, 1080), ("store", 1920, 1080), ("bought", 1920, 1080), ("grown", 1920, 1080),
    ];

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == Child)
        {
            RunChild(args[1], Size(args[2]), int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
            return;
        }
        // --before DIR: the same cases from another build of this runner (an earlier commit), interleaved.
        string? before = null;
        int at = Array.IndexOf(args, "--before");
        if (at >= 0)
        {
            before = args.ElementAtOrDefault(at + 1) ?? throw new ArgumentException("--before needs the folder of an earlier build of the runner");
            args = args.Where((_, i) => i != at && i != at + 1).ToArray();
        }
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        const int warmup = 120;
        // Further arguments pick cases by name or size ("store", "1280x720", "grown-1920x1080").
        var picked = args.Skip(2).ToArray();
        bool Picked(int c) => picked.Length == 0 ||
            picked.Any(p => p == Cases[c].scene || p == $"{Cases[c].width}x{Cases[c].height}" || p == $"{Cases[c].scene}-{Cases[c].width}x{Cases[c].height}");
        // The floor of a size runs whenever a case of that size does: every ratio is taken in the same run.
        bool Wanted(int c) => Cases[c].scene == "floor"
            ? Enumerable.Range(0, Cases.Length).Any(o => Cases[o].scene != "floor" && Cases[o].width == Cases[c].width && Picked(o))
            : Picked(c);

        var runs = new List<(string label, int c, string? folder)>();
        for (int c = 0; c < Cases.Length; c++)
        {
            if (!Wanted(c)) continue;
            if (before != null && Cases[c].scene != "floor") runs.Add(("before", c, before));
            runs.Add(("", c, null));
        }
        var results = runs.Select(_ => new List<FrameFigures>()).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int k = 0; k < runs.Count; k++)
            {
                var (_, c, folder) = runs[k];
                var (scene, w, h) = Cases[c];
                var output = scene == "floor"
                    ? ChildProcess.Run(ChildProcess.Beside("raylib-floor"), "--size", $"{w}x{h}", "--frames", $"{frames}", "--warmup", $"{warmup}")
                    : ChildProcess.Run(ChildProcess.Beside("GizmoDepot.Bench", folder), Name, Child, scene, $"{w}x{h}", $"{frames}", $"{warmup}");
                if (output == null) return;
                results[k].Add(FrameFigures.Parse(ChildProcess.LastLine(output)));
            }

        Console.WriteLine($"{rounds} rounds, {frames} timed frames per case after {warmup}, {System.Environment.ProcessorCount} cores, uncapped, no multisampling{(before != null ? $"; before: {before}" : "")}");
        Console.WriteLine($"{"case",-30} {"median ms",10} {"mean ms",8} {"fps",6} {"CPU ms/frame",13} {"ratio",6} {"CPU ratio",10} {"bytes/frame",12} {"frames allocating",18}");
        for (int k = 0; k < runs.Count; k++)
        {
            var (label, c, _) = runs[k];
            var (scene, w, h) = Cases[c];
            double median = Median(results[k].Select(f => f.MedianMs));
            double mean = Median(results[k].Select(f => f.MeanMs));
            double cpu = Median(results[k].Select(f => f.CpuMs));
            double bytes = results[k].Max(f => f.BytesPerFrame);
            double allocating = results[k].Max(f => f.AllocatingFrames);
            int floor = runs.FindIndex(x => Cases[x.c].scene == "floor" && Cases[x.c].width == w);
            double floorMedian = Median(results[floor].Select(f => f.MedianMs));
            double floorCpu = Median(results[floor].Select(f => f.CpuMs));
            string name = $"{scene} {w}x{h}{(label.Length > 0 ? $" ({label})" : "")}";
            Console.WriteLine($"{name,-30} {median,10:0.00} {mean,8:0.00} {1000 / mean,6:0} {cpu,13:0.0} {median / floorMedian,6:0.00} {cpu / floorCpu,10:0.00} {bytes,12:0.0} {(double.IsNaN(allocating) ? "" : $"{allocating:0} of {frames}"),18}");
        }
        Console.WriteLine("goals: store frame <= 2x the floor's at both sizes, >= 60 fps at 1920x1080, CPU <= 3x the floor's at 1280x720, no bytes allocated per steady frame (the most of any round shown; frames allocating: those where anything was allocated, customers walking in among them)");
        for (int k = 0; k < runs.Count; k++)
            if (Cases[runs[k].c].scene != "floor")
                Console.WriteLine($"{Cases[runs[k].c].scene} {Cases[runs[k].c].width}x{Cases[runs[k].c].height}{(runs[k].label.Length > 0 ? $" ({runs[k].label})" : "")}, last frame: {results[k][^1].Scene}");
    }

    private static (int w, int h) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.OrderBy(v => v).ToArray();
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }

    /// <summary>One case in this process: the store's window, timed like the floor program times its own.</summary>
    private static void RunChild(string which, (int w, int h) size, int frames, int warmup)
    {
        // "bought": the real store with every spot bought (both rooms, every station), as the game's
        // camera shows it at the start.
        var prefs = new MemoryPrefs();
        if (which == "bought") StoreLayout.MarkFullyGrown(prefs);
        var scene = new Scene("Gizmo Depot", seed: 1, prefs);
        scene.Screen.Resize(size.w, size.h);
        scene.Build(() =>
        {
            StoreScene.Build(scene);
            if (which == "grown") RenderGrownStore.AddCrowd(scene);
        });
        scene.Load();
        var settings = new WindowSettings
        {
            Width = size.w,
            Height = size.h,
            Msaa = DisplayProbe.WantMsaa(MsaaChoice.Auto),
            Uncapped = true,
            FixedFrameTime = 1f / 60f,
        };
        using var window = GameWindow.Open(scene, settings);
        window.Run(warmup);
        var figures = FrameFigures.Measure(window.Frame, frames, window.FirstFrameSeconds, () => window.Renderer.Stats.ToString());
        Console.WriteLine(figures.Format());
    }
}

/// <summary>Runs a program built beside the benchmark runner and returns what it printed.</summary>
internal static class ChildProcess
{
    /// <summary>The apphost of a program copied into the runner's folder (or <paramref name="folder"/>), or its dll to run with dotnet.</summary>
    public static string Beside(string name, string? folder = null)
    {
        var apphost = Path.Combine(folder ?? AppContext.BaseDirectory, name);
        return File.Exists(apphost) ? apphost : Path.Combine(folder ?? AppContext.BaseDirectory, name + ".dll");
    }

    /// <summary>Null (after printing what went wrong) when it fails or prints nothing.</summary>
    public static string? Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : program);
        if (program.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var errorTask = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string error = errorTask.Result;
        if (p.ExitCode != 0 || string.IsNullOrWhiteSpace(output))
        {
            Console.WriteLine($"{Path.GetFileName(program)} {string.Join(' ', args)}: exit {p.ExitCode}: {output}{error}");
            return null;
        }
        return output;
    }

    public static string LastLine(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
}
