using Brassvale.Platform.Render;

namespace Brassvale.Tests.Platform;

/// <summary>What decoding learns of a picture's pixels for the renderer: whether it is opaque, and where its content lies.</summary>
public sealed class PictureCoverageTests
{
    // A 6 × 4 RGBA picture whose pixels all have the alpha <paramref name="alpha"/> gives them, grey otherwise.
    private static byte[] Picture(Func<int, int, byte> alpha)
    {
        var rows = new byte[4][];
        for (var y = 0; y < 4; y++)
        {
            rows[y] = new byte[1 + 6 * 4];
            for (var x = 0; x < 6; x++)
            {
                var a = alpha(x, y);
                rows[y][1 + (x * 4)] = 200;
                rows[y][2 + (x * 4)] = 100;
                rows[y][3 + (x * 4)] = 50;
                rows[y][4 + (x * 4)] = a;
            }
        }
        return FastPngTests.Png(6, 4, 8, 6, 0, rows);
    }

    [Fact]
    public void A_picture_with_every_pixel_opaque_is_opaque_and_has_no_margin_to_leave_out()
    {
        var decoded = SpriteBatchRenderer.Decode(Picture((_, _) => 255));

        Assert.True(decoded.Opaque);
        Assert.Null(decoded.Content);
        Assert.Equal(new byte[] { 200, 100, 50, 255 }, decoded.Rgba[..4]);
    }

    [Fact]
    public void A_picture_with_one_see_through_pixel_is_not_opaque()
    {
        var decoded = SpriteBatchRenderer.Decode(Picture((x, y) => x == 5 && y == 3 ? (byte)254 : (byte)255));

        Assert.False(decoded.Opaque);
        Assert.Null(decoded.Content);
    }

    [Fact]
    public void A_wide_transparent_margin_is_found_with_two_pixels_spare_and_its_pixels_stay_premultiplied()
    {
        // Content in a single pixel at (0, 0); the rest fully transparent.
        var decoded = SpriteBatchRenderer.Decode(Picture((x, y) => x == 0 && y == 0 ? (byte)128 : (byte)0));

        Assert.False(decoded.Opaque);
        Assert.Equal(new System.Numerics.Vector4(0, 0, 3, 3), decoded.Content);
        Assert.Equal(new byte[] { 100, 50, 25, 128 }, decoded.Rgba[..4]);
        // A fully transparent pixel is black in premultiplied form, as before.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, decoded.Rgba[4..8]);
    }

    [Fact]
    public void A_fully_transparent_picture_has_no_content_at_all()
    {
        var decoded = SpriteBatchRenderer.Decode(Picture((_, _) => 0));

        Assert.Equal(new System.Numerics.Vector4(0, 0, 0, 0), decoded.Content);
    }
}
