namespace Brassvale.Designer;

/// <summary>A 3×5 pixel font for chart labels: digits and the handful of letters the axes need.</summary>
public static class PixelFont
{
    public const int GlyphWidth = 3;
    public const int GlyphHeight = 5;
    public const int Advance = 4;

    private static readonly byte[] blank = [0, 0, 0, 0, 0];

    // Each row is three bits, the leftmost pixel in the highest bit.
    private static readonly Dictionary<char, byte[]> glyphs = new()
    {
        ['0'] = [0b111, 0b101, 0b101, 0b101, 0b111],
        ['1'] = [0b010, 0b110, 0b010, 0b010, 0b111],
        ['2'] = [0b111, 0b001, 0b111, 0b100, 0b111],
        ['3'] = [0b111, 0b001, 0b111, 0b001, 0b111],
        ['4'] = [0b101, 0b101, 0b111, 0b001, 0b001],
        ['5'] = [0b111, 0b100, 0b111, 0b001, 0b111],
        ['6'] = [0b111, 0b100, 0b111, 0b101, 0b111],
        ['7'] = [0b111, 0b001, 0b010, 0b010, 0b010],
        ['8'] = [0b111, 0b101, 0b111, 0b101, 0b111],
        ['9'] = [0b111, 0b101, 0b111, 0b001, 0b111],
        ['E'] = [0b111, 0b100, 0b110, 0b100, 0b111],
        ['s'] = [0b000, 0b011, 0b100, 0b001, 0b110],
        ['-'] = [0b000, 0b000, 0b111, 0b000, 0b000],
        ['.'] = [0b000, 0b000, 0b000, 0b000, 0b010],
        ['x'] = [0b000, 0b101, 0b010, 0b101, 0b000],
    };

    /// <summary>The glyph rows of a character; unknown characters are blank.</summary>
    public static byte[] Glyph(char c) => glyphs.TryGetValue(c, out var rows) ? rows : blank;

    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;
}
