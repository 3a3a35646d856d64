using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>
/// What the shell says moves by itself, and what the window's frame rate rule makes of it: a still picture is drawn at
/// the low rate, a minimised window is stepped and never drawn, and input or the focus brings the full rate back.
/// </summary>
public sealed class StillFrameTests
{
    private static void Window(ShellRig rig, InputKind kind) => rig.Host.Queue(new InputEvent(kind, Vector2.Zero));

    // The menu once start-up's slices after the first frame are done.
    private static ShellRig SettledMenu()
    {
        var rig = new ShellRig();
        Assert.True(rig.RunUntil(() => rig.Shell.Loader.Idle, 30f));
        return rig;
    }

    private static ShellRig Situation(string situation)
    {
        switch (situation)
        {
            case "menu at start":
                return new ShellRig().Step();
            case "settled menu":
                return SettledMenu();
            case "free run":
                return new ShellRig().FreeRun().Step();
            case "choice":
            {
                var rig = new ShellRig().FreeRun().Step();
                var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
                for (var i = 0; i < needed; i++)
                    rig.Host.Tap(rig.Centre);
                rig.Step();
                Assert.True(rig.Game.IsChoosing);
                return rig;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    [Theory]
    // situation        still with the focus   still once the window is away
    [InlineData("menu at start", false, false)]
    [InlineData("settled menu", true, true)]
    [InlineData("free run", false, true)]
    [InlineData("choice", false, true)]
    public void Only_a_picture_nothing_moves_in_or_nobody_watches_is_still(string situation, bool focused, bool away)
    {
        var rig = Situation(situation);
        Assert.Equal(focused, rig.Shell.IsStill);

        Window(rig, InputKind.FocusLost);
        rig.Step();

        Assert.Equal(away, rig.Shell.IsStill);
        Window(rig, InputKind.FocusGained);
        rig.Host.Tap(rig.Centre);
        rig.Step(2);
        Assert.Equal(focused && situation != "menu at start", rig.Shell.IsStill);
    }

    [Fact]
    public void A_minimised_run_is_stepped_and_held_and_never_drawn_until_the_window_is_back()
    {
        var rig = new ShellRig().FreeRun().Step();
        rig.Host.Pace = new FramePace();
        rig.Step();
        var drawn = rig.Host.FramesDrawn;

        Window(rig, InputKind.Minimized);
        var stepped = rig.Host.FrameCount;
        rig.Step(30);

        Assert.Equal(stepped + 30, rig.Host.FrameCount);
        Assert.Equal(drawn, rig.Host.FramesDrawn);
        Assert.Equal(FrameMode.Hidden, rig.Host.Pace.Mode);
        Assert.True(rig.Game.IsPaused);
        Assert.True(rig.Shell.FocusPause!.IsOpen);

        Window(rig, InputKind.Restored);
        rig.Step();

        Assert.Equal(drawn + 1, rig.Host.FramesDrawn);
        Assert.Equal(FrameMode.Full, rig.Host.Pace.Mode);
    }

    [Fact]
    public void The_pause_banner_is_drawn_at_the_low_rate_and_the_press_that_resumes_is_at_full_rate_at_once()
    {
        var rig = new ShellRig().FreeRun().Step();
        rig.Host.Pace = new FramePace();
        Window(rig, InputKind.FocusLost);
        rig.Run((float)FramePace.InputGraceSeconds + 0.1f);
        Assert.True(rig.Shell.FocusPause!.IsOpen);
        Assert.Equal(FrameMode.Low, rig.Host.Pace.Mode);

        Window(rig, InputKind.FocusGained);
        rig.Step();
        Assert.Equal(FrameMode.Full, rig.Host.Pace.Mode);
        rig.Host.Tap(rig.Centre);
        rig.Step();

        Assert.False(rig.Shell.FocusPause.IsOpen);
        Assert.Equal(FrameMode.Full, rig.Host.Pace.Mode);
        rig.Run(2f);
        Assert.Equal(FrameMode.Full, rig.Host.Pace.Mode);
    }
}
