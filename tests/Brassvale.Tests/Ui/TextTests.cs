using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class TextTests
{
    // Fixed advances: Latin 0.5 × size, CJK 1.0 × size; at size 20 a hanzi is 20 units, a letter 10.
    private static Label Label(string text, float width, bool wrap = true, bool rich = false)
    {
        var root = new Element("root") { Size = new System.Numerics.Vector2(width, 500) };
        var label = UiKit.Text("t", root, text, 20, UiColor.White, TextAnchor.UpperLeft);
        label.Font = new Font(null, -1, -1, "fixed");
        UiKit.Stretch(label.Element);
        label.HorizontalMode = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.RichText = rich;
        return label;
    }

    private static string[] Lines(Label label)
    {
        var layout = label.Layout;
        var result = new string[layout.Lines.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var line = layout.Lines[i];
            var text = "";
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
                text += layout.Runs[r].Text;
            result[i] = text;
        }
        return result;
    }

    [Fact]
    public void Tags_show_literally_until_rich_text_is_on()
    {
        const string text = "<color=#FFD84D>时间解锁：已全部触发</color>";
        var label = Label(text, 2000, wrap: false);

        Assert.Equal(text, label.ShownText);
        Assert.Equal(new[] { text }, Lines(label));

        label.RichText = true;

        Assert.Equal("时间解锁：已全部触发", label.ShownText);
        var run = Assert.Single(label.Layout.Runs);
        Assert.True(run.HasColor);
        Assert.Equal(UiColor.FromHex("#FFD84D"), run.Color);
    }

    [Fact]
    public void Colour_runs_split_the_text_and_nest()
    {
        var spans = new List<RichText.Span>();

        var shown = RichText.Parse("产量 <color=#35C9FF>+12 <color=#FF5F6D>暴击</color>!</color> 完", spans);

        Assert.Equal("产量 +12 暴击! 完", shown);
        Assert.Equal(
            new[] { ("产量 ", false, UiColor.Clear), ("+12 ", true, UiColor.FromHex("#35C9FF")), ("暴击", true, UiColor.FromHex("#FF5F6D")), ("!", true, UiColor.FromHex("#35C9FF")), (" 完", false, UiColor.Clear) },
            spans.Select(s => (shown.Substring(s.Start, s.Length), s.HasColor, s.HasColor ? s.Color : UiColor.Clear)).ToArray());
    }

    [Theory]
    [InlineData("<color=#12345>x</color>")]
    [InlineData("<color=red>x</color>")]
    [InlineData("a < b </color>")]
    [InlineData("<color=#FFFFFF")]
    public void Broken_tags_stay_as_text(string text)
    {
        var spans = new List<RichText.Span>();

        var shown = RichText.Parse(text, spans);

        Assert.Equal(text, shown);
        Assert.All(spans, s => Assert.False(s.HasColor));
    }

    [Fact]
    public void Overflow_never_breaks_and_preferred_width_is_the_longest_line()
    {
        var label = Label("一二三四五六七八九十\nabc", 100, wrap: false);

        Assert.Equal(new[] { "一二三四五六七八九十", "abc" }, Lines(label));
        Assert.Equal(200f, label.PreferredWidth);
        Assert.Equal(2 * 24f, label.PreferredHeight);
    }

    [Theory]
    // width 100 at size 20: five hanzi or ten letters per line
    [InlineData("一二三四五六七八九十", new[] { "一二三四五", "六七八九十" })]
    [InlineData("一二三四五，六七", new[] { "一二三四", "五，六七" })]
    [InlineData("买 supercalif 个", new[] { "买", "supercalif", "个" })]
    [InlineData("hello world again", new[] { "hello", "world", "again" })]
    [InlineData("产能abcdefg税", new[] { "产能", "abcdefg税" })]
    [InlineData("abcdefghijklmno", new[] { "abcdefghij", "klmno" })]
    [InlineData("一二三四五。", new[] { "一二三四", "五。" })]
    [InlineData("一二三四「五」", new[] { "一二三四", "「五」" })]
    public void Wrapping_breaks_between_hanzi_keeps_words_whole_and_never_starts_a_line_with_closing_punctuation(string text, string[] expected)
    {
        var label = Label(text, 100);

        Assert.Equal(expected, Lines(label));
        Assert.Equal(expected.Length * 24f, label.PreferredHeight);
    }

    [Theory]
    [InlineData("好，", 1, false)]
    [InlineData("好。", 1, false)]
    [InlineData("好」", 1, false)]
    [InlineData("好）", 1, false)]
    [InlineData("好！", 1, false)]
    [InlineData("你好", 1, true)]
    [InlineData("ab", 1, false)]
    [InlineData("a b", 2, true)]
    [InlineData("《书", 1, false)]
    [InlineData("a好", 1, true)]
    public void Break_opportunities(string text, int index, bool allowed)
    {
        Assert.Equal(allowed, LineBreaker.CanBreakBefore(text, index));
    }

    [Fact]
    public void Wrapped_height_follows_the_width_and_is_remeasured_only_on_change()
    {
        var label = Label("一二三四五六七八九十", 100);
        var first = label.Layout;
        Assert.Equal(2, first.Lines.Count);
        var runsBefore = first.Runs[0].Text;

        Assert.Same(runsBefore, label.Layout.Runs[0].Text); // nothing changed: the cached strings are kept

        label.Element.Parent!.Size = new System.Numerics.Vector2(200, 500);

        Assert.Single(label.Layout.Lines);
        Assert.Equal(24f, label.PreferredHeight);
    }

    [Fact]
    public void Line_spacing_multiplies_the_line_height()
    {
        var label = Label("a\nb\nc", 100, wrap: false);
        label.LineSpacing = 1.5f;

        Assert.Equal(3 * 24f * 1.5f, label.PreferredHeight, 0.001f);
    }
}
