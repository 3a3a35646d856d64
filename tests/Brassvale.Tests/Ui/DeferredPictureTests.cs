/*
 * Follows a sprite from a deferred load to its texture. Start builds a kit over a recording
 * backend and turns deferral on, naming "menu" as the picture that still loads at once. Later
 * LoadSprite calls return pending sprites whose size is already known, and LoadDeferredPictures
 * then uploads them and returns how many it handled. The backend's DefersPictures flag decides
 * whether any of this happens.
 */
using System.Numerics;
using Brassvale.Platform.Headless;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>Pictures put off until after the first frame: laid out from their header, drawn as nothing, uploaded together.</summary>
public sealed class DeferredPictureTests
{
    private static (HeadlessRenderBackend Backend, UiResources Kit) Start(bool defers)
    {
        // The three pictures differ in size, so a texture given to the wrong sprite shows up in
        // its dimensions.
        var assets = new TestAssets().WithPicture("menu", 108, 192).WithPicture("later", 96, 48).WithPicture("last", 64, 32);
        var backend = new HeadlessRenderBackend { DefersPictures = defers };
        var kit = new UiResources(backend, assets, new RecordingLog());
        kit.DeferPictures("menu");
        return (backend, kit);
    }

    [Fact]
    public void A_picture_put_off_has_its_size_at_once_draws_nothing_and_gets_its_texture_with_the_rest()
    {
        var (backend, kit) = Start(defers: true);
        var menu = kit.LoadSprite("menu")!;
        var later = kit.LoadSprite("later")!;
        var canvas = new UiCanvas(kit);
        var image = UiKit.Image("later", canvas.Root, later, UiColor.White);
        UiKit.Stretch(image.Element);

        Assert.False(menu.Pending);
        Assert.True(menu.Texture >= 0);
        Assert.True(later.Pending);
        Assert.Equal(new Vector4(0, 0, 96, 48), later.Source);
        canvas.Draw(backend, 1080, 1920);
        Assert.DoesNotContain(backend.Commands, c => c.Kind == HeadlessRenderBackend.CommandKind.Quad);

        // Only "later" counts, since "menu" had its texture from the start.
        Assert.Equal(1, kit.LoadDeferredPictures());

        Assert.False(later.Pending);
        // The sprite the image already holds is filled in place, so the image needs no new sprite
        // before the next draw.
        Assert.True(later.Texture >= 0);
        Assert.Equal(new Vector4(0, 0, 96, 48), later.Source);
        backend.Commands.Clear();
        canvas.Draw(backend, 1080, 1920);
        Assert.Contains(backend.Commands, c => c.Kind == HeadlessRenderBackend.CommandKind.Quad && c.Handle == later.Texture);
        // From then on pictures load at once again.
        Assert.False(kit.LoadSprite("later")!.Pending);
    }

    [Fact]
    public void Pictures_set_decoding_ahead_and_one_put_off_after_them_all_get_their_own_texture()
    {
        var (backend, kit) = Start(defers: true);
        var later = kit.LoadSprite("later")!;
        kit.DecodeDeferredAhead();
        // Loaded after decoding ahead began, so it is not in that batch, yet the upload below must
        // still include it.
        var last = kit.LoadSprite("last")!;

        Assert.Equal(2, kit.LoadDeferredPictures());

        Assert.Equal((96, 48), backend.Textures[later.Texture]);
        Assert.Equal((64, 32), backend.Textures[last.Texture]);
        Assert.Equal(0, kit.DeferredCount);
    }

    [Fact]
    public void A_backend_that_cannot_read_a_header_loads_every_picture_at_once()
    {
        // Deferral is requested here too, but the backend's flag overrules it and leaves nothing
        // to upload.
        var (_, kit) = Start(defers: false);

        Assert.False(kit.LoadSprite("later")!.Pending);
        Assert.Equal(0, kit.LoadDeferredPictures());
    }
}
