using System.Runtime.InteropServices;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// SIGINT and SIGTERM leave the way the game's own quit does. The signal arrives on a runtime thread, so the quit is
/// posted to the main thread and the signal thread waits for it; the signal's default action (ending the process
/// at once) is cancelled only if the main thread took the quit within <see cref="Grace"/>, so a stuck frame cannot
/// keep the process alive. A second signal always gets the default action.
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    /// <summary>A running frame loop drains its queue within a frame; one that has not after this long is stuck.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(3);

    private readonly MainThreadQueue mainThread;
    private readonly Action quit;
    private readonly object gate = new();
    private readonly List<PosixSignalRegistration> registrations = new(2);
    private bool taken;
    private int signalled;

    /// <param name="quit">Runs on the main thread: ends the game the way its own quit does.</param>
    public TerminationSignals(MainThreadQueue mainThread, Action quit)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(quit);
        this.mainThread = mainThread;
        this.quit = quit;
    }

    public TimeSpan Grace { get; set; } = DefaultGrace;

    /// <summary>Takes SIGINT and SIGTERM over from the runtime until disposed.</summary>
    public void Register()
    {
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle));
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle));
    }

    /// <summary>What a signal does; blocks its (runtime) thread until the main thread has quit or the grace is over.</summary>
    public void Handle(PosixSignalContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Interlocked.Exchange(ref signalled, 1) == 1)
            return;
        mainThread.Post(QuitOnMainThread);
        lock (gate)
        {
            if (!taken)
                Monitor.Wait(gate, Grace);
            context.Cancel = taken;
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
        registrations.Clear();
    }

    private void QuitOnMainThread()
    {
        quit();
        lock (gate)
        {
            taken = true;
            Monitor.PulseAll(gate);
        }
    }
}
