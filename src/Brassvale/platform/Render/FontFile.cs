using System.Buffers.Binary;

namespace Brassvale.Platform.Render;

/// <summary>
/// The checks a font file passes before the rasteriser sees it. The rasteriser walks the table directory with
/// unchecked pointer reads, so a file that is not a font (an error page saved under the font's name) would crash
/// the process instead of failing; here it is refused.
/// </summary>
public static class FontFile
{
    private const uint TrueType = 0x00010000;
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint PostScript = 0x74797031; // "typ1"

    /// <summary>
    /// True for a single-face TrueType or OpenType file whose table directory lies inside the file, every table
    /// within it, with the tables every face needs (cmap, head, hhea, hmtx) long enough to read.
    /// </summary>
    public static bool IsSingleFont(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12)
            return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version is not (TrueType or OpenTypeCff or AppleTrueType or PostScript))
            return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (tables == 0 || 12L + 16L * tables > bytes.Length)
            return false;

        var required = 0;
        for (var i = 0; i < tables; i++)
        {
            var record = bytes.Slice(12 + 16 * i, 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((ulong)offset + length > (ulong)bytes.Length)
                return false;
            var tag = record[..4];
            if (tag.SequenceEqual("cmap"u8) && length >= 4)
                required |= 1;
            else if (tag.SequenceEqual("head"u8) && length >= 54)
                required |= 2;
            else if (tag.SequenceEqual("hhea"u8) && length >= 36)
                required |= 4;
            else if (tag.SequenceEqual("hmtx"u8) && length >= 4)
                required |= 8;
        }
        return required == 15;
    }

    /// <summary>
    /// The face's em and its ascent and descent from the head and hhea tables, in font units: the rasteriser scales a
    /// face so that ascent − descent is the size it is asked for, so these turn an em size into the size to ask for.
    /// False when the tables are missing or give no usable em or span.
    /// </summary>
    public static bool TryReadVerticalMetrics(ReadOnlySpan<byte> bytes, out VerticalMetrics metrics)
    {
        metrics = default;
        if (!IsSingleFont(bytes))
            return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var record = bytes.Slice(12 + 16 * i, 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            if (record[..4].SequenceEqual("head"u8))
                head = offset;
            else if (record[..4].SequenceEqual("hhea"u8))
                hhea = offset;
        }
        if (head < 0 || hhea < 0)
            return false;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(bytes[(head + 18)..]);
        int ascent = BinaryPrimitives.ReadInt16BigEndian(bytes[(hhea + 4)..]);
        int descent = BinaryPrimitives.ReadInt16BigEndian(bytes[(hhea + 6)..]);
        if (unitsPerEm < 16 || ascent - descent <= 0)
            return false;
        metrics = new VerticalMetrics(unitsPerEm, ascent, descent);
        return true;
    }

    /// <summary>True when the face has a table the rasteriser kerns from ("kern" or "GPOS"); a file that is not a font has none.</summary>
    public static bool HasKerning(ReadOnlySpan<byte> bytes)
    {
        if (!IsSingleFont(bytes))
            return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        for (var i = 0; i < tables; i++)
        {
            var tag = bytes.Slice(12 + 16 * i, 4);
            if (tag.SequenceEqual("kern"u8) || tag.SequenceEqual("GPOS"u8))
                return true;
        }
        return false;
    }
}
