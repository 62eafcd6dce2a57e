using System.Diagnostics;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace GizmoDepot.Desktop.Window;

/// <summary>How the window runs.</summary>
internal sealed record WindowSettings
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Msaa { get; init; }
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Where to put the window's top-left corner on the desktop; none: where the system puts it.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>A fixed frame time instead of the measured one (screenshots and tests are repeatable).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>No frame cap (screenshots and tests run as fast as they can).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Draw into a render texture first (for screenshots and pixel checks), then onto the window.</summary>
    public bool RenderToTexture { get; init; }
}

/// <summary>What the window shows, and how it is placed, once the game's start is done.</summary>
internal sealed record WindowStart(Scene Scene, WindowSettings Settings, IReadOnlyList<string> Notices);

/// <summary>
/// The game's window and loop, on raylib. Each frame: window keys (F11, Alt+Enter), screen size,
/// focus and minimise (which drive the social service's hide callback and <see cref="ShownChanged"/>),
/// input, the UI's input pass, the scene's frame, then the 3D pass and the UI pass. While minimised
/// nothing is drawn. Only one window can exist in a process; all calls must come from the thread
/// that opened it.
/// <para>
/// With no frame cap a drawn frame is handed over but not yet shown: the next frame's step and
/// scene walk (game code and arithmetic, no drawing) run while the renderer still fills it, and
/// only then is it put on the screen. With the cap (the game as players run it) each frame is shown
/// as soon as it is drawn, so a key press reaches the screen a frame sooner.
/// </para>
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private Scene _scene;
    private readonly IReadOnlyList<string> _notices;
    private readonly WindowSettings _settings;
    private readonly FocusTracker _focus = new();
    private readonly FullscreenKeys _fullscreenKeys = new();
    private readonly KeyboardKey[] _pressed = new KeyboardKey[16];
    private int _pressedCount;
    private readonly NoticeBanner _banner = new();
    private readonly WindowIcon _icon = new();
    private readonly SceneRenderer _renderer;
    private readonly UiRenderer _ui;
    private RenderTexture2D? _target;
    private int _width, _height;
    private int _targetFps;
    private bool _firstFrameReported;
    /// <summary>A frame drawn and handed to the renderer that is not on the screen yet.</summary>
    private bool _presentPending;
    private readonly Stopwatch _frameClock = new();
    private bool _closeRequested;
    private bool _disposed;

    public IInputSource Input { get; set; } = new RaylibInput();

    /// <summary>Called after each frame's step (the session saves what is due and updates its notices).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Called when the game is covered (false: minimised, or unfocused while that pauses) or shown again (true).</summary>
    public Action<bool>? ShownChanged { get; set; }
    public long FramesDrawn { get; private set; }
    public SceneRenderer Renderer => _renderer;
    public UiRenderer Ui => _ui;
    public Scene Scene => _scene;
    public int Width => _width;
    public int Height => _height;
    public bool ShouldClose => _closeRequested || Raylib.WindowShouldClose();

    /// <summary>Ends <see cref="Run"/> after the current frame (the pause menu's Quit).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Whether the window fills the screen (borderless); setting it switches.</summary>
    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Whether losing the focus pauses the game (minimising always does).</summary>
    public bool PauseOnFocusLoss
    {
        get => _focus.PauseOnFocusLoss;
        set => _focus.PauseOnFocusLoss = value;
    }

    /// <summary>The window's top-left corner on the desktop and its size, in screen pixels.</summary>
    public (int X, int Y, int Width, int Height) Placement
    {
        get
        {
            var p = Raylib.GetWindowPosition();
            return ((int)p.X, (int)p.Y, _width, _height);
        }
    }

    /// <summary>Plays another scene in this window from the next step on (a new game); the old one is left behind.</summary>
    public void ReplaceScene(Scene scene)
    {
        _scene = scene;
        scene.Screen.Resize(_width, _height);
    }

    /// <summary>Seconds from the process start to the first frame on screen (NaN until then).</summary>
    public double FirstFrameSeconds { get; private set; } = double.NaN;

    private GameWindow(WindowStart start, FontSet fonts, SceneRenderer renderer)
    {
        _scene = start.Scene;
        _notices = start.Notices;
        _settings = start.Settings;
        _focus.PauseOnFocusLoss = _settings.PauseOnFocusLoss;
        _renderer = renderer;

        Raylib.SetExitKey(KeyboardKey.Null); // Esc closes panels, not the game
        Raylib.SetWindowMinSize(320, 240);
        // Placed while still hidden, so the player never sees it jump or change size. A window that
        // starts full screen is given its windowed size and place first too: leaving full screen
        // comes back to them (raylib returns to the size and place the window had before).
        Resize(_settings.Width, _settings.Height);
        if (_settings.Position is var (x, y) && OnSomeMonitor(x, y, _settings.Width, _settings.Height)) Raylib.SetWindowPosition(x, y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _scene.Log.Debug(fonts.Report);
        _renderer.LoadShaders();
        _ui = new UiRenderer(fonts);
        ApplyFrameCap();
        UpdateSize();
    }

    /// <summary>
    /// Gives the hidden window another size and waits (briefly) until raylib has heard of it, so
    /// the first frame is drawn with the new size's viewport.
    /// </summary>
    private static void Resize(int width, int height)
    {
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) return;
        Raylib.SetWindowSize(width, height);
        var waited = Stopwatch.StartNew();
        do
        {
            Raylib.PollInputEvents();
            if (Raylib.IsWindowResized()) return;
            Thread.Sleep(1);
        } while (waited.ElapsedMilliseconds < 250);
    }

    /// <summary>Whether a good part of a window there would be on one of the monitors now connected (a saved place on a monitor since unplugged is not used).</summary>
    private static bool OnSomeMonitor(int x, int y, int width, int height)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mx = (int)at.X, my = (int)at.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            int seenW = Math.Min(x + width, mx + mw) - Math.Max(x, mx);
            int seenH = Math.Min(y + height, my + mh) - Math.Max(y, my);
            if (seenW >= Math.Min(200, width) && seenH >= Math.Min(100, height)) return true;
        }
        return false;
    }

    /// <summary>Opens the window for a scene. Throws when no window can be made.</summary>
    public static GameWindow Open(Scene scene, WindowSettings settings, IReadOnlyList<string>? notices = null) =>
        Open(settings, () => new WindowStart(scene, settings, notices ?? Array.Empty<string>()))!;

    /// <summary>
    /// Opens the window while <paramref name="start"/> makes what it shows on a worker thread (the
    /// game's session: the log, the saved progress, the scene). Making the window and its context
    /// takes most of the start, so meanwhile the start runs, then the scene is walked once to build
    /// its static meshes, and other workers rasterise the glyphs. The window is made hidden, at
    /// <paramref name="opening"/>'s size and with its multisampling; once the start is done it
    /// takes the start's size, place and full screen and is shown. Null, with the window closed
    /// again unseen, when the start answers none (it has said why). Throws when no window can be
    /// made (after the start has finished, so what it opened can be closed).
    /// </summary>
    public static GameWindow? Open(WindowSettings opening, Func<WindowStart?> start)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var fonts = new FontSet();
        var renderer = new SceneRenderer();
        var starting = Task.Run(() =>
        {
            var started = start();
            if (started != null) renderer.Prepare(started.Scene, started.Settings.Width, started.Settings.Height);
            return started;
        });
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        if (opening.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        WindowStart? started;
        try
        {
            Raylib.InitWindow(opening.Width, opening.Height, "Gizmo Depot");
        }
        finally
        {
            started = starting.GetAwaiter().GetResult();
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        GameWindow? window = null;
        try
        {
            if (started != null) window = new GameWindow(started, fonts, renderer);
        }
        finally
        {
            if (window == null)
            {
                renderer.Dispose();
                fonts.Dispose();
                Raylib.CloseWindow();
            }
        }
        return window;
    }

    /// <summary>Runs until the window is closed, or for <paramref name="frames"/> more frames.</summary>
    public void Run(int? frames = null)
    {
        for (long done = 0; !ShouldClose;)
        {
            Frame();
            if (frames is int n && ++done >= n) break;
        }
        Present();
    }

    /// <summary>One whole frame: input, the scene's step, drawing.</summary>
    public void Frame()
    {
        _icon.SetWhenDrawn(_scene.Log);
        WindowKeys();
        UpdateSize();
        var shown = _focus.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
        if (shown is bool s)
        {
            _scene.Platform.Social.ReportShown(s);
            ShownChanged?.Invoke(s);
        }
        ApplyFrameCap();

        Input.Poll(_scene.Input, _height, _pressed.AsSpan(0, _pressedCount));
        UIEventSystem.Process(_scene);
        // From the start of one frame to the start of the next (the cap's wait included); zero on the first.
        float dt = _settings.FixedFrameTime ?? (_frameClock.IsRunning ? (float)_frameClock.Elapsed.TotalSeconds : 0f);
        _frameClock.Restart();
        _scene.Step(dt);
        AfterFrame?.Invoke();

        if (Raylib.IsWindowMinimized() && !_settings.RenderToTexture)
        {
            // Nothing to see: keep the events coming without drawing, and do not spin.
            Present();
            Raylib.PollInputEvents();
            Thread.Sleep(50);
        }
        else Draw();
        _scene.Input.EndFrame();
    }

    private void WindowKeys()
    {
        int n = 0;
        for (int key; n < _pressed.Length && (key = Raylib.GetKeyPressed()) != 0;) _pressed[n++] = (KeyboardKey)key;
        _pressedCount = n;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (_fullscreenKeys.Update(_pressed.AsSpan(0, n), alt)) Raylib.ToggleBorderlessWindowed();
    }

    private void UpdateSize()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (w == _width && h == _height) return;
        _width = w;
        _height = h;
        _scene.Screen.Resize(w, h);
        if (_settings.RenderToTexture)
        {
            if (_target is RenderTexture2D old) Raylib.UnloadRenderTexture(old);
            _target = Raylib.LoadRenderTexture(w, h);
        }
    }

    private void ApplyFrameCap()
    {
        int fps = _settings.Uncapped ? 0 : Math.Max(0, _scene.TargetFrameRate);
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void Draw()
    {
        // The first frame is shown at once (the start is timed to it); the frame before this one is
        // shown once this one's walk is done, which the renderer's threads overlap with filling it.
        bool overlap = _targetFps == 0 && _firstFrameReported;
        if (overlap) _renderer.WalkAhead(_scene, _width, _height);
        Present();
        Raylib.BeginDrawing();
        if (_target is RenderTexture2D target)
        {
            Raylib.BeginTextureMode(target);
            DrawScene();
            Raylib.EndTextureMode();
            Raylib.ClearBackground(RlColor.Black);
            // Render textures are stored bottom-up: draw with a negative height to show them upright.
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), System.Numerics.Vector2.Zero, RlColor.White);
        }
        else DrawScene();
        if (overlap)
        {
            // What EndDrawing does, less the swap: the batch goes out and the renderer starts on it
            // now; the swap comes with the next frame (or Present). There is no cap to wait for.
            Rlgl.DrawRenderBatchActive();
            NativeGl.Flush();
            Raylib.PollInputEvents();
            _presentPending = true;
        }
        else Raylib.EndDrawing();
        FramesDrawn++;
        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            _scene.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"First frame on screen {FirstFrameSeconds:0.000} s after start ({_width}x{_height}, {_renderer.Stats})"));
        }
    }

    /// <summary>Puts the frame handed over last on the screen, if it is not there yet (it waits until the renderer has filled it).</summary>
    private void Present()
    {
        if (!_presentPending) return;
        _presentPending = false;
        Raylib.SwapScreenBuffer();
    }

    private void DrawScene()
    {
        var background = _scene.MainCamera?.BackgroundColor ?? new System.Numerics.Vector4(0.1f, 0.1f, 0.12f, 1f);
        _renderer.Render(_scene, _width, _height, background);
        _ui.Render(_scene, _width, _height);
        _banner.Draw(_notices, _scene, _ui.Fonts, _width, _height);
    }

    /// <summary>The last frame drawn into the render texture, upright (row 0 at the top), as RGBA bytes. Needs <see cref="WindowSettings.RenderToTexture"/>.</summary>
    public unsafe RgbaImage Capture()
    {
        if (_target is not RenderTexture2D target) throw new InvalidOperationException("The window does not draw into a texture.");
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            Raylib.ImageFlipVertical(&image);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new RgbaImage(image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Saves the last frame as a PNG. Needs <see cref="WindowSettings.RenderToTexture"/>.</summary>
    public unsafe void SavePng(string path)
    {
        if (_target is not RenderTexture2D target) throw new InvalidOperationException("The window does not draw into a texture.");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        byte[] png;
        try
        {
            Raylib.ImageFlipVertical(&image);
            // Encoded in memory and written by us: raylib's own export reports success for a file the
            // disk cut short (a full disk left a 0-byte or cut PNG behind an exit code of 0).
            int size = 0;
            var type = ".png"u8;
            byte* encoded;
            fixed (byte* name = type) encoded = Raylib.ExportImageToMemory(image, (sbyte*)name, &size);
            if (encoded == null || size <= 0) throw new IOException($"The screenshot could not be made into a PNG for '{path}'.");
            png = new ReadOnlySpan<byte>(encoded, size).ToArray();
            Raylib.MemFree(encoded);
        }
        finally { Raylib.UnloadImage(image); }
        WriteWhole(path, png);
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> and checks they are all there; a file cut short is removed, and the reason thrown.</summary>
    internal static void WriteWhole(string path, byte[] bytes)
    {
        try
        {
            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            long written = new FileInfo(path).Length;
            if (written != bytes.Length) throw new IOException($"only {written} of {bytes.Length} bytes reached the disk");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw new IOException($"it was not written whole ({e.Message})", e);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _renderer.Dispose();
        if (_target is RenderTexture2D t) Raylib.UnloadRenderTexture(t);
        Raylib.CloseWindow();
    }
}

/// <summary>A captured frame: RGBA bytes, row 0 at the top of the screen.</summary>
internal sealed class RgbaImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    /// <summary>The pixel at canvas coordinates (origin bottom-left, y up), as in the game's UI and screen points.</summary>
    public (byte r, byte g, byte b, byte a) AtCanvas(int x, int y)
    {
        int row = Height - 1 - y;
        int i = (row * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
