/*
 * Checks that fonts, sprites and deferred pictures come from the UiResources given to a tree's
 * root, and that two such kits can work at once in one process. TwoGames builds a pair whose text
 * widths and picture sizes differ on purpose, so anything taken from the wrong kit changes a
 * number. The threaded test records each game's width first, then runs Play for both side by side
 * and compares each round with those values. Other tests cover a root without a kit, the bold
 * face's fallback and the passing down of the kit to nested elements.
 */
using Brassvale.Platform.Headless;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>Each tree draws with the kit handed to its root: two games in one process never see each other's.</summary>
public sealed class UiResourcesTests
{
    private const string Caption = "开始游戏 Start";
    /// <summary>
    /// Rounds per thread; more of them give the two games more chances to overlap.
    /// </summary>
    private const int Rounds = 300;

    /// <summary>
    /// Read from beside the test binaries, so the font files have to be copied to the output
    /// folder.
    /// </summary>
    private static readonly string GameFont = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont.otf");
    private static readonly string GameFontBold = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont-Bold.otf");

    /// <summary>
    /// Picture is the size that this game's "later" texture must have once loaded.
    /// </summary>
    private sealed record Game(HeadlessRenderBackend Backend, UiResources Kit, (int Width, int Height) Picture);

    // One game measures with the real game font, the other falls back on the built-in one at fixed advances; their
    // "later" pictures are of different sizes, so a picture or a width from the other game shows.
    private static (Game Real, Game Fixed) TwoGames()
    {
        // Both backends defer pictures, but only this one measures with fonts. Both kits get a
        // system font lookup that finds nothing, so the second one ends on the built-in font on
        // any machine.
        var realBackend = new HeadlessRenderBackend { MeasureWithFonts = true, DefersPictures = true };
        var realAssets = new TestAssets().WithPicture("later", 96, 48);
        realAssets.With(UiKit.GameFontPath, ".otf", File.ReadAllBytes(GameFont));
        var fixedBackend = new HeadlessRenderBackend { DefersPictures = true };
        var fixedAssets = new TestAssets().WithPicture("later", 64, 32);
        return (
            new Game(realBackend, new UiResources(realBackend, realAssets, new RecordingLog(), (_, _) => null), (96, 48)),
            new Game(fixedBackend, new UiResources(fixedBackend, fixedAssets, new RecordingLog(), (_, _) => null), (64, 32)));
    }

    /// <summary>
    /// A new canvas is made for each call, so the width comes from a fresh label and depends only
    /// on the kit.
    /// </summary>
    private static float Measure(UiResources kit) =>
        UiKit.Text("caption", new UiCanvas(kit).Root, Caption, 40, UiColor.White, TextAnchor.MiddleCenter).PreferredWidth;

    [Fact]
    public void A_tree_without_a_kit_of_its_own_measures_with_fixed_advances_and_draws_white()
    {
        var root = new Element("root");
        var label = UiKit.Text("caption", root, "开始", 40, UiColor.White, TextAnchor.MiddleCenter);
        var image = UiKit.Image("plain", root, null, UiColor.White);

        Assert.Null(label.EffectiveFont.Backend);
        // Two characters at a fixed advance of 40, the font size, make 80.
        Assert.Equal(80f, label.PreferredWidth);
        Assert.Equal(-1, image.Sprite!.Texture);
        Assert.Null(root.Resources.LoadSprite("GameArt/token_blue"));
        // Even without a kit, two roots do not share one: each gets its own resources.
        Assert.NotSame(root.Resources, new Element("other").Resources);
    }

    [Fact]
    public void A_bold_label_draws_a_character_the_bold_face_lacks_from_the_regular_face()
    {
        // 鑫 is in no table of the game, so the cut-down bold face has no glyph for it.
        const string Text = "鑫A";
        // A control backend holding the bold face alone, with no regular face to fall back on; its
        // advances are the reference for the checks below.
        var alone = new HeadlessRenderBackend { MeasureWithFonts = true };
        var boldAlone = alone.LoadFont(File.ReadAllBytes(GameFontBold));
        // Shows that the bold face by itself does not give the full 40 for this character, without
        // which the 40 expected after the fallback would prove nothing.
        Assert.NotEqual(40f, alone.Advance(boldAlone, '鑫', 40f), 1f);
        var backend = new HeadlessRenderBackend { MeasureWithFonts = true };
        var assets = new TestAssets();
        assets.With(UiKit.GameFontPath, ".otf", File.ReadAllBytes(GameFont));
        // The bold face is found by the regular path plus "-Bold", so the two assets have to be
        // named as a pair.
        assets.With(UiKit.GameFontPath + "-Bold", ".otf", File.ReadAllBytes(GameFontBold));
        var canvas = new UiCanvas(new UiResources(backend, assets, new RecordingLog(), (_, _) => null));
        var bold = UiKit.Text("bold", canvas.Root, Text, 40, UiColor.White, TextAnchor.MiddleCenter);
        bold.FontStyle = FontStyle.Bold;

        var font = bold.EffectiveFont;
        Assert.True(font.Bold >= 0);
        Assert.Equal(font.Regular, backend.FallbackOf(font.Bold));
        // At size 40 the regular face's glyph is a full 40 wide, so this advance shows the
        // fallback was used.
        Assert.Equal(40f, backend.Advance(font.Bold, '鑫', 40f), 0.25f);
        // The bold "A" is still the bold face's own.
        Assert.Equal(alone.Advance(boldAlone, 'A', 40f), backend.Advance(font.Bold, 'A', 40f));
        // The label's width is the sum of both sources: 40 from the regular face plus the bold
        // face's own advance for "A", within half a unit.
        Assert.Equal(40f + alone.Advance(boldAlone, 'A', 40f), bold.PreferredWidth, 0.5f);
    }

    [Fact]
    public void Every_element_made_under_a_root_shares_the_roots_kit()
    {
        var kit = new UiResources(new HeadlessRenderBackend(), new TestAssets(), new RecordingLog());
        var canvas = new UiCanvas(kit);
        // The innermost call runs first, so "a" hangs under the root and "c", three levels down,
        // is the one returned.
        var deep = UiKit.Rect("c", UiKit.Rect("b", UiKit.Rect("a", canvas.Root)));

        Assert.Same(kit, deep.Resources);
        Assert.Same(kit.Font, UiKit.Text("t", deep, "x", 20, UiColor.White, TextAnchor.MiddleCenter).EffectiveFont);
        Assert.Same(kit.White, UiKit.Image("i", deep, null, UiColor.White).Sprite);
    }

    [Fact]
    public void Two_games_on_two_threads_each_measure_with_their_own_font_and_get_their_own_pictures()
    {
        var (real, plain) = TwoGames();
        // Both widths are taken on this thread before the others start, so they are free of any
        // mixing between the games.
        var realWidth = Measure(real.Kit);
        var fixedWidth = Measure(plain.Kit);
        Assert.Equal("Fonts/GameFont", real.Kit.Font.Name);
        Assert.Equal("builtin", plain.Kit.Font.Name);
        // If the widths were equal, a label measured with the other game's font would go
        // unnoticed.
        Assert.NotEqual(realWidth, fixedWidth);

        // Holds each thread until both have arrived, so that their rounds overlap.
        using var start = new Barrier(2);
        // An exception that escapes a thread would end the process instead of failing the test, so
        // each thread stores its own in its own slot.
        var failures = new Exception?[2];
        var threads = new[] { (real, realWidth), (plain, fixedWidth) }.Select((side, i) => new Thread(() =>
        {
            try
            {
                start.SignalAndWait();
                Play(side.Item1, side.Item2);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToArray();
        foreach (var thread in threads)
            thread.Start();
        // Both threads must be finished before the slots are read and the barrier is disposed of.
        foreach (var thread in threads)
            thread.Join();

        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
    }

    // A game's rounds of building a screen, measuring its text and putting a picture off and loading it.
    private static void Play(Game game, float width)
    {
        for (var round = 0; round < Rounds; round++)
        {
            var canvas = new UiCanvas(game.Kit);
            var label = UiKit.Text("caption", canvas.Root, Caption, 40, UiColor.White, TextAnchor.MiddleCenter);
            Assert.Same(game.Kit.Font, label.EffectiveFont);
            Assert.Same(game.Backend, label.EffectiveFont.Backend);
            Assert.Equal(width, label.PreferredWidth);

            // Deferring has to be switched on before the load, or the sprite would not be pending.
            // The count then goes from 1 to 0 within the round, so the next round starts with none
            // left over.
            game.Kit.DeferPictures();
            var later = game.Kit.LoadSprite("later")!;
            Assert.True(later.Pending);
            Assert.Equal(1, game.Kit.DeferredCount);
            Assert.Equal(1, game.Kit.LoadDeferredPictures());
            // The handle is looked up in this game's own backend after loading, where the size
            // must be 96 by 48 for one game and 64 by 32 for the other.
            Assert.Equal(game.Picture, game.Backend.Textures[later.Texture]);
            Assert.Equal(0, game.Kit.DeferredCount);
        }
    }
}
