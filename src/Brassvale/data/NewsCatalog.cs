using Brassvale.Platform;

namespace Brassvale.Data;

/// <summary>The news items of news.csv in ascending order of their production threshold.</summary>
public sealed class NewsCatalog
{
    public List<NewsItem> items = [];

    public int Count => items.Count;

    public NewsItem this[int index] => items[index];

    /// <summary>Loads from the ambient asset store and log of <see cref="ConfigText"/>.</summary>
    public static NewsCatalog Load() => Load(ConfigText.Assets, ConfigText.Log);

    /// <summary>Never fails: without news.csv the catalogue is empty and no news fires.</summary>
    public static NewsCatalog Load(IAssetReader? assets, ILogSink? log)
    {
        var catalog = new NewsCatalog();
        var text = ConfigText.Read(assets, "Config/news");
        if (text == null)
        {
            ConfigText.Warn(log, "[NewsCatalog] 未找到 Assets/Resources/Config/news.csv，新闻播报将关闭");
            return catalog;
        }

        // No comment rule here: a "#" line drops out because its id does not parse.
        foreach (var f in ConfigText.Rows(text, 3, skipComments: false))
        {
            if (!ConfigText.TryInteger(f[0], out var id) || !ConfigText.TryPlainNumber(f[1], out var at))
                continue;
            var line = f[2].Trim();
            if (line.Length == 0)
                continue;
            catalog.items.Add(new NewsItem { id = id, atTokens = at, text = line });
        }
        catalog.items = catalog.items.OrderBy(n => n.atTokens).ToList();
        return catalog;
    }
}
