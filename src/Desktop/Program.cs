using GizmoDepot.Content.Menu;
using GizmoDepot.Content.ShowRoom;
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Audio;
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop;

/// <summary>The game's main command: the window, or the headless run, and the command line around them.</summary>
public static class Program
{
    /// <summary>The store the game plays, with its guide for a new player.</summary>
    internal static void GuidedStore(Scene scene) => StoreScene.Build(scene, guided: true);

    /// <summary>The game's version (<see cref="GameVersion.Text"/>), as --version prints it.</summary>
    public static string Version => GameVersion.Text;

    public static int Main(string[] args)
    {
        using var signals = QuitSignals.Listen();
        return Run(args, Console.Out, Console.Error, startupProfile: true, quitRequested: () => signals.Requested);
    }

    /// <summary>
    /// The game with this command line; <paramref name="startupProfile"/>: the process is the game's
    /// own (see <see cref="StartupProfile"/>); <paramref name="quitRequested"/>: asked once a frame,
    /// true ends the game as the pause menu's Quit does (SIGTERM, SIGINT); <paramref name="store"/>:
    /// builds the scene played when the command line asks for neither the show scene nor the
    /// autopilot (<see cref="GuidedStore"/> unless given), and again at each new game.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, bool startupProfile = false, Func<bool>? quitRequested = null,
        Action<Scene>? store = null)
    {
        quitRequested ??= () => false;
        store ??= GuidedStore;
        var (options, problem) = CommandLine.Parse(args);
        if (options == null)
        {
            error.WriteLine($"gizmo-depot: {problem}");
            return 2;
        }
        if (options.Help)
        {
            output.Write(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine($"gizmo-depot {Version}");
            return 0;
        }
        if (options.DataDir != null && WhyNotAFolder(options.DataDir) is { } notAFolder)
        {
            error.WriteLine($"gizmo-depot: --data-dir {options.DataDir}: {notAFolder}");
            return 2;
        }
        if (options.CheckSave) return SaveCheck.Run(options.DataDir ?? SqlitePrefs.DefaultFolder(), output, error);
        // A device or a pipe in the save's place is refused before anything is made beside it.
        if (GameSession.WhyTheSaveIsNotAFile(options.DataDir ?? SqlitePrefs.DefaultFolder()) is { } notAFile)
        {
            error.WriteLine($"gizmo-depot: {notAFile}");
            return 1;
        }

        if (!options.Headless)
        {
            // Both are known before anything is opened: without a display the window library would
            // crash the process, and a screenshot that cannot be written should not cost a run.
            var cannotRun = (options.Screenshot != null ? WhyScreenshotCannotBeWritten(options.Screenshot) : null) ?? DisplayProbe.WhyNoDisplay();
            if (cannotRun != null)
            {
                error.WriteLine($"gizmo-depot: {cannotRun}");
                return 1;
            }
        }

        if (startupProfile)
        {
            StartupProfile.Start(options.DataDir);
            SqlitePrefs.LoadInBackground();
        }
        if (!options.Headless) return RunWindow(options, store, output, error, quitRequested);
        using var session = StartSession(options, store, output, error);
        return session == null ? 1 : HeadlessRun.Run(session, options.Seconds!.Value, output, quitRequested);
    }

    private static GameSession? StartSession(Options options, Action<Scene> store, TextWriter output, TextWriter error) =>
        GameSession.Start(options, options.ShowScene ? ShowScene.Build
            : options.Autoplay ? scene => StoreScene.Build(scene, autopilot: true, guided: true, options.Pace, options.Store)
            : options.Store != null ? scene => StoreScene.Build(scene, guided: true, store: options.Store) : store,
            output, error, defaultSeed: options.Headless ? 1 : 0);

    private static int RunWindow(Options options, Action<Scene> store, TextWriter output, TextWriter error, Func<bool> quitRequested)
    {
        bool screenshot = options.Screenshot != null;
        // A screenshot is a picture: it makes no sound, and leaves the window's settings alone.
        var made = screenshot ? null : SoundSynth.MakeAllInBackground();
        var opening = new WindowSettings
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Mode == WindowMode.Fullscreen,
            Msaa = DisplayProbe.WantMsaa(options.Msaa),
            PauseOnFocusLoss = options.PauseOnFocusLoss,
            FixedFrameTime = screenshot ? 1f / 60f : null,
            Uncapped = screenshot,
            RenderToTexture = screenshot,
        };
        // The session (log, save, scene) is made on a worker thread while the window opens; only
        // then is it known where the window goes. Nothing else touches the session meanwhile.
        GameSession? session = null;
        GameSettings? player = null;
        bool startDone = false;
        WindowStart? Start()
        {
            session = StartSession(options, store, output, error);
            startDone = true;
            if (session == null) return null;
            player = new GameSettings(session.Progress);
            // The window comes back as it was left, unless the command line says otherwise; a
            // screenshot is the same picture on every run, made as fast as the machine can.
            var left = screenshot ? null : player.Window;
            return new WindowStart(session.Scene, opening with
            {
                Width = options.SizeGiven || left == null ? options.Width : left.Value.Width,
                Height = options.SizeGiven || left == null ? options.Height : left.Value.Height,
                Position = left is var (x, y, _, _) ? (x, y) : null,
                Fullscreen = options.ModeGiven || screenshot ? options.Mode == WindowMode.Fullscreen : player.Fullscreen,
                PauseOnFocusLoss = options.PauseOnFocusLoss && player.PauseOnFocusLoss,
            }, session.Notices);
        }
        GameWindow? opened;
        try
        {
            opened = GameWindow.Open(opening, Start);
        }
        catch (Exception e) when (NativeLoad.IsFault(e))
        {
            // The window's own library: which one, and the loader's words for why (a glibc too old, say).
            session?.Dispose();
            error.WriteLine($"gizmo-depot: the window library (raylib) could not be loaded: {NativeLoad.Reason(e)}. To run without a window use --headless --seconds S.");
            return 1;
        }
        catch (Exception e) when (startDone && e is InvalidOperationException)
        {
            // A fault of the start itself is not the window's: that one goes on as it is.
            session?.Dispose();
            error.WriteLine($"gizmo-depot: {e.Message} To run without a window use --headless --seconds S.");
            return 1;
        }
        if (opened == null || session == null || player == null) return 1;
        using (session) return RunWindow(options, opened, session, player, made, output, error, quitRequested);
    }

    private static int RunWindow(Options options, GameWindow window, GameSession session, GameSettings player,
        Task<Dictionary<SoundId, float[]>>? made, TextWriter output, TextWriter error, Func<bool> quitRequested)
    {
        bool screenshot = options.Screenshot != null;
        using var sound = made == null ? null : RaylibSoundOutput.Open(session.Scene.Log, made);
        var keeper = screenshot ? null : new PlacementKeeper(player);
        window.Input = new RaylibInput { DebugKeys = options.DebugKeys };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        WindowMenuHost? host = null;
        void Attach(Scene scene)
        {
            if (sound != null) scene.Audio.Output = sound;
            var menu = scene.FindFirst<PauseMenu>();
            if (menu != null) menu.Host = host;
        }
        host = new WindowMenuHost(window, session, player, Attach);
        Attach(session.Scene);
        window.ShownChanged = shown =>
        {
            // Covered: the music stops, and the pause menu says why nothing moves.
            window.Scene.Audio.Hidden = !shown;
            if (!shown) window.Scene.FindFirst<PauseMenu>()?.Open();
        };
        window.AfterFrame = () =>
        {
            session.AfterFrame();
            sound?.Update();
            keeper?.Frame(clock.Elapsed.TotalSeconds, window.Fullscreen, window.Placement);
            if (quitRequested()) window.RequestClose();
        };
        using (window)
        {
            int? frames = options.Frames ?? (screenshot ? Options.DefaultScreenshotFrames : null);
            window.Run(frames);
            keeper?.Flush();
            if (screenshot)
            {
                try
                {
                    window.SavePng(options.Screenshot!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"gizmo-depot: the screenshot could not be written to {options.Screenshot}: {e.Message}");
                    return 1;
                }
                output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"screenshot: {options.Screenshot} ({window.Width}x{window.Height}, {window.FramesDrawn} frames; first frame {window.FirstFrameSeconds:0.000} s after start)"));
            }
        }
        return 0;
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be a data folder ("not a folder", "name too long"); null
    /// when it is one, or can be made.
    /// </summary>
    internal static string? WhyNotAFolder(string path)
    {
        // Linux's limits: a name of at most 255 bytes, a path of at most 4095.
        if (System.Text.Encoding.UTF8.GetByteCount(path) > 4095) return "name too long";
        foreach (var part in path.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            if (System.Text.Encoding.UTF8.GetByteCount(part) > 255) return "name too long";
        for (var at = Path.GetFullPath(path); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) return null;
            if (File.Exists(at) || SqlitePrefs.WhyNotAFile(at) != null)
                return at == Path.GetFullPath(path) ? "not a folder" : $"not a folder ({at} is a file)";
        }
        return null;
    }

    /// <summary>Null when a PNG can be written at <paramref name="path"/> (its folder is made if missing), otherwise why not.</summary>
    internal static string? WhyScreenshotCannotBeWritten(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Directory.Exists(path)) return $"the screenshot cannot be written to {path}: it is a folder";
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the screenshot cannot be written to {path}: {e.Message}";
        }
    }
}
