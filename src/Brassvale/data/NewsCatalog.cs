using Brassvale.Platform.Contracts;

namespace Brassvale.Data;

/// <summary>The news items of news.csv in ascending order of their production threshold.</summary>
public sealed class NewsCatalog
{
    public List<NewsItem> items = [];

    public int Count => items.Count;

    public NewsItem this[int index] => items[index];

    /// <summary>Never fails: without news.csv the catalogue is empty and no news fires.</summary>
    public static NewsCatalog Load(IAssetReader? assets, ILogSink? log) => Load(assets, log, null);

    /// <summary>As the other overload, and tells <paramref name="diagnostics"/> about every line skipped or cut short.</summary>
    public static NewsCatalog Load(IAssetReader? assets, ILogSink? log, IConfigDiagnostics? diagnostics)
    {
        var catalog = new NewsCatalog();
        var report = ConfigLineReport.For("Config/news", diagnostics);
        var text = ConfigText.Read(assets, "Config/news", report);
        if (text == null)
        {
            ConfigText.Warn(log, "[NewsCatalog] 未找到 Assets/Resources/Config/news.csv，新闻播报将关闭");
            report?.Missing();
            return catalog;
        }

        // No comment rule here: a "#" line drops out because its id does not parse.
        foreach (var row in ConfigText.NumberedRows(text, 3, skipComments: false, report))
        {
            var f = row.Fields;
            if (!ConfigText.TryInteger(f[0], out var id))
            {
                report?.Drop(row, ConfigIssueKind.NotAnInteger, $"id {ConfigLineReport.Quote(f[0])} is not a whole number");
                continue;
            }
            if (!ConfigText.TryPlainNumber(f[1], out var at))
            {
                report?.Drop(row, ConfigIssueKind.NotANumber, f[1].Contains('"')
                    ? $"threshold {ConfigLineReport.Quote(f[1])} is not a number (news.csv takes no double quotes)"
                    : ConfigLineReport.NotANumber("threshold", f[1]));
                continue;
            }
            var line = f[2].Trim();
            if (line.Length == 0)
            {
                report?.Drop(row, ConfigIssueKind.EmptyText, "the text is empty");
                continue;
            }
            catalog.items.Add(new NewsItem { id = id, atTokens = at, text = line });
            if (f.Length > 3)
                report?.ExtraFields(row, 3, "text");
        }
        catalog.items = catalog.items.OrderBy(n => n.atTokens).ToList();
        return catalog;
    }
}
