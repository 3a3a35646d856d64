/*
 * Pins how a glossary description's placeholders turn into text. The ReplacePlaceholder cases pass
 * one template, one index, one value and a number format straight to the static method, while the
 * DisplayDesc cases go through an entry, using either its own four parameters or values passed in.
 * Two tests also fix when a finished description is reused and when it is built again.
 */
using Brassvale.Data;

namespace Brassvale.Tests.Data;

public class DescriptionTests
{
    /// <summary>
    /// Percent is decided for each occurrence: "{0}% 与 {0}" at 300 gives 30% and then 300. An index
    /// other than the one asked for, or a brace that is not closed, stays as written.
    /// </summary>
    [Theory]
    [InlineData("暴击率 +{0}%", 50, "0.###", "暴击率 +5%")]
    [InlineData("每秒 +{0} 代币", 50, "0.###", "每秒 +50 代币")]
    [InlineData("x{0}", 2.5, "0.###", "x2.5")]
    [InlineData("x{0}", 2.5, "0.00", "x2.50")]
    [InlineData("x{0}", 1.0 / 3, "0.###", "x0.333")]
    [InlineData("{0}%", 125, "0.###", "12.5%")]
    [InlineData("{0}% 与 {0}", 300, "0.###", "30% 与 300")]
    [InlineData("{0}{0}", 7, "0.###", "77")]
    [InlineData("{0}", 1234567, "0.###", "1234567")]
    [InlineData("没有占位符", 1, "0.###", "没有占位符")]
    [InlineData("{4} 与 {1}", 1, "0.###", "{4} 与 {1}")]
    [InlineData("{0", 1, "0.###", "{0")]
    public void A_placeholder_before_percent_shows_per_mille_as_percent(string text, double param, string format, string expected)
    {
        Assert.Equal(expected, GlossaryEntry.ReplacePlaceholder(text, 0, param, format));
    }

    /// <summary>
    /// The sign is judged after rounding: -0.004 in "0.00" shows 0.00, while -0.006 rounds to -0.01
    /// and keeps its minus.
    /// </summary>
    [Theory]
    [InlineData("x{0}", -0.0001, "0.###", "x0")]
    [InlineData("x{0}", -0.0, "0.###", "x0")]
    [InlineData("x{0}", -0.004, "0.00", "x0.00")]
    [InlineData("{0}%", -0.004, "0.###", "0%")]
    [InlineData("x{0}", -0.006, "0.00", "x-0.01")]
    [InlineData("x{0}", -2.5, "0.###", "x-2.5")]
    public void A_negative_value_that_rounds_to_zero_shows_no_minus_sign(string text, double param, string format, string expected)
    {
        Assert.Equal(expected, GlossaryEntry.ReplacePlaceholder(text, 0, param, format));
    }

    [Fact]
    public void Inserted_text_is_not_searched_again()
    {
        // The quotes make the whole format a literal, so the value 0 formats as "{0}!". A
        // replacement that searched its own output would find that placeholder again.
        Assert.Equal("{0}!", GlossaryEntry.ReplacePlaceholder("{0}", 0, 0, "'{0}!'"));
    }

    [Fact]
    public void Display_fills_the_four_placeholders_with_the_entrys_parameters()
    {
        var e = new GlossaryEntry
        {
            desc = "{0}% 概率 x{1}，持续 {2} 秒，冷却 {3}%",
            param1 = 150,
            param2 = 2,
            param3 = 8.25,
            param4 = 1000,
        };

        Assert.Equal("15% 概率 x2，持续 8.25 秒，冷却 100%", e.DisplayDesc());
        // Values passed in take the place of the entry's own: 10 before a percent sign is 1.00,
        // and 4 is 0.40.
        Assert.Equal("1.00% 概率 x2.00，持续 3.00 秒，冷却 0.40%", e.DisplayDesc(10, 2, 3, 4, "0.00"));
    }

    [Fact]
    public void The_description_is_worked_out_once_and_again_only_when_its_template_or_a_parameter_changes()
    {
        var e = new GlossaryEntry { desc = "每次点击 +{0} token，{1}%", param1 = 2, param2 = 150 };
        var first = e.DisplayDesc();

        var again = e.DisplayDesc();

        // Compares references, so an equal string built a second time would fail.
        Assert.Same(first, again);
        e.param1 = 3;
        Assert.Equal("每次点击 +3 token，15%", e.DisplayDesc());
        e.desc = "+{0}";
        Assert.Equal("+3", e.DisplayDesc());
    }

    [Fact]
    public void A_description_with_values_of_the_run_is_worked_out_again_only_when_a_value_changes()
    {
        var e = new GlossaryEntry { desc = "{0}% 概率多得一个", param1 = 150 };
        var first = e.DisplayDesc(150, 0, 0, 0, "0.00");

        var again = e.DisplayDesc(150, 0, 0, 0, "0.00");

        Assert.Same(first, again);
        Assert.Equal("20.00% 概率多得一个", e.DisplayDesc(200, 0, 0, 0, "0.00"));
        // Only the format differs from the call before, so a cached text has to be tied to its
        // format as well as its values.
        Assert.Equal("20% 概率多得一个", e.DisplayDesc(200, 0, 0, 0, "0.###"));
        Assert.Equal("15% 概率多得一个", e.DisplayDesc());
    }

    [Fact]
    public void Formatting_ignores_the_current_culture()
    {
        // French writes a decimal comma, so culture-bound formatting would give "1234,5". The
        // finally block puts the old culture back even when the assertion fails.
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            Assert.Equal("1234.5", GlossaryEntry.ReplacePlaceholder("{0}", 0, 1234.5, "0.###"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }
}
