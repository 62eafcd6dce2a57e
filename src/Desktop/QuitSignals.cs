using System.Runtime.InteropServices;

namespace GizmoDepot.Desktop;

/// <summary>
/// SIGTERM and SIGINT (a desktop's logout, <c>kill</c>, Ctrl+C in the terminal) ask the game to end
/// as the pause menu's Quit does: the frame under way finishes, the window's place and the progress
/// are saved, and the process exits with 0. A second signal while that is under way ends the
/// process at once, as the signal would without the game.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    /// <summary>Whether a signal has asked the game to end.</summary>
    public bool Requested => _requested;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { /* the system's own handling stays */ }
        }
        return signals;
    }

    private void Handle(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
