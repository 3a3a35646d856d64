/*
 * Pins down, as tables of value and expected text, how GameHud writes amounts, rates and times.
 * Amounts go through FormatNumber in one of three styles, and FormatRate gives the same text with
 * a per-second ending. Times differ in rounding: elapsed time is cut down to whole seconds, while
 * time left is rounded up. Zero, negative and NaN inputs are covered because each formatter must
 * still give a readable text for them.
 */
using System.Globalization;
using Brassvale.Data;
using Brassvale.Screen;

namespace Brassvale.Tests.Screen;

/// <summary>
/// The expected strings use the zh-CN decimal point and the Chinese word for seconds, so they hold
/// only under this culture.
/// </summary>
public sealed class HudFormatTests() : CultureScope("zh-CN")
{
    /// <summary>
    /// The number of decimals is picked from the unrounded value: two below 10, one below 100, none
    /// below 1000. That is why 9.996 gives 10.00 and 99.996 gives 100.0. With a suffix there are
    /// two decimals throughout, and the suffix is also picked before rounding, so 999,999 stays in
    /// K as 1000.00K instead of turning into 1.00M. Negative zero must lose its sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(5, "5.00")]
    [InlineData(42.3, "42.3")]
    [InlineData(150.6, "151")]
    [InlineData(999.4, "999")]
    [InlineData(1000, "1.00K")]
    [InlineData(1234, "1.23K")]
    [InlineData(999_999, "1000.00K")]
    [InlineData(1_500_000, "1.50M")]
    [InlineData(7.25e9, "7.25B")]
    [InlineData(3.1e12, "3.10T")]
    [InlineData(2.5e15, "2.50Qa")]
    [InlineData(-5, "0.00")]
    [InlineData(9.996, "10.00")]
    [InlineData(99.996, "100.0")]
    [InlineData(double.NaN, "0.00")]
    [InlineData(-0.0, "0.00")]
    [InlineData(-0.001, "0.00")]
    public void FormatNumber_writes_the_amount_with_its_suffix(double value, string expected) =>
        Assert.Equal(expected, GameHud.FormatNumber(value));

    // Below 10 000 as plain amounts below 1000 are written, then three figures on 万, 亿 or 万亿, the step chosen before
    // rounding (as K is), and beyond 万亿 the value stays in 万亿.
    [Theory]
    [InlineData(0, "0.00")]
    [InlineData(-5, "0.00")]
    [InlineData(double.NaN, "0.00")]
    [InlineData(5, "5.00")]
    [InlineData(42.3, "42.3")]
    [InlineData(150.6, "151")]
    [InlineData(1234, "1234")]
    [InlineData(9999.4, "9999")]
    [InlineData(9999.6, "10000")]
    [InlineData(10_000, "1.00万")]
    [InlineData(12_345, "1.23万")]
    [InlineData(99_960, "10.00万")]
    [InlineData(456_000, "45.6万")]
    [InlineData(1_234_567, "123万")]
    [InlineData(12_345_678, "1235万")]
    [InlineData(99_999_999, "10000万")]
    [InlineData(1e8, "1.00亿")]
    [InlineData(1.23e8, "1.23亿")]
    [InlineData(4.56e10, "456亿")]
    [InlineData(1.23e12, "1.23万亿")]
    [InlineData(9.87e15, "9870万亿")]
    [InlineData(1.23456e17, "123456万亿")]
    public void FormatNumber_in_ten_thousands_groups_by_wan_yi_and_wanyi(double value, string expected) =>
        Assert.Equal(expected, GameHud.FormatNumber(value, AmountStyle.TenThousands));

    // From 1000 Qa on every style writes the scientific form, which the scientific style takes from 1000 on; the
    // largest double is as far as amounts go, so an infinity reads as that.
    [Theory]
    [InlineData(9.999e17, AmountStyle.Thousands, "999.90Qa")]
    [InlineData(9.99999999e17, AmountStyle.Thousands, "1000.00Qa")]
    [InlineData(1e18, AmountStyle.Thousands, "1.00e18")]
    [InlineData(1.234e18, AmountStyle.Thousands, "1.23e18")]
    [InlineData(9.996e20, AmountStyle.Thousands, "1.00e21")]
    [InlineData(1e300, AmountStyle.Thousands, "1.00e300")]
    [InlineData(1.7e308, AmountStyle.Thousands, "1.70e308")]
    [InlineData(double.MaxValue, AmountStyle.Thousands, "1.80e308")]
    [InlineData(double.PositiveInfinity, AmountStyle.Thousands, "1.80e308")]
    [InlineData(-1e300, AmountStyle.Thousands, "0.00")]
    [InlineData(double.NegativeInfinity, AmountStyle.Thousands, "0.00")]
    [InlineData(9.999e17, AmountStyle.TenThousands, "999900万亿")]
    [InlineData(1e18, AmountStyle.TenThousands, "1.00e18")]
    [InlineData(1.23e300, AmountStyle.TenThousands, "1.23e300")]
    [InlineData(double.PositiveInfinity, AmountStyle.TenThousands, "1.80e308")]
    [InlineData(999, AmountStyle.Scientific, "999")]
    [InlineData(999.6, AmountStyle.Scientific, "1000")]
    [InlineData(1000, AmountStyle.Scientific, "1.00e3")]
    [InlineData(1001, AmountStyle.Scientific, "1.00e3")]
    [InlineData(12_345, AmountStyle.Scientific, "1.23e4")]
    [InlineData(1e300, AmountStyle.Scientific, "1.00e300")]
    [InlineData(5, AmountStyle.Scientific, "5.00")]
    [InlineData(-5, AmountStyle.Scientific, "0.00")]
    [InlineData(double.NaN, AmountStyle.Scientific, "0.00")]
    public void FormatNumber_is_scientific_from_1000_Qa_and_in_the_scientific_style_from_1000(double value, AmountStyle style, string expected) =>
        Assert.Equal(expected, GameHud.FormatNumber(value, style));

    [Theory]
    [InlineData(1234, "1.23K")]
    [InlineData(2.5e15, "2.50Qa")]
    public void FormatNumber_in_thousands_is_the_default_format(double value, string expected)
    {
        Assert.Equal(expected, GameHud.FormatNumber(value, AmountStyle.Thousands));
        // Guards the default argument itself: callers that name no style must get the same text as
        // those asking for Thousands.
        Assert.Equal(GameHud.FormatNumber(value), GameHud.FormatNumber(value, AmountStyle.Thousands));
    }

    /// <summary>
    /// The style must reach the amount inside the rate: 25,000 reads 2.50万 in one and 25.00K in the
    /// other. The switch to scientific form applies to rates as well.
    /// </summary>
    [Theory]
    [InlineData(12.5, AmountStyle.TenThousands, "12.5 /s")]
    [InlineData(25_000, AmountStyle.TenThousands, "2.50万 /s")]
    [InlineData(25_000, AmountStyle.Thousands, "25.00K /s")]
    [InlineData(2e300, AmountStyle.Thousands, "2.00e300 /s")]
    public void FormatRate_appends_per_second_in_either_grouping(double value, AmountStyle style, string expected) =>
        Assert.Equal(expected, GameHud.FormatRate(value, style));

    [Fact]
    public void FormatNumber_uses_the_players_decimal_separator()
    {
        // Replaces the culture set for the class, since the separator must follow the current
        // culture at the time of the call. The cases below take a suffixed, a plain, a 万 and a
        // scientific amount, as each form has a decimal part to write.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("1,23K", GameHud.FormatNumber(1234));
        Assert.Equal("42,3", GameHud.FormatNumber(42.3));
        Assert.Equal("1,23万", GameHud.FormatNumber(12_345, AmountStyle.TenThousands));
        Assert.Equal("1,23e300", GameHud.FormatNumber(1.23e300));
    }

    /// <summary>
    /// A rate of zero is still written out, not left blank.
    /// </summary>
    [Theory]
    [InlineData(0, "0.00 /s")]
    [InlineData(12.5, "12.5 /s")]
    [InlineData(2500, "2.50K /s")]
    public void FormatRate_appends_per_second(double value, string expected) =>
        Assert.Equal(expected, GameHud.FormatRate(value));

    /// <summary>
    /// Minutes are not carried into hours, so 6000 seconds reads 100:00. Dropping the fraction
    /// keeps 59.99 at 00:59: a minute shows only once it has been fully survived.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(125.9f, "02:05")]
    [InlineData(6000f, "100:00")]
    public void FormatDuration_drops_the_fraction(float seconds, string expected) =>
        Assert.Equal(expected, GameHud.FormatDuration(seconds));

    /// <summary>
    /// Rounding up means 0 appears only when no time is left: 0.4 still reads 1. The text stays in
    /// seconds past a minute, as 125 shows, and a value too large for an int stops at 2147483647
    /// instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(7.0, "7 秒")]
    [InlineData(58.2, "59 秒")]
    [InlineData(59.2, "60 秒")]
    [InlineData(0.4, "1 秒")]
    [InlineData(0.0, "0 秒")]
    [InlineData(-2.0, "0 秒")]
    [InlineData(double.NaN, "0 秒")]
    [InlineData(125.0, "125 秒")]
    [InlineData(1e12, "2147483647 秒")]
    public void FormatRemain_writes_whole_seconds_rounded_up_as_every_time_left_is_written(double seconds, string expected) =>
        Assert.Equal(expected, GameHud.FormatRemain(seconds));

    /// <summary>
    /// Rounding has to come before the split into minutes and seconds: 59.01 becomes 60 and then
    /// 01:00, where rounding the seconds part afterwards would give 00:60. Likewise 75.2 becomes
    /// 76, which is 01:16.
    /// </summary>
    [Theory]
    [InlineData(75.2f, "01:16")]
    [InlineData(59.01f, "01:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-1f, "00:00")]
    public void Countdown_rounds_the_time_left_up(float timeLeft, string expected) =>
        Assert.Equal(expected, GameHud.MinutesSeconds(GameHud.CountdownSeconds(timeLeft)));
}
