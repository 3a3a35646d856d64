using Brassvale.Platform;

namespace Brassvale.Data;

/// <summary>The technology catalogue, read once from glossary.csv; entries in ascending order of id.</summary>
public sealed class Glossary
{
    public List<GlossaryEntry> entries = [];

    /// <summary>Loads from the ambient asset store and log of <see cref="ConfigText"/>.</summary>
    public static Glossary Load(double costGrowth) => Load(costGrowth, ConfigText.Assets, ConfigText.Log);

    /// <summary>Never fails: without glossary.csv the catalogue is empty and every parameter reads as 0.</summary>
    public static Glossary Load(double costGrowth, IAssetReader? assets, ILogSink? log)
    {
        var glossary = new Glossary();
        var text = ConfigText.Read(assets, "Config/glossary");
        if (text == null)
        {
            ConfigText.Warn(log, "[Glossary] 未找到 Assets/Resources/Config/glossary.csv");
            return glossary;
        }

        var growth = costGrowth > 1 ? costGrowth : 1.15;
        foreach (var f in ConfigText.Rows(text, 6, skipComments: true))
        {
            if (!ConfigText.TryInteger(f[0], out var id))
                continue;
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
}
