using GizmoDepot.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace GizmoDepot.Engine.Tests.Storage;

/// <summary>What a store operation meets: nothing, or the exception the machine would throw.</summary>
internal delegate Exception? FaultPlan(FaultyFile.Operation operation);

/// <summary>
/// A store file that fails when its plan says so, in front of a real one (the SQLite file) or of
/// <see cref="MemoryFile"/>: writes that fail, writes that fail and then recover, opens and reads
/// that fail. A failed write reaches nothing behind it, as on a full disk.
/// </summary>
internal sealed class FaultyFile(IPrefsFile inner, FaultPlan plan) : IPrefsFile
{
    public enum Operation { Open, Reopen, ReadWithoutWriting, Write }

    private readonly FaultPlan _plan = plan;

    public int Writes { get; private set; }
    public int FailedWrites { get; private set; }

    public string Location => inner.Location;
    public string? Recovery => inner.Recovery;

    public static SqliteException DiskFull() => new("SQLite Error 13: 'database or disk is full'.", 13);
    public static SqliteException ReadOnly() => new("SQLite Error 8: 'attempt to write a readonly database'.", 8);
    public static SqliteException IoError() => new("SQLite Error 10: 'disk I/O error'.", 10);
    public static SqliteException Locked() => new("SQLite Error 5: 'database is locked'.", 5);

    public IPrefsStore Open(bool atLaunch)
    {
        if (_plan(atLaunch ? Operation.Open : Operation.Reopen) is { } e) throw e;
        return new Store(this, inner.Open(atLaunch));
    }

    public IReadOnlyDictionary<string, int> ReadWithoutWriting(ICollection<string>? oddities = null) =>
        _plan(Operation.ReadWithoutWriting) is { } e ? throw e : inner.ReadWithoutWriting(oddities);

    private sealed class Store(FaultyFile file, IPrefsStore inner) : IPrefsStore
    {
        public IReadOnlyDictionary<string, int> ReadAll(ICollection<string>? oddities = null) => inner.ReadAll(oddities);

        public void Write(IReadOnlyCollection<KeyValuePair<string, int>> values)
        {
            file.Writes++;
            if (file._plan(Operation.Write) is { } e)
            {
                file.FailedWrites++;
                throw e;
            }
            inner.Write(values);
        }

        public void Dispose() => inner.Dispose();
    }
}

/// <summary>A store file kept in a dictionary: <see cref="Disk"/> is what a relaunch would find.</summary>
internal sealed class MemoryFile : IPrefsFile
{
    public Dictionary<string, int> Disk { get; } = new(StringComparer.Ordinal);
    public string Location => "/saves/prefs.db";
    public string? Recovery => null;

    public IPrefsStore Open(bool atLaunch) => new Store(this);

    public IReadOnlyDictionary<string, int> ReadWithoutWriting(ICollection<string>? oddities = null) => new Dictionary<string, int>(Disk);

    private sealed class Store(MemoryFile file) : IPrefsStore
    {
        public IReadOnlyDictionary<string, int> ReadAll(ICollection<string>? oddities = null) => new Dictionary<string, int>(file.Disk);

        public void Write(IReadOnlyCollection<KeyValuePair<string, int>> values)
        {
            foreach (var (key, value) in values) file.Disk[key] = value;
        }

        public void Dispose() { }
    }
}
