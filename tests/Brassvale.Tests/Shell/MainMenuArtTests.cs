/*
 * Builds the main menu on a canvas and reads back the commands a headless backend recorded while
 * drawing it. One test loads the real art from the asset folder, the other gives the menu assets
 * without it, and both count quads to tell what was painted. Build must come before Show, and Show
 * before Draw, since the menu is built hidden.
 */
using System.Numerics;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Ui;
using static Brassvale.Platform.Headless.HeadlessRenderBackend;

namespace Brassvale.Tests.Shell;

public sealed class MainMenuArtTests
{
    private static readonly string AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void The_painted_menu_fills_the_screen_and_only_the_art_the_button_labels_the_privacy_link_and_the_version_are_drawn()
    {
        var backend = new HeadlessRenderBackend();
        var log = new RecordingLog();
        var canvas = new UiCanvas(new UiResources(backend, new FileAssetStore(AssetRoot, log), log));
        var menu = canvas.Root.AddComponent(new MainMenu());
        menu.Build(canvas.Root, null, null, null);
        menu.Show();

        canvas.Draw(backend, 540, 960);

        var art = ((Image)menu.Root!.Find("bg")!.Graphic!).Sprite!;
        Assert.Equal((1080, 1920), (backend.TextureWidth(art.Texture), backend.TextureHeight(art.Texture)));
        // The transparent hotspots add no quad, so a single one is left: the art, halved from
        // 1080x1920 to fill the 540x960 target.
        var quad = Assert.Single(backend.Commands, c => c.Kind == CommandKind.Quad);
        Assert.Equal(art.Texture, quad.Handle);
        Assert.Equal(new Vector2(540f, 960f), quad.Size);
        // Each light word on a button is drawn twice, the drop shadow then the text; the dark start label has no shadow.
        Assert.Equal(["开始游戏", "设置", "设置", "生涯", "生涯", "退出游戏", "退出游戏", "隐私政策", "版本 " + Brassvale.Platform.GameVersion.Text],
            backend.Commands.Where(c => c.Kind == CommandKind.Text).Select(c => c.Text));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Without_the_art_the_menu_is_plain_white_with_the_same_hotspots()
    {
        var backend = new HeadlessRenderBackend();
        var canvas = new UiCanvas(new UiResources(backend, new TestAssets(), new RecordingLog()));
        var started = 0;
        var menu = canvas.Root.AddComponent(new MainMenu());
        menu.Build(canvas.Root, () => started++, null, null);
        menu.Show();

        // The centre of the start hotspot at one pixel per unit; the press lands there although no
        // art was loaded.
        var at = new Vector2(540f, 820f);
        canvas.HandleInput([new InputEvent(InputKind.PointerDown, at), new InputEvent(InputKind.PointerUp, at)]);
        canvas.Draw(backend, 1080, 1920);

        Assert.Equal(1, started);
        var quad = Assert.Single(backend.Commands, c => c.Kind == CommandKind.Quad);
        // The background quad remains without the art, drawn with the plain white texture and an
        // untinted colour.
        Assert.Equal(backend.WhiteTexture, quad.Handle);
        Assert.Equal(Vector4.One, quad.Color);
    }
}
