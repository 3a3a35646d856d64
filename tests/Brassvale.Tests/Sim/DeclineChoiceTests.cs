using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>A choice that can offer nothing but a penalty may be turned down: spent, with nothing unlocked.</summary>
public sealed class DeclineChoiceTests
{
    // Only the technologies given can be offered; a time milestone at 420 s (the tax's gate) earns the choice.
    private static SimRun OfferAt420(int[] techs, int milestones = 1)
    {
        var builder = SimBuilder.New().Param("demand_interval", 1000).Param("dda_enabled", 0).Demand(0)
            .Triggers("time", Enumerable.Repeat(420.0, milestones).ToArray());
        foreach (var id in techs)
        {
            builder.Tech(id);
        }

        var run = builder.Build();
        run.Step(420f);
        Assert.True(run.Game.IsChoosing);
        return run;
    }

    [Theory]
    // offered            may be declined
    [InlineData(new[] { 15 }, true)]        // the capacity tax alone
    [InlineData(new[] { 14, 15 }, false)]   // a second card is a way out of the tax
    [InlineData(new[] { 14 }, false)]       // a lone card that is no penalty is a gift
    public void Only_a_lone_penalty_card_can_be_turned_down(int[] techs, bool declinable)
    {
        var run = OfferAt420(techs);
        Assert.Equal(techs.Length, run.Game.ChoiceOptions.Count);

        Assert.Equal(declinable, run.Game.CanDeclineChoice);
        Assert.Equal(declinable, run.Game.DeclineChoice());

        Assert.Equal(!declinable, run.Game.IsChoosing);
        Assert.Equal(!declinable, run.Game.IsPaused);
        Assert.Equal(0, run.Game.UnlockCount);
        Assert.All(techs, id => Assert.Equal(0, run.Game.CountOf(id)));
    }

    [Fact]
    public void Declining_spends_the_choice_and_the_next_queued_one_opens()
    {
        var run = OfferAt420([15], milestones: 2);
        Assert.Equal(1, run.Game.PendingChoices);

        Assert.True(run.Game.DeclineChoice());

        Assert.True(run.Game.IsChoosing);
        Assert.Equal([15], run.Game.ChoiceOptions);
        Assert.Equal(0, run.Game.PendingChoices);
        Assert.True(run.Game.DeclineChoice());
        Assert.False(run.Game.IsChoosing);
        Assert.False(run.Game.IsUnlocked(15));

        // The run goes on, and the tax may be offered again by a later choice.
        var before = run.Game.SurvivalTime;
        run.Step(1f);
        Assert.Equal(before + 1, run.Game.SurvivalTime, 3);
    }

    [Fact]
    public void A_run_saved_after_a_decline_loads_as_the_run_with_the_choice_spent()
    {
        var run = OfferAt420([15], milestones: 2);
        run.Game.DeclineChoice();
        var saved = run.Game.SaveRun();

        var loaded = OfferAt420([15]);
        Assert.True(loaded.Game.TryLoadRun(saved, out var problem), problem);

        Assert.True(loaded.Game.IsChoosing);
        Assert.Equal(0, loaded.Game.PendingChoices);
        Assert.True(loaded.Game.CanDeclineChoice);
        Assert.True(loaded.Game.DeclineChoice());
        Assert.False(loaded.Game.IsChoosing);
        Assert.Equal(0, loaded.Game.UnlockCount);
    }
}
