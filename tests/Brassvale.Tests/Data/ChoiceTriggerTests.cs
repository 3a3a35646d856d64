/*
 * Checks how GameConfig turns choice_triggers rows into three threshold lists, one per kind. Load
 * feeds the text through an in-memory store without a log, and the tests read the resulting lists.
 */
using Brassvale.Data;

namespace Brassvale.Tests.Data;

public class ChoiceTriggerTests
{
    private static GameConfig Load(string text) =>
        GameConfig.Load(new TestAssets().With("Config/choice_triggers", text), null);

    [Fact]
    public void Thresholds_are_sorted_per_kind_whatever_the_file_order()
    {
        var c = Load("time,300\ntoken,5000\ntime,60\nrate,20\ntime,120\ntoken,1000");

        Assert.Equal([60.0, 120, 300], c.timeTriggers);
        Assert.Equal([1000.0, 5000], c.tokenTriggers);
        Assert.Equal([20.0], c.rateTriggers);
    }

    [Theory]
    [InlineData("Token,100")]
    [InlineData("TOKEN,100")]
    [InlineData("\"token\",100")]
    [InlineData("  \"Token\" ,\"100\"")]
    public void The_kind_is_case_and_quote_insensitive(string line)
    {
        Assert.Equal([100.0], Load(line).tokenTriggers);
    }

    /// <summary>
    /// Covers zero, negative and unreadable thresholds, unknown kinds, a missing field and a
    /// comment.
    /// </summary>
    [Theory]
    [InlineData("token,0")]
    [InlineData("rate,-5")]
    [InlineData("time,soon")]
    [InlineData("level,10")]
    [InlineData("speed,10")]
    [InlineData("token")]
    [InlineData("# token,10")]
    public void Unusable_rows_are_dropped(string line)
    {
        var c = Load(line);

        // All three lists are checked, so a refused row cannot pass by landing under another kind.
        Assert.Empty(c.tokenTriggers);
        Assert.Empty(c.rateTriggers);
        Assert.Empty(c.timeTriggers);
    }

    [Fact]
    public void Equal_thresholds_stay_separate_milestones()
    {
        // Two rows at 50 must give two entries; removing duplicates would lose one milestone.
        Assert.Equal([50.0, 50], Load("rate,50\nrate,50").rateTriggers);
    }
}
