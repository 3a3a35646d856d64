using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Stage = Brassvale.Shell.Tutorial.Stage;

namespace Brassvale.Tests.Shell;

/// <summary>"跳过" shows on the opening story once the player has seen it to its end in an earlier run.</summary>
public sealed class StorySkipTests
{
    /// <summary>
    /// The tap comes only after the input lock has run out, since a tap during it would not count;
    /// the step then lets the shell act on it.
    /// </summary>
    private static void Press(ShellRig rig)
    {
        rig.Run(Tutorial.PostStoryInputLock + 0.05f);
        rig.Host.Tap(rig.Centre);
        rig.Step();
    }

    // Every line read by presses: two lines, the first press of the run, then the last line.
    private static void PlayToTheEnd(ShellRig rig)
    {
        // A line takes two presses, so four clear the first two lines. The fifth is the run's
        // first click, and the last line follows only after its delay.
        Press(rig); Press(rig); Press(rig); Press(rig);
        Press(rig);
        rig.Run(Tutorial.FirstClickToLine3Delay + 0.05f);
        Press(rig); Press(rig);
        Assert.Equal(Stage.Done, rig.Shell.Tutorial!.CurrentStage);
    }

    private static bool SkipShown(ShellRig rig) => rig.Shell.Tutorial!.SkipButton!.IsEffectivelyActive;

    /// <summary>
    /// Only a stored 1 counts as seen here: no entry, 0 and 7 all leave the button hidden.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_skip_button_shows_only_for_a_story_seen_before(int? stored, bool shown)
    {
        var settings = new MemorySettingsStore();
        if (stored is int seen)
            settings.SetInt(PlayerOptions.StorySeenKey, seen);
        var rig = new ShellRig(settings: settings);

        rig.Shell.StartGameCore();
        rig.Step();

        Assert.Equal(Stage.Story, rig.Shell.Tutorial!.CurrentStage);
        Assert.Equal(shown, SkipShown(rig));
    }

    [Fact]
    public void A_story_played_to_its_end_offers_the_skip_from_the_next_run_on()
    {
        var rig = new ShellRig();
        rig.Shell.StartGameCore();
        rig.Step();
        Assert.False(SkipShown(rig));

        PlayToTheEnd(rig);
        Assert.Equal(1, rig.Settings.GetInt(PlayerOptions.StorySeenKey, 0));

        // The kept run would continue without its story: the next run is a new one.
        rig.Shell.ReturnToMenu();
        // The start waits for the SDK's pass, so the run begins some frames later and has to be
        // waited for.
        rig.Shell.StartNewGame();
        Assert.True(rig.RunUntil(() => !rig.Shell.InMenu, 10f), "the new run did not start after the SDK's pass");
        rig.Step();
        Assert.True(SkipShown(rig));
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("menu")]
    public void A_story_left_before_its_end_is_not_seen(string leave)
    {
        var rig = new ShellRig();
        rig.Shell.StartGameCore();
        // These are three of the four presses the first two lines take, so the story is left on
        // its second line.
        Press(rig); Press(rig); Press(rig);

        if (leave == "restart")
            rig.Shell.RestartRun();
        else
            rig.Shell.ReturnToMenu();
        rig.Run(3f);
        rig.Shell.StartGameCore();
        rig.Step();

        // The key must be absent altogether; even a stored 0 would fail.
        Assert.False(rig.Settings.HasKey(PlayerOptions.StorySeenKey));
        Assert.False(SkipShown(rig));
    }

    [Theory]
    // The first line as it types and once it is complete, the second line complete (where a press would end the
    // story's first part instead), and the last line complete.
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void The_skip_ends_the_story_at_once_and_its_press_is_neither_a_line_nor_a_click(int pressesBefore, bool lineComplete)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerOptions.StorySeenKey, 1);
        var rig = new ShellRig(settings: settings);
        rig.Shell.StartGameCore();
        for (var i = 0; i < pressesBefore; i++)
            Press(rig);
        if (pressesBefore == 5)
            rig.Run(Tutorial.FirstClickToLine3Delay + 0.05f);
        var tutorial = rig.Shell.Tutorial!;
        rig.Run(Tutorial.PostStoryInputLock + 0.05f);
        if (lineComplete)
            Assert.True(rig.RunUntil(() => !tutorial.IsTyping, 5f));
        Assert.Equal(Stage.Story, tutorial.CurrentStage);
        Assert.True(SkipShown(rig));

        rig.ClickOn(tutorial.SkipButton!);

        Assert.Equal(Stage.Done, tutorial.CurrentStage);
        Assert.False(tutorial.IsShowing);
        Assert.False(rig.Game.IsPaused);
        // Five presses include the run's first click, which produces once; with fewer there is
        // none. The skip's own press must add nothing to either count.
        Assert.Equal(pressesBefore == 5 ? 1 : 0, rig.ClickFrames.Count);
    }

    [Fact]
    public void The_technology_tip_offers_no_skip()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerOptions.StorySeenKey, 1);
        var rig = new ShellRig(settings: settings);
        rig.Shell.StartGameCore();
        // The seen mark is set, so once the story is cleared a missing button can only be due to
        // the tip.
        rig.Shell.Tutorial!.Reset();

        rig.Shell.Tutorial.ShowTechTip();
        rig.Step();

        Assert.Equal(Stage.TechTip, rig.Shell.Tutorial.CurrentStage);
        Assert.False(SkipShown(rig));
    }
}
