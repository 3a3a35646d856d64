/*
 * Checks the draw commands that a UiCanvas sends to its backend: order, position, colour,
 * clipping, text runs and transforms. Each test builds elements under canvas.Root, calls Draw, and
 * looks through the commands the headless backend recorded. Layout is in canvas units with the
 * origin in the centre and y up, while commands are in window pixels with the origin at the top
 * left and y down, so most expected values include that flip. At the default 1080 × 1920 one unit
 * is one pixel.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Ui;
using Kind = Brassvale.Platform.Headless.HeadlessRenderBackend.CommandKind;

namespace Brassvale.Tests.Ui;

public class RenderTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so backend and canvas start without
    /// elements or commands from another test.
    /// </summary>
    private readonly HeadlessRenderBackend backend = new();
    private readonly UiCanvas canvas = new();
    private readonly Font font = new(null, 0, -1, "fixed");

    /// <summary>
    /// Anchor and pivot are both the middle, so center is the distance from the parent's centre,
    /// with positive y upwards.
    /// </summary>
    private Image Box(string name, Element parent, Vector2 center, Vector2 size, UiColor color)
    {
        var image = UiKit.Image(name, parent, null, color);
        UiKit.Place(image.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), center, size);
        return image;
    }

    private List<HeadlessRenderBackend.Command> Draw(int width = 1080, int height = 1920)
    {
        canvas.Draw(backend, width, height);
        return backend.Commands;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.4f)]
    [InlineData(1.18f)]
    public void A_scaled_label_is_drawn_scaled_with_the_size_it_has_at_rest(float scale)
    {
        var holder = UiKit.Rect("holder", canvas.Root);
        holder.LocalScale = new Vector3(scale, scale, 1f);
        var label = UiKit.Text("label", holder, "已购买", 36, UiColor.White, TextAnchor.MiddleCenter);
        label.Font = font;

        var text = Assert.Single(Draw(1440, 3200), c => c.Kind == Kind.Text);

        // At 1440 × 3200 the canvas scale is 1.3333, so 36 is drawn at 48 pixels at rest and at
        // 19.2 when the holder is scaled by 0.4. RestingSize leaves out the holder's scale and
        // stays at 48.
        Assert.Equal(36f * canvas.ScaleFactor * scale, text.Size.Y, 0.01f);
        Assert.Equal(36f * canvas.ScaleFactor, text.RestingSize, 0.01f);
    }

    [Fact]
    public void Parents_draw_before_children_and_later_siblings_on_top()
    {
        var a = Box("a", canvas.Root, Vector2.Zero, new Vector2(100, 100), new UiColor(1, 0, 0));
        Box("a_child", a.Element, Vector2.Zero, new Vector2(10, 10), new UiColor(0, 1, 0));
        Box("b", canvas.Root, Vector2.Zero, new Vector2(100, 100), new UiColor(0, 0, 1));

        // Moves a behind b in the list of children, so a is drawn after b and takes its child
        // along. The expected order is therefore blue, red, green.
        a.Element.SetAsLastSibling();
        var quads = Draw().Where(c => c.Kind == Kind.Quad).Select(c => c.Color).ToArray();

        Assert.Equal(new[] { new Vector4(0, 0, 1, 1), new Vector4(1, 0, 0, 1), new Vector4(0, 1, 0, 1) }, quads);
    }

    [Fact]
    public void An_image_without_a_sprite_draws_its_tint_on_the_white_texture_in_window_pixels()
    {
        var color = new UiColor(0.208f, 0.788f, 1f, 0.5f);
        Box("box", canvas.Root, new Vector2(100, 200), new Vector2(60, 40), color);

        // Expecting a single quad also shows that a window narrower than 9:16 gets no bars.
        var quad = Assert.Single(Draw(1440, 3200), c => c.Kind == Kind.Quad);

        var s = canvas.ScaleFactor;
        Assert.Equal(backend.WhiteTexture, quad.Handle);
        Assert.Equal(color.ToVector4(), quad.Color);
        Assert.Equal(720 + (100 - 30) * s, quad.Position.X, 0.01f);
        // The top edge lies 200 + 20 units above the centre, and up is subtracted in pixels: 1600
        // - 220 × 1.3333 = 1306.67.
        Assert.Equal(1600 - (200 + 20) * s, quad.Position.Y, 0.01f);
        Assert.Equal(60 * s, quad.Size.X, 0.01f);
    }

    [Fact]
    public void Fade_groups_multiply_down_the_tree_and_inactive_elements_are_not_drawn()
    {
        var outer = UiKit.Stretch(UiKit.Rect("outer", canvas.Root));
        outer.AddComponent(new FadeGroup { Alpha = 0.5f });
        var inner = UiKit.Stretch(UiKit.Rect("inner", outer));
        inner.AddComponent(new FadeGroup { Alpha = 0.5f });
        Box("box", inner, Vector2.Zero, new Vector2(10, 10), new UiColor(1, 1, 1, 0.8f));
        Box("gone", inner, Vector2.Zero, new Vector2(10, 10), UiColor.White).Element.Active = false;

        var quad = Assert.Single(Draw(), c => c.Kind == Kind.Quad);

        // Both groups and the box's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2. The single quad
        // shows that the inactive box was left out.
        Assert.Equal(0.2f, quad.Color.W, 0.0001f);
    }

    [Fact]
    public void Nested_clips_intersect()
    {
        var outer = Box("outer", canvas.Root, Vector2.Zero, new Vector2(400, 400), UiColor.White).Element;
        outer.Clips = true;
        var inner = Box("inner", outer, new Vector2(150, 0), new Vector2(200, 200), UiColor.White).Element;
        inner.Clips = true;
        Box("dot", inner, Vector2.Zero, new Vector2(10, 10), new UiColor(1, 0, 0));

        // The green channel tells the red dot from the two white boxes, whose value there is 1.
        var dot = Draw().Single(c => c.Kind == Kind.Quad && c.Color.Y == 0);

        // outer: x 340..740, y 760..1160; inner: x 590..790 → intersection x 590..740, y 860..1060.
        Assert.Equal(new Vector4(590, 860, 150, 200), dot.Clip);
        // Each pushed clip has to be popped, or it would go on cutting whatever is drawn after its
        // element.
        Assert.Equal(backend.Commands.Count(c => c.Kind == Kind.PushClip), backend.Commands.Count(c => c.Kind == Kind.PopClip));
    }

    [Fact]
    public void A_shadow_draws_first_displaced_and_colour_runs_keep_their_colour()
    {
        var label = UiKit.Text("title", canvas.Root, "产量 <color=#FFD853>+5</color>", 20, UiColor.White, TextAnchor.UpperLeft);
        label.Font = font;
        label.RichText = true;
        UiKit.Place(label.Element, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(400, 100));
        label.Element.AddComponent(new Shadow { Color = new UiColor(0, 0, 0, 0.6f), Distance = new Vector2(2, -2) });

        var texts = Draw().Where(c => c.Kind == Kind.Text).ToArray();

        // The whole text is drawn once as shadow and then once in its own colours, so no shadow
        // run covers a coloured one. The markup splits it into two runs each time.
        Assert.Equal(new[] { "产量 ", "+5", "产量 ", "+5" }, texts.Select(t => t.Text));
        Assert.Equal(new Vector4(0, 0, 0, 0.6f), texts[0].Color);
        Assert.Equal(new Vector4(0, 0, 0, 0.6f), texts[1].Color);
        // The distance (2, -2) is in canvas units with y up, so the shadow lands 2 pixels right
        // and 2 pixels down.
        Assert.Equal(new Vector2(542, 962), texts[0].Position);
        Assert.Equal(new Vector2(540, 960), texts[2].Position);
        Assert.Equal(UiColor.FromHex("#FFD853").ToVector4(), texts[3].Color);
        Assert.Equal(540 + 50f, texts[3].Position.X); // "产量 " is 20 + 20 + 10 wide
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 150f, 38f)]
    [InlineData(TextAnchor.LowerRight, 300f, 76f)]
    public void Alignment_places_the_text_block_inside_the_rectangle(TextAnchor anchor, float dx, float dy)
    {
        // 400 × 100 box with its top-left at pixel (540, 960); "abcdefghij" at 20 is 100 wide, one 24-high line.
        var label = UiKit.Text("t", canvas.Root, "abcdefghij", 20, UiColor.White, anchor);
        label.Font = font;
        UiKit.Place(label.Element, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(400, 100));

        var text = Assert.Single(Draw(), c => c.Kind == Kind.Text);

        // The free space is 400 - 100 = 300 across and 100 - 24 = 76 down. The anchor takes none,
        // half or all of it, which gives 150 and 38 for the middle.
        Assert.Equal(540 + dx, text.Position.X, 0.01f);
        Assert.Equal(960 + dy, text.Position.Y, 0.01f);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot_to_the_subtree()
    {
        var parent = Box("parent", canvas.Root, Vector2.Zero, new Vector2(100, 100), UiColor.White);
        // The parent's pivot is its centre, so doubling grows it evenly to 200 × 200, with the
        // top-left corner at (440, 860).
        parent.Element.LocalScale = new Vector3(2, 2, 1);
        var child = Box("child", parent.Element, new Vector2(25, 0), new Vector2(10, 10), UiColor.White);
        child.Element.Rotation = 90f;

        var quads = Draw().Where(c => c.Kind == Kind.Quad).ToArray();

        Assert.Equal(new Vector2(440, 860), quads[0].Position);
        Assert.Equal(new Vector2(200, 200), quads[0].Size);
        // The child's centre sits 50 px right of the canvas centre; turned a quarter counter-clockwise its top-left
        // corner lands bottom-left of that centre.
        Assert.Equal(580f, quads[1].Position.X, 0.01f);
        Assert.Equal(970f, quads[1].Position.Y, 0.01f);
        // Rotation is counter-clockwise in degrees with y up. In pixels with y down the same turn
        // has a negative angle, in radians.
        Assert.Equal(-MathF.PI / 2, quads[1].Rotation, 0.0001f);
        // The child is scaled by its parent as well, from 10 to 20. The quad keeps its unrotated
        // size and carries the turn separately.
        Assert.Equal(new Vector2(20, 20), quads[1].Size);
    }

    [Fact]
    public void Pillarbox_bars_are_the_background_colour()
    {
        // The canvas has no elements here, so the quads can only be the two bars at the sides.
        var bars = Draw(1920, 1080).Where(c => c.Kind == Kind.Quad).ToArray();

        Assert.Equal(2, bars.Length);
        Assert.All(bars, b => Assert.Equal(UiCanvas.BackgroundColor.ToVector4(), b.Color));
        Assert.Equal(656.25f, bars[0].Size.X, 0.01f);
        Assert.Equal(1920f - 656.25f, bars[1].Position.X, 0.01f);
    }

    [Fact]
    public void A_button_transition_tints_its_target_graphic()
    {
        var image = Box("btn", canvas.Root, Vector2.Zero, new Vector2(100, 100), new UiColor(0.5f, 1, 1));
        // Lets the image take the pointer, so that the press below reaches the button on its
        // element.
        image.ReceivesPointer = true;
        image.Element.AddComponent(new Button());

        canvas.HandleInput(new[] { new InputEvent(InputKind.PointerDown, new Vector2(540, 960)) });
        var quad = Assert.Single(Draw(), c => c.Kind == Kind.Quad);

        // The pressed tint multiplies the image's own red of 0.5 and gives 0.392. No frame is
        // stepped between press and draw, so the tint has to apply at once.
        Assert.Equal(0.5f * 0.784f, quad.Color.X, 0.001f);
    }
}
