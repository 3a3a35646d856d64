/*
 * Checks that the simulated players behave like people, each in its own way. Some tests ask a
 * player directly, frame by frame, for the presses due and turn the answers into bursts and breaks
 * with PressesPerFrame and Runs. Others run the whole simulator and look at the purchases made or
 * at the actions handed to a callback. Players are seeded, so a failure can be repeated.
 */
using Brassvale.Data;
using Brassvale.Designer;

namespace Brassvale.Tests.Designer;

public sealed class BalanceHabitsTests
{
    private const int Minute = BalanceSimulator.FramesPerSecond * 60;

    [Fact]
    public void Casual_presses_in_bursts_of_3_to_5_a_second_with_breaks_of_5_to_20_seconds()
    {
        var presses = PressesPerFrame(new CasualPlayer(seed: 3), frames: 10 * Minute);

        var bursts = Runs(presses, pressing: true);
        var breaks = Runs(presses, pressing: false);
        // Guards the loops below, which would pass without checking anything if no bursts were
        // found.
        Assert.True(bursts.Count >= 10, $"{bursts.Count} bursts in ten minutes");
        // A burst's edges fall between presses, so a run of frames is measured loosely at both ends.
        foreach (var (frames, count) in bursts)
        {
            var seconds = frames / (double)BalanceSimulator.FramesPerSecond;
            Assert.InRange(seconds, CasualPlayer.MinBurst - 1, CasualPlayer.MaxBurst + 0.5);
            // The rate is the burst's presses over its measured length, and that length runs from
            // first press to last, hence the margin on both sides.
            Assert.InRange(count / seconds, CasualPlayer.MinRate - 0.5, CasualPlayer.MaxRate + 0.5);
        }
        foreach (var (frames, _) in breaks)
            Assert.InRange(frames / (double)BalanceSimulator.FramesPerSecond, CasualPlayer.MinAway - 0.5, CasualPlayer.MaxAway + 1);
    }

    [Fact]
    public void Casual_habits_repeat_with_the_seed_and_differ_between_seeds()
    {
        // Compares the two sequences frame by frame, so the same seed must give the same timing
        // and not just the same total.
        Assert.Equal(PressesPerFrame(new CasualPlayer(5), Minute), PressesPerFrame(new CasualPlayer(5), Minute));
        Assert.NotEqual(PressesPerFrame(new CasualPlayer(5), Minute), PressesPerFrame(new CasualPlayer(6), Minute));
    }

    [Fact]
    public void Casual_buys_at_most_one_technology_per_look_at_the_drawer()
    {
        // With each price at 1 and a low quota, money and bankruptcy drop out as reasons for not
        // buying.
        var tables = DesignerTables.Shop(autoCost: 1, clickCost: 1, critCost: 1);
        tables.Set("market_demand", "0,100\n").Set("dyn_demand", "1,0.01\n");
        var run = tables.Simulator(capSeconds: 300).Run(PlayerKind.Casual, seed: 4);

        // Everything is cheap, so only the looks (every 8 s at the soonest, put off while away) limit the purchases.
        Assert.False(run.Bankrupt);
        var bought = run.Purchases.Sum();
        // The fewest looks come when each wait for a look and each absence is as long as it can
        // be, with one allowed for the cut-off at the end; the most come when looks follow at the
        // shortest spacing.
        Assert.InRange(bought, 300 / (CasualPlayer.MaxLook + CasualPlayer.MaxAway) - 1, 300 / CasualPlayer.MinLook);
    }

    [Fact]
    public void Idle_presses_like_steady_for_a_minute_and_never_again()
    {
        var model = new ProductionModel(DesignerTables.Shop().Simulator().Config, DesignerTables.Shop().Simulator().Glossary);
        var idle = new IdlePlayer(model);
        var steady = BalancePlayer.Create(PlayerKind.Steady, new GameConfig(), new Glossary());

        Assert.Equal(steady.PressesDue(Minute / 2), idle.PressesDue(Minute / 2));
        // PressesDue is a running total, not a count for the frame: six presses a second for 60
        // seconds make 360, and the total is still 360 after ten minutes.
        Assert.Equal(360, idle.PressesDue(Minute - 1));
        Assert.Equal(360, idle.PressesDue(10 * Minute));
    }

    [Fact]
    public void Idle_buys_automation_and_lives_on_it_after_it_stops_pressing()
    {
        // Both technologies cost the same, so buying id 1 and never id 2 shows a choice by kind
        // and not by price.
        var tables = DesignerTables.Shop(autoCost: 20, clickCost: 20);
        tables.Set("market_demand", "0,300\n").Set("dyn_demand", "1,0.01,200\n");
        var run = tables.Simulator(capSeconds: 300).Run(PlayerKind.Idle, seed: 2);

        Assert.True(run.Purchases[1] > 0);
        Assert.Equal(0, run.Purchases[2]);
        Assert.False(run.Bankrupt);
    }

    [Theory]
    [InlineData(PlayerKind.Distracted, 3)]
    [InlineData(PlayerKind.Distracted, 8)]
    [InlineData(PlayerKind.Casual, 3)]
    [InlineData(PlayerKind.Strong, 5)]
    [InlineData(PlayerKind.Idle, 5)]
    public void Every_player_presses_buys_and_picks_only_as_a_person_at_the_screen_can(PlayerKind kind, int seed)
    {
        var actions = new List<PlayerAction>();
        var simulator = BalanceSimulator.Load(TestAssets.Shipped(), null, 900);
        // The callback receives the actions as the run goes on, so the list is in frame order,
        // which the loop below relies on.
        simulator.Run(BalancePlayer.Create(kind, simulator.Config, simulator.Glossary, simulator.Technologies, seed), seed,
            keepTrace: false, actions.Add);

        Assert.Contains(actions, a => a.Kind == PlayerActionKind.Purchase);
        // The "or" belongs to the pattern after "is", so the test reads as away and any one of the
        // three kinds. Other kinds, such as putting a card aside, may happen while away.
        Assert.DoesNotContain(actions, a => a.Away && a.Kind is PlayerActionKind.Press or PlayerActionKind.Purchase or PlayerActionKind.Pick);
        // Starts well before frame 0, so the first press and the first purchase are not measured
        // against an action that never took place.
        long lastPress = -1000, lastPurchase = -1000;
        foreach (var action in actions)
        {
            // Only presses and purchases have a minimum spacing; other actions pass through
            // without a timing check.
            switch (action.Kind)
            {
                case PlayerActionKind.Press:
                    // Never faster than the hold cadence, and never while the finger is on the drawer.
                    Assert.True(action.Frame - lastPress >= BalanceSimulator.MinPressFrames, $"presses at frames {lastPress} and {action.Frame}");
                    Assert.True(action.Frame - lastPurchase >= BalanceSimulator.PurchaseFrames, $"a press at frame {action.Frame} inside the purchase at {lastPurchase}");
                    lastPress = action.Frame;
                    break;
                case PlayerActionKind.Purchase:
                    Assert.True(action.Frame - lastPurchase >= BalanceSimulator.PurchaseFrames, $"purchases at frames {lastPurchase} and {action.Frame}");
                    lastPurchase = action.Frame;
                    break;
            }
        }
        // The cadence is kept in whole frames, so this makes sure that rounding did not make it
        // shorter than the minimum in seconds.
        Assert.True(BalanceSimulator.MinPressFrames / (double)BalanceSimulator.FramesPerSecond >= BalanceSimulator.MinPressSeconds);
    }

    [Fact]
    public void Distracted_presses_in_bursts_of_2_to_4_a_second_and_stays_away_10_to_40_seconds()
    {
        var player = new DistractedPlayer(seed: 3);
        var presses = PressesPerFrame(player, frames: 10 * Minute);

        var bursts = Runs(presses, pressing: true);
        // Fewer bursts are asked for than of the casual player, whose absences are shorter.
        Assert.True(bursts.Count >= 5, $"{bursts.Count} bursts in ten minutes");
        foreach (var (frames, count) in bursts)
        {
            var seconds = frames / (double)BalanceSimulator.FramesPerSecond;
            Assert.InRange(seconds, DistractedPlayer.MinBurst - 1, DistractedPlayer.MaxBurst + 0.5);
            Assert.InRange(count / seconds, DistractedPlayer.MinRate - 0.5, DistractedPlayer.MaxRate + 0.5);
        }
        foreach (var (frames, _) in Runs(presses, pressing: false))
            Assert.InRange(frames / (double)BalanceSimulator.FramesPerSecond, DistractedPlayer.MinAway - 0.5, DistractedPlayer.MaxAway + 1);
    }

    [Fact]
    public void Distracted_looks_at_the_drawer_on_coming_back_for_one_to_three_purchases()
    {
        var player = new DistractedPlayer(seed: 4);
        var looks = 0;
        var wasAway = false;
        for (var frame = 0; frame < 10 * Minute; frame++)
        {
            // The player is asked for its presses first and only then for its state, once per
            // frame and in order, as its schedule moves on with the frames.
            player.PressesDue(frame);
            var away = player.IsAway(frame);
            // While away there must be nothing left to buy. On the first frame back the allowance
            // has to be in its range; nothing is bought in this loop, so it is read before any of
            // it is spent.
            if (away)
                Assert.Equal(0, player.BuysLeft);
            else if (wasAway)
            {
                Assert.InRange(player.BuysLeft, DistractedPlayer.MinBuys, DistractedPlayer.MaxBuys);
                looks++;
            }
            wasAway = away;
        }
        Assert.True(looks >= 5, $"{looks} returns in ten minutes");
    }

    [Fact]
    public void Idle_puts_a_card_aside_while_away_and_picks_it_when_it_comes_back()
    {
        var actions = new List<PlayerAction>();
        var simulator = BalanceSimulator.Load(TestAssets.Shipped(), null, 900);
        var run = simulator.Run(BalancePlayer.Create(PlayerKind.Idle, simulator.Config, simulator.Glossary, simulator.Technologies), 5,
            keepTrace: false, actions.Add);

        var defers = actions.Where(a => a.Kind == PlayerActionKind.Defer).ToList();
        Assert.NotEmpty(defers);
        Assert.All(defers, d => Assert.True(d.Away));
        // Every card put aside is reopened at a return and picked there, the run having gone on meanwhile.
        foreach (var defer in defers)
        {
            // Takes the first reopening after the card was put aside. Two cards put aside in one
            // absence may find the same reopening, and the pick may come in the same frame or
            // later.
            var reopen = actions.First(a => a.Frame > defer.Frame && a.Kind == PlayerActionKind.Reopen);
            Assert.False(reopen.Away);
            Assert.Contains(actions, a => a.Frame >= reopen.Frame && a.Kind == PlayerActionKind.Pick);
        }
        Assert.True(run.SurvivalTime > 300);
    }

    // Presses made in each frame, as the simulator asks for them.
    private static int[] PressesPerFrame(BalancePlayer player, int frames)
    {
        // Turns the running total into presses per frame by subtracting the total before: totals
        // of 0, 1, 1, 2 give 0, 1, 0, 1.
        var counts = new int[frames];
        long before = 0;
        for (var frame = 0; frame < frames; frame++)
        {
            var due = player.PressesDue(frame);
            counts[frame] = (int)(due - before);
            before = due;
        }
        return counts;
    }

    // Stretches of frames from the first press to the last one before a gap of over a second, or the gaps between them.
    private static List<(int Frames, int Presses)> Runs(int[] presses, bool pressing)
    {
        // A pause of up to one second still belongs to the burst, as single presses at a few per
        // second leave many empty frames between them.
        var gap = BalanceSimulator.FramesPerSecond;
        var found = new List<(int, int)>();
        var start = -1;
        var last = -1;
        var count = 0;
        for (var f = 0; f < presses.Length; f++)
        {
            if (presses[f] == 0)
                continue;
            // Closes the stretch only when the next press arrives. At 60 frames a second, presses
            // at frames 0, 10, 20 and 500 give a burst of 21 frames with 3 presses, or a break of
            // 480 frames; the stretch begun at 500 is not recorded. Empty frames before the first
            // press are not counted as a break.
            if (start >= 0 && f - last > gap)
            {
                found.Add(pressing ? (last - start + 1, count) : (f - last, 0));
                start = -1;
            }
            if (start < 0)
            {
                start = f;
                count = 0;
            }
            last = f;
            count += presses[f];
        }
        // The last stretch may be cut off by the end of the sample, so it is left out.
        return found;
    }
}
