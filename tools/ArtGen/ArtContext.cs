/*
 * Derives the art, output and font folders from one repository root and turns drawing callbacks
 * into PNG files under ArtDir. Render paints, encodes and saves, then adds the picture to Written,
 * so its entries follow drawing order. FindRepoRoot finds the root that the constructor needs.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>Where pictures go, and the list of what was written (for the contact sheet).</summary>
public sealed class ArtContext
{
    public string RepoRoot { get; }
    public string ArtDir { get; }
    public string OutDir { get; }
    public Fonts Fonts { get; }
    public List<(string Name, string File)> Written { get; } = new();

    public ArtContext(string repoRoot)
    {
        RepoRoot = repoRoot;
        ArtDir = Path.Combine(repoRoot, "src", "Brassvale", "assets", "GameArt");
        OutDir = Path.Combine(repoRoot, "tools", "out");
        Fonts = new Fonts(Path.Combine(repoRoot, "src", "Brassvale", "assets", "Fonts"));
    }

    /// <summary>Paints one picture on a transparent w × h surface and saves it as GameArt/name.png.</summary>
    public void Render(string name, int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas);
        string file = Path.Combine(ArtDir, name + ".png");
        // A name may hold a subfolder, as in "Buildings/01_edge_station", and File.Create does not
        // make folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The stream closes here, so the length printed below is that of the finished file.
        using (var fs = File.Create(file)) data.SaveTo(fs);
        Written.Add((name, file));
        Console.WriteLine($"  {name}.png  {w}x{h}  {new FileInfo(file).Length / 1024} KB");
    }

    /// <summary>
    /// Climbs from the working directory, then from the program's own folder, until a parent holds
    /// the solution file.
    /// </summary>
    public static string FindRepoRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Brassvale.sln"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("run inside the Brassvale repository (Brassvale.sln not found)");
    }
}
