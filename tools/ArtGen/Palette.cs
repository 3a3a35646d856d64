/*
 * Supplies the fixed colours that the drawing code shares, with two helpers for deriving
 * translucent and blended variants. The colours are parsed once, when the type is initialised, and
 * both helpers return new values, so a shared tone isn't altered by using it.
 */
using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>The game's shared colours, plus the few extra tones the pictures need.</summary>
public static class Palette
{
    public static readonly SKColor Scene = SKColor.Parse("#06121E");
    public static readonly SKColor Panel = SKColor.Parse("#0B1D2D");
    public static readonly SKColor PanelDeep = SKColor.Parse("#081621");
    public static readonly SKColor CornerBase = SKColor.Parse("#0E2130");
    public static readonly SKColor Accent = SKColor.Parse("#35C9FF");
    public static readonly SKColor AccentDeep = SKColor.Parse("#1C7094");
    public static readonly SKColor AccentDark = SKColor.Parse("#175473");
    public static readonly SKColor Track = SKColor.Parse("#1C3B4F");
    public static readonly SKColor Text = SKColor.Parse("#E7F7FF");
    public static readonly SKColor Dim = SKColor.Parse("#7FA6BC");
    public static readonly SKColor Warn = SKColor.Parse("#FF5F6D");
    public static readonly SKColor Gold = SKColor.Parse("#FFD853");
    public static readonly SKColor GoldDeep = SKColor.Parse("#C98A1B");
    public static readonly SKColor GoldPale = SKColor.Parse("#FFF1B8");
    public static readonly SKColor Purple = SKColor.Parse("#B07CFF");
    public static readonly SKColor PurpleDeep = SKColor.Parse("#5B34B8");
    public static readonly SKColor Steel = SKColor.Parse("#1A3348");
    public static readonly SKColor SteelLight = SKColor.Parse("#2A4D69");
    public static readonly SKColor Green = SKColor.Parse("#5BE3A4");

    /// <summary>
    /// Takes opacity as a fraction and truncates, so 0.5 gives 127. The inner call passes a byte
    /// and so reaches SkiaSharp's own method. An integer literal binds there too: WithAlpha(1)
    /// means 1 of 255, WithAlpha(1f) means opaque.
    /// </summary>
    public static SKColor WithAlpha(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>
    /// Blends each channel linearly, alpha included, then truncates: red 11 towards 42 at 0.25 is
    /// 18.75, stored as 18.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // Clamping keeps each result between its two inputs, so the byte casts can't overflow.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}
