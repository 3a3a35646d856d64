using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Intrinsics;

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

    private static unsafe byte[]? Unfilter(Stream compressed, int width, int height)
    {
        var stride = width * BytesPerPixel;
        var pixels = new byte[stride * height];
        var row = new byte[stride + 1];
        // Row zero's "above" is all zeros.
        var zeros = new byte[stride];
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        fixed (byte* all = pixels, filtered = row, blank = zeros)
        {
            var raw = filtered + 1;
            for (var y = 0; y < height; y++)
            {
                inflate.ReadExactly(row);
                var line = all + (long)y * stride;
                var above = y > 0 ? line - stride : blank;
                switch (filtered[0])
                {
                    case 0:
                        Buffer.MemoryCopy(raw, line, stride, stride);
                        break;
                    case 1:
                        // A pixel (four bytes) at a time: each byte plus the one a pixel to its left.
                        *(uint*)line = *(uint*)raw;
                        for (var i = BytesPerPixel; i < stride; i += BytesPerPixel)
                            *(uint*)(line + i) = AddBytes(*(uint*)(raw + i), *(uint*)(line + i - BytesPerPixel));
                        break;
                    case 2:
                        var at = 0;
                        for (; at + 16 <= stride; at += 16)
                            Vector128.Store(Vector128.Load(raw + at) + Vector128.Load(above + at), line + at);
                        for (; at < stride; at++)
                            line[at] = (byte)(raw[at] + above[at]);
                        break;
                    case 3:
                        // The mean of left and above, rounded down, byte by byte.
                        *(uint*)line = AddBytes(*(uint*)raw, (*(uint*)above >> 1) & 0x7F7F7F7Fu);
                        for (var i = BytesPerPixel; i < stride; i += BytesPerPixel)
                        {
                            var a = *(uint*)(line + i - BytesPerPixel);
                            var b = *(uint*)(above + i);
                            *(uint*)(line + i) = AddBytes(*(uint*)(raw + i), (a & b) + (((a ^ b) & 0xFEFEFEFEu) >> 1));
                        }
                        break;
                    case 4:
                        // With no left neighbour the nearest is always the one above.
                        for (var i = 0; i < BytesPerPixel; i++)
                            line[i] = (byte)(raw[i] + above[i]);
                        PaethRow(raw, line, above, stride);
                        break;
                    default:
                        return null;
                }
            }
        }
        return pixels;
    }

    // Four bytes added each to each, every carry dropped.
    private static uint AddBytes(uint x, uint y) => ((x & 0x7F7F7F7Fu) + (y & 0x7F7F7F7Fu)) ^ ((x ^ y) & 0x80808080u);

    // Each byte from the neighbour nearest to left + up − corner (ties going left, then up), a pixel's four channels
    // at once; the first pixel is done by the caller.
    private static unsafe void PaethRow(byte* raw, byte* line, byte* above, int stride)
    {
        var left = Widen(line);
        var corner = Widen(above);
        for (var i = BytesPerPixel; i < stride; i += BytesPerPixel)
        {
            var up = Widen(above + i);
            var toLeft = Vector128.Abs(up - corner);
            var toUp = Vector128.Abs(left - corner);
            var toCorner = Vector128.Abs(left + up - corner - corner);
            var nearest = Vector128.Min(Vector128.Min(toLeft, toUp), toCorner);
            var predicted = Vector128.ConditionalSelect(Vector128.Equals(nearest, toLeft), left,
                Vector128.ConditionalSelect(Vector128.Equals(nearest, toUp), up, corner));
            var sum = Vector128.CreateScalar(*(uint*)(raw + i)).AsByte() + Vector128.Narrow(predicted.AsUInt16(), predicted.AsUInt16());
            *(uint*)(line + i) = sum.AsUInt32().ToScalar();
            left = Vector128.WidenLower(sum).AsInt16();
            corner = up;
        }
    }

    // A pixel's four bytes as four 16-bit lanes (and four zero ones).
    private static unsafe Vector128<short> Widen(byte* pixel) => Vector128.WidenLower(Vector128.CreateScalar(*(uint*)pixel).AsByte()).AsInt16();
}
