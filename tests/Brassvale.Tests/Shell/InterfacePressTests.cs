using System.Numerics;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>A press is the interface's or production's from the moment it goes down, by where it went down.</summary>
public sealed class InterfacePressTests
{
    private static ShellRig FreeRun() => new ShellRig().FreeRun().Step();

    // The situation, and the window pixel of what the quick tap goes down on there.
    private static (ShellRig Rig, Vector2 At) Before(string tap)
    {
        switch (tap)
        {
            case "restart after a bankruptcy":
            {
                var rig = FreeRun();
                rig.Host.FrameTime = 0.25f;
                rig.Run(rig.Game.TimeLeft + 0.25f);
                rig.Host.FrameTime = 1f / 60f;
                rig.Step();
                Assert.True(rig.Game.IsBankrupt);
                return (rig, rig.PixelOf(rig.Find("restart")));
            }
            case "the stats panel's dimmed area":
            {
                var rig = FreeRun();
                rig.Shell.ToggleStats();
                rig.Step();
                // Above the panel, which stands in the middle of the canvas.
                return (rig, rig.Canvas.CanvasToScreen(new Vector2(0f, Brassvale.Screen.StatsPanel.PanelHeight * 0.5f + 60f)));
            }
            case "the settings' resume button":
            {
                var rig = FreeRun();
                rig.ClickOn("settings_button");
                Assert.True(rig.Shell.Settings!.IsVisible);
                return (rig, rig.PixelOf(rig.Find("btn_resume")));
            }
            case "the music button":
            {
                var rig = FreeRun();
                return (rig, rig.PixelOf(rig.Find("music_button")));
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(tap), tap, null);
        }
    }

    [Theory]
    [InlineData("restart after a bankruptcy")]
    [InlineData("the stats panel's dimmed area")]
    [InlineData("the settings' resume button")]
    [InlineData("the music button")]
    public void A_quick_tap_the_interface_takes_produces_nothing_though_it_frees_the_run(string tap)
    {
        var (rig, at) = Before(tap);
        rig.ClickFrames.Clear();

        rig.Host.Tap(at);
        rig.Step(5);

        Assert.False(rig.Game.IsPaused, "the tap did not free the run");
        Assert.Empty(rig.ClickFrames);
        Assert.Equal(0, rig.Game.Tokens);
    }

    [Theory]
    // the button tapped after the press      what it opens
    [InlineData("music_button")]            // nothing
    [InlineData("info_button")]             // the stats panel, which holds the run
    [InlineData("settings_button")]         // the settings, which hold the run
    [InlineData("header_bg")]               // the drawer
    public void A_press_on_the_run_then_a_tap_on_a_button_in_the_same_frame_produce_once(string button)
    {
        var rig = FreeRun();
        var on = rig.PixelOf(rig.Find(button));

        rig.Host.Tap(rig.Centre);
        rig.Host.Tap(on);
        rig.Step();

        Assert.Single(rig.ClickFrames);
    }
}
