/*
 * Checks what the kit's helpers and UiResources hand out by default: the white sprite, loaded
 * pictures, text settings and the choice of font. Each test builds its own UiResources from a
 * headless backend, a TestAssets it fills as needed and a recording log, so nothing is carried
 * from one test to the next. The font test also passes its own system font lookup, which keeps the
 * result independent of the fonts installed on the machine.
 */
using System.Numerics;
using Brassvale.Platform.Headless;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class UiKitTests
{
    [Fact]
    public void White_is_one_shared_sprite_and_a_spriteless_image_uses_it()
    {
        var backend = new HeadlessRenderBackend();
        var kit = new UiResources(backend, new TestAssets(), new RecordingLog());
        var root = new Element("root", kit);

        var image = UiKit.Image("plain", root, null, new UiColor(1, 0, 0));

        // Reading the property twice would fail here if it built a new sprite on each read.
        Assert.Same(kit.White, kit.White);
        Assert.Same(kit.White, image.Sprite);
        Assert.Equal(backend.WhiteTexture, kit.White.Texture);
        Assert.False(image.ReceivesPointer);
        Assert.False(image.PreserveAspect);
    }

    [Fact]
    public void LoadSprite_covers_the_whole_picture_and_yields_none_for_a_missing_path()
    {
        var assets = new TestAssets();
        // Width and height differ, so a swap of the two would show in the source rectangle below.
        assets.With("GameArt/token_blue", ".png", TestAssets.PngHeader(64, 32));
        var kit = new UiResources(new HeadlessRenderBackend(), assets, new RecordingLog());

        var sprite = kit.LoadSprite("GameArt/token_blue");

        Assert.NotNull(sprite);
        Assert.Equal(new Vector4(0, 0, 64, 32), sprite.Source);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        // Sprites are not cached by path: a second load gives a new object, so code that compares
        // sprites by reference must keep the one it loaded.
        Assert.NotSame(sprite, kit.LoadSprite("GameArt/token_blue"));
        Assert.Null(kit.LoadSprite("GameArt/missing"));
    }

    [Fact]
    public void A_corrupt_picture_loads_as_none_with_a_warning()
    {
        var assets = new TestAssets();
        // Three bytes are shorter than the eight-byte signature a PNG starts with, so the asset is
        // found but cannot be read as a picture.
        assets.With("GameArt/bad", ".png", new byte[] { 1, 2, 3 });
        var log = new RecordingLog();
        var kit = new UiResources(new HeadlessRenderBackend(), assets, log);

        Assert.Null(kit.LoadSprite("GameArt/bad"));
        // Both log levels are searched, so this pins the prefix of the message and not its level.
        Assert.Contains([.. log.Infos, .. log.Warnings], l => l.StartsWith("[UiKit]", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_defaults_show_tags_and_do_not_wrap()
    {
        var kit = new UiResources(new HeadlessRenderBackend(), new TestAssets(), new RecordingLog());
        var root = new Element("root", kit);

        var label = UiKit.Text("t", root, "<color=#FFD84D>时间解锁：已全部触发</color>", 34, UiColor.White, TextAnchor.MiddleCenter);

        // With rich text off the colour tag is shown as plain characters, and with overflow on,
        // the long string stays on the single line asserted below.
        Assert.False(label.RichText);
        Assert.Equal(HorizontalWrapMode.Overflow, label.HorizontalMode);
        Assert.Equal(FontStyle.Normal, label.FontStyle);
        Assert.Equal(1f, label.LineSpacing);
        Assert.False(label.ReceivesPointer);
        Assert.Same(kit.Font, label.Font);
        Assert.Single(label.Layout.Lines);
    }

    [Fact]
    public void The_font_chain_prefers_the_asset_then_a_system_font_then_the_builtin()
    {
        var assets = new TestAssets();
        var backend = new HeadlessRenderBackend();
        var lookups = new List<string>();
        // Answers null for each family and notes the name, which forces the chain to its end and
        // records the order in which families were tried.
        var none = new UiResources(backend, assets, new RecordingLog(), (family, exact) =>
        {
            lookups.Add(family);
            return null;
        });
        Assert.Equal("builtin", none.Font.Name);
        // Take limits the comparison to the first round of lookups, so the order is pinned while
        // later lookups are allowed.
        Assert.Equal(UiKit.SystemFontFamilies, lookups.Take(UiKit.SystemFontFamilies.Length));

        var ttc = Path.Combine(Path.GetTempPath(), "brassvale-test.ttc");
        var collection = new UiResources(backend, assets, new RecordingLog(), (family, exact) => family == "SimHei" ? ttc : null);
        Assert.Equal("builtin", collection.LoadFont().Name); // collections are skipped

        // Added only now because the kits above share this TestAssets and must find no font in it.
        assets.With("Fonts/GameFont", ".ttf", new byte[64]);
        var asset = new UiResources(backend, assets, new RecordingLog(), (_, _) => null);
        Assert.Equal("Fonts/GameFont", asset.Font.Name);
        // No "-Bold" asset was added, and a missing bold face is reported as -1.
        Assert.Equal(-1, asset.Font.Bold);
    }
}
