using Brassvale.Platform.Contracts;

namespace Brassvale.Data;

/// <summary>The technology catalogue, read once from glossary.csv; entries in ascending order of id.</summary>
public sealed class Glossary
{
    public List<GlossaryEntry> entries = [];

    /// <summary>Never fails: without glossary.csv the catalogue is empty and every parameter reads as 0.</summary>
    public static Glossary Load(double costGrowth, IAssetReader? assets, ILogSink? log) => Load(costGrowth, assets, log, null, 0);

    /// <summary>
    /// As the other overload, and tells <paramref name="diagnostics"/> about every line skipped or read differently;
    /// a line whose id is outside 1 to <paramref name="lastTechnologyId"/> (the game's technologies) is unused.
    /// </summary>
    public static Glossary Load(double costGrowth, IAssetReader? assets, ILogSink? log, IConfigDiagnostics? diagnostics, int lastTechnologyId)
    {
        var glossary = new Glossary();
        var report = ConfigLineReport.For("Config/glossary", diagnostics);
        var text = ConfigText.Read(assets, "Config/glossary", report);
        if (text == null)
        {
            ConfigText.Warn(log, "[Glossary] 未找到 Assets/Resources/Config/glossary.csv");
            report?.Missing();
            return glossary;
        }

        var growth = costGrowth > 1 ? costGrowth : 1.15;
        var firstLineOfId = report is null ? null : new Dictionary<int, int>();
        foreach (var row in ConfigText.NumberedRows(text, 6, skipComments: true, report))
        {
            var f = row.Fields;
            if (!ConfigText.TryInteger(f[0], out var id))
            {
                report?.Drop(row, ConfigIssueKind.NotAnInteger, $"id {ConfigLineReport.Quote(f[0])} is not a whole number");
                continue;
            }
            glossary.entries.Add(new GlossaryEntry
            {
                id = id,
                name = f[1].Trim(),
                icon = f[2].Trim(),
                desc = f[3].Trim(),
                costBase = ParseNumber(f[4], 0),
                param1 = ParseNumber(f[5], 0),
                param2 = f.Length > 6 ? ParseNumber(f[6], 0) : 0,
                param3 = f.Length > 7 ? ParseNumber(f[7], 0) : 0,
                param4 = f.Length > 8 ? ParseNumber(f[8], 0) : 0,
                note = f.Length > 9 ? f[9].Trim() : string.Empty,
                costGrowth = growth,
            });
            if (report != null)
            {
                if (id < 1 || id > lastTechnologyId)
                {
                    report.Note(row, ConfigIssueKind.UnusedId,
                        $"unused: id {id} is not one of the game's technologies (1–{lastTechnologyId}), so nothing ever reads this line");
                    continue;
                }
                ReportNumbers(report, row);
                if (!firstLineOfId!.TryAdd(id, row.Line))
                    report.Note(row, ConfigIssueKind.DuplicateId, $"id {id} is already on line {firstLineOfId[id]}, the entry the game uses");
            }
        }

        // Stable: of two rows with one id, the earlier in the file is the one Get finds.
        glossary.entries = glossary.entries.OrderBy(e => e.id).ToList();
        return glossary;
    }

    /// <summary>The first entry with this id, or null.</summary>
    public GlossaryEntry? Get(int id)
    {
        foreach (var entry in entries)
        {
            if (entry.id == id)
                return entry;
        }
        return null;
    }

    /// <summary>The tables' number parse, or <paramref name="fallback"/> when the text is not a number.</summary>
    public static double ParseNumber(string? raw, double fallback) =>
        GameConfig.TryNumber(raw, out var value) ? value : fallback;

    private static readonly string[] numberColumns = ["price", "param1", "param2", "param3", "param4"];

    // Written but unreadable numbers become 0; an empty optional column is the normal way to leave one out.
    private static void ReportNumbers(ConfigLineReport report, in ConfigRow row)
    {
        var f = row.Fields;
        for (var column = 4; column < 9 && column < f.Length; column++)
        {
            if ((column >= 6 && f[column].Trim().Length == 0) || GameConfig.TryNumber(f[column], out _))
                continue;
            report.Note(row, ConfigIssueKind.ReadAsZero, ConfigLineReport.NotANumber(numberColumns[column - 4], f[column]) + ": read as 0");
        }
        if (f.Length > 10)
            report.ExtraFields(row, 10, "description");
    }
}
