using System.Globalization;
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Tests.Data;
using Brassvale.Ui;

namespace Brassvale.Tests.Sim;

public sealed class AddedTechnologyTests
{
    private static readonly int Added = ShippedIds.PastLast;

    // A second automatic-production multiplier: a kind the game has, so one row and one glossary line are all it takes.
    private static readonly TechnologyTable Longer = TechnologyTable.Shipped.With(new Technology
    {
        Weight = 1f,
        Production = ProductionRoles.AutoMultiplier,
        Status = GameManager.StatusLines.AutoMultiplier,
        Stats = [new StatsRow(15, "二号产线", g => g.CountOf(Added).ToString(CultureInfo.InvariantCulture) + " 条")],
    });

    [Fact]
    public void A_technology_more_of_an_existing_kind_is_offered_bought_shown_checked_and_valued()
    {
        using var copy = new AssetCopy();
        copy.Write("glossary", copy.Lines("glossary").Append($"{Added},二号产线,tech_03,每个使自动产出 +{{0}}%,100,250,,,,"));
        var assets = TestAssets.Folder(copy.Root);

        // Check-config knows it from the table it is given; by the shipped table its line is unused.
        var output = new StringWriter();
        Assert.Equal(0, CheckConfigCommand.Check(assets, new RecordingLog(), output, Longer));
        Assert.Contains("check-config: ok, every line is read", output.ToString());
        Assert.Contains($"  {Added,3}  二号产线", output.ToString());
        Assert.Equal(1, CheckConfigCommand.Check(assets, new RecordingLog(), new StringWriter(), TechnologyTable.Shipped));

        // Offered: a draw of 1 takes the last id of the pool, and the new one comes last.
        var config = GameConfig.Load(assets, null);
        var glossary = Glossary.Load(config.costGrowth, assets, null);
        config.timeTriggers.InsertRange(0, [0, 0]);
        var clock = new ManualClock();
        var game = new GameManager(new ScriptedRandom { Default = 1f }, clock, Longer);
        game.Init(config, glossary, null);
        game.OnFrame();
        Assert.Contains(Added, game.ChoiceOptions);

        game.SelectEntry(Added);
        game.SelectEntry(1);
        var perCopy = glossary.Get(1)!.param1;
        Assert.Equal(perCopy * 1.25, game.Rate);
        while (game.Tokens < game.NextCost(Added))
            game.Click();
        Assert.True(game.TryBuy(Added));
        Assert.Equal(2, game.CountOf(Added));
        Assert.Equal(perCopy * 1.5, game.Rate);

        // Drawn: the drawer has a row for every technology, and the unlocked one shows its name and effect.
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", new UiCanvas().Root));
        var bar = layer.AddComponent(new InfoBar());
        bar.Build(layer, game);
        bar.Rebuild();
        Assert.Equal(Added, bar.Rows.Count);
        var row = Assert.Single(bar.Rows, r => r.root.Active && r.id == Added);
        Assert.Equal(("二号产线", "每个使自动产出 +25%", "当前 ×1.5 自动生产", "已购买 2 次"),
            (row.nameText.Text, row.effectText.Text, row.currentText.Text, row.countText.Text));

        var stats = layer.AddComponent(new StatsPanel());
        stats.Build(layer, game);
        stats.Show();
        Assert.Contains(stats.Rows, r => r.root.Active && r.label.Text == "二号产线" && r.value.Text == "2 条");
        stats.Hide();

        // Valued: the balance tool's model sees its production, and the strong player prices a copy above nothing.
        var counts = new int[Longer.Count + 1];
        for (var id = 0; id < counts.Length; id++)
            counts[id] = game.CountOf(id);
        var model = new ProductionModel(config, glossary, Longer);
        Assert.Equal(game.Rate, model.BaseRate(counts));
        var strong = (StrongPlayer)BalancePlayer.Create(PlayerKind.Strong, config, glossary, Longer);
        strong.NextPurchase(game);
        Assert.True(strong.Gain(game, Added, model.PerSecond(counts, strong.PressesPerSecond)) > 0);
    }
}
