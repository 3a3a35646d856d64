using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Screen;

// The number and time texts every screen shows. Amounts follow the player's locale; times are plain digits.
public sealed partial class GameHud
{
    public static readonly string[] Suffix = NumberText.Suffix;

    public static string FormatNumber(double value) => NumberText.Amount(value, CultureInfo.CurrentCulture);

    /// <summary>An amount in the grouping the player chose (K … Qa or 万 … 万亿).</summary>
    public static string FormatNumber(double value, AmountStyle style) => NumberText.Amount(value, CultureInfo.CurrentCulture, style);

    public static string FormatRate(double value) => FormatNumber(value) + " /s";

    public static string FormatRate(double value, AmountStyle style) => FormatNumber(value, style) + " /s";

    public static string FormatDuration(float seconds) => MinutesSeconds(DurationSeconds(seconds));

    // Whole seconds survived, rounded down (negative or NaN as 0): what FormatDuration shows.
    internal static int DurationSeconds(float seconds) => seconds > 0 ? ClampToInt(MathF.Floor(seconds)) : 0;

    public static string FormatRemain(double seconds)
    {
        var single = (float)seconds;
        var s = single > 0 ? ClampToInt(MathF.Ceiling(single)) : 0;
        if (s < 60)
            return TextKeys.Seconds.Format(s.ToString(CultureInfo.InvariantCulture));
        return MinutesSeconds(s);
    }

    // The countdown card: whole seconds rounded up, so 59.01 s still reads 01:00.
    internal static int CountdownSeconds(float timeLeft) =>
        timeLeft > 0 ? ClampToInt(MathF.Ceiling(timeLeft)) : 0;

    internal static string MinutesSeconds(int s) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);

    private static int ClampToInt(float whole) => whole >= int.MaxValue ? int.MaxValue : (int)whole;
}
