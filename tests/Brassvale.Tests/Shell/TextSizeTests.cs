using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Ui;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>"界面大小": both settings faces store the size at once, and the run's texts grow within their boxes.</summary>
public sealed class TextSizeTests
{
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

    private static Label Hint(ShellRig rig) => (Label)rig.Find("bottom_hint").Graphic!;

    [Theory]
    [InlineData(SettingsMode.Menu, 115, 32)]
    [InlineData(SettingsMode.Game, 115, 32)]
    [InlineData(SettingsMode.Menu, 130, 36)]
    [InlineData(SettingsMode.Game, 130, 36)]
    public void Choosing_a_size_stores_it_and_grows_the_runs_texts(SettingsMode mode, int percent, int hintSize)
    {
        var rig = Showing(mode);
        Assert.Equal(28, Hint(rig).ShownFontSize);

        rig.ClickOn(Face(rig).Find("option_text_" + percent)!);

        Assert.Equal(percent, rig.Settings.GetInt(PlayerOptions.TextSizeKey, -1));
        Assert.Equal(percent, rig.Shell.Settings!.TextSize);
        Assert.Equal(hintSize, Hint(rig).ShownFontSize);
        // The settings keep their own sizes.
        var own = (Label)Face(rig).Find(mode == SettingsMode.Game ? "keys" : "hint")!.Graphic!;
        Assert.Equal(own.FontSize, own.ShownFontSize);

        rig.ClickOn(Face(rig).Find("option_text_100")!);
        Assert.Equal((100, 28), (rig.Settings.GetInt(PlayerOptions.TextSizeKey, -1), Hint(rig).ShownFontSize));
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(115, 115)]
    [InlineData(130, 130)]
    [InlineData(120, 100)]
    [InlineData(0, 100)]
    [InlineData(-130, 100)]
    [InlineData(int.MaxValue, 100)]
    public void A_stored_size_is_the_runs_from_launch_and_anything_else_reads_100(int stored, int shown)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerOptions.TextSizeKey, stored);

        var rig = Showing(SettingsMode.Game, settings);

        Assert.Equal(shown, rig.Shell.Settings!.TextSize);
        Assert.Equal(shown / 100f, rig.Canvas.Root.Resources.TextScale);
        Assert.Equal(Theme.Accent, ((Image)Face(rig).Find("option_text_" + shown)!.Graphic!).Color);
    }

    [Fact]
    public void At_130_the_run_screens_hold_their_text()
    {
        ShellRig Large()
        {
            var settings = new MemorySettingsStore();
            settings.SetInt(PlayerOptions.TextSizeKey, 130);
            return new ShellRig(settings: settings, fontMetrics: true).FreeRun().Step(30);
        }
        var rig = Large();
        var problems = new List<string>();
        void Look(string screen)
        {
            foreach (var p in TextFit.Overflows(rig.Canvas.Root, rig.Canvas.Root.Rect))
                problems.Add($"[{screen}] {p}");
        }

        for (var i = 0; i < 30; i++)
            rig.Game.Click();
        rig.Step(30);
        rig.Shell.ChoicePanel!.Hide();
        rig.Step(2);
        Look("HUD");
        Assert.True(Hint(rig).ShownFontSize > 28, "the hint did not grow");

        rig.Shell.InfoBar!.SetExpanded(true);
        rig.Step(60);
        Look("drawer");
        rig.Shell.InfoBar!.SetExpanded(false);
        rig.Step(60);

        rig.Shell.ToggleStats();
        rig.Step(30);
        Look("stats");
        rig.Shell.ToggleStats();
        rig.Step(30);

        rig.Shell.HandleNotice("自动购买：获得 数据风暴 ×1、产能税 ×2、Ctrl+CV 复制 ×1，复制额外获得 3 个科技，本次共节省 1000000.00Qa token");
        rig.Step(20);
        Look("notice");
        rig.Step(400);

        rig.Shell.ChoicePanel!.Show();
        rig.Step(120);
        Look("choice");
        rig.Shell.ChoicePanel!.Hide();

        rig = Large();
        rig.Game.Click();
        rig.Run(61f);
        Assert.True(rig.Game.IsBankrupt);
        Look("bankruptcy");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
