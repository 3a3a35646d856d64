/*
 * Checks loading of the game's tuning values: defaults, accepted ranges, line rules, encodings and
 * number parsing. LoadParams supplies just game_config from memory, so the other tables are absent
 * in those tests. AssertDefaults holds the expected starting values, which a refused or missing
 * row must leave in place. TryNumber is also tested directly, because the range checks build on
 * its answer.
 */
using System.Text;
using Brassvale.Data;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Data;

public class GameConfigTests
{
    /// <summary>
    /// The three absent tables cause warnings, which go to a throwaway log unless the caller passes
    /// one.
    /// </summary>
    private static GameConfig LoadParams(string text, RecordingLog? log = null) =>
        GameConfig.Load(new TestAssets().With("Config/game_config", text), log ?? new RecordingLog());

    /// <summary>
    /// These numbers are repeated in the theory below as the results of refused rows, so changing a
    /// default means changing both.
    /// </summary>
    private static void AssertDefaults(GameConfig c)
    {
        Assert.Equal(10, c.clickYield);
        Assert.Equal(0, c.startRate);
        Assert.Equal(60f, c.demandInterval);
        Assert.Equal(2, c.costGrowth);
        Assert.True(c.ddaEnabled);
        Assert.Equal(0.2, c.dynTokenWeight);
        Assert.Equal(3, c.dynAnchorCap);
    }

    [Fact]
    public void Without_a_config_folder_every_file_warns_once_and_defaults_hold()
    {
        var log = new RecordingLog();

        var config = GameConfig.Load(new TestAssets(), log);

        AssertDefaults(config);
        // The demand table is never empty: without rows it holds a single 0, which is why
        // DemandCount is 1 in the next test.
        Assert.Equal([0.0], config.demand);
        Assert.Empty(config.dynMult);
        Assert.Empty(config.tokenTriggers);
        Assert.Empty(config.rateTriggers);
        Assert.Empty(config.timeTriggers);
        // The whole list is compared, so both the order of loading and the absence of further
        // warnings are part of the check.
        Assert.Equal(
        [
            "[GameConfig] 未找到 Assets/Resources/Config/game_config.csv，使用默认参数",
            "[GameConfig] 未找到 Assets/Resources/Config/market_demand.csv，本关累积目标将保持为 0",
            "[GameConfig] 未找到 Assets/Resources/Config/dyn_demand.csv，动态需求将回退为固定需求表",
            "[GameConfig] 未找到 Assets/Resources/Config/choice_triggers.csv，词条触发将关闭",
        ], log.Warnings);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void Without_any_asset_store_loading_still_answers_defaults()
    {
        var config = GameConfig.Load(null, null);

        AssertDefaults(config);
        Assert.Equal(1, config.DemandCount);
    }

    /// <summary>
    /// A file that is present but holds no usable row is not a missing file: comments, a header row
    /// and blank lines pass without a warning.
    /// </summary>
    [Fact]
    public void Empty_files_log_nothing_and_change_nothing()
    {
        var log = new RecordingLog();
        var assets = new TestAssets()
            .With("Config/game_config", "")
            .With("Config/market_demand", "# 只有注释\n")
            .With("Config/dyn_demand", "level,mult,floor\n")
            .With("Config/choice_triggers", "\r\n   \n");

        var config = GameConfig.Load(assets, log);

        AssertDefaults(config);
        Assert.Equal([0.0], config.demand);
        Assert.Empty(config.dynMult);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// A refused value leaves what was there before, be it the default or an earlier row: 5 then 7
    /// gives 7, but 5 then "oops" stays 5. Limits differ by key: cost_growth must exceed 1,
    /// dyn_anchor_cap may equal 1, and dyn_token_w may be 0. The interval is a float, so 1e39
    /// overflows to infinity and 1e-50 becomes 0, and both are refused, while 3e38 still fits.
    /// </summary>
    [Theory]
    [InlineData("Click_Yield, 25", "clickYield", 25)]
    [InlineData("\"cost_growth\",\"1.5\"", "costGrowth", 1.5)]
    [InlineData("cost_growth,1", "costGrowth", 2)]
    [InlineData("cost_growth,0.9", "costGrowth", 2)]
    [InlineData("cost_growth,1.01", "costGrowth", 1.01)]
    [InlineData("dyn_anchor_cap,0.5", "dynAnchorCap", 3)]
    [InlineData("dyn_anchor_cap,1", "dynAnchorCap", 1)]
    [InlineData("dyn_token_w,0", "dynTokenWeight", 0)]
    [InlineData("dyn_token_w,-0.1", "dynTokenWeight", 0.2)]
    [InlineData("dda_enabled,0", "ddaEnabled", 0)]
    [InlineData("dda_enabled,-1", "ddaEnabled", 0)]
    [InlineData("dda_enabled,0.5", "ddaEnabled", 1)]
    [InlineData("dda_enabled,yes", "ddaEnabled", 1)]
    [InlineData("demand_interval,0", "demandInterval", 60)]
    [InlineData("demand_interval,-5", "demandInterval", 60)]
    [InlineData("demand_interval,45.5", "demandInterval", 45.5)]
    [InlineData("demand_interval,1e39", "demandInterval", 60)]
    [InlineData("demand_interval,45\ndemand_interval,1e39", "demandInterval", 45)]
    [InlineData("demand_interval,45\ndemand_interval,1e-50", "demandInterval", 45)]
    [InlineData("demand_interval,3e38", "demandInterval", 3e38f)]
    [InlineData("click_yield,1e309", "clickYield", 10)]
    [InlineData("start_rate,1e2", "startRate", 100)]
    [InlineData("start_rate,-3", "startRate", -3)]
    [InlineData("start_rate,1 0", "startRate", 0)]
    [InlineData("start_rate,0x10", "startRate", 0)]
    [InlineData("click_yield,-4", "clickYield", -4)]
    [InlineData("click_yield,25,ignored third field", "clickYield", 25)]
    [InlineData("click_yield;25", "clickYield", 10)]
    [InlineData("   # click_yield,25", "clickYield", 10)]
    [InlineData("click_yield,5\nclick_yield,7", "clickYield", 7)]
    [InlineData("click_yield,5\nclick_yield,oops", "clickYield", 5)]
    [InlineData("unknown_key,99\nclick_yield,11", "clickYield", 11)]
    [InlineData("\u3000click_yield,12\u00a0\r", "clickYield", 12)]
    public void Each_key_takes_only_the_values_it_accepts(string text, string field, double expected)
    {
        var c = LoadParams(text);

        // Float and bool fields are widened to double so that one theory can compare them all. The
        // expected 3e38f is written as a float for this reason, as the double 3e38 would differ.
        double actual = field switch
        {
            "clickYield" => c.clickYield,
            "startRate" => c.startRate,
            "demandInterval" => c.demandInterval,
            "costGrowth" => c.costGrowth,
            "ddaEnabled" => c.ddaEnabled ? 1 : 0,
            "dynTokenWeight" => c.dynTokenWeight,
            "dynAnchorCap" => c.dynAnchorCap,
            _ => throw new ArgumentException(field),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Line_rules_skip_comments_blanks_and_short_lines_and_accept_crlf()
    {
        var c = LoadParams("# header comment\r\n\r\n\t\r\nclick_yield\r\nstart_rate,3\r\n\t# cost_growth,5\r\ncost_growth , 4 \r\n");

        // The row holding just the key has no value field, so the default stays.
        Assert.Equal(10, c.clickYield);
        Assert.Equal(3, c.startRate);
        Assert.Equal(4, c.costGrowth);
    }

    [Fact]
    public void Only_line_feed_ends_a_line()
    {
        // A lone carriage return does not split: the value "5\rcost_growth" is not a number.
        var c = LoadParams("click_yield,5\rcost_growth,4");

        Assert.Equal(10, c.clickYield);
        Assert.Equal(2, c.costGrowth);
    }

    [Fact]
    public void A_gbk_file_loads_like_its_utf8_twin()
    {
        var gbk = GameConfig.Load(new TestAssets().With("Config/game_config", Fixture.Bytes("game_config_gbk.csv")), null);
        var utf8 = GameConfig.Load(new TestAssets().With("Config/game_config", Fixture.Bytes("game_config_utf8.csv")), null);

        foreach (var c in new[] { gbk, utf8 })
        {
            // All four expected values differ from the defaults, so a file that failed to decode
            // could not pass unnoticed.
            Assert.Equal(25, c.clickYield);
            Assert.Equal(45.5f, c.demandInterval);
            Assert.Equal(1.6, c.costGrowth);
            Assert.False(c.ddaEnabled);
        }
    }

    [Fact]
    public void A_byte_order_mark_does_not_hide_the_first_key()
    {
        // If the mark stayed in the text it would become part of the first key, which would then
        // match nothing and leave the yield at 10.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("click_yield,25\n")).ToArray();

        Assert.Equal(25, GameConfig.Load(new TestAssets().With("Config/game_config", bytes), null).clickYield);
        Assert.Equal(25, GameConfig.Load(new TestAssets().With("Config/game_config", Fixture.Bytes("game_config_bom.csv")), null).clickYield);
    }

    /// <summary>
    /// Spaces and quotes around the number are stripped, even doubled quotes or spaces inside them.
    /// Group separators, currency signs and hex are refused, and so are values that are not finite,
    /// such as 1e400, which is too large for a double.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("  -3.5  ", true, -3.5)]
    [InlineData("+7", true, 7)]
    [InlineData("\"42\"", true, 42)]
    [InlineData(" \"\"1e3\"\" ", true, 1000)]
    [InlineData("2.5E-1", true, 0.25)]
    [InlineData("\" 8 \"", true, 8)]
    [InlineData("1,000", false, 0)]
    [InlineData("1 000", false, 0)]
    [InlineData("$5", false, 0)]
    [InlineData("0x1F", false, 0)]
    [InlineData("abc", false, 0)]
    [InlineData("", false, 0)]
    [InlineData(null, false, 0)]
    [InlineData("NaN", false, 0)]
    [InlineData("Infinity", false, 0)]
    [InlineData("1e400", false, 0)]
    public void Numbers_parse_in_the_invariant_format_only(string? raw, bool ok, double expected)
    {
        Assert.Equal(ok, GameConfig.TryNumber(raw, out var value));
        // A refused text must also set the out value to 0, not leave a partial result.
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Numbers_ignore_the_current_culture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as its decimal mark, so a parser bound to the culture would
            // accept "1,5", which must fail here.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.True(GameConfig.TryNumber("1.5", out var dot));
            Assert.Equal(1.5, dot);
            Assert.False(GameConfig.TryNumber("1,5", out _));
        }
        finally
        {
            // The culture belongs to the thread, so it is put back for whatever test runs on it
            // next.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
