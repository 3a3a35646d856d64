using Brassvale.Tests.Shell;
using Brassvale.Ui;
using Xunit.Abstractions;

namespace Brassvale.Tests.Ui;

public sealed class TrueSizeTests
{
    private readonly ITestOutputHelper output;

    public TrueSizeTests(ITestOutputHelper output) => this.output = output;

    private void Report(string screen, ShellRig rig)
    {
        var canvas = rig.Canvas.Root.Rect;
        var blocks = TextFit.Blocks(rig.Canvas.Root);
        output.WriteLine($"[{screen}] {blocks.Count} labels");
        if (Environment.GetEnvironmentVariable("DUMP") == screen)
        {
            foreach (var b in blocks)
                output.WriteLine($"  {b.Path} size {b.Label.FontSize}->{b.Label.ShownFontSize} {b.Label.HorizontalMode} box {b.Box} ink {b.Ink} lines {b.Label.Layout.Lines.Count} w {b.Label.Layout.Width} \"{b.Label.ShownText.Replace('\n', '|')}\"");
        }
        foreach (var p in TextFit.Overflows(rig.Canvas.Root, canvas))
            output.WriteLine($"[{screen}] OVERFLOW {p}");
        foreach (var p in TextFit.Collisions(rig.Canvas.Root))
            output.WriteLine($"[{screen}] MEETS {p}");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 3200)]
    public void Diagnose(int w, int h)
    {
        var rig = new ShellRig(consented: false, width: w, height: h, fontMetrics: true).Step(30);
        Report("gate", rig);
        rig.ClickOn("btn_terms").Step(20);
        Report("terms", rig);
        rig.Shell.Privacy!.CloseReader();
        rig.ClickOn("btn_policy").Step(20);
        Report("policy", rig);
        rig.Shell.Privacy!.CloseReader();
        rig.Step(2);
        rig.ClickOn("btn_agree").Step(90);
        Report("menu", rig);
        rig.Shell.OpenSettingsFromMenu();
        rig.Step(30);
        Report("settings-menu", rig);
        rig.Shell.Settings!.Close();
        rig.Step(30);
        rig.ClickOn("btn_start").Step(200);
        Report("tutorial", rig);
    }

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1440, 3200, false)]
    [InlineData(1080, 1920, true)]
    public void DiagnoseRun(int w, int h, bool huge)
    {
        var assets = ShellAssets.Shipped();
        if (huge)
        {
            assets.WithConfig("game_config", "click_yield,1e21", "start_rate,0", "demand_interval,60", "cost_growth,1.2", "dda_enabled,0")
                .WithConfig("market_demand", "0,1e22");
        }
        var rig = new ShellRig(assets, width: w, height: h, fontMetrics: true).FreeRun().Step(30);
        for (var i = 0; i < 30; i++)
            rig.Game.Click();
        rig.Step(30);
        rig.Shell.ChoicePanel!.Hide();
        rig.Step(2);
        Report("hud", rig);
        rig.Game.Config!.timeTriggers.InsertRange(0, new double[60]);
        for (var i = 0; i < 60 && rig.Game.UnlockCount < 27; i++)
        {
            rig.Shell.Tutorial!.Reset();
            rig.Step(1);
            // An offer stays open only while something ungated is left: technology 1 goes last.
            for (var k = 2; k <= 28 && rig.Game.IsChoosing; k++)
                rig.Game.SelectEntry(k % 28 == 0 ? 1 : k);
        }
        output.WriteLine("unlocked " + rig.Game.UnlockCount);
        rig.Shell.ChoicePanel!.Hide();
        rig.Shell.Tutorial!.Reset();
        rig.Step(30);
        Report("hud-all", rig);
        rig.Shell.InfoBar!.SetExpanded(true);
        rig.Step(60);
        Report("drawer", rig);
        var content = rig.Find("content");
        var scroll = content.Parent!.GetComponent<ScrollView>();
        output.WriteLine($"content {content.Rect} viewport {content.Parent.Rect}");
        for (var y = 0f; y < content.Rect.Height; y += 1000f)
        {
            content.Offset = new System.Numerics.Vector2(content.Offset.X, y);
            rig.Step(1);
            Report("drawer@" + y, rig);
        }
        rig.Shell.InfoBar!.SetExpanded(false);
        rig.Step(60);
        rig.Shell.ToggleStats();
        rig.Step(30);
        Report("stats", rig);
        rig.Shell.ToggleStats();
        rig.Step(30);
        rig.Shell.HandleNotice("自动购买：获得 数据风暴 ×1、产能税 ×2、Ctrl+CV 复制 ×1，复制额外获得 3 个科技，本次共节省 1000000.00Qa token");
        rig.Step(20);
        Report("notice", rig);
        rig.Step(400);
        rig.Shell.OpenSettingsInGame();
        rig.Step(30);
        Report("settings-game", rig);
        rig.Shell.Settings!.Close();
        rig.Step(30);
        var panel = rig.Shell.ChoicePanel!;
        rig.Game.Config!.timeTriggers.InsertRange(0, new double[1]);
        panel.Show();
        rig.Step(200);
        var glossary = rig.Game.Glossary!;
        for (var first = 1; first <= 27; first += 3)
        {
            for (var c = 0; c < 3; c++)
            {
                var entry = glossary.Get(Math.Min(27, first + c))!;
                panel.Cards[c].root.Active = true;
                panel.Cards[c].nameText.Text = entry.name;
                panel.Cards[c].descText.Text = rig.Game.EntryDesc(entry.id);
            }
            rig.Step(1);
            Report("choice@" + first, rig);
        }
        panel.Hide();
        rig.Step(3700);
        Report("end", rig);
    }
}
