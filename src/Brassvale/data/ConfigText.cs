using System.Text;
using Brassvale.Platform.Contracts;

namespace Brassvale.Data;

/// <summary>
/// Loads the configuration tables from the asset store and turns their bytes into text: UTF-8 first,
/// GBK for files saved by a Chinese-locale editor.
/// </summary>
public static class ConfigText
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text of the asset at <paramref name="resourcePath"/> (no extension), or null when it does not exist.</summary>
    public static string? Read(IAssetReader? assets, string resourcePath) => Read(assets, resourcePath, null);

    /// <summary>As <see cref="Read(IAssetReader?, string)"/>; tells <paramref name="report"/> how the bytes became text when that can surprise.</summary>
    internal static string? Read(IAssetReader? assets, string resourcePath, ConfigLineReport? report)
    {
        var bytes = assets?.ReadBytes(resourcePath, ".csv");
        if (bytes == null)
            return null;
        var text = Decode(bytes, out var start, out var readAsGbk);
        if (report != null)
        {
            if (readAsGbk)
                ConfigEncodingCheck.Report(bytes, start, report);
            // A lone CR does not end a line, so a file saved with classic Mac line ends is one long line.
            if (!text.Contains('\n') && text.AsSpan().Trim().Contains('\r'))
                report.File(1, ConfigIssueKind.OldMacLineEnds,
                    "old Mac line ends: the whole file is one line (its lines end in CR alone; save it with LF or CR-LF line ends)",
                    ConfigLineReport.Visible(text));
        }
        return text;
    }

    /// <summary>Strict UTF-8, else GBK (code page 936); a leading byte-order mark is dropped.</summary>
    public static string Decode(byte[]? bytes) => Decode(bytes, out _, out _);

    private static string Decode(byte[]? bytes, out int start, out bool readAsGbk)
    {
        start = 0;
        readAsGbk = false;
        if (bytes == null || bytes.Length == 0)
            return string.Empty;

        // Windows editors like to save "UTF-8 with BOM"; the mark would otherwise glue itself to the first key.
        start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException)
        {
            readAsGbk = true;
            return Gbk.GetString(bytes, start, bytes.Length - start);
        }
    }

    /// <summary>The fallback decoder.</summary>
    internal static Encoding Gbk => GbkEncoding.Instance;

    internal static void Warn(ILogSink? log, string message) => log?.Warning(message);

    /// <summary>
    /// The lines of a table that survive the shared line rules, split into untrimmed fields:
    /// LF ends a line, blank lines and (optionally) "#" comments are skipped, short lines are skipped.
    /// </summary>
    internal static List<string[]> Rows(string text, int fieldsNeeded, bool skipComments) =>
        NumberedRows(text, fieldsNeeded, skipComments, null).ConvertAll(r => r.Fields);

    /// <summary>The same rows with their line numbers; every line skipped on the way is told to <paramref name="report"/>.</summary>
    internal static List<ConfigRow> NumberedRows(string text, int fieldsNeeded, bool skipComments, ConfigLineReport? report)
    {
        var rows = new List<ConfigRow>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0)
            {
                report?.Drop(i + 1, line, ConfigIssueKind.Blank, "blank");
                continue;
            }
            if (skipComments && line[0] == '#')
            {
                report?.Drop(i + 1, line, ConfigIssueKind.Comment, "comment");
                continue;
            }
            var fields = line.Split(',');
            if (fields.Length < fieldsNeeded)
            {
                report?.Drop(i + 1, line, ConfigIssueKind.TooFewFields,
                    $"too few fields: {fields.Length} of the {fieldsNeeded} needed");
                continue;
            }
            rows.Add(new ConfigRow(i + 1, line, fields));
        }
        return rows;
    }

    /// <summary>A 32-bit decimal integer with an optional sign, after trimming; no fraction, no quotes.</summary>
    internal static bool TryInteger(string raw, out int value) =>
        int.TryParse(raw.Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out value);

    /// <summary>An invariant-format double without quote stripping; non-finite results (NaN, Infinity, overflow) fail.</summary>
    internal static bool TryPlainNumber(string raw, out double value)
    {
        if (double.TryParse(raw.Trim(), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out value) && double.IsFinite(value))
            return true;
        value = 0;
        return false;
    }
}
