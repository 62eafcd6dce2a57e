using System.Diagnostics;

namespace GizmoDepot.Engine.Tests.Storage;

/// <summary>
/// A small file system of its own (a tmpfs of a few hundred kilobytes) that a test can fill to the
/// last byte, free again, or make read-only: the disk faults a player's machine can have, for real.
/// Mounting needs root (or the mount capability); without it the test is skipped with the reason.
/// Unmounted and removed on Dispose.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string _filler;
    private bool _mounted;

    public string Path { get; }

    private SmallDisk(string path)
    {
        Path = path;
        _filler = System.IO.Path.Combine(path, "filler");
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/>; skips the calling test when that is not permitted here.</summary>
    public static SmallDisk Mount(int kilobytes = 1024)
    {
        var disk = new SmallDisk(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gizmo-small-disk-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(disk.Path);
        var (ok, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", disk.Path);
        if (!ok)
        {
            Directory.Delete(disk.Path);
            Assert.Skip($"A small disk cannot be mounted here ({output.Trim()}); the full-disk tests need root or the mount capability.");
        }
        disk._mounted = true;
        return disk;
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills the disk to its last byte with a filler file.</summary>
    public void Fill()
    {
        using var filler = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { /* full */ }
    }

    /// <summary>Gives the filled space back.</summary>
    public void Free() => System.IO.File.Delete(_filler);

    /// <summary>Remounts the disk read-only (true) or read-write (false): a read-only file system, for every user.</summary>
    public void ReadOnly(bool readOnly)
    {
        var (ok, output) = Run("mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path);
        Assert.True(ok, output);
    }

    /// <summary>The files on the disk except the filler, by name.</summary>
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Where(n => n != "filler").Order(StringComparer.Ordinal).ToArray()!;

    private static (bool ok, string output) Run(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode == 0, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (false, e.Message);
        }
    }

    public void Dispose()
    {
        if (!_mounted) return;
        _mounted = false;
        // Lazy: a file some finaliser still holds open must not leave the mount behind.
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
