/*
 * Pins the wording and the number formats of the texts that describe technologies: the glossary
 * description with its parameters filled in, and the status line that tells what the owned copies
 * do now. The tests build a game with chosen parameters and copies and compare whole strings, so
 * rounding, units and formulas are checked together. Many parameters are in per mille and are
 * divided by ten for a percentage. Token amounts also follow the game's AmountStyle, while rates,
 * multipliers and times do not.
 */
using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public class EffectTextTests
{
    /// <summary>
    /// A negative value that rounds to zero loses its sign, so -0.0004 reads "0" and not "-0".
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(1.5, "1.5")]
    [InlineData(2.34567, "2.346")]
    [InlineData(0.0004, "0")]
    [InlineData(2.0005, "2.001")]     // halves away from zero
    [InlineData(1234567.25, "1234567.25")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(-0.0004, "0")]
    [InlineData(-0.0, "0")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void Num_writes_at_most_three_decimals_in_the_invariant_format(double value, string text)
    {
        Assert.Equal(text, GameManager.Num(value));
    }

    /// <summary>
    /// Trailing zeros are kept here, unlike in Num. The sign goes only when the rounded value is
    /// zero: -0.001 gives "0.00", -0.006 gives "-0.01".
    /// </summary>
    [Theory]
    [InlineData(12.5, "12.50")]
    [InlineData(0, "0.00")]
    [InlineData(1.0 / 3, "0.33")]
    [InlineData(1234.567, "1234.57")]
    [InlineData(-0.001, "0.00")]
    [InlineData(-0.006, "-0.01")]
    public void Pct2_writes_exactly_two_decimals(double value, string text)
    {
        Assert.Equal(text, GameManager.Pct2(value));
    }

    [Fact]
    public void Number_texts_ignore_the_players_culture()
    {
        // The culture belongs to the thread, which other tests may use later, so it is put back
        // even when an assertion fails. German writes a decimal comma, which would show up in both
        // texts.
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5", GameManager.Num(1.5));
            Assert.Equal("1234.50", GameManager.Pct2(1234.5));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A name falls back to 科技 and the id, with or without a loaded glossary, while a missing
    /// description is an empty string.
    /// </summary>
    [Fact]
    public void A_technology_without_an_entry_is_called_by_its_id()
    {
        var game = SimBuilder.New().Tech(5, name: "暴击").Build().Game;
        var bare = SimBuilder.New().WithoutConfig().Build().Game;

        Assert.Equal("暴击", game.TechName(5));
        Assert.Equal("科技99", game.TechName(99));
        Assert.Equal("科技6", bare.TechName(6));
        Assert.Equal(string.Empty, game.EntryDesc(6));
        Assert.Equal(string.Empty, bare.EntryDesc(5));
    }

    /// <summary>
    /// For 17, 26 and 27 the first value grows by the second parameter with each copy after the
    /// first: three copies of 26 give 100 + 2 × 20 = 140 per mille, or 14.00%, and no copy still
    /// shows the base 10.00%. The ‰ template keeps 120.00 undivided, while in the last row 20
    /// before a % sign becomes 2.
    /// </summary>
    [Theory]
    [InlineData(26, 3, "赌上 {0}% 的 token", "赌上 14.00% 的 token")]   // the next gamble's stake
    [InlineData(26, 0, "赌上 {0}% 的 token", "赌上 10.00% 的 token")]
    [InlineData(27, 2, "押 {0} ‰", "押 120.00 ‰")]
    [InlineData(17, 0, "复制概率 {0}%", "复制概率 10.00%")]
    [InlineData(17, 3, "复制概率 {0}%，再 {1}%", "复制概率 20.00%，再 5.00%")]
    [InlineData(1, 2, "每秒 +{0} token · {1}%", "每秒 +100 token · 2%")]
    public void Descriptions_fill_in_the_parameters(int id, int copies, string desc, string text)
    {
        var builder = SimBuilder.New().Tech(id, p1: 100, p2: id == 17 ? 50 : 20, desc: desc);
        if (copies > 0)
        {
            builder.Owning(id, copies);
        }

        var game = builder.Build().Game;

        Assert.Equal(text, game.EntryDesc(id));
    }

    /// <summary>
    /// Each row holds the id, its parameters, the copies owned and the expected line. Some rows sit
    /// at a limit: a cut of 1000 per mille in 8 still leaves 0.01 seconds, and 20 copies of 16 give
    /// 8 seconds, not 30 / 20. In 13 a quarter of a 10-token press is 2.5 and is shown as 3. In 23
    /// the third and fourth parameters are added for the second copy: 500 + 100 gives +60%, 300 +
    /// 100 gives -40%.
    /// </summary>
    public static TheoryData<int, double[], int, string> StatusLines => new()
    {
        { 1, [2.5], 3, "当前 +7.5 token/秒" },
        { 2, [5], 2, "当前 +10 token/次" },
        { 3, [200], 2, "当前 ×1.4 自动生产" },
        { 4, [125], 1, "当前 ×1.125 点击产出" },
        { 5, [125], 1, "当前 暴击率 12.50%" },
        { 6, [2], 2, "当前 暴击 ×5.5" },
        { 7, [0.5], 2, "当前 每 0.5 秒点击 2 次" },
        { 8, [1000], 1, "当前 自动点击间隔 0.01 秒" },
        { 9, [100], 2, "当前 ×1.2 全部产出" },
        { 10, [500], 1, "当前 ×1.5 自动点击收益" },
        { 11, [300], 2, "当前 自动暴击率 60.00%" },
        { 12, [3], 2, "当前 自动暴击 ×7" },
        { 13, [250], 0, "当前 每次获得 3 token" },
        { 14, [500, 30], 0, "当前 +50% 产出 · 时长 +30 秒" },
        { 15, [200, 300, 20], 0, "当前 消耗 -20% · 产出 -30% · 时长 +20 秒" },
        { 15, [200, 300, 20], 1, "当前 消耗 -20% · 产出 -30% · 剩 20 秒" },
        { 16, [30], 1, "当前 每 30 秒自动购买 1 个" },
        { 16, [30], 20, "当前 每 8 秒自动购买 1 个" },
        { 17, [100], 0, "当前 10.00% 概率额外 +1（每满 100% 必额外 +1）" },
        { 18, [], 1, "当前 每次购买随机 +1 个已解锁科技" },
        { 19, [100, 10], 0, "当前 更新前 10 秒 产出 ×1" },
        { 20, [2, 2, 4], 0, "当前 ×1 · 剩 0 秒" },
        { 22, [300, 500], 1, "当前 全局 ×1.3 · 需求 ×1.5" },
        { 23, [500, 300, 100, 100], 2, "当前 点击 +60% · 自动 -40%" },
        { 24, [500, 250], 1, "当前 自动 +50% · 点击 -25%" },
        { 25, [], 1, "当前 购买时返还本次消耗的 50%~120%" },
        { 26, [100, 20], 3, "当前 14.00% 当前 token（获得或扣除）" },
        { 27, [100, 20], 3, "当前 50% 获得 / 50% 扣除 14.00% 当前 token" },
    };

    [Theory]
    [MemberData(nameof(StatusLines))]
    public void Each_technology_describes_what_it_does_now(int id, double[] p, int copies, string text)
    {
        var builder = SimBuilder.New()
            .Tech(id, p1: P(p, 0), p2: P(p, 1), p3: P(p, 2), p4: P(p, 3));
        // Rows with 0 copies leave the technology unowned, and the status line must still be
        // readable then.
        if (copies > 0)
        {
            builder.Owning(id, copies);
        }

        var game = builder.Build().Game;

        Assert.Equal(text, game.CurrentEffectText(id));
    }

    // Token amounts in a status line keep their "0.###" below 10 000; the 万 grouping takes them from there on, as it
    // takes the HUD's, and the scientific form wherever it takes the HUD's, while rates, multipliers and times stay as they are.
    [Theory]
    [InlineData(1, 2.5, 3, AmountStyle.TenThousands, "当前 +7.5 token/秒")]
    [InlineData(1, 3333.25, 3, AmountStyle.TenThousands, "当前 +9999.75 token/秒")]
    [InlineData(1, 4115.25, 3, AmountStyle.TenThousands, "当前 +1.23万 token/秒")]
    [InlineData(1, 4115.25, 3, AmountStyle.Thousands, "当前 +12345.75 token/秒")]
    [InlineData(2, 6e11, 2, AmountStyle.TenThousands, "当前 +1.20万亿 token/次")]
    [InlineData(13, 1e6, 0, AmountStyle.TenThousands, "当前 每次获得 10.0万 token")]
    [InlineData(9, 1e9, 1, AmountStyle.TenThousands, "当前 ×1000001 全部产出")]
    [InlineData(1, 1e300, 3, AmountStyle.Thousands, "当前 +3.00e300 token/秒")]
    [InlineData(1, 1e300, 3, AmountStyle.TenThousands, "当前 +3.00e300 token/秒")]
    [InlineData(1, 333, 3, AmountStyle.Scientific, "当前 +999 token/秒")]
    [InlineData(1, 333.5, 3, AmountStyle.Scientific, "当前 +1.00e3 token/秒")]
    public void Status_line_amounts_follow_the_chosen_grouping(int id, double p1, int copies, AmountStyle style, string text)
    {
        // The press yield matters to technology 13 only: 1e6 per mille of 100 is 100000 tokens,
        // written 10.0万.
        var builder = SimBuilder.New().Param("click_yield", 100).Tech(id, p1: p1);
        if (copies > 0)
        {
            builder.Owning(id, copies);
        }

        var game = builder.Build().Game;
        game.AmountStyle = style;

        Assert.Equal(text, game.CurrentEffectText(id));
    }

    /// <summary>
    /// The line is read once before the style changes, so a text kept from that first read would be
    /// caught here.
    /// </summary>
    [Fact]
    public void A_new_grouping_rewrites_a_status_line_that_reads_the_same_otherwise()
    {
        var game = SimBuilder.New().Tech(1, p1: 50_000).Owning(1).Build().Game;
        var before = game.CurrentEffectText(1);

        game.AmountStyle = AmountStyle.TenThousands;

        Assert.Equal(("当前 +50000 token/秒", "当前 +5.00万 token/秒"), (before, game.CurrentEffectText(1)));
    }

    /// <summary>
    /// The storm of 14 has run out its 30 seconds, so its full length is shown again. Three copies
    /// of 19 give 1 + 3 × 0.1 within the last 10 seconds before the check. For 21 the draw of 0.25
    /// lands a quarter of the way from 1 to 3, at ×1.5.
    /// </summary>
    [Fact]
    public void Timed_effects_show_their_state_after_a_long_frame()
    {
        var run = SimBuilder.New()
            .Tech(14, p1: 500, p2: 30).Tech(19, p1: 100, p2: 10).Tech(21, p1: 1, p2: 3, p3: 4)
            .Owning(14).Owning(19, 3).Owning(21).Build();
        run.Random.Values(0.25f);

        run.Step(52.75f);

        Assert.Equal("当前 +50% 产出 · 时长 +30 秒", run.Game.CurrentEffectText(14));
        Assert.Equal("当前 更新前 10 秒 产出 ×1.3 · 剩 8 秒", run.Game.CurrentEffectText(19));
        Assert.Equal("当前 ×1.5 · 剩 4 秒", run.Game.CurrentEffectText(21));
    }

    /// <summary>
    /// The storm starts with the run, so 30 - 17.75 = 12.25 seconds are left; the text rounds up to
    /// 13.
    /// </summary>
    [Fact]
    public void A_running_storm_shows_its_time_left()
    {
        var run = SimBuilder.New().Tech(14, p1: 500, p2: 30).Owning(14).Build();

        run.Step(17.75f);

        Assert.Equal("当前 +50% 产出 · 剩 13 秒", run.Game.CurrentEffectText(14));
    }

    /// <summary>
    /// Rows list only the parameters they need; the missing ones count as 0.
    /// </summary>
    private static double P(double[] values, int i) => i < values.Length ? values[i] : 0;
}
