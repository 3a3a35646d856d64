using Brassvale.Platform.Contracts;

namespace Brassvale.Data;

/// <summary>
/// The UI's texts, read once from texts.csv: one text for every key of <see cref="TextKeys"/>, the built-in text
/// wherever the file has none that fits.
/// </summary>
public sealed class TextTable
{
    private readonly string[] texts;

    private TextTable(string[] texts, int fromFile)
    {
        this.texts = texts;
        FromFile = fromFile;
    }

    /// <summary>The texts written in the code, as a game without texts.csv shows them.</summary>
    public static TextTable BuiltIn { get; } = new(BuiltInTexts(), 0);

    private static string[] BuiltInTexts()
    {
        var keys = TextKeys.All;
        var texts = new string[keys.Count];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = keys[i].BuiltIn;
        return texts;
    }

    /// <summary>How many keys took their text from the file.</summary>
    public int FromFile { get; }

    public string this[TextKey key] => texts[key.Index];

    /// <summary>Every text of the table, in key order.</summary>
    public IReadOnlyList<string> All => texts;

    /// <summary>Never fails: without texts.csv every key keeps its built-in text.</summary>
    public static TextTable Load(IAssetReader? assets, ILogSink? log) => Load(assets, log, null);

    /// <summary>As the other overload, and tells <paramref name="diagnostics"/> about every line skipped or overridden and every key without a line.</summary>
    public static TextTable Load(IAssetReader? assets, ILogSink? log, IConfigDiagnostics? diagnostics)
    {
        var report = ConfigLineReport.For("Config/texts", diagnostics);
        var text = ConfigText.Read(assets, "Config/texts", report);
        if (text == null)
        {
            ConfigText.Warn(log, "[TextTable] 未找到 Assets/Resources/Config/texts.csv，使用内置文字");
            report?.File(0, ConfigIssueKind.OptionalFileMissing, "file not found: the game shows its built-in texts", string.Empty);
            return BuiltIn;
        }

        var keys = TextKeys.All;
        var loaded = new string?[keys.Count];
        var lineOf = new int[keys.Count];
        var written = report is null ? null : new bool[keys.Count];
        foreach (var row in ConfigText.NumberedRows(text, 2, skipComments: true, report))
        {
            // The text is the rest of the line: a comma in it is part of it.
            var comma = row.Text.IndexOf(',');
            var name = row.Text[..comma].Trim().ToLowerInvariant();
            if (TextKeys.Find(name) is not { } key)
            {
                report?.Drop(row, ConfigIssueKind.UnknownKey, $"unknown key {ConfigLineReport.Quote(name)}: no text of the game has it");
                continue;
            }
            if (written != null)
                written[key.Index] = true;
            var value = TextTemplate.Unescape(row.Text[(comma + 1)..].Trim());
            if (value.Length == 0)
            {
                report?.Drop(row, ConfigIssueKind.EmptyText, $"the text of {key.Name} is empty");
                continue;
            }
            if (PlaceholderProblem(key, value) is { } problem)
            {
                report?.Drop(row, ConfigIssueKind.WrongPlaceholders, problem);
                continue;
            }
            if (loaded[key.Index] != null)
                report?.Note(row, ConfigIssueKind.DuplicateId, $"key {key.Name} is already on line {lineOf[key.Index]}; this later line is the one the game uses");
            loaded[key.Index] = value;
            lineOf[key.Index] = row.Line;
        }

        var fromFile = 0;
        var result = new string[keys.Count];
        foreach (var key in keys)
        {
            if (loaded[key.Index] is { } value)
            {
                result[key.Index] = value;
                fromFile++;
                continue;
            }
            result[key.Index] = key.BuiltIn;
            ConfigText.Warn(log, $"[TextTable] texts.csv 中没有 {key.Name} 的可用文字，使用内置文字");
            if (written != null && !written[key.Index])
                report?.File(0, ConfigIssueKind.MissingKey, $"no line for key {key.Name}: the game shows its built-in text {ConfigLineReport.Quote(key.BuiltIn)}", string.Empty);
        }
        return new TextTable(result, fromFile);
    }

    /// <summary>Why a text cannot stand for the key's built-in one: a placeholder it lacks or one the game never fills; null when it fits.</summary>
    internal static string? PlaceholderProblem(TextKey key, string text)
    {
        var names = TextTemplate.Names(text);
        var missing = key.Placeholders.Except(names, StringComparer.Ordinal).ToList();
        var extra = names.Except(key.Placeholders, StringComparer.Ordinal).ToList();
        if (missing.Count == 0 && extra.Count == 0)
            return null;
        var problems = new List<string>(2);
        if (missing.Count > 0)
            problems.Add("lacks " + Braced(missing));
        if (extra.Count > 0)
            problems.Add("has " + Braced(extra) + ", which the game never fills");
        var expected = key.Placeholders.Count == 0 ? "none" : Braced(key.Placeholders);
        return $"the text of {key.Name} {string.Join(" and ", problems)} (its placeholders: {expected})";
    }

    private static string Braced(IEnumerable<string> names) => string.Join(", ", names.Select(n => "{" + n + "}"));
}
