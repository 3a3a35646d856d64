/*
 * Feeds FontFile.IsSingleFont real fonts, text, a collection header, cut-off fonts and random
 * bytes, and expects only the real ones to pass. The last test checks that the headless backend
 * applies the same kind of refusal to pictures and fonts when CheckFiles is on. The random cases
 * use fixed seeds, so a failure can be repeated.
 */
using System.Text;
using Brassvale.Designer;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;

namespace Brassvale.Tests.Reliability;

// The rasteriser reads a font's table directory without bounds checks: what reaches it must have passed these.
public sealed class FontFileTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont.otf"));

    [Fact]
    public void The_shipped_faces_pass()
    {
        // Guards the refusal tests below: a check that turned everything away would pass those and
        // fail here.
        Assert.True(FontFile.IsSingleFont(Shipped));
        Assert.True(FontFile.IsSingleFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont-Bold.otf"))));
    }

    [Theory]
    [InlineData("<html><body>404 Not Found</body></html>")]
    [InlineData("OTTO but then only text follows here")]
    [InlineData("ttcf\u0000\u0001\u0000\u0000\u0000\u0000\u0000\u0002")]
    [InlineData("")]
    public void Text_and_collections_are_refused(string content)
    {
        Assert.False(FontFile.IsSingleFont(Encoding.Latin1.GetBytes(content)));
    }

    [Fact]
    public void A_font_cut_off_anywhere_is_refused()
    {
        var random = new Random(5);
        // The upper bound of Next is exclusive, so the length runs from 0 to one byte short of the
        // full font and the whole file is never tried.
        for (var i = 0; i < 200; i++)
            Assert.False(FontFile.IsSingleFont(Shipped.AsSpan(0, random.Next(0, Shipped.Length))));
    }

    [Fact]
    public void Random_bytes_behind_a_font_signature_are_refused()
    {
        var random = new Random(6);
        ReadOnlySpan<byte> tags = "OTTOtruetyp1"u8;
        for (var i = 0; i < 500; i++)
        {
            // At least 12 bytes, so there is always room for the four-byte tag copied to the
            // front.
            var bytes = new byte[random.Next(12, 4000)];
            random.NextBytes(bytes);
            var tag = random.Next(4);
            // Values 0 to 2 pick one tag from the packed string: 2, for example, copies bytes 8 to
            // 11, "typ1".
            if (tag < 3)
                tags.Slice(tag * 4, 4).CopyTo(bytes);
            else
                bytes[0..4].AsSpan().Clear();
            if (tag == 3)
                bytes[1] = 1;
            Assert.False(FontFile.IsSingleFont(bytes));
        }
    }

    [Fact]
    public void Checking_headless_backend_refuses_a_cut_off_picture_and_a_font_that_is_not_one()
    {
        var png = PngEncoder.Encode(new RgbImage(7, 5, 0x336699));
        var backend = new HeadlessRenderBackend { CheckFiles = true };

        Assert.True(backend.LoadTexture(png) >= 0);
        // A PNG ends with a 12-byte IEND chunk, so losing 6 bytes takes its checksum and half of
        // its type name while the picture data stays whole.
        Assert.Equal(-1, backend.LoadTexture(png[..(png.Length - 6)]));
        Assert.True(backend.LoadFont(Shipped) >= 0);
        Assert.Equal(-1, backend.LoadFont(Encoding.ASCII.GetBytes("<html><body>404 Not Found</body></html>")));
    }
}
