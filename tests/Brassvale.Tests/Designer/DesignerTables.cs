using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Tests.Designer;

/// <summary>Small tuning tables held in memory, and games built on them with chosen technologies unlocked.</summary>
internal sealed class DesignerTables
{
    public TestAssets Assets { get; } = new();

    public DesignerTables Set(string name, string text)
    {
        Assets.With("Config/" + name, text);
        return this;
    }

    /// <summary>Three cheap technologies (automatic production, click value, crit chance), price doubling per copy.</summary>
    public static DesignerTables Shop(double autoCost = 50, double clickCost = 30, double critCost = 80) => new DesignerTables()
        .Set("game_config", "click_yield,10\nstart_rate,0\ndemand_interval,60\ncost_growth,2\n")
        .Set("market_demand", "0,1000\n")
        .Set("dyn_demand", "1,1.1,2000\n")
        .Set("glossary", $"1,Auto,i1,d,{autoCost},5\n2,Press,i2,d,{clickCost},1\n5,Crit,i5,d,{critCost},100\n")
        .Set("news", "");

    public BalanceSimulator Simulator(float capSeconds = 1800) =>
        BalanceSimulator.Load(Assets, null, capSeconds);

    /// <summary>A fresh game in which the given technologies have been picked (one free copy each), no offer left open.</summary>
    public GameManager GameWith(params int[] picks)
    {
        var game = Game(picks.Length);
        foreach (var id in picks)
        {
            Assert.True(game.IsChoosing, $"no offer open for technology {id}");
            Assert.Contains(id, game.ChoiceOptions);
            game.SelectEntry(id);
        }
        Assert.False(game.IsChoosing);
        return game;
    }

    /// <summary>A fresh game with one offer open.</summary>
    public GameManager GameChoosing()
    {
        var game = Game(1);
        Assert.True(game.IsChoosing);
        return game;
    }

    // One press passes the token milestones, one frame opens their offers.
    private GameManager Game(int offers)
    {
        Set("choice_triggers", string.Concat(Enumerable.Repeat("token,1\n", offers)));
        var config = GameConfig.Load(Assets, null);
        var glossary = Glossary.Load(config.costGrowth, Assets, null);
        var clock = new ManualClock();
        var game = new GameManager(new UniformRandom(7), clock);
        game.Init(config, glossary, NewsCatalog.Load(Assets, null));
        game.Click();
        clock.Set(1f / 60);
        game.OnFrame();
        return game;
    }

    /// <summary>Presses until the stock holds at least <paramref name="tokens"/>.</summary>
    public static void PressUntil(GameManager game, double tokens)
    {
        Assert.False(game.IsPaused);
        while (game.Tokens < tokens)
            game.Click();
    }
}
