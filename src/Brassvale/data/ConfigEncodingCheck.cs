using System.Buffers;
using System.Globalization;
using System.Text;

namespace Brassvale.Data;

/// <summary>
/// Says why a table was read as GBK and whether that was a mistake. One stray byte anywhere makes a UTF-8 file
/// fail the strict decode, and GBK then pairs up its UTF-8 bytes: the Chinese text is garbled and a lead byte
/// in front of a comma or a line end swallows it, so fields and lines merge.
/// </summary>
internal static class ConfigEncodingCheck
{
    // A real GBK file forms a valid UTF-8 sequence by chance about once in five non-ASCII characters;
    // a damaged UTF-8 file is valid everywhere but at its few bad bytes.
    private const int ValidPerInvalidInUtf8 = 4;

    public static void Report(byte[] bytes, int start, ConfigLineReport report)
    {
        var data = bytes.AsSpan(start);
        var (valid, invalid, firstBad) = ScanUtf8(data);
        var (lostCommas, lostLineEnds, firstLost) = SeparatorsLostInGbk(data);
        if (firstBad < 0)
            return;

        var mostlyUtf8 = valid > 0 && valid >= ValidPerInvalidInUtf8 * invalid;
        var lost = lostCommas + lostLineEnds;
        if (!mostlyUtf8 && lost == 0)
        {
            report.File(LineAt(data, firstBad), ConfigIssueKind.ReadAsGbk,
                "read as GBK (not UTF-8 from this line on); every comma and line end reads as written",
                LineText(data, firstBad, ConfigText.Gbk));
            return;
        }

        var at = mostlyUtf8 ? firstBad : firstLost;
        var detail = new StringBuilder(mostlyUtf8
            ? $"read as GBK: byte 0x{data[firstBad]:X2} on this line is not UTF-8, but the rest of the file is, so this is probably damaged UTF-8"
            : "read as GBK (not UTF-8), and the GBK reading loses what a UTF-8 reading keeps: probably damaged UTF-8");
        if (lost > 0)
        {
            detail.Append($". As GBK, {Count(lostCommas, "comma")} and {Count(lostLineEnds, "line end")} vanish")
                .Append(mostlyUtf8 ? $" (the first on line {LineAt(data, firstLost)})" : " (the first on this line)")
                .Append(", lines merge and the Chinese text is garbled");
            if (lostLineEnds > 0)
                detail.Append("; the other line numbers for this file count the lines as GBK reads them");
        }
        else
        {
            detail.Append(". As GBK its Chinese text is garbled");
        }
        detail.Append(". Remove the bad byte or save the file as UTF-8 again");
        report.File(LineAt(data, at), ConfigIssueKind.DamagedUtf8, detail.ToString(), LineText(data, at, null));
    }

    // Valid multi-byte sequences, invalid sequences, and the offset of the first invalid one (-1 when none).
    private static (int Valid, int Invalid, int FirstBad) ScanUtf8(ReadOnlySpan<byte> data)
    {
        int valid = 0, invalid = 0, firstBad = -1;
        for (var offset = 0; offset < data.Length;)
        {
            var status = Rune.DecodeFromUtf8(data[offset..], out _, out var length);
            if (status == OperationStatus.Done)
            {
                if (length > 1)
                    valid++;
            }
            else
            {
                invalid++;
                if (firstBad < 0)
                    firstBad = offset;
            }
            offset += Math.Max(1, length);
        }
        return (valid, invalid, firstBad);
    }

    // Byte by byte through the game's fallback decoder: a comma or line feed that does not come out as itself
    // was taken as the second half of a two-byte character.
    private static (int Commas, int LineEnds, int FirstLost) SeparatorsLostInGbk(ReadOnlySpan<byte> data)
    {
        var decoder = ConfigText.Gbk.GetDecoder();
        Span<char> chars = stackalloc char[8];
        int commas = 0, lineEnds = 0, firstLost = -1;
        for (var offset = 0; offset < data.Length; offset++)
        {
            var written = decoder.GetChars(data.Slice(offset, 1), chars, flush: false);
            var b = data[offset];
            if ((b != (byte)',' && b != (byte)'\n') || chars[..written].Contains((char)b))
                continue;
            if (b == (byte)',')
                commas++;
            else
                lineEnds++;
            if (firstLost < 0)
                firstLost = offset;
        }
        return (commas, lineEnds, firstLost);
    }

    private static int LineAt(ReadOnlySpan<byte> data, int offset) => data[..offset].Count((byte)'\n') + 1;

    // The raw line around an offset, as UTF-8 with the bad bytes replaced (or as the given decoder reads it).
    private static string LineText(ReadOnlySpan<byte> data, int offset, Encoding? encoding)
    {
        var from = data[..offset].LastIndexOf((byte)'\n') + 1;
        var to = data[offset..].IndexOf((byte)'\n');
        var line = data[from..(to < 0 ? data.Length : offset + to)];
        return ConfigLineReport.Visible((encoding ?? Encoding.UTF8).GetString(line).Trim());
    }

    private static string Count(int n, string what) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + what + (n == 1 ? "" : "s");
}
