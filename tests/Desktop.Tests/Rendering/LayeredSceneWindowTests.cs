/*
 * Draws a small scene through a real GameWindow and reads pixels back to check what hides what.
 * Build assembles and loads the scene, and the fixture keeps the wall and the camera so that a
 * test can change them between frames. Each test opens its window inside DisplayThread.Run, runs a
 * fixed number of frames, captures the picture and samples it, in the first test at points
 * projected from the world by the main camera. Surfaces are told apart by how their colour
 * channels compare, because lighting alters the exact values.
 */
using System.Numerics;
using GizmoDepot.Desktop.Tests.Display;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Desktop.Tests.Rendering;

/// <summary>
/// The three ways a visual reaches the screen side by side: static ground (drawn lowest first with
/// no depth test), static furniture (meshes built once) and moving visuals (placed every frame).
/// </summary>
[Collection("Display")]
public class LayeredSceneWindowTests
{
    /// <summary>
    /// Grass is mostly green, the wall mostly blue, the crate mostly red and the floor grey, so the
    /// channel rules in the tests can tell them apart under any shade. Keep that difference when
    /// changing a colour.
    /// </summary>
    private static readonly Color Grass = new(0.25f, 0.65f, 0.25f), Floor = new(0.6f, 0.6f, 0.6f), Wall = new(0.15f, 0.3f, 0.85f);
    private static readonly Color Red = new(0.85f, 0.12f, 0.1f), Yellow = new(0.95f, 0.8f, 0.2f);

    private sealed class Fixture
    {
        public Scene Scene = null!;
        public SceneObject WallObject = null!;
        public Camera Camera = null!;

        /// <summary>
        /// Uses the camera's pose at the moment of the call, so a point has to be projected again
        /// after the camera moves.
        /// </summary>
        public (int x, int y) ScreenOf(Vector3 world)
        {
            var p = Scene.MainCamera!.WorldToScreenPoint(world);
            return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
    }

    private static Fixture Build()
    {
        var f = new Fixture();
        var scene = new Scene("Layers", 3);
        // Capture starts before anything is built, so errors logged during building and loading
        // also reach the check at the end of the first test.
        scene.Log.StartCapture();
        // The same size as the windows the tests open, so that projected points land on the
        // matching pixels of the capture.
        scene.Screen.Resize(640, 360);
        scene.Build(() =>
        {
            Visual Box(string name, Vector3 centre, Vector3 size, Color color, bool isStatic)
            {
                var v = scene.CreateObject(name, centre).AddComponent<Visual>();
                (v.Size, v.Color, v.Static) = (size, color, isStatic);
                return v;
            }
            // Grass under a floor tile under a wall, all static, like the store's shell.
            Box("Grass", new Vector3(0, -0.12f, 6), new Vector3(40, 0.1f, 40), Grass, true);
            // The floor's top is at y = 0 (-0.05 + 0.05) and the grass's at -0.07 (-0.12 + 0.05).
            // The tile covers x from -3 to 3 and z from 1 to 7.
            Box("Floor", new Vector3(0, -0.05f, 4), new Vector3(6, 0.1f, 6), Floor, true);
            f.WallObject = Box("Wall", new Vector3(0, 0.75f, 8), new Vector3(6, 1.5f, 0.4f), Wall, true).SceneObject;
            // A moving box behind the wall, taller than it; twins, one static and one moving.
            Box("Crate", new Vector3(0, 1f, 9.5f), new Vector3(1.6f, 1.6f, 1.6f), Red, false);
            // The twins share size, colour, height and distance and mirror each other about the
            // camera's x = 0, so only the way they are drawn can make them look different.
            Box("Static Twin", new Vector3(-2f, 0.5f, 2.5f), Vector3.One, Yellow, true);
            Box("Moving Twin", new Vector3(2f, 0.5f, 2.5f), Vector3.One, Yellow, false);
            scene.CreateObject("Sun", Vector3.Zero, MathX.Euler(55, 35, 0)).AddComponent<Light>();
            var cam = scene.CreateObject("Camera", new Vector3(0, 8, -6));
            cam.Transform.Rotation = MathX.LookRotation(new Vector3(0, 0, 6) - cam.Transform.Position);
            f.Camera = cam.AddComponent<Camera>();
        });
        scene.Load();
        f.Scene = scene;
        return f;
    }

    private static (int r, int g, int b) Px(RgbaImage img, (int x, int y) at)
    {
        var (r, g, b, _) = img.AtCanvas(at.x, at.y);
        return (r, g, b);
    }

    private static bool Is((int r, int g, int b) c, Func<int, int, int, bool> rule) => rule(c.r, c.g, c.b);

    [Fact]
    public void GroundFurnitureAndMovingVisuals_OccludeEachOtherAsInTheWorld_AndFollowTheScene()
    {
        var f = Build();
        DisplayThread.Run(() =>
        {
            // The fixed frame time makes each frame advance the scene by the same step, however
            // fast the machine draws.
            using var window = GameWindow.Open(f.Scene, new WindowSettings { Width = 640, Height = 360, RenderToTexture = true, Uncapped = true, FixedFrameTime = 1f / 60f });
            window.Input = new ScriptedInput();
            window.Run(5);
            var img = window.Capture();

            var floor = Px(img, f.ScreenOf(new Vector3(0, 0, 3.5f)));
            Assert.True(Is(floor, (r, g, b) => Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r > 90), $"the floor lies over the grass under it: {floor}");
            // x = -5 is outside the floor's -3 to 3, and -0.07 is the height of the grass's top.
            var grass = Px(img, f.ScreenOf(new Vector3(-5, -0.07f, 3)));
            Assert.True(Is(grass, (r, g, b) => g > r + 40 && g > b + 40), $"grass beyond the floor: {grass}");
            // The middle of the crate's top face (1 + 0.8 = 1.8). The line of sight from the
            // camera at (0, 8, -6) passes the wall at a height of about 2.4, clear of its top at
            // 1.5.
            var crateTop = Px(img, f.ScreenOf(new Vector3(0, 1.8f, 9.5f)));
            Assert.True(Is(crateTop, (r, g, b) => r > g + 60 && r > b + 60), $"the crate shows above the wall: {crateTop}");
            // A point on the crate's front face (9.5 - 0.8 = 8.7). The line of sight to it meets
            // the wall's front at a height of about 0.9, below the top at 1.5, so the wall must
            // cover it. The pixel is kept to be read again once the wall is hidden.
            var behind = f.ScreenOf(new Vector3(0, 0.45f, 8.7f));
            var wall = Px(img, behind);
            Assert.True(Is(wall, (r, g, b) => b > r + 60), $"the wall hides the moving crate behind it: {wall}");

            var staticTop = Px(img, f.ScreenOf(new Vector3(-2f, 1f, 2.5f)));
            var movingTop = Px(img, f.ScreenOf(new Vector3(2f, 1f, 2.5f)));
            Assert.True(Math.Abs(staticTop.r - movingTop.r) <= 3 && Math.Abs(staticTop.g - movingTop.g) <= 3 && Math.Abs(staticTop.b - movingTop.b) <= 3,
                $"a static and a moving twin are lit alike: {staticTop} vs {movingTop}");

            f.WallObject.SetActive(false);
            // A single frame, so the static meshes may not go on showing the hidden wall even
            // briefly.
            window.Run(1);
            var uncovered = Px(window.Capture(), behind);
            Assert.True(Is(uncovered, (r, g, b) => r > g + 60 && r > b + 60), $"with the wall hidden the crate shows at once: {uncovered}");
            // One build for the scene at the start and one for hiding the wall. The moving visuals
            // and the frames without a change must cause none.
            Assert.Equal(2, window.Renderer.Static.Builds);
        });
        // Read after the window has closed, so errors logged while drawing or closing it count
        // too.
        Assert.Empty(f.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void WhenTheGroundFillsTheView_TheBackgroundIsNotPainted_AndNothingOfTheFrameBeforeShowsThrough()
    {
        var f = Build();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(f.Scene, new WindowSettings { Width = 640, Height = 360, RenderToTexture = true, Uncapped = true, FixedFrameTime = 1f / 60f });
            window.Input = new ScriptedInput();
            // A red sky behind the grass's far edge.
            f.Camera.BackgroundColor = new Vector4(1f, 0f, 0f, 1f);
            window.Run(2);
            Assert.True(window.Renderer.Stats.BackgroundCleared);
            // Canvas y counts upwards, so 355 of 360 is near the top of the picture, above the
            // grass's far edge at z = 26.
            var sky = Px(window.Capture(), (320, 355));
            Assert.True(Is(sky, (r, g, b) => r > 240 && g < 15 && b < 15), $"the sky beyond the grass: {sky}");

            // Straight down onto the middle of the grass: every pixel is ground (or stands on it).
            f.Camera.Transform.Position = new Vector3(0, 12, 6);
            f.Camera.Transform.Rotation = MathX.Euler(90, 0, 0);
            // Only one frame after the red sky was drawn, so any pixel this frame leaves unpainted
            // would still be red.
            window.Run(1);
            Assert.False(window.Renderer.Stats.BackgroundCleared);
            var img = window.Capture();
            // Steps of three in both directions read one pixel in nine, spread over the whole
            // picture.
            for (int y = 0; y < img.Height; y += 3)
                for (int x = 0; x < img.Width; x += 3)
                {
                    var p = Px(img, (x, y));
                    Assert.False(Is(p, (r, g, b) => r > 240 && g < 15 && b < 15), $"the red sky of the frame before shows at {(x, y)}");
                }
        });
    }
}
