/*
 * Checks the record book, which turns samples of a run into lifetime records and earned
 * achievements. A run is opened with BeginRun or ContinueRun, fed through Observe and the Count
 * methods, and closed by EndRun or by a sample marked bankrupt. Figures in a sample are running
 * totals of that run, so the book adds only what has grown since the last one. Newly earned
 * entries wait until TakeNewlyEarned hands them over. The records are also written to JSON and
 * parsed back, including at their numeric limits.
 */
using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>The records and achievements, fed samples of a run the way the shell feeds them.</summary>
public sealed class RecordBookTests
{
    /// <summary>
    /// Handed to the books made by Book as the game's number of technologies. The shipped test
    /// drives all_techs by the threshold in the table, so the two figures have to agree.
    /// </summary>
    private const int Technologies = 27;

    /// <summary>
    /// Loaded once and shared by the tests, so an entry that needs another threshold is copied and
    /// not changed in place.
    /// </summary>
    private static readonly AchievementTable Shipped = AchievementTable.Load(TestAssets.Shipped(), null, null, AchievementRules.Has);

    /// <summary>
    /// Inside this class the name means achievement ids. The rows come from the table itself, so an
    /// entry added there is tested without a change here, provided Drive knows its kind.
    /// </summary>
    public static TheoryData<string> ShippedIds => [.. Shipped.Entries.Select(e => e.Id)];

    /// <summary>
    /// Without records the book starts empty, and without achievements it only keeps figures, which
    /// is enough for the tests of the totals.
    /// </summary>
    private static RecordBook Book(PlayerRecords? records = null, params AchievementEntry[] achievements) =>
        new(records ?? new PlayerRecords(), achievements, Technologies);

    /// <summary>
    /// Ids run from 1 without gaps; a count of 0 gives an empty list.
    /// </summary>
    private static int[] Ids(int count) => [.. Enumerable.Range(1, count)];

    // Brings what the kind measures to amount, from a fresh book, the way a real run would get there.
    private static void Drive(RecordBook book, AchievementKind kind, double amount)
    {
        // Counted kinds need whole numbers, so an amount just short of a threshold rounds down:
        // 0.5 presses become none.
        var whole = (int)Math.Floor(amount);
        book.BeginRun();
        switch (kind)
        {
            case AchievementKind.TechnologiesUnlocked:
            case AchievementKind.LifetimeTechnologies:
                book.Observe(new RunSample { Unlocked = Ids(whole) });
                break;
            case AchievementKind.ChecksPassed:
                book.Observe(new RunSample { ChecksPassed = whole });
                break;
            case AchievementKind.SurvivalSeconds:
            case AchievementKind.LifetimePlaySeconds:
                book.Observe(new RunSample { SurvivalSeconds = (float)amount });
                break;
            case AchievementKind.TokensProduced:
            case AchievementKind.LifetimeTokens:
                book.Observe(new RunSample { Produced = amount });
                break;
            case AchievementKind.TokensHeld:
                book.Observe(new RunSample { Tokens = amount });
                break;
            case AchievementKind.ProductionRate:
                book.Observe(new RunSample { Rate = amount });
                break;
            case AchievementKind.PressValue:
                book.Observe(new RunSample { PressValue = amount });
                break;
            case AchievementKind.CopiesOfOne:
                book.Observe(new RunSample { MostCopies = whole });
                break;
            case AchievementKind.StormSeconds:
                book.Observe(new RunSample { StormSeconds = amount });
                break;
            case AchievementKind.GamblesWon:
                for (var i = 0; i < whole; i++)
                    book.CountGambleWon();
                // Counting alone is no sample, so one follows for the book to judge the wins by.
                book.Observe(new RunSample { SurvivalSeconds = 1 });
                break;
            case AchievementKind.CloseCall:
                // The quota is met with amount seconds left, then the check passes.
                book.Observe(new RunSample { Quota = 100, IntervalProduced = 100, TimeLeft = (float)amount });
                // The rise of ChecksPassed from 0 to 1 marks the check as passed; the new quota
                // and the full minute already belong to the next interval.
                book.Observe(new RunSample { Quota = 200, ChecksPassed = 1, TimeLeft = 60 });
                break;
            case AchievementKind.LifetimeBankruptcies:
                for (var i = 0; i < whole; i++)
                {
                    book.Observe(new RunSample { SurvivalSeconds = 1, Bankrupt = true });
                    // A bankrupt sample closes the run, so a new one has to begin before the next
                    // bankruptcy can count.
                    book.BeginRun();
                }
                break;
            case AchievementKind.LifetimeRuns:
                // Starts at 1 because the BeginRun before the switch is already the first run.
                for (var i = 1; i < whole; i++)
                    book.BeginRun();
                break;
            case AchievementKind.LifetimePresses:
                for (var i = 0; i < whole; i++)
                    book.CountPress();
                book.Observe(new RunSample { SurvivalSeconds = 1 });
                break;
            default:
                // A new kind in the shipped table fails here until it gets a case, so it cannot
                // pass untested.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "a kind this test cannot drive yet");
        }
    }

    /// <summary>
    /// A threshold of 10 is tried with 9 and with 10, and one of 1 with 0.5 and 1, so the miss
    /// stays above zero. For a close call the sides swap: a threshold of 1 would be met with 0.5
    /// seconds left and missed with 1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedIds))]
    public void Every_shipped_achievement_is_earned_at_its_threshold_and_only_once(string id)
    {
        var entry = Shipped.Get(id)!;
        var kind = AchievementRules.KindOf(id);
        // A close call is earned below its threshold of seconds left; every other kind at or above its threshold.
        var (reach, miss) = kind == AchievementKind.CloseCall
            ? (entry.Threshold * 0.5, entry.Threshold + 0.5)
            : (entry.Threshold, entry.Threshold - Math.Min(1, entry.Threshold / 2));

        // The miss gets a book of its own, because lifetime totals left over from it would add to
        // the second attempt and blur where the threshold lies.
        var short_ = Book(null, entry);
        Drive(short_, kind, miss);
        Assert.Empty(short_.TakeNewlyEarned());
        Assert.False(short_.IsEarned(id));

        var book = Book(null, entry);
        Drive(book, kind, reach);
        // The entry as the book words it: all_techs's condition carries the number of technologies.
        Assert.Equal([book.Achievements.Single(a => a.Id == id)], book.TakeNewlyEarned());
        Assert.True(book.IsEarned(id));
        Assert.True(book.SaveDue);

        // The first take emptied the list, so anything found after this second run would have been
        // earned twice.
        Drive(book, kind, reach * 2);
        Assert.Empty(book.TakeNewlyEarned());
        Assert.Contains(id, book.Records.Achievements);
    }

    /// <summary>
    /// What counts is the time left when the quota is first met, here 30 seconds. The later sample
    /// at 0.3 seconds must not replace it, although the quota is still met then.
    /// </summary>
    [Fact]
    public void A_quota_met_early_is_no_close_call_however_late_the_check_comes()
    {
        var book = Book(null, Shipped.Get("close_call")!);

        book.BeginRun();
        book.Observe(new RunSample { Quota = 100, IntervalProduced = 120, TimeLeft = 30 });
        book.Observe(new RunSample { Quota = 100, IntervalProduced = 400, TimeLeft = 0.3f });
        book.Observe(new RunSample { Quota = 500, ChecksPassed = 1, TimeLeft = 60 });

        Assert.Empty(book.TakeNewlyEarned());
    }

    [Fact]
    public void An_achievement_in_the_records_is_not_earned_again()
    {
        var records = new PlayerRecords();
        records.Achievements.Add("first_check");

        var book = Book(records, Shipped.Get("first_check")!);
        Drive(book, AchievementKind.ChecksPassed, 3);

        Assert.Empty(book.TakeNewlyEarned());
        // The achievement counts as earned from the records alone, without this run having
        // announced it.
        Assert.Equal(1, book.EarnedCount);
    }

    // (best before, this run's survival, best after, shown as a new record)
    [Theory]
    [InlineData(0, 12.5, 12.5, true)]
    [InlineData(100, 80, 100, false)]
    [InlineData(100, 100, 100, false)]
    [InlineData(100, 130.2, 130.2, true)]
    public void A_run_is_measured_against_the_best_before_it(double before, float survived, double after, bool newBest)
    {
        var book = Book(new PlayerRecords { BestSurvivalSeconds = before });

        book.BeginRun();
        // In the first row this sample of 6.25 seconds already beats the old best of 0.
        // BestBeforeRun must still read 0 afterwards, so it has to be fixed when the run begins.
        // Equalling the best, as in the third row, is no new record.
        book.Observe(new RunSample { SurvivalSeconds = survived / 2 });
        book.Observe(new RunSample { SurvivalSeconds = survived, Bankrupt = true });

        Assert.Equal(after, book.Records.BestSurvivalSeconds, 4);
        Assert.Equal(before, book.BestBeforeRun);
        Assert.Equal(newBest, book.IsNewBest);
        Assert.False(book.InRun);
    }

    [Fact]
    public void Lifetime_totals_add_up_over_runs_and_a_continued_run_is_no_new_run()
    {
        var book = Book();

        book.BeginRun();
        book.CountPress();
        book.CountPress();
        book.CountBought(3);
        book.Observe(new RunSample { SurvivalSeconds = 30, Produced = 500, ChecksPassed = 1, Unlocked = [4, 2] });
        // Produced went from 500 to 900 within one run, so the lifetime total gains 900 and not
        // 1400.
        book.Observe(new RunSample { SurvivalSeconds = 61, Produced = 900, ChecksPassed = 1, Unlocked = [4, 2], Bankrupt = true });
        // After the bankruptcy the run is over: nothing more counts until the next one begins.
        book.CountPress();
        book.Observe(new RunSample { SurvivalSeconds = 90, Produced = 5000 });

        book.BeginRun();
        book.Observe(new RunSample { SurvivalSeconds = 20, Produced = 100, Unlocked = [2, 7] });
        book.EndRun(new RunSample { SurvivalSeconds = 40, Produced = 300, Unlocked = [2, 7] });
        // The kept run goes on from 40 s: what it had then was counted already.
        book.ContinueRun(new RunSample { SurvivalSeconds = 40, Produced = 300, Unlocked = [2, 7] });
        book.Observe(new RunSample { SurvivalSeconds = 50, Produced = 450, Unlocked = [2, 7, 9] });

        var r = book.Records;
        Assert.Equal(2, r.RunsStarted);
        Assert.Equal(1, r.Bankruptcies);
        Assert.Equal(2, r.Presses);
        Assert.Equal(3, r.TechnologiesBought);
        Assert.Equal(900 + 450, r.TokensProduced, 6);
        Assert.Equal(61 + 50, r.PlaySeconds, 4);
        Assert.Equal(61, r.BestSurvivalSeconds, 4);
        Assert.Equal(1, r.MostChecksPassed);
        Assert.Equal(900, r.MostTokensInRun);
        // The set joins the technologies of both runs without repeats and in id order, although
        // the first run listed 4 before 2.
        Assert.Equal(new[] { 2, 4, 7, 9 }, r.TechnologiesUnlocked);
        Assert.Equal(4, book.TechnologiesEverUnlocked);
    }

    [Fact]
    public void Every_technology_a_real_run_unlocks_reaches_the_lifetime_set_and_all_of_them_earn_all_techs()
    {
        // Every choice is queued past the last gate, then each pick is sampled as the shell samples a frame.
        var thresholds = Enumerable.Repeat(1600.0, TechnologyTable.Shipped.Count).ToArray();
        var run = SimBuilder.New().AllTechs().Triggers("time", thresholds).Build();
        var game = run.Game;
        // The count comes from the game itself and not from the constant above, so the achievement
        // follows the real table.
        var book = new RecordBook(new PlayerRecords(), [Shipped.Get("all_techs")!], game.Technologies.Count);
        book.BeginRun();
        // One long frame passes every gate at once, so the choices queue up and IsChoosing stays
        // true until the last pick is made.
        run.Step(1600f);
        book.Observe(RunSample.Of(game));

        var seen = new List<int>();
        while (game.IsChoosing)
        {
            game.SelectEntry(game.ChoiceOptions[0]);
            book.Observe(RunSample.Of(game));
            seen.Add(book.TechnologiesEverUnlocked);
        }

        Assert.Equal(TechnologyTable.Shipped.Count, game.UnlockCount);
        // The size of the lifetime set is noted after each pick, so 1, 2, 3 and so on proves that
        // no pick was missed or counted twice.
        Assert.Equal(Enumerable.Range(1, game.UnlockCount), seen);
        Assert.Equal(Ids(game.UnlockCount), book.Records.TechnologiesUnlocked);
        Assert.True(book.IsEarned("all_techs"));
    }

    /// <summary>
    /// Neither number is the 27 used elsewhere, so the wording can only come from the argument. The
    /// condition of tech_10 must stay as the table has it.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void All_techs_words_its_condition_with_the_number_of_the_game_s_technologies(int technologies)
    {
        var book = new RecordBook(new PlayerRecords(), Shipped.Entries, technologies);

        Assert.Equal($"累计解锁过全部 {technologies} 项科技", book.Achievements.Single(a => a.Id == "all_techs").Condition);
        Assert.Equal(Shipped.Get("tech_10")!.Condition, book.Achievements.Single(a => a.Id == "tech_10").Condition);
    }

    // (the game's technologies, all_techs's threshold in the table)
    [Theory]
    [InlineData(5, 27)]
    [InlineData(30, 27)]
    [InlineData(27, 10)]
    public void All_techs_asks_for_every_technology_of_the_game_whatever_the_table_says(int technologies, double threshold)
    {
        // The with expression makes a changed copy, so the shared table keeps its threshold for
        // the other tests.
        var entry = Shipped.Get("all_techs")! with { Threshold = threshold };
        var book = new RecordBook(new PlayerRecords(), [entry], technologies);

        book.BeginRun();
        // One technology short must not be enough, even in the last row, where 26 are far past the
        // 10 the table asks for.
        book.Observe(new RunSample { SurvivalSeconds = 1, Unlocked = Ids(technologies - 1) });
        Assert.False(book.IsEarned("all_techs"));
        book.Observe(new RunSample { SurvivalSeconds = 2, Unlocked = Ids(technologies) });

        Assert.True(book.IsEarned("all_techs"));
    }

    public static TheoryData<string> Counters => ["runsStarted", "bankruptcies", "presses", "technologiesBought"];

    [Theory]
    [MemberData(nameof(Counters))]
    public void A_lifetime_count_at_its_largest_stays_there_and_the_file_still_reads(string counter)
    {
        // All four counters start at the largest long, where a plain addition would wrap round to
        // a negative number.
        var records = new PlayerRecords { RunsStarted = long.MaxValue, Bankruptcies = long.MaxValue, Presses = long.MaxValue, TechnologiesBought = long.MaxValue };
        var book = Book(records);

        book.BeginRun();
        // runsStarted has no case, because the BeginRun above is already the step that would push
        // it over.
        switch (counter)
        {
            case "bankruptcies":
                book.Observe(new RunSample { SurvivalSeconds = 60, Bankrupt = true });
                break;
            case "presses":
                book.CountPress();
                break;
            case "technologiesBought":
                book.CountBought(3);
                break;
        }
        var read = PlayerRecords.Parse(book.Records.ToJson(), out var problem);

        // Written as a condition so that a failure shows the parser's own problem text.
        Assert.True(read != null, problem);
        Assert.Equal(string.Empty, problem);
        Assert.Equal(
            (long.MaxValue, long.MaxValue, long.MaxValue, long.MaxValue),
            (read.RunsStarted, read.Bankruptcies, read.Presses, read.TechnologiesBought));
    }

    [Fact]
    public void A_run_sampled_past_every_finite_figure_still_writes_records_that_read_back()
    {
        var book = Book(null, Shipped.Get("survive_10m")!);

        book.BeginRun();
        // A finite sample comes first, so the jump to infinity is measured from a real figure and
        // the total has a lower bound to be checked against.
        book.Observe(new RunSample { SurvivalSeconds = 30, Produced = 1e300 });
        book.Observe(new RunSample { SurvivalSeconds = float.PositiveInfinity, Produced = double.PositiveInfinity, Tokens = double.PositiveInfinity });
        // Closing with the same infinite figures matters: infinity minus infinity is NaN, which
        // would spoil a total built from differences. Infinity and NaN have no form in JSON
        // either, so the records have to hold finite numbers.
        book.EndRun(new RunSample { SurvivalSeconds = float.PositiveInfinity, Produced = double.PositiveInfinity });
        var read = PlayerRecords.Parse(book.Records.ToJson(), out var problem);

        Assert.True(read != null, problem);
        Assert.Equal(string.Empty, problem);
        Assert.Equal(double.MaxValue, read.BestSurvivalSeconds);
        Assert.Equal(double.MaxValue, read.PlaySeconds);
        // Only the range is fixed for this total, at least 1e300 and finite, while the two times
        // must end at the largest double.
        Assert.True(read.TokensProduced >= 1e300 && double.IsFinite(read.TokensProduced), $"{read.TokensProduced}");
        Assert.Contains("survive_10m", read.Achievements);
    }

    [Fact]
    public void Records_read_back_as_they_were_written()
    {
        var records = new PlayerRecords
        {
            BestSurvivalSeconds = 754.25,
            MostChecksPassed = 12,
            MostTokensInRun = 3.4e7,
            RunsStarted = 18,
            Bankruptcies = 17,
            TokensProduced = 1.25e300,
            Presses = 23456,
            TechnologiesBought = 412,
            PlaySeconds = 12300.5,
        };
        records.Achievements.Add("checks_5");
        // Parse is given no achievement table, so an id it cannot look up has to survive the round
        // trip.
        records.Achievements.Add("from_a_newer_table");
        // Added with 27 before 3, so the round trip does not depend on the ids arriving in order.
        records.TechnologiesUnlocked.Add(27);
        records.TechnologiesUnlocked.Add(3);

        var read = PlayerRecords.Parse(records.ToJson(), out var problem);

        Assert.NotNull(read);
        Assert.Equal(string.Empty, problem);
        // Comparing the two texts covers every field that is written, including ones added later,
        // without listing them here.
        Assert.Equal(records.ToJson(), read.ToJson());
    }
}
