/*
 * Tests of writing a simulation run out with SaveRun and taking it up with TryLoadRun. Most tests
 * play a seeded run with PlayFrame, load its save into a second run made from another seed, then
 * compare the saves the two write, so state left over from the second run would show as a
 * difference. Bad and borderline saves are made by passing a real save through Edit, a small text
 * language for changing JSON. Runs are deterministic: the seed, the frame number and the game's
 * state decide the moves, so frame counts and seeds are part of what the tests rely on.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>
/// A run written out and read back: the simulation's own generator, a continued run that plays on as the one that never
/// stopped, a reset that is the new run's default, and saves the simulation refuses.
/// </summary>
public sealed class RunSaveTests
{
    /// <summary>
    /// Loaded once, and the same objects go into each run that NewRun makes, so a test that changed
    /// a table here would change it for the tests after it.
    /// </summary>
    private static readonly (GameConfig Config, Glossary Glossary, NewsCatalog News) Shipped = LoadShipped();

    private static (GameConfig, Glossary, NewsCatalog) LoadShipped()
    {
        // The configuration has to be read first, because the glossary is loaded with its
        // costGrowth.
        var assets = new FileAssetStore(FileAssetStore.DefaultRoot, new RecordingLog());
        var config = GameConfig.Load(assets, null);
        return (config, Glossary.Load(config.costGrowth, assets, null), NewsCatalog.Load(assets, null));
    }

    private static (GameManager Game, ManualClock Clock, SimRandom Random) NewRun(int seed)
    {
        var clock = new ManualClock();
        // A frame lasts a sixtieth of a second, which is why the loops below write their lengths
        // as 60 times a number of seconds.
        clock.Set(1f / 60);
        var random = new SimRandom(seed);
        var game = new GameManager(random, clock);
        game.Init(Shipped.Config, Shipped.Glossary, Shipped.News);
        return (game, clock, random);
    }

    // One frame of a greedy player: a press on every other frame, the first card, the cheapest affordable copy.
    private static void PlayFrame(GameManager game, int frame)
    {
        // An open choice is settled before anything else in the frame. Only one card is taken per
        // call, so a further choice that opens at once waits for the next frame.
        if (game.IsChoosing)
            game.SelectEntry(game.ChoiceOptions[0]);
        if (frame % 2 == 0)
            game.Click();
        if (frame % 6 == 0)
        {
            // Zero stands for "nothing affordable yet", which works because technology ids start
            // at 1. At most one copy is bought each sixth frame, and on equal prices the earlier
            // unlock wins, since the comparison is strict.
            var cheapest = 0;
            foreach (var id in game.UnlockOrder)
            {
                if (game.NextCost(id) <= game.Tokens && (cheapest == 0 || game.NextCost(id) < game.NextCost(cheapest)))
                    cheapest = id;
            }
            if (cheapest != 0)
                game.TryBuy(cheapest);
        }
        game.OnFrame();
    }

    /// <summary>
    /// The save as text without the generator's state. Play draws from the generator, so a played
    /// run and a fresh one can differ there even when the rest of the run is the same.
    /// </summary>
    private static string WithoutRandom(byte[] save)
    {
        var json = JsonNode.Parse(save)!.AsObject();
        json.Remove("random");
        return json.ToJsonString();
    }

    [Fact]
    public void A_generator_taken_up_from_a_saved_state_draws_what_the_original_draws_next()
    {
        var original = new SimRandom(42);
        for (var i = 0; i < 1000; i++)
            _ = original.Value;
        // The seed differs on purpose: only the state taken over can make the two sequences agree.
        var copy = new SimRandom(1);
        Assert.True(copy.TrySetState(original.State));

        for (var i = 0; i < 1000; i++)
        {
            // Each turn draws from both generators in the same order. A form of draw that consumed
            // a different amount on one side would put all later comparisons out of step.
            Assert.Equal(original.Value, copy.Value);
            Assert.Equal(original.Range(0, 27), copy.Range(0, 27));
            Assert.Equal(original.Range(-1f, 1f), copy.Range(-1f, 1f));
        }
    }

    /// <summary>
    /// The states refused are four zeros and lists one word too short or too long. A refusal must
    /// also leave the generator's present state as it was.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 0, 0, 0, 0 })]
    [InlineData(new uint[] { 1, 2, 3 })]
    [InlineData(new uint[] { 1, 2, 3, 4, 5 })]
    public void A_generator_refuses_a_state_it_cannot_run_from(uint[] state)
    {
        var random = new SimRandom(3);
        var before = random.State;
        Assert.False(random.TrySetState(state));
        Assert.Equal(before, random.State);
    }

    [Fact]
    public void A_run_loaded_from_its_save_plays_on_exactly_as_the_run_that_never_stopped()
    {
        var (game, _, random) = NewRun(11);
        var frame = 0;
        // Up to 150 seconds of play. The two checks after the loop make sure that the save is
        // taken from a living run with several technologies, not from a nearly empty one.
        for (; frame < 60 * 150 && !game.IsBankrupt; frame++)
            PlayFrame(game, frame);
        Assert.False(game.IsBankrupt);
        Assert.True(game.UnlockCount >= 3, $"only {game.UnlockCount} technologies unlocked");

        var (twin, _, twinRandom) = NewRun(999);
        Assert.True(twin.TryLoadRun(game.SaveRun(), out var problem), problem);
        // Saves must match right after loading, which separates a field lost in loading from a
        // difference that arises in later play.
        Assert.Equal(game.SaveRun(), twin.SaveRun());

        // Kept to show below that the extra minute drew from the generator at all; without a draw,
        // equal end states would say nothing about random events after a load.
        var drawnFrom = random.State;
        // The frame number carries on from the first loop instead of starting at zero, so the
        // rhythm of presses (every 2 frames) and purchases (every 6) continues unbroken for both
        // runs.
        for (var end = frame + 60 * 60; frame < end; frame++)
        {
            PlayFrame(game, frame);
            PlayFrame(twin, frame);
            if (frame % 60 == 0)
                Assert.Equal(Encoding.UTF8.GetString(game.SaveRun()), Encoding.UTF8.GetString(twin.SaveRun()));
        }
        Assert.NotEqual(drawnFrom, random.State);
        Assert.Equal(random.State, twinRandom.State);
        Assert.Equal(game.Tokens, twin.Tokens);
        Assert.Equal(game.Rate, twin.Rate);
        Assert.Equal(game.Quota, twin.Quota);
    }

    // The ranges a save is held to are the run's own: nothing a played run passes through, between frames or between a
    // player's moves and the frame, is refused.
    [Theory]
    [InlineData(PlayerKind.Casual, 3)]
    [InlineData(PlayerKind.Steady, 4)]
    [InlineData(PlayerKind.Strong, 5)]
    [InlineData(PlayerKind.Idle, 6)]
    public void Every_state_a_played_run_passes_through_is_taken_up_again_as_it_was(PlayerKind kind, int seed)
    {
        var (game, _, _) = NewRun(seed);
        // One twin takes up all the saves in turn, so each load has to replace everything the
        // previous one left behind.
        var (twin, _, _) = NewRun(seed + 100);
        var player = BalancePlayer.Create(kind, Shipped.Config, Shipped.Glossary, seed: seed);
        long presses = 0;
        var taken = 0;
        void SaveAndTakeUp()
        {
            var save = game.SaveRun();
            Assert.True(twin.TryLoadRun(save, out var problem), $"{kind} at {game.SurvivalTime:0.00} s: {problem}");
            Assert.Equal(save, twin.SaveRun());
            taken++;
        }

        for (long frame = 0; frame < 60L * 1800 && !game.IsBankrupt; frame++)
        {
            // Taking a card can open the next pending choice, hence a loop. A pick that is not on
            // offer falls back to the first card, so each turn selects something from the offer.
            while (game.IsChoosing && game.ChoiceOptions.Count > 0)
            {
                var pick = player.PickCard(game);
                game.SelectEntry(game.ChoiceOptions.Contains(pick) ? pick : game.ChoiceOptions[0]);
            }
            // PressesDue is a running total up to this frame, and presses counts those already
            // made, so only the difference is clicked.
            for (var due = player.PressesDue(frame); presses < due; presses++)
                game.Click();
            if (frame % 6 == 0)
            {
                // The cap of 500 bounds the purchases in one frame, should the player go on
                // finding affordable copies. The price is read before TryBuy because another copy
                // can change NextCost, and OnBought needs the price that was paid.
                for (var i = 0; i < 500; i++)
                {
                    var id = player.NextPurchase(game);
                    var price = game.NextCost(id);
                    if (!game.Technologies.Has(id) || !game.TryBuy(id))
                        break;
                    player.OnBought(game, id, price);
                }
            }
            // Saves at frames 0, 30, 60 and so on fall between the player's moves and the frame;
            // those at 15, 45, 75 fall after a frame. The second kind is skipped once the run is
            // bankrupt.
            if (frame % 30 == 0)
                SaveAndTakeUp();
            game.OnFrame();
            if (frame % 30 == 15 && !game.IsBankrupt)
                SaveAndTakeUp();
        }

        // Guards against a run that ends too early to prove much. With a save every 15 frames, the
        // 201st comes at frame 3000, about 50 seconds in.
        Assert.True(taken > 200, $"{kind}: only {taken} saves taken up");
    }

    [Fact]
    public void A_reset_run_is_the_new_run_and_a_fresh_save_loads_as_one()
    {
        var (played, _, _) = NewRun(5);
        for (var frame = 0; frame < 60 * 90 && !played.IsBankrupt; frame++)
            PlayFrame(played, frame);
        // The run must have moved away from its start, or the comparison after the reset would
        // pass without the reset doing anything.
        Assert.NotEqual(0, played.UnlockCount);
        played.ResetRun();

        var (fresh, _, _) = NewRun(5);
        Assert.Equal(WithoutRandom(fresh.SaveRun()), WithoutRandom(played.SaveRun()));
        Assert.Equal(fresh.Rate, played.Rate);
        Assert.Equal(fresh.ClickDisplayValue, played.ClickDisplayValue);
    }

    /// <summary>
    /// Each row is a label for the failure message and an edit in the language of Edit. A row
    /// should break one rule only: the offer rows set isChoosing and logicPaused together, so that
    /// the cards are what is wrong, and the counts rows repeat the run's other copies. 1e39 is
    /// beyond a float's largest value of about 3.4e38, while 3e38 fits and is refused for its size.
    /// Duplicate keys use the "~" form because a JSON object node cannot hold the same key twice.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not JSON", "run" },
        { "truncated", "{\"version\":1,\"tokens\":5" },
        { "no version", "{\"tokens\":5}" },
        { "future version", "{\"version\":2}" },
        { "technology 0", "counts:{\"0\":1}" },
        { "technology past the table", $"counts:{{\"{ShippedIds.PastLast}\":1}}" },
        { "unknown technology unlocked", $"unlocked:[{ShippedIds.PastLast + 3}]" },
        { "unlocked twice", "unlocked:[1,1]" },
        { "negative count", "counts:{\"1\":-3}" },
        { "text for a number", "tokens:\"5\"" },
        // Values a float cannot hold: each would load as Infinity, which no save can write.
        { "a market timer past a float", "timeLeft:1e39" },
        { "a storm past a float", "stormRemaining:1e39" },
        { "a tax past a float", "taxRemaining:1e39" },
        { "an auto-buy timer past a float", "autoBuyTimer:1e39" },
        { "a report timer past a float", "produceFxTimer:1e39" },
        // States no run can reach. The source run has 13, 2, 1, 5 and 6 unlocked and no choice open.
        { "tokens of -1e308", "tokens:-1e308" },
        { "a quota of -1e308", "quotaBase:-1e308" },
        { "a check 3e38 s away", "timeLeft:3e38" },
        { "copies of a technology not unlocked", "counts:{\"1\":10,\"2\":9,\"5\":6,\"6\":5,\"13\":5,\"3\":2}" },
        { "an unlocked technology without its copy", "counts:{\"1\":10,\"2\":9,\"5\":6,\"6\":5}" },
        { "an offer of an unlocked card", "isChoosing:true ; logicPaused:true ; choiceOptions:[3,13]" },
        { "an offer of four cards", "isChoosing:true ; logicPaused:true ; choiceOptions:[3,4,7,8]" },
        { "the same card twice", "isChoosing:true ; logicPaused:true ; choiceOptions:[3,3]" },
        { "cards without a choice", "choiceOptions:[3,4]" },
        { "a choice both open and put aside", "isChoosing:true ; logicPaused:true ; choiceDeferred:true ; choiceOptions:[3,4]" },
        { "a choice that does not hold the run", "isChoosing:true ; choiceOptions:[3,4]" },
        { "a key given twice", "~\"tokens\":~\"tokens\":5,\"tokens\":" },
        { "a technology counted twice", "~\"counts\":{~\"counts\":{\"1\":1," },
        { "an auto-buy timer without auto-buy", "autoBuyTimer:5" },
        { "an auto-crit timer past its second", "autoCritTimer:2" },
        { "a report timer past its interval", "produceFxTimer:10" },
        { "wheel gains of a technology not unlocked", "pendingWheelGains:{\"3\":1}" },
        { "a count past an int", "pendingChoices:3000000000" },
        { "a fraction of a count", "pendingChoices:1.5" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_save_the_tables_cannot_continue_is_refused_and_the_run_stays_as_it_was(string kind, string edit)
    {
        // Seed 2 and 30 seconds yield the unlocks and copies that the rows of Refused are written
        // against; changing either means working those rows out again.
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 30; frame++)
            PlayFrame(source, frame);
        var saved = Edit(source.SaveRun(), edit);

        // A run with another seed and length, so that even a partly applied save would change what
        // it writes out.
        var (game, _, random) = NewRun(3);
        for (var frame = 0; frame < 60 * 10; frame++)
            PlayFrame(game, frame);
        var before = game.SaveRun();
        var unlockEvents = 0;
        // Subscribed after the play above, so the count covers the load attempt alone.
        game.OnUnlockListChanged += () => unlockEvents++;

        Assert.False(game.TryLoadRun(saved, out var problem), kind);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal(before, game.SaveRun());
        Assert.Equal(0, unlockEvents);
    }

    // Fields whose fresh value suits any run, so a save without them (an older one) goes on with it.
    public static TheoryData<string> Optional =>
    [
        "tokens", "timeLeft", "demandIndex", "survivalTime", "quotaBase", "autoCritOverflow", "stormRemaining", "taxRemaining",
        "autoBuyTimer", "autoCritTimer", "autoCritActive", "schroAutoMult", "schroClickMult", "schroAutoTimer", "schroClickTimer",
        "choiceOptions", "choiceDeferred", "pendingWheelGains", "pendingCopies", "pendingChoices", "rateTriggerIndex", "tokenTriggerIndex",
        "timeTriggerIndex", "newsIndex", "producedTotal", "intervalProduced", "produceFxTimer", "autoClickTimer", "autoFxPending",
    ];

    /// <summary>
    /// Removes one field from a real save, loads it, and expects that field to equal a new run's
    /// while the rest stays as saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Optional))]
    public void A_field_missing_from_an_older_save_takes_the_fresh_runs_value(string key)
    {
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 30; frame++)
            PlayFrame(source, frame);
        var saved = JsonNode.Parse(source.SaveRun())!.AsObject();
        saved.Remove(key);
        var fresh = JsonNode.Parse(NewRun(2).Game.SaveRun())!;

        var (game, _, _) = NewRun(3);
        Assert.True(game.TryLoadRun(Encoding.UTF8.GetBytes(saved.ToJsonString()), out var problem), problem);

        // The field is checked first and then removed from the new save, which leaves both objects
        // with the same keys for the comparison of the rest.
        var again = JsonNode.Parse(game.SaveRun())!.AsObject();
        Assert.True(JsonNode.DeepEquals(fresh[key], again[key]), $"{key}: {again[key]?.ToJsonString()}, fresh {fresh[key]?.ToJsonString()}");
        again.Remove(key);
        Assert.True(JsonNode.DeepEquals(saved, again), "the other fields changed");
    }

    /// <summary>
    /// The three bytes put in front are the UTF-8 byte order mark. The run must then write the same
    /// bytes as the save had without it.
    /// </summary>
    [Fact]
    public void A_save_that_starts_with_a_byte_order_mark_loads_as_the_same_save()
    {
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 10; frame++)
            PlayFrame(source, frame);
        var save = source.SaveRun();

        var (game, _, _) = NewRun(3);
        Assert.True(game.TryLoadRun([0xEF, 0xBB, 0xBF, .. save], out var problem), problem);

        Assert.Equal(save, game.SaveRun());
    }

    [Fact]
    public void A_run_at_the_end_of_every_range_plays_on_and_saves_and_loads_again()
    {
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 10; frame++)
            PlayFrame(source, frame);
        // The largest finite double and the largest finite float, with the negative end for
        // autoClickTimer. These must be accepted, where the 1e39 rows of Refused must not.
        var edge = Edit(source.SaveRun(),
            "tokens:1.7976931348623157e308 ; producedTotal:1.7976931348623157e308 ; intervalProduced:1.7976931348623157e308"
            + " ; survivalTime:1e300 ; stormRemaining:3.4028235e38 ; taxRemaining:3.4028235e38 ; autoClickTimer:-3.4028235e38");

        var (game, _, _) = NewRun(3);
        Assert.True(game.TryLoadRun(edge, out var problem), problem);
        // Two seconds of play add to values already at their limit. If a sum ran over to Infinity,
        // the save made afterwards could not be written and loaded again.
        for (var frame = 0; frame < 120; frame++)
            PlayFrame(game, frame);
        var (again, _, _) = NewRun(4);

        Assert.True(again.TryLoadRun(game.SaveRun(), out problem), problem);
        Assert.Equal(game.SaveRun(), again.SaveRun());
        // A frame's length is far below the precision of a double at 1e300, so the time stands
        // still but must not fall or be reset.
        Assert.True(again.SurvivalTime >= 1e300, $"{again.SurvivalTime} s survived");
    }

    [Fact]
    public void A_game_of_fewer_technologies_than_the_shipped_ones_takes_up_its_own_save()
    {
        // Ids 1 to 5 of the shipped table. Both runs are built from it, since a save is checked
        // against the technologies the loading game has.
        var shorter = new TechnologyTable(Enumerable.Range(1, 5).Select(id => TechnologyTable.Shipped[id]));
        // Technology 2 is never picked, so it remains as the candidate the builder needs for a
        // non-empty offer, while technology 1 is picked and bought up to three copies.
        SimRun Build() => SimBuilder.New().Technologies(shorter).Tech(1, p1: 2).Tech(2).Owning(1, 3).Build();
        var source = Build();
        // Moves only the source on, so the twin has something to take over from the save.
        source.Step(1f);
        var twin = Build();

        Assert.True(twin.Game.TryLoadRun(source.Game.SaveRun(), out var problem), problem);
        Assert.Equal(source.Game.SaveRun(), twin.Game.SaveRun());
    }

    /// <summary>
    /// Positions past the end of a table are not refused, unlike the broken values in Refused: they
    /// are brought back to the table's length, so 100000 becomes News.Count, meaning that no entry
    /// is left.
    /// </summary>
    [Fact]
    public void A_save_made_with_longer_tables_continues_within_the_current_ones()
    {
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 30; frame++)
            PlayFrame(source, frame);
        var saved = Edit(source.SaveRun(), "newsIndex:100000");
        saved = Edit(saved, "tokenTriggerIndex:100000");

        var (game, _, _) = NewRun(3);
        Assert.True(game.TryLoadRun(saved, out var problem), problem);
        Assert.Equal(source.Tokens, game.Tokens);
        var json = JsonNode.Parse(game.SaveRun())!;
        Assert.Equal(Shipped.News.Count, json["newsIndex"]!.GetValue<int>());
        Assert.Equal(Shipped.Config.tokenTriggers.Count, json["tokenTriggerIndex"]!.GetValue<int>());
        // With the token triggers used up, -1 is the answer for "no further unlock by tokens".
        Assert.Equal(-1, game.NextTokenUnlockRemaining);
    }

    // "key:json" sets a field, "-key" removes it, "~old~new" replaces the first "old" of the text, and " ; " joins edits;
    // anything else replaces the whole save.
    private static byte[] Edit(byte[] save, string edit)
    {
        // Edits apply from left to right, each to the result of the one before.
        foreach (var one in edit.Split(" ; "))
            save = EditOnce(save, one);
        return save;
    }

    private static byte[] EditOnce(byte[] save, string edit)
    {
        // Tested before the colon, because the texts to find and insert usually contain colons
        // themselves.
        if (edit.StartsWith('~'))
        {
            // The leading "~" makes the first part empty, so parts[1] is the old text and parts[2]
            // the new; neither may contain a "~". Replacing "tokens": with "tokens":5,"tokens":
            // leaves the saved value after the second key, which gives the key twice.
            var parts = edit.Split('~');
            var text = Encoding.UTF8.GetString(save);
            var at = text.IndexOf(parts[1], StringComparison.Ordinal);
            // Stops a row from passing or failing on a save that was never changed.
            Assert.True(at >= 0, $"the save has no {parts[1]}");
            return Encoding.UTF8.GetBytes(text[..at] + parts[2] + text[(at + parts[1].Length)..]);
        }
        var colon = edit.IndexOf(':', StringComparison.Ordinal);
        // "run" has no colon and {"version":2} starts with a brace, so both become the whole save,
        // whereas tokens:"5" goes on to set a field.
        if (!edit.StartsWith('-') && (colon <= 0 || edit.StartsWith('{')))
            return Encoding.UTF8.GetBytes(edit);
        var json = JsonNode.Parse(save)!.AsObject();
        // Only the first colon divides key from value, so counts:{"1":-3} sets counts to the
        // object {"1":-3}, whose own colon is untouched. Setting a field replaces its whole former
        // value; nothing is merged.
        if (edit.StartsWith('-'))
            json.Remove(edit[1..]);
        else
            json[edit[..colon]] = JsonNode.Parse(edit[(colon + 1)..]);
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }
}
