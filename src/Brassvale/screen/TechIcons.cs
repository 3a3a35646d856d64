using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The technology icons under "GameArt/Icons/", shared by the drawer and the choice cards: each picture is loaded
/// once per process, and all of the glossary's are loaded up front so a first pick never decodes a picture mid-run.
/// </summary>
public static class TechIcons
{
    private static readonly Dictionary<string, Sprite?> loaded = new(StringComparer.Ordinal);
    private static int generation = -1;

    /// <summary>The icon named <paramref name="name"/> by the glossary, or null when there is no such picture.</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (loaded)
        {
            // Pictures belong to the renderer they were loaded on.
            if (generation != UiKit.Generation)
            {
                loaded.Clear();
                generation = UiKit.Generation;
            }
            if (!loaded.TryGetValue(name, out var sprite))
            {
                sprite = UiKit.LoadSprite("GameArt/Icons/" + name);
                loaded[name] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>Loads every icon the glossary names.</summary>
    public static void Preload(Glossary? glossary)
    {
        if (glossary == null)
            return;
        var paths = new List<string>(glossary.entries.Count);
        foreach (var entry in glossary.entries)
        {
            if (!string.IsNullOrEmpty(entry.icon))
                paths.Add("GameArt/Icons/" + entry.icon);
        }
        UiKit.Prefetch(paths);
        foreach (var entry in glossary.entries)
            Get(entry.icon);
    }
}
