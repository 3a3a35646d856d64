/*
 * Lets a random player loose on the shell for long stretches of simulated time and checks
 * ShellInvariants after every frame. Soak runs the loop: the player acts, the session steps, the
 * player observes, the invariants are checked, and the first failure ends the test. The tests then
 * assert on the player's counters, so a soak that missed bankruptcy or restart fails instead of
 * passing idly. Failure texts carry the frame number and the last actions.
 */
using System.Diagnostics;
using Brassvale.Tests.Compliance;
using Xunit.Abstractions;

namespace Brassvale.Tests.Reliability;

[Trait(TestCategory.Name, TestCategory.Slow)]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(11)]
    [InlineData(2024)]
    public void Ten_minutes_of_random_play_keep_every_invariant_every_frame(int seed)
    {
        var player = Soak(seed, minutes: 10f, frameTime: 1f / 60f);

        // The play reached what it is meant to abuse.
        Assert.True(player.Buys > 0, "nothing was bought");
        Assert.True(player.Picks > 0, "no technology was picked");
        Assert.True(player.Bankruptcies > 0, "no run went bankrupt");
        Assert.True(player.Restarts > 0, "no run was restarted");
        Assert.True(player.RunsStarted > 1, "the menu was never left twice");
        Assert.True(player.Resizes > 0, "the window was never resized");
    }

    [LongFact]
    [Trait("Category", "Long")]
    public void Ten_hours_of_random_play_keep_every_invariant_every_frame()
    {
        // Coarser frames keep the long run affordable: 600 minutes at 0.1 s are 360,000 frames,
        // against 36,000 for ten minutes at 1/60 s.
        var player = Soak(7, minutes: 600f, frameTime: 0.1f);

        Assert.True(player.Bankruptcies > 10 && player.Picks > 10 && player.MenuReturns > 10);
    }

    private RandomPlayer Soak(int seed, float minutes, float frameTime)
    {
        // The shipped tables, but a first quota that random presses miss: the soak must go through bankruptcy and
        // restart, and how easy the first minute is belongs to the tuning, not to what is soaked here.
        var assets = TestAssets.Shipped().WithConfig("market_demand", "0,5000");
        var session = new ShellRig(assets, seed: seed, frameTime: frameTime, checkFiles: true);
        var player = new RandomPlayer(session, seed);
        // One checker serves the whole soak, because it carries the unshown bankruptcy time from
        // frame to frame.
        var invariants = new ShellInvariants();
        var frames = (int)MathF.Ceiling(minutes * 60f / frameTime);
        var clock = Stopwatch.StartNew();
        for (var frame = 1; frame <= frames; frame++)
        {
            player.Act();
            // A failed assertion passes through with its own message; any other exception is
            // wrapped to add the frame and the seed, with the first one kept as the inner
            // exception.
            try
            {
                Assert.True(session.StepFrame(), $"the game quit at frame {frame}; last actions: {player.Recent}");
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new InvalidOperationException($"frame {frame} (seed {seed}) threw; last actions: {player.Recent}", e);
            }
            player.Observe();
            var broken = invariants.Check(session);
            if (broken != null)
                Assert.Fail($"frame {frame} (seed {seed}): {broken}; last actions: {player.Recent}");
        }
        output.WriteLine(
            $"{minutes} simulated minutes in {frames} frames of {frameTime:0.###} s, {clock.Elapsed.TotalSeconds:0.0} s wall: " +
            $"{player.Actions} actions, {player.Buys} bought, {player.Picks} picked, {player.Bankruptcies} bankruptcies, " +
            $"{player.Restarts} restarts, {player.RunsStarted} runs started, {player.MenuReturns} returns to the menu, " +
            $"{player.Overlays} overlay presses, {player.Resizes} resizes; {session.Host.Log.Warnings.Count} warnings");
        return player;
    }
}
