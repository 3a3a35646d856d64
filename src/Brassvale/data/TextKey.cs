namespace Brassvale.Data;

/// <summary>
/// One text of the UI: its key in texts.csv, the built-in text the game falls back to, and the placeholders that
/// built-in text has. A text from the table is used only when it has exactly the same placeholders.
/// </summary>
public sealed class TextKey
{
    internal TextKey(int index, string name, string builtIn)
    {
        Index = index;
        Name = name;
        BuiltIn = builtIn;
        Placeholders = TextTemplate.Names(builtIn);
    }

    /// <summary>The key as texts.csv writes it, such as "hud.caption".</summary>
    public string Name { get; }

    /// <summary>The text shipped in the code: what the game shows when the table has no usable text for the key.</summary>
    public string BuiltIn { get; }

    /// <summary>The names of the built-in text's placeholders ("0", "1", "sdk_operator" …), each once, in ordinal order.</summary>
    public IReadOnlyList<string> Placeholders { get; }

    internal int Index { get; }

    /// <summary>The text in the table the game uses (<see cref="UiTexts.Current"/>).</summary>
    public string Text => UiTexts.Current[this];

    /// <summary>The text with "{0}" filled in.</summary>
    public string Format(string value) => TextTemplate.Fill(Text, [value]);

    /// <summary>The text with "{0}" and "{1}" filled in.</summary>
    public string Format(string first, string second) => TextTemplate.Fill(Text, [first, second]);

    /// <summary>The text with "{0}", "{1}" and "{2}" filled in.</summary>
    public string Format(string first, string second, string third) => TextTemplate.Fill(Text, [first, second, third]);

    /// <summary>The text with each named placeholder filled in.</summary>
    public string Format(params ReadOnlySpan<(string Name, string Value)> values) => TextTemplate.Fill(Text, values);

    /// <summary>Appends the text with "{0}" filled in, as <see cref="Format(string)"/> writes it.</summary>
    public System.Text.StringBuilder AppendFormat(System.Text.StringBuilder text, string value) => TextTemplate.AppendFilled(text, Text, [value]);

    /// <summary>Appends the text with "{0}" and "{1}" filled in, as <see cref="Format(string, string)"/> writes it.</summary>
    public System.Text.StringBuilder AppendFormat(System.Text.StringBuilder text, string first, string second) => TextTemplate.AppendFilled(text, Text, [first, second]);

    /// <summary>Appends the text with "{0}", "{1}" … written by <paramref name="fill"/> (false leaves one as written).</summary>
    public System.Text.StringBuilder AppendFormat<TState>(System.Text.StringBuilder text, TState state, Func<System.Text.StringBuilder, int, TState, bool> fill) =>
        TextTemplate.AppendFilled(text, Text, state, fill);

    public override string ToString() => Name;
}
