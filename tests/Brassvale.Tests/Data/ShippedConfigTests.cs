/*
 * Checks the shipped configuration against the readers that load it. Most tests load a table from
 * the asset folder beside the test binaries and compare the result with fixed expectations. The
 * line-by-line tests also read the raw file through Text and DataLines, so a row or key that a
 * reader passes over shows up as a difference. The last test uses the loaded numbers to check the
 * balance of the first quota.
 */
using Brassvale.Data;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Data;

/// <summary>The six files the game ships with, read by the game's own readers from the copied asset tree.</summary>
public class ShippedConfigTests
{
    private static readonly string AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Makes a new store at each use, so tests share no loaded state.
    /// </summary>
    private static TestAssets Assets => TestAssets.Folder(AssetRoot);

    private static string Text(string name) => ConfigText.Decode(File.ReadAllBytes(Path.Combine(AssetRoot, "Config", name + ".csv")));

    // Lines that are meant to be read: not blank, not a "#" comment, not the column header.
    private static List<string> DataLines(string name, string header)
    {
        var lines = new List<string>();
        foreach (var raw in Text(name).Split('\n'))
        {
            // Trim also takes off the carriage return that splitting at line feeds leaves behind.
            var line = raw.Trim();
            // The header has to match the trimmed line exactly; a header spelled otherwise would
            // be counted as data and upset the row counts.
            if (line.Length > 0 && line[0] != '#' && line != header)
                lines.Add(line);
        }
        return lines;
    }

    [Fact]
    public void Every_file_is_present_and_loads_without_a_warning()
    {
        var log = new RecordingLog();

        var config = GameConfig.Load(Assets, log);
        Glossary.Load(config.costGrowth, Assets, log);
        NewsCatalog.Load(Assets, log);

        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Every_game_parameter_line_is_a_known_key_whose_value_was_taken()
    {
        var config = GameConfig.Load(Assets, null);
        var lines = DataLines("game_config", "key,value");

        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            var fields = line.Split(',');
            Assert.True(GameConfig.TryNumber(fields[1], out var value), line);
            // An unknown key gives NaN, which equals nothing, so the assertion below fails and
            // prints the line. The dda_enabled switch is a bool, so the line's own value is handed
            // back when "greater than zero" agrees with the loaded flag, and NaN when it does not.
            double stored = fields[0].Trim().ToLowerInvariant() switch
            {
                "click_yield" => config.clickYield,
                "start_rate" => config.startRate,
                "demand_interval" => config.demandInterval,
                "cost_growth" => config.costGrowth,
                "dda_enabled" => config.ddaEnabled == value > 0 ? value : double.NaN,
                "dyn_token_w" => config.dynTokenWeight,
                "dyn_anchor_cap" => config.dynAnchorCap,
                "dyn_step_cap" => config.dynStepCap,
                "dyn_beyond_growth" => config.dynBeyondGrowth,
                "dyn_beyond_accel" => config.dynBeyondAccel,
                "dyn_beyond_mult" => config.dynBeyondMultStep,
                _ => double.NaN,
            };
            // Exact equality means a value that was clamped or replaced by a default fails, and so
            // does a key given twice with different values.
            Assert.True(value == stored, line);
        }
    }

    [Fact]
    public void No_table_row_is_dropped()
    {
        var config = GameConfig.Load(Assets, null);

        Assert.Equal(DataLines("market_demand", "level,quota").Count, config.DemandCount);
        Assert.Equal(DataLines("dyn_demand", "level,mult,floor").Count, config.dynMult.Count);
        // One file feeds three lists by kind, so only their sum can match its line count.
        Assert.Equal(DataLines("choice_triggers", "kind,threshold").Count,
            config.tokenTriggers.Count + config.rateTriggers.Count + config.timeTriggers.Count);
        Assert.Equal(DataLines("glossary", "id,name,icon,desc,cost,p1,p2,p3,p4,note").Count,
            Glossary.Load(config.costGrowth, Assets, null).entries.Count);
        // An empty header matches no line that gets this far, so every line that is neither blank
        // nor a comment counts as news.
        Assert.Equal(DataLines("news", "").Count, NewsCatalog.Load(Assets, null).Count);
    }

    [Fact]
    public void The_glossary_has_every_technology_with_icons_prices_and_filled_descriptions()
    {
        var glossary = Glossary.Load(GameConfig.Load(Assets, null).costGrowth, Assets, null);

        // Compares in order, so the ids must run from 1 to the last without a gap, a repeat or a
        // row out of place.
        Assert.Equal(Enumerable.Range(1, ShippedIds.Last), glossary.entries.Select(e => e.id));
        foreach (var e in glossary.entries)
        {
            Assert.False(string.IsNullOrWhiteSpace(e.name), $"id {e.id}");
            // The icon name follows from the id with two digits: id 5 needs tech_05.
            Assert.Equal($"tech_{e.id:00}", e.icon);
            Assert.True(e.costBase > 0, $"id {e.id}");
            var shown = e.DisplayDesc();
            // A placeholder left in the shown text means its index is not one that DisplayDesc
            // fills.
            Assert.DoesNotMatch(@"\{\d\}", shown);
            Assert.False(string.IsNullOrWhiteSpace(shown), $"id {e.id}");
        }
    }

    [Theory]
    [InlineData(14, "数据风暴")]
    [InlineData(15, "产能税")]
    [InlineData(16, "自动购买")]
    [InlineData(17, "Ctrl+CV 复制")]
    [InlineData(18, "幸运轮盘")]
    [InlineData(19, "最终时刻")]
    [InlineData(20, "薛定谔·自动产出")]
    [InlineData(21, "薛定谔·点击产出")]
    [InlineData(22, "杠杆达人")]
    [InlineData(25, "孤注一掷")]
    public void Named_technologies_carry_their_fixed_names(int id, string name)
    {
        Assert.Equal(name, Glossary.Load(1.2, Assets, null).Get(id)!.name);
    }

    [Fact]
    public void Per_mille_parameters_read_as_percentages_in_the_shipped_descriptions()
    {
        var glossary = Glossary.Load(1.2, Assets, null);

        Assert.Equal("全部产出 +50%；每次购买持续时间 +30 秒", glossary.Get(14)!.DisplayDesc());
        // A parameter before a percent sign is shown divided by ten, so 10 per mille reads as 1%.
        Assert.Equal("每个使暴击率 +1%", glossary.Get(5)!.DisplayDesc());
    }

    [Fact]
    public void The_news_run_from_a_hundred_tokens_past_a_quadrillion()
    {
        var news = NewsCatalog.Load(Assets, null);

        Assert.True(news.Count >= 40);
        // Together with the last entry this fixes the two ends of the range only; the order of the
        // entries between them is not compared.
        Assert.Equal(100, news[0].atTokens);
        Assert.True(news[news.Count - 1].atTokens > 1e15);
    }

    [Fact]
    public void A_player_who_never_presses_fails_the_first_check_and_one_pressing_six_times_a_second_passes_it()
    {
        var config = GameConfig.Load(Assets, null);
        var firstQuota = config.GetDemand(0);

        // Income without a press is the starting rate over one interval, and it has to stay below
        // the quota.
        Assert.True(config.startRate * config.demandInterval < firstQuota);
        // Counts the presses alone, six a second at the base yield, leaving out the starting rate
        // and anything bought, so the quota is within reach without either.
        Assert.True(config.clickYield * 6 * config.demandInterval >= firstQuota);
    }
}
