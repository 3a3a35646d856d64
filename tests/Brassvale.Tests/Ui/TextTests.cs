/*
 * Checks how a label turns a string or a span of characters into drawn lines: colour tags parsed
 * into spans, wrapping, measuring, fitting the size to a box, and reuse of laid-out runs. Label
 * and Boxed build a label under a root element with fixed advances, so expected widths and heights
 * can be worked out by hand, and Lines reads the lines back from the layout. Most tests change a
 * property and then read Layout, ShownFontSize or a preferred size, with no explicit layout call
 * between; two draw a whole canvas into the headless backend and inspect its commands.
 */
using System.Runtime.InteropServices;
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
        // The label fills the root, so the root's width is the wrapping width, and resizing the
        // root later re-wraps the text.
        UiKit.Stretch(label.Element);
        label.HorizontalMode = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.RichText = rich;
        return label;
    }

    /// <summary>
    /// Rebuilds each line's text from the layout. Runs are one flat list, and a line owns RunCount
    /// of them from FirstRun on; a line with a coloured part has several, which are joined here.
    /// Spaces dropped at a break are missing from the result too.
    /// </summary>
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

        // The literal layout has already been read above, so switching the flag must discard it
        // and parse the same text again.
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

        // Spans index the stripped text that Parse returns, not the tagged source. A closing tag
        // goes back to the enclosing colour: the "!" after the inner tag is #35C9FF again, and
        // only the outer closing tag ends colouring.
        var shown = RichText.Parse("产量 <color=#35C9FF>+12 <color=#FF5F6D>暴击</color>!</color> 完", spans);

        Assert.Equal("产量 +12 暴击! 完", shown);
        Assert.Equal(
            new[] { ("产量 ", false, UiColor.Clear), ("+12 ", true, UiColor.FromHex("#35C9FF")), ("暴击", true, UiColor.FromHex("#FF5F6D")), ("!", true, UiColor.FromHex("#35C9FF")), (" 完", false, UiColor.Clear) },
            spans.Select(s => (shown.Substring(s.Start, s.Length), s.HasColor, s.HasColor ? s.Color : UiColor.Clear)).ToArray());
    }

    /// <summary>
    /// In order: five hex digits instead of six, a colour name, a closing tag with nothing open,
    /// and a tag without its final bracket. Each comes back character for character, with no
    /// coloured span.
    /// </summary>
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

        // Ten hanzi are 200 wide, twice the box, yet only the line feed breaks the text. The
        // height is two lines of 1.2 × 20 = 24.
        Assert.Equal(new[] { "一二三四五六七八九十", "abc" }, Lines(label));
        Assert.Equal(200f, label.PreferredWidth);
        Assert.Equal(2 * 24f, label.PreferredHeight);
    }

    /// <summary>
    /// Closing punctuation pulls the hanzi before it down: in "一二三四五，六七" the comma would start line
    /// two, so 五 goes with it. In "一二三四五。" that would leave 五 as the only hanzi on the last line,
    /// so 四 follows as well. An opening bracket may not end a line, which moves 「 down in
    /// "一二三四「五」". A word moves whole (产能abcdefg would be 40 + 70 = 110 wide) and is cut only when
    /// it is longer than a line, as the fifteen letters are.
    /// </summary>
    [Theory]
    // width 100 at size 20: five hanzi or ten letters per line
    [InlineData("一二三四五六七八九十", new[] { "一二三四五", "六七八九十" })]
    [InlineData("一二三四五，六七", new[] { "一二三四", "五，六七" })]
    [InlineData("买 supercalif 个", new[] { "买", "supercalif", "个" })]
    [InlineData("hello world again", new[] { "hello", "world", "again" })]
    [InlineData("产能abcdefg税", new[] { "产能", "abcdefg税" })]
    [InlineData("abcdefghijklmno", new[] { "abcdefghij", "klmno" })]
    [InlineData("一二三四五。", new[] { "一二三", "四五。" })]
    [InlineData("一二三四「五」", new[] { "一二三", "四「五」" })]
    // No hanzi stands alone on a last line while the one before it can come down with it.
    [InlineData("一二三四五六", new[] { "一二三四", "五六" })]
    [InlineData("一二三四五六七八九十百", new[] { "一二三四五", "六七八九", "十百" })]
    [InlineData("一二三四五 六", new[] { "一二三四", "五 六" })]
    [InlineData("abcdefghij好", new[] { "abcdefghij", "好" })]
    [InlineData("一二三四五ab", new[] { "一二三四五", "ab" })]
    public void Wrapping_breaks_between_hanzi_keeps_words_whole_and_never_starts_a_line_with_closing_punctuation(string text, string[] expected)
    {
        var label = Label(text, 100);

        Assert.Equal(expected, Lines(label));
        Assert.Equal(expected.Length * 24f, label.PreferredHeight);
    }

    /// <summary>
    /// The index is that of the character that would start the new line. Closing punctuation may
    /// not start one and 《 may not end one; two letters hold together, while a hanzi next to a
    /// letter or another hanzi is a break even without a space. After a space a break is allowed.
    /// </summary>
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

        // Equals on this memory compares the backing object, start and length, not the characters,
        // so a slice of an equal copy would fail.
        Assert.True(runsBefore.Equals(label.Layout.Runs[0].Text)); // nothing changed: the same slice of the same text

        // Only the parent changes, and the label must still notice. Ten hanzi are exactly 200
        // wide, so a line as wide as its box counts as fitting.
        label.Element.Parent!.Size = new System.Numerics.Vector2(200, 500);

        Assert.Single(label.Layout.Lines);
        Assert.Equal(24f, label.PreferredHeight);
    }

    [Fact]
    public void Line_spacing_multiplies_the_line_height()
    {
        var label = Label("a\nb\nc", 100, wrap: false);
        label.LineSpacing = 1.5f;

        // The last line is multiplied too: 3 × 36 = 108, not two stretched steps and a plain line.
        Assert.Equal(3 * 24f * 1.5f, label.PreferredHeight, 0.001f);
    }

    // A box of the given size with a label in it; fixed advances at size 20 (hanzi 20, letter or digit 10, line 24),
    // shrinking down to 12: the game's floor scaled to these small boxes.
    private static Label Boxed(string text, float width, float height, bool wrap, bool shrink)
    {
        var root = new Element("root") { Size = new System.Numerics.Vector2(1000, 1000) };
        var label = UiKit.Text("t", root, text, 20, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = new Font(null, -1, -1, "fixed");
        label.MinFontSize = 12;
        // The box has a size of its own, whatever the root's, so width and height are the limits
        // the text is fitted to.
        UiKit.Place(label.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, height));
        label.HorizontalMode = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.ShrinkToFit = shrink;
        return label;
    }

    /// <summary>
    /// At 17 the number would be 102 wide, so 16 is the largest whole size that fits. An exact fit
    /// counts: 120 wide at 20, or five hanzi at 12 in a box of 60.
    /// </summary>
    [Theory]
    // "1000000.00Qa" is 12 × 10 = 120 wide at 20: in a 100-wide box it draws at 16 (96 wide), not into the neighbour.
    [InlineData("1000000.00Qa", 100f, 16)]
    [InlineData("1000000.00Qa", 120f, 20)]
    [InlineData("1000000.00Qa", 300f, 20)]
    [InlineData("一二三四五", 60f, 12)]
    public void A_number_too_wide_for_its_box_shrinks_to_the_largest_size_that_fits(string text, float width, int expected)
    {
        var label = Boxed(text, width, 40f, wrap: false, shrink: true);

        Assert.Equal(expected, label.ShownFontSize);
        Assert.True(label.Layout.Width <= width, $"{label.Layout.Width} wide in a box {width} wide");
        // Shrinking shows in ShownFontSize only. The size asked for stays 20, which is what lets a
        // shorter text grow back.
        Assert.Equal(20, label.FontSize);
    }

    [Fact]
    public void Without_shrinking_a_wide_text_keeps_its_size_and_runs_past_the_box()
    {
        var label = Boxed("1000000.00Qa", 100f, 40f, wrap: false, shrink: false);

        Assert.Equal(20, label.ShownFontSize);
        Assert.Equal(120f, label.Layout.Width);
    }

    [Fact]
    public void Wrapped_text_taller_than_its_box_shrinks_until_its_lines_fit_the_height()
    {
        // Twelve hanzi in a 100 × 50 box: at 20 they take three lines (2 × 24 + 20 = 68 high), at 16 two lines
        // of six (19.2 + 16 = 35.2) fit.
        var label = Boxed("一二三四五六七八九十百千", 100f, 50f, wrap: true, shrink: true);

        // At 17 a line still holds only five hanzi (six are 102 wide), so there are three lines, 2
        // × 20.4 + 17 = 57.8 high, over 50. At 16 six fit in 96. The last line counts its font
        // size, not its full line height.
        Assert.Equal(16, label.ShownFontSize);
        Assert.Equal(2, label.Layout.Lines.Count);
        Assert.True(label.Layout.Width <= 100f);
    }

    [Fact]
    public void A_shrunk_text_grows_back_when_it_fits_again_and_stops_at_the_smallest_size()
    {
        var label = Boxed("1000000.00Qa", 100f, 40f, wrap: false, shrink: true);
        Assert.Equal(16, label.ShownFontSize);

        // Five characters are 50 wide at 20, so the fit starts again from the full size rather
        // than from the 16 shown before.
        label.Text = "1.50K";
        Assert.Equal(20, label.ShownFontSize);

        label.MinFontSize = 14;
        // Forty digits are 280 wide even at 14, so the floor wins over the box and the text runs
        // past it.
        label.Text = new string('9', 40);
        Assert.Equal(14, label.ShownFontSize);
    }

    [Theory]
    // A text sized above the floor shrinks to it and no further; one sized below it keeps its own size.
    [InlineData(40, Theme.SmallestFontSize)]
    [InlineData(20, 20)]
    public void Shrinking_stops_at_the_smallest_readable_size_unless_told_otherwise(int fontSize, int expected)
    {
        var root = new Element("root") { Size = new System.Numerics.Vector2(1000, 1000) };
        // MinFontSize is left alone, so the label's default floor is what is tested. The digits
        // are 400 wide at 20 in a 100-wide box, so the floor alone decides where shrinking stops.
        var label = UiKit.Text("t", root, new string('9', 40), fontSize, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = new Font(null, -1, -1, "fixed");
        UiKit.Place(label.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 40f));
        label.ShrinkToFit = true;

        Assert.Equal(expected, label.ShownFontSize);
    }

    /// <summary>
    /// The target is 20 × 1.3 = 26. Three hanzi are 78 wide there and fit; four would be 104, so
    /// they stop at 25, exactly 100 wide. Six are already 120 wide at 20 and stay so, because
    /// ShrinkToFit is not set.
    /// </summary>
    [Theory]
    // At 20 in a 100-wide box: "一二三" (60 wide) has room to grow by 1.3, "一二三四五" only as far as 100, and a text
    // already too wide keeps its own size; a label outside the scaled part of the tree never changes.
    [InlineData("一二三", true, 26)]
    [InlineData("一二三四五", true, 20)]
    [InlineData("一二三四", true, 25)]
    [InlineData("一二三四五六", true, 20)]
    [InlineData("一二三", false, 20)]
    public void A_larger_text_scale_grows_a_label_only_within_its_box(string text, bool underScaled, int expected)
    {
        var root = new Element("root") { Size = new System.Numerics.Vector2(1000, 1000) };
        var screen = UiKit.Stretch(UiKit.Rect("screen", root));
        // The flag sits on an ancestor, not on the label, which has to find it above itself in the
        // tree.
        screen.ScalesText = underScaled;
        var label = UiKit.Text("t", screen, text, 20, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = new Font(null, -1, -1, "fixed");
        UiKit.Place(label.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 40f));
        Assert.Equal(20, label.ShownFontSize);

        root.Resources.TextScale = 1.3f;
        Assert.Equal(expected, label.ShownFontSize);

        // Going back to 1 must give exactly 20: the scale applies to the label's own size, not to
        // the size last shown.
        root.Resources.TextScale = 1f;
        Assert.Equal(20, label.ShownFontSize);
    }

    /// <summary>
    /// Besides NaN, infinity and a negative number, 0.5 also reads as 1, so a scale under 1 does
    /// not make text smaller.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0.5f)]
    [InlineData(-2f)]
    public void A_text_scale_that_is_no_size_reads_as_1(float scale)
    {
        var resources = new UiResources { TextScale = scale };

        Assert.Equal(1f, resources.TextScale);
    }

    [Fact]
    public void A_shrunk_label_is_drawn_at_its_shrunk_size()
    {
        var backend = new Brassvale.Platform.Headless.HeadlessRenderBackend();
        var canvas = new UiCanvas();
        var label = UiKit.Text("value", canvas.Root, "1000000.00Qa", 20, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = new Font(null, -1, -1, "fixed");
        UiKit.Place(label.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100f, 40f));
        label.ShrinkToFit = true;
        label.MinFontSize = 12;

        // At 1080 × 1920 one unit is drawn as one pixel, so the size and position below can be
        // worked out in layout units.
        canvas.Draw(backend, 1080, 1920);

        var text = Assert.Single(backend.Commands, c => c.Kind == Brassvale.Platform.Headless.HeadlessRenderBackend.CommandKind.Text);
        Assert.Equal(16f, text.Size.Y);
        // Centred: the 96-wide line starts 2 units in from the box's left edge at x 490.
        Assert.Equal(540f - 50f + 2f, text.Position.X, 0.01f);
    }

    [Theory]
    // The same characters change nothing: the string set before is still the text, and the layout is not redone.
    [InlineData("12.50K", "12.50K", false)]
    [InlineData("12.50K", "12.51K", true)]
    [InlineData("12.50K", "12.50", true)]
    [InlineData("", "", false)]
    [InlineData("", "剩 9 秒", true)]
    public void Characters_change_the_text_only_when_they_differ(string before, string after, bool changes)
    {
        var label = Label(before, 2000, wrap: false);
        var shown = label.Text;
        // Lays the first string out before the change, so that a layout wrongly kept, or wrongly
        // redone, can be told apart below.
        _ = label.Layout;

        label.SetText(after.AsSpan());

        // Unchanged, the runs are still slices of the string set before; changed, of the label's own buffer.
        var runsOfTheString = label.Layout.Runs.All(r => MemoryMarshal.TryGetString(r.Text, out var source, out _, out _) && ReferenceEquals(source, shown));
        // TryGetString succeeds only for memory backed by a string, so runs over a character
        // buffer make the flag false. With no runs at all it is true, which suits the empty pair.
        Assert.Equal(changes, !runsOfTheString);
        Assert.Equal(changes, !ReferenceEquals(shown, label.Text));
        Assert.Equal(after, label.Text);
        Assert.Equal(after, string.Concat(Lines(label)));
    }

    [Fact]
    public void The_text_of_characters_is_made_once_when_read_and_again_only_after_a_change()
    {
        var label = Label("", 2000, wrap: false);
        label.SetText("剩 12.25 秒".AsSpan());

        var first = label.Text;

        Assert.Equal("剩 12.25 秒", first);
        Assert.Same(first, label.Text);
        // Equal characters must leave the string already made in place, so the same object comes
        // back.
        label.SetText("剩 12.25 秒".AsSpan());
        Assert.Same(first, label.Text);
        label.SetText("剩 12.00 秒".AsSpan());
        Assert.Equal("剩 12.00 秒", label.Text);
        // Here a string replaces characters with the same content; the text must read the same
        // whichever of the two the label holds.
        label.Text = "剩 12.00 秒";
        Assert.Equal("剩 12.00 秒", label.Text);
    }

    [Fact]
    public void Colour_tags_in_characters_are_stripped_as_from_a_string()
    {
        const string text = "产量 <color=#35C9FF>+12 <color=#FF5F6D>暴击</color>!</color> 完";
        var fromString = Label(text, 2000, wrap: false, rich: true);
        var fromChars = Label("", 2000, wrap: false, rich: true);

        fromChars.SetText(text.AsSpan());

        Assert.Equal("产量 +12 暴击! 完", fromChars.ShownText);
        // Run texts are compared as strings, because memory over a string and memory over a buffer
        // are unequal even with the same characters. Comparing X shows that stripped tags take up
        // no width in either case.
        Assert.Equal(
            fromString.Layout.Runs.Select(r => (r.Text.ToString(), r.X, r.HasColor, r.Color)),
            fromChars.Layout.Runs.Select(r => (r.Text.ToString(), r.X, r.HasColor, r.Color)));
    }

    [Theory]
    [InlineData("1000000.00Qa", 100f, 16)]
    [InlineData("一二三四五", 60f, 12)]
    [InlineData("1.50K", 100f, 20)]
    public void Characters_shrink_to_fit_as_the_same_string_does(string text, float width, int expected)
    {
        // The label starts empty, so its size has to be fitted again when the characters arrive.
        // "1.50K" is only 50 wide and keeps 20.
        var label = Boxed("", width, 40f, wrap: false, shrink: true);

        label.SetText(text.AsSpan());

        Assert.Equal(expected, label.ShownFontSize);
        Assert.Equal(Boxed(text, width, 40f, wrap: false, shrink: true).ShownFontSize, label.ShownFontSize);
    }

    [Fact]
    public void The_runs_of_characters_draw_the_characters_shown_now()
    {
        // The label's buffer is rewritten in place by a text of the same length: what is drawn is the new text.
        var backend = new Brassvale.Platform.Headless.HeadlessRenderBackend();
        var canvas = new UiCanvas();
        var label = UiKit.Text("value", canvas.Root, string.Empty, 20, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = new Font(null, -1, -1, "fixed");
        label.RichText = true;
        UiKit.Place(label.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600f, 40f));
        // Draws one frame and returns its texts in drawing order. The backend's list holds the
        // latest frame only, as the single text expected from the second call shows.
        string[] Drawn()
        {
            canvas.Draw(backend, 1080, 1920);
            return backend.Commands.Where(c => c.Kind == Brassvale.Platform.Headless.HeadlessRenderBackend.CommandKind.Text).Select(c => c.Text!).ToArray();
        }

        label.SetText("剩 9.25 秒".AsSpan());
        Assert.Equal(["剩 9.25 秒"], Drawn());
        label.SetText("剩 9.00 秒".AsSpan());
        Assert.Equal(["剩 9.00 秒"], Drawn());
        // The tag splits the line into two runs, each drawn as its own text; the space after the
        // closing tag belongs to the uncoloured one.
        label.SetText("<color=#FFD84D>已达成</color> 剩 8 秒".AsSpan());
        Assert.Equal(["已达成", " 剩 8 秒"], Drawn());
        // Same length and same split as before, so runs with unchanged positions must still show
        // the new characters in both parts.
        label.SetText("<color=#FFD84D>未达成</color> 剩 7 秒".AsSpan());
        Assert.Equal(["未达成", " 剩 7 秒"], Drawn());
    }
}
