/*
 * Checks that a choice made in the settings reaches both the stored settings and the running game,
 * and that stored choices are taken up at launch. A test either opens one of the two faces through
 * Showing and clicks on it, or fills a MemorySettingsStore first and starts a ShellRig over it.
 * The store is what links two launches: handing the same one to a second rig stands for restarting
 * the game. Face picks the content that is active, so one test body serves both modes.
 */
using Brassvale.Data;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>The settings' two switches: each face writes the stored value at once, and the run follows the number style.</summary>
public sealed class SettingsOptionsTests
{
    /// <summary>
    /// The pause face needs a run behind it, so Game mode starts one before opening. A given store
    /// must be filled beforehand, because the shell is started inside the rig's constructor.
    /// </summary>
    private static ShellRig Showing(SettingsMode mode, MemorySettingsStore? settings = null)
    {
        var rig = new ShellRig(settings: settings);
        if (mode == SettingsMode.Game)
            rig.FreeRun().Shell.OpenSettingsInGame();
        else
            rig.Shell.OpenSettingsFromMenu();
        return rig.Step();
    }

    private static Element Face(ShellRig rig) =>
        rig.Shell.Settings!.GameContent!.Active ? rig.Shell.Settings.GameContent : rig.Shell.Settings.MenuContent!;

    private static string ToggleText(ShellRig rig) => ((Label)Face(rig).Find("toggle")!.Find("label")!.Graphic!).Text;

    [Theory]
    [InlineData(SettingsMode.Menu)]
    [InlineData(SettingsMode.Game)]
    public void The_focus_switch_starts_on_and_stores_each_press(SettingsMode mode)
    {
        var rig = Showing(mode);
        Assert.Equal("开", ToggleText(rig));

        rig.ClickOn(Face(rig).Find("toggle")!);
        // The fallback of -1 tells a missing key from a stored 0, so this also proves that the
        // press wrote something.
        Assert.Equal((0, "关"), (rig.Settings.GetInt(PlayerOptions.PauseOnFocusLossKey, -1), ToggleText(rig)));

        rig.ClickOn(Face(rig).Find("toggle")!);
        Assert.Equal((1, "开"), (rig.Settings.GetInt(PlayerOptions.PauseOnFocusLossKey, -1), ToggleText(rig)));
    }

    /// <summary>
    /// Only 0 reads as off in these rows: -4 is no value the switch writes, yet it shows as on.
    /// </summary>
    [Theory]
    [InlineData(0, "关")]
    [InlineData(1, "开")]
    [InlineData(-4, "开")]
    public void The_focus_switch_shows_what_is_stored(int stored, string shown)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerOptions.PauseOnFocusLossKey, stored);

        Assert.Equal(shown, ToggleText(Showing(SettingsMode.Menu, settings)));
    }

    [Theory]
    [InlineData(SettingsMode.Menu, "option_ten_thousands", AmountStyle.TenThousands)]
    [InlineData(SettingsMode.Game, "option_ten_thousands", AmountStyle.TenThousands)]
    [InlineData(SettingsMode.Menu, "option_scientific", AmountStyle.Scientific)]
    [InlineData(SettingsMode.Game, "option_scientific", AmountStyle.Scientific)]
    public void Choosing_a_number_style_stores_it_and_rewrites_the_run(SettingsMode mode, string option, AmountStyle style)
    {
        var rig = Showing(mode);
        // Nothing is stored yet, so the run starts on Thousands and the click below is a real
        // change.
        Assert.Equal(AmountStyle.Thousands, rig.Game.AmountStyle);

        rig.ClickOn(Face(rig).Find(option)!);

        Assert.Equal((int)style, rig.Settings.GetInt(PlayerOptions.NumberFormatKey, -1));
        Assert.Equal(style, rig.Game.AmountStyle);
        Assert.Equal(style, rig.Shell.Settings!.NumberFormat);

        rig.ClickOn(Face(rig).Find("option_thousands")!);
        Assert.Equal((0, AmountStyle.Thousands), (rig.Settings.GetInt(PlayerOptions.NumberFormatKey, -1), rig.Game.AmountStyle));
    }

    /// <summary>
    /// Values 0 to 2 name the styles in order, while 3 and -1 lie outside them and fall back to
    /// Thousands.
    /// </summary>
    [Theory]
    [InlineData(0, AmountStyle.Thousands)]
    [InlineData(1, AmountStyle.TenThousands)]
    [InlineData(2, AmountStyle.Scientific)]
    [InlineData(3, AmountStyle.Thousands)]
    [InlineData(-1, AmountStyle.Thousands)]
    public void A_stored_grouping_is_the_runs_from_launch(int stored, AmountStyle style)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerOptions.NumberFormatKey, stored);

        var rig = new ShellRig(settings: settings).FreeRun().Step();

        Assert.Equal(style, rig.Game.AmountStyle);
    }

    [Fact]
    public void A_press_in_the_wan_grouping_floats_up_a_wan_amount()
    {
        // A start_rate of 0 leaves the single press as the source of the total, so the HUD and the
        // floating text must show the same amount: 123456 / 10000 = 12.3456, shown as 12.3万.
        var assets = TestAssets.Shipped().WithConfig("game_config", "click_yield,123456", "start_rate,0", "dda_enabled,0");
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerOptions.NumberFormatKey, 1);
        var rig = new ShellRig(assets, settings: settings).FreeRun().Step();

        rig.Host.Tap(rig.Centre);
        rig.Run(0.25f);

        Assert.Equal("12.3万", ((Label)rig.Find("hud_top").Find("token_value")!.Graphic!).Text);
        Assert.Contains("+12.3万", rig.AllLabelTexts());
    }

    [Fact]
    public void The_pause_screen_lists_the_keys()
    {
        var rig = Showing(SettingsMode.Game);

        var keys = (Label)Face(rig).Find("keys")!.Graphic!;

        Assert.True(keys.Element.IsEffectivelyActive);
        Assert.Equal(TextKeys.SettingsKeys.Text, keys.Text);
    }

    [Fact]
    public void The_drawer_order_the_player_chose_is_stored_and_chosen_again_at_the_next_launch()
    {
        var settings = new MemorySettingsStore();
        var rig = new ShellRig(settings: settings).FreeRun().Step();
        rig.Shell.InfoBar!.SetExpanded(true);
        // ClickOn aims at where the button's rect is at that moment, so the drawer gets thirty
        // frames to open first.
        rig.Step(30);
        rig.ClickOn(rig.Shell.InfoBar.SortButton!);
        Assert.Equal(Brassvale.Screen.DrawerSort.Price, rig.Shell.InfoBar.Sort);
        Assert.Equal(1, settings.GetInt(PlayerOptions.DrawerSortKey, -1));

        // The order is already restored once the shell has started, without a run.
        var next = new ShellRig(settings: settings);
        Assert.Equal(Brassvale.Screen.DrawerSort.Price, next.Shell.InfoBar!.Sort);

        // 9 matches no sort order, so the launch falls back to UnlockOrder.
        settings.SetInt(PlayerOptions.DrawerSortKey, 9);
        Assert.Equal(Brassvale.Screen.DrawerSort.UnlockOrder, new ShellRig(settings: settings).Shell.InfoBar!.Sort);
    }
}
