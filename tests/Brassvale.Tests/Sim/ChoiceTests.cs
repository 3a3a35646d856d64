/*
 * Exercises the offer of technology cards that a passed milestone earns, from the drawing of the
 * cards to the pick that closes it. Many tests build a run with SimBuilder, press once to reach a
 * token milestone, script the random draws and step a frame of zero length, because the frame step
 * is what turns a reached milestone into an offer. They then read the game's state or the run's
 * event log, where the order of entries is part of what is asserted. An open offer pauses the run
 * until a pick is accepted, and queued offers open one after another.
 */
using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public class ChoiceTests
{
    // A milestone reached at survival time 0: one press of 10 tokens and a zero-length frame.
    private static SimRun OfferAtStart(SimBuilder builder, params float[] draws)
    {
        // This milestone is added to those the builder already holds: a caller that gave
        // Triggers("token", 20) gets one offer here at 10 tokens and another once it has produced
        // 20.
        var run = builder.Triggers("token", 10).Build();
        run.Game.Click();
        // The draws must be scripted before the step, since the step is what draws the cards.
        run.Random.Values(draws);
        run.Step(0);
        return run;
    }

    /// <summary>
    /// A low draw takes from the front of the pool and a high one from its end, and a drawn card
    /// leaves the pool. When none of the three is a core technology, the last is replaced by the
    /// earliest id of CoreOrder that the pool holds; 7, 9, 4, 3, 10 and 8 are not in the opening
    /// pool, so that is 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f }, new[] { 1, 2, 5 })]
    [InlineData(new[] { 0.6f, 0.7f, 0.9f }, new[] { 5, 6, 1 })]   // 5, 6, 13 drawn; 13 gives way to core 1
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 13, 6, 1 })]        // 13, 6, 5 drawn; 5 gives way to core 1
    public void The_opening_offer_draws_by_weight_and_always_holds_a_core_technology(float[] draws, int[] offer)
    {
        var run = OfferAtStart(SimBuilder.New().AllTechs(), draws);

        Assert.Equal(offer, run.Game.ChoiceOptions);
        Assert.True(run.Game.IsChoosing);
        Assert.True(run.Game.IsPaused);
        Assert.Equal(["Click 10", "choice"], run.Events);
    }

    [Fact]
    public void The_opening_pool_is_the_ungated_technologies_without_prerequisites()
    {
        var offered = new SortedSet<int>();
        for (var round = 0; round < 2; round++)
        {
            // All-zero draws show 1, 2 and 5; draws of 1, 1 and 0 show 13, 6 and 1. Together the
            // two offers cover the whole pool of five.
            var run = OfferAtStart(SimBuilder.New().AllTechs(), round == 0 ? [0f, 0f, 0f] : [1f, 1f, 0f]);
            offered.UnionWith(run.Game.ChoiceOptions);
        }

        Assert.Equal([1, 2, 5, 6, 13], offered);
    }

    /// <summary>
    /// Neither 5 nor 6 is a core technology, so with no core in the pool nothing is replaced and
    /// the offer simply stays short.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, new[] { 5 })]
    [InlineData(new[] { 5, 6 }, new[] { 5, 6 })]
    public void A_small_pool_gives_as_many_cards_as_it_has(int[] glossary, int[] offer)
    {
        var builder = SimBuilder.New();
        foreach (var id in glossary)
        {
            builder.Tech(id);
        }

        var run = OfferAtStart(builder, 0f, 0f);

        Assert.Equal(offer, run.Game.ChoiceOptions);
    }

    /// <summary>
    /// An offer holds up to three cards, so a pool that counted 5 twice would show a third one
    /// here.
    /// </summary>
    [Fact]
    public void A_technology_listed_twice_in_the_glossary_is_still_one_card()
    {
        var run = OfferAtStart(SimBuilder.New().Tech(5).Tech(6).GlossaryLine("5,暴击二,icon,,0,0"), 0f, 0f);

        Assert.Equal([5, 6], run.Game.ChoiceOptions);
    }

    /// <summary>
    /// Technology 22 is gated by time, so at time 0 the pool is empty. One press passes all three
    /// milestones, and each choice is dropped without a "choice" event instead of staying queued
    /// and pausing the run.
    /// </summary>
    [Fact]
    public void An_empty_pool_drops_every_queued_choice_silently()
    {
        var run = SimBuilder.New().Tech(22).Triggers("token", 10, 10, 10).Build();
        run.Game.Click();

        run.Step(0);

        Assert.False(run.Game.IsChoosing);
        Assert.Equal(0, run.Game.PendingChoices);
        Assert.Equal(["Click 10"], run.Events);
        Assert.Empty(run.Game.ChoiceOptions);
    }

    /// <summary>
    /// The step does reach the time milestone at 1 second, yet nothing is queued.
    /// </summary>
    [Fact]
    public void A_glossary_without_entries_earns_no_choice()
    {
        var run = SimBuilder.New().Param("demand_interval", 1).Triggers("time", 1).Build();

        run.Step(1);

        Assert.Equal(0, run.Game.PendingChoices);
        Assert.False(run.Game.IsChoosing);
    }

    /// <summary>
    /// The second press brings production to 20 tokens and earns the second offer. Technology 2 has
    /// left the pool by then because it is unlocked, so 17 stands alone.
    /// </summary>
    [Fact]
    public void The_copy_technology_is_offered_only_after_a_first_pick()
    {
        var run = OfferAtStart(SimBuilder.New().Tech(2).Tech(17).Triggers("token", 20), 0f);
        var firstOffer = run.Game.ChoiceOptions.ToArray();

        run.Game.SelectEntry(2);
        run.Game.Click();
        run.Step(0);

        Assert.Equal([2], firstOffer);
        Assert.Equal([17], run.Game.ChoiceOptions);
    }

    /// <summary>
    /// The frame that reaches the gate also earns the choice, so survival time has to advance
    /// before the pool is built. In the rows that expect no offer the pool is empty and the choice
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData(7, 89.5f, false)]
    [InlineData(7, 90f, true)]      // equal to the gate is late enough
    [InlineData(22, 1500f, true)]
    [InlineData(16, 509f, false)]
    public void A_technology_is_offered_from_its_gate_time_on(int id, float survival, bool offered)
    {
        var run = SimBuilder.New().Tech(id).Triggers("time", survival).Build();

        run.Step(survival);

        Assert.Equal(offered, run.Game.IsChoosing);
        Assert.Equal(offered ? [id] : Array.Empty<int>(), run.Game.ChoiceOptions);
    }

    /// <summary>
    /// At 300 seconds the 90-second gate of 7 is long past, so only the missing prerequisite can
    /// keep the card out. The second run also has 5 in its pool, hence Contains and not an exact
    /// offer.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(8, 7)]
    [InlineData(10, 7)]
    public void Some_technologies_wait_for_another_to_be_unlocked(int id, int prerequisite)
    {
        var without = SimBuilder.New().Tech(id).Tech(prerequisite).Triggers("time", 300).Build();
        var with = SimBuilder.New().Tech(id).Tech(prerequisite).Tech(5).Owning(prerequisite).Triggers("time", 300).Build();

        without.Step(300);
        with.Step(300);

        Assert.Equal([prerequisite], without.Game.ChoiceOptions);
        Assert.Contains(id, with.Game.ChoiceOptions);
    }

    /// <summary>
    /// The pick takes effect at once: a press is worth 10 plus the 5 of the first copy, 15, without
    /// another step. The log fixes the order in which the unlock is announced.
    /// </summary>
    [Fact]
    public void A_pick_unlocks_grants_a_copy_and_resumes_the_run()
    {
        var run = OfferAtStart(SimBuilder.New().AllTechs().Tech(2, p1: 5), 0f, 0f, 0f);

        run.Game.SelectEntry(2);

        Assert.True(run.Game.IsUnlocked(2));
        Assert.Equal(1, run.Game.CountOf(2));
        Assert.Equal([2], run.Game.UnlockOrder);
        Assert.Empty(run.Game.ChoiceOptions);
        Assert.False(run.Game.IsChoosing);
        Assert.False(run.Game.IsPaused);
        Assert.Equal(15, run.Game.ClickDisplayValue);
        Assert.Equal(["Click 10", "choice", "unlocks", "first"], run.Events);
    }

    public static TheoryData<int> OutsideIds => [0, ShippedIds.PastLast, -3];

    [Theory]
    [MemberData(nameof(OutsideIds))]
    public void A_pick_of_an_id_outside_the_slots_is_ignored(int id)
    {
        var run = OfferAtStart(SimBuilder.New().AllTechs(), 0f, 0f, 0f);
        run.ClearLogs();

        run.Game.SelectEntry(id);

        Assert.True(run.Game.IsChoosing);
        Assert.Empty(run.Events);
    }

    /// <summary>
    /// Two refusals in one run: 5 is picked before any offer is open, then 2 is picked during an
    /// offer although it is already owned. The second must neither add a copy nor close the offer.
    /// </summary>
    [Fact]
    public void A_pick_without_an_open_choice_or_of_an_unlocked_technology_is_ignored()
    {
        var run = SimBuilder.New().AllTechs().Owning(2).Triggers("token", 10).Build();
        run.Game.SelectEntry(5);
        run.Game.Click();
        run.Step(0);
        run.ClearLogs();

        run.Game.SelectEntry(2);

        Assert.False(run.Game.IsUnlocked(5));
        Assert.Equal(1, run.Game.CountOf(2));
        Assert.True(run.Game.IsChoosing);
        Assert.Empty(run.Events);
    }

    /// <summary>
    /// Listeners to the first unlock can rely on seeing the next offer already open. The second
    /// pick logs "unlocks" only, as the first unlock is announced once in a run.
    /// </summary>
    [Fact]
    public void The_first_unlock_is_announced_after_the_next_queued_offer_has_opened()
    {
        var run = SimBuilder.New().AllTechs().Triggers("token", 10, 10).Build();
        run.Game.Click();
        run.Step(0);
        var choosingWhenAnnounced = false;
        run.Game.OnFirstTechUnlocked += () => choosingWhenAnnounced = run.Game.IsChoosing;
        run.ClearLogs();

        run.Game.SelectEntry(run.Game.ChoiceOptions[0]);
        run.Game.SelectEntry(run.Game.ChoiceOptions[0]);

        Assert.True(choosingWhenAnnounced);
        Assert.Equal(["unlocks", "choice", "first", "unlocks"], run.Events);
    }

    /// <summary>
    /// The parameter is in per mille, so 1000 makes the extra copy certain. The count of 2 is the
    /// picked copy plus the extra one, which the notice names.
    /// </summary>
    [Fact]
    public void A_pick_that_queues_a_notice_announces_it()
    {
        var run = OfferAtStart(SimBuilder.New().AllTechs().Tech(17, p1: 1000).Triggers("token", 20), 0f, 0f, 0f);
        run.Game.SelectEntry(2);
        run.Game.Click();
        run.Step(0);

        run.Game.SelectEntry(17);

        Assert.Equal(2, run.Game.CountOf(17));
        Assert.Equal(["Ctrl+CV 复制：额外获得「T17」×1"], run.Notices);
    }

    /// <summary>
    /// CoreSet and CoreOrder hold the same eight ids; the order decides which core card steps in
    /// when an offer has none. Ids run from 1 to Count without gaps, so 0 has no row.
    /// </summary>
    [Fact]
    public void The_offer_tables_match_the_roles_of_the_technologies()
    {
        var table = TechnologyTable.Shipped;
        Assert.Equal([1, 2, 3, 4, 7, 8, 9, 10], table.CoreSet.ToArray());
        Assert.Equal([7, 9, 4, 3, 10, 8, 1, 2], table.CoreOrder.ToArray());
        // One row for every technology of the shipped glossary, no more.
        Assert.Equal(Glossary.Load(2, TestAssets.Shipped(), null).entries.Select(e => e.id), Enumerable.Range(1, table.Count));
        Assert.False(table.Has(0));
        Assert.Equal(0.3f, table[22].Weight);
        Assert.Equal(780f, table[27].GateSeconds);
    }
}
