using System.Runtime.InteropServices;

namespace GizmoDepot.Desktop.Audio;

/// <summary>
/// Sends the process's error output to nowhere for as long as it is held. Opening the audio device
/// on a machine without a sound card makes the system's sound library (ALSA) print a screenful of
/// complaints straight to file descriptor 2; the game says it once, in its own words, instead.
/// Linux only; elsewhere, or when anything fails, it does nothing.
/// </summary>
internal sealed partial class QuietErrorOutput : IDisposable
{
    private const int ErrorFd = 2;
    private const int WriteOnly = 1;
    private int _saved = -1;

    public QuietErrorOutput()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Console.Error.Flush();
            int nowhere = Open("/dev/null", WriteOnly);
            if (nowhere < 0) return;
            _saved = Dup(ErrorFd);
            if (_saved >= 0 && Dup2(nowhere, ErrorFd) < 0)
            {
                Close(_saved);
                _saved = -1;
            }
            Close(nowhere);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _saved = -1;
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        Dup2(_saved, ErrorFd);
        Close(_saved);
        _saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
