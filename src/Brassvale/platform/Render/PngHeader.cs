using System.Buffers.Binary;
using System.Globalization;

namespace Brassvale.Platform.Render;

/// <summary>
/// A picture's size read from its PNG header, before anything is decoded: the decoder allocates width × height × 4
/// bytes on the header's word, so a picture over <see cref="AssetLimits.PictureSide"/> is refused here, and so is one
/// whose compressed data is too little to hold the pixels its header promises.
/// </summary>
public static class PngHeader
{
    // Signature (8), IHDR length (4), "IHDR" (4), width (4), height (4).
    private const int Length = 24;

    // Deflate turns at most 258 bytes into a length-distance pair of a bit or two: no stream unpacks more than 1032
    // times its size, so data smaller than that share of the pixels cannot be the picture.
    private const long DeflateMostRatio = 1032;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The width and height in the header; false when the bytes do not begin like a PNG file.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (bytes.Length < Length || !bytes[..8].SequenceEqual(Signature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        // PNG sizes are unsigned 31-bit; a value with the top bit set reads as negative and is refused.
        width = BinaryPrimitives.ReadInt32BigEndian(bytes[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(bytes[20..]);
        return true;
    }

    /// <summary>Null for a PNG of a size the game decodes; otherwise why the picture is refused.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (!TryReadSize(bytes, out var width, out var height))
            return "not a PNG file";
        if (width <= 0 || height <= 0)
            return "the PNG header gives no size";
        if (width > AssetLimits.PictureSide || height > AssetLimits.PictureSide)
            return string.Create(CultureInfo.InvariantCulture, $"{width} × {height} pixels is more than {AssetLimits.PictureSide} a side");
        return null;
    }

    /// <summary>
    /// Null when the picture's compressed data (its IDAT chunks, as far as the file holds them) could unpack to the
    /// pixels its header gives; otherwise why not. Call it on a picture <see cref="Problem"/> has passed.
    /// </summary>
    public static string? DataProblem(ReadOnlySpan<byte> bytes)
    {
        if (!TryReadSize(bytes, out var width, out var height) || bytes.Length < 33)
            return "not a PNG file";
        // Bits per pixel from the bit depth and the colour type (grey, RGB, palette, grey + alpha, RGBA).
        var depth = bytes[24];
        var channels = bytes[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16))
            return "the PNG header gives no known kind of pixel";
        // The pixel bytes alone, without the rows' filter bytes: the least any way of storing them unpacks to.
        var pixelBytes = ((long)width * channels * depth + 7) / 8 * height;
        long compressed = 0;
        var at = 8;
        while (at + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            var type = bytes.Slice(at + 4, 4);
            var held = Math.Min(length, (uint)(bytes.Length - at - 8));
            if (type.SequenceEqual("IDAT"u8))
                compressed += held;
            if (type.SequenceEqual("IEND"u8) || held < length)
                break;
            at += 12 + (int)length;
        }
        if (compressed * DeflateMostRatio >= pixelBytes)
            return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"{compressed} bytes of picture data cannot hold the {width} × {height} pixels the PNG header gives");
    }
}
