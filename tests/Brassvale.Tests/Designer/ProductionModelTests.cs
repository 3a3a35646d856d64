using Brassvale.Designer;
using Brassvale.Sim;
using Brassvale.Tests.Sim;

namespace Brassvale.Tests.Designer;

public sealed class ProductionModelTests
{
    public static TheoryData<int> EveryTechnology()
    {
        var ids = new TheoryData<int>();
        for (var id = 1; id <= TechnologyTable.Shipped.Count; id++)
            ids.Add(id);
        return ids;
    }

    [Theory]
    [MemberData(nameof(EveryTechnology))]
    public void The_model_derives_what_the_game_derives_from_three_copies_of_any_technology(int id)
    {
        // Every technology with parameters of its own, so a role reading another id or column shows; the storm,
        // the tax and the final moment last 0 s, since the model leaves timed factors out.
        var builder = SimBuilder.New().Param("click_yield", 7).Param("start_rate", 3);
        for (var t = 1; t <= TechnologyTable.Shipped.Count; t++)
            builder.Tech(t, p1: 200 + t, p2: 150 + t, p3: 50 + t, p4: 25 + t);
        builder.Tech(TechId.Storm, p1: 500).Tech(TechId.Tax, p1: 300, p2: 200).Tech(TechId.FinalMoment, p1: 100);
        var game = builder.Owning(id, 3).Build().Game;
        var model = new ProductionModel(game.Config!, game.Glossary!, game.Technologies);
        var counts = new int[game.Technologies.Count + 1];
        for (var t = 0; t < counts.Length; t++)
            counts[t] = game.CountOf(t);

        Assert.True(counts[id] >= 3);
        Assert.Equal(game.Production, model.Stats(counts));
        Assert.Equal(game.Rate, model.BaseRate(counts));
        Assert.Equal(game.ClickDisplayValue, model.BaseClickValue(counts));
        Assert.Equal(game.LeverageQuotaMultiplier, model.QuotaMultiplier(counts));
    }
}
