using System.Buffers.Binary;
using System.Globalization;

namespace Brassvale.Platform.Render;

/// <summary>
/// A picture's size read from its PNG header, before anything is decoded: the decoder allocates width × height × 4
/// bytes on the header's word, so a picture over <see cref="AssetLimits.PictureSide"/> is refused here.
/// </summary>
public static class PngHeader
{
    // Signature (8), IHDR length (4), "IHDR" (4), width (4), height (4).
    private const int Length = 24;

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
}
