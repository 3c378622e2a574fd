using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Turns the system's request to stop (SIGTERM from a shutdown or a task manager, SIGINT from Ctrl+C,
/// SIGHUP when the terminal goes) into an orderly quit: the frame loop ends after its current frame, so
/// the game's quit handlers run and its progress is saved. A second request while the first is being
/// served ends the process at once, for a game that no longer answers.
/// </summary>
public sealed class TerminationRequest : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool requested;

    /// <summary>Whether a stop was asked for since <see cref="Listen"/>.</summary>
    public bool Requested => requested;

    private TerminationRequest() { }

    /// <summary>A request that listens to nothing: only <see cref="Request"/> sets it.</summary>
    internal static TerminationRequest Unregistered() => new();

    /// <summary>Starts listening; disposing stops it and gives the signals their default meaning back.</summary>
    public static TerminationRequest Listen()
    {
        var t = new TerminationRequest();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                t.registrations.Add(PosixSignalRegistration.Create(signal, t.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal (SIGHUP on some desktops): nothing to listen for.
            }
        }
        return t;
    }

    private void OnSignal(PosixSignalContext context) => context.Cancel = Request();

    /// <summary>Asks for the stop; answers whether the loop will serve it (false when one is already pending).</summary>
    internal bool Request()
    {
        if (requested) return false;
        requested = true;
        return true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
