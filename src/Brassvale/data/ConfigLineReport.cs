namespace Brassvale.Data;

/// <summary>
/// Hands one file's findings to a diagnostics sink. The readers hold it as null when nobody listens, and call it
/// with <c>?.</c>, so the detail texts are never even built during a normal start-up.
/// </summary>
internal sealed class ConfigLineReport(string file, IConfigDiagnostics sink)
{
    public static ConfigLineReport? For(string resourcePath, IConfigDiagnostics? sink) =>
        sink is null ? null : new ConfigLineReport(resourcePath + ".csv", sink);

    public void Missing() => sink.Report(new ConfigIssue(file, 0, ConfigIssueKind.MissingFile, "file not found", string.Empty));

    /// <summary>A dropped line; one that begins with "#" is a comment wherever it falls out (news.csv has no comment rule).</summary>
    public void Drop(int line, string text, ConfigIssueKind kind, string detail)
    {
        if (text.Length > 0 && text[0] == '#')
        {
            kind = ConfigIssueKind.Comment;
            detail = "comment";
        }
        sink.Report(new ConfigIssue(file, line, kind, detail, text));
    }

    public void Drop(in ConfigRow row, ConfigIssueKind kind, string detail) => Drop(row.Line, row.Text, kind, detail);

    /// <summary>A finding about the file as a whole, placed at the line where it shows.</summary>
    public void File(int line, ConfigIssueKind kind, string detail, string text) =>
        sink.Report(new ConfigIssue(file, line, kind, detail, text));

    /// <summary>A kept line that is not read quite as written.</summary>
    public void Note(in ConfigRow row, ConfigIssueKind kind, string detail) =>
        sink.Report(new ConfigIssue(file, row.Line, kind, detail, row.Text));

    /// <summary>Fields past the last one the file reads; a comma in a text column is the usual cause.</summary>
    public void ExtraFields(in ConfigRow row, int fieldsRead, string? textColumn)
    {
        var detail = $"{row.Fields.Length} fields, only the first {fieldsRead} are read";
        if (textColumn != null)
            detail += $"; an ASCII comma in the {textColumn} splits it (write the full-width \"，\")";
        Note(row, ConfigIssueKind.ExtraFields, detail);
    }

    /// <summary>"is not a number", or why a number that looks fine is refused anyway.</summary>
    public static string NotANumber(string what, string field)
    {
        var quoted = Quote(field);
        return double.TryParse(field.Trim().Trim('"'), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var value) && double.IsInfinity(value)
            ? $"{what} {quoted} is beyond the largest number the game can hold (about 1.8e308)"
            : $"{what} {quoted} is not a number";
    }

    /// <summary>Up to 120 characters of a text, with its control characters written out so a terminal shows them.</summary>
    public static string Visible(string text)
    {
        var head = text.Length > 120 ? text[..120] : text;
        return head.Replace("\r", "\\r").Replace("\t", "\\t");
    }

    /// <summary>A field as the report quotes it: trimmed, at most 40 characters.</summary>
    public static string Quote(string field)
    {
        var text = field.Trim();
        return "\"" + (text.Length > 40 ? text[..40] + "…" : text) + "\"";
    }
}
