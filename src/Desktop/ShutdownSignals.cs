using System.Runtime.InteropServices;

namespace Gloop.Desktop;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP ask the run to end the way closing the window does: the
/// signal is held back from the runtime (which would end the process without the world's
/// destruction calls), the run sees <see cref="Requested"/> after its current frame and closes
/// normally. A second signal of the same kind is not held back, so a run that hangs still ends.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile int _count;

    /// <summary>Listens for the three signals until disposed.</summary>
    public ShutdownSignals()
    {
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    /// <summary>Whether a signal asked the run to end.</summary>
    public bool Requested => _count > 0;

    /// <summary>The signal that asked, for the log.</summary>
    public PosixSignal? Signal { get; private set; }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }

    // Runs on a thread of the runtime's; the main loop reads the flag.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) > 1)
        {
            return; // the second one: let the runtime end the process
        }
        Signal = context.Signal;
        context.Cancel = true;
    }
}
