/*
 * Drives the offline SDK with a hand-advanced clock and checks that Settle delivers a callback
 * once it has fallen due.
 */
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
}
