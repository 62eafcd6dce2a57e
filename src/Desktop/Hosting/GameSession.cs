using GizmoDepot.Engine;

namespace GizmoDepot.Desktop.Hosting;

/// <summary>
/// Everything a run of the game needs before its first frame, with or without a window: the log
/// (console and log file), the saved progress (with <c>--data-dir</c> and <c>--reset</c>) and the
/// scene, built by the given builder. Nothing here touches raylib, so the headless mode can use it
/// on a machine without a display.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly List<string> _notices = new();
    private readonly LogFile? _logFile;
    private readonly SqlitePrefs? _prefs;

    public Scene Scene { get; }
    public string DataFolder { get; }

    /// <summary>Messages the window shows on screen (a store that had to be recovered, progress that cannot be saved).</summary>
    public IReadOnlyList<string> Notices => _notices;

    public string? LogPath => _logFile?.Path;
    public string? PrefsPath => _prefs?.FilePath;

    private GameSession(Scene scene, string dataFolder, LogFile? logFile, SqlitePrefs? prefs)
    {
        Scene = scene;
        DataFolder = dataFolder;
        _logFile = logFile;
        _prefs = prefs;
    }

    /// <summary>
    /// Opens the log and the saved progress, applies <c>--reset</c>, then builds and loads the scene.
    /// Returns null (after saying why on <paramref name="error"/>) only when a reset was asked for and
    /// the saved progress could not be opened.
    /// </summary>
    public static GameSession? Start(Options options, Action<Scene> build, TextWriter output, TextWriter error, int defaultSeed = 0)
    {
        var dataFolder = options.DataDir ?? SqlitePrefs.DefaultFolder();
        var logFile = LogFile.Open(options.DataDir ?? LogFile.DefaultFolder());
        var sinks = new List<Action<LogLine>>();
        if (!options.Quiet) sinks.Add(Log.ConsoleSink(output));
        if (logFile != null) sinks.Add(logFile.Write);

        // A log of its own for opening the store, before the scene (and its log) exists.
        var startLog = new Log();
        foreach (var s in sinks) startLog.AddSink(s);
        var notices = new List<string>();

        SqlitePrefs? prefs = null;
        try
        {
            prefs = SqlitePrefs.Open(dataFolder, startLog);
            if (prefs.RecoveryMessage != null) notices.Add(prefs.RecoveryMessage);
        }
        catch (IOException e)
        {
            startLog.Error($"Saved progress cannot be used: {e.Message}");
            if (options.Reset)
            {
                error.WriteLine($"gizmo-depot: cannot reset: {e.Message}");
                logFile?.Dispose();
                return null;
            }
            notices.Add("Your progress cannot be saved this time: " + e.Message);
        }

        if (options.Reset && prefs != null) output.WriteLine(Reset(prefs));

        int? seed = options.Seed ?? (defaultSeed != 0 ? defaultSeed : null);
        var scene = new Scene("Gizmo Depot", seed, prefs != null ? prefs : new MemoryPrefs());
        foreach (var s in sinks) scene.Log.AddSink(s);
        scene.Screen.Resize(options.Width, options.Height);
        scene.Build(() => build(scene));
        scene.Load();

        var session = new GameSession(scene, dataFolder, logFile, prefs);
        session._notices.AddRange(notices);
        return session;
    }

    /// <summary>Clears the saved progress and says what was cleared, in one line.</summary>
    internal static string Reset(SqlitePrefs prefs)
    {
        var before = prefs.ReadAll();
        int cleared = prefs.Clear();
        if (cleared == 0) return $"New game: there was no saved progress in {prefs.FilePath}.";
        var keys = string.Join(", ", before.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}"));
        return $"New game: cleared {cleared} saved value{(cleared == 1 ? "" : "s")} from {prefs.FilePath} ({keys}).";
    }

    public void Dispose()
    {
        _prefs?.Dispose();
        _logFile?.Dispose();
    }
}
