using System.Globalization;

namespace Brassvale.Screen;

// The number and time texts every screen shows. Amounts follow the player's locale; times are plain digits.
public sealed partial class GameHud
{
    public static readonly string[] Suffix = ["", "K", "M", "B", "T", "Qa"];

    public static string FormatNumber(double value)
    {
        var culture = CultureInfo.CurrentCulture;
        // NaN compares false everywhere; show it like a negative amount rather than "NaN".
        if (!(value >= 0))
            return 0.0.ToString("0.00", culture);
        if (value < 1000)
        {
            if (value >= 100)
                return value.ToString("0", culture);
            return value.ToString(value >= 10 ? "0.0" : "0.00", culture);
        }

        // The suffix is settled before rounding, so 999 999 reads 1000.00K rather than jumping to M.
        var index = 1;
        value /= 1000;
        while (value >= 1000 && index < Suffix.Length - 1)
        {
            value /= 1000;
            index++;
        }
        return value.ToString("0.00", culture) + Suffix[index];
    }

    public static string FormatRate(double value) => FormatNumber(value) + " /s";

    public static string FormatDuration(float seconds) => MinutesSeconds(DurationSeconds(seconds));

    // Whole seconds survived, rounded down (negative or NaN as 0): what FormatDuration shows.
    internal static int DurationSeconds(float seconds) => seconds > 0 ? ClampToInt(MathF.Floor(seconds)) : 0;

    public static string FormatRemain(double seconds)
    {
        var single = (float)seconds;
        var s = single > 0 ? ClampToInt(MathF.Ceiling(single)) : 0;
        if (s < 60)
            return s.ToString(CultureInfo.InvariantCulture) + " 秒";
        return MinutesSeconds(s);
    }

    // The countdown card: whole seconds rounded up, so 59.01 s still reads 01:00.
    internal static int CountdownSeconds(float timeLeft) =>
        timeLeft > 0 ? ClampToInt(MathF.Ceiling(timeLeft)) : 0;

    internal static string MinutesSeconds(int s) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);

    private static int ClampToInt(float whole) => whole >= int.MaxValue ? int.MaxValue : (int)whole;
}
