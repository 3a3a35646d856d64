using System.Numerics;
using Brassvale.Screen;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>A card is picked only by a press that went down on it once the panel was open and its lock over.</summary>
public sealed class CardPickRuleTests
{
    [Theory]
    // where the press went down                         it picks
    [InlineData("before the panel opened, held through", false)]
    [InlineData("on a card of the offer before, held through", false)]
    [InlineData("on the card during the lock", false)]
    [InlineData("on the card after the lock", true)]
    public void Only_a_press_that_went_down_on_the_open_card_picks_it(string when, bool picks)
    {
        var rig = new ShellRig().FreeRun().Step();
        var panel = rig.Shell.ChoicePanel!;
        var onCard = rig.Canvas.CanvasToScreen(new Vector2(0f, panel.Cards[0].baseY));

        if (when.StartsWith("before", StringComparison.Ordinal))
        {
            // The hold itself produces the tokens that earn the choice; the finger stays down through the lock.
            rig.Down(onCard).Step();
            Assert.True(rig.RunUntil(() => rig.Game.IsChoosing, 10f), "the held press earned no choice");
            Assert.True(panel.IsVisible);
            rig.Run(ChoicePanel.InputLockSeconds + 0.5f);
        }
        else if (when.Contains("offer before", StringComparison.Ordinal))
        {
            // Two milestones in one go: a second offer waits behind the first. One finger rests on the top card
            // while another picks the middle one; the next offer opens under the resting finger.
            var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[1] / rig.Game.Config.clickYield);
            for (var i = 0; i < needed; i++)
                rig.Host.Tap(rig.Centre);
            rig.Step();
            Assert.Equal(1, rig.Game.PendingChoices);
            rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
            rig.Down(onCard, pointer: 1).Step();
            var middle = rig.PixelOf(panel.Cards[1].root);
            rig.Down(middle, pointer: 2).Step();
            rig.Up(middle, pointer: 2).Step();
            Assert.True(rig.RunUntil(() => rig.Game.UnlockCount == 1 && panel.IsVisible, 5f), "the second offer did not open");
            rig.Run(ChoicePanel.InputLockSeconds + 0.5f);
            Assert.Equal(0f, panel.LockRemaining);
            Assert.True(panel.Cards[0].root.Active);

            rig.Up(onCard, pointer: 1).Step();

            Assert.False(panel.IsSelecting);
            Assert.True(rig.Game.IsChoosing);
            Assert.Equal(1, rig.Game.UnlockCount);
            return;
        }
        else
        {
            var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
            for (var i = 0; i < needed; i++)
                rig.Host.Tap(rig.Centre);
            rig.Step();
            Assert.True(panel.IsVisible);
            if (when.EndsWith("during the lock", StringComparison.Ordinal))
            {
                rig.Run(ChoicePanel.InputLockSeconds / 2f);
                rig.Down(onCard).Step();
                Assert.True(panel.LockRemaining > 0f);
                rig.Run(ChoicePanel.InputLockSeconds);
            }
            else
            {
                rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
                rig.Down(onCard).Step();
            }
        }
        Assert.Equal(0f, panel.LockRemaining);
        Assert.True(panel.Cards[0].root.Active);

        rig.Up(onCard).Step();

        Assert.Equal(picks, panel.IsSelecting);
        Assert.True(rig.Game.IsChoosing);
        Assert.Equal(0, rig.Game.UnlockCount);
        if (!picks)
        {
            // The card was there to be had: a press made now takes it.
            rig.ClickOn(panel.Cards[0].root);
            Assert.True(panel.IsSelecting);
        }
    }
}
