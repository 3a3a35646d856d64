/*
 * Checks which quads a canvas leaves out because they would not change the frame. Each test builds
 * elements on one canvas, sets what the headless backend reports about its textures or its clear
 * colour, then draws and inspects the recorded quads. Several tests draw the same scene again
 * after changing only the backend's answer, so the difference comes from that answer alone.
 * Elements draw in the order they were added, parents' later children on top, and the expected
 * lists rely on that.
 */
using System.Numerics;
using Brassvale.Platform.Headless;
using Brassvale.Ui;
using Kind = Brassvale.Platform.Headless.HeadlessRenderBackend.CommandKind;

namespace Brassvale.Tests.Ui;

/// <summary>
/// Fills nobody would see are left out: what lies under an opaque picture over all of its parent, a plain draw of the
/// colour the frame was cleared to before anything else, and a picture's fully transparent margin.
/// </summary>
public sealed class OverdrawTests
{
    private static readonly UiColor Red = new(1, 0, 0);
    private static readonly UiColor Green = new(0, 1, 0);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so textures, clear colour and
    /// elements do not carry over between cases.
    /// </summary>
    private readonly HeadlessRenderBackend backend = new();
    private readonly UiCanvas canvas = new();

    /// <summary>
    /// Draws at the reference size and returns the quads of that draw in drawing order, so it can
    /// be called again after a change.
    /// </summary>
    private List<HeadlessRenderBackend.Command> Quads()
    {
        canvas.Draw(backend, 1080, 1920);
        return backend.Commands.Where(c => c.Kind == Kind.Quad).ToList();
    }

    /// <summary>
    /// The sprite covers its whole texture and the image is stretched over its parent, which is the
    /// starting point for the hiding cases.
    /// </summary>
    private Image Picture(string name, Element parent, int texture, UiColor color)
    {
        var image = UiKit.Image(name, parent, new Sprite(texture, 0, 0, backend.TextureWidth(texture), backend.TextureHeight(texture), new Vector2(0.5f, 0.5f), 100f), color);
        UiKit.Stretch(image.Element);
        return image;
    }

    // The scene: a red panel and a green box, then a menu over all of it whose first child is its art.
    private (Image Under, Image Art, Image Button) Scene(bool artOpaque)
    {
        var under = UiKit.Stretch(UiKit.Image("scene", canvas.Root, null, Red).Element).Graphic as Image;
        UiKit.Place(UiKit.Image("box", canvas.Root, null, Green).Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Added after the panel and the box, so the menu and its children lie over both.
        var menu = UiKit.Stretch(UiKit.Rect("menu", canvas.Root));
        var texture = backend.AddTexture(1080, 1920);
        // Opacity is something the backend reports per texture; the sprite and the image look the
        // same either way.
        if (artOpaque)
            backend.OpaqueTextures.Add(texture);
        var art = Picture("art", menu, texture, UiColor.White);
        var button = UiKit.Image("button", menu, null, Green);
        UiKit.Place(button.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        return (under!, art, button);
    }

    /// <summary>
    /// One condition is broken at a time. The button appears in every row because it is drawn after
    /// the art.
    /// </summary>
    [Theory]
    // the art is…              what is drawn
    [InlineData("opaque", "art button")]
    [InlineData("see-through", "scene box art button")]
    [InlineData("opaque, faded", "scene box art button")]
    [InlineData("opaque, tinted half", "scene box art button")]
    [InlineData("opaque, scaled", "scene box art button")]
    [InlineData("opaque, smaller", "scene box art button")]
    [InlineData("opaque, hidden", "scene box button")]
    public void Only_an_opaque_picture_over_all_of_its_parent_hides_what_lies_under_it(string art, string drawn)
    {
        var (_, picture, _) = Scene(artOpaque: art.StartsWith("opaque", StringComparison.Ordinal));
        var menu = picture.Element.Parent!;
        switch (art)
        {
            case "opaque, faded":
                // The fade sits on the parent, so the art's own colour stays fully opaque and the
                // inherited alpha has to be taken into account.
                menu.AddComponent(new FadeGroup()).Alpha = 0.9f;
                break;
            case "opaque, tinted half":
                picture.Color = new UiColor(1, 1, 1, 0.5f);
                break;
            case "opaque, scaled":
                // At 0.9 the art no longer reaches its parent's edges, though its layout size is
                // unchanged.
                picture.Element.LocalScale = new Vector3(0.9f, 0.9f, 1f);
                break;
            case "opaque, smaller":
                // 1000 of 1080 units leaves a strip of 40 on each side where the scene shows.
                UiKit.Place(picture.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1920));
                break;
            case "opaque, hidden":
                // A hidden picture neither draws nor hides anything, so "art" is missing from the
                // expected list as well.
                picture.Element.Active = false;
                break;
        }
        var quads = Quads();

        // The art is known by its texture and the scene by its red. Button and box are both green,
        // so width separates them: 200 units against 100, with half a pixel allowed for rounding.
        var seen = quads.Select(q => q.Handle == picture.Sprite!.Texture ? "art"
            : q.Color == Red.ToVector4() ? "scene"
            : q.Size.X >= 200 * canvas.ScaleFactor - 0.5f ? "button" : "box");
        // Joining in drawing order checks the order as well as the set.
        Assert.Equal(drawn, string.Join(' ', seen));
    }

    [Fact]
    public void The_clear_colour_drawn_first_is_left_out_and_drawn_over_something_it_is_kept()
    {
        backend.ClearedTo = Theme.Background.ToVector4();
        UiKit.Stretch(UiKit.Image("background", canvas.Root, null, Theme.Background).Element);
        var box = UiKit.Image("box", canvas.Root, null, Red);
        UiKit.Place(box.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // Same colour as the clear, but it lies over the red box, so leaving it out would let red
        // show through.
        var cover = UiKit.Image("cover", canvas.Root, null, Theme.Background);
        UiKit.Place(cover.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));

        var colours = Quads().Select(q => q.Color).ToArray();

        // The full-screen background is gone, while the box and the cover remain.
        Assert.Equal(new[] { Red.ToVector4(), Theme.Background.ToVector4() }, colours);

        // A host that says nothing of its clear gets every draw.
        backend.ClearedTo = null;
        Assert.Equal(3, Quads().Count);
    }

    [Fact]
    public void Pillarbox_bars_of_the_clear_colour_are_left_out()
    {
        backend.ClearedTo = Theme.Background.ToVector4();
        // The target is wider than the portrait canvas, which leaves a bar at each side. The
        // canvas has no elements, so the bars are the only quads possible.
        canvas.Draw(backend, 2000, 1920);
        Assert.DoesNotContain(backend.Commands, c => c.Kind == Kind.Quad);

        backend.ClearedTo = null;
        canvas.Draw(backend, 2000, 1920);
        Assert.Equal(2, backend.Commands.Count(c => c.Kind == Kind.Quad));
    }

    [Fact]
    public void A_pictures_transparent_margin_is_left_out_and_its_content_lands_where_it_did()
    {
        var texture = backend.AddTexture(200, 100);
        var image = UiKit.Image("pic", canvas.Root, new Sprite(texture, 0, 0, 200, 100, new Vector2(0.5f, 0.5f), 100f), UiColor.White);
        UiKit.Place(image.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // Drawn before any bounds are set, as the reference for the trimmed position.
        var whole = Assert.Single(Quads());

        // The bounds are x, y, width and height in texture pixels.
        backend.ContentBounds[texture] = new Vector4(50, 20, 100, 40);
        var trimmed = Assert.Single(Quads());

        var s = canvas.ScaleFactor;
        // Two canvas units a texture pixel: the content starts 100 right and 40 down of the picture's corner.
        Assert.Equal(whole.Position.X + (100 * s), trimmed.Position.X, 0.01f);
        Assert.Equal(whole.Position.Y + (40 * s), trimmed.Position.Y, 0.01f);
        // The content is 100 by 40 pixels, so at two units a pixel it covers 200 by 80.
        Assert.Equal(200 * s, trimmed.Size.X, 0.01f);
        Assert.Equal(80 * s, trimmed.Size.Y, 0.01f);
        // The source rectangle shrinks together with the quad; otherwise the whole texture would
        // be squeezed into the smaller area.
        Assert.Equal(new Vector4(50, 20, 100, 40), trimmed.Source);

        // Bounds of no area mean there is nothing to show, so the quad is dropped altogether.
        backend.ContentBounds[texture] = new Vector4(0, 0, 0, 0);
        Assert.Empty(Quads());
    }
}
