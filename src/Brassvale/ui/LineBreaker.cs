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
}
