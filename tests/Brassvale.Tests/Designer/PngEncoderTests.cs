/*
 * Checks the PNG encoder by taking its output apart with independent code. ReadChunks splits the
 * file and verifies each checksum, the platform's zlib stream inflates the image data, and PixelAt
 * reads colours from the resulting rows. ReadChunks relies on PngEncoder.Crc32, which is why that
 * function has its own test against known values.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brassvale.Designer;

namespace Brassvale.Tests.Designer;

public sealed class PngEncoderTests
{
    /// <summary>
    /// The IEND value is the one that closes a PNG file: that chunk has no data, so its checksum
    /// covers the four type letters alone.
    /// </summary>
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    [InlineData("", 0u)]
    public void Checksums_are_the_standard_crc32(string text, uint expected)
    {
        Assert.Equal(expected, PngEncoder.Crc32(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Encodes_a_picture_that_decodes_to_the_same_pixels()
    {
        // Width and height differ, so swapping them anywhere would show.
        var image = new RgbImage(7, 5, 0x102030);
        image.Set(0, 0, 0xFF0000);
        image.Set(6, 4, 0x00FF7F);
        image.DrawLine(1, 2, 5, 2, 0xABCDEF);

        var png = PngEncoder.Encode(image);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));

        var header = chunks[0].Data;
        Assert.Equal(7u, BinaryPrimitives.ReadUInt32BigEndian(header));
        Assert.Equal(5u, BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(4)));
        // After the two sizes come bit depth 8, colour type 2 (RGB), then the compression, filter
        // and interlace methods.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);

        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress))
            zlib.CopyTo(inflated);
        var raw = inflated.ToArray();
        // Each row is one filter byte and 7 × 3 colour bytes, 22 in all. Filter 0 stores colours
        // unchanged, which PixelAt depends on.
        Assert.Equal(5 * (1 + 7 * 3), raw.Length);
        for (var y = 0; y < 5; y++)
            Assert.Equal(0, raw[y * 22]);

        Assert.Equal(0xFF0000u, PixelAt(raw, 7, 0, 0));
        Assert.Equal(0x00FF7Fu, PixelAt(raw, 7, 6, 4));
        Assert.Equal(0xABCDEFu, PixelAt(raw, 7, 3, 2));
        // One row below the line the background must be untouched.
        Assert.Equal(0x102030u, PixelAt(raw, 7, 3, 3));
    }

    private static uint PixelAt(byte[] raw, int width, int x, int y)
    {
        // Skips whole rows, then this row's filter byte: for width 7, pixel (3, 2) starts at 2 ×
        // 22 + 1 + 9 = 54.
        var i = y * (1 + width * 3) + 1 + x * 3;
        return (uint)(raw[i] << 16 | raw[i + 1] << 8 | raw[i + 2]);
    }

    // Every chunk's checksum is verified on the way.
    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        var at = 8;
        while (at < png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            // The checksum covers type and data but not the length field, which counts data bytes
            // only; length, type and checksum add 12 bytes per chunk.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(PngEncoder.Crc32(typeAndData), crc);
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        return chunks;
    }
}
