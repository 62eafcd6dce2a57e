using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace GizmoDepot.Bench;

/// <summary>
/// Render cost of the real store, fully bought (both checkouts, the TV corner, the upgrades zone, the
/// east wing), with 60 customers walking and the player carrying, at 1280 × 720 through the game's own
/// 3D and UI passes, no frame cap and no vsync. Two views: the game's camera over the checkouts (what
/// a player sees), and an overview with the whole store in view. A frame is timed from BeginDrawing
/// to the return of EndDrawing (the buffer swap included); the scene's own step is timed apart.
/// </summary>
public sealed class StoreRenderBench : IBench
{
    public string Name => "storerender";
    public string Description => "render cost of the fully bought store at 1280x720 with 60 customers: the game view and the whole store in view";

    private const int Width = 1280, Height = 720;

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        var scene = new Scene("Store", 5, prefs);
        scene.Screen.Resize(Width, Height);
        StoreScene.Handles store = null!;
        scene.Build(() => store = StoreScene.Build(scene, autopilot: true));
        scene.Load();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "store render bench");
        if (!Raylib.IsWindowReady()) { Console.WriteLine("no window (run under xvfb-run)"); return; }
        Raylib.SetTargetFPS(0);
        try
        {
            using var renderer = new SceneRenderer();
            using var ui = new UiRenderer();
            var bg = new RlColor(140, 188, 224, 255);
            const float dt = 1f / 60f;
            // The store plays itself a while, so customers walk and shelves and desks hold items and cash.
            for (int i = 0; i < 60 * 90; i++) scene.Step(dt);
            while (scene.FindAll<NPCAI>().Count < 60) store.Spawner.SpawnAI()!.itemLocation = new Vector3(20, 0, 20);

            var camera = store.Camera.Transform;
            var gameView = (camera.LocalPosition, camera.LocalRotation);
            var views = new (string name, Action place)[]
            {
                ("game view", () => (camera.LocalPosition, camera.LocalRotation) = gameView),
                ("whole store in view", () =>
                {
                    // From above the store's middle, high enough to take in both rooms and the street
                    // (through a wider lens than the game's, set again after every step).
                    camera.Position = new Vector3(8f, 46f, -14f);
                    camera.Rotation = MathX.Euler(58f, 0f, 0f);
                    store.Camera.FieldOfView = 45f;
                }),
            };
            foreach (var (name, place) in views)
            {
                var render = new List<double>();
                var step = new List<double>();
                for (int i = 0; i < frames + 60; i++)
                {
                    long s0 = Stopwatch.GetTimestamp();
                    UIEventSystem.Process(scene);
                    scene.Step(dt);
                    scene.Input.EndFrame();
                    place();
                    long t0 = Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(bg);
                    renderer.Render(scene, Width, Height);
                    ui.Render(scene, Width, Height);
                    Raylib.EndDrawing();
                    long t1 = Stopwatch.GetTimestamp();
                    if (i < 60) continue; // warm-up: first uploads, driver caches
                    render.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                    step.Add((t0 - s0) * 1000.0 / Stopwatch.Frequency);
                }
                double median = Percentile(render, 0.5);
                Console.WriteLine($"{name,-22}: render median {median:0.00} ms, p90 {Percentile(render, 0.9):0.00} ms = {1000 / median:0} frames/s (goal >= 60); scene step median {Percentile(step, 0.5):0.000} ms; {renderer.Stats}");
            }
            Console.WriteLine($"{scene.FindAll<NPCAI>().Count} customers, {scene.FindAll<Visual>().Count} visuals in the scene, {System.Environment.ProcessorCount} cores");
        }
        finally { Raylib.CloseWindow(); }
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
