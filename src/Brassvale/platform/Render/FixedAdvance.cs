namespace Brassvale.Platform.Render;

/// <summary>
/// Font metrics used when no font could be opened (and by the headless backend): every glyph advances
/// 0.5 × size, except wide (CJK and full-width) glyphs, which advance 1.0 × size; a line is 1.2 × size high.
/// </summary>
public static class FixedAdvance
{
    public static float Of(int codePoint, float size) => IsWide(codePoint) ? size : size * 0.5f;

    public static float LineHeight(float size) => size * 1.2f;

    /// <summary>CJK ideographs, kana, hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsWide(int c) =>
        (c >= 0x1100 && c <= 0x115F) || (c >= 0x2E80 && c <= 0xA4CF) || (c >= 0xAC00 && c <= 0xD7A3) ||
        (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFF60) ||
        (c >= 0xFFE0 && c <= 0xFFE6) || (c >= 0x20000 && c <= 0x3FFFD);
}
