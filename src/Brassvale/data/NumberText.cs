using System.Globalization;

namespace Brassvale.Data;

/// <summary>
/// The number texts the player reads, in one place for the simulation and the screens: token amounts with
/// their K to Qa suffix, and fixed formats that never show a negative zero.
/// </summary>
public static class NumberText
{
    /// <summary>Amount suffixes by power of 1000; beyond "Qa" the value stays in units of 10^15.</summary>
    public static readonly string[] Suffix = ["", "K", "M", "B", "T", "Qa"];

    /// <summary>
    /// A token amount: "0.00" below 10, "0.0" below 100, whole below 1000, then "0.00" with K, M, B, T or Qa.
    /// Negative amounts (and NaN) read 0.00; the suffix is chosen before rounding, so 999 999 is 1000.00K.
    /// </summary>
    public static string Amount(double value, IFormatProvider culture)
    {
        // NaN compares false everywhere, and -0 passes ">= 0": both read like any other non-positive amount.
        if (!(value > 0))
            return 0.0.ToString("0.00", culture);
        if (value < 1000)
        {
            if (value >= 100)
                return value.ToString("0", culture);
            return value.ToString(value >= 10 ? "0.0" : "0.00", culture);
        }

        var index = 1;
        value /= 1000;
        while (value >= 1000 && index < Suffix.Length - 1)
        {
            value /= 1000;
            index++;
        }
        return value.ToString("0.00", culture) + Suffix[index];
    }

    /// <summary>A custom format ("0.###", "0.00") in the invariant culture, without the sign of a value that rounds to zero.</summary>
    public static string Invariant(double value, string format) =>
        WithoutNegativeZero(value.ToString(format, CultureInfo.InvariantCulture));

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
