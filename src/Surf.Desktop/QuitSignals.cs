using System.Runtime.InteropServices;

namespace Surf.Desktop;

/// <summary>Ctrl+C in a terminal, a closed terminal and the session's SIGTERM at logout ask the game to close,
/// as its window's close button does: the frame loop ends, the profile is saved and the server stopped.</summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] _registrations;
    volatile string? _asked;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Ask),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Ask),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Ask),
        ];
    }

    /// <summary>The signal that asked, once one has; null until then.</summary>
    public string? Asked => _asked;

    void Ask(PosixSignalContext context)
    {
        // The process is not ended here: the frame loop closes the game at its next frame.
        context.Cancel = true;
        _asked ??= context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
