using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>A press held while something stops production is not lost: when the block lifts it becomes a hold.</summary>
public sealed class HeldPressTests
{
    // Production stops for the press being followed (the same test the shell makes).
    private static bool Blocked(ShellRig rig) =>
        rig.Game.IsBankrupt
        || (rig.Game.IsPaused && !rig.Game.IsTutorialLocked)
        || rig.Shell.Overlays.BlocksEveryPress
        || rig.Shell.Tutorial!.InputCooldown > 0f;

    // A canvas point above the cards, on the choice panel's dimmed overlay (and above the run's centre).
    private static Vector2 BesideTheCards(ShellRig rig) => rig.Canvas.CanvasToScreen(new Vector2(0f, 700f));

    private static Vector2 OnCard(ShellRig rig, int index) => rig.PixelOf(rig.Shell.ChoicePanel!.Cards[index].root);

    /// <summary>A run whose opening story is on its last line: the two lines read, the first press made, 2 s waited.</summary>
    internal static ShellRig OnTheLastLine()
    {
        var rig = new ShellRig();
        rig.Shell.StartGameCore();
        ReadTheStoryPart(rig);
        rig.Run(Tutorial.PostStoryInputLock + 0.05f);
        rig.Host.Tap(rig.Centre);
        Assert.True(rig.RunUntil(() => rig.Shell.Tutorial!.CurrentStage == Tutorial.Stage.Story, 5f), "the last line did not open");
        return rig;
    }

    // Taps through the first two lines until the story waits for the first press.
    private static void ReadTheStoryPart(ShellRig rig)
    {
        while (rig.Shell.Tutorial!.CurrentStage == Tutorial.Stage.Story)
        {
            rig.Run(Tutorial.PostStoryInputLock + 0.05f);
            rig.Host.Tap(rig.Centre);
            rig.Step();
        }
    }

    /// <summary>A free run with its first technology choice open and the cards pickable.</summary>
    private static ShellRig WithPickableCards()
    {
        var rig = new ShellRig().FreeRun().Step();
        var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
        for (var i = 0; i < needed; i++)
            rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.True(rig.Game.IsChoosing);
        rig.Run(Brassvale.Screen.ChoicePanel.InputLockSeconds + 0.1f);
        return rig;
    }

    [Theory]
    // block                 the press itself produces
    [InlineData("tutorial line", false)]
    [InlineData("technology tip", false)]
    [InlineData("pick animation", false)]
    [InlineData("notice", true)]        // a notice never stops production: the hold simply goes on
    public void A_press_held_through_a_block_becomes_a_hold_when_the_block_lifts(string block, bool producesOnThePress)
    {
        ShellRig rig;
        Vector2 at;
        switch (block)
        {
            case "tutorial line":
                rig = OnTheLastLine();
                at = rig.Centre;
                break;
            case "technology tip":
                rig = new ShellRig().FreeRun().Step();
                rig.Shell.Tutorial!.ShowTechTip();
                rig.Step();
                at = rig.Centre;
                break;
            case "pick animation":
                rig = WithPickableCards();
                rig.ClickOn(rig.Shell.ChoicePanel!.Cards[0].root);
                Assert.True(rig.Shell.ChoicePanel.IsSelecting);
                at = BesideTheCards(rig);
                break;
            default:
                rig = new ShellRig().FreeRun().Step();
                rig.Shell.HandleNotice("市场波动");
                at = rig.Centre;
                break;
        }
        rig.ClickFrames.Clear();

        rig.Down(at).Step();
        Assert.Equal(producesOnThePress ? 1 : 0, rig.ClickFrames.Count);
        Assert.True(rig.RunUntil(() => !Blocked(rig), 10f), "the block did not lift");
        Assert.Equal(producesOnThePress ? 1 : 0, rig.ClickFrames.Count);

        // From the lift on: one click every 0.12 s, the first 0.12 s after it.
        rig.ClickFrames.Clear();
        rig.Run(1f);

        Assert.Equal(8, rig.ClickFrames.Count);
        Assert.True(rig.Shell.Holding);
    }

    [Theory]
    // where the held press went down        a hold once the choice is over
    [InlineData("on a card", false)]
    [InlineData("beside the cards", true)]
    public void A_press_held_on_a_card_stays_the_cards_while_one_beside_them_becomes_a_hold(string where, bool holds)
    {
        var rig = WithPickableCards();
        var at = where == "on a card" ? OnCard(rig, 0) : BesideTheCards(rig);

        // One finger stays down; a second one picks the middle card.
        rig.Down(at, pointer: 1).Step();
        var pick = OnCard(rig, 1);
        rig.Down(pick, pointer: 2).Step();
        rig.Up(pick, pointer: 2).Step();
        Assert.True(rig.Shell.ChoicePanel!.IsSelecting);
        Assert.True(rig.RunUntil(() => !Blocked(rig), 10f), "the pick and the tip after it did not end");
        rig.ClickFrames.Clear();
        rig.Run(1f);

        Assert.Equal(holds ? 8 : 0, rig.ClickFrames.Count);
    }

    [Fact]
    public void A_press_held_on_a_settings_slider_produces_nothing_once_Esc_has_closed_the_settings()
    {
        var rig = new ShellRig().FreeRun().Step();
        rig.ClickOn("settings_button");
        Assert.True(rig.Shell.Settings!.IsVisible);
        rig.ClickFrames.Clear();

        var handle = rig.Shell.Settings.GameMusicSlider!.HandleRect!;
        rig.Down(rig.PixelOf(handle)).Step();
        Assert.Same(rig.Shell.Settings.GameMusicSlider, rig.Canvas.PressStartedOn(0));
        rig.Host.Key(GameKey.Escape);
        rig.Step(2);
        Assert.False(rig.Shell.Settings.IsVisible);
        Assert.False(rig.Game.IsPaused);
        rig.Run(1f);

        Assert.Empty(rig.ClickFrames);
    }

    [Theory]
    // when the held press went down                 it is the story's first press
    [InlineData("on the line that closes the story part", false)]
    [InlineData("just after that line closed", true)]
    public void The_story_wait_for_the_first_press_takes_a_press_made_after_the_story_part(string when, bool firstPress)
    {
        var rig = new ShellRig();
        rig.Shell.StartGameCore();
        // Up to the second line, fully typed: the next tap closes the story part.
        var tutorial = rig.Shell.Tutorial!;
        while (tutorial.LineIndex == 0)
        {
            rig.Run(Tutorial.PostStoryInputLock + 0.05f);
            rig.Host.Tap(rig.Centre);
            rig.Step();
        }
        Assert.True(rig.RunUntil(() => !tutorial.IsTyping, 10f));
        rig.Run(Tutorial.PostStoryInputLock + 0.05f);
        rig.ClickFrames.Clear();

        if (when == "on the line that closes the story part")
        {
            rig.Down(rig.Centre).Step();
        }
        else
        {
            rig.Host.Tap(rig.Centre);
            rig.Step(3);
            rig.Down(rig.Centre).Step();
        }
        Assert.Equal(Tutorial.Stage.WaitFirstClick, rig.Shell.Tutorial!.CurrentStage);
        rig.Run(1f);

        Assert.Equal(firstPress, rig.ClickFrames.Count > 0);
        Assert.Equal(firstPress ? Tutorial.Stage.DelayToLine3 : Tutorial.Stage.WaitFirstClick, rig.Shell.Tutorial.CurrentStage);

        // Let go and press again: that is always a first press.
        rig.Up(rig.Centre).Step();
        rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.NotEqual(Tutorial.Stage.WaitFirstClick, rig.Shell.Tutorial.CurrentStage);
    }

    [Theory]
    // Fingers get the lowest free index, so one added later can have a lower number than the one held.
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void A_second_finger_never_starts_a_press_of_its_own_whatever_its_index(int first, int second)
    {
        var rig = new ShellRig().FreeRun().Step();
        var press = rig.Host.FrameCount + 1;

        rig.Down(rig.Centre, first).Step(3);
        rig.Down(rig.Centre + new Vector2(60f, 0f), second).Step(17);
        rig.Up(rig.Centre, first).Up(rig.Centre, second).Step(10);

        Assert.Equal(new[] { 0, 8, 15 }, rig.ClickFrames.Select(f => f - press));
    }
}
