namespace GizmoDepot.Engine.Storage;

/// <summary>
/// An open store file, as <see cref="SavedProgress"/> mirrors the game's values into it. Every call
/// may throw when the machine fails (no space, read-only, an I/O error, a lock); the caller decides
/// what that means for the game.
/// </summary>
public interface IPrefsStore : IDisposable
{
    /// <summary>Every stored key and value. Values that are not 32-bit integers are left out, each with one line in <paramref name="oddities"/>.</summary>
    IReadOnlyDictionary<string, int> ReadAll(ICollection<string>? oddities = null);

    /// <summary>Stores every pair in one commit: all of them are in the file when this returns, or none.</summary>
    void Write(IReadOnlyCollection<KeyValuePair<string, int>> values);
}

/// <summary>Where the saved progress lives, and the two ways of getting at it.</summary>
public interface IPrefsFile
{
    /// <summary>The file's path, for messages.</summary>
    string Location { get; }

    /// <summary>
    /// Opens the file for reading and writing (creating it when there is none). At launch, content
    /// proven damaged is moved aside and a fresh file opens (<see cref="Recovery"/> says so); later
    /// opens never move anything. Throws <see cref="StoreUnavailableException"/> when the machine
    /// does not let the file be opened or used.
    /// </summary>
    IPrefsStore Open(bool atLaunch);

    /// <summary>A sentence for the player when the launch had to keep something aside; null otherwise.</summary>
    string? Recovery { get; }

    /// <summary>
    /// What the file holds, read without writing anything to it or beside it (for a file that
    /// cannot be opened for writing); empty when there is no file yet. Throws when it cannot be read.
    /// </summary>
    IReadOnlyDictionary<string, int> ReadWithoutWriting(ICollection<string>? oddities = null);
}
