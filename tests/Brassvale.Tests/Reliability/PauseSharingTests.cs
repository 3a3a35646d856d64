using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// What the soak found: the tutorial and the stats panel once held the run through one shared pause, and whichever
/// let go first released it for both. Each now holds the run on its own.
/// </summary>
public sealed class PauseSharingTests
{
    [Fact]
    public void The_story_ending_behind_the_stats_panel_keeps_the_run_paused()
    {
        var session = StatsOpenBeforeTheLastLine();

        Assert.True(session.RunUntil(() => session.Shell.Tutorial!.CurrentStage == Tutorial.Stage.Done, 20f));

        Assert.True(session.Shell.StatsPanel!.IsVisible);
        Assert.True(session.Shell.Game!.IsPaused);
    }

    [Fact]
    public void Closing_the_stats_panel_over_the_story_keeps_the_run_paused()
    {
        var session = StatsOpenBeforeTheLastLine();
        Assert.True(session.RunUntil(() => session.Shell.Tutorial!.CurrentStage == Tutorial.Stage.Story, 5f));

        session.Host.Key(GameKey.Escape);
        session.Run(0.1f);

        Assert.False(session.Shell.StatsPanel!.IsVisible);
        Assert.Equal(Tutorial.Stage.Story, session.Shell.Tutorial!.CurrentStage);
        Assert.True(session.Shell.Game!.IsPaused);
    }

    // Story lines one and two tapped through, the first production press, then "信息" during the wait for line three.
    private static ShellRig StatsOpenBeforeTheLastLine()
    {
        var session = new ShellRig(seed: 5, checkFiles: true);
        session.StartRun();
        var shell = session.Shell;
        var building = session.PixelOf(shell.BuildingImage!.Element);
        Assert.True(session.RunUntil(() =>
        {
            if (shell.Tutorial!.CurrentStage == Tutorial.Stage.WaitFirstClick)
                return true;
            if (session.Host.FrameCount % 30 == 0)
                session.Host.Click(building);
            return false;
        }, 20f));
        session.Run(Tutorial.PostStoryInputLock + 0.1f);
        session.Host.Click(building);
        Assert.True(session.RunUntil(() => shell.Tutorial!.CurrentStage == Tutorial.Stage.DelayToLine3, 1f));
        Assert.True(session.ClickIfReachable(shell.GameLayer!.Find("info_button")));
        session.Run(0.1f);
        Assert.True(shell.StatsPanel!.IsVisible);
        return session;
    }
}
