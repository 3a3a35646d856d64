using System.Diagnostics;
using Brassvale.Platform;
using Brassvale.Platform.Render;

namespace Brassvale.Bench;

/// <summary>
/// Decoding the shipped pictures to RGBA: the game's own row-at-a-time decoder against the general one it falls back
/// to (the one it used before), the same files in the same process, interleaved, one thread. Both give the same pixels
/// (a test holds them to it).
/// </summary>
internal static class PictureBench
{
    private const int Rounds = 7;

    public static void Run()
    {
        var files = Directory.EnumerateFiles(FileAssetStore.DefaultRoot, "*.png", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        var menu = File.ReadAllBytes(Path.Combine(FileAssetStore.DefaultRoot, "GameArt", "menu_bg.png"));
        // Once each first, so neither pays for its first call.
        Decode(menu, fast: true);
        Decode(menu, fast: false);
        var fastMenu = new double[Rounds];
        var generalMenu = new double[Rounds];
        var fastAll = new double[Rounds];
        var generalAll = new double[Rounds];
        for (var i = 0; i < Rounds; i++)
        {
            fastMenu[i] = Time(() => Decode(menu, fast: true));
            generalMenu[i] = Time(() => Decode(menu, fast: false));
            fastAll[i] = Time(() => Array.ForEach(files, f => Decode(f, fast: true)));
            generalAll[i] = Time(() => Array.ForEach(files, f => Decode(f, fast: false)));
        }
        var (fm, gm, fa, ga) = (Stats.Median(fastMenu), Stats.Median(generalMenu), Stats.Median(fastAll), Stats.Median(generalAll));
        Console.WriteLine($"pictures: decoded to RGBA on one thread, median of {Rounds}, interleaved");
        Console.WriteLine($"  the menu's picture (1080 x 1920): {fm:F1} ms against the general decoder's {gm:F1} ms ({gm / fm:F1}x)");
        Console.WriteLine($"  all {files.Length} shipped pictures: {fa:F1} ms against {ga:F1} ms ({ga / fa:F1}x)");
        Report.Info("pictures: the menu's picture decoded", $"{fm:F1} ms (general decoder {gm:F1} ms)");
        Report.Info("pictures: every shipped picture decoded", $"{fa:F1} ms (general decoder {ga:F1} ms)");
    }

    private static void Decode(byte[] png, bool fast)
    {
        if (fast)
            _ = FastPng.TryDecodeRgba(png, out _, out _) ?? throw new InvalidOperationException("a shipped picture left the fast decoder");
        else
            _ = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
    }

    private static double Time(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        return Stats.Ms(Stopwatch.GetTimestamp() - start);
    }
}
