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
        Assert.True(bursts.Count >= 10, $"{bursts.Count} bursts in ten minutes");
        // A burst's edges fall between presses, so a run of frames is measured loosely at both ends.
        foreach (var (frames, count) in bursts)
        {
            var seconds = frames / (double)BalanceSimulator.FramesPerSecond;
            Assert.InRange(seconds, CasualPlayer.MinBurst - 1, CasualPlayer.MaxBurst + 0.5);
            Assert.InRange(count / seconds, CasualPlayer.MinRate - 0.5, CasualPlayer.MaxRate + 0.5);
        }
        foreach (var (frames, _) in breaks)
            Assert.InRange(frames / (double)BalanceSimulator.FramesPerSecond, CasualPlayer.MinAway - 0.5, CasualPlayer.MaxAway + 1);
    }

    [Fact]
    public void Casual_habits_repeat_with_the_seed_and_differ_between_seeds()
    {
        Assert.Equal(PressesPerFrame(new CasualPlayer(5), Minute), PressesPerFrame(new CasualPlayer(5), Minute));
        Assert.NotEqual(PressesPerFrame(new CasualPlayer(5), Minute), PressesPerFrame(new CasualPlayer(6), Minute));
    }

    [Fact]
    public void Casual_buys_at_most_one_technology_per_look_at_the_drawer()
    {
        var tables = DesignerTables.Shop(autoCost: 1, clickCost: 1, critCost: 1);
        tables.Set("market_demand", "0,100\n").Set("dyn_demand", "1,0.01\n");
        var run = tables.Simulator(capSeconds: 300).Run(PlayerKind.Casual, seed: 4);

        // Everything is cheap, so only the looks (every 8 s at the soonest, put off while away) limit the purchases.
        Assert.False(run.Bankrupt);
        var bought = run.Purchases.Sum();
        Assert.InRange(bought, 300 / (CasualPlayer.MaxLook + CasualPlayer.MaxAway) - 1, 300 / CasualPlayer.MinLook);
    }

    [Fact]
    public void Idle_presses_like_steady_for_a_minute_and_never_again()
    {
        var model = new ProductionModel(DesignerTables.Shop().Simulator().Config, DesignerTables.Shop().Simulator().Glossary);
        var idle = new IdlePlayer(model);
        var steady = BalancePlayer.Create(PlayerKind.Steady, new GameConfig(), new Glossary());

        Assert.Equal(steady.PressesDue(Minute / 2), idle.PressesDue(Minute / 2));
        Assert.Equal(360, idle.PressesDue(Minute - 1));
        Assert.Equal(360, idle.PressesDue(10 * Minute));
    }

    [Fact]
    public void Idle_buys_automation_and_lives_on_it_after_it_stops_pressing()
    {
        var tables = DesignerTables.Shop(autoCost: 20, clickCost: 20);
        tables.Set("market_demand", "0,300\n").Set("dyn_demand", "1,0.01,200\n");
        var run = tables.Simulator(capSeconds: 300).Run(PlayerKind.Idle, seed: 2);

        Assert.True(run.Purchases[1] > 0);
        Assert.Equal(0, run.Purchases[2]);
        Assert.False(run.Bankrupt);
    }

    // Presses made in each frame, as the simulator asks for them.
    private static int[] PressesPerFrame(BalancePlayer player, int frames)
    {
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
        var gap = BalanceSimulator.FramesPerSecond;
        var found = new List<(int, int)>();
        var start = -1;
        var last = -1;
        var count = 0;
        for (var f = 0; f < presses.Length; f++)
        {
            if (presses[f] == 0)
                continue;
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
