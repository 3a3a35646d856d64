using System.Diagnostics;
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// Recompresses the written pictures losslessly with zopflipng (Debian's zopfli): Skia's encoder is quick, not small,
/// and every byte ships in each package. A result is kept only when it decodes to exactly the pixels it came from.
/// </summary>
public static class PngRecompressor
{
    public static void Run(IReadOnlyCollection<string> files)
    {
        long before = 0, after = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.ForEach(files, options, file =>
        {
            var original = File.ReadAllBytes(file);
            var smaller = Zopfli(file);
            if (smaller.Length < original.Length)
            {
                if (!SamePixels(original, smaller))
                    throw new InvalidOperationException($"zopflipng changed the pixels of {file}");
                File.WriteAllBytes(file, smaller);
            }
            Interlocked.Add(ref before, original.Length);
            Interlocked.Add(ref after, Math.Min(original.Length, smaller.Length));
        });
        Console.WriteLine($"  {files.Count} pictures recompressed with zopflipng: {before / 1024} KB -> {after / 1024} KB");
    }

    private static byte[] Zopfli(string file)
    {
        var output = Path.Combine(Path.GetTempPath(), $"brassvale-art-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            var start = new ProcessStartInfo("zopflipng", new[] { "-y", file, output }) { RedirectStandardOutput = true, RedirectStandardError = true };
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                throw new InvalidOperationException("zopflipng not found: install zopfli (apt-get install -y zopfli)");
            }
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"zopflipng failed on {file}: {errors.Result}");
            return File.ReadAllBytes(output);
        }
        finally
        {
            File.Delete(output);
        }
    }

    // Both decoded to straight RGBA, so a change of colour type or palette still compares pixel by pixel.
    private static bool SamePixels(byte[] a, byte[] b)
    {
        using var first = Decode(a);
        using var second = Decode(b);
        return first.Width == second.Width && first.Height == second.Height && first.GetPixelSpan().SequenceEqual(second.GetPixelSpan());
    }

    private static SKBitmap Decode(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new InvalidDataException("not a picture Skia can read");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success)
            throw new InvalidDataException("Skia could not decode the picture");
        return bitmap;
    }
}
