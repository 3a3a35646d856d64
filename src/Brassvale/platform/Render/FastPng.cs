using System.Buffers.Binary;
using System.IO.Compression;

namespace Brassvale.Platform.Render;

/// <summary>
/// Decodes the kind of PNG the game ships (8-bit RGBA, not interlaced) with the runtime's zlib, a row at a time:
/// several times faster than the general decoder, and with no second copy of the picture. Any other kind, or a file
/// that does not hold together, gives null and is left to the general decoder.
/// </summary>
internal static class FastPng
{
    private const int BytesPerPixel = 4;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The pixels as straight-alpha RGBA, row after row, or null.</summary>
    public static byte[]? TryDecodeRgba(byte[] png, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (png.Length < Signature.Length || !png.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            return null;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        var header = false;
        while (true)
        {
            if (at + 12 > png.Length)
                return null;
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            if (length > (uint)(png.Length - at - 12))
                return null;
            var data = png.AsSpan(at + 8, (int)length);
            if (!header)
            {
                // Width, height, bit depth 8, colour type 6 (RGBA), deflate, adaptive filters, no interlace.
                if (!type.SequenceEqual("IHDR"u8) || length != 13 || data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0)
                    return null;
                var w = BinaryPrimitives.ReadUInt32BigEndian(data);
                var h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (w == 0 || h == 0 || (ulong)w * h * BytesPerPixel > int.MaxValue)
                    return null;
                (width, height) = ((int)w, (int)h);
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
                compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8))
                break;
            at += 12 + (int)length;
        }
        compressed.Position = 0;
        try
        {
            return Unfilter(compressed, width, height);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
    }

    private static byte[]? Unfilter(Stream compressed, int width, int height)
    {
        var stride = width * BytesPerPixel;
        var pixels = new byte[stride * height];
        var row = new byte[stride + 1];
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        for (var y = 0; y < height; y++)
        {
            inflate.ReadExactly(row);
            var raw = row.AsSpan(1);
            var line = pixels.AsSpan(y * stride, stride);
            var above = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            switch (row[0])
            {
            case 0:
                raw.CopyTo(line);
                break;
            case 1:
                raw[..BytesPerPixel].CopyTo(line);
                for (var i = BytesPerPixel; i < stride; i++)
                    line[i] = (byte)(raw[i] + line[i - BytesPerPixel]);
                break;
            case 2:
                if (above.IsEmpty)
                    raw.CopyTo(line);
                else
                {
                    for (var i = 0; i < stride; i++)
                        line[i] = (byte)(raw[i] + above[i]);
                }
                break;
            case 3:
                for (var i = 0; i < stride; i++)
                {
                    var left = i >= BytesPerPixel ? line[i - BytesPerPixel] : 0;
                    var up = above.IsEmpty ? 0 : above[i];
                    line[i] = (byte)(raw[i] + ((left + up) >> 1));
                }
                break;
            case 4:
                for (var i = 0; i < stride; i++)
                {
                    var left = i >= BytesPerPixel ? line[i - BytesPerPixel] : 0;
                    var up = above.IsEmpty ? 0 : above[i];
                    var corner = i >= BytesPerPixel && !above.IsEmpty ? above[i - BytesPerPixel] : 0;
                    line[i] = (byte)(raw[i] + Paeth(left, up, corner));
                }
                break;
            default:
                return null;
            }
        }
        return pixels;
    }

    // The neighbour nearest to left + up − corner, ties going left, then up.
    private static int Paeth(int left, int up, int corner)
    {
        var estimate = left + up - corner;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toCorner = Math.Abs(estimate - corner);
        if (toLeft <= toUp && toLeft <= toCorner)
            return left;
        return toUp <= toCorner ? up : corner;
    }
}
