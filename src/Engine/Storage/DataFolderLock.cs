namespace GizmoDepot.Engine.Storage;

/// <summary>
/// One running game per data folder: the game holds its data folder itself locked (flock on the
/// folder) for as long as it runs, so a second copy started on the same save finds it taken and says
/// so instead of writing over the first one's progress. Nothing in the folder carries the lock, so
/// deleting a file there cannot let a second copy in, and it works in a read-only folder as well. The
/// lock is the operating system's (it goes with the process, even a killed one), so a crash never
/// leaves a stale lock behind. On Windows the game locks <c>gizmo-depot.lock</c> in the folder instead.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file of Windows (and of earlier versions of the game, which left it behind; it is never deleted).</summary>
    public const string FileName = "gizmo-depot.lock";

    private readonly IDisposable? _held;

    private DataFolderLock(IDisposable? held) => _held = held;

    /// <summary>
    /// Whether the lock is actually held. False when the folder can neither be made nor opened: then
    /// nothing of this copy can reach the save either.
    /// </summary>
    public bool Held => _held != null;

    /// <summary>
    /// Takes the folder's lock; null when another running game holds it. Never throws: a folder the
    /// game cannot use answers a lock that is not <see cref="Held"/>, and the saved progress reports
    /// the folder's problem itself.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The folder is not there and cannot be made: nobody can be playing in it.
            return new DataFolderLock(null);
        }
        if (!OperatingSystem.IsWindows())
        {
            var handle = Posix.LockFolder(folder, exclusive: true);
            return handle == null ? null : new DataFolderLock(handle.Held ? handle : null);
        }
        return TryLockFile(Path.Combine(folder, FileName));
    }

    /// <summary>
    /// Whether a running game holds <paramref name="folder"/> now, found without writing anything
    /// (a shared lock taken and let go at once).
    /// </summary>
    public static bool IsHeld(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return false;
        using var probe = Posix.LockFolder(folder, exclusive: false);
        return probe == null;
    }

    private static DataFolderLock? TryLockFile(string path)
    {
        // FileShare.None is an exclusive lock on the open file.
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var mode = access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                return new DataFolderLock(new FileStream(path, mode, access, FileShare.None));
            }
            catch (IOException e) when (StoreFaults.Of(e) == StoreFault.Locked)
            {
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read-only folder or lock file: a lock taken through a read-only handle still counts.
            }
        }
        return new DataFolderLock(null);
    }

    public void Dispose() => _held?.Dispose();
}
