using System.Runtime.InteropServices;

namespace CleanAndCook.Play.Commands;

/// <summary>
/// A play asked to stop by a signal (Ctrl-C, SIGTERM, a hang-up): the handler, on a thread of its own, only says so,
/// and the play ends at its next frame on its own thread, saving what it holds as it does when it reaches its goal,
/// and exits with the signal's code. A second signal ends the process at once, as the first would have.
/// </summary>
internal sealed class RunStop : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Action _stopping;
    private int _signal;

    private RunStop(Action stopping) => _stopping = stopping;

    /// <summary>Listens for the signals that ask a run to stop until disposed; <paramref name="stopping"/> is called once, on the signal's thread.</summary>
    public static RunStop Listen(Action stopping)
    {
        var stop = new RunStop(stopping);
        foreach ((PosixSignal signal, _) in Signals)
        {
            try
            {
                stop._registrations.Add(PosixSignalRegistration.Create(signal, stop.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without it ends the run as it always did.
            }
        }
        return stop;
    }

    /// <summary>True once a signal asked the run to stop.</summary>
    public bool Requested => Volatile.Read(ref _signal) != 0;

    /// <summary>The signal's name ("SIGTERM"), once one came.</summary>
    public string? Name => Requested ? Signals.Single(s => s.Number == Number).Signal.ToString() : null;

    /// <summary>The exit code of a run a signal stopped: 128 and the signal's number, as a shell gives one it killed.</summary>
    public int ExitCode => 128 + Number;

    // The signals that ask a run to stop, each with its number, which the runtime's own values are not.
    private static readonly (PosixSignal Signal, int Number)[] Signals = [(PosixSignal.SIGINT, 2), (PosixSignal.SIGTERM, 15), (PosixSignal.SIGHUP, 1)];

    private int Number => Volatile.Read(ref _signal);

    private void OnSignal(PosixSignalContext context)
    {
        int number = Signals.Single(s => s.Signal == context.Signal).Number;
        // The first is the run's to handle; a second is let through, and ends the process as it asks.
        if (Interlocked.CompareExchange(ref _signal, number, 0) == 0)
        {
            context.Cancel = true;
            _stopping();
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }
}
