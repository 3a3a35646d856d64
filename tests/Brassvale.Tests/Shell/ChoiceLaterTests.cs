/*
 * Follows a technology choice that is put aside: the panel closes, the run goes on, and a badge
 * counts what waits until a click on it or the C key reopens the offer. The run's first choice
 * cannot be put aside, so most tests get past it with SecondChoiceOpen, which leaves the second
 * choice open and the third queued behind it. Results are read from the game, the panel, the badge
 * and the shell's state JSON, which must all agree.
 */
using System.Text.Json;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>"稍后选择" puts a choice aside while the run goes on; "科技选择 ×N" and C bring the same cards back.</summary>
public sealed class ChoiceLaterTests
{
    // One press (10 tokens) earns the first choice, two more the second and third, in one frame each.
    private static ShellRig Rig()
    {
        // The last two triggers share the total of 30, so reaching it opens one choice and leaves
        // another pending.
        var assets = TestAssets.Shipped().WithConfig("choice_triggers", "token,10", "token,30", "token,30");
        return new ShellRig(assets).FreeRun().Step();
    }

    /// <summary>
    /// The taps are all queued before the single step, so they count in the same frame. Two presses
    /// after the first therefore go from 10 to 30 tokens at once.
    /// </summary>
    private static void Press(ShellRig rig, int times = 1)
    {
        for (var i = 0; i < times; i++)
            rig.Host.Tap(rig.Centre);
        rig.Step();
    }

    // The run's first choice, picked; then the second and third offered at once, the second shown and past its lock.
    private static ShellRig SecondChoiceOpen()
    {
        var rig = Rig();
        Press(rig);
        Assert.True(rig.Game.IsChoosing);
        rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
        rig.ClickOn(rig.Shell.ChoicePanel!.Cards[0].root);
        // The pick takes effect only when its animation is over, so the next presses have to wait
        // until the game is no longer choosing.
        Assert.True(rig.RunUntil(() => !rig.Game.IsChoosing, 3f));
        // The first pick brings up the technology tip; it is cleared so that it does not take part
        // in what follows.
        rig.Shell.Tutorial!.Reset();
        Press(rig, 2);
        Assert.True(rig.Game.IsChoosing);
        Assert.Equal(1, rig.Game.PendingChoices);
        rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
        return rig;
    }

    private static Element Badge(ShellRig rig) => rig.Shell.Hud!.ChoiceBadge.Element;

    private static string BadgeText(ShellRig rig) => ((Label)Badge(rig).Find("label")!.Graphic!).Text;

    /// <summary>
    /// Parses a new snapshot on each call. A result kept in a variable does not follow later
    /// changes.
    /// </summary>
    private static JsonElement State(ShellRig rig) => JsonDocument.Parse(rig.Shell.StateJson()).RootElement;

    [Fact]
    public void The_runs_first_choice_holds_the_run_and_offers_no_later()
    {
        var rig = Rig();
        Press(rig);
        // Waits past the lock, so the absence of the button belongs to the first choice and is not
        // an effect of the lock.
        rig.Run(ChoicePanel.InputLockSeconds + 0.1f);

        Assert.True(rig.Game.IsChoosing);
        Assert.False(rig.Shell.ChoicePanel!.DeferButton!.Element.IsEffectivelyActive);
        Assert.False(Badge(rig).IsEffectivelyActive);
        Assert.Contains("technology choice", State(rig).GetProperty("holders").EnumerateArray().Select(h => h.GetString()));
        Assert.False(State(rig).GetProperty("choiceDeferred").GetBoolean());
        Assert.Equal(0, State(rig).GetProperty("deferredChoices").GetInt32());

        // Nothing waits: C presses nothing and the choice stays as it was.
        rig.Host.Key(GameKey.C);
        rig.Step(2);
        Assert.True(rig.Game.IsChoosing);
        Assert.False(Badge(rig).IsEffectivelyActive);
    }

    [Fact]
    public void Later_is_locked_with_the_cards()
    {
        var rig = Rig();
        Press(rig);
        rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
        rig.ClickOn(rig.Shell.ChoicePanel!.Cards[0].root);
        Assert.True(rig.RunUntil(() => !rig.Game.IsChoosing, 3f));
        rig.Shell.Tutorial!.Reset();
        Press(rig, 2);

        var later = rig.Shell.ChoicePanel.DeferButton!;
        Assert.True(later.Element.IsEffectivelyActive);
        // Clicked with no wait after the offer opened, so the lock is still running: the button is
        // visible but the press is lost, just as it would be on a card.
        rig.ClickOn(later.Element);
        Assert.True(rig.Game.IsChoosing);
        Assert.False(rig.Game.IsChoiceDeferred);
    }

    [Fact]
    public void Later_closes_the_panel_and_the_run_goes_on_under_the_badge()
    {
        var rig = SecondChoiceOpen();
        var offered = rig.Game.ChoiceOptions.ToArray();
        Assert.False(Badge(rig).IsEffectivelyActive);

        rig.ClickOn(rig.Shell.ChoicePanel!.DeferButton!.Element);

        Assert.False(rig.Game.IsChoosing);
        Assert.False(rig.Shell.ChoicePanel.IsVisible);
        Assert.False(rig.Game.IsPaused);
        Assert.True(Badge(rig).IsEffectivelyActive);
        // The badge counts the choice put aside together with the one queued behind it, hence 2.
        Assert.Equal("科技选择 ×2", BadgeText(rig));
        var state = State(rig);
        Assert.Empty(state.GetProperty("holders").EnumerateArray());
        Assert.True(state.GetProperty("choiceDeferred").GetBoolean());
        Assert.Equal(2, state.GetProperty("deferredChoices").GetInt32());
        Assert.Equal("run", state.GetProperty("top").GetString());

        // The countdown runs and a press on the factory produces.
        var timeLeft = rig.Game.TimeLeft;
        var tokens = rig.Game.Tokens;
        Press(rig);
        rig.Run(1f);
        // At least a second has passed; the 0.9 leaves room for rounding in the summed frames.
        Assert.True(rig.Game.TimeLeft < timeLeft - 0.9);
        Assert.True(rig.Game.Tokens > tokens);
        // Production and time must not redraw the offer while it waits.
        Assert.Equal(offered, rig.Game.ChoiceOptions);
    }

    [Theory]
    [InlineData("badge")]
    [InlineData("key c")]
    public void The_badge_and_c_reopen_the_same_cards_and_the_badge_goes(string how)
    {
        var rig = SecondChoiceOpen();
        var offered = rig.Game.ChoiceOptions.ToArray();
        rig.ClickOn(rig.Shell.ChoicePanel!.DeferButton!.Element);
        // Lets the run go on for a while first, so the same cards have to survive real play before
        // they are reopened.
        rig.Run(2f);

        if (how == "badge")
        {
            rig.ClickOn(Badge(rig));
        }
        else
        {
            rig.Host.Key(GameKey.C);
            rig.Step(2);
        }

        var panel = rig.Shell.ChoicePanel;
        Assert.True(rig.Game.IsChoosing);
        Assert.True(panel.IsVisible);
        // Only active cards are compared, in order, so card positions still match the offered
        // options. The pick of card 1 below relies on that.
        Assert.Equal(offered, panel.Cards.Where(c => c.root.Active).Select(c => c.id));
        Assert.False(Badge(rig).IsEffectivelyActive);
        Assert.False(State(rig).GetProperty("choiceDeferred").GetBoolean());

        // The reopened cards are locked again, then picked as any; the queued choice follows and can wait in turn.
        rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
        rig.ClickOn(panel.Cards[1].root);
        Assert.True(rig.RunUntil(() => rig.Game.UnlockOrder.Count == 2, 3f));
        Assert.Equal(offered[1], rig.Game.UnlockOrder[^1]);
        Assert.True(rig.RunUntil(() => panel.IsVisible, 1f));
        rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
        rig.ClickOn(panel.DeferButton!.Element);
        // The reopened choice has been used up, and only the last one is put aside now, so the
        // count falls from 2 to 1.
        Assert.Equal("科技选择 ×1", BadgeText(rig));
    }

    [Fact]
    public void A_kept_run_comes_back_with_its_badge()
    {
        var rig = SecondChoiceOpen();
        rig.ClickOn(rig.Shell.ChoicePanel!.DeferButton!.Element);
        rig.Shell.ReturnToMenu();
        rig.Step();
        // The badge belongs to the run on screen, so it goes while the menu is up although the
        // choice still waits.
        Assert.False(Badge(rig).IsEffectivelyActive);

        rig.Shell.StartGameCore();
        rig.Step();
        Assert.True(Badge(rig).IsEffectivelyActive);
        // Continuing brings back the badge only; the choice stays put aside until the player asks
        // for it.
        Assert.False(rig.Shell.ChoicePanel.IsVisible);
        Assert.Equal("科技选择 ×2", BadgeText(rig));
    }
}
