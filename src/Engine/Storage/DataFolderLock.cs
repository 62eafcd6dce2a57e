namespace GizmoDepot.Engine;

/// <summary>
/// One running game per data folder: the game holds <c>gizmo-depot.lock</c> in its data folder
/// locked for as long as it runs, so a second copy started on the same save finds it taken and says
/// so instead of writing over the first one's progress. The lock is the operating system's (it goes
/// with the process, even a killed one), so a crash never leaves a stale lock behind; the file
/// itself stays and is never deleted.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gizmo-depot.lock";

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Whether the lock is actually held. False when the folder can neither be written nor holds a
    /// lock file to lock: then nothing of this copy can reach the save either.
    /// </summary>
    public bool Held => _file != null;

    /// <summary>
    /// Takes the folder's lock; null when another running game holds it. Never throws: a folder the
    /// game cannot use answers a lock that is not <see cref="Held"/>, and the saved progress reports
    /// the folder's problem itself.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The folder is not there and cannot be made: nobody can be playing in it.
            return new DataFolderLock(null);
        }

        // FileShare.None is an exclusive advisory lock on the open file (flock on Linux).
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

    public void Dispose() => _file?.Dispose();
}
