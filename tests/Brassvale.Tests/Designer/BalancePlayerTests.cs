/*
 * Checks what the passive, steady and strong players buy or pick in small games with known prices,
 * and that the production model gives the game's own figures. DesignerTables builds each game,
 * with its offers already settled or one left open, and presses until the stock is large enough. A
 * player only names a technology id, with 0 for no purchase; the test itself then buys or selects.
 */
using Brassvale.Designer;
using Brassvale.Sim;

namespace Brassvale.Tests.Designer;

public sealed class BalancePlayerTests
{
    [Fact]
    public void Steady_buys_the_cheapest_affordable_technology_until_nothing_is_affordable()
    {
        // Each pick brings one free copy and every copy doubles the price, so buying starts at 60
        // for press and 100 for auto.
        var tables = DesignerTables.Shop(autoCost: 50, clickCost: 30);
        var game = tables.GameWith(2, 1);
        DesignerTables.PressUntil(game, 400);
        var player = BalancePlayer.Create(PlayerKind.Steady, game.Config!, game.Glossary!);

        var bought = new List<int>();
        for (var id = player.NextPurchase(game); id != 0; id = player.NextPurchase(game))
        {
            Assert.True(game.TryBuy(id));
            bought.Add(id);
        }

        // Next prices: press 60, auto 100, press 120; then auto 200 and press 240 are out of reach.
        Assert.Equal([2, 1, 2], bought);
        // The three purchases cost 280 of at least 400 tokens; the rest must lie below 200, the
        // cheapest next price.
        Assert.True(game.Tokens < 200);
    }

    [Fact]
    public void Passive_never_buys_and_steady_takes_the_first_card()
    {
        var game = DesignerTables.Shop().GameChoosing();
        var passive = BalancePlayer.Create(PlayerKind.Passive, game.Config!, game.Glossary!);
        var steady = BalancePlayer.Create(PlayerKind.Steady, game.Config!, game.Glossary!);
        Assert.Equal(game.ChoiceOptions[0], passive.PickCard(game));
        Assert.Equal(game.ChoiceOptions[0], steady.PickCard(game));

        game.SelectEntry(game.ChoiceOptions[0]);
        // No next price exceeds 160 here, so the passive player's 0 is a decision and not a lack
        // of tokens.
        DesignerTables.PressUntil(game, 1000);
        Assert.Equal(0, passive.NextPurchase(game));
        Assert.NotEqual(0, steady.NextPurchase(game));
    }

    [Theory]
    // Ten presses a second: one more token per press is +10/s, one more automatic copy +5/s.
    [InlineData(50, 30, 2)]
    [InlineData(10, 300, 1)]
    public void Strong_buys_the_best_production_gain_per_token(double autoCost, double clickCost, int expected)
    {
        var game = DesignerTables.Shop(autoCost, clickCost).GameWith(1, 2);
        // Twice the dearer base cost affords either next copy, so only gain per token decides:
        // 10/60 beats 5/100 in the first case, 5/20 beats 10/600 in the second.
        DesignerTables.PressUntil(game, 2 * Math.Max(autoCost, clickCost));
        var strong = BalancePlayer.Create(PlayerKind.Strong, game.Config!, game.Glossary!);

        Assert.Equal(expected, strong.NextPurchase(game));
    }

    [Fact]
    public void Strong_takes_the_card_that_adds_most_production()
    {
        // Equal costs keep price from hinting at the answer.
        var game = DesignerTables.Shop(autoCost: 50, clickCost: 50, critCost: 50).GameChoosing();
        Assert.Equal(3, game.ChoiceOptions.Count);
        var strong = BalancePlayer.Create(PlayerKind.Strong, game.Config!, game.Glossary!);

        // Ten presses of 10 tokens a second: +1 per press (+10/s) beats +5/s and a 10 % crit chance at ×1.5 (+5/s).
        Assert.Equal(2, strong.PickCard(game));
    }

    [Fact]
    public void The_production_model_agrees_with_the_game()
    {
        var tables = DesignerTables.Shop();
        var game = tables.GameWith(1, 2, 5);
        DesignerTables.PressUntil(game, 2000);
        Assert.True(game.TryBuyMany(1, 3) > 0);
        Assert.True(game.TryBuy(2));
        var model = new ProductionModel(game.Config!, game.Glossary!);
        // Counts are indexed by technology id and ids start at 1, hence the extra slot.
        var counts = new int[game.Technologies.Count + 1];
        for (var id = 0; id < counts.Length; id++)
            counts[id] = game.CountOf(id);

        Assert.Equal(game.Rate, model.BaseRate(counts), 9);
        Assert.Equal(game.ClickDisplayValue, model.BaseClickValue(counts), 9);
        // Crits: chance 10 % at ×1.5 on top of the plain value.
        Assert.Equal(game.Rate + 6 * game.ClickDisplayValue * 1.05, model.PerSecond(counts, 6), 9);
    }
}
