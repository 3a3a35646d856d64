namespace Brassvale.Ui;

/// <summary>
/// Where a wrapped line may break, for Chinese mixed with Latin: between any two CJK characters (and between
/// CJK and Latin), after spaces, never inside a Latin word, never before closing punctuation, never after
/// opening punctuation.
/// </summary>
public static class LineBreaker
{
    private const string Closing = "，。：；！？、」》）』】〕〉”’…·%,.:;!?)]}～";
    private const string Opening = "「《（『【〔〈“‘([{";

    public static bool IsClosingPunctuation(char c) => Closing.Contains(c);

    public static bool IsOpeningPunctuation(char c) => Opening.Contains(c);

    public static bool IsCjk(char c) => Font.IsWide(c) || char.IsSurrogate(c);

    /// <summary>True when a line may end before <paramref name="text"/>[<paramref name="index"/>].</summary>
    public static bool CanBreakBefore(ReadOnlySpan<char> text, int index)
    {
        if (index <= 0 || index >= text.Length)
            return false;
        var before = text[index - 1];
        var at = text[index];
        if (char.IsLowSurrogate(at))
            return false;
        if (at == ' ')
            return false;
        if (IsClosingPunctuation(at) || IsOpeningPunctuation(before))
            return false;
        if (before == ' ')
            return true;
        return IsCjk(before) || IsCjk(at);
    }

    /// <summary>
    /// True when the line from <paramref name="lineStart"/> to the end of <paramref name="text"/> holds a single CJK
    /// character, with at most its punctuation and spaces around it: a character stranded alone on a last line.
    /// </summary>
    public static bool IsLoneLast(ReadOnlySpan<char> text, int lineStart)
    {
        var end = text.Length;
        while (end > lineStart && (text[end - 1] == ' ' || IsClosingPunctuation(text[end - 1])))
            end--;
        while (lineStart < end && IsOpeningPunctuation(text[lineStart]))
            lineStart++;
        var length = end - lineStart;
        if (length == 2 && char.IsHighSurrogate(text[lineStart]))
            return true;
        return length == 1 && IsCjk(text[lineStart]);
    }

    /// <summary>The last place after <paramref name="from"/> and before <paramref name="before"/> where a line may end; -1 when none.</summary>
    public static int LastBreakBefore(ReadOnlySpan<char> text, int from, int before)
    {
        for (var i = before - 1; i > from; i--)
        {
            if (CanBreakBefore(text, i))
                return i;
        }
        return -1;
    }
}
