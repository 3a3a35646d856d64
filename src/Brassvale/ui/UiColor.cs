/*
 * Carries a colour as four floats and builds it from hex text: FromHex relies on TryParseHex and
 * throws where that returns null. No channel is clamped, whether constructed, multiplied or
 * replaced.
 */
using System.Globalization;
using System.Numerics;

namespace Brassvale.Ui;

/// <summary>A straight-alpha RGBA colour, each channel 0…1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A = 1f)
{
    public static readonly UiColor White = new(1f, 1f, 1f, 1f);
    internal static readonly UiColor Black = new(0f, 0f, 0f, 1f);
    public static readonly UiColor Clear = new(0f, 0f, 0f, 0f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the "#" optional); null for anything else.</summary>
    public static UiColor? TryParseHex(ReadOnlySpan<char> hex)
    {
        if (hex.Length > 0 && hex[0] == '#')
            hex = hex[1..];
        if (hex.Length != 6 && hex.Length != 8)
            return null;
        // AllowHexSpecifier alone rejects signs and spaces, and eight digits at most cannot
        // overflow a uint.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return null;
        // Makes room for an opaque alpha byte, so both lengths unpack alike: 0x35C9FF becomes
        // 0x35C9FFFF.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        return new UiColor(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// The alpha argument replaces any alpha in the text: "#35C9FF80" gives A = 1 by default.
    /// </summary>
    public static UiColor FromHex(string hex, float alpha = 1f) =>
        (TryParseHex(hex) ?? throw new FormatException($"\"{hex}\" is not a colour; write it as #RRGGBB.")) with { A = alpha };

    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public Vector4 ToVector4() => new(R, G, B, A);
}
