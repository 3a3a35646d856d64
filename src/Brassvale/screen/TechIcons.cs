using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The technology icons under "GameArt/Icons/", shared by the drawer and the choice cards: each picture is loaded
/// once per kit, and all of the glossary's are loaded up front so a first pick never decodes a picture mid-run.
/// </summary>
public static class TechIcons
{
    private const string Folder = "GameArt/Icons/";

    /// <summary>The icon named <paramref name="name"/> by the glossary, or null when there is no such picture.</summary>
    public static Sprite? Get(UiResources resources, string? name) =>
        string.IsNullOrEmpty(name) ? null : resources.SharedSprite(Folder, name);

    /// <summary>Loads every icon the glossary names.</summary>
    public static void Preload(UiResources resources, Glossary? glossary)
    {
        if (glossary == null)
            return;
        var paths = new List<string>(glossary.entries.Count);
        foreach (var entry in glossary.entries)
        {
            if (!string.IsNullOrEmpty(entry.icon))
                paths.Add(Folder + entry.icon);
        }
        resources.Prefetch(paths);
        foreach (var entry in glossary.entries)
            Get(resources, entry.icon);
    }
}
