/*
 * Drives the Escape key through the whole shell and compares what is showing before and after.
 * Situation brings a fresh ShellRig to a named state, mostly by clicking the real buttons, and
 * Showing turns the visible overlays into one string that the test data can state. InTutorial does
 * the same for the stages of the opening story, using timed presses, and its test runs two rigs
 * side by side to hold Escape to the same result as the settings button.
 */
using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Stage = Brassvale.Shell.Tutorial.Stage;

namespace Brassvale.Tests.Shell;

/// <summary>Esc closes the topmost closable overlay, opens the pause settings in a free run, and leaves the gate and a choice alone.</summary>
public sealed class BootstrapEscapeTests
{
    /// <summary>
    /// Each case returns a new rig, so no state passes between situations. An unknown name throws,
    /// which turns a typing error in the test data into a clear failure.
    /// </summary>
    private static ShellRig Situation(string situation)
    {
        switch (situation)
        {
            case "stats":
                return Open(new ShellRig().FreeRun(), rig => rig.Shell.ToggleStats());
            case "pause settings":
                return Open(new ShellRig().FreeRun(), rig => rig.ClickOn("settings_button"));
            case "menu settings":
                return Open(new ShellRig(), rig => rig.ClickOn("btn_settings"));
            case "policy from the menu":
                return Open(new ShellRig(), rig => rig.ClickOn("privacy_hotspot"));
            case "free run":
                return new ShellRig().FreeRun().Step();
            case "menu":
                return new ShellRig();
            case "consent gate":
                return new ShellRig(consented: false);
            case "terms over the gate":
                return Open(new ShellRig(consented: false), rig => rig.ClickOn("btn_terms"));
            case "choice":
                return Open(new ShellRig().FreeRun(), rig =>
                {
                    // Enough presses in one frame to reach the first production milestone.
                    var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
                    // Taps are only queued here and are all handled by the single Step below. The
                    // count is rounded up because a part press yields nothing: a trigger of 10 at
                    // a yield of 3 would take 4 presses.
                    for (var i = 0; i < needed; i++)
                        rig.Host.Tap(rig.Centre);
                    rig.Step();
                    Assert.True(rig.Shell.ChoicePanel!.IsVisible);
                });
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    private static ShellRig Open(ShellRig rig, Action<ShellRig> open)
    {
        open(rig);
        return rig;
    }

    // What is on screen, as the names of the overlays showing.
    private static string Showing(ShellRig rig)
    {
        // Names are added in a fixed order, not in drawing order, so the expected strings must
        // follow it: the terms opened over the gate read "reader, gate".
        var shown = new List<string>();
        if (rig.Shell.StatsPanel!.IsVisible)
            shown.Add("stats");
        // Menu and pause share one settings panel; its in-game content being active is what tells
        // them apart.
        if (rig.Shell.Settings!.IsVisible)
            shown.Add(rig.Shell.Settings.GameContent!.Active ? "pause settings" : "menu settings");
        if (rig.Shell.Privacy!.IsReaderShowing)
            shown.Add("reader");
        if (rig.Shell.Privacy.IsGateShowing)
            shown.Add("gate");
        if (rig.Shell.ChoicePanel!.IsVisible)
            shown.Add("choice");
        return string.Join(", ", shown);
    }

    /// <summary>
    /// One press closes at most one overlay: with the terms over the gate only the reader goes. The
    /// gate and the choice need an answer, so they stay, and in the bare menu the key does nothing.
    /// </summary>
    [Theory]
    [InlineData("stats", "stats", "")]
    [InlineData("pause settings", "pause settings", "")]
    [InlineData("menu settings", "menu settings", "")]
    [InlineData("policy from the menu", "reader", "")]
    [InlineData("terms over the gate", "reader, gate", "gate")]
    [InlineData("consent gate", "gate", "gate")]
    [InlineData("choice", "choice", "choice")]
    [InlineData("free run", "", "pause settings")]
    [InlineData("menu", "", "")]
    public void Esc_closes_the_topmost_closable_overlay_or_pauses_a_free_run(string situation, string before, string after)
    {
        var rig = Situation(situation);
        // Taken before the key press, because Escape must neither start a run nor drop back to the
        // menu.
        var inMenu = rig.Shell.InMenu;
        Assert.Equal(before, Showing(rig));

        rig.Host.Key(GameKey.Escape);
        rig.Step(2);

        Assert.Equal(after, Showing(rig));
        Assert.Equal(inMenu, rig.Shell.InMenu);
        // A run is held exactly while something covers it.
        if (!inMenu)
            Assert.Equal(after.Length > 0, rig.Game.IsPaused);
    }

    // A run begun from the menu, its opening story played by real presses up to the stage named.
    private static ShellRig InTutorial(string stage)
    {
        var rig = new ShellRig();
        rig.Shell.StartGameCore();
        var tutorial = rig.Shell.Tutorial!;
        void Press()
        {
            // Waits out the input lock that follows a story line, with 0.05 s to spare, so that
            // the tap counts.
            rig.Run(Tutorial.PostStoryInputLock + 0.05f);
            rig.Host.Tap(rig.Centre);
            rig.Step();
        }
        switch (stage)
        {
            case "first line":
                rig.Step();
                break;
            case "wait for the first press":
                // Four presses bring the story to its wait for the first production press; a fifth
                // press makes it and starts the pause before the last line.
                Press(); Press(); Press(); Press();
                rig.Run(Tutorial.PostStoryInputLock + 0.05f);
                break;
            case "pause before the last line":
                Press(); Press(); Press(); Press();
                Press();
                break;
            case "last line":
                Press(); Press(); Press(); Press();
                Press();
                rig.Run(Tutorial.FirstClickToLine3Delay + 0.05f);
                break;
            case "technology tip":
                // Reset puts the tutorial in its Done stage, so the tip is shown to a player who
                // is past the story.
                tutorial.Reset();
                tutorial.ShowTechTip();
                rig.Run(Tutorial.PostStoryInputLock + 0.05f);
                break;
            case "over":
                tutorial.Reset();
                rig.Step();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(stage), stage, null);
        }
        return rig;
    }

    /// <summary>
    /// Settings open only in stages that show no text to be pressed away: the wait, the pause and
    /// the finished tutorial. In the other stages the button and the key must both be without
    /// effect.
    /// </summary>
    [Theory]
    [InlineData("first line", Stage.Story, false)]
    [InlineData("wait for the first press", Stage.WaitFirstClick, true)]
    [InlineData("pause before the last line", Stage.DelayToLine3, true)]
    [InlineData("last line", Stage.Story, false)]
    [InlineData("technology tip", Stage.TechTip, false)]
    [InlineData("over", Stage.Done, true)]
    public void Esc_does_what_the_settings_button_does_in_every_tutorial_stage(string stage, Stage expected, bool opens)
    {
        var button = InTutorial(stage);
        Assert.Equal(expected, button.Shell.Tutorial!.CurrentStage);
        button.ClickOn("settings_button");

        // A second rig brought to the same stage, so the key is not judged on a state the button
        // has already changed.
        var esc = InTutorial(stage);
        esc.Host.Key(GameKey.Escape);
        esc.Step(2);

        Assert.Equal(opens, button.Shell.Settings!.IsVisible);
        Assert.Equal(opens, esc.Shell.Settings!.IsVisible);
        // The story's own place is kept, and closing the settings hands the run back to the tutorial's hold.
        Assert.Equal(expected, esc.Shell.Tutorial!.CurrentStage);
        esc.Host.Key(GameKey.Escape);
        esc.Step(2);
        Assert.False(esc.Shell.Settings.IsVisible);
        // With the settings closed, the run stays held in every listed stage except Done, so
        // closing them must not simply release the pause.
        Assert.Equal(expected != Stage.Done, esc.Game.IsPaused);
    }
}
