using System.Runtime.InteropServices;

namespace Rollway.Desktop;

/// <summary>
/// SIGTERM (log-out, <c>kill</c>) and SIGINT (Ctrl+C) ask the program to stop: the frame loop ends after the frame
/// under way, the settings are flushed, and the program exits with code 0. A second signal while stopping ends the
/// process at once, as the system would have without us.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] registrations;
    private volatile int received;

    public ExitSignals()
    {
        registrations = OperatingSystem.IsWindows() ? [] :
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        ];
    }

    /// <summary>True once a stop was asked for.</summary>
    public bool StopRequested => received != 0;

    /// <summary>The signal that asked, for the log ("SIGTERM"), or null.</summary>
    public string? Signal => received switch
    {
        0 => null,
        _ when received == (int)PosixSignal.SIGINT => "SIGINT",
        _ => "SIGTERM",
    };

    private void OnSignal(PosixSignalContext context)
    {
        if (received != 0) return; // the second one is not cancelled: the process ends
        received = (int)context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations) r.Dispose();
    }
}
