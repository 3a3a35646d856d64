namespace Brassvale.Data;

/// <summary>One finding of a configuration reader: the file, the 1-based line (0 for the file as a whole) and why.</summary>
public sealed record ConfigIssue(string File, int Line, ConfigIssueKind Kind, string Detail, string Text)
{
    /// <summary>The reader skipped the whole line.</summary>
    public bool IsDropped => Kind is >= ConfigIssueKind.Blank and <= ConfigIssueKind.EmptyText;

    /// <summary>A missing file or a dropped line that is neither blank nor a comment.</summary>
    public bool IsProblem => Kind == ConfigIssueKind.MissingFile || Kind is >= ConfigIssueKind.TooFewFields and <= ConfigIssueKind.EmptyText;
}
