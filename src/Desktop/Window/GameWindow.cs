using System.Diagnostics;
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine;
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

    /// <summary>A fixed frame time instead of the measured one (screenshots and tests are repeatable).</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>No frame cap (screenshots and tests run as fast as they can).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Draw into a render texture first (for screenshots and pixel checks), then onto the window.</summary>
    public bool RenderToTexture { get; init; }
}

/// <summary>
/// The game's window and loop, on raylib. Each frame: window keys (F11, Alt+Enter), screen size,
/// focus and minimise (which drive the social service's hide callback), input, the UI's input
/// pass, the scene's frame, then the 3D pass and the UI pass. While minimised nothing is drawn.
/// Only one window can exist in a process; all calls must come from the thread that opened it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Scene _scene;
    private readonly IReadOnlyList<string> _notices;
    private readonly WindowSettings _settings;
    private readonly FocusTracker _focus = new();
    private readonly SceneRenderer _renderer;
    private readonly UiRenderer _ui;
    private RenderTexture2D? _target;
    private int _width, _height;
    private int _targetFps;
    private bool _firstFrameReported;
    private bool _disposed;

    public IInputSource Input { get; set; } = new RaylibInput();
    public long FramesDrawn { get; private set; }
    public SceneRenderer Renderer => _renderer;
    public UiRenderer Ui => _ui;
    public Scene Scene => _scene;
    public int Width => _width;
    public int Height => _height;
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Seconds from the process start to the first frame on screen (NaN until then).</summary>
    public double FirstFrameSeconds { get; private set; } = double.NaN;

    private GameWindow(Scene scene, IReadOnlyList<string> notices, WindowSettings settings)
    {
        _scene = scene;
        _notices = notices;
        _settings = settings;
        _focus.PauseOnFocusLoss = settings.PauseOnFocusLoss;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Making the window and its context takes most of the start; meanwhile worker threads
        // rasterise the glyphs and walk the scene once to build its static meshes.
        var fonts = new FontSet();
        _renderer = new SceneRenderer();
        var prepared = Task.Run(() => _renderer.Prepare(scene, settings.Width, settings.Height));
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(settings.Width, settings.Height, "Gizmo Depot");
        }
        finally
        {
            prepared.GetAwaiter().GetResult();
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null); // Esc closes panels, not the game
        Raylib.SetWindowMinSize(320, 240);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _renderer.LoadShaders();
        _ui = new UiRenderer(fonts);
        ApplyFrameCap();
        UpdateSize();
    }

    /// <summary>Opens the window for a scene. Throws when no window can be made.</summary>
    public static GameWindow Open(Scene scene, WindowSettings settings, IReadOnlyList<string>? notices = null) =>
        new(scene, notices ?? Array.Empty<string>(), settings);

    /// <summary>Runs until the window is closed, or for <paramref name="frames"/> more frames.</summary>
    public void Run(int? frames = null)
    {
        for (long done = 0; !Raylib.WindowShouldClose(); )
        {
            Frame();
            if (frames is int n && ++done >= n) break;
        }
    }

    /// <summary>One whole frame: input, the scene's step, drawing.</summary>
    public void Frame()
    {
        WindowKeys();
        UpdateSize();
        var shown = _focus.Update(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused());
        if (shown is bool s) _scene.Platform.Social.ReportShown(s);
        ApplyFrameCap();

        Input.Poll(_scene.Input, _height);
        UIEventSystem.Process(_scene);
        float dt = _settings.FixedFrameTime ?? Raylib.GetFrameTime();
        _scene.Step(dt);

        if (Raylib.IsWindowMinimized() && !_settings.RenderToTexture)
        {
            // Nothing to see: keep the events coming without drawing, and do not spin.
            Raylib.PollInputEvents();
            Thread.Sleep(50);
        }
        else Draw();
        _scene.Input.EndFrame();
    }

    private void WindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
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
        Raylib.EndDrawing();
        FramesDrawn++;
        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            _scene.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"First frame on screen {FirstFrameSeconds:0.000} s after start ({_width}x{_height}, {_renderer.Stats})"));
        }
    }

    private void DrawScene()
    {
        var background = _scene.MainCamera?.BackgroundColor ?? new System.Numerics.Vector4(0.1f, 0.1f, 0.12f, 1f);
        _renderer.Render(_scene, _width, _height, background);
        _ui.Render(_scene, _width, _height);
        for (int i = 0; i < _notices.Count; i++) _ui.DrawNotice(_notices[i], _width, i);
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
        try
        {
            Raylib.ImageFlipVertical(&image);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"The screenshot could not be written to '{path}'.");
        }
        finally { Raylib.UnloadImage(image); }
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
