using System.Buffers.Binary;
using Brassvale.Designer;

namespace Brassvale.Platform.Headless;

/// <summary>Pieces of a PNG file for tests and benches that build pictures byte by byte (lying headers, broken data).</summary>
public static class PngChunks
{
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>One chunk: its length, its type, <paramref name="data"/> and the CRC over type and data.</summary>
    public static void Write(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        file.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngEncoder.Crc32(typed));
        file.Write(crc);
    }
}
