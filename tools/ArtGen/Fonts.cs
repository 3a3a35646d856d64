/*
 * Opens a regular and a bold typeface once, failing at construction if either is missing or
 * unreadable, and creates sized fonts from them on request.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>The game's own font faces, so text painted into pictures matches text drawn by the game.</summary>
public sealed class Fonts
{
    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public Fonts(string fontDir)
    {
        string regular = Path.Combine(fontDir, "GameFont.otf");
        string bold = Path.Combine(fontDir, "GameFont-Bold.otf");
        if (!File.Exists(regular) || !File.Exists(bold))
            throw new FileNotFoundException($"game font missing in {fontDir}: run tools/font/make_font.sh first");
        Regular = SKTypeface.FromFile(regular) ?? throw new InvalidDataException($"cannot open {regular}");
        Bold = SKTypeface.FromFile(bold) ?? throw new InvalidDataException($"cannot open {bold}");
    }

    /// <summary>
    /// Returns a new font for the caller to dispose; the typefaces behind it stay shared. Bold is
    /// the default.
    /// </summary>
    public SKFont Make(float size, bool bold = true) =>
        new(bold ? Bold : Regular, size) { Edging = SKFontEdging.Antialias, Subpixel = true };
}
