/*
 * Pins down the arithmetic that turns anchors, pivot, offset and size into rectangles, and window
 * pixels into canvas units. Element tests hang a child on the parent from Parent() and compare
 * Rect, whose origin is the left-bottom corner with y pointing up. Canvas tests call Resize first,
 * because scale, size and viewport all depend on the window. The last test covers the smaller
 * rectangle an image draws in when it keeps its sprite's aspect.
 */
using System.Numerics;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class GeometryTests
{
    /// <summary>
    /// The corner away from zero and the unequal sides make a forgotten parent origin or swapped
    /// axes show up in the expected numbers.
    /// </summary>
    private static Element Parent()
    {
        // A 400 × 200 parent whose left-bottom corner is at (100, 50).
        var root = new Element("root") { Pivot = Vector2.Zero, Offset = new Vector2(100, 50), Size = new Vector2(400, 200) };
        return root;
    }

    [Theory]
    // anchorMin, anchorMax, pivot, offset, size → left, bottom, width, height
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 40f, 250f, 130f, 100f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 60f, 30f, 430f, 200f, 60f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 6f, 10f, 10f, 105f, 56f, 10f, 10f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 70f, 380f, 160f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 100f, 170f, 400f, 80f)]
    [InlineData(0.25f, 0f, 0.75f, 0.5f, 0f, 0f, 10f, 0f, 20f, 0f, 210f, 50f, 220f, 100f)]
    public void Rectangle_follows_anchors_pivot_offset_and_size(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float offX, float offY, float w, float h,
        float left, float bottom, float width, float height)
    {
        // Size is added to the span between the anchors, and the pivot picks the point that Offset
        // moves. In the last row the anchors span 0.25 to 0.75 of 400, so the width is 200 + 20 =
        // 220 and the left edge is 100 + 100 + 10 = 210. In the fourth, the width is 400 - 20 =
        // 380 about the middle at 300, which gives left 110.
        var e = new Element("e", Parent())
        {
            AnchorMin = new Vector2(aminX, aminY),
            AnchorMax = new Vector2(amaxX, amaxY),
            Pivot = new Vector2(pivX, pivY),
            Offset = new Vector2(offX, offY),
            Size = new Vector2(w, h),
        };

        Assert.Equal(new UiRect(left, bottom, width, height), e.Rect);
    }

    [Fact]
    public void Insets_measure_edges_from_the_anchor_corners_and_keep_the_anchors()
    {
        var e = new Element("e", Parent()) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.3f, 0.8f) };

        e.SetInsets(24, 24, -24, -120);

        // Left is 100 + 24, bottom 50 + 24, width 400 - 24 - 24 and height 200 - 24 - 120. The
        // uneven pivot must not shift any of them. Insets at the right and top are negative when
        // they point inwards.
        Assert.Equal(new UiRect(124, 74, 352, 56), e.Rect);
        Assert.Equal(new Vector2(24, 24), e.InsetMin);
        Assert.Equal(new Vector2(-24, -120), e.InsetMax);
        Assert.Equal(Vector2.One, e.AnchorMax);
    }

    [Fact]
    public void Stretch_covers_the_parent_exactly()
    {
        var parent = Parent();
        // Pivot, offset and size start with odd values so that the test fails if Stretch leaves
        // any of them in place.
        var e = UiKit.Stretch(new Element("e", parent) { Pivot = new Vector2(0, 1), Offset = new Vector2(7, 7), Size = new Vector2(3, 3) });

        Assert.Equal(parent.Rect, e.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), e.Pivot);
    }

    [Fact]
    public void A_child_follows_when_its_parent_moves()
    {
        var parent = Parent();
        var child = UiKit.Place(new Element("c", parent), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -10), new Vector2(50, 20));
        // The anchor is the parent's top-left corner at (100, 250). The child's top-left lies 10
        // right of it and 10 below, at (110, 240), and its height of 20 puts the bottom at 220.
        Assert.Equal(new UiRect(110, 220, 50, 20), child.Rect);

        parent.Offset = new Vector2(0, 0);

        Assert.Equal(new UiRect(10, 170, 50, 20), child.Rect);
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    // Narrower than 9:16: scaled by the width, the canvas keeps 1080 units across and grows taller.
    [InlineData(1440, 3200, 1.3333f, 1080f, 2400f)]
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]
    [InlineData(720, 2160, 0.6667f, 1080f, 3240f)]
    // Wider than 9:16: scaled by the height, pillarboxed to the reference canvas.
    [InlineData(1920, 1080, 0.5625f, 1080f, 1920f)]
    [InlineData(1200, 1920, 1f, 1080f, 1920f)]
    public void Canvas_scales_from_the_reference_resolution(int w, int h, float scale, float width, float height)
    {
        var canvas = new UiCanvas();

        canvas.Resize(w, h);

        // The scale is the smaller of w / 1080 and h / 1920. For 1440 × 3200 that is 1.3333 rather
        // than 1.6667, and 3200 / 1.3333 gives the height of 2400.
        Assert.Equal(scale, canvas.ScaleFactor, 0.0001f);
        Assert.Equal(width, canvas.Size.X, 0.1f);
        Assert.Equal(height, canvas.Size.Y, 0.1f);
        // The root rectangle is centred on the origin, so canvas coordinates run from minus half
        // to plus half of the size on both axes.
        Assert.Equal(new UiRect(-canvas.Size.X / 2, -canvas.Size.Y / 2, canvas.Size.X, canvas.Size.Y), canvas.Root.Rect);
    }

    [Fact]
    public void A_window_wider_than_portrait_is_pillarboxed_to_nine_by_sixteen()
    {
        var canvas = new UiCanvas();

        canvas.Resize(1920, 1080);

        // The scale is 1080 / 1920 = 0.5625, so the canvas takes 1080 × 0.5625 = 607.5 pixels and
        // the remaining 1312.5 are split evenly between the two sides.
        Assert.Equal(607.5f, canvas.ViewportWidth, 0.01f);
        Assert.Equal(656.25f, canvas.ViewportX, 0.01f);
        Assert.Equal(1080f, canvas.Size.X, 0.1f);
        Assert.Equal(1920f, canvas.Size.Y, 0.1f);
    }

    [Theory]
    [InlineData(1080, 1920, 540f, 960f, 0f, 0f)]
    [InlineData(1080, 1920, 0f, 0f, -540f, 960f)]
    [InlineData(1440, 3200, 1440f, 3200f, 540f, -1200f)]
    [InlineData(1920, 1080, 656.25f, 1080f, -540f, -960f)]
    public void Screen_points_convert_to_canvas_coordinates_about_the_centre(int w, int h, float px, float py, float x, float y)
    {
        var canvas = new UiCanvas();
        canvas.Resize(w, h);

        var p = canvas.ScreenToCanvas(new Vector2(px, py));

        // Pixels count downwards from the top and canvas units upwards from the centre. In the
        // pillarboxed row x is (656.25 - 960) / 0.5625 = -540, the canvas's left edge and not the
        // window's.
        Assert.Equal(x, p.X, 0.1f);
        Assert.Equal(y, p.Y, 0.1f);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_and_places_it_by_the_pivot()
    {
        var parent = Parent();
        var image = UiKit.Image("pic", parent, new Sprite(-1, 0, 0, 200, 100, new Vector2(0.5f, 0.5f), 100), UiColor.White);
        UiKit.Place(image.Element, new Vector2(0, 0), new Vector2(0.5f, 0f), new Vector2(200, 0), new Vector2(300, 300));
        image.PreserveAspect = true;

        // 300 × 300 box, 2:1 sprite → 300 × 150; spare height placed by pivot y = 0 (at the bottom).
        Assert.Equal(new UiRect(150, 50, 300, 150), image.DrawRect);
    }
}
