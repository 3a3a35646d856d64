namespace Brassvale.Data;

/// <summary>One finding of a configuration reader: the file, the 1-based line (0 for the file as a whole) and why.</summary>
public sealed record ConfigIssue(string File, int Line, ConfigIssueKind Kind, string Detail, string Text)
{
    /// <summary>The reader skipped the whole line.</summary>
    public bool IsDropped => Kind is >= ConfigIssueKind.Blank and <= ConfigIssueKind.EmptyText;

    /// <summary>
    /// A missing file, a dropped line that is neither blank nor a comment, a line nothing reads, a text key without
    /// a line, or a file the game cannot read as written.
    /// </summary>
    public bool IsProblem => Kind is ConfigIssueKind.MissingFile or ConfigIssueKind.UnusedId or ConfigIssueKind.MissingKey
        or ConfigIssueKind.DamagedUtf8 or ConfigIssueKind.OldMacLineEnds
        || Kind is >= ConfigIssueKind.TooFewFields and <= ConfigIssueKind.EmptyText;

    /// <summary>
    /// A finding about how the file's bytes became text. Its line counts the line ends in the bytes, which the
    /// game's reading of a damaged file may have merged.
    /// </summary>
    public bool IsAboutFile => Kind is >= ConfigIssueKind.ReadAsGbk;
}
