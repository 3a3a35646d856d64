using System.Text;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Data;
using Brassvale.Tests.Sim;
using Brassvale.Ui;
using static Brassvale.Platform.Headless.HeadlessRenderBackend;

namespace Brassvale.Tests.Shell;

/// <summary>
/// A texts.csv with changed texts, as a translator would ship it: the screens draw the table's texts. Each game's
/// table is its own flow's; these put the built-in texts back afterwards all the same.
/// </summary>
public sealed class TextTableShellTests : IDisposable
{
    public void Dispose() => UiTexts.Use(null);

    // The shipped table with the given keys' texts replaced.
    private static string[] ShippedWith(params (string Key, string Text)[] changes)
    {
        var lines = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "texts.csv"), Encoding.UTF8).Split('\n');
        foreach (var (key, text) in changes)
        {
            var at = Array.FindIndex(lines, l => l.StartsWith(key + ",", StringComparison.Ordinal));
            lines[at] = key + "," + text;
        }
        return lines;
    }

    [Fact]
    public void Texts_changed_in_texts_csv_are_what_the_game_screen_draws()
    {
        var assets = TestAssets.Shipped().WithConfig("texts", ShippedWith(
            ("hud.caption", "代币储量"),
            ("hud.card.click", "手动生产"),
            ("drawer.header", "共 {1} 项科技，已解锁 {0} 项")));

        var rig = new ShellRig(assets).FreeRun().Step(3);

        var drawn = rig.Host.Renderer.Commands.Where(c => c.Kind == CommandKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("代币储量", drawn);
        Assert.DoesNotContain("TOKEN 库存", drawn);
        Assert.Contains("手动生产", drawn);
        Assert.Contains($"共 {ShippedIds.Last} 项科技，已解锁 0 项", drawn);
        // The card keeps the name it has with the built-in text.
        Assert.Equal("手动生产", ((Label)rig.Find("card_点击生产").Find("label")!.Graphic!).Text);
        Assert.DoesNotContain(rig.Host.Log.Warnings, w => w.StartsWith("[TextTable]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_technology_s_current_effect_fills_a_text_whose_placeholders_come_in_another_order()
    {
        UiTexts.Use(TextTable.Load(new TestAssets().With("Config/texts", "effect.7,{1} 次点击，每 {0} 秒一轮"), null));
        var game = SimBuilder.New().Tech(7, p1: 3).Owning(7, 2).Build().Game;

        Assert.Equal("2 次点击，每 3 秒一轮", game.CurrentEffectText(7));
    }

    [Fact]
    public void Two_games_flows_each_read_their_own_table_and_so_do_the_tasks_they_start()
    {
        var both = new Barrier(2);
        (string Own, string Worker) Game(string caption)
        {
            UiTexts.Use(TextTable.Load(new TestAssets().With("Config/texts", "hud.caption," + caption), null));
            // Both tables are set before either game reads.
            both.SignalAndWait();
            var own = TextKeys.HudCaption.Text;
            return (own, Task.Run(() => TextKeys.HudCaption.Text).Result);
        }
        (string Own, string Worker) first = default, second = default;
        var threads = new[] { new Thread(() => first = Game("一号储量")), new Thread(() => second = Game("二号储量")) };

        foreach (var thread in threads)
            thread.Start();
        foreach (var thread in threads)
            thread.Join();

        Assert.Equal(("一号储量", "一号储量"), first);
        Assert.Equal(("二号储量", "二号储量"), second);
        Assert.Equal("TOKEN 库存", TextKeys.HudCaption.Text);
    }
}
