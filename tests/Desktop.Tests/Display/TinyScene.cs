/*
 * Builds a small fixed scene in code for display tests, so that they can work out which pixel
 * should show which colour. Build creates, fills and loads the scene, then hands back an object
 * holding it, its UI elements and the click counters its buttons raise. ScreenOf turns a world
 * point into a pixel through the scene's camera.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>
/// A floor, one cube and two buttons, seen from above and behind: enough to say where the floor, an
/// object and the UI must appear on screen.
/// </summary>
internal sealed class TinyScene
{
    public static readonly Color FloorColor = new(0.25f, 0.7f, 0.3f);
    public static readonly Color CubeColor = new(0.85f, 0.15f, 0.12f);
    public static readonly Color ButtonColor = new(0.95f, 0.6f, 0.1f);
    public static readonly Vector4 Sky = new(0.2f, 0.3f, 0.8f, 1f);
    /// <summary>
    /// With a size of 2 the cube spans y 0 to 2 and z 5 to 7, so it stands on the floor.
    /// </summary>
    public static readonly Vector3 CubeCentre = new(0, 1, 6);

    /// <summary>
    /// Null until Build fills them; ScreenOf needs Scene, which is set last.
    /// </summary>
    public Scene Scene = null!;
    public Button Live = null!;
    public Button Dead = null!;
    public Text Label = null!;
    public int LiveClicks, DeadClicks;

    public static TinyScene Build(int width = 640, int height = 360)
    {
        var t = new TinyScene();
        var scene = new Scene("Tiny", 5);
        // Capture begins before the build and the load, so errors logged there also reach the
        // tests' checks.
        scene.Log.StartCapture();
        scene.Screen.Resize(width, height);
        scene.Build(() =>
        {
            var floor = scene.CreateObject("Floor");
            var fv = floor.AddComponent<Visual>();
            fv.Color = FloorColor;
            // The top is at y 0: the centre at -0.1 plus half the 0.2 thickness.
            fv.Offset = new Vector3(0, -0.1f, 8);
            fv.Size = new Vector3(40, 0.2f, 24);
            var cube = scene.CreateObject("Cube", CubeCentre);
            var cv = cube.AddComponent<Visual>();
            cv.Color = CubeColor;
            cv.Size = new Vector3(2, 2, 2);
            cv.BlobShadow = true;
            var cam = scene.CreateObject("Camera", new Vector3(0, 6, -4));
            cam.Transform.Rotation = MathX.LookRotation(new Vector3(0, 0, 6) - cam.Transform.Position);
            cam.AddComponent<Camera>().BackgroundColor = Sky;

            var canvas = UIBuild.Canvas(scene);
            // Anchored bottom left, it covers x 20 to 180 and y 20 to 90.
            t.Live = UIBuild.Button(canvas.Transform, "Live", "Buy", new Vector2(0, 0), new Vector2(20, 20), new Vector2(160, 70), ButtonColor, () => t.LiveClicks++);
            t.Dead = UIBuild.Button(canvas.Transform, "Dead", "Maxed", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(160, 70), ButtonColor, () => t.DeadClicks++);
            t.Dead.Interactable = false;
            t.Label = UIBuild.Label(canvas.Transform, "Money", "1,234,567", 40, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(300, 60));
        });
        scene.Load();
        t.Scene = scene;
        return t;
    }

    /// <summary>Canvas pixel of a world point, through the scene's camera.</summary>
    public (int x, int y) ScreenOf(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }
}
