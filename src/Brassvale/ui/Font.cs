namespace Brassvale.Ui;

using Brassvale.Platform.Contracts;

/// <summary>
/// A game font: a regular face and, when one was found, a bold face, both held by a render backend.
/// Without a backend (or without faces) it measures with fixed advances: 0.5 × size per glyph, 1.0 × size for
/// CJK and full-width glyphs, lines 1.2 × size high — and draws nothing.
/// </summary>
public sealed class Font
{
    public Font(IRenderBackend? backend, int regular, int bold, string name)
    {
        Backend = backend;
        Regular = regular;
        Bold = bold;
        Name = name;
    }

    public IRenderBackend? Backend { get; }

    public int Regular { get; }

    /// <summary>The bold face, or -1: bold labels then draw the regular face thickened.</summary>
    public int Bold { get; }

    /// <summary>Where the font came from (asset path, system file or "builtin"), for the log.</summary>
    public string Name { get; }

    public float Advance(int codePoint, bool bold, float size)
    {
        if (Backend == null)
            return IsWide(codePoint) ? size : size * 0.5f;
        return Backend.Advance(bold && Bold >= 0 ? Bold : Regular, codePoint, size);
    }

    public float LineHeight(float size) => Backend == null ? size * 1.2f : Backend.LineHeight(Regular, size);

    internal static bool IsWide(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) ||
        (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);
}
