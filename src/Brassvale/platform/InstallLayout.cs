namespace Brassvale.Platform;

/// <summary>
/// Where the game's own files (assets, deploy.json) sit beside the program. A macOS app bundle keeps only code in
/// Contents/MacOS and everything else in Contents/Resources; the Windows executable unpacks its libraries into a
/// temporary folder and runs from there, its files staying beside it; every other build keeps them beside the program.
/// </summary>
public static class InstallLayout
{
    public const string AssetsFolder = "assets";

    public static string ResourceDirectory { get; } =
        ResourcesFor(AppContext.BaseDirectory, Path.GetDirectoryName(Environment.ProcessPath));

    /// <summary>The first of the runtime's folder and the executable's own that holds the assets; the runtime's when neither does.</summary>
    public static string ResourcesFor(string baseDirectory, string? programDirectory)
    {
        foreach (var candidate in new[] { baseDirectory, programDirectory })
        {
            if (candidate is null)
                continue;
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(candidate));
            var contents = Path.GetDirectoryName(folder);
            if (Path.GetFileName(folder) == "MacOS" && contents is not null && Path.GetFileName(contents) == "Contents")
            {
                var resources = Path.Combine(contents, "Resources");
                if (Directory.Exists(Path.Combine(resources, AssetsFolder)))
                    return resources;
            }
            if (Directory.Exists(Path.Combine(folder, AssetsFolder)))
                return folder;
        }
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(baseDirectory));
    }
}
