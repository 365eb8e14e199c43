using System.Runtime.InteropServices;

namespace Desktop.Hosting.Launch;

/// <summary>
/// A request to end the game as closing the window does. SIGTERM (the system shutting down, a process
/// manager), SIGINT (Ctrl+C) and SIGHUP (the terminal closing) only set it: the loops check it once a
/// frame and leave, so the quit (the flush, "Quit") runs on the main thread after a whole frame.
/// </summary>
public sealed class QuitRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private string? _reason;

    /// <summary>Whether something asked the game to quit.</summary>
    public bool IsRequested => Volatile.Read(ref _reason) is not null;

    /// <summary>What asked first ("SIGTERM", "the window was destroyed"), or null.</summary>
    public string? Reason => Volatile.Read(ref _reason);

    /// <summary>A request that the three quit signals set, until disposed.</summary>
    public static QuitRequest ListeningToSignals()
    {
        var request = new QuitRequest();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            request._registrations.Add(PosixSignalRegistration.Create(signal, request.OnSignal));
        }

        return request;
    }

    /// <summary>Asks the loops to stop; the first reason is kept. Safe from any thread.</summary>
    public void Request(string reason) => Interlocked.CompareExchange(ref _reason, reason, null);

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Cancelled, the runtime leaves the process running for the loop to end.
        context.Cancel = true;
        Request(context.Signal.ToString());
    }
}
