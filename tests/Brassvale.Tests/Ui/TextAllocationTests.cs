/*
 * Measures with the current thread's allocation counter what template filling, colour tag parsing,
 * layout and drawing cost in bytes. Work that returns a string may cost exactly that string, and
 * layout and drawing nothing. Each test first runs the code unmeasured, so one-time costs and
 * growing buffers stay out of the count. Whatever the test itself allocates has to stay outside
 * the two counter readings.
 */
using System.Runtime.InteropServices;
using System.Text;
using Brassvale.Data;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>What making a text costs on the frame thread: the text itself and nothing besides.</summary>
public class TextAllocationTests
{
    // Bytes the action allocates on this thread, its second run: the first one's JIT and statics are left out.
    private static long Allocated(Action action)
    {
        action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Finds the expected cost by making a string of that length, so no object size is written into
    /// the tests. KeepAlive keeps the string from being optimised away.
    /// </summary>
    private static long OneString(int length) => Allocated(() => GC.KeepAlive(new string('x', length)));

    [Theory]
    [InlineData("本关已累积 {0} / {1}", new[] { "1.05K", "700" })]
    [InlineData("时间解锁：还剩 {0} 秒", new[] { "96.6" })]
    public void Filling_a_text_allocates_only_the_filled_text(string template, string[] values)
    {
        var filled = TextTemplate.Fill(template, values);

        // Any array, boxed value or intermediate string made while filling would push the count
        // above that of the one string.
        Assert.Equal(OneString(filled.Length), Allocated(() => GC.KeepAlive(TextTemplate.Fill(template, values))));
    }

    [Fact]
    public void Parsing_colour_tags_allocates_only_the_shown_text()
    {
        const string text = "时间解锁：还剩 96.6 秒\n<color=#FFD84D>需求解锁：已达成，等待结算</color>";
        var spans = new List<RichText.Span>();
        var shown = RichText.Parse(text, spans);

        // The expected length is that of the shown text, without the tags. The same list is passed
        // on every call, so by the measured run its storage is already there.
        Assert.Equal(OneString(shown.Length), Allocated(() => GC.KeepAlive(RichText.Parse(text, spans))));
    }

    [Fact]
    public void The_first_layout_of_a_short_text_allocates_nothing()
    {
        // A pooled effect's label is laid out for the first time in the middle of play.
        var font = new Font(null, -1, -1, "fixed");
        var spans = new List<RichText.Span> { new(0, 3, false, default) };
        // A throwaway layout takes the one-time costs. The measured one below is new, so the room
        // for its first text must already come from its construction.
        new TextLayout().Build("+10", spans, font, 30f, true, false, 220f, 1f);
        var layout = new TextLayout();

        var before = GC.GetAllocatedBytesForCurrentThread();
        layout.Build("+10", spans, font, 30f, true, false, 220f, 1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_layout_with_room_reserved_grows_line_by_line_allocating_nothing()
    {
        // The menu's diagnostic block gains a line at a time, newest first.
        var font = new Font(null, -1, -1, "fixed");
        var spans = new List<RichText.Span>();
        var layout = new TextLayout();
        // Reserves ahead for a text that ends at 12 lines and 85 characters, so the growing builds
        // need no larger buffers.
        layout.Reserve(1024, 24);
        var text = "line 0";
        layout.Build(text, [new(0, text.Length, false, default)], font, 20f, false, false, 1000f, 1f);
        long allocated = 0;
        for (var i = 1; i < 12; i++)
        {
            var line = "line " + i;
            text = line + "\n" + text;
            spans.Clear();
            spans.Add(new RichText.Span(0, text.Length, false, default));
            // Only Build is measured: joining the new line to the text allocates strings of its
            // own.
            var before = GC.GetAllocatedBytesForCurrentThread();
            layout.Build(text, spans, font, 20f, false, false, 1000f, 1f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(12, layout.Lines.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_runs_of_a_string_are_slices_of_it_and_a_rebuild_makes_no_string()
    {
        var font = new Font(null, -1, -1, "fixed");
        var spans = new List<RichText.Span>();
        var layout = new TextLayout();
        // Uses the same list and layout each time. Both texts are 30 characters long, so the
        // second build fits in what the first left behind.
        void Build(string text)
        {
            spans.Clear();
            spans.Add(new RichText.Span(0, text.Length, false, default));
            layout.Build(text, spans, font, 20f, false, false, 1000f, 1f);
        }
        const string first = "时间解锁：还剩 96.6 秒\n速率解锁：还差 10.0 /s";
        const string second = "时间解锁：还剩 96.5 秒\n速率解锁：还差 10.0 /s";
        Build(first);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Build(second);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("时间解锁：还剩 96.5 秒", layout.Runs[0].Text.ToString());
        // TryGetString gives the string behind the memory, so the check for the same instance
        // proves that the run points into the text and is no copy.
        Assert.True(MemoryMarshal.TryGetString(layout.Runs[1].Text, out var source, out var start, out var length));
        Assert.Same(second, source);
        Assert.Equal((15, 15), (start, length)); // the second line, after the first and its line feed
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_whose_characters_change_every_frame_is_laid_out_and_drawn_allocating_nothing(bool rich)
    {
        // A countdown rewritten every frame, plain or with a coloured part, through the whole draw into a backend
        // that takes the draws and does nothing with them.
        var backend = new DrawNothingBackend(new HeadlessRenderBackend());
        var canvas = new UiCanvas();
        var label = UiKit.Text("timer", canvas.Root, string.Empty, 32, UiColor.White, TextAnchor.MiddleLeft);
        label.Font = new Font(null, -1, -1, "fixed");
        label.RichText = rich;
        label.ShrinkToFit = true;
        UiKit.Place(label.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600f, 44f));
        var text = new StringBuilder(64);
        // The builder is reused and handed to the label as it is, so no string is made for the
        // frame. Draw is inside the measured part, so layout and shrinking to fit are counted too.
        void Frame(int i)
        {
            text.Clear();
            if (rich)
                text.Append("<color=#FFD84D>数据风暴</color> ");
            text.Append("当前 +50% 产出 · 剩 ").Append(i).Append(" 秒");
            label.SetText(text);
            canvas.Draw(backend, 1080, 1920);
        }
        // Ten frames warm everything up. The numbers run from 3000 down to 2801, four digits
        // throughout, so the text keeps its length and no buffer has to grow later.
        for (var i = 0; i < 10; i++)
            Frame(3000 - i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 10; i < 200; i++)
            Frame(3000 - i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last frame shows 3000 - 199 = 2801. This proves that the label really followed the
        // changes, so the zero does not come from skipped work.
        Assert.EndsWith("剩 2801 秒", label.ShownText);
    }
}
