/*
 * Calls TerminationSignals.Handle with hand-made contexts, so no real signal reaches the test
 * process. Handle passes the quit to the main thread's queue and waits up to Grace for it to run;
 * the test thread plays the main thread by calling Drain, or by not calling it.
 */
using System.Runtime.InteropServices;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;

namespace Brassvale.Tests.Platform;

public sealed class TerminationSignalsTests
{
    private readonly MainThreadQueue mainThread = new();
    private int quits;

    private TerminationSignals Signals(TimeSpan grace) => new(mainThread, () => quits++) { Grace = grace };

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_the_main_thread_takes_quits_there_and_cancels_the_default_kill(PosixSignal signal)
    {
        // Long enough that only a stalled test machine could miss it; the handler returns as soon as the quit ran.
        using var signals = Signals(TimeSpan.FromMinutes(1));
        var context = new PosixSignalContext(signal);

        // Handle blocks while it waits, so it needs its own thread. Join(2) returns false after
        // two milliseconds if the handler is still waiting, and the loop then drains the queue
        // again.
        var handler = new Thread(() => signals.Handle(context));
        handler.Start();
        while (!handler.Join(2))
            mainThread.Drain();

        Assert.Equal(1, quits);
        Assert.True(context.Cancel);
    }

    [Fact]
    public void A_stuck_main_thread_leaves_the_signal_its_default_action()
    {
        using var signals = Signals(TimeSpan.FromMilliseconds(50));
        var context = new PosixSignalContext(PosixSignal.SIGTERM);

        // Nothing drains the queue here, so the 50 milliseconds run out with the quit not run and
        // Cancel still false.
        signals.Handle(context);

        Assert.False(context.Cancel);
        Assert.Equal(0, quits);
    }

    [Fact]
    public void A_second_signal_gets_the_default_action_at_once_and_the_game_quits_only_once()
    {
        using var signals = Signals(TimeSpan.FromMilliseconds(50));
        signals.Handle(new PosixSignalContext(PosixSignal.SIGTERM));
        var second = new PosixSignalContext(PosixSignal.SIGINT);

        signals.Handle(second);
        // Draining after both signals runs whatever they queued: the timed-out quit still happens,
        // but only once.
        mainThread.Drain();

        Assert.False(second.Cancel);
        Assert.Equal(1, quits);
    }
}
