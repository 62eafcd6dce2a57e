using System.Diagnostics;
using System.Globalization;

namespace GizmoDepot.Bench;

/// <summary>
/// The whole headless process, <c>--headless --seconds 1</c> (start, a fresh save opened, the store
/// built, 60 frames, the save written, exit), against a .NET console program that prints a line and
/// exits (bench/ConsoleFloor), each started the same two ways side by side: with <c>dotnet</c> and the
/// dll (both built beside this runner), and as published builds named on the command line
/// (<c>--published GAME CONSOLE</c>: the two published executables; <c>--before GAME</c> adds another
/// published game, an earlier build to compare with, taking its turns beside them). The cases take turns, run after
/// run, after one untimed round; the game runs once with a fresh data folder every run (a first
/// launch) and once with one data folder kept from run to run (a player's later launches).
/// </summary>
public sealed class HeadlessStartBench : IBench
{
    public string Name => "headless";
    public string Description => "--headless --seconds 1, whole process, against a .NET console program (goal <= 3x), dotnet + dll and published";

    // Folder: null for the console program; "" for a fresh data folder every run (a first launch);
    // else the data folder kept from run to run (a player's later launches: the save and the
    // startup profile are there).
    private sealed record Case(string Label, string Program, string[] Arguments, string? Folder)
    {
        public readonly List<double> Seconds = new();
    }

    public void Run(string[] args)
    {
        int runs = 15;
        string? publishedGame = null, publishedConsole = null, beforeGame = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--published" && i + 2 < args.Length)
            {
                publishedGame = Path.GetFullPath(args[++i]);
                publishedConsole = Path.GetFullPath(args[++i]);
            }
            else if (args[i] == "--before" && i + 1 < args.Length) beforeGame = Path.GetFullPath(args[++i]);
            else runs = int.Parse(args[i], CultureInfo.InvariantCulture);
        }
        var here = AppContext.BaseDirectory;
        string[] headless = ["--headless", "--seconds", "1", "--quiet"];
        var temp = Path.Combine(Path.GetTempPath(), "gizmo-headless-" + Guid.NewGuid().ToString("N"));
        var cases = new List<Case>();
        void Way(string way, string game, string[] gameArgs, string console, string[] consoleArgs)
        {
            cases.Add(new($"console program, {way}", console, consoleArgs, null));
            cases.Add(new($"game, {way}, fresh data folder", game, [.. gameArgs, .. headless], ""));
            cases.Add(new($"game, {way}, data folder kept", game, [.. gameArgs, .. headless], Path.Combine(temp, "kept-" + cases.Count)));
        }
        Way("dotnet + dll", "dotnet", [Path.Combine(here, "gizmo-depot.dll")], "dotnet", [Path.Combine(here, "console-floor.dll")]);
        if (publishedGame != null && publishedConsole != null) Way("published", publishedGame, [], publishedConsole, []);
        if (beforeGame != null && publishedConsole != null) Way("published before", beforeGame, [], publishedConsole, []);

        int folder = 0;
        try
        {
            for (int i = -1; i < runs; i++)
                foreach (var c in cases)
                {
                    var arguments = c.Folder switch
                    {
                        null => c.Arguments,
                        "" => [.. c.Arguments, "--data-dir", Path.Combine(temp, (folder++).ToString(CultureInfo.InvariantCulture))],
                        var kept => [.. c.Arguments, "--data-dir", kept],
                    };
                    double? s = Time(c.Program, arguments);
                    if (s == null) return;
                    if (i >= 0) c.Seconds.Add(s.Value);
                }
        }
        finally
        {
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }

        Console.WriteLine($"{runs} runs each, taking turns; whole process, seconds: median (best-worst)");
        foreach (var c in cases) Console.WriteLine($"{c.Label,-44} {Summary(c.Seconds)}");
        for (int k = 0; k + 2 < cases.Count; k += 3)
            for (int g = 1; g <= 2; g++)
                Console.WriteLine($"ratio {cases[k + g].Label} / {cases[k].Label}: {Median(cases[k + g].Seconds) / Median(cases[k].Seconds):0.00} (goal <= 3)");
    }

    /// <summary>Seconds from the start of the process to its exit; null (after saying why) when it failed.</summary>
    private static double? Time(string program, string[] arguments)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_NOLOGO"] = "1";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        clock.Stop();
        if (p.ExitCode != 0)
        {
            Console.WriteLine($"{program} {string.Join(' ', arguments)}: exit {p.ExitCode}: {output}{error.Result}");
            return null;
        }
        return clock.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static string Summary(List<double> values) =>
        string.Create(CultureInfo.InvariantCulture, $"{Median(values):0.000} ({values.Min():0.000}-{values.Max():0.000})");
}
