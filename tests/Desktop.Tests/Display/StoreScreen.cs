using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>
/// The store (fully bought, or new) in an off-screen window, played by nobody (no autopilot, no customers
/// unless a test brings them), so what a test looks at moves only when the test moves it.
/// </summary>
internal sealed class StoreScreen : IDisposable
{
    public Scene Scene { get; }
    public StoreScene.Handles Store { get; }
    public GameWindow Window { get; }

    public StoreScreen(int width = 1280, int height = 720, bool grown = true)
    {
        var prefs = new MemoryPrefs();
        if (grown) StoreLayout.MarkFullyGrown(prefs);
        var scene = new Scene("Store", 2, prefs);
        scene.Log.StartCapture();
        scene.Screen.Resize(width, height);
        StoreScene.Handles store = null!;
        scene.Build(() => store = StoreScene.Build(scene));
        scene.Load();
        Scene = scene;
        Store = store;
        Window = GameWindow.Open(scene, new WindowSettings { Width = width, Height = height, RenderToTexture = true, Uncapped = true, FixedFrameTime = 1f / 60f, Msaa = false });
        Window.Input = new ScriptedInput();
        Window.Run(2);
    }

    /// <summary>Puts the player at <paramref name="at"/> with the camera over it, closes a panel it may have opened, and lets things settle.</summary>
    public void Stand(Vector3 at, int frames = 20)
    {
        Store.Player.Transform.Position = at;
        Store.Camera.Transform.Parent!.Position = at with { Y = 0f };
        Window.Run(1);
        Store.UpgradesPanel.SceneObject.SetActive(false);
        Window.Run(frames);
    }

    /// <summary>
    /// Pixels of <paramref name="obj"/> that reach the screen inside <paramref name="area"/>: the frame
    /// with the object and without it, on a stopped clock so nothing else moves between the two.
    /// </summary>
    public int PixelsOf(SceneObject obj, Rect area)
    {
        var (with, without) = WithAndWithout(obj);
        return Differing(with, without, area).Count;
    }

    /// <summary>The frame as it is and the frame without <paramref name="obj"/>, drawn on a stopped clock.</summary>
    public (RgbaImage with, RgbaImage without) WithAndWithout(SceneObject obj)
    {
        var clock = Scene.Time;
        float scale = clock.TimeScale;
        clock.TimeScale = 0f;
        try
        {
            Window.Run(1);
            var with = Window.Capture();
            obj.SetActive(false);
            Window.Run(1);
            var without = Window.Capture();
            obj.SetActive(true);
            return (with, without);
        }
        finally { clock.TimeScale = scale; }
    }

    /// <summary>Pixels inside <paramref name="area"/> that differ clearly between two frames.</summary>
    public static HashSet<(int x, int y)> Differing(RgbaImage a, RgbaImage b, Rect area)
    {
        var found = new HashSet<(int, int)>();
        for (int y = Math.Max(0, (int)area.Y); y < Math.Min(a.Height, (int)area.YMax); y++)
            for (int x = Math.Max(0, (int)area.X); x < Math.Min(a.Width, (int)area.XMax); x++)
            {
                var p = a.AtCanvas(x, y);
                var q = b.AtCanvas(x, y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 40) found.Add((x, y));
            }
        return found;
    }

    /// <summary>The screen box (canvas pixels) of a person standing at <paramref name="feet"/>, with <paramref name="height"/> above them.</summary>
    public Rect BoxOf(Vector3 feet, float height = 2.2f, float halfWidth = 0.7f)
    {
        var cam = Scene.MainCamera!;
        var a = cam.WorldToScreenPoint(feet);
        var b = cam.WorldToScreenPoint(feet + new Vector3(0, height, 0));
        var side = cam.WorldToScreenPoint(feet + new Vector3(halfWidth, height / 2f, 0));
        var centre = cam.WorldToScreenPoint(feet + new Vector3(0, height / 2f, 0));
        float w = MathF.Abs(side.X - centre.X) + 2f;
        float x0 = MathF.Min(a.X, b.X) - w, x1 = MathF.Max(a.X, b.X) + w;
        float y0 = MathF.Min(a.Y, b.Y) - w, y1 = MathF.Max(a.Y, b.Y) + w;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public void Dispose() => Window.Dispose();
}
