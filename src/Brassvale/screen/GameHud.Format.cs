using System.Globalization;
using System.Text;
using Brassvale.Data;

namespace Brassvale.Screen;

// The number and time texts every screen shows. Amounts follow the player's locale; times are plain digits.
public sealed partial class GameHud
{
    public static readonly string[] Suffix = NumberText.Suffix;

    public static string FormatNumber(double value) => NumberText.Amount(value, CultureInfo.CurrentCulture);

    /// <summary>An amount in the grouping the player chose (K … Qa or 万 … 万亿).</summary>
    public static string FormatNumber(double value, AmountStyle style) => NumberText.Amount(value, CultureInfo.CurrentCulture, style);

    public static string FormatRate(double value) => FormatRate(value, AmountStyle.Thousands);

    public static string FormatRate(double value, AmountStyle style) => AppendRate(Compose(), value, style).ToString();

    private static StringBuilder AppendRate(StringBuilder text, double value, AmountStyle style) =>
        NumberText.AppendAmount(text, value, CultureInfo.CurrentCulture, style).Append(" /s");

    // The HUD's texts are rebuilt several times a second on the frame thread: each is written into this one
    // builder, and the label copies the characters (or a string is made, for the texts shown once).
    [ThreadStatic]
    private static StringBuilder? compose;

    private static StringBuilder Compose() => (compose ??= new StringBuilder(256)).Clear();

    // A text whose "{0}" and "{1}" are amounts, written straight into the builder.
    private static string WithAmounts(TextKey key, double first, double second, AmountStyle style) =>
        WriteWithAmounts(key, first, second, style).ToString();

    private static StringBuilder WriteWithAmounts(TextKey key, double first, double second, AmountStyle style) =>
        key.AppendFormat(Compose(), (first, second, style), AppendAmountAt);

    internal static bool AppendAmountAt(StringBuilder text, int index, (double First, double Second, AmountStyle Style) amounts)
    {
        if (index > 1)
            return false;
        NumberText.AppendAmount(text, index == 0 ? amounts.First : amounts.Second, CultureInfo.CurrentCulture, amounts.Style);
        return true;
    }

    public static string FormatDuration(double seconds) => MinutesSeconds(DurationSeconds(seconds));

    // Whole seconds survived, rounded down (negative or NaN as 0): what FormatDuration shows.
    internal static int DurationSeconds(double seconds) => seconds > 0 ? seconds >= int.MaxValue ? int.MaxValue : (int)Math.Floor(seconds) : 0;

    public static string FormatRemain(double seconds) => AppendRemain(Compose(), seconds).ToString();

    // "N 秒", as the drawer and the stats write a time left.
    private static StringBuilder AppendRemain(StringBuilder text, double seconds) =>
        TextKeys.Seconds.AppendFormat(text, NumberText.SecondsLeft(seconds), AppendWholeAt);

    // The countdown card: whole seconds rounded up, so 59.01 s still reads 01:00.
    internal static int CountdownSeconds(float timeLeft) =>
        timeLeft > 0 ? ClampToInt(MathF.Ceiling(timeLeft)) : 0;

    internal static bool AppendWholeAt(StringBuilder text, int index, int whole)
    {
        if (index != 0)
            return false;
        AppendInvariant(text, whole, null);
        return true;
    }

    internal static string MinutesSeconds(int s) => AppendMinutesSeconds(Compose(), s).ToString();

    private static StringBuilder AppendMinutesSeconds(StringBuilder text, int s) =>
        AppendInvariant(AppendInvariant(text, s / 60, "00").Append(':'), s % 60, "00");

    // Through a span of the stack: the interpolated form boxes a number until the JIT has optimised the caller.
    internal static StringBuilder AppendInvariant<T>(StringBuilder text, T value, string? format)
        where T : ISpanFormattable
    {
        Span<char> figure = stackalloc char[48];
        return value.TryFormat(figure, out var written, format, CultureInfo.InvariantCulture)
            ? text.Append(figure[..written])
            : text.Append(value.ToString(format, CultureInfo.InvariantCulture));
    }

    private static int ClampToInt(float whole) => whole >= int.MaxValue ? int.MaxValue : (int)whole;
}
