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

    [Fact]
    public void A_layout_with_room_reserved_grows_line_by_line()
    {
        // The menu's diagnostic block gains a line at a time, newest first.
        var font = new Font(null, -1, -1, "fixed");
        var spans = new List<RichText.Span>();
        var layout = new TextLayout();
        layout.Reserve(1024, 24);
        var text = "line 0";
        layout.Build(text, [new(0, text.Length, false, default)], font, 20f, false, false, 1000f, 1f);
        for (var i = 1; i < 12; i++)
        {
            var line = "line " + i;
            text = line + "\n" + text;
            spans.Clear();
            spans.Add(new RichText.Span(0, text.Length, false, default));
            layout.Build(text, spans, font, 20f, false, false, 1000f, 1f);
        }

        Assert.Equal(12, layout.Lines.Count);
    }

    [Fact]
    public void The_runs_of_a_string_are_slices_of_it_and_a_rebuild_makes_no_string()
    {
        var font = new Font(null, -1, -1, "fixed");
        var spans = new List<RichText.Span>();
        var layout = new TextLayout();
        void Build(string text)
        {
            spans.Clear();
            spans.Add(new RichText.Span(0, text.Length, false, default));
            layout.Build(text, spans, font, 20f, false, false, 1000f, 1f);
        }
        const string first = "时间解锁：还剩 96.6 秒\n速率解锁：还差 10.0 /s";
        const string second = "时间解锁：还剩 96.5 秒\n速率解锁：还差 10.0 /s";
        Build(first);

        Build(second);

        Assert.Equal("时间解锁：还剩 96.5 秒", layout.Runs[0].Text.ToString());
        Assert.True(MemoryMarshal.TryGetString(layout.Runs[1].Text, out var source, out var start, out var length));
        Assert.Same(second, source);
        Assert.Equal((15, 15), (start, length)); // the second line, after the first and its line feed
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_whose_characters_change_every_frame_is_laid_out_and_drawn(bool rich)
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
        void Frame(int i)
        {
            text.Clear();
            if (rich)
                text.Append("<color=#FFD84D>数据风暴</color> ");
            text.Append("当前 +50% 产出 · 剩 ").Append(i).Append(" 秒");
            label.SetText(text);
            canvas.Draw(backend, 1080, 1920);
        }
        for (var i = 0; i < 10; i++)
            Frame(3000 - i);

        for (var i = 10; i < 200; i++)
            Frame(3000 - i);

        Assert.EndsWith("剩 2801 秒", label.ShownText);
    }
}
