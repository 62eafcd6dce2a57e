using System.Text;

namespace GizmoDepot.Engine;

public enum LogLevel { Debug, Error }

public readonly record struct LogLine(LogLevel Level, string Text, long Frame);

/// <summary>
/// The game's debug log. Its texts are observable behaviour ("Get Item", "CASH TRUE"), so tests can
/// capture every line; the desktop host adds the console and a log file.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLine>> _sinks = new();
    private List<LogLine>? _captured;
    private Func<long> _frame = () => 0;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, _frame());
        _captured?.Add(line);
        foreach (var sink in _sinks)
        {
            try { sink(line); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public void AddSink(Action<LogLine> sink) => _sinks.Add(sink);
    public void RemoveSink(Action<LogLine> sink) => _sinks.Remove(sink);

    /// <summary>Starts keeping every line in memory (tests, the headless summary).</summary>
    public void StartCapture() => _captured ??= new List<LogLine>();

    public IReadOnlyList<LogLine> Captured => (IReadOnlyList<LogLine>?)_captured ?? Array.Empty<LogLine>();

    public IEnumerable<string> CapturedTexts(LogLevel? level = null) =>
        Captured.Where(l => level == null || l.Level == level).Select(l => l.Text);

    public int Count(string text) => Captured.Count(l => l.Text == text);

    public void ClearCaptured() => _captured?.Clear();

    /// <summary>Writes lines to standard output: "[debug] text" / "[error] text".</summary>
    public static Action<LogLine> ConsoleSink(TextWriter? writer = null)
    {
        var w = writer ?? Console.Out;
        return l => w.WriteLine(Format(l));
    }

    public static string Format(LogLine l) => $"[{(l.Level == LogLevel.Error ? "error" : "debug")}] {l.Text}";
}

/// <summary>Appends log lines to a file, flushed per line so a crash keeps what was said.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    public string Path { get; }

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    /// <summary>The folder for log files: $XDG_STATE_HOME/gizmo-depot, or ~/.local/state/gizmo-depot.</summary>
    public static string DefaultFolder()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(state) || !System.IO.Path.IsPathRooted(state))
            state = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(state, "gizmo-depot");
    }

    /// <summary>Opens (appending) gizmo-depot.log in <paramref name="folder"/>; null when the folder cannot be written.</summary>
    public static LogFile? Open(string? folder = null)
    {
        try
        {
            folder ??= DefaultFolder();
            Directory.CreateDirectory(folder);
            var path = System.IO.Path.Combine(folder, "gizmo-depot.log");
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            writer.WriteLine($"---- {DateTime.Now:yyyy-MM-dd HH:mm:ss} ----");
            return new LogFile(path, writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(LogLine line)
    {
        lock (_writer) _writer.WriteLine(Log.Format(line));
    }

    public void Dispose() => _writer.Dispose();
}
