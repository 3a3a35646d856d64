using System.Text;

namespace Brassvale.Data;

/// <summary>
/// Code page 936 (GBK) for reading a table saved by a Chinese-locale editor, decoding only, from a table of the game's
/// own (data/Gbk936.bin, written by tools/gbk/make_table.cs from .NET's code page): it reads every byte string as
/// .NET's does, without the code-page provider and its tables of every code page.
/// </summary>
internal sealed class GbkEncoding : Encoding
{
    private const int FirstLead = 0x81;
    private const int LastLead = 0xFE;
    private const int TrailsPerLead = 190;
    private const char Unreadable = '?';

    private static readonly Lazy<char[]> Pairs = new(ReadTable);

    public static GbkEncoding Instance { get; } = new();

    public override string EncodingName => "GBK (code page 936, reading only)";

    public override int GetCharCount(byte[] bytes, int index, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Count(bytes.AsSpan(index, count), -1, flush: true);
    }

    public override int GetChars(byte[] bytes, int byteIndex, int byteCount, char[] chars, int charIndex)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(chars);
        var lead = -1;
        return Decode(bytes.AsSpan(byteIndex, byteCount), chars.AsSpan(charIndex), ref lead, flush: true);
    }

    public override int GetMaxCharCount(int byteCount) => byteCount + 1;

    public override Decoder GetDecoder() => new GbkDecoder();

    public override int GetByteCount(char[] chars, int index, int count) =>
        throw new NotSupportedException("the game reads GBK tables but never writes one; write tables as UTF-8");

    public override int GetBytes(char[] chars, int charIndex, int charCount, byte[] bytes, int byteIndex) =>
        throw new NotSupportedException("the game reads GBK tables but never writes one; write tables as UTF-8");

    public override int GetMaxByteCount(int charCount) => (charCount + 1) * 2;

    private static bool IsLead(byte b) => b >= FirstLead && b <= LastLead;

    // A lead byte takes the byte after it whatever that is, as .NET's code page does; a pair outside the table reads
    // as "?". A lead left at the end waits for the next call unless the text ends there.
    private static int Decode(ReadOnlySpan<byte> bytes, Span<char> chars, ref int lead, bool flush)
    {
        var written = 0;
        foreach (var b in bytes)
        {
            if (lead >= 0)
            {
                chars[written++] = Pair(lead, b);
                lead = -1;
            }
            else if (IsLead(b))
            {
                lead = b;
            }
            else
            {
                // 0x80 is the euro sign and 0xFF a private-use character in Windows' code page 936.
                chars[written++] = b switch { 0x80 => '\u20AC', 0xFF => '\uF8F5', _ => (char)b };
            }
        }
        if (flush && lead >= 0)
        {
            chars[written++] = Unreadable;
            lead = -1;
        }
        return written;
    }

    private static int Count(ReadOnlySpan<byte> bytes, int lead, bool flush)
    {
        var count = 0;
        foreach (var b in bytes)
        {
            if (lead >= 0)
            {
                count++;
                lead = -1;
            }
            else if (IsLead(b))
            {
                lead = b;
            }
            else
            {
                count++;
            }
        }
        return flush && lead >= 0 ? count + 1 : count;
    }

    private static char Pair(int lead, byte trail)
    {
        var column = trail switch
        {
            >= 0x40 and <= 0x7E => trail - 0x40,
            >= 0x80 and <= 0xFE => trail - 0x41,
            _ => -1,
        };
        return column < 0 ? Unreadable : Pairs.Value[(lead - FirstLead) * TrailsPerLead + column];
    }

    private static char[] ReadTable()
    {
        using var stream = typeof(GbkEncoding).Assembly.GetManifestResourceStream("Brassvale.Data.Gbk936.bin")
            ?? throw new InvalidOperationException("the GBK table is missing from the program; rebuild it with data/Gbk936.bin embedded");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // Each character is written as its step from the one before.
        var pairs = new char[bytes.Length / 2];
        var previous = '\0';
        for (var i = 0; i < pairs.Length; i++)
            pairs[i] = previous = (char)(previous + (bytes[2 * i] | bytes[2 * i + 1] << 8));
        return pairs;
    }

    private sealed class GbkDecoder : Decoder
    {
        private int lead = -1;

        public override int GetCharCount(byte[] bytes, int index, int count) => GetCharCount(bytes, index, count, flush: false);

        public override int GetCharCount(byte[] bytes, int index, int count, bool flush)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            return Count(bytes.AsSpan(index, count), lead, flush);
        }

        public override int GetChars(byte[] bytes, int byteIndex, int byteCount, char[] chars, int charIndex) =>
            GetChars(bytes, byteIndex, byteCount, chars, charIndex, flush: false);

        public override int GetChars(byte[] bytes, int byteIndex, int byteCount, char[] chars, int charIndex, bool flush)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            ArgumentNullException.ThrowIfNull(chars);
            return Decode(bytes.AsSpan(byteIndex, byteCount), chars.AsSpan(charIndex), ref lead, flush);
        }

        public override int GetChars(ReadOnlySpan<byte> bytes, Span<char> chars, bool flush) => Decode(bytes, chars, ref lead, flush);

        public override void Reset() => lead = -1;
    }
}
