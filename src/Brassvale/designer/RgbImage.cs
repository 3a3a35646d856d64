namespace Brassvale.Designer;

/// <summary>A plain 8-bit RGB raster with the few drawing operations a chart needs.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, uint background)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive width and height.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        FillRect(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows top to bottom, three bytes (red, green, blue) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>The colour at a pixel as 0xRRGGBB.</summary>
    public uint Get(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (uint)(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
    }

    /// <summary>Sets one pixel; points outside the picture are ignored.</summary>
    public void Set(int x, int y, uint rgb)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        var i = (y * Width + x) * 3;
        Pixels[i] = (byte)(rgb >> 16);
        Pixels[i + 1] = (byte)(rgb >> 8);
        Pixels[i + 2] = (byte)rgb;
    }

    public void FillRect(int x, int y, int width, int height, uint rgb)
    {
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + width);
        var y1 = Math.Min(Height, y + height);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
                Set(px, py, rgb);
        }
    }

    /// <summary>A straight line, <paramref name="thickness"/> pixels wide (Bresenham with a square pen).</summary>
    public void DrawLine(int x0, int y0, int x1, int y1, uint rgb, int thickness = 1)
    {
        var dx = Math.Abs(x1 - x0);
        var dy = -Math.Abs(y1 - y0);
        var sx = x0 < x1 ? 1 : -1;
        var sy = y0 < y1 ? 1 : -1;
        var error = dx + dy;
        var offset = (thickness - 1) / 2;
        while (true)
        {
            FillRect(x0 - offset, y0 - offset, thickness, thickness, rgb);
            if (x0 == x1 && y0 == y1)
                return;
            var doubled = 2 * error;
            if (doubled >= dy)
            {
                error += dy;
                x0 += sx;
            }
            if (doubled <= dx)
            {
                error += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>Text in the built-in 3×5 pixel font, each font pixel drawn as a square of <paramref name="scale"/>.</summary>
    public void DrawText(int x, int y, string text, uint rgb, int scale = 2)
    {
        foreach (var c in text)
        {
            var rows = PixelFont.Glyph(c);
            for (var row = 0; row < PixelFont.GlyphHeight; row++)
            {
                for (var column = 0; column < PixelFont.GlyphWidth; column++)
                {
                    if ((rows[row] >> (PixelFont.GlyphWidth - 1 - column) & 1) != 0)
                        FillRect(x + column * scale, y + row * scale, scale, scale, rgb);
                }
            }
            x += PixelFont.Advance * scale;
        }
    }
}
