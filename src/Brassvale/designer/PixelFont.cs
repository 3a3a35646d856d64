/*
 * Holds each glyph as five row bitmasks in a table that is built once and shared by all callers.
 * RgbImage.DrawText asks Glyph for the rows of each character, tests their bits and moves on by
 * Advance, while TextWidth gives the chart code the same measure beforehand, so that labels can be
 * centred or right-aligned. Glyph hands out the stored arrays themselves, so a caller that wrote
 * to one would change that character for all later text.
 */
namespace Brassvale.Designer;

/// <summary>A 3×5 pixel font for chart labels: digits, capitals and the marks the axes and the legend need.</summary>
public static class PixelFont
{
    /// <summary>
    /// The drawing loop shifts by GlyphWidth - 1 - column, so this must match the three bits used
    /// in each row of the table.
    /// </summary>
    public const int GlyphWidth = 3;
    public const int GlyphHeight = 5;
    /// <summary>
    /// One glyph plus one empty column, which keeps neighbouring letters apart.
    /// </summary>
    public const int Advance = 4;

    /// <summary>
    /// Needs GlyphHeight rows like any glyph, because the drawing loop indexes them all. A space
    /// has no entry and ends up here: nothing is painted, yet the pen still advances.
    /// </summary>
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
        ['A'] = [0b010, 0b101, 0b111, 0b101, 0b101],
        ['B'] = [0b110, 0b101, 0b110, 0b101, 0b110],
        ['C'] = [0b011, 0b100, 0b100, 0b100, 0b011],
        ['D'] = [0b110, 0b101, 0b101, 0b101, 0b110],
        ['F'] = [0b111, 0b100, 0b110, 0b100, 0b100],
        ['G'] = [0b011, 0b100, 0b101, 0b101, 0b011],
        ['H'] = [0b101, 0b101, 0b111, 0b101, 0b101],
        ['I'] = [0b111, 0b010, 0b010, 0b010, 0b111],
        ['J'] = [0b001, 0b001, 0b001, 0b101, 0b010],
        ['K'] = [0b101, 0b101, 0b110, 0b101, 0b101],
        ['L'] = [0b100, 0b100, 0b100, 0b100, 0b111],
        ['M'] = [0b101, 0b111, 0b111, 0b101, 0b101],
        ['N'] = [0b110, 0b101, 0b101, 0b101, 0b101],
        ['O'] = [0b010, 0b101, 0b101, 0b101, 0b010],
        ['P'] = [0b110, 0b101, 0b110, 0b100, 0b100],
        ['Q'] = [0b010, 0b101, 0b101, 0b110, 0b011],
        ['R'] = [0b110, 0b101, 0b110, 0b101, 0b101],
        ['S'] = [0b011, 0b100, 0b010, 0b001, 0b110],
        ['T'] = [0b111, 0b010, 0b010, 0b010, 0b010],
        ['U'] = [0b101, 0b101, 0b101, 0b101, 0b111],
        ['V'] = [0b101, 0b101, 0b101, 0b101, 0b010],
        ['W'] = [0b101, 0b101, 0b111, 0b111, 0b101],
        ['X'] = [0b101, 0b101, 0b010, 0b101, 0b101],
        ['Y'] = [0b101, 0b101, 0b010, 0b010, 0b010],
        ['Z'] = [0b111, 0b001, 0b010, 0b100, 0b111],
        ['('] = [0b010, 0b100, 0b100, 0b100, 0b010],
        [')'] = [0b010, 0b001, 0b001, 0b001, 0b010],
        ['/'] = [0b001, 0b001, 0b010, 0b100, 0b100],
        [','] = [0b000, 0b000, 0b000, 0b010, 0b100],
        [':'] = [0b000, 0b010, 0b000, 0b010, 0b000],
        ['='] = [0b000, 0b111, 0b000, 0b111, 0b000],
        ['%'] = [0b101, 0b001, 0b010, 0b100, 0b101],
    };

    /// <summary>The glyph rows of a character; a small letter without a glyph of its own is drawn as its capital; unknown characters are blank.</summary>
    public static byte[] Glyph(char c) =>
        glyphs.TryGetValue(c, out var rows) || glyphs.TryGetValue(char.ToUpperInvariant(c), out rows) ? rows : blank;

    /// <summary>
    /// The gap after the last letter is not counted: "1E3" at scale 2 is (3 * 4 - 1) * 2 = 22
    /// pixels. Empty text is handled apart, since the formula would give a negative width.
    /// </summary>
    public static int TextWidth(string text, int scale) => text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;
}
