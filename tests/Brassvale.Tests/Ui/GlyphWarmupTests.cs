/*
 * Checks the plan that prepares glyphs before they are first drawn. Scene sets up a visible title
 * and an inactive, empty label on a half-size canvas. Plan gathers characters per drawn size from
 * the labels, the extra texts listed for a label and any animation scales. Continue or Finish then
 * hands them to the backend, whose PreparedGlyphs the tests read back by size.
 */
using Brassvale.Platform.Headless;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>The glyphs of play handed to the backend ahead of time: which, at what size, and a slice at a time.</summary>
public sealed class GlyphWarmupTests
{
    private static (UiCanvas Canvas, Label Fixed, Label Name, HeadlessRenderBackend Backend) Scene()
    {
        var backend = new HeadlessRenderBackend();
        var canvas = new UiCanvas(new UiResources(backend, new TestAssets(), new RecordingLog()));
        // Half of 1080 by 1920, so font size 40 is drawn at 20 and 60 at 30.
        canvas.Resize(540, 960);
        var fixedText = UiKit.Text("title", canvas.Root, "开始", 40, UiColor.White, TextAnchor.MiddleCenter);
        var name = UiKit.Text("name", canvas.Root, string.Empty, 60, UiColor.White, TextAnchor.MiddleLeft);
        // An inactive label must still be planned for, as it may appear later in play.
        name.Element.Active = false;
        return (canvas, fixedText, name, backend);
    }

    /// <summary>
    /// Sizes are compared exactly, so callers must pass the very float the plan arrives at.
    /// </summary>
    private static string At(HeadlessRenderBackend backend, float size) =>
        string.Concat(backend.PreparedGlyphs.Where(p => p.Size == size).Select(p => p.Text));

    [Fact]
    public void Every_label_gets_its_text_and_the_digits_at_its_drawn_size_and_a_named_label_its_texts_too()
    {
        var (canvas, _, name, backend) = Scene();

        GlyphWarmup.Plan(canvas, [(name, ["精工冲压", "灵光"])]).Finish(backend);

        // Half the reference canvas: sizes are drawn at half.
        var title = At(backend, 20f);
        Assert.Contains('开', title);
        Assert.Contains('9', title);
        Assert.DoesNotContain('精', title);
        var names = At(backend, 30f);
        Assert.All("精工冲压灵光0123456789", c => Assert.Contains(c, names));
        // No glyph is prepared twice at one size.
        Assert.Equal(names.Length, names.Distinct().Count());
    }

    [Fact]
    public void A_frame_takes_a_slice_and_the_rest_waits_for_the_next()
    {
        var (canvas, _, name, backend) = Scene();
        // The range starts at U+4E00, which is '一' itself, so the text has 201 characters but 200
        // distinct ones. At no more than 24 a slice that takes several slices.
        var plan = GlyphWarmup.Plan(canvas, [(name, [new string('一', 1) + string.Concat(Enumerable.Range(0x4E00, 200).Select(c => (char)c))])]);

        Assert.False(plan.Continue(backend, 1));

        Assert.Equal(1, plan.Prepared);
        Assert.Single(backend.PreparedGlyphs);
        Assert.True(backend.PreparedGlyphs[0].Text.Length <= 24);
        plan.Finish(backend);
        Assert.True(plan.Done);
        // Count is in slices handed to the backend, not in glyphs.
        Assert.Equal(plan.Count, backend.PreparedGlyphs.Count);
    }

    [Fact]
    public void A_label_drawn_scaled_in_an_animation_gets_its_glyphs_at_the_scaled_sizes_too()
    {
        var (canvas, _, name, backend) = Scene();

        // Both scales apply on top of the drawn size of 30, giving about 35.4 and 21 beside the
        // unscaled 30.
        GlyphWarmup.Plan(canvas, [(name, ["灵光"])], [(name, 1.18f), (name, 0.7f)]).Finish(backend);

        Assert.All("灵光7", c => Assert.Contains(c, At(backend, 30f)));
        Assert.All("灵光7", c => Assert.Contains(c, At(backend, 30f * 1.18f)));
        Assert.All("灵光7", c => Assert.Contains(c, At(backend, 30f * 0.7f)));
        // The title is not listed with a scale, so its glyphs stay out of the scaled sizes.
        Assert.DoesNotContain('开', At(backend, 30f * 1.18f));
    }

    [Fact]
    public void A_label_that_shrinks_to_fit_gets_each_text_at_the_size_it_is_drawn_at()
    {
        var (canvas, _, name, backend) = Scene();
        // Six ideographs at size 60 need about 360 units, so a box 240 wide forces the long text
        // to shrink while "开" fits.
        UiKit.Place(name.Element, new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(240f, 60f));
        name.ShrinkToFit = true;
        name.Text = "开";
        UiLayout.ForceRefresh(canvas.Root);
        name.Text = "一二三四五六";
        // Read while the long text is set, because the shown size depends on the current text.
        var longSize = name.ShownFontSize;
        // The short text goes back so that the plan has to work out the long text's size by
        // itself.
        name.Text = "开";

        GlyphWarmup.Plan(canvas, [(name, ["一二三四五六"])]).Finish(backend);

        Assert.True(longSize < 60, $"{longSize}");
        Assert.Contains('六', At(backend, longSize * 0.5f));
        // Planning must leave the label showing what it showed before.
        Assert.Equal("开", name.Text);
    }
}
