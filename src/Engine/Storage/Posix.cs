using System.Runtime.InteropServices;
using System.Text;

namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The two things about files the runtime does not say and the save needs: what kind of thing a
/// path is (a regular file, or a device or pipe that must never be opened as a save), and a lock on
/// a folder. Linux and macOS; elsewhere each answers "not known".
/// </summary>
internal static class Posix
{
    private const int AtFdCwd = -100, StatxType = 1, StatxSize = 256, StatxModeOffset = 28;
    private const int LockShared = 1, LockExclusive = 2, LockNonBlocking = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    private static byte[] Native(string path) => Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>"a file", "a folder", "a device", "a pipe", "a socket", or null when it is not there or not known.</summary>
    public static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, Native(path), 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = BitConverter.ToUInt16(buffer, StatxModeOffset) & 0xF000;
        return type switch
        {
            0x8000 => "a file",
            0x4000 => "a folder",
            0x2000 or 0x6000 => "a device",
            0x1000 => "a pipe",
            0xC000 => "a socket",
            _ => null,
        };
    }

    /// <summary>
    /// Locks <paramref name="folder"/> itself (flock on the open folder): exclusive for a running game,
    /// shared for a look that must not meet one. The lock goes with the process, and a folder cannot be
    /// deleted from under it while the save is in it; it works in a read-only folder too. Null when the
    /// lock is held elsewhere; a handle that holds nothing when locking is not possible here.
    /// </summary>
    public static FolderHandle? LockFolder(string folder, bool exclusive)
    {
        if (OperatingSystem.IsWindows()) return new FolderHandle(-1);
        int fd;
        try
        {
            // Read-only (a read-only folder locks too), and closed on exec: a program the game starts
            // must not hold the save's lock after the game has gone.
            fd = open(Native(folder), OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FolderHandle(-1);
        }
        if (fd < 0) return new FolderHandle(-1);
        if (flock(fd, (exclusive ? LockExclusive : LockShared) | LockNonBlocking) == 0) return new FolderHandle(fd);
        int error = Marshal.GetLastPInvokeError();
        close(fd);
        // EWOULDBLOCK: Linux 11, macOS 35. Anything else (a file system without locks) holds nothing.
        return error is 11 or 35 ? null : new FolderHandle(-1);
    }

    /// <summary>A folder held locked until disposed.</summary>
    public sealed class FolderHandle(int fd) : IDisposable
    {
        private int _fd = fd;

        public bool Held => _fd >= 0;

        public void Dispose()
        {
            if (_fd < 0) return;
            close(_fd);
            _fd = -1;
        }
    }
}
