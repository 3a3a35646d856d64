/*
 * Checks how NewsCatalog.Load filters, trims and orders news rows, and what it does when the file
 * is missing. Tests load short texts through Load and read the catalog by index or through items,
 * both in rising order of threshold.
 */
using Brassvale.Data;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Data;

public class NewsCatalogTests
{
    private static NewsCatalog Load(string text) =>
        NewsCatalog.Load(new TestAssets().With("Config/news", text), null);

    private static string[] Texts(NewsCatalog catalog)
    {
        var texts = new string[catalog.Count];
        for (var i = 0; i < catalog.Count; i++)
            texts[i] = catalog[i].text;
        return texts;
    }

    [Fact]
    public void Items_are_ordered_by_threshold_not_by_id_or_file_order()
    {
        var c = Load("1,5000,五千\n2,100,一百\n3,1000,一千");

        Assert.Equal(["一百", "一千", "五千"], Texts(c));
        Assert.Equal([2, 3, 1], c.items.Select(n => n.id));
        Assert.Equal(100, c[0].atTokens);
    }

    /// <summary>
    /// Unlike glossary numbers, a quoted threshold is refused. A blank text, a fractional id and a
    /// threshold beyond the range of double also drop the row.
    /// </summary>
    [Theory]
    [InlineData("# 1,100,注释")]
    [InlineData("id,at,text")]
    [InlineData("1,\"100\",带引号的阈值")]
    [InlineData("1,100,   ")]
    [InlineData("1,100,")]
    [InlineData("1,100")]
    [InlineData("1.5,100,小数编号")]
    [InlineData("1,1e400,太大")]
    public void Unusable_rows_are_dropped(string line)
    {
        // The added row with id 7 must survive, so subtracting it leaves the count for the tested
        // line.
        Assert.Equal(0, Load(line + "\n7,1,留下").Count - 1);
    }

    [Fact]
    public void A_text_ends_at_the_first_ascii_comma()
    {
        // The full-width comma belongs to the text; only the ASCII one ends it, and outer spaces
        // are trimmed.
        var c = Load("1,10, 工厂开工，一切顺利 ,这里被忽略\r\n");

        Assert.Equal("工厂开工，一切顺利", c[0].text);
    }

    [Fact]
    public void Thresholds_read_in_the_invariant_format_with_exponents()
    {
        var c = Load(" 4 , 1e15 ,千万亿\n5,0,开张");

        Assert.Equal([0.0, 1e15], c.items.Select(n => n.atTokens));
    }

    [Fact]
    public void A_missing_news_file_warns_once_and_is_empty()
    {
        var log = new RecordingLog();

        var c = NewsCatalog.Load(new TestAssets(), log);

        Assert.Equal(0, c.Count);
        Assert.Equal(["[NewsCatalog] 未找到 Assets/Resources/Config/news.csv，新闻播报将关闭"], log.Warnings);
    }
}
