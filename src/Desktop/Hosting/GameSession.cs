using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Hosting;

/// <summary>
/// Everything a run of the game needs before its first frame, with or without a window: the log
/// (console and log file), the data folder's lock (one running game per save), the saved progress
/// (with <c>--data-dir</c> and <c>--reset</c>) and the scene, built by the given builder. Nothing
/// here touches raylib, so the headless mode can use it on a machine without a display.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly List<string> _notices = new();
    private readonly LogFile? _logFile;
    private readonly DataFolderLock _lock;
    private readonly SavedProgress _progress;
    private string? _shownFault;
    private readonly List<Action<LogLine>> _sinks;
    private readonly Action<Scene> _build;
    private readonly int? _seed;

    /// <summary>The scene being played: the one built at start, or the new game's after <see cref="NewGame"/>.</summary>
    public Scene Scene { get; private set; }
    public string DataFolder { get; }
    public SavedProgress Progress => _progress;

    /// <summary>
    /// What the window shows on screen now, kept up to date by <see cref="AfterFrame"/>: a save that
    /// had to be recovered at launch, and progress that cannot be saved for as long as that lasts.
    /// </summary>
    public IReadOnlyList<string> Notices => _notices;

    private readonly ErrorCounter _errors;

    /// <summary>Error lines the game's log has written since the session started (the launch's own included).</summary>
    public int ErrorLines => _errors.Lines;

    public string? LogPath => _logFile?.Path;
    public string PrefsPath => _progress.Location;

    private GameSession(Scene scene, string dataFolder, LogFile? logFile, DataFolderLock folderLock, SavedProgress progress, ErrorCounter errors,
        List<Action<LogLine>> sinks, Action<Scene> build, int? seed)
    {
        _errors = errors;
        _sinks = sinks;
        _build = build;
        _seed = seed;
        Scene = scene;
        DataFolder = dataFolder;
        _logFile = logFile;
        _lock = folderLock;
        _progress = progress;
        RefreshNotices();
    }

    /// <summary>
    /// Opens the log, takes the data folder, opens the saved progress, applies <c>--reset</c>, then
    /// builds and loads the scene. Returns null, after saying why on <paramref name="error"/>, when
    /// another copy of the game is playing the same save, or when a reset was asked for and the
    /// saved progress cannot be written. Saved progress that cannot be read or written otherwise does
    /// not stop the game: it plays on and says so. <paramref name="openProgress"/> opens the saved
    /// progress in place of the data folder's file (tests put a store that fails in front of it).
    /// </summary>
    public static GameSession? Start(Options options, Action<Scene> build, TextWriter output, TextWriter error, int defaultSeed = 0,
        Func<Log, SavedProgress>? openProgress = null)
    {
        var dataFolder = options.DataDir ?? SqlitePrefs.DefaultFolder();
        // Refused before anything is opened or made in the folder: a device or a pipe in the save's
        // place (reading it would hang, or copy it without end), or a SQLite that cannot be loaded.
        if (WhyTheSaveCannotBeUsed(dataFolder) is { } refused)
        {
            error.WriteLine($"gizmo-depot: {refused}");
            return null;
        }
        var logFile = LogFile.Open(options.DataDir ?? LogFile.DefaultFolder());
        if (logFile != null) logFile.Problem = problem => error.WriteLine($"gizmo-depot: {problem}");

        int? seed = options.Seed ?? (defaultSeed != 0 ? defaultSeed : null);
        var errors = new ErrorCounter();
        var sinks = new List<Action<LogLine>> { errors.See };
        // The console gets what a player needs to see (errors, on the error output); the log file keeps everything.
        if (options.Verbose) sinks.Add(Log.ConsoleSink(output, error));
        else if (!options.Quiet) sinks.Add(ErrorsOnly(Log.ConsoleSink(output, error)));
        if (logFile != null) sinks.Add(logFile.Write);
        // The scene's random choices, and the helpers' shelf draws beside them, are seeded with the
        // seed, in this scene and in each new game's.
        var scene = NewScene(seed, sinks);

        var folderLock = DataFolderLock.TryAcquire(dataFolder);
        if (folderLock == null)
        {
            var message = StoreFaults.SecondCopy(dataFolder);
            // Said once on the error output, whatever --quiet says (the exit's reason), and kept in the log file.
            logFile?.Write(new LogLine(LogLevel.Error, message, 0));
            error.WriteLine($"gizmo-depot: {message}");
            logFile?.Dispose();
            return null;
        }

        var progress = openProgress?.Invoke(scene.Log) ?? SavedProgress.Open(dataFolder, scene.Log);
        if (options.Reset)
        {
            var cleared = progress.Clear(out var problem);
            if (cleared == null)
            {
                error.WriteLine($"gizmo-depot: cannot reset: {problem}");
                progress.Dispose();
                folderLock.Dispose();
                logFile?.Dispose();
                return null;
            }
            output.WriteLine(ResetSummary(cleared, progress.Location));
        }

        scene.Prefs = progress;
        scene.Screen.Resize(options.Width, options.Height);
        scene.Build(() => build(scene));
        scene.Load();
        return new GameSession(scene, dataFolder, logFile, folderLock, progress, errors, sinks, build, seed);
    }

    /// <summary>Why the save in <paramref name="folder"/> cannot be opened at all; null when it can (or may yet be made).</summary>
    internal static string? WhyTheSaveCannotBeUsed(string folder) => WhyTheSaveIsNotAFile(folder) ?? SqlitePrefs.WhyCannotLoad();

    /// <summary>Why the save in <paramref name="folder"/> (or its log) is not a file the game may open; null when it is one, or is not there.</summary>
    internal static string? WhyTheSaveIsNotAFile(string folder)
    {
        var path = Path.Combine(folder, SqlitePrefs.FileName);
        foreach (var file in new[] { path, path + "-wal" })
            if (SqlitePrefs.WhyNotAFile(file) is { } why)
                return $"the saved progress {file} {why}; the game does not open it (move it away, or give --data-dir another folder)";
        return null;
    }

    private static Scene NewScene(int? seed, List<Action<LogLine>> sinks)
    {
        var scene = new Scene("Gizmo Depot", seed);
        foreach (var sink in sinks) scene.Log.AddSink(sink);
        return scene;
    }

    /// <summary>
    /// A new game in place (the pause menu's reset): clears the saved progress exactly as
    /// <c>--reset</c> does (the player's settings stay), says what it cleared, and builds a fresh
    /// scene on the emptied save, which becomes <see cref="Scene"/>. The old scene must not be
    /// stepped again. Null when done; otherwise why not, and then nothing was cleared and the old
    /// scene plays on.
    /// </summary>
    public string? NewGame()
    {
        var cleared = _progress.Clear(out var problem);
        if (cleared == null) return problem ?? "the saved progress could not be cleared";
        var old = Scene;
        old.Log.Debug(ResetSummary(cleared, _progress.Location));
        var scene = NewScene(_seed, _sinks);
        scene.Prefs = _progress;
        scene.Screen.Resize(old.Screen.Width, old.Screen.Height);
        scene.Build(() => _build(scene));
        scene.Load();
        Scene = scene;
        return null;
    }

    private static Action<LogLine> ErrorsOnly(Action<LogLine> sink) => line =>
    {
        if (line.Level == LogLevel.Error) sink(line);
    };

    /// <summary>What a reset cleared, in one line.</summary>
    internal static string ResetSummary(IReadOnlyDictionary<string, int> cleared, string path)
    {
        if (cleared.Count == 0) return $"New game: there was no saved progress in {path}.";
        var keys = string.Join(", ", cleared.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"));
        return $"New game: cleared {cleared.Count} saved value{(cleared.Count == 1 ? "" : "s")} from {path} ({keys}).";
    }

    /// <summary>Between frames: saves what the store did not take before, when a retry is due, and brings the notices up to date.</summary>
    public void AfterFrame()
    {
        _progress.Tick();
        if (!ReferenceEquals(_progress.Notice, _shownFault)) RefreshNotices();
    }

    /// <summary>The last save before the game closes (<see cref="SavedProgress.SaveAtExit"/>); true when everything is saved.</summary>
    public bool SaveAtExit()
    {
        Seen();
        bool saved = _progress.SaveAtExit();
        if (!ReferenceEquals(_progress.Notice, _shownFault)) RefreshNotices();
        return saved;
    }

    /// <summary>Saves what the store has not taken yet, now, whether or not a retry is due; true when everything is saved.</summary>
    public bool SaveNow()
    {
        bool saved = _progress.SaveNow();
        if (!ReferenceEquals(_progress.Notice, _shownFault)) RefreshNotices();
        return saved;
    }

    private void RefreshNotices()
    {
        _shownFault = _progress.Notice;
        _notices.Clear();
        if (_progress.RecoveryMessage != null) _notices.Add(_progress.RecoveryMessage);
        if (_shownFault != null) _notices.Add(_shownFault);
    }

    // The game is closing: now is the time it was last seen (the store's numbers save it every half minute of play besides).
    private void Seen() => Scene.Get<StoreNumbers>()?.Seen();

    public void Dispose()
    {
        Seen();
        _progress.Dispose();
        _lock.Dispose();
        _logFile?.Dispose();
    }

    private sealed class ErrorCounter
    {
        public int Lines;
        public void See(LogLine line) { if (line.Level == LogLevel.Error) Lines++; }
    }
}
