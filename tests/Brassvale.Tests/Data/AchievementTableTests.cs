/*
 * Drives AchievementTable.Load with in-memory assets and a fresh RecordingLog, then compares the
 * kept entries and the warnings with what each text should give. AchievementRules.Has is passed in
 * as the test for known ids, so a row counts only if the game has a rule for it. The Load helpers
 * serve the tests that bring their own text or bytes, while others call the loader directly for an
 * absent or a shipped table. The last theory goes through CheckConfigCommand.Check instead, which
 * turns the same findings into an exit code and a report.
 */
using System.Text;
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform.Headless;
using Brassvale.Sim;

namespace Brassvale.Tests.Data;

/// <summary>achievements.csv: read like the other tables, a warning for every line the game cannot use, and checked by check-config.</summary>
public sealed class AchievementTableTests
{
    private const string Good = "first_check,站稳脚跟,第一次通过市场检查,1";

    private static (AchievementTable Table, RecordingLog Log) Load(byte[] bytes)
    {
        var log = new RecordingLog();
        var assets = new TestAssets().With("Config/achievements", bytes);
        return (AchievementTable.Load(assets, log, null, AchievementRules.Has), log);
    }

    private static (AchievementTable Table, RecordingLog Log) Load(string text) => Load(Encoding.UTF8.GetBytes(text));

    // A bad line after a good one: the good one is kept, the bad one dropped with one warning that says where and why.
    [Theory]
    [InlineData("first_tech,初次研发,解锁第一项科技", "too few fields")]
    [InlineData("checks_50,名,条件,50", "unknown id \"checks_50\"")]
    [InlineData("checks_5,,单局通过 5 次,5", "the name is empty")]
    [InlineData("checks_5,小有名气, ,5", "the condition is empty")]
    [InlineData("checks_5,小有名气,单局通过 5 次,five", "threshold \"five\" is not a number")]
    [InlineData("checks_5,小有名气,单局通过 5 次,0", "must be above 0")]
    [InlineData("checks_5,小有名气,单局通过 5,6 次,5", "an ASCII comma in the condition")]
    [InlineData("first_check,又一个,重复,2", "already on line 2")]
    public void A_line_the_game_cannot_use_is_dropped_with_one_warning(string bad, string reason)
    {
        var (table, log) = Load("# id,name,condition,threshold\n" + Good + "\n" + bad + "\n");

        var entry = Assert.Single(table.Entries);
        Assert.Equal(new AchievementEntry("first_check", "站稳脚跟", "第一次通过市场检查", 1), entry);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("第 3 行", warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void A_table_saved_in_gbk_reads_like_its_utf8_twin()
    {
        const string text = "# 成就：编号,名称,达成条件,阈值\nfirst_tech,初次研发,解锁第一项科技,1\nstorm_60,风暴眼,数据风暴剩余时间达到 60 秒,60\n";
        // Code page 936 is not built into .NET, so GetEncoding would throw without this
        // registration before it.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var gbk = Encoding.GetEncoding(936).GetBytes(text);
        // Pure ASCII text has the same bytes in both encodings; this makes sure the test really
        // feeds something other than UTF-8.
        Assert.NotEqual(Encoding.UTF8.GetBytes(text), gbk);

        var (fromGbk, log) = Load(gbk);

        Assert.Equal(Load(text).Table.Entries, fromGbk.Entries);
        // Two empty tables would also be equal, so the count shows that both rows were read.
        Assert.Equal(2, fromGbk.Count);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Without_the_file_there_are_no_achievements_and_one_warning()
    {
        var log = new RecordingLog();

        var table = AchievementTable.Load(new TestAssets(), log, null, AchievementRules.Has);

        Assert.Equal(0, table.Count);
        Assert.Contains("achievements.csv", Assert.Single(log.Warnings));
    }

    [Fact]
    public void The_shipped_table_gives_every_rule_a_row_and_reads_without_a_warning()
    {
        var log = new RecordingLog();

        var table = AchievementTable.Load(TestAssets.Shipped(), log, null, AchievementRules.Has);

        Assert.Empty(log.Warnings);
        Assert.True(table.Count >= 20, $"{table.Count} achievements");
        // Both sides are sorted, so the order of rows in the file is free, but a missing, extra or
        // repeated id fails.
        Assert.Equal(AchievementRules.Ids.Order(StringComparer.Ordinal), table.Entries.Select(e => e.Id).Order(StringComparer.Ordinal));
    }

    // check-config on the table: (file text, exit code, words of the report).
    public static TheoryData<string?, int, string> Checks => new()
    {
        { Good + "\nchecks_50,名,条件,50", 1, "  Config/achievements.csv:2  unknown id \"checks_50\": the game has no rule for it" },
        { Good + "\nall_techs,博览群机,全部 30 项,30", 0, $"the threshold is not used: it is earned once all {ShippedIds.Last} of the game's technologies have been unlocked" },
        { Good, 0, "no row for first_tech" },
        { null, 0, "Config/achievements.csv     not present, the game awards no achievements" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check_config_reports_the_achievements_as_the_game_reads_them(string? text, int exit, string words)
    {
        // The other tables stay as shipped, so the exit code depends on the achievements alone: 1
        // for a dropped row, 0 for a mere note or an absent file.
        var assets = TestAssets.Shipped();
        if (text == null)
            assets.Without("Config/achievements", ".csv");
        else
            assets.With("Config/achievements", text);
        var output = new StringWriter();

        var code = CheckConfigCommand.Check(assets, new RecordingLog(), output);

        Assert.Equal(exit, code);
        Assert.Contains(words, output.ToString());
    }
}
