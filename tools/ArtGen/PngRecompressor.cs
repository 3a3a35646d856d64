/*
 * Shrinks PNG files in place, several at once, without changing a pixel. Each file first goes
 * through the external zopflipng; when that result has another bit depth or colour type, the
 * original's rows are unpacked, deflated again by the external zopfli and wrapped in a new PNG. A
 * candidate replaces the file only when it is shorter and decodes to equal pixels. Workers share
 * nothing but the two byte totals, and temporary files carry unique names.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// Recompresses the written pictures losslessly with zopflipng (Debian's zopfli): Skia's encoder is quick, not small,
/// and every byte ships in each package. A result is kept only when it is of the same kind (8-bit RGBA) and decodes to
/// exactly the pixels it came from.
/// </summary>
public static class PngRecompressor
{
    /// <summary>
    /// Paths must be distinct, since each worker reads and overwrites its own file. A failure
    /// surfaces from Parallel.ForEach as an AggregateException, and files already rewritten stay
    /// rewritten.
    /// </summary>
    public static void Run(IReadOnlyCollection<string> files)
    {
        long before = 0, after = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.ForEach(files, options, file =>
        {
            var original = File.ReadAllBytes(file);
            var smaller = Zopfli(file);
            // The game's fast decoder reads 8-bit RGBA only: where zopflipng chose another kind (RGB for an opaque
            // picture), the same rows are deflated by zopfli instead.
            if (!SameKind(original, smaller))
                smaller = Redeflated(original);
            if (smaller.Length < original.Length)
            {
                if (!SamePixels(original, smaller))
                    throw new InvalidOperationException($"zopflipng changed the pixels of {file}");
                File.WriteAllBytes(file, smaller);
            }
            // Bodies run concurrently, so a plain += could lose an update.
            Interlocked.Add(ref before, original.Length);
            // A rejected candidate counts at the original size: 1000 bytes against 1040 adds 1000
            // to both totals.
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
            // Drained in the background while stdout is read: a child blocked on a full stderr
            // pipe would never close stdout, and both sides would hang.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"zopflipng failed on {file}: {errors.Result}");
            return File.ReadAllBytes(output);
        }
        finally
        {
            // Delete does not throw for a missing file, so this also works when the tool wrote
            // nothing.
            File.Delete(output);
        }
    }

    // Bit depth and colour type, the two bytes of IHDR after width and height.
    private static bool SameKind(byte[] a, byte[] b) => a.Length > 26 && b.Length > 26 && a[24] == b[24] && a[25] == b[25];

    /// <summary>
    /// Keeps the filtered rows exactly as they were and changes only their deflate stream, so the
    /// copied IHDR still describes them. Chunks other than IHDR, PLTE, tRNS, IDAT and IEND are
    /// dropped.
    /// </summary>
    private static byte[] Redeflated(byte[] png)
    {
        var idat = new MemoryStream();
        var kept = new List<(string Type, byte[] Data)>();
        // Chunks start after the 8-byte signature and take 12 bytes (length, type, CRC) plus data:
        // IHDR at 8 with 13 data bytes puts the next one at 33.
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IDAT")
                idat.Write(data);
            else if (type is "IHDR" or "PLTE" or "tRNS")
                kept.Add((type, data.ToArray()));
            else if (type == "IEND")
                break;
            at += 12 + length;
        }
        // The writes left the position at the end; without rewinding, nothing would be inflated.
        idat.Position = 0;
        var rows = Path.Combine(Path.GetTempPath(), $"brassvale-art-{Environment.ProcessId}-{Guid.NewGuid():N}.raw");
        try
        {
            // Both streams close here, so the rows are fully on disk before zopfli opens them.
            using (var inflate = new ZLibStream(idat, CompressionMode.Decompress))
            using (var output = File.Create(rows))
                inflate.CopyTo(output);
            // IDAT must hold a zlib stream, hence --zlib; -c sends it to stdout.
            var start = new ProcessStartInfo("zopfli", new[] { "--zlib", "-c", rows }) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var process = Process.Start(start) ?? throw new InvalidOperationException("zopfli did not start");
            var errors = process.StandardError.ReadToEndAsync();
            var deflated = new MemoryStream();
            // Copied from the raw stream, because the text reader would decode the bytes and
            // corrupt them.
            process.StandardOutput.BaseStream.CopyTo(deflated);
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException("zopfli failed: " + errors.Result);
            var result = new MemoryStream();
            result.Write(png.AsSpan(0, 8));
            foreach (var (type, data) in kept)
                Chunk(result, type, data);
            // The joined data goes out as one IDAT, after the kept chunks, as PLTE and tRNS must
            // precede it.
            Chunk(result, "IDAT", deflated.ToArray());
            Chunk(result, "IEND", []);
            return result.ToArray();
        }
        finally
        {
            File.Delete(rows);
        }
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data.
    /// </summary>
    private static void Chunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, data));
        output.Write(word);
    }

    /// <summary>
    /// Bitwise reflected CRC-32 as PNG requires, inverted at start and end. For IEND it runs over
    /// the four type bytes only.
    /// </summary>
    private static uint Crc32(byte[] type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in type.Concat(data))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    // Both decoded to straight RGBA, so a change of colour type or palette still compares pixel by pixel.
    private static bool SamePixels(byte[] a, byte[] b)
    {
        using var first = Decode(a);
        using var second = Decode(b);
        return first.Width == second.Width && first.Height == second.Height && first.GetPixelSpan().SequenceEqual(second.GetPixelSpan());
    }

    /// <summary>
    /// The caller disposes the bitmap. Unpremultiplied alpha keeps colour differences under
    /// transparent pixels visible to the comparison.
    /// </summary>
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
