using System.Text;

namespace Brassvale.Data;

/// <summary>
/// Placeholders in the UI's texts: "{" + letters, digits or "_" + "}", such as "{0}" or "{sdk_operator}". Any
/// other brace is an ordinary character, so a text can never break its own formatting.
/// </summary>
internal static class TextTemplate
{
    // Texts are filled on the frame thread several times a second: one builder a thread, only the result is new.
    [ThreadStatic]
    private static StringBuilder? shared;

    private static StringBuilder Shared()
    {
        var builder = shared ??= new StringBuilder(256);
        builder.Clear();
        return builder;
    }

    /// <summary>The next placeholder at or after <paramref name="from"/>: its first index and its length, braces included.</summary>
    public static bool Next(ReadOnlySpan<char> text, int from, out int start, out int length)
    {
        for (var i = from; i < text.Length; i++)
        {
            if (text[i] != '{')
                continue;
            var end = i + 1;
            while (end < text.Length && IsNameChar(text[end]))
                end++;
            if (end > i + 1 && end < text.Length && text[end] == '}')
            {
                start = i;
                length = end - i + 1;
                return true;
            }
        }
        start = text.Length;
        length = 0;
        return false;
    }

    /// <summary>The placeholder names of a text, each once, in ordinal order.</summary>
    public static string[] Names(string text)
    {
        // Few placeholders a text, and every key is read at start-up: a plain sorted insert, no set.
        var names = new List<string>(2);
        for (var at = 0; Next(text, at, out var start, out var length); at = start + length)
        {
            var name = text.Substring(start + 1, length - 2);
            var i = 0;
            while (i < names.Count && string.CompareOrdinal(names[i], name) < 0)
                i++;
            if (i == names.Count || !string.Equals(names[i], name, StringComparison.Ordinal))
                names.Insert(i, name);
        }
        return [.. names];
    }

    /// <summary>The index of a positional placeholder ("{0}" to "{9}"), else -1.</summary>
    public static int Position(ReadOnlySpan<char> placeholder) =>
        placeholder.Length == 3 && char.IsAsciiDigit(placeholder[1]) ? placeholder[1] - '0' : -1;

    /// <summary>The text with "{0}", "{1}" … replaced by the values; a placeholder without a value stays as written.</summary>
    public static string Fill(string template, ReadOnlySpan<string> values)
    {
        if (!Next(template, 0, out _, out _))
            return template;
        return AppendFilled(Shared(), template, values).ToString();
    }

    /// <summary>Appends the template with "{0}", "{1}" … replaced by the values, as <see cref="Fill(string, ReadOnlySpan{string})"/> writes it.</summary>
    public static StringBuilder AppendFilled(StringBuilder text, string template, ReadOnlySpan<string> values)
    {
        var at = 0;
        while (Next(template, at, out var start, out var length))
        {
            text.Append(template, at, start - at);
            var index = Position(template.AsSpan(start, length));
            if (index >= 0 && index < values.Length)
                text.Append(values[index]);
            else
                text.Append(template, start, length);
            at = start + length;
        }
        return text.Append(template, at, template.Length - at);
    }

    /// <summary>
    /// Appends the template with each "{0}", "{1}" … written by <paramref name="fill"/> straight into the builder (so a
    /// figure needs no string of its own); a placeholder <paramref name="fill"/> declines (false) stays as written.
    /// </summary>
    public static StringBuilder AppendFilled<TState>(StringBuilder text, string template, TState state, Func<StringBuilder, int, TState, bool> fill)
    {
        var at = 0;
        while (Next(template, at, out var start, out var length))
        {
            text.Append(template, at, start - at);
            var index = Position(template.AsSpan(start, length));
            if (index < 0 || !fill(text, index, state))
                text.Append(template, start, length);
            at = start + length;
        }
        return text.Append(template, at, template.Length - at);
    }

    /// <summary>The text with each "{name}" replaced by the value given for that name.</summary>
    public static string Fill(string template, ReadOnlySpan<(string Name, string Value)> values)
    {
        var text = Shared();
        var at = 0;
        while (Next(template, at, out var start, out var length))
        {
            text.Append(template, at, start - at);
            var name = template.AsSpan(start + 1, length - 2);
            var found = false;
            foreach (var (key, value) in values)
            {
                if (name.SequenceEqual(key))
                {
                    text.Append(value);
                    found = true;
                    break;
                }
            }
            if (!found)
                text.Append(template, start, length);
            at = start + length;
        }
        return text.Append(template, at, template.Length - at).ToString();
    }

    /// <summary>
    /// Writes the template with "{0}" replaced by <paramref name="value"/> into <paramref name="destination"/>,
    /// without allocating; false when it does not fit.
    /// </summary>
    public static bool TryFill(string template, ReadOnlySpan<char> value, Span<char> destination, out int written)
    {
        written = 0;
        var at = 0;
        while (Next(template, at, out var start, out var length))
        {
            if (!Append(template.AsSpan(at, start - at), destination, ref written))
                return false;
            var placeholder = template.AsSpan(start, length);
            if (!Append(Position(placeholder) == 0 ? value : placeholder, destination, ref written))
                return false;
            at = start + length;
        }
        return Append(template.AsSpan(at), destination, ref written);
    }

    /// <summary>The table's spelling of a line break and of a backslash: "\n" and "\\".</summary>
    public static string Unescape(string text)
    {
        if (!text.Contains('\\'))
            return text;
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length && text[i + 1] is 'n' or '\\')
            {
                result.Append(text[++i] == 'n' ? '\n' : '\\');
                continue;
            }
            result.Append(c);
        }
        return result.ToString();
    }

    /// <summary>The other way round, for writing a text into the table.</summary>
    public static string Escape(string text) => text.Replace("\\", "\\\\").Replace("\n", "\\n");

    private static bool Append(ReadOnlySpan<char> part, Span<char> destination, ref int written)
    {
        if (!part.TryCopyTo(destination[written..]))
            return false;
        written += part.Length;
        return true;
    }

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';
}
