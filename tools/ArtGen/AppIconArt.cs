using System.Buffers.Binary;
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// The game's own icon — a brass gear holding a blue token on the scene's dark tile — painted at every size the
/// desktops ask for, and packed the way each one wants it: PNGs for the freedesktop icon theme, an .ico for the
/// Windows executable, an .icns for the macOS bundle and the BMP MonoGame gives the window.
/// </summary>
public static class AppIconArt
{
    /// <summary>The freedesktop hicolor sizes the Linux package installs.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // icns element types holding PNG data, by pixel size.
    private static readonly (string Type, int Size)[] IcnsElements =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>The window icon's side: large enough for a task switcher, small enough to carry in the executable.</summary>
    public const int WindowSize = 128;

    public static void All(ArtContext ctx)
    {
        var dir = Path.Combine(ctx.RepoRoot, "src", "Brassvale", "icon");
        Directory.CreateDirectory(dir);
        var png = new Dictionary<int, byte[]>();
        foreach (var size in ThemeSizes.Concat(IcoSizes).Concat(IcnsElements.Select(e => e.Size)).Append(WindowSize).Distinct())
            png[size] = Paint(size);
        foreach (var size in ThemeSizes)
            Save(Path.Combine(dir, $"brassvale-{size}.png"), png[size]);
        Save(Path.Combine(dir, "brassvale.ico"), Ico(IcoSizes.Select(s => (s, png[s]))));
        Save(Path.Combine(dir, "brassvale.icns"), Icns(IcnsElements.Select(e => (e.Type, png[e.Size]))));
        Save(Path.Combine(dir, "Icon.bmp"), Bmp(WindowSize));
    }

    private static void Save(string file, byte[] bytes)
    {
        File.WriteAllBytes(file, bytes);
        Console.WriteLine($"  {Path.GetFileName(file)}  {bytes.Length / 1024.0:0.0} KB");
    }

    private static SKBitmap Bitmap(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 256f);
        Draw(canvas);
        return bitmap;
    }

    private static byte[] Paint(int size)
    {
        using var bitmap = Bitmap(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Drawn on a 256 × 256 grid and scaled; the shapes are bold enough to read at 16 pixels.</summary>
    private static void Draw(SKCanvas c)
    {
        var tile = new SKRect(8, 8, 248, 248);
        using (var back = Gfx.Linear(0, 8, 0, 248, Palette.Steel, Palette.Scene))
            c.DrawRoundRect(tile, 52, 52, back);
        using (var edge = Gfx.Stroke(Palette.AccentDeep, 8))
            c.DrawRoundRect(new SKRect(12, 12, 244, 244), 48, 48, edge);

        using var gear = Gfx.Gear(128, 128, 104, 84, 10, 0);
        using (var brass = Gfx.Linear(40, 30, 216, 226, Palette.GoldPale, Palette.Gold, Palette.GoldDeep))
            c.DrawPath(gear, brass);
        using (var rim = Gfx.Stroke(Palette.Mix(Palette.GoldDeep, SKColors.Black, 0.45f), 6))
            c.DrawPath(gear, rim);
        using (var well = Gfx.Fill(Palette.Mix(Palette.GoldDeep, SKColors.Black, 0.55f)))
            c.DrawCircle(128, 128, 66, well);
        TokenArt.Coin(c, 128, 128, 58, Palette.Accent, Palette.AccentDeep);
    }

    /// <summary>An .ico whose entries are PNGs (read by every Windows since Vista, and by icoutils).</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)list.Count);
        output.Write(header);
        var offset = 6 + 16 * list.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, png) in list)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            output.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in list)
            output.Write(png);
        return output.ToArray();
    }

    /// <summary>An .icns of PNG elements (big-endian lengths that count their own 8-byte headers).</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> elements)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, png) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(png.Length + 8));
            body.Write(head);
            body.Write(png);
        }
        using var output = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(body.Length + 8));
        output.Write(head);
        body.WriteTo(output);
        return output.ToArray();
    }

    /// <summary>A 32-bit bottom-up BMP with an alpha mask (BITMAPV4HEADER, BI_BITFIELDS), which SDL_LoadBMP reads with its transparency.</summary>
    private static byte[] Bmp(int size)
    {
        using var bitmap = Bitmap(size);
        const int headerSize = 14 + 108;
        var pixels = size * size * 4;
        var bytes = new byte[headerSize + pixels];
        var s = bytes.AsSpan();
        s[0] = (byte)'B';
        s[1] = (byte)'M';
        BinaryPrimitives.WriteUInt32LittleEndian(s[2..], (uint)bytes.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[10..], headerSize);
        var info = s[14..];
        BinaryPrimitives.WriteUInt32LittleEndian(info, 108);
        BinaryPrimitives.WriteInt32LittleEndian(info[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(info[8..], size);
        BinaryPrimitives.WriteUInt16LittleEndian(info[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(info[14..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(info[16..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteUInt32LittleEndian(info[20..], (uint)pixels);
        BinaryPrimitives.WriteInt32LittleEndian(info[24..], 2835);
        BinaryPrimitives.WriteInt32LittleEndian(info[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(info[40..], 0x00FF0000);
        BinaryPrimitives.WriteUInt32LittleEndian(info[44..], 0x0000FF00);
        BinaryPrimitives.WriteUInt32LittleEndian(info[48..], 0x000000FF);
        BinaryPrimitives.WriteUInt32LittleEndian(info[52..], 0xFF000000);
        BinaryPrimitives.WriteUInt32LittleEndian(info[56..], 0x73524742); // LCS_sRGB
        for (var y = 0; y < size; y++)
        {
            var row = headerSize + (size - 1 - y) * size * 4;
            for (var x = 0; x < size; x++)
            {
                var p = bitmap.GetPixel(x, y);
                bytes[row + x * 4] = p.Blue;
                bytes[row + x * 4 + 1] = p.Green;
                bytes[row + x * 4 + 2] = p.Red;
                bytes[row + x * 4 + 3] = p.Alpha;
            }
        }
        return bytes;
    }
}
