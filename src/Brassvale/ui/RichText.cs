namespace Brassvale.Ui;

/// <summary>
/// The one markup labels understand: "&lt;color=#RRGGBB&gt;…&lt;/color&gt;", nestable. A tag that does not
/// parse is kept as text.
/// </summary>
public static class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    // Labels are laid out on the frame thread only; one buffer serves every parse there.
    [ThreadStatic]
    private static char[]? shared;

    /// <summary>A stretch of the shown text with one colour; <see cref="HasColor"/> false means the label's own colour.</summary>
    public readonly record struct Span(int Start, int Length, bool HasColor, UiColor Color);

    /// <summary>Strips the tags from <paramref name="text"/>, filling <paramref name="spans"/> (cleared first) with its colour runs.</summary>
    public static string Parse(string text, List<Span> spans)
    {
        var buffer = shared ??= new char[256];
        var tagged = Strip(text, spans, ref buffer, out var length);
        shared = buffer;
        return tagged ? new string(buffer, 0, length) : text;
    }

    /// <summary>
    /// As <see cref="Parse"/>, the shown characters written into <paramref name="buffer"/> (grown when too small) as its
    /// first <paramref name="length"/>; false when the text has no tag and is shown as it is.
    /// </summary>
    public static bool Strip(ReadOnlySpan<char> text, List<Span> spans, ref char[] buffer, out int length)
    {
        spans.Clear();
        length = 0;
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0)
                spans.Add(new Span(0, text.Length, false, default));
            return false;
        }
        if (buffer.Length < text.Length)
            buffer = new char[Math.Max(text.Length, buffer.Length * 2)];
        Span<UiColor> stack = stackalloc UiColor[8];
        var depth = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpen(text, i, out var color, out var tag))
                {
                    Flush(spans, runStart, length, depth, stack);
                    runStart = length;
                    if (depth < stack.Length)
                        stack[depth] = color;
                    depth++;
                    i += tag;
                    continue;
                }
                if (depth > 0 && text[i..].StartsWith(Close, StringComparison.Ordinal))
                {
                    Flush(spans, runStart, length, depth, stack);
                    runStart = length;
                    depth--;
                    i += Close.Length;
                    continue;
                }
            }
            buffer[length++] = text[i];
            i++;
        }
        Flush(spans, runStart, length, depth, stack);
        return true;
    }

    private static void Flush(List<Span> spans, int start, int end, int depth, Span<UiColor> stack)
    {
        if (end <= start)
            return;
        if (depth == 0)
            spans.Add(new Span(start, end - start, false, default));
        else
            spans.Add(new Span(start, end - start, true, stack[Math.Min(depth, stack.Length) - 1]));
    }

    private static bool TryOpen(ReadOnlySpan<char> text, int at, out UiColor color, out int length)
    {
        color = default;
        length = 0;
        if (!text[at..].StartsWith(Open, StringComparison.Ordinal))
            return false;
        var close = text[(at + Open.Length)..].IndexOf('>');
        if (close < 0)
            return false;
        close += at + Open.Length;
        var value = text.Slice(at + Open.Length, close - at - Open.Length);
        if (value.Length == 0 || value[0] != '#')
            return false;
        var parsed = UiColor.TryParseHex(value);
        if (parsed == null)
            return false;
        color = parsed.Value;
        length = close - at + 1;
        return true;
    }
}
