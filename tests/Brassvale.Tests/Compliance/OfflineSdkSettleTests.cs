using Brassvale.Platform.Compliance;

namespace Brassvale.Tests.Compliance;

/// <summary>The frame's wait for the offline SDK: what the clock made due is handed on before the next frame, however fast frames come.</summary>
public sealed class OfflineSdkSettleTests
{
    private sealed class Listener : IKivInitListener
    {
        /// <summary>
        /// Raised with Interlocked and read with Volatile because the callback may run on another
        /// thread than the test's.
        /// </summary>
        public int Successes;

        public void OnInitSuccess() => Interlocked.Increment(ref Successes);

        public void OnInitFail(int errorCode, string errorMsg)
        {
        }
    }

    [Fact]
    public void Settling_hands_on_an_answer_the_moment_the_clock_reaches_it_and_not_before()
    {
        var clock = new PlayTimeClock();
        using var sdk = new OfflineKivSdk(Deployments.Valid(initDelay: 0.25f), clock);
        var listener = new Listener();
        sdk.AddInitListener(listener);
        sdk.Init(new KivCoreOptions { ClientId = Deployments.ClientId, ClientToken = Deployments.ClientToken }, []);

        // At 0.2 s the 0.25 s answer is not due, so Settle returns true with nothing delivered;
        // the next 0.05 s makes it due.
        clock.Advance(0.2f);
        Assert.True(sdk.Settle(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, Volatile.Read(ref listener.Successes));

        clock.Advance(0.05f);
        Assert.True(sdk.Settle(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Volatile.Read(ref listener.Successes));
        Assert.False(sdk.HasDueWork);
    }

    [Fact]
    public void An_sdk_dropped_with_an_answer_still_owed_is_collected_with_what_listens_to_it()
    {
        var (sdk, listener) = DroppedWithAnAnswerOwed();

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Alive(sdk) || Alive(listener))
        {
            Assert.True(DateTime.UtcNow < deadline, "the SDK's worker keeps the dropped SDK and its listener alive");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(1);
        }
    }

    // Looked at in a frame of its own: a debug build keeps even a discarded target alive to the end of the method.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static bool Alive<T>(WeakReference<T> reference)
        where T : class => reference.TryGetTarget(out _);

    // Made and dropped in a frame of its own, so nothing of the test's holds them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<OfflineKivSdk> Sdk, WeakReference<Listener> Listener) DroppedWithAnAnswerOwed()
    {
        var sdk = new OfflineKivSdk(Deployments.Valid(initDelay: 1000f), new PlayTimeClock());
        var listener = new Listener();
        sdk.AddInitListener(listener);
        sdk.Init(new KivCoreOptions { ClientId = Deployments.ClientId, ClientToken = Deployments.ClientToken }, []);
        return (new WeakReference<OfflineKivSdk>(sdk), new WeakReference<Listener>(listener));
    }
}
