/*
 * Plays real runs on the shipped tables, saves them with SaveRun and loads them into other runs
 * with TryLoadRun. NewRun sets up a game with a seeded generator and a clock fixed at a sixtieth
 * of a second, and PlayFrame drives it by rules that depend only on the game and the frame number.
 * Two runs in the same state given the same frames must therefore stay identical. Edit alters a
 * good save to make those that should be refused or brought within the tables.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brassvale.Data;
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
    /// Loaded once and shared by the runs of these tests, so a run and its twin use the same
    /// tables.
    /// </summary>
    private static readonly (GameConfig Config, Glossary Glossary, NewsCatalog News) Shipped = LoadShipped();

    private static (GameConfig, Glossary, NewsCatalog) LoadShipped()
    {
        var assets = new FileAssetStore(FileAssetStore.DefaultRoot, new RecordingLog());
        var config = GameConfig.Load(assets, null);
        // The glossary needs the cost growth, so the configuration has to be loaded first.
        return (config, Glossary.Load(config.costGrowth, assets, null), NewsCatalog.Load(assets, null));
    }

    private static (GameManager Game, ManualClock Clock, SimRandom Random) NewRun(int seed)
    {
        var clock = new ManualClock();
        // Sixty frames make one simulated second, which the loop limits below rely on: 60 * 150 is
        // 150 seconds.
        clock.Set(1f / 60);
        var random = new SimRandom(seed);
        var game = new GameManager(random, clock);
        game.Init(Shipped.Config, Shipped.Glossary, Shipped.News);
        return (game, clock, random);
    }

    // One frame of a greedy player: a press on every other frame, the first card, the cheapest affordable copy.
    private static void PlayFrame(GameManager game, int frame)
    {
        if (game.IsChoosing)
            game.SelectEntry(game.ChoiceOptions[0]);
        if (frame % 2 == 0)
            game.Click();
        if (frame % 6 == 0)
        {
            // Zero means nothing affordable was found, which works because no technology has id 0.
            // On equal prices the one unlocked earlier stays.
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

    private static string WithoutRandom(byte[] save)
    {
        var json = JsonNode.Parse(save)!.AsObject();
        // The generator's state is left out because it depends on how many draws were made, not on
        // the run being new.
        json.Remove("random");
        return json.ToJsonString();
    }

    [Fact]
    public void A_generator_taken_up_from_a_saved_state_draws_what_the_original_draws_next()
    {
        // The thousand draws move the generator well away from its seed, and the copy starts from
        // another seed, so they can agree only through the state.
        var original = new SimRandom(42);
        for (var i = 0; i < 1000; i++)
            _ = original.Value;
        var copy = new SimRandom(1);
        Assert.True(copy.TrySetState(original.State));

        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(original.Value, copy.Value);
            Assert.Equal(original.Range(0, 27), copy.Range(0, 27));
            Assert.Equal(original.Range(-1f, 1f), copy.Range(-1f, 1f));
        }
    }

    /// <summary>
    /// A state needs exactly four words, not all of them zero. A refused one leaves the current
    /// state in place.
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
        for (; frame < 60 * 150 && !game.IsBankrupt; frame++)
            PlayFrame(game, frame);
        Assert.False(game.IsBankrupt);
        // Guards the test itself: a run with hardly anything unlocked would leave little for the
        // save to prove.
        Assert.True(game.UnlockCount >= 3, $"only {game.UnlockCount} technologies unlocked");

        // A different seed, so the twin can follow the first run only if the save carries the
        // generator as well.
        var (twin, _, twinRandom) = NewRun(999);
        Assert.True(twin.TryLoadRun(game.SaveRun(), out var problem), problem);
        Assert.Equal(game.SaveRun(), twin.SaveRun());

        var drawnFrom = random.State;
        // The frame number runs on instead of restarting, so both players keep the same rhythm of
        // presses and purchases.
        for (var end = frame + 60 * 60; frame < end; frame++)
        {
            PlayFrame(game, frame);
            PlayFrame(twin, frame);
            // Compared once per simulated second and as text, so a difference shows up near its
            // cause and can be read.
            if (frame % 60 == 0)
                Assert.Equal(Encoding.UTF8.GetString(game.SaveRun()), Encoding.UTF8.GetString(twin.SaveRun()));
        }
        // Without any draw in this minute, the equal states below would say nothing about the
        // generator.
        Assert.NotEqual(drawnFrom, random.State);
        Assert.Equal(random.State, twinRandom.State);
        Assert.Equal(game.Tokens, twin.Tokens);
        Assert.Equal(game.Rate, twin.Rate);
        Assert.Equal(game.Quota, twin.Quota);
    }

    [Fact]
    public void A_reset_run_is_the_new_run_and_a_fresh_save_loads_as_one()
    {
        var (played, _, _) = NewRun(5);
        for (var frame = 0; frame < 60 * 90 && !played.IsBankrupt; frame++)
            PlayFrame(played, frame);
        // Makes sure there was something to reset.
        Assert.NotEqual(0, played.UnlockCount);
        played.ResetRun();

        var (fresh, _, _) = NewRun(5);
        Assert.Equal(WithoutRandom(fresh.SaveRun()), WithoutRandom(played.SaveRun()));
        Assert.Equal(fresh.Rate, played.Rate);
        Assert.Equal(fresh.ClickDisplayValue, played.ClickDisplayValue);
    }

    /// <summary>
    /// The first column names the case, the second is an instruction for Edit. The shipped table
    /// ends at technology 27, so 28 is the first id past it.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "not JSON", "run" },
        { "truncated", "{\"version\":1,\"tokens\":5" },
        { "no version", "{\"tokens\":5}" },
        { "future version", "{\"version\":2}" },
        { "technology 0", "counts:{\"0\":1}" },
        { "technology past the table", "counts:{\"28\":1}" },
        { "unknown technology unlocked", "unlocked:[31]" },
        { "unlocked twice", "unlocked:[1,1]" },
        { "negative count", "counts:{\"1\":-3}" },
        { "missing field", "-tokens" },
        { "text for a number", "tokens:\"5\"" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_save_the_tables_cannot_continue_is_refused_and_the_run_stays_as_it_was(string kind, string edit)
    {
        // Source and target have different seeds and lengths, so a save taken over even in part
        // would change the bytes compared below.
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 30; frame++)
            PlayFrame(source, frame);
        var saved = Edit(source.SaveRun(), edit);

        var (game, _, random) = NewRun(3);
        for (var frame = 0; frame < 60 * 10; frame++)
            PlayFrame(game, frame);
        var before = game.SaveRun();
        var unlockEvents = 0;
        // Attached after the run has played, so only events raised by the refused load are
        // counted.
        game.OnUnlockListChanged += () => unlockEvents++;

        Assert.False(game.TryLoadRun(saved, out var problem), kind);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal(before, game.SaveRun());
        Assert.Equal(0, unlockEvents);
    }

    [Fact]
    public void A_save_made_with_longer_tables_continues_within_the_current_ones()
    {
        var (source, _, _) = NewRun(2);
        for (var frame = 0; frame < 60 * 30; frame++)
            PlayFrame(source, frame);
        // An index far past the table is accepted and cut back to the table's length, unlike an
        // unknown technology, which is refused.
        var saved = Edit(source.SaveRun(), "newsIndex:100000");
        saved = Edit(saved, "tokenTriggerIndex:100000");

        var (game, _, _) = NewRun(3);
        Assert.True(game.TryLoadRun(saved, out var problem), problem);
        Assert.Equal(source.Tokens, game.Tokens);
        var json = JsonNode.Parse(game.SaveRun())!;
        Assert.Equal(Shipped.News.Count, json["newsIndex"]!.GetValue<int>());
        Assert.Equal(Shipped.Config.tokenTriggers.Count, json["tokenTriggerIndex"]!.GetValue<int>());
        // With all token triggers used up there is no next one, reported as -1.
        Assert.Equal(-1, game.NextTokenUnlockRemaining);
    }

    // "key:json" sets a field, "-key" removes it; anything else replaces the whole save.
    private static byte[] Edit(byte[] save, string edit)
    {
        var colon = edit.IndexOf(':', StringComparison.Ordinal);
        // A leading brace marks a whole save, though it contains colons; text without a colon,
        // such as "run", replaces everything too.
        if (!edit.StartsWith('-') && (colon <= 0 || edit.StartsWith('{')))
            return Encoding.UTF8.GetBytes(edit);
        var json = JsonNode.Parse(save)!.AsObject();
        if (edit.StartsWith('-'))
            json.Remove(edit[1..]);
        else
            json[edit[..colon]] = JsonNode.Parse(edit[(colon + 1)..]);
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }
}
