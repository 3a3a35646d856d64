/*
 * Checks the step below the config readers: decoding bytes to text, fetching a table from the
 * store, and splitting it into rows. Fixture files supply real encodings, while short literals
 * cover the line rules.
 */
using System.Text;
using Brassvale.Data;

namespace Brassvale.Tests.Data;

public class ConfigTextTests
{
    [Fact]
    public void No_bytes_decode_to_the_empty_text()
    {
        Assert.Equal(string.Empty, ConfigText.Decode(null));
        Assert.Equal(string.Empty, ConfigText.Decode([]));
    }

    [Fact]
    public void A_gbk_file_reads_like_its_utf8_twin()
    {
        var gbk = Fixture.Bytes("game_config_gbk.csv");
        var utf8 = Fixture.Bytes("game_config_utf8.csv");
        // Guards the fixtures: if both held the same bytes, the comparison below would prove
        // nothing.
        Assert.NotEqual(utf8, gbk);

        var text = ConfigText.Decode(gbk);

        Assert.Equal(Encoding.UTF8.GetString(utf8), text);
        Assert.Contains("市场需求周期", text);
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped()
    {
        var text = ConfigText.Decode(Fixture.Bytes("game_config_bom.csv"));

        // Ordinal matters, as a culture-aware comparison can ignore a leftover byte order mark.
        Assert.StartsWith("# 点击产出", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Read_asks_the_store_for_the_csv_and_answers_null_when_it_is_missing()
    {
        var assets = new TestAssets().With("Config/news", "1,0,早报");

        Assert.Equal("1,0,早报", ConfigText.Read(assets, "Config/news"));
        Assert.Null(ConfigText.Read(assets, "Config/glossary"));
        Assert.Null(ConfigText.Read(null, "Config/news"));
        // The extension is added by Read, and the call without a store leaves no request behind.
        Assert.Equal(["Config/news.csv", "Config/glossary.csv"], assets.Requests);
    }

    [Fact]
    public void Line_rules_keep_untrimmed_fields_of_long_enough_non_comment_lines()
    {
        const string text = "# 注释,a,b\r\n\n  x , y ,,\t\r\nshort\n  #indented,c\n\u3000\n";

        var rows = ConfigText.Rows(text, 2, skipComments: true);
        var withComments = ConfigText.Rows(text, 2, skipComments: false);

        // The line is trimmed before it is split, so the last field loses its tab and carriage
        // return while inner spaces stay. The other count adds the two comment lines.
        Assert.Equal([["x ", " y ", "", ""]], rows);
        Assert.Equal(3, withComments.Count);
    }
}
