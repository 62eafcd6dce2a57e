/*
 * Opens the game window on built scenes and checks what it draws and how it answers clicks,
 * resizing and notices. Most tests build a scene, open an offscreen window on the display thread,
 * run a set number of frames, then capture an image and sample pixels where the camera or a UI
 * rectangle says something should be. Px, CountBright, Expected and Near turn those samples into
 * comparisons with tolerance. The full-screen test instead starts the game as a process and sends
 * it real key presses.
 */
using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.ShowRoom;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not share the display with
/// the window placement tests at the same time.
/// </summary>
[Collection("Display")]
public class WindowTests
{
    /// <summary>
    /// The fixed frame time makes runs repeatable: 120 frames are two seconds of game time, however
    /// fast they are drawn.
    /// </summary>
    private static WindowSettings Offscreen(int w, int h) => new()
    {
        Width = w,
        Height = h,
        RenderToTexture = true,
        Uncapped = true,
        FixedFrameTime = 1f / 60f,
        Msaa = false,
    };

    private static (int r, int g, int b) Px(RgbaImage img, (int x, int y) at)
    {
        // A point outside the image reads the nearest edge pixel: x 700 in a 640 wide image reads
        // 639. Canvas y counts up from the bottom.
        var (r, g, b, _) = img.AtCanvas(Math.Clamp(at.x, 0, img.Width - 1), Math.Clamp(at.y, 0, img.Height - 1));
        return (r, g, b);
    }

    /// <summary>
    /// Counts near-white pixels, used as a sign that glyphs are drawn. All three channels must pass
    /// the threshold, so the button colour (242, 153, 25) never counts. The rectangle is not
    /// clamped as in Px and must lie inside the image.
    /// </summary>
    private static int CountBright(RgbaImage img, Rect r, int threshold = 215)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y++)
            for (int x = (int)r.X; x < (int)r.XMax; x++)
            {
                var (pr, pg, pb, _) = img.AtCanvas(x, y);
                if (pr > threshold && pg > threshold && pb > threshold) n++;
            }
        return n;
    }

    /// <summary>
    /// The casts cut off fractions, 0.95 giving 242 (from 242.25), so callers allow a few levels of
    /// tolerance.
    /// </summary>
    private static (int r, int g, int b) Expected(Engine.Rendering.Color c) => ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));

    private static void Near((int r, int g, int b) expected, (int r, int g, int b) actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"{what}: expected about {expected}, got {actual}");

    [Fact]
    public void Uncapped_EachFrameShowsTheSceneAsItsOwnStepLeftIt()
    {
        // With no cap the window walks the next frame while the renderer still fills the last one:
        // a picture must never come from a walk made for another frame.
        var t = TinyScene.Build();
        var mover = t.Scene.FindObject("Cube")!.AddComponent<MoveInStep>();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, Offscreen(640, 360));
            window.Input = new ScriptedInput();
            window.Run(5);
            Vector3? before = null;
            // Each place is at least 4 from the one before and the cube is 2 wide, so the old and
            // new positions never overlap.
            foreach (float x in new[] { -4f, 0f, 4f, -4f })
            {
                var at = new Vector3(x, 1, 6);
                // Set before Frame, because MoveInStep copies it to the transform in Update; the
                // picture of that same frame must already show it.
                mover.To = at;  // taken in the frame's own step
                window.Frame();
                var img = window.Capture();
                // The centre of the cube's top face, at y 2.
                var top = Px(img, t.ScreenOf(at + new Vector3(0, 1, 0)));
                Assert.True(top.r > top.g + 80, $"the cube is drawn where it stands now (x = {x}), got {top}");
                if (before is { } old)
                {
                    var left = Px(img, t.ScreenOf(old + new Vector3(0, 1, 0)));
                    Assert.False(left.r > left.g + 80, $"nothing red is left where the cube stood a frame ago (x = {old.X}), got {left}");
                }
                before = at;
            }
        });
        Assert.Empty(t.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void After120Frames_TheFloorTheLitCubeAndTheUiAreWhereTheyBelong()
    {
        var t = TinyScene.Build();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, Offscreen(640, 360));
            window.Input = new ScriptedInput();
            window.Run(120);
            // Taken before the later runs, as the baseline for counting layouts.
            int buildsAfterRun = window.Ui.LayoutBuilds;
            var img = window.Capture();
            Assert.Equal((640, 360), (img.Width, img.Height));

            // Plain floor well away from the cube and its shadow, used below as the unshaded
            // reference.
            var floorFar = Px(img, t.ScreenOf(new Vector3(-8, 0, 12)));
            Assert.True(floorFar.g > floorFar.r + 40 && floorFar.g > floorFar.b + 40, $"floor should be green, got {floorFar}");
            var top = Px(img, t.ScreenOf(TinyScene.CubeCentre + new Vector3(0, 1, 0)));
            var front = Px(img, t.ScreenOf(TinyScene.CubeCentre + new Vector3(0, 0, -1)));
            Assert.True(top.r > top.g + 80 && top.r > top.b + 80, $"cube top should be red, got {top}");
            Assert.True(front.r > front.g + 40, $"cube front should be red, got {front}");
            Assert.True(top.r > front.r + 15, $"the sun lights the top ({top}) more than the front ({front})");
            // The cube ends at x 1 and begins at z 5, so this floor point is 0.2 to its right,
            // close enough to be in the shadow and not hidden from the camera.
            var besideCube = Px(img, t.ScreenOf(new Vector3(1.2f, 0, 5.1f)));
            Assert.True(besideCube.g < floorFar.g - 6, $"the blob shadow darkens the floor beside the cube: {besideCube} vs {floorFar}");
            // Row 356 of 360 lies in the gap above the label, which ends at y 350. The sky colour
            // comes to (51, 76, 204).
            Near(((int)(TinyScene.Sky.X * 255), (int)(TinyScene.Sky.Y * 255), (int)(TinyScene.Sky.Z * 255)), Px(img, (320, 356)), 3, "sky above the floor");

            // The centre of the live button: 20 + 160 / 2 across and 20 + 70 / 2 up. The dead one
            // mirrors it from the right edge.
            var live = Px(img, (100, 55));
            Near(Expected(TinyScene.ButtonColor), live, 3, "interactable button over the floor");
            var dead = Px(img, (640 - 100, 55));
            // The distance between the strongest and weakest channel: 217 for the button colour
            // (242, 153, 25), 0 for a pure grey.
            static int Spread((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));
            Assert.True(dead.r < live.r - 60 && Spread(dead) < Spread(live) / 2, $"a non-interactable button looks greyed (darker, duller): {dead} vs {live}");
            Assert.True(CountBright(img, t.Label.Rect!.ScreenRect) > 150, "the money label's glyphs are drawn");

            // Texts that did not change were laid out once, not once per frame.
            window.Run(10);
            Assert.Equal(buildsAfterRun, window.Ui.LayoutBuilds);
            t.Label.Value = "1,234,568";
            window.Run(1);
            // Exactly one more build: the changed text is laid out again, and the unchanged button
            // captions are not.
            Assert.Equal(buildsAfterRun + 1, window.Ui.LayoutBuilds);
        });
        Assert.Empty(t.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void ClicksThroughTheWindow_FireAnInteractableButton_AndNotANonInteractableOne()
    {
        var t = TinyScene.Build();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, Offscreen(640, 360));
            var input = new ScriptedInput();
            window.Input = input;
            window.Run(2);
            // The target comes from the laid-out rectangle, so frames must have run before it is
            // read.
            input.Click(t.Live.GetComponent<UIRect>()!.ScreenRect.Center);
            window.Run(3);
            Assert.Equal(1, t.LiveClicks);
            input.Click(t.Dead.GetComponent<UIRect>()!.ScreenRect.Center);
            window.Run(3);
            Assert.Equal(0, t.DeadClicks);
            // The buttons end at y 90 and the label begins at y 290, so nothing of the UI is here.
            input.Click(new Vector2(320, 200)); // on the floor: no button
            window.Run(3);
            // Still 1 from the first click: neither the dead button's click nor the floor's
            // reached the live button.
            Assert.Equal(1, t.LiveClicks);
        });
    }

    [Fact]
    public void ResizingTheWindow_ResizesTheScreen_AndCornerElementsFollow()
    {
        var t = TinyScene.Build();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, Offscreen(640, 360));
            window.Input = new ScriptedInput();
            window.Run(2);
            Raylib_cs.Raylib.SetWindowSize(800, 500);
            // The new size may take some frames to arrive, so up to 20 are run, stopping once the
            // scene's screen has it.
            for (int i = 0; i < 20 && t.Scene.Screen.Width != 800; i++) window.Run(1);
            Assert.Equal((800, 500), (t.Scene.Screen.Width, t.Scene.Screen.Height));
            Assert.Equal(new Rect(0, 0, 800, 500), t.Scene.Screen.SafeArea);
            // The right-hand button keeps its 20 pixel margin: its left edge moves from 460 to
            // 620.
            Assert.Equal(800 - 20 - 160, t.Dead.GetComponent<UIRect>()!.ScreenRect.X, 2);
            var img = window.Capture();
            Assert.Equal((800, 500), (img.Width, img.Height));
        });
    }

    [Fact]
    public void TheShowScene_StartsAndDraws_AndItsButtonsWork()
    {
        var scene = new Scene("Show", 1);
        scene.Log.StartCapture();
        // Matches the size of the window opened below.
        scene.Screen.Resize(1280, 720);
        scene.Build(() => ShowScene.Build(scene));
        scene.Load();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(scene, Offscreen(1280, 720));
            var input = new ScriptedInput();
            window.Input = input;
            window.Run(120);
            var img = window.Capture();
            var cam = scene.MainCamera!;
            (int, int) At(Vector3 w) { var p = cam.WorldToScreenPoint(w); return ((int)p.X, (int)p.Y); }

            var crate = Px(img, At(ShowScene.RedCrate + new Vector3(0, 1.2f, 0)));
            Assert.True(crate.r > crate.g + 80, $"the red crate's top is red: {crate}");
            var add = scene.FindObject(ShowScene.AddCashButton)!.GetComponent<UIRect>()!;
            // Sampled 12 pixels in from the left edge at mid height, away from the caption's
            // centre.
            Near(Expected(Palette.ApronGreen), Px(img, ((int)add.ScreenRect.X + 12, (int)add.ScreenRect.Center.Y)), 4, "the +1,000 button");
            var money = scene.FindObject(ShowScene.MoneyLabel)!.GetComponent<Text>()!;
            Assert.True(CountBright(img, money.Rect!.ScreenRect) > 200, "the money label is drawn");
            Assert.True(window.Renderer.Stats.Drawn > 50, $"the room's visuals are drawn: {window.Renderer.Stats}");

            string before = money.Value;
            input.Click(add.ScreenRect.Center);
            window.Run(3);
            // The label's text is the only source of the amount: "1,234" is parsed with its
            // separators to 1234, raised to 2234 and formatted again for the comparison.
            Assert.Equal(NumberFormat.N0(int.Parse(before, System.Globalization.NumberStyles.AllowThousands, NumberFormat.Culture) + 1000), money.Value);
            var maxed = scene.FindObject(ShowScene.MaxedButton)!.GetComponent<UIRect>()!;
            string after = money.Value;
            input.Click(maxed.ScreenRect.Center);
            window.Run(3);
            // The maxed button must leave the amount as the first click left it.
            Assert.Equal(after, money.Value);
        });
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void ANotice_IsABannerWrappedToItsRoom_ThatLeavesTheHudReadable()
    {
        var t = TinyScene.Build(640, 360);
        // Long enough to need more than one line in a window 640 pixels wide.
        var notices = new List<string> { "progress cannot be saved: the disk is full. Play on: the game keeps trying and saves everything as soon as it can." };
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, Offscreen(640, 360), notices);
            window.Input = new ScriptedInput();
            window.Run(3);
            var img = window.Capture();
            var label = t.Label.Rect!.ScreenRect;

            // Strong red with little green or blue. The button colour fails on its green of 153,
            // but the cube's red (216, 38, 30) would pass, so samples must keep clear of the cube.
            static bool IsBanner((int r, int g, int b) c) => c.r > 120 && c.g < 80 && c.b < 70;
            // Counts matching pixels over the whole height of one column, whether or not they
            // touch.
            int BannerRows(int x) => Enumerable.Range(0, 360).Count(y => IsBanner(Px(img, (x, y))));
            // The money label at the top centre keeps its glyphs and no banner over it ...
            Assert.True(CountBright(img, label) > 150, "the money label is still drawn");
            // Every fourth row down the label's middle, from y 290 to 346.
            for (int y = (int)label.Y; y < (int)label.YMax; y += 4)
                Assert.False(IsBanner(Px(img, ((int)label.Center.X, y))), $"banner over the money label at y {y}");
            // ... the banner lies under it, across the window, tall enough for the text wrapped onto lines.
            Assert.True(IsBanner(Px(img, (40, (int)label.Y - 30))), $"banner below the label: {Px(img, (40, (int)label.Y - 30))}");
            // Two lines or more (one line with its padding is about 40 pixels), at the end where no text lies.
            Assert.InRange(BannerRows(600), 50, 140);
            // With the label at y 290 this covers y 170 to 270, below it, so the money glyphs are
            // not counted.
            Assert.True(CountBright(img, new Rect(24, label.Y - 120, 592, 100)) > 300, "the notice's text is drawn");
        });
    }

    [Fact]
    public void AltEnterAndF11_ToggleFullscreen_AtEveryPress()
    {
        DisplayThread.SkipWithoutDisplay();
        Assert.SkipUnless(XdoTool("version").ok, "xdotool is not installed: it sends the key presses.");
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-keys-" + Guid.NewGuid().ToString("N"));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--show-scene", "--size", "800x450", "--data-dir", folder, "--quiet" }) psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        try
        {
            string window = "";
            // Waits up to about 20 seconds. The search prints nothing until a visible window
            // exists, which leaves the string empty and the loop going.
            for (int i = 0; i < 100 && window.Length == 0; i++)
            {
                Thread.Sleep(200);
                window = XdoTool("search", "--onlyvisible", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            }
            Assert.True(window.Length > 0, "the game's window appeared");
            // Takes "800x450" out of a line such as "Geometry: 800x450".
            string Size() => XdoTool("getwindowgeometry", window).output.Split('\n').First(l => l.Contains("Geometry")).Split(':')[1].Trim();
            // Polls for about 3 seconds and returns the last size even if the condition was never
            // met, leaving the failure to the caller's assertion.
            string WaitFor(Func<string, bool> done)
            {
                string size = Size();
                for (int i = 0; i < 30 && !done(size); i++) { Thread.Sleep(100); size = Size(); }
                return size;
            }
            Assert.Equal("800x450", WaitFor(s => s == "800x450"));

            var sizes = new List<string>();
            foreach (var chord in new[] { "alt+Return", "alt+Return", "alt+Return", "alt+Return", "F11", "F11" })
            {
                // Keys go to the focused window, so focus is set again before each press.
                XdoTool("windowfocus", "--sync", window);
                string before = Size();
                XdoTool("key", chord);
                // Waits for any change instead of a given size. An ignored press adds the old size
                // after the wait, and the comparison of the list then fails.
                sizes.Add(WaitFor(s => s != before));
            }
            // The display's size is not known beforehand, so the first press supplies it and the
            // later ones must alternate with it.
            var full = sizes[0];
            Assert.NotEqual("800x450", full);
            Assert.Equal([full, "800x450", full, "800x450", full, "800x450"], sizes);
        }
        finally
        {
            // The game does not end by itself here. It must be gone before its data folder is
            // deleted.
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Not ok when xdotool is missing, exits with an error or takes over 10 seconds; the skip check
    /// above relies on the first.
    /// </summary>
    private static (bool ok, string output) XdoTool(params string[] args) => WindowedGame.Tool("xdotool", args);

    /// <summary>Puts its object at a place during the scene's step.</summary>
    private sealed class MoveInStep : Component
    {
        /// <summary>
        /// Null leaves the object where it is. A value stays set, so each later Update puts the
        /// object there again.
        /// </summary>
        public Vector3? To;

        protected override void Update()
        {
            if (To is { } at) Transform.Position = at;
        }
    }
}
