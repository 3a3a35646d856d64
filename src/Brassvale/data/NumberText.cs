using System.Globalization;
using System.Text;

namespace Brassvale.Data;

/// <summary>
/// The number texts the player reads, in one place for the simulation and the screens: token amounts with
/// their K to Qa (or 万 to 万亿) suffix or in scientific form, and fixed formats that never show a negative zero.
/// </summary>
public static class NumberText
{
    /// <summary>Amount suffixes by power of 1000; beyond "Qa" the value stays in units of 10^15.</summary>
    public static readonly string[] Suffix = ["", "K", "M", "B", "T", "Qa"];

    /// <summary>Amount suffixes by power of 10 000; beyond "万亿" the value stays in units of 10^12.</summary>
    public static readonly string[] TenThousandSuffix = ["", "万", "亿", "万亿"];

    /// <summary>Where the 万 grouping starts; below it every style writes a figure the same way.</summary>
    public const double TenThousand = 10_000;

    /// <summary>1000 Qa: from here on every style writes amounts in scientific form, a few characters whatever the size.</summary>
    public const double ScientificFrom = 1e18;

    /// <summary>Where <see cref="AmountStyle.Scientific"/> starts writing amounts in scientific form.</summary>
    public const double ScientificStyleFrom = 1000;

    // "1.23e300": two decimals, no plus sign; a mantissa that rounds up to 10 moves on a power (9.996e20 reads 1.00e21).
    private const string ScientificFormat = "0.00e0";

    // The longest amount is "1000000万亿" or "1000.00Qa" (the step is chosen before rounding); a culture's separators fit too.
    private const int LongestAmount = 32;

    // Amounts are written several times a second on the frame thread: one builder a thread, only the result is new.
    [ThreadStatic]
    private static StringBuilder? shared;

    /// <summary>
    /// A token amount: "0.00" below 10, "0.0" below 100, whole below 1000, then "0.00" with K, M, B, T or Qa, and from
    /// 1000 Qa on in scientific form ("1.23e300"). Negative amounts (and NaN) read 0.00; the suffix is chosen before
    /// rounding, so 999 999 is 1000.00K.
    /// </summary>
    public static string Amount(double value, IFormatProvider culture) => Amount(value, culture, AmountStyle.Thousands);

    /// <summary>A token amount in the player's chosen style; <see cref="AmountStyle.Thousands"/> is <see cref="Amount(double, IFormatProvider)"/>.</summary>
    public static string Amount(double value, IFormatProvider culture, AmountStyle style)
    {
        var text = shared ??= new StringBuilder(64);
        return AppendAmount(text.Clear(), value, culture, style).ToString();
    }

    /// <summary>Appends the amount as <see cref="Amount(double, IFormatProvider, AmountStyle)"/> writes it, with no string of its own.</summary>
    public static StringBuilder AppendAmount(StringBuilder text, double value, IFormatProvider culture, AmountStyle style)
    {
        Span<char> amount = stackalloc char[LongestAmount];
        return TryFormatAmount(amount, out var written, value, culture, style)
            ? text.Append(amount[..written])
            : text.Append(FormatAmount(value, culture, style));
    }

    /// <summary>
    /// Writes the amount as <see cref="Amount(double, IFormatProvider, AmountStyle)"/> does into
    /// <paramref name="destination"/>; false when it does not fit (32 characters always do).
    /// </summary>
    public static bool TryFormatAmount(Span<char> destination, out int written, double value, IFormatProvider culture, AmountStyle style)
    {
        // NaN compares false everywhere, and -0 passes ">= 0": both read like any other non-positive amount.
        if (!(value > 0))
            return 0.0.TryFormat(destination, out written, "0.00", culture);
        // An infinity reads as the largest double, where the run's own sums stop.
        if (value >= (style == AmountStyle.Scientific ? ScientificStyleFrom : ScientificFrom))
            return Math.Min(value, double.MaxValue).TryFormat(destination, out written, ScientificFormat, culture);
        if (style == AmountStyle.TenThousands)
        {
            var step = TenThousands(ref value);
            return WithSuffix(destination, out written, value, ThreeFigures(value), culture, TenThousandSuffix[step]);
        }
        if (value < 1000)
            return value.TryFormat(destination, out written, ThreeFigures(value), culture);

        var index = 1;
        value /= 1000;
        while (value >= 1000 && index < Suffix.Length - 1)
        {
            value /= 1000;
            index++;
        }
        return WithSuffix(destination, out written, value, "0.00", culture, Suffix[index]);
    }

    private static bool WithSuffix(Span<char> destination, out int written, double value, string format, IFormatProvider culture, string suffix)
    {
        if (!value.TryFormat(destination, out written, format, culture) || !suffix.TryCopyTo(destination[written..]))
            return false;
        written += suffix.Length;
        return true;
    }

    // Only a culture with absurdly long separators gets here.
    private static string FormatAmount(double value, IFormatProvider culture, AmountStyle style)
    {
        Span<char> amount = stackalloc char[256];
        return TryFormatAmount(amount, out var written, value, culture, style) ? new string(amount[..written]) : string.Empty;
    }

    /// <summary>
    /// Scales <paramref name="value"/> (positive) down to its 万 step and returns the step's index in
    /// <see cref="TenThousandSuffix"/>: 0 below 10 000, else 1 to 3. The step is chosen before rounding, so 99 999 999
    /// stays 9999.9999 万 and reads 10000万.
    /// </summary>
    public static int TenThousands(ref double value)
    {
        var index = 0;
        while (value >= TenThousand && index < TenThousandSuffix.Length - 1)
        {
            value /= TenThousand;
            index++;
        }
        return index;
    }

    /// <summary>
    /// A time left as every screen writes it: whole seconds rounded up, so an effect with 0.2 s to go still reads 1 and
    /// one with 75 s reads 75; nothing left (or NaN) reads 0, and times past an int's range stop at its largest.
    /// </summary>
    public static int SecondsLeft(double seconds)
    {
        if (!(seconds > 0))
            return 0;
        var up = Math.Ceiling(seconds);
        return up >= int.MaxValue ? int.MaxValue : (int)up;
    }

    /// <summary>Three figures, as amounts below 1000 are written: "0.00" below 10, "0.0" below 100, whole from 100 on.</summary>
    public static string ThreeFigures(double value) => value >= 100 ? "0" : value >= 10 ? "0.0" : "0.00";

    /// <summary>
    /// Whether a figure that a screen writes in a format of its own ("0.###" in a status line, "0.##" for a rate) is
    /// written as an amount instead, so that no long row of digits is left: in the 万 grouping from 10 000 on, in
    /// scientific form where amounts take it (from 1000 Qa on, or from 1000 in <see cref="AmountStyle.Scientific"/>).
    /// </summary>
    public static bool GroupsAsAmount(double value, AmountStyle style) => style switch
    {
        AmountStyle.TenThousands => value >= TenThousand,
        AmountStyle.Scientific => value >= ScientificStyleFrom,
        _ => value >= ScientificFrom,
    };

    /// <summary>A custom format ("0.###", "0.00") in the invariant culture, without the sign of a value that rounds to zero.</summary>
    public static string Invariant(double value, string format) =>
        WithoutNegativeZero(value.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>As <see cref="Invariant"/>, written into <paramref name="text"/> with no string of its own.</summary>
    public static StringBuilder AppendInvariant(StringBuilder text, double value, string format)
    {
        Span<char> figure = stackalloc char[32];
        if (!value.TryFormat(figure, out var length, format, CultureInfo.InvariantCulture))
            return text.Append(Invariant(value, format));
        var written = figure[..length];
        return text.Append(IsNegativeZero(written) ? written[1..] : written);
    }

    /// <summary>The formatter keeps the sign of a negative value that rounds to zero ("-0", "-0.00"); nobody wants to read that.</summary>
    public static string WithoutNegativeZero(string text) => IsNegativeZero(text) ? text[1..] : text;

    /// <summary>A "-" followed only by zeros and points.</summary>
    public static bool IsNegativeZero(ReadOnlySpan<char> text)
    {
        if (text.Length < 2 || text[0] != '-')
            return false;
        for (var i = 1; i < text.Length; i++)
        {
            if (text[i] is not ('0' or '.'))
                return false;
        }
        return true;
    }
}
