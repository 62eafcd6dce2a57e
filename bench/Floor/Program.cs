using System.Globalization;
using GizmoDepot.Bench;
using Raylib_cs;

// The floor of a Raylib-cs program: a window opened with the game window's flags (resizable, vsync
// hint, no multisampling: what the game asks for on software rendering), cleared and swapped for N
// frames with no frame cap, then closed. It prints one line of figures in the form the render
// benchmarks read: time from process start to the first frame on screen, then wall and CPU time per
// frame over the frames after a warm-up.
//
//   raylib-floor [--size WxH] [--frames N] [--warmup N]

int width = 1280, height = 720, frames = 600, warmup = 60;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--size":
            var parts = args[i + 1].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"raylib-floor: unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "floor");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("raylib-floor: no window (is there a display?)");
    return 1;
}
Raylib.SetTargetFPS(0);
var background = new Color(140, 188, 224, 255);
void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    Raylib.EndDrawing();
}

Frame();
double firstFrame = FrameFigures.SinceProcessStart();
for (int i = 1; i < warmup; i++) Frame();
var figures = FrameFigures.Measure(Frame, frames, firstFrame, () => $"empty {width}x{height}");
Raylib.CloseWindow();
Console.WriteLine(figures.Format());
return 0;
