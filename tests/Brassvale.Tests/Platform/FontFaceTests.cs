using System.Buffers.Binary;
using System.Text;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Microsoft.Xna.Framework;

namespace Brassvale.Tests.Platform;

// A label's font size is its em: whatever the face's proportions, an ideograph of a size-96 label is 96 units wide.
public sealed class FontFaceTests
{
    private static readonly byte[] Regular = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont.otf"));
    private static readonly byte[] Bold = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont-Bold.otf"));

    // The game font with its hhea ascender rewritten: the rasteriser then sizes it by a different span.
    private static byte[] WithAscent(byte[] font, short ascent)
    {
        var copy = (byte[])font.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = copy.AsSpan(12 + 16 * i, 16);
            if (record[..4].SequenceEqual("hhea"u8))
                BinaryPrimitives.WriteInt16BigEndian(copy.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + 4), ascent);
        }
        return copy;
    }

    [Fact]
    public void The_game_font_has_a_1000_unit_em_and_a_1448_unit_line_span()
    {
        Assert.True(FontFile.TryReadVerticalMetrics(Regular, out var metrics));

        Assert.Equal(new VerticalMetrics(1000, 1160, -288), metrics);
        Assert.Equal(1.448f, metrics.RasterSizePerEm, 4);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    // A face whose ascent-to-descent span is 2.288 em: the rasteriser alone would draw it at 44 % of the size.
    [InlineData(false, 2000)]
    public void An_ideograph_advances_one_em_at_any_size_in_every_face(bool bold, short ascent)
    {
        var bytes = bold ? Bold : Regular;
        if (ascent != 0)
            bytes = WithAscent(bytes, ascent);
        using var face = FontFace.Open(bytes);

        Assert.Equal(96f, face.Advance('选', 96f), 0.5f);
        Assert.Equal(384f, face.Advance('选', 96f) + face.Advance('择', 96f) + face.Advance('科', 96f) + face.Advance('技', 96f), 2f);
        Assert.Equal(24f, face.Advance('技', 24f), 0.25f);
    }

    [Fact]
    public void The_rasteriser_is_asked_for_the_size_whose_span_gives_the_wanted_em()
    {
        using var game = FontFace.Open(Regular);
        using var tall = FontFace.Open(WithAscent(Regular, 2000));

        Assert.Equal(96f * 1.448f, game.RasterSize(96f), 0.01f);
        Assert.Equal(96f * 2.288f, tall.RasterSize(96f), 0.01f);
    }

    [Fact]
    public void Lines_are_one_point_two_em_with_the_faces_span_centred_on_them()
    {
        using var face = FontFace.Open(Regular);

        Assert.Equal(60f, face.LineHeight(50f), 0.001f);
        // The 72.4-unit span of a 50-unit em starts 6.2 above the 60-unit line box.
        Assert.Equal(-6.2f, face.LineTopOffset(50f), 0.001f);
    }

    [Theory]
    [InlineData(0)]      // no em at all
    [InlineData(20)]     // far too many tables: the directory runs past the file
    public void Metrics_are_not_read_from_a_face_without_a_usable_em_or_directory(int damage)
    {
        var bytes = (byte[])Regular.Clone();
        if (damage == 0)
        {
            int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(4));
            for (var i = 0; i < tables; i++)
            {
                var record = bytes.AsSpan(12 + 16 * i, 16);
                if (record[..4].SequenceEqual("head"u8))
                    BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]) + 18), 0);
            }
        }
        else
        {
            bytes = bytes[..(12 + 16 * damage)];
        }

        Assert.False(FontFile.TryReadVerticalMetrics(bytes, out _));
        Assert.False(FontFile.TryReadVerticalMetrics(Encoding.ASCII.GetBytes("<html>404</html>"), out _));
    }

    [Fact]
    public void The_headless_backend_measures_with_the_fonts_own_advances_only_when_asked()
    {
        var fixedMetrics = new HeadlessRenderBackend();
        var fontMetrics = new HeadlessRenderBackend { MeasureWithFonts = true };
        var a = fixedMetrics.LoadFont(Regular);
        var b = fontMetrics.LoadFont(Regular);
        var standIn = fontMetrics.LoadFont(Encoding.ASCII.GetBytes("not a font, but twelve+ bytes"));

        Assert.Equal(48f, fixedMetrics.Advance(a, 'A', 96f));
        Assert.Equal(96f, fontMetrics.Advance(b, '选', 96f), 0.5f);
        Assert.NotEqual(48f, fontMetrics.Advance(b, 'A', 96f), 0.5f);
        Assert.Equal(115.2f, fontMetrics.LineHeight(b, 96f), 0.01f);
        // A stand-in file keeps the fixed metrics rather than failing.
        Assert.Equal(48f, fontMetrics.Advance(standIn, 'A', 96f));
    }

    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(37.5f, 40f)]
    [InlineData(44.4f, 40f)]
    [InlineData(30f, 30f)]
    [InlineData(52f, 52f)]
    public void A_size_near_a_prepared_one_is_drawn_from_its_glyphs_and_one_far_from_it_gets_its_own(float requested, float drawn)
    {
        using var face = FontFace.Open(Regular);
        face.Prepare(40f);

        Assert.Equal(drawn, face.PixelSizeFor(requested));
    }

    [Theory]
    [InlineData(1.18f)]
    [InlineData(0.85f)]
    [InlineData(0.5f)]
    [InlineData(0.05f)]
    public void A_text_scaled_by_an_animation_is_drawn_from_the_glyphs_of_its_size_at_rest(float scale)
    {
        using var face = FontFace.Open(Regular);
        var resting = face.Prepare(face.RasterSize(38f));

        Assert.Equal(resting, face.DrawnPixelSize(38f * scale, 38f));
        Assert.Equal(resting, face.DrawnPixelSize(38f, 38f));
    }

    [Fact]
    public void A_face_without_a_kerning_table_keeps_no_kerning_pairs()
    {
        // Every pair would be 0, yet each new one met in play would be cached on the frame thread.
        using var face = FontFace.Open(Regular);

        Assert.False(FontFile.HasKerning(Regular));
        Assert.False(face.System.UseKernings);
    }

    [Fact]
    public void A_face_with_a_kerning_table_is_kerned()
    {
        var kerned = (byte[])Regular.Clone();
        int tables = BinaryPrimitives.ReadUInt16BigEndian(kerned.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // The name table is not read to draw: renamed, it stands for a kerning table.
            var tag = kerned.AsSpan(12 + 16 * i, 4);
            if (tag.SequenceEqual("name"u8))
                "kern"u8.CopyTo(tag);
        }

        Assert.True(FontFile.HasKerning(kerned));
        Assert.False(FontFile.HasKerning(Encoding.ASCII.GetBytes("<html>404</html>")));
    }

    // What a face would put on screen for a character: the box of its outline, empty when the face draws it as nothing
    // (the rasteriser's stand-in for a missing glyph is a blank space).
    private static Rectangle Ink(FontFace face, char c) =>
        face.System.GetFont(40f).GetGlyphs(c.ToString(), Vector2.Zero) is [var glyph] ? glyph.Bounds : Rectangle.Empty;

    private static bool HasInk(Rectangle box) => box.Width > 0 && box.Height > 0;

    // The first hanzi the regular face has and the shipped bold face (cut to the game's own texts) lacks.
    private static char MissingFromBold(FontFace bold, FontFace regular)
    {
        for (var c = '\u4E00'; c <= '\u9FA5'; c++)
        {
            if (!HasInk(Ink(bold, c)) && HasInk(Ink(regular, c)))
                return c;
        }
        throw new InvalidOperationException("the bold face has every hanzi of the regular one; it is no longer cut down");
    }

    [Fact]
    public void A_bold_face_draws_a_character_it_lacks_from_the_regular_face_and_its_own_from_itself()
    {
        using var regular = FontFace.Open(Regular);
        using var bold = FontFace.Open(Bold);
        var missing = MissingFromBold(bold, regular);
        var boldA = Ink(bold, 'A');
        Assert.NotEqual(40f, bold.Advance(missing, 40f), 1f);

        bold.UseFallback(regular);

        // The missing one is the regular face's outline; "A" stays the bold's own, wider than the regular's.
        Assert.True(bold.HasFallback);
        Assert.Equal(Ink(regular, missing), Ink(bold, missing));
        Assert.True(HasInk(Ink(bold, missing)));
        Assert.Equal(boldA, Ink(bold, 'A'));
        Assert.True(boldA.Width > Ink(regular, 'A').Width);
        Assert.Equal(40f, bold.Advance(missing, 40f), 0.25f);
        using var boldAlone = FontFace.Open(Bold);
        Assert.Equal(boldAlone.Advance('A', 40f), bold.Advance('A', 40f));
    }
}
