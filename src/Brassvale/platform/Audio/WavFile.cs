using System.Buffers.Binary;
using System.Globalization;

namespace Brassvale.Platform.Audio;

/// <summary>
/// The checks a WAV file passes before MonoGame's reader sees it. That reader walks the chunks in order and
/// allocates whatever the data chunk claims, so a header claiming 2 GiB ends the process for want of memory, and a
/// negative chunk length sends it back round the same chunk for ever. Here every chunk is walked the same way and
/// must lie inside the file.
/// </summary>
public static class WavFile
{
    private const int ImaAdpcm = 17;

    /// <summary>Null when MonoGame's reader would find a format chunk and a data chunk that both fit; otherwise why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return "not a RIFF WAVE file";

        var at = 12;
        var format = -1;
        while (true)
        {
            if (bytes.Length - at < 8)
                return "no data chunk";
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            var body = at + 8;
            var room = bytes.Length - body;
            if (size > (uint)room)
                return string.Create(CultureInfo.InvariantCulture, $"its \"{Printable(id)}\" chunk claims {size} bytes, the file holds {room} more");
            var chunk = bytes.Slice(body, (int)size);

            if (id.SequenceEqual("data"u8))
                return format < 0 ? "the data chunk comes before the format chunk" : null;
            if (id.SequenceEqual("fmt "u8))
            {
                if (FormatProblem(chunk, out format) is { } problem)
                    return problem;
            }
            else if (id.SequenceEqual("fact"u8) && format == ImaAdpcm && size < 4)
            {
                // The reader takes a sample count out of it for IMA ADPCM whatever its length says.
                return "the fact chunk is too short";
            }
            // No pad byte after an odd chunk: MonoGame's reader does not skip one, and its walk is the one that counts.
            at = body + (int)size;
        }
    }

    // The reader takes 16 bytes, then (only when the chunk is longer) a 16-bit extra length and that many bytes more,
    // IMA ADPCM's samples-per-block among them; when those disagree with the chunk's own length it loses its place.
    private static string? FormatProblem(ReadOnlySpan<byte> chunk, out int format)
    {
        format = -1;
        if (chunk.Length < 16)
            return "the format chunk is too short";
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var read = 16;
        if (chunk.Length > 16)
        {
            if (chunk.Length < 18)
                return "the format chunk is cut off";
            int extra = BinaryPrimitives.ReadInt16LittleEndian(chunk[16..]);
            read = 18;
            if (tag == ImaAdpcm)
            {
                read += 2;
                extra -= 2;
            }
            if (extra > 0)
                read += extra;
        }
        if (read != chunk.Length)
            return "the format chunk's lengths disagree";
        format = tag;
        return null;
    }

    private static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> text = stackalloc char[id.Length];
        for (var i = 0; i < id.Length; i++)
            text[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(text);
    }
}
