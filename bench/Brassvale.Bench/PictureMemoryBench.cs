using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Bench;

/// <summary>
/// The game's peak memory when every one of its pictures is 8192 × 8192: honest files of one colour (each decodes to
/// 256 MiB, and all of them together are held to one budget) and files of a few dozen bytes whose headers say so (refused on their
/// data before anything is allocated), against the shipped pictures. Headless, a run started, one launch each.
/// </summary>
internal static class PictureMemoryBench
{
    private const int Side = 8192;

    public static void Run()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Brassvale.dll");
        var work = Directory.CreateTempSubdirectory("brassvale-picture-memory-").FullName;
        try
        {
            Console.WriteLine($"pictures: the game's peak resident memory with every picture {Side} x {Side}, a run started (one launch each)");
            var shipped = PeakKb(game, FileAssetStore.DefaultRoot, work, out var shippedPictures);
            var lie = Png(1, 1, Side);
            var lying = PeakKb(game, Tree(work, "lying", lie), work, out _);
            var honest = PeakKb(game, Tree(work, "honest", Png(Side, Side, Side)), work, out _);
            Console.WriteLine($"  the shipped pictures ({shippedPictures} files): {shipped / 1024.0:F0} MiB");
            Console.WriteLine($"  {lie.Length}-byte pictures whose headers say {Side} x {Side}: {lying / 1024.0:F0} MiB");
            Console.WriteLine($"  honest {Side} x {Side} pictures (budget {RegularFile.FormatSize(AssetLimits.DecodedPictureBytes)}): {honest / 1024.0:F0} MiB");
            Report.Info($"pictures: peak memory, every picture a {lie.Length}-byte lie of 8192 x 8192", $"{lying / 1024.0:F0} MiB (shipped pictures {shipped / 1024.0:F0} MiB)");
            Report.Info("pictures: peak memory, every picture an honest 8192 x 8192", $"{honest / 1024.0:F0} MiB");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    // A copy of the shipped assets with every picture replaced by png.
    private static string Tree(string work, string name, byte[] png)
    {
        var root = Path.Combine(work, name);
        foreach (var file in Directory.EnumerateFiles(FileAssetStore.DefaultRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(FileAssetStore.DefaultRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (file.EndsWith(".png", StringComparison.Ordinal))
                File.WriteAllBytes(target, png);
            else
                File.Copy(file, target);
        }
        return root;
    }

    // An 8-bit RGBA PNG of one colour, width × width pixels of data under a header that says side × side.
    private static byte[] Png(int width, int height, int side)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)side);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)side);
        header[8] = 8;
        header[9] = 6;
        PngChunks.Write(file, "IHDR", header);
        using var raw = new MemoryStream();
        using (var deflate = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            row.AsSpan(1).Fill(0x80);
            for (var y = 0; y < height; y++)
                deflate.Write(row);
        }
        PngChunks.Write(file, "IDAT", raw.ToArray());
        PngChunks.Write(file, "IEND", []);
        return file.ToArray();
    }


    // The child's VmHWM (KiB), read from its status file until it ends: consent stored, 开始游戏, a second of the run.
    private static long PeakKb(string game, string assets, string work, out int pictures)
    {
        pictures = Directory.GetFiles(assets, "*.png", SearchOption.AllDirectories).Length;
        var settings = Path.Combine(work, "settings-" + Path.GetFileName(assets));
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, JsonSettingsStore.FileName), "{\"PrivacyConsentVersion\": \"2\"}");
        var script = Path.Combine(work, "start.txt");
        File.WriteAllText(script, "wait 30\ntap 540 820\nwait 240\nquit\n");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--fast", "--assets", assets, "--settings-dir", settings, "--script", script })
            info.ArgumentList.Add(a);
        info.Environment["SDL_VIDEODRIVER"] = "offscreen";
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment["XDG_STATE_HOME"] = Path.Combine(work, "state");
        using var process = Process.Start(info)!;
        var errTask = process.StandardError.ReadToEndAsync();
        var outTask = process.StandardOutput.ReadToEndAsync();
        long peak = 0;
        while (!process.WaitForExit(20))
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                        && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb))
                        peak = Math.Max(peak, kb);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone between the check and the read.
            }
        }
        _ = errTask.Result + outTask.Result;
        return peak;
    }
}
