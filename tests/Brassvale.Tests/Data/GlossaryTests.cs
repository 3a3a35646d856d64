/*
 * Checks how Glossary.Load turns CSV bytes into entries, and how those entries are then looked up
 * and priced. Most tests register text or a fixture under Config/glossary in a TestAssets, load
 * it, and read the result through entries or Get. Price and number parsing are tested directly,
 * without a file. No state is shared between tests, so a case can be changed alone.
 */
using Brassvale.Data;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Data;

public class GlossaryTests
{
    private static Glossary LoadSample(double costGrowth = 2) =>
        Glossary.Load(costGrowth, new TestAssets().With("Config/glossary", Fixture.Bytes("glossary_sample.csv")), null);

    [Theory]
    [InlineData(27, 1)]
    [InlineData(28, 0)]
    public void A_line_is_reported_unused_only_past_the_last_technology_it_is_checked_against(int lastTechnologyId, int unused)
    {
        // The limit is inclusive: with 27 the row for id 28 lies past it and gives one issue, with
        // 28 it gives none.
        var report = new ConfigReport();
        Glossary.Load(2, new TestAssets().With("Config/glossary", "27,Last,i,d,5,1\n28,Extra,i,d,5,1"), null, report, lastTechnologyId);

        Assert.Equal(unused, report.Issues.Count(i => i.Kind == ConfigIssueKind.UnusedId));
    }


    [Fact]
    public void A_line_for_an_id_without_a_technology_still_loads_as_before()
    {
        // Without a report or a limit, ids 28 and 0 are kept as entries, and sorting puts them
        // around id 1.
        var g = Glossary.Load(2, new TestAssets().With("Config/glossary", "28,Extra,i,d,5,1\n0,Zero,i,d,5,1\n1,Auto,i,d,5,1"), null);

        Assert.Equal([0, 1, 28], g.entries.Select(e => e.id));
    }

    [Fact]
    public void Rows_come_out_sorted_by_id_and_short_or_header_rows_are_dropped()
    {
        var g = LoadSample();

        Assert.Equal([1, 3, 9, 27], g.entries.Select(e => e.id));
        Assert.Null(g.Get(2));
        Assert.Null(g.Get(0));
    }

    [Fact]
    public void Columns_fill_the_entry_and_missing_optional_columns_read_zero()
    {
        var g = LoadSample();

        var auto = g.Get(1)!;
        Assert.Equal(("自动产线", "tech_01", "每秒产出 {0} 代币"), (auto.name, auto.icon, auto.desc));
        Assert.Equal((15.0, 1.0, 0.0, 0.0, 0.0), (auto.costBase, auto.param1, auto.param2, auto.param3, auto.param4));
        Assert.Equal(string.Empty, auto.note);

        // Quotes stay part of text columns, while ParseNumber strips them from numbers.
        var quoted = g.Get(9)!;
        Assert.Equal("\"引号名\"", quoted.name);
        Assert.Equal("\"备注\"", quoted.note);
        Assert.Equal((80.0, 1.5, 0.0, 0.0, 7.0), (quoted.costBase, quoted.param1, quoted.param2, quoted.param3, quoted.param4));

        Assert.Equal(1000, g.Get(27)!.costBase);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1.3, 1.3)]
    [InlineData(1, 1.15)]
    [InlineData(0.5, 1.15)]
    public void Every_entry_grows_by_the_given_factor_or_by_115_percent(double given, double expected)
    {
        // A factor of 1 or less would never raise prices, so 1.15 replaces it; 1.3 is kept.
        Assert.All(LoadSample(given).entries, e => Assert.Equal(expected, e.costGrowth));
    }

    [Fact]
    public void Price_is_the_ceiling_of_geometric_growth()
    {
        // The expected prices fit a growth of 1.15: 15, then 17.25 rounded up to 18, then 19.84
        // rounded up to 20.
        var e = new GlossaryEntry { costBase = 15 };

        Assert.Equal([15.0, 18, 20], new[] { e.Cost(1), e.Cost(2), e.Cost(3) });
    }

    [Fact]
    public void The_first_of_two_rows_with_one_id_is_found()
    {
        // Sorting must leave B ahead of C although both have id 5, or Get would return the wrong
        // row.
        var g = Glossary.Load(2, new TestAssets().With("Config/glossary", "5,B,i,d,1,1\n4,A,i,d,1,1\n5,C,i,d,1,1"), null);

        Assert.Equal("B", g.Get(5)!.name);
    }

    [Fact]
    public void A_missing_glossary_warns_once_and_is_empty()
    {
        var log = new RecordingLog();

        var g = Glossary.Load(2, new TestAssets(), log);

        Assert.Empty(g.entries);
        Assert.Null(g.Get(1));
        Assert.Equal(["[Glossary] 未找到 Assets/Resources/Config/glossary.csv"], log.Warnings);
    }

    [Fact]
    public void An_empty_glossary_file_is_empty_without_a_warning()
    {
        // An asset that exists with no content is not a missing one, so no warning is due.
        var log = new RecordingLog();

        var g = Glossary.Load(2, new TestAssets().With("Config/glossary", ""), log);

        Assert.Empty(g.entries);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// A comma is not read as a decimal point, so "1,5" yields the fallback 9 rather than 1.5 or
    /// 15.
    /// </summary>
    [Theory]
    [InlineData(" 1.5 ", 0, 1.5)]
    [InlineData("\"2.5\"", 0, 2.5)]
    [InlineData("1,5", 9, 9)]
    [InlineData(null, -1, -1)]
    public void ParseNumber_falls_back_when_the_text_is_not_a_number(string? raw, double fallback, double expected)
    {
        Assert.Equal(expected, Glossary.ParseNumber(raw, fallback));
    }
}
