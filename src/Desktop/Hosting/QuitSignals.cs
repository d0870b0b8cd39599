using System.Runtime.InteropServices;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Turns the signals that end a process from outside (SIGTERM at logout or shutdown, SIGINT from Ctrl+C, SIGHUP
/// when the terminal goes) into the game's own quit, so the quit step saves the player's progress first. The
/// handler runs on a thread of the runtime's, so it only records the request; the main loop sees it at its next
/// frame and ends the run as a closed window would. A signal the process inherited as ignored (nohup, a
/// background job) stays ignored.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private Action? _onQuit;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _quitRequested;
    private int _received;

    /// <summary>Not registered with the system: only <see cref="Deliver"/> reaches it.</summary>
    internal QuitSignals(Action? onQuit = null)
    {
        _onQuit = onQuit;
    }

    /// <summary>Starts listening; <paramref name="onQuit"/>, when given, is called on the signal's thread and must be safe there.</summary>
    public static QuitSignals Listen(Action? onQuit = null)
    {
        var signals = new QuitSignals(onQuit);
        foreach (var signal in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system has no such signal; nothing to turn into a quit.
            }
        }
        return signals;
    }

    public bool QuitRequested => _quitRequested;

    /// <summary>
    /// Who ends the run, once there is one: called on the signal's thread, and at once when a signal came before.
    /// The handlers are installed first thing, so a signal in the first moments of a start is never lost.
    /// </summary>
    public void OnQuit(Action onQuit)
    {
        Volatile.Write(ref _onQuit, onQuit);
        if (_quitRequested)
            onQuit();
    }

    /// <summary>The first signal that asked for the quit, or null.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var s and not 0 ? (PosixSignal)s : null;

    /// <summary>
    /// The exit code for a run that ended with <paramref name="runExitCode"/>: a run that failed keeps its code; a
    /// quit asked for by a signal ends with 128 plus the signal's number, as the shell reports a process the
    /// signal ended, so a script sees that the run was cut short.
    /// </summary>
    public int ExitCode(int runExitCode) =>
        runExitCode == 0 && Received is { } signal ? 128 + Number(signal) : runExitCode;

    internal void Deliver(PosixSignal signal)
    {
        Interlocked.CompareExchange(ref _received, (int)signal, 0);
        _quitRequested = true;
        Volatile.Read(ref _onQuit)?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Cancelled, the signal no longer ends the process: the main loop does, after the quit step.
        context.Cancel = true;
        Deliver(context.Signal);
    }

    // The same numbers on every system these signals exist on.
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };
}
