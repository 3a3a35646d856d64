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

    // A kind the game does not have: for p2 seconds after any card is picked, clicks give p1 per mille more a copy.
    // The kind alone knows its state, its step, its factor, its lines and its worth.
    private sealed class PickRush(int own) : TechnologyKind
    {
        public override IReadOnlyList<KindEntry> Entries { get; } = [new("pickRushRemaining", 0, static (g, id, _) => (0, Math.Max(0, Seconds(g, id))))];

        public override void CardPicked(GameManager game, int id, double[] state, int picked) => state[0] = Math.Max(0, Seconds(game, id));

        public override void Step(GameManager game, int id, double[] state, float dt) => state[0] = Math.Max(0, state[0] - dt);

        public override double ClickFactor(GameManager game, int id, ReadOnlySpan<double> state) => state[0] > 0 ? Factor(game, id) : 1;

        public override StatusLine Status => static (g, id, w) =>
        {
            if (g.KindState(id)[0] > 0)
                w.Num(Factor(g, id)).Num(g.KindState(id)[0]).Fill("当前 ×{0} 点击产出 · 剩 {1} 秒");
            else
                w.Num(Factor(g, id)).Fill("下次选卡后 ×{0} 点击产出");
        };

        public override BuffLine Buff => new(0xFFD84D, g => g.KindState(own)[0]);

        public override IReadOnlyList<StatsRow> Stats =>
            [new(15, "选卡冲劲", g => g.KindState(own)[0] > 0 ? "剩 " + StatsRow.Number(g.KindState(own)[0]) + " 秒" : "未生效")];

        // Ten presses a second for the part of the interval one pick covers.
        public override double? Value(GameManager game, int id, double now) =>
            game.Production.BaseClickValue * 10 * Param(game, id) / 1000 * Math.Min(Seconds(game, id), 60) / 60;

        private static double Factor(GameManager game, int id) => 1 + Param(game, id) / 1000 * game.CountOf(id);

        private static double Param(GameManager game, int id) => game.Glossary?.Get(id)?.param1 ?? 0;

        private static double Seconds(GameManager game, int id) => game.Glossary?.Get(id)?.param2 ?? 0;
    }

    private static readonly TechnologyTable WithRush = TechnologyTable.Shipped.With(new Technology { Weight = 1f, Kind = new PickRush(Added) });

    private static string RushLine => $"{Added},选卡冲劲,tech_14,每次选卡后 {{1}} 秒内点击产出 +{{0}}%,100,500,20,,,";

    [Fact]
    public void A_technology_more_of_a_new_kind_needs_its_row_its_kind_and_its_glossary_line()
    {
        using var copy = new AssetCopy();
        copy.Write("glossary", copy.Lines("glossary").Append(RushLine));
        var assets = TestAssets.Folder(copy.Root);
        var output = new StringWriter();
        Assert.Equal(0, CheckConfigCommand.Check(assets, new RecordingLog(), output, WithRush));
        Assert.Contains($"  {Added,3}  选卡冲劲", output.ToString());

        // Three offers, at 0, 0 and 21 seconds, and nothing else that could open one.
        var config = GameConfig.Load(assets, null);
        var glossary = Glossary.Load(config.costGrowth, assets, null);
        config.tokenTriggers.Clear();
        config.rateTriggers.Clear();
        config.timeTriggers.Clear();
        config.timeTriggers.AddRange([0, 0, 21]);
        var clock = new ManualClock();
        var game = new GameManager(new ScriptedRandom { Default = 1f }, clock, WithRush);
        game.Init(config, glossary, null);
        game.OnFrame();
        Assert.Contains(Added, game.ChoiceOptions);
        Assert.Equal("每次选卡后 20 秒内点击产出 +50%", game.EntryDesc(Added));

        // Its own pick starts it; the next pick starts it afresh; it runs out with the time.
        game.SelectEntry(Added);
        Assert.Equal(20, game.KindState(Added)[0]);
        var click = game.Production.BaseClickValue;
        Assert.Equal(click * 1.5, game.ClickDisplayValue);
        game.SelectEntry(game.ChoiceOptions[0]);
        click = game.Production.BaseClickValue;
        clock.Set(15f);
        game.OnFrame();
        Assert.Equal(5, game.KindState(Added)[0]);
        Assert.Equal(click * 1.5, game.ClickDisplayValue);
        Assert.Equal("当前 ×1.5 点击产出 · 剩 5 秒", game.CurrentEffectText(Added));
        Assert.Equal(5, WithRush[Added].Buff!.Remaining(game));

        // Saved under the key its kind gives it, through the run save's one schema, and held to its range when read back.
        var saved = game.SaveRun();
        Assert.Contains("\"pickRushRemaining\":5", System.Text.Encoding.UTF8.GetString(saved));
        var continued = new GameManager(new ScriptedRandom { Default = 1f }, new ManualClock(), WithRush);
        continued.Init(config, glossary, null);
        Assert.True(continued.TryLoadRun(saved, out var problem), problem);
        Assert.Equal(5, continued.KindState(Added)[0]);
        Assert.Equal(game.ClickDisplayValue, continued.ClickDisplayValue);
        var tooLong = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(saved).Replace("\"pickRushRemaining\":5", "\"pickRushRemaining\":21", StringComparison.Ordinal));
        Assert.False(continued.TryLoadRun(tooLong, out problem));
        Assert.Equal("pickRushRemaining 21 is outside 0 to 20", problem);

        clock.Set(6f);
        game.OnFrame();
        Assert.Equal(0, game.KindState(Added)[0]);
        Assert.Equal(click, game.ClickDisplayValue);
        Assert.Equal("下次选卡后 ×1.5 点击产出", game.CurrentEffectText(Added));
        Assert.True(game.IsChoosing);
        game.SelectEntry(game.ChoiceOptions[0]);
        Assert.Equal(20, game.KindState(Added)[0]);
        click = game.Production.BaseClickValue;
        while (game.Tokens < game.NextCost(Added))
            game.Click();
        Assert.True(game.TryBuy(Added));
        Assert.Equal(click * 2, game.ClickDisplayValue);

        // Shown: the drawer's status line, the stats panel's row.
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", new UiCanvas().Root));
        var bar = layer.AddComponent(new InfoBar());
        bar.Build(layer, game);
        bar.Rebuild();
        var row = Assert.Single(bar.Rows, r => r.root.Active && r.id == Added);
        Assert.Equal(("选卡冲劲", "当前 ×2 点击产出 · 剩 20 秒"), (row.nameText.Text, row.currentText.Text));
        var stats = layer.AddComponent(new StatsPanel());
        stats.Build(layer, game);
        stats.Show();
        Assert.Contains(stats.Rows, r => r.label.Text == "选卡冲劲" && r.value.Text == "剩 20 秒");
        stats.Hide();

        // Valued by its kind.
        var strong = (StrongPlayer)BalancePlayer.Create(PlayerKind.Strong, config, glossary, WithRush);
        strong.NextPurchase(game);
        Assert.True(strong.Gain(game, Added, game.Rate) > 0);
    }

    // A kind may not save a number under a key the run save already has.
    private sealed class Clashing(string key) : TechnologyKind
    {
        public override IReadOnlyList<KindEntry> Entries { get; } = [new(key, 0, static (_, _, _) => (0, 0))];
    }

    [Theory]
    [InlineData("tokens")]
    [InlineData("schroAutoTimer")]
    [InlineData("version")]
    public void A_kind_that_saves_under_a_key_the_save_has_is_refused_when_the_simulation_is_made(string key)
    {
        var table = TechnologyTable.Shipped.With(new Technology { Kind = new Clashing(key) });

        var error = Assert.Throws<ArgumentException>(() => new GameManager(new SimRandom(1), new ManualClock(), table));

        Assert.Contains($"Technology {Added}'s kind saves a number as \"{key}\"", error.Message);
    }
}
