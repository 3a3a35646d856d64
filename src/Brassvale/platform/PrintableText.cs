using System.Globalization;
using System.Text;

namespace Brassvale.Platform;

/// <summary>
/// Text from outside (a file, a key, a name) made fit for one line of a log or a message: a control character is
/// written as its escape, so it can neither end the line nor start a forged one, and a long text is cut short.
/// </summary>
public static class PrintableText
{
    /// <summary><paramref name="text"/> with its control characters escaped ("\n", "\0", "\u001b"), cut after <paramref name="max"/> characters with "…".</summary>
    public static string Of(string text, int max = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(max);
        if (text.Length <= max && !NeedsEscape(text))
            return text;
        var shown = new StringBuilder(Math.Min(text.Length, max) + 8);
        var cut = false;
        foreach (var c in text)
        {
            if (shown.Length >= max)
            {
                cut = true;
                break;
            }
            Append(shown, c);
        }
        if (cut)
            shown.Append('…');
        return shown.ToString();
    }

    /// <summary>True when <paramref name="text"/> holds a character <see cref="Of"/> would escape.</summary>
    public static bool NeedsEscape(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsEscaped(c))
                return true;
        }
        return false;
    }

    // C0 and C1 controls, DEL, and the line and paragraph separators some terminals and viewers break lines at.
    private static bool IsEscaped(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void Append(StringBuilder shown, char c)
    {
        if (!IsEscaped(c))
        {
            shown.Append(c);
            return;
        }
        switch (c)
        {
            case '\n':
                shown.Append("\\n");
                break;
            case '\r':
                shown.Append("\\r");
                break;
            case '\t':
                shown.Append("\\t");
                break;
            case '\0':
                shown.Append("\\0");
                break;
            default:
                shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                break;
        }
    }
}
