using System.Globalization;
using System.Text;

namespace GizmoDepot.Engine.Diagnostics;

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

    /// <summary>
    /// Writes lines to the console: "[debug] text" to standard output, "[error] text" to standard
    /// error (or to the writers given), so a player's terminal and a script's pipe tell them apart.
    /// </summary>
    public static Action<LogLine> ConsoleSink(TextWriter? output = null, TextWriter? errors = null)
    {
        var o = output ?? Console.Out;
        var e = errors ?? Console.Error;
        return l => (l.Level == LogLevel.Error ? e : o).WriteLine(Format(l));
    }

    public static string Format(LogLine l) => $"[{(l.Level == LogLevel.Error ? "error" : "debug")}] {l.Text}";
}

/// <summary>
/// Appends log lines to <c>gizmo-depot.log</c>, each written through at once so a crash keeps what
/// was said, and each after the local time it was written at ("2026-12-23 18:14:33.250 [debug]
/// Get Item"; <see cref="Untimed"/> takes the time off again). Each run starts with a line that
/// names the time, the version and the build. The file is kept to about <see cref="DefaultMaxBytes"/>: past that it becomes
/// <c>gizmo-depot.log.1</c> (replacing the one before) and a new file starts, so the log holds the
/// last few megabytes of play. A line the disk does not take is dropped: logging never stops the game.
/// The log gives way to the saved progress on a nearly full disk: with less than
/// <see cref="ReserveBytes"/> free it deletes its older file, and if that is not enough it stops (with
/// one last line saying so) until there is room again, so the game's own log never takes the last
/// space the save needs.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "gizmo-depot.log";
    public const long DefaultMaxBytes = 2 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private FileStream? _stream;
    private long _length;
    private bool _reported;
    private long _spaceCheckedAt = -1_000_000;
    private bool _givenWay;

    /// <summary>How often the free space is looked at, in milliseconds.</summary>
    internal long SpaceCheckMillis { get; set; } = 1000;

    /// <summary>The free space on its disk below which the log gives way to the save.</summary>
    public const long ReserveBytes = 512 * 1024;

    /// <summary>The free space on the log's disk (tests put a small one in its place); null when it cannot be told.</summary>
    public Func<long?> FreeSpace { get; set; }

    public string Path { get; }

    /// <summary>Called once, with the reason, the first time a line cannot be written.</summary>
    public Action<string>? Problem { get; set; }

    private LogFile(string path, long maxBytes)
    {
        Path = path;
        _maxBytes = maxBytes;
        FreeSpace = () =>
        {
            try { return new DriveInfo(path).AvailableFreeSpace; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        };
    }

    // Looked at once a second at most: a line costs no system call while there is room.
    private bool HasRoom()
    {
        long now = Environment.TickCount64;
        if (now - _spaceCheckedAt < SpaceCheckMillis) return !_givenWay;
        _spaceCheckedAt = now;
        if (FreeSpace() is not long free || free >= ReserveBytes)
        {
            if (_givenWay)
            {
                _givenWay = false;
                WriteLine($"---- {DateTime.Now:HH:mm:ss} the log goes on: there is room on the disk again ----");
            }
            return true;
        }
        // The older log goes first.
        try
        {
            if (File.Exists(Path + ".1")) File.Delete(Path + ".1");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (FreeSpace() is not long left || left >= ReserveBytes) return true;
        if (!_givenWay)
        {
            _givenWay = true;
            var why = $"less than {ReserveBytes / 1024} KB is free on the disk, which the saved progress keeps";
            WriteLine($"---- {DateTime.Now:HH:mm:ss} the log stops here: {why} ----");
            if (!_reported && Problem != null)
            {
                _reported = true;
                try { Problem.Invoke($"the log file {Path} stops while {why}; the game plays on"); }
                catch (Exception) { /* a broken reporter must not stop the game either */ }
            }
        }
        return false;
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
    public static LogFile? Open(string? folder = null, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            folder ??= DefaultFolder();
            Directory.CreateDirectory(folder);
            var log = new LogFile(System.IO.Path.Combine(folder, FileName), Math.Max(1024, maxBytes));
            log.OpenStream();
            log.Append($"---- {DateTime.Now:yyyy-MM-dd HH:mm:ss} {GameVersion.Banner} ----");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private void OpenStream()
    {
        if (File.Exists(Path) && new FileInfo(Path).Length >= _maxBytes) Rotate();
        // Unbuffered: a line is in the file when Write returns, and a line the disk refused is not
        // kept in a buffer to fail again at every later line and at exit.
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Move(Path, Path + ".1", overwrite: true);
    }

    /// <summary>The time before each line: local, to the millisecond, as the run's first line gives it (to the second).</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public void Write(LogLine line) => Append(DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture) + " " + Log.Format(line));

    /// <summary>A line of the file without the time it was written at ("[debug] Get Item"); a line without one as it is.</summary>
    public static string Untimed(string fileLine) =>
        fileLine.Length > TimeFormat.Length && fileLine[TimeFormat.Length] == ' ' &&
        DateTime.TryParseExact(fileLine.AsSpan(0, TimeFormat.Length), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? fileLine[(TimeFormat.Length + 1)..]
            : fileLine;

    private void Append(string text)
    {
        lock (_gate)
        {
            try
            {
                if (!HasRoom()) return;
                WriteLine(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_reported) return;
                _reported = true;
                try { Problem?.Invoke($"the log file {Path} cannot be written ({e.Message}); the game plays on without it"); }
                catch (Exception) { /* a broken reporter must not stop the game either */ }
            }
        }
    }

    private void WriteLine(string text)
    {
        if (_stream == null || _length >= _maxBytes)
        {
            if (_stream != null) Rotate();
            OpenStream();
        }
        var bytes = Utf8.GetBytes(text + "\n");
        _stream!.Write(bytes);
        _length += bytes.Length;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _stream?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _stream = null;
        }
    }
}
