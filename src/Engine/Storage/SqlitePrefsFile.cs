/*
 * Opens the save store in one folder and keeps the message from a launch open about what was moved
 * aside, so it outlasts the store.
 */
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Engine.Storage;

/// <summary>The store file in a folder, as the game's saved progress opens it.</summary>
public sealed class SqlitePrefsFile(string folder, Log? log = null, Func<DateTime>? now = null) : IPrefsFile
{
    private readonly Func<DateTime> _now = now ?? (() => DateTime.Now);

    public string Folder { get; } = folder;
    public string Location => Path.GetFullPath(Path.Combine(Folder, SqlitePrefs.FileName));
    public string? Recovery { get; private set; }

    public IPrefsStore Open(bool atLaunch)
    {
        try
        {
            // Only a launch open logs and asks for recovery; a later one leaves Recovery as it
            // was.
            var store = SqlitePrefs.Open(Folder, atLaunch ? log : null, _now, recover: atLaunch);
            if (atLaunch) Recovery = store.RecoveryMessage;
            return store;
        }
        catch (StoreUnavailableException e) when (atLaunch && e.Recovery != null)
        {
            // No store comes back here, so the exception carries the message.
            Recovery = e.Recovery;
            throw;
        }
    }

    public IReadOnlyDictionary<string, int> ReadWithoutWriting(ICollection<string>? oddities = null) =>
        SqlitePrefs.ReadSnapshot(Location, oddities);
}
