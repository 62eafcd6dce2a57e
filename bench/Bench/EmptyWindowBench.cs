using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace GizmoDepot.Bench;

/// <summary>
/// The floor of the launch figures: a .NET process that opens a raylib window the game's size, clears
/// one frame, shows it and reports the time from its process start, in the game's own words.
/// </summary>
public sealed class EmptyWindowBench : IBench
{
    public const string BenchName = "empty-window";
    public string Name => BenchName;
    public string Description => "an empty raylib window's start to first frame (the floor of launch)";

    public void Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Gizmo Depot");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame on screen {seconds:0.000} s after start"));
        Raylib.CloseWindow();
    }
}
