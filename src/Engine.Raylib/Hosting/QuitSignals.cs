using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Ctrl+C in a terminal (SIGINT), a logout or a service manager's stop (SIGTERM), a closed terminal (SIGHUP): each asks the
/// game to quit the way closing its window does, at the end of the frame, so the save, the settings and the game's own
/// end all happen. A second signal of the same kind while the first is still being answered ends the process at once,
/// as the system would have.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> _registrations = new();
    volatile bool _requested;

    public QuitSignals()
    {
        // On Windows .NET answers these for a console's Ctrl+C, its closing, and a logout or shutdown.
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>A signal asked the game to quit.</summary>
    public bool Requested => _requested;

    void OnSignal(PosixSignalContext context)
    {
        if (_requested) return; // the second one: the system's own answer
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
