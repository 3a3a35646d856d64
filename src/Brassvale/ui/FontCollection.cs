using System.Buffers.Binary;

namespace Brassvale.Ui;

/// <summary>
/// Pulls one face out of a font collection (.ttc/.otc) as a standalone font file: the rasteriser opens single
/// faces only, and system CJK fonts usually ship as collections (the Simplified-Chinese face is rarely the first).
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"

    public static bool IsCollection(ReadOnlySpan<byte> file) =>
        file.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(file) == CollectionTag;

    /// <summary>Number of faces in a collection; 0 when <paramref name="file"/> is not one.</summary>
    public static int FaceCount(ReadOnlySpan<byte> file) =>
        IsCollection(file) ? (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(file[8..]), int.MaxValue) : 0;

    /// <summary>
    /// Face <paramref name="index"/> as a font file of its own (table directory plus its tables, 4-byte aligned),
    /// or null when the collection is malformed or has no such face.
    /// </summary>
    public static byte[]? ExtractFace(ReadOnlySpan<byte> file, int index)
    {
        var faces = FaceCount(file);
        if (index < 0 || index >= faces || file.Length < 12 + 4L * faces)
            return null;
        var faceOffset = BinaryPrimitives.ReadUInt32BigEndian(file[(12 + 4 * index)..]);
        if (faceOffset > file.Length - 12)
            return null;
        var directory = file[(int)faceOffset..];
        int tables = BinaryPrimitives.ReadUInt16BigEndian(directory[4..]);
        var headerLength = 12 + 16 * tables;
        if (tables == 0 || directory.Length < headerLength)
            return null;

        long total = headerLength;
        for (var t = 0; t < tables; t++)
        {
            var record = directory[(12 + 16 * t)..];
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > file.Length || length > file.Length - offset)
                return null;
            total += (length + 3) & ~3L;
        }
        if (total > int.MaxValue)
            return null;

        var result = new byte[total];
        directory[..headerLength].CopyTo(result);
        var write = headerLength;
        for (var t = 0; t < tables; t++)
        {
            var record = directory[(12 + 16 * t)..];
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            file.Slice(offset, length).CopyTo(result.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + 16 * t + 8), (uint)write);
            write += (length + 3) & ~3;
        }
        return result;
    }
}
