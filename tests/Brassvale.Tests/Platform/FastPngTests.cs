/*
 * Compares FastPng, which decodes only some kinds of PNG, with StbImageSharp as the reference.
 * Shipped pictures and a generated image that uses the five row filters must give the reference's
 * RGBA pixels. Other kinds and damaged files must give null, which lets a caller turn to the
 * general decoder. Png builds the generated files from rows that already hold their filter byte,
 * so a test can put in a bad filter or leave rows out.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using StbImageSharp;

namespace Brassvale.Tests.Platform;

public sealed class FastPngTests
{
    public static TheoryData<string> ShippedPictures()
    {
        var data = new TheoryData<string>();
        // Ordinal order lists the cases alike on every machine, whatever its culture.
        foreach (var path in Directory.EnumerateFiles(FileAssetStore.DefaultRoot, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(FileAssetStore.DefaultRoot, path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void Every_shipped_picture_decodes_to_the_general_decoders_pixels(string relativePath)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FileAssetStore.DefaultRoot, relativePath));
        // Four channels are asked for whatever the file holds, so both results have the same
        // layout.
        var expected = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);

        var pixels = FastPng.TryDecodeRgba(bytes, out var width, out var height);

        Assert.NotNull(pixels);
        Assert.Equal((expected.Width, expected.Height), (width, height));
        Assert.True(expected.Data.AsSpan().SequenceEqual(pixels), "pixels differ");
    }

    [Fact]
    public void Each_of_the_five_row_filters_decodes_as_the_general_decoder_does()
    {
        const int width = 7, height = 10;
        // The fixed seed gives the same pixels in each run, so a failure can be repeated.
        var random = new Random(5);
        var rows = new byte[height][];
        for (var y = 0; y < height; y++)
        {
            // 1 + 7 * 4 = 29 bytes: the filter byte, then seven RGBA pixels.
            rows[y] = new byte[1 + width * 4];
            random.NextBytes(rows[y]);
            // Filters 0 to 4, twice over, the first row included.
            rows[y][0] = (byte)(y % 5);
        }
        var png = Png(width, height, bitDepth: 8, colourType: 6, interlace: 0, rows);

        var pixels = FastPng.TryDecodeRgba(png, out var w, out var h);

        var expected = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(expected.Data, pixels);
    }

    [Theory]
    [InlineData(8, 2, 0)] // RGB
    [InlineData(8, 3, 0)] // a palette
    [InlineData(16, 6, 0)] // 16 bits a channel
    [InlineData(8, 6, 1)] // interlaced
    public void Other_kinds_are_left_to_the_general_decoder(int bitDepth, int colourType, int interlace)
    {
        // 33 bytes a row, enough for the widest kind here: a filter byte and four pixels of four
        // 16-bit channels.
        var rows = Enumerable.Range(0, 4).Select(_ => new byte[1 + 4 * 8]).ToArray();

        Assert.Null(FastPng.TryDecodeRgba(Png(4, 4, bitDepth, colourType, interlace, rows), out _, out _));
    }

    [Fact]
    public void A_file_that_does_not_hold_together_gives_null()
    {
        var rows = Enumerable.Range(0, 4).Select(_ => new byte[1 + 4 * 4]).ToArray();
        var png = Png(4, 4, 8, 6, 0, rows);
        // PNG defines row filters 0 to 4 only, so 9 is invalid.
        var badFilter = Png(4, 4, 8, 6, 0, rows.Select(r => r.Select((b, i) => i == 0 ? (byte)9 : b).ToArray()).ToArray());
        // Two rows of data under a header that promises four.
        var shortRows = Png(4, 4, 8, 6, 0, rows[..2]);

        // The undamaged file decodes, so the nulls for its altered copies come from the damage.
        Assert.NotNull(FastPng.TryDecodeRgba(png, out _, out _));
        // The end chunk takes 12 bytes, so cutting 20 also removes the last 8 of the data chunk.
        Assert.Null(FastPng.TryDecodeRgba(png[..^20], out _, out _));
        Assert.Null(FastPng.TryDecodeRgba(badFilter, out _, out _));
        Assert.Null(FastPng.TryDecodeRgba(shortRows, out _, out _));
        Assert.Null(FastPng.TryDecodeRgba([.. png.Take(8), .. new byte[30]], out _, out _));
        Assert.Null(FastPng.TryDecodeRgba([1, 2, 3], out _, out _));
    }

    // A PNG of the given header around rows that already carry their filter byte.
    internal static byte[] Png(int width, int height, int bitDepth, int colourType, int interlace, byte[][] rows)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colourType;
        header[12] = (byte)interlace;
        PngChunks.Write(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The block must end before raw is read, because ZLibStream writes its last data and
        // checksum when disposed; leaveOpen keeps raw usable after that.
        using (var deflate = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            foreach (var row in rows)
                deflate.Write(row);
        }
        PngChunks.Write(file, "IDAT", raw.ToArray());
        PngChunks.Write(file, "IEND", []);
        return file.ToArray();
    }

}
