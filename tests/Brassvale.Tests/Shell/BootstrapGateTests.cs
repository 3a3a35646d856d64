/*
 * Takes the shell from the consent gate through authentication into a run, and out of the game by
 * each of its exits, using clicks on the real buttons and a recording SDK. Clicks and simulated
 * time go in through ShellRig; the results are read from the shell's panels, the SDK's call
 * counters and the host's quit flag. The counters carry the main rule: the SDK is not initialised
 * before consent or a start, and an initialised one is told of the exit exactly once.
 */
using System.Runtime.InteropServices;
using Brassvale.Compliance;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>
/// The compliance gate played with presses at window pixels on the painted buttons, and the ways out of the game.
/// What each answer of the SDK does is pinned by the compliance tests; these pin that the real buttons get there.
/// </summary>
public sealed class BootstrapGateTests
{
    /// <summary>
    /// A hidden label reads as empty whatever text it still holds, so tests compare what the player
    /// can see.
    /// </summary>
    private static string Status(ShellRig rig) =>
        rig.Shell.Menu!.StatusLabel!.Element.Active ? rig.Shell.Menu.StatusLabel.Text : string.Empty;

    /// <summary>
    /// Agreeing stores the policy version and authenticates at once, but the pass leaves the player
    /// in the menu. The later start press then goes straight into the run, which is why the SDK's
    /// startup count is still 1 at the end.
    /// </summary>
    [Fact]
    public void A_first_launch_is_played_from_the_gate_to_a_run_with_presses_alone()
    {
        var rig = new ShellRig(consented: false);
        var menu = rig.Shell.Menu!.Root!;

        // The gate lies over the menu: a press where the start button is painted reaches nothing beneath.
        rig.ClickOn(menu.Find("btn_start")!).Step(30);
        Assert.Equal(0, rig.Sdk.InitCount);
        Assert.True(rig.Shell.Privacy!.IsGateShowing);

        rig.ClickOn("btn_agree");
        Assert.Equal(PrivacyPolicy.CurrentVersion, rig.Settings.GetString(PrivacyPolicy.ConsentKey, ""));
        Assert.False(rig.Shell.Privacy.IsVisible);
        rig.Run(2f);
        Assert.Equal(Bootstrap.StatusPassed, Status(rig));
        Assert.True(rig.Shell.InMenu);
        Assert.Equal(rig.Compliance.DiagText, rig.Shell.Menu.DiagLabel!.Text);

        rig.ClickOn(menu.Find("btn_start")!);

        Assert.False(rig.Shell.InMenu);
        Assert.True(rig.Shell.GameLayer!.Active);
        Assert.False(rig.Shell.Menu.IsVisible);
        Assert.Equal(1, rig.Sdk.StartupCount);
        Assert.True(rig.Shell.Tutorial!.IsShowing);
    }

    /// <summary>
    /// Consent is already stored here, so the start press itself sets off authentication. The run
    /// opens on the pass without a second press, and the token count of 0 shows that the start
    /// press did not also produce.
    /// </summary>
    [Fact]
    public void On_a_later_launch_the_start_button_authenticates_and_the_pass_opens_the_run()
    {
        var rig = new ShellRig();
        var start = rig.Shell.Menu!.Root!.Find("btn_start")!;

        rig.ClickOn(start);
        Assert.Equal(Bootstrap.StatusAuthenticating, Status(rig));
        Assert.Equal(1, rig.Sdk.InitCount);

        rig.Run(2f);

        Assert.False(rig.Shell.InMenu);
        Assert.Equal(string.Empty, Status(rig));
        Assert.Equal(0, rig.Game.Tokens);
    }

    /// <summary>
    /// RequestClose stands for the window's own button; the other two ways go through a quit
    /// button. After quitting, Step returns false, which ends the frame loop.
    /// </summary>
    [Theory]
    [InlineData("title screen")]
    [InlineData("pause settings")]
    [InlineData("window close button")]
    public void Every_way_out_ends_the_compliance_session_and_quits(string way)
    {
        var rig = new ShellRig();
        rig.Shell.StartGame();
        rig.Run(2f);
        Assert.True(rig.Compliance.Authenticated);
        // The opening story covers the corner buttons; the player is past it here.
        rig.Shell.Tutorial!.Reset();

        switch (way)
        {
            case "title screen":
                rig.Shell.ReturnToMenu();
                // Looked up under the menu's root because the settings panel has a button of the
                // same name.
                rig.ClickOn(rig.Shell.Menu!.Root!.Find("btn_quit")!);
                break;
            case "pause settings":
                rig.ClickOn("settings_button");
                rig.ClickOn(rig.Shell.Settings!.Root!.Find("btn_quit")!);
                break;
            default:
                Assert.True(rig.Host.RequestClose());
                break;
        }

        Assert.True(rig.Host.HasQuit);
        Assert.Equal(1, rig.Sdk.ExitCount);
        Assert.False(rig.Compliance.Authenticated);
        Assert.False(rig.Host.Step());
    }

    /// <summary>
    /// Here the exit log line is counted as well as the SDK call. The line must appear once in
    /// every case, while the SDK's counters are 1 only for a player who passed and 0 for one who
    /// had not consented.
    /// </summary>
    [Theory]
    [InlineData("termination signal", true)]
    [InlineData("window close button", true)]
    [InlineData("title screen", true)]
    [InlineData("pause settings", true)]
    [InlineData("termination signal", false)]
    [InlineData("consent rejected", false)]
    public void Every_way_out_reaches_the_compliance_exit_exactly_once(string way, bool passed)
    {
        var rig = new ShellRig(consented: passed);
        if (passed)
        {
            rig.Shell.StartGame();
            rig.Run(2f);
            Assert.True(rig.Compliance.Authenticated);
            rig.Shell.Tutorial!.Reset();
        }

        switch (way)
        {
            // The signal arrives on another thread, but the shell's work is done in frames stepped
            // by the test thread, so both have to run together.
            case "termination signal":
                // The handler the desktop registers, on a thread of its own as the runtime calls it.
                rig.Host.Signals.Grace = TimeSpan.FromMinutes(1);
                var context = new PosixSignalContext(PosixSignal.SIGTERM);
                var handler = new Thread(() => rig.Host.Signals.Handle(context));
                handler.Start();
                // Join waits at most 2 ms and returns false while the handler is still running;
                // each false lets one more frame run. Joining without a limit would stop the
                // frames the handler is waiting for.
                while (!handler.Join(2))
                    rig.Host.Step();
                // Cancel keeps the runtime from ending the process by its default handling of the
                // signal.
                Assert.True(context.Cancel);
                break;
            case "window close button":
                Assert.True(rig.Host.RequestClose());
                break;
            case "title screen":
                rig.Shell.ReturnToMenu();
                rig.ClickOn(rig.Shell.Menu!.Root!.Find("btn_quit")!);
                break;
            case "pause settings":
                rig.ClickOn("settings_button");
                rig.ClickOn(rig.Shell.Settings!.Root!.Find("btn_quit")!);
                break;
            default:
                rig.ClickOn(rig.Shell.Privacy!.Root!.Find("btn_reject")!);
                break;
        }

        Assert.True(rig.Host.HasQuit);
        Assert.Single(rig.Host.Log.Infos, line => line.StartsWith(KivComplianceService.ExitLog, StringComparison.Ordinal));
        // Only an initialised SDK hears of it: before consent nothing reaches the SDK at all.
        Assert.Equal(passed ? 1 : 0, rig.Sdk.InitCount);
        Assert.Equal(passed ? 1 : 0, rig.Sdk.ExitCount);
        Assert.False(rig.Compliance.Authenticated);
        Assert.False(rig.Host.Step());
    }

    /// <summary>
    /// Consent alone is not enough to involve the SDK: with no start pressed, closing the window
    /// quits with both counters at 0.
    /// </summary>
    [Fact]
    public void Quitting_before_any_start_asks_nothing_of_the_sdk()
    {
        var rig = new ShellRig();

        Assert.True(rig.Host.RequestClose());

        Assert.True(rig.Host.HasQuit);
        Assert.Equal(0, rig.Sdk.InitCount);
        Assert.Equal(0, rig.Sdk.ExitCount);
    }
}
