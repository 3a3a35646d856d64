using Brassvale.Platform.Contracts;

namespace Brassvale.Data;

/// <summary>
/// The achievements of achievements.csv in file order. What each one asks is fixed by the program and keyed by its id;
/// the table only names it, words its condition and gives the threshold.
/// </summary>
public sealed class AchievementTable
{
    public const string ResourcePath = "Config/achievements";

    private readonly List<AchievementEntry> entries;

    private AchievementTable(List<AchievementEntry> entries)
    {
        this.entries = entries;
    }

    public static AchievementTable Empty { get; } = new([]);

    public IReadOnlyList<AchievementEntry> Entries => entries;

    public int Count => entries.Count;

    /// <summary>
    /// Never fails. A line the game cannot use (too few fields, an id the game has no rule for, an empty name or
    /// condition, a threshold that is not a positive number, an id already given) is dropped with one warning each;
    /// <paramref name="diagnostics"/> hears about every line skipped or read differently.
    /// </summary>
    public static AchievementTable Load(IAssetReader? assets, ILogSink? log, IConfigDiagnostics? diagnostics, Func<string, bool> isKnownId)
    {
        ArgumentNullException.ThrowIfNull(isKnownId);
        var report = ConfigLineReport.For(ResourcePath, diagnostics);
        var text = ConfigText.Read(assets, ResourcePath, report);
        if (text == null)
        {
            ConfigText.Warn(log, "[Achievements] 未找到 Assets/Resources/Config/achievements.csv，成就将关闭");
            // The game plays as well without them, as it does without texts.csv.
            report?.File(0, ConfigIssueKind.OptionalFileMissing, "file not found: the game awards no achievements", string.Empty);
            return Empty;
        }

        var entries = new List<AchievementEntry>();
        var lineOfId = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in ConfigText.NumberedRows(text, 1, skipComments: true, report))
        {
            var f = row.Fields;
            var id = f[0].Trim();
            if (Refusal(row, isKnownId, lineOfId) is { } why)
            {
                ConfigText.Warn(log, $"[Achievements] achievements.csv 第 {row.Line} 行已丢弃：{why.Detail}");
                report?.Drop(row, why.Kind, why.Detail);
                continue;
            }
            lineOfId.Add(id, row.Line);
            entries.Add(new AchievementEntry(id, f[1].Trim(), f[2].Trim(), ParseThreshold(f[3])));
            if (f.Length > 4)
                report?.ExtraFields(row, 4, "condition");
        }
        return new AchievementTable(entries);
    }

    /// <summary>The entry with this id, or null.</summary>
    public AchievementEntry? Get(string id)
    {
        foreach (var entry in entries)
        {
            if (entry.Id == id)
                return entry;
        }
        return null;
    }

    private static double ParseThreshold(string field) => GameConfig.TryNumber(field, out var value) ? value : 0;

    // Why a line cannot become an achievement; null when it can. Too few fields are told here too, so they warn as well.
    private static (ConfigIssueKind Kind, string Detail)? Refusal(in ConfigRow row, Func<string, bool> isKnownId, Dictionary<string, int> lineOfId)
    {
        var f = row.Fields;
        if (f.Length < 4)
            return (ConfigIssueKind.TooFewFields, $"too few fields: {f.Length} of the 4 needed (id, name, condition, threshold)");
        var id = f[0].Trim();
        if (!isKnownId(id))
            return (ConfigIssueKind.UnknownKey, $"unknown id {ConfigLineReport.Quote(id)}: the game has no rule for it");
        if (lineOfId.TryGetValue(id, out var first))
            return (ConfigIssueKind.ValueRefused, $"id {id} is already on line {first}, the entry the game uses");
        if (f[1].Trim().Length == 0)
            return (ConfigIssueKind.EmptyText, "the name is empty");
        if (f[2].Trim().Length == 0)
            return (ConfigIssueKind.EmptyText, "the condition is empty");
        if (!GameConfig.TryNumber(f[3], out var threshold) || !double.IsFinite(threshold))
        {
            var detail = ConfigLineReport.NotANumber("threshold", f[3]);
            return (ConfigIssueKind.NotANumber, f.Length > 4 ? detail + " (an ASCII comma in the condition splits it; write the full-width \"，\")" : detail);
        }
        if (threshold <= 0)
            return (ConfigIssueKind.ValueRefused, $"threshold {ConfigLineReport.Quote(f[3])} must be above 0");
        return null;
    }
}
