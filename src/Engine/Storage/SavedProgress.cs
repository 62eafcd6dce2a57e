using System.Diagnostics;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The saved progress as the game uses it. The game's values are the truth: they are all held here,
/// read from here, and mirrored to the store file at the end of every frame that changed any
/// (<see cref="CommitFrame"/>), all of that frame's changes in one transaction, so the file only ever
/// holds a state the game was in. A commit the file does not take (disk full, read-only, an I/O
/// error, a lock) changes nothing for the game: the changes are kept whole, retried whole every couple
/// of seconds (together with what later frames change), and written as soon as the file takes them
/// again; the player is told once (<see cref="Notice"/>, one log line) and told again when saving
/// works. No store failure ever leaves this class.
/// </summary>
/// <remarks>
/// A file that could not be read at launch is never written: the game starts new in memory and the
/// old progress stays on disk for the next launch. Not thread-safe: the frame loop only.
/// </remarks>
public sealed class SavedProgress : IPrefs, IDisposable
{
    /// <summary>Seconds between two tries to write what the file did not take.</summary>
    public const double RetrySeconds = 2;

    /// <summary>The same fault is logged at most once in this many seconds, however often it comes and goes.</summary>
    public const double QuietSeconds = 60;

    private readonly IPrefsFile _file;
    private readonly Log _log;
    private readonly Func<double> _clock;
    private readonly Dictionary<string, int> _values;
    private readonly OrderedDictionary<string, int> _unsaved = new(StringComparer.Ordinal);
    private readonly bool _mayWrite;
    private IPrefsStore? _store;
    private bool _writeAll;
    private StoreFault _fault;
    private bool _announced;
    private StoreFault _lastLogged;
    private double _lastLoggedAt = double.NegativeInfinity;
    private double _retryAt;
    private bool _disposed;

    private SavedProgress(IPrefsFile file, Log log, Func<double> clock, Dictionary<string, int> values, IPrefsStore? store, bool mayWrite)
    {
        _file = file;
        _log = log;
        _clock = clock;
        _values = values;
        _store = store;
        _mayWrite = mayWrite;
    }

    /// <summary>The store file's path, for messages.</summary>
    public string Location => _file.Location;

    /// <summary>Why saving does not work right now; <see cref="StoreFault.None"/> while it does.</summary>
    public StoreFault Fault => _fault;

    /// <summary>Whether what the game changes can reach the file at all (false when the file could not be read at launch).</summary>
    public bool MayWrite => _mayWrite;

    /// <summary>Changes the file has not taken yet.</summary>
    public int UnsavedCount => _unsaved.Count;

    /// <summary>What the player sees while saving does not work (headline first); null while it does.</summary>
    /// <remarks>The same string instance for as long as the fault lasts, so a caller can tell a change by reference.</remarks>
    public string? Notice { get; private set; }

    /// <summary>A sentence for the player when the launch moved damaged content aside; null otherwise.</summary>
    public string? RecoveryMessage => _file.Recovery;

    /// <summary>Opens the saved progress in <paramref name="folder"/>; never throws.</summary>
    public static SavedProgress Open(string folder, Log log) => Open(new SqlitePrefsFile(folder, log), log);

    /// <summary>
    /// Opens the saved progress in <paramref name="file"/>; never throws. A file that opens is read
    /// whole. One the machine will not open for writing is read without writing and the game plays on
    /// with it, saving once the file can be opened again; one that cannot be read at all is left
    /// alone and the game starts new, unsaved.
    /// </summary>
    public static SavedProgress Open(IPrefsFile file, Log log, Func<double>? clock = null)
    {
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        var oddities = new List<string>();
        IPrefsStore? store = null;
        try
        {
            store = file.Open(atLaunch: true);
            var values = new Dictionary<string, int>(store.ReadAll(oddities), StringComparer.Ordinal);
            Report(oddities, log);
            return new SavedProgress(file, log, clock, values, store, mayWrite: true);
        }
        catch (Exception opening)
        {
            store?.Dispose();
            oddities.Clear();
            try
            {
                var values = new Dictionary<string, int>(file.ReadWithoutWriting(oddities), StringComparer.Ordinal);
                Report(oddities, log);
                var progress = new SavedProgress(file, log, clock, values, store: null, mayWrite: true);
                progress.Failed(StoreFaults.Of(opening), opening);
                return progress;
            }
            catch (Exception reading)
            {
                var progress = new SavedProgress(file, log, clock, new Dictionary<string, int>(StringComparer.Ordinal), store: null, mayWrite: false);
                progress.Failed(StoreFault.Unreadable, new AggregateException(opening, reading));
                return progress;
            }
        }
    }

    private static void Report(List<string> oddities, Log log)
    {
        foreach (var odd in oddities) log.Error(char.ToUpperInvariant(odd[0]) + odd[1..] + ".");
    }

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>Sets the value for the game at once; it reaches the file with the rest of the frame's changes (<see cref="CommitFrame"/>).</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // A value set to what it already is changes nothing the file does not already hold.
        if (_values.TryGetValue(key, out var held) && held == value && !_unsaved.ContainsKey(key)) return;
        _values[key] = value;
        if (!_mayWrite || _disposed) return;
        _unsaved[key] = value;
    }

    /// <summary>
    /// The end of a frame: commits everything set since the last commit in one transaction; while the
    /// file does not take it, only once a retry is due. Costs nothing (and allocates nothing) while
    /// everything is saved.
    /// </summary>
    public void CommitFrame()
    {
        if (_unsaved.Count == 0 || _disposed || !_mayWrite) return;
        if (_fault != StoreFault.None && _clock() < _retryAt) return;
        Flush();
    }

    /// <summary>Between frames: the same as <see cref="CommitFrame"/> (what the host changes between frames, such as the window's place, is committed here).</summary>
    public void Tick() => CommitFrame();

    /// <summary>The changes the file has not taken, as <c>key=value</c> in the order they were first made; empty when everything is saved.</summary>
    public string UnsavedText() => string.Join(", ", _unsaved.Select(kv => $"{kv.Key}={kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));

    /// <summary>Tries to write what the file has not taken at once, whether or not a retry is due; true when everything is saved.</summary>
    public bool SaveNow() => !_disposed && _mayWrite && Flush();

    /// <summary>Writes every change the file has not taken; false (and everything kept) when it still does not.</summary>
    private bool Flush()
    {
        if (_unsaved.Count == 0) return true;
        try
        {
            if (_store == null)
            {
                _store = _file.Open(atLaunch: false);
                // The file may have lost, or never had, some of what the game holds: all of it goes.
                _writeAll = true;
            }
            _store.Write(_writeAll ? _values : _unsaved);
            _unsaved.Clear();
            _writeAll = false;
            Recovered();
            return true;
        }
        catch (Exception e)
        {
            var fault = StoreFaults.Of(e);
            // A connection that failed for anything but space or a lock is opened afresh next time.
            if (fault is not (StoreFault.DiskFull or StoreFault.Locked))
            {
                try { _store?.Dispose(); }
                catch (Exception) { /* it is being dropped for failing already */ }
                _store = null;
            }
            Failed(fault, e);
            return false;
        }
    }

    private void Failed(StoreFault fault, Exception e)
    {
        var now = _clock();
        _retryAt = now + RetrySeconds;
        // A file that was read at launch and fails later is a disk problem, whatever SQLite calls it.
        if (fault == StoreFault.Unreadable && _mayWrite) fault = StoreFault.IoError;
        if (fault != _fault)
        {
            _fault = fault;
            _announced = false;
            Notice = $"{StoreFaults.Headline(fault)}. {StoreFaults.WhatHappens(fault)}";
        }
        if (_announced || (fault == _lastLogged && now < _lastLoggedAt + QuietSeconds)) return;
        _announced = true;
        _lastLogged = fault;
        _lastLoggedAt = now;
        _log.Error($"{StoreFaults.Headline(fault)} ({Location}: {Reason(e)})");
    }

    private void Recovered()
    {
        if (_fault == StoreFault.None) return;
        _fault = StoreFault.None;
        Notice = null;
        if (_announced) _log.Debug($"progress is saved again ({Location})");
        _announced = false;
    }

    private static string Reason(Exception e) => e switch
    {
        AggregateException a => string.Join("; then ", a.InnerExceptions.Select(Reason)),
        _ => (e.InnerException is { } inner && e is StoreUnavailableException ? inner.Message : e.Message).ReplaceLineEndings(" ").Trim(),
    };

    /// <summary>
    /// Clears the saved progress in the file (a new game) and answers what it held; null, with the
    /// reason in <paramref name="problem"/>, when the file cannot be written now (then nothing at all
    /// is cleared). The player's settings (<see cref="SettingsKeys"/>) are not progress: they stay.
    /// </summary>
    public IReadOnlyDictionary<string, int>? Clear(out string? problem)
    {
        problem = null;
        if (!_mayWrite || _store is not SqlitePrefs sqlite)
        {
            problem = _fault != StoreFault.None ? StoreFaults.Headline(_fault) : "the saved progress is not open for writing";
            return null;
        }
        try
        {
            // What the game changed this frame is committed first, so the summary names it as cleared.
            if (_unsaved.Count > 0) Flush();
            var before = sqlite.ReadAll().Where(kv => !SettingsKeys.IsSetting(kv.Key)).ToDictionary(StringComparer.Ordinal);
            sqlite.Clear(keepPrefix: SettingsKeys.Prefix);
            var settings = _values.Where(kv => SettingsKeys.IsSetting(kv.Key)).ToList();
            var unsavedSettings = _unsaved.Where(kv => SettingsKeys.IsSetting(kv.Key)).ToList();
            _values.Clear();
            _unsaved.Clear();
            foreach (var (key, value) in settings) _values[key] = value;
            // A setting the file had not taken yet is still to be written, as before.
            foreach (var (key, value) in unsavedSettings) _unsaved[key] = value;
            if (_unsaved.Count > 0) Flush();
            return before;
        }
        catch (Exception e)
        {
            problem = $"{StoreFaults.Headline(StoreFaults.Of(e))} ({Reason(e)})";
            return null;
        }
    }

    /// <summary>
    /// The last save, before the game closes: writes what the file has not taken; when it still does
    /// not, closes the store (which on a nearly full disk frees its write-ahead log) and opens it
    /// again for one more try. True when everything is saved. Safe to call more than once.
    /// </summary>
    public bool SaveAtExit()
    {
        if (_disposed || !_mayWrite) return _unsaved.Count == 0;
        if (_unsaved.Count == 0 || Flush()) return true;
        try { _store?.Dispose(); }
        catch (Exception) { /* it is being reopened for failing already */ }
        _store = null;
        return Flush();
    }

    /// <summary>The last save (<see cref="SaveAtExit"/>), then closes the file; says once, key by key, what could not be kept.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        SaveAtExit();
        _disposed = true;
        if (_unsaved.Count > 0)
            _log.Error($"{_unsaved.Count} change{(_unsaved.Count == 1 ? "" : "s")} to the saved progress could not be written ({StoreFaults.Headline(_fault)}): {UnsavedText()}; the save keeps what it had before them");
        try { _store?.Dispose(); }
        catch (Exception) { /* closing may not end the game either */ }
        _store = null;
    }
}
