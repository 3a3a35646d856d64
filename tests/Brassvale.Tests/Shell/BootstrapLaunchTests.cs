/*
 * Checks the state the shell is in when start-up ends: which screens exist and in what order, what
 * the hidden HUD already shows, and which buttons make a sound. A ShellRig performs the whole
 * start-up in its construction, so most tests only read from it. The rest go on to play a press or
 * click buttons directly, to show that what start-up built also works.
 */
using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>What the shell has built and shows once start-up is over, before the first frame.</summary>
public sealed class BootstrapLaunchTests() : CultureScope("")
{
    private static string[] ChildNames(Element element) => element.Children.Select(c => c.Name).ToArray();

    /// <summary>
    /// The run is held in both cases; consent decides only whether the gate lies on top of the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_ends_on_the_menu_with_the_run_held_and_the_gate_only_without_consent(bool consented)
    {
        var rig = new ShellRig(consented: consented);
        var canvas = rig.Shell.CanvasRect!;

        Assert.True(rig.Shell.InMenu);
        Assert.True(rig.Shell.Menu!.IsVisible);
        Assert.False(rig.Shell.GameLayer!.Active);
        Assert.True(rig.Game.IsPaused);
        Assert.False(rig.Shell.Settings!.IsVisible);
        Assert.Equal(Bootstrap.TargetFrameRate, rig.Shell.RequestedFrameRate);

        // What draws beneath every screen comes first; the topmost shown screen is the gate or else the menu.
        Assert.Equal(new[] { "background", "building_01", "fx_root", "game_layer" }, ChildNames(canvas)[..4]);
        // Sorted before comparing, so this pins which screens exist but not their order among
        // themselves.
        Assert.Equal(new[] { "career_panel", "main_menu", "new_game_confirm", "privacy_policy", "settings_popup" }, ChildNames(canvas)[4..].Order(StringComparer.Ordinal));
        // Later children are drawn over earlier ones, so the last active child is the one the
        // player sees on top.
        var topmost = canvas.Children.Last(c => c.Active);
        Assert.Same(consented ? rig.Shell.Menu.Root : rig.Shell.Privacy!.Root, topmost);
        Assert.Equal(!consented, rig.Shell.Privacy!.IsGateShowing);

        // Nothing reaches the SDK at start-up either way: consent or the first start decides.
        Assert.Equal(0, rig.Sdk.InitCount);
        Assert.False(rig.Compliance.Authenticating);
        Assert.Null(rig.Shell.AuthTimeout);
    }

    /// <summary>
    /// The game layer is inactive in the menu, yet its labels must be filled already, or the first
    /// frame of a run could show stale values. The one rebuild makes a row for each glossary entry,
    /// all of them hidden.
    /// </summary>
    [Fact]
    public void The_hidden_hud_already_shows_the_fresh_run_and_the_drawer_was_rebuilt_once()
    {
        var rig = new ShellRig();
        var card = rig.Find("card_本关需求 token");

        Assert.Equal("0.00", ((Label)rig.Find("token_value").Graphic!).Text);
        Assert.Equal(GameHud.FormatNumber(rig.Game.Config!.GetDemand(0)), ((Label)card.Find("value")!.Graphic!).Text);
        Assert.Equal("01:00", ((Label)rig.Find("card_市场需求倒计时").Find("value")!.Graphic!).Text);
        Assert.Equal(1, rig.Shell.DrawerRebuilds);
        Assert.Equal(rig.Game.Glossary!.entries.Count, rig.Shell.InfoBar!.Rows.Count);
        Assert.All(rig.Shell.InfoBar.Rows, row => Assert.False(row.root.Active));
    }

    /// <summary>
    /// A missing parameter file costs a warning, not the launch. The full interval is still left
    /// because the run is held in the menu.
    /// </summary>
    [Fact]
    public void Without_the_parameter_file_start_up_completes_on_the_default_parameters()
    {
        var rig = new ShellRig(TestAssets.Shipped().Without("Config/game_config", ".csv"));
        var defaults = new GameConfig();

        Assert.True(rig.Shell.InMenu);
        Assert.Equal(defaults.clickYield, rig.Game.Config!.clickYield);
        Assert.Equal(defaults.demandInterval, rig.Game.TimeLeft);
        Assert.Contains(rig.Host.Log.Warnings, w => w.Contains("game_config", StringComparison.Ordinal));

        rig.FreeRun();
        rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.Equal(defaults.clickYield, rig.Game.Tokens, 9);
    }

    [Fact]
    public void Buttons_built_before_the_hook_click_audibly_even_on_hidden_screens_and_the_consent_buttons_do_not()
    {
        var rig = new ShellRig(consented: false);
        const string click = "Audio/click";

        // The consent screen is built after the hook.
        foreach (var name in new[] { "btn_terms", "btn_close", "btn_agree" })
        {
            // Click is called on the component itself, so hidden or covered buttons can be tried
            // without a pointer reaching them.
            rig.Find(name).GetComponent<Button>()!.Click();
            // Four frames at 60 fps are about 0.067 s, longer than the minimum gap between clicks,
            // so a second sound would not be dropped and the counts stay true.
            rig.Step(4);
        }
        Assert.Equal(0, rig.Heard(click));

        // Every one of these was hidden when the hook ran: the whole game layer, the bankruptcy panel, the settings.
        var hooked = new[] { "music_button", "settings_button", "btn_resume", "info_button", "restart", "btn_settings" };
        foreach (var name in hooked)
        {
            rig.Find(name).GetComponent<Button>()!.Click();
            rig.Step(4);
        }
        // One sound per button, so the total also rules out a button hooked twice.
        Assert.Equal(hooked.Length, rig.Heard(click));
    }
}
