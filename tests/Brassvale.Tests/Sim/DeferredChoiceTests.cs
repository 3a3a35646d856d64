/*
 * Checks that an open choice can be put aside, so the run goes on, and be reopened later with the
 * same cards. Each test starts from a run with three token milestones and earns choices by
 * pressing and stepping. The first choice has to be picked before any can be put aside, which is
 * why most tests begin with the second one open. While one waits, newly earned choices queue
 * behind it without opening, and the waiting state survives saving and loading.
 */
using System.Text.Json.Nodes;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public sealed class DeferredChoiceTests
{
    // Three token milestones, 10 tokens apart: each press of 10 tokens earns a choice; a long, easy interval.
    private static SimRun Milestones() => SimBuilder.New().AllTechs()
        .Param("demand_interval", 600).Demand(1)
        .Triggers("token", 10, 20, 30).Build();

    // Presses once and steps a frame of no time, so the milestone the press reached asks for its choice.
    private static void Earn(SimRun run)
    {
        // The press only adds the tokens; the zero-length step passes the milestone, and it leaves
        // the clock and the countdown where they were.
        run.Game.Click();
        run.Step(0);
    }

    // The first choice picked; the second open.
    private static SimRun SecondChoiceOpen()
    {
        var run = Milestones();
        Earn(run);
        // A pick is needed here: the first choice refuses to be put aside and would keep the run
        // paused.
        run.Game.SelectEntry(run.Game.ChoiceOptions[0]);
        Earn(run);
        Assert.True(run.Game.IsChoosing);
        return run;
    }

    /// <summary>
    /// The refusal must change nothing: DeferChoice returns false, and the choice stays open and
    /// keeps the run paused.
    /// </summary>
    [Fact]
    public void The_first_choice_of_a_run_holds_it_and_cannot_be_put_aside()
    {
        var run = Milestones();
        Earn(run);

        Assert.True(run.Game.IsChoosing);
        Assert.False(run.Game.CanDeferChoice);
        Assert.False(run.Game.DeferChoice());
        Assert.True(run.Game.IsChoosing);
        Assert.True(run.Game.IsPaused);
        Assert.False(run.Game.IsChoiceDeferred);
    }

    [Fact]
    public void A_choice_put_aside_lets_the_run_go_on_and_a_new_offer_joins_the_queue_behind_it()
    {
        var run = SecondChoiceOpen();
        var cards = run.Game.ChoiceOptions.ToArray();
        var deferred = 0;
        run.Game.OnChoiceDeferred += () => deferred++;

        Assert.True(run.Game.DeferChoice());
        Assert.Equal(1, deferred);
        Assert.False(run.Game.IsChoosing);
        Assert.False(run.Game.IsPaused);
        // The count covers the choice put aside and those queued behind it: 1 here, 2 after the
        // next milestone.
        Assert.Equal(1, run.Game.DeferredChoices);

        // The clock and the countdown go on, and purchases, which a held run refuses, go through.
        var (time, left) = (run.Game.SurvivalTime, run.Game.TimeLeft);
        run.Step(1f);
        Assert.Equal(time + 1, run.Game.SurvivalTime, 6);
        Assert.Equal(left - 1, run.Game.TimeLeft, 4);
        Assert.True(run.Game.TryBuy(run.Game.UnlockOrder[0]));

        // Clearing the log first matters, because the two earlier offers left their own "choice"
        // entries in it.
        run.ClearLogs();
        Earn(run);
        Assert.False(run.Game.IsChoosing);
        Assert.DoesNotContain("choice", run.Events);
        Assert.Equal(2, run.Game.DeferredChoices);
        // The cards put aside stay in ChoiceOptions while the run goes on, and the queued choice
        // does not replace them.
        Assert.Equal(cards, run.Game.ChoiceOptions);
    }

    /// <summary>
    /// Reopening raises the same "choice" event as a new offer and pauses the run again. A second
    /// call returns false, since the choice is no longer put aside. Picking a card then opens the
    /// queued choice at once, which empties the queue.
    /// </summary>
    [Fact]
    public void A_reopened_choice_shows_its_own_cards_holds_the_run_and_the_queued_one_follows_its_pick()
    {
        var run = SecondChoiceOpen();
        var cards = run.Game.ChoiceOptions.ToArray();
        run.Game.DeferChoice();
        Earn(run);
        run.ClearLogs();

        Assert.True(run.Game.ReopenChoice());
        Assert.Equal(["choice"], run.Events);
        Assert.True(run.Game.IsChoosing);
        Assert.True(run.Game.IsPaused);
        Assert.False(run.Game.IsChoiceDeferred);
        Assert.Equal(cards, run.Game.ChoiceOptions);
        Assert.False(run.Game.ReopenChoice());

        run.Game.SelectEntry(cards[0]);
        Assert.True(run.Game.IsUnlocked(cards[0]));
        Assert.True(run.Game.IsChoosing);
        Assert.Equal(0, run.Game.PendingChoices);
        Assert.Equal(0, run.Game.DeferredChoices);

        // The last one can be put aside in its turn.
        Assert.True(run.Game.DeferChoice());
        Assert.Equal(1, run.Game.DeferredChoices);
    }

    /// <summary>
    /// Without a choice put aside the call returns false and opens nothing, so it may be made at
    /// any time.
    /// </summary>
    [Fact]
    public void Nothing_is_reopened_when_nothing_was_put_aside()
    {
        var run = Milestones();
        Assert.False(run.Game.ReopenChoice());
        Assert.False(run.Game.IsChoosing);
        Assert.Equal(0, run.Game.DeferredChoices);
    }

    /// <summary>
    /// The run is saved with one choice put aside and one queued, two in all. Saving the loaded
    /// twin must give the same bytes, so whatever the save holds has to survive the round trip, the
    /// cards included.
    /// </summary>
    [Fact]
    public void A_run_saved_with_choices_put_aside_loads_with_them_and_reopens_the_same_cards()
    {
        var run = SecondChoiceOpen();
        var cards = run.Game.ChoiceOptions.ToArray();
        run.Game.DeferChoice();
        Earn(run);
        var saved = run.Game.SaveRun();

        // The twin is built with the same settings, and has earned no choice of its own before the
        // load.
        var twin = Milestones();
        Assert.True(twin.Game.TryLoadRun(saved, out var problem), problem);

        Assert.Equal(saved, twin.Game.SaveRun());
        Assert.True(twin.Game.IsChoiceDeferred);
        Assert.False(twin.Game.IsPaused);
        Assert.Equal(2, twin.Game.DeferredChoices);
        Assert.True(twin.Game.ReopenChoice());
        Assert.Equal(cards, twin.Game.ChoiceOptions);
    }

    [Theory]
    // A save from before choices could wait has no such field: its open choice is open, as it was.
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_save_without_the_put_aside_flag_loads_and_a_save_both_open_and_put_aside_is_refused(bool bothOpenAndAside, bool loads)
    {
        var run = SecondChoiceOpen();
        // The save is JSON, so a field can be changed or removed before it is turned back into
        // UTF-8 bytes.
        var json = JsonNode.Parse(run.Game.SaveRun())!.AsObject();
        // The saved choice is open, so setting the flag to true contradicts it.
        if (bothOpenAndAside)
            json["choiceDeferred"] = true;
        else
            json.Remove("choiceDeferred");

        var twin = Milestones();
        Assert.Equal(loads, twin.Game.TryLoadRun(System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()), out var problem));
        if (!loads)
        {
            // A refused load has to name the offending field in its message.
            Assert.Contains("choiceDeferred", problem, StringComparison.Ordinal);
            return;
        }
        Assert.True(twin.Game.IsChoosing);
        Assert.False(twin.Game.IsChoiceDeferred);
        Assert.Equal(run.Game.ChoiceOptions, twin.Game.ChoiceOptions);
    }
}
