/*
 * Pins down when Shown<T> formats its value and writes it to the label it wraps. Each test builds
 * a fresh label, feeds Show a few values and checks its result: true with the text rewritten when
 * the value differs from the last one, false when it is equal, until Forget drops what was
 * remembered.
 */
using Brassvale.Tests.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>A label kept in step with one value: formatted when the value changes, and only then.</summary>
public sealed class ShownTests
{
    private static Label NewLabel() => UiKit.Text("value", new Element("root"), "?", 20, UiColor.White, TextAnchor.MiddleCenter);

    [Fact]
    public void The_first_value_is_written_and_an_equal_one_is_not_formatted_again()
    {
        var formatted = new List<double>();
        var shown = new Shown<double>(NewLabel(), v => { formatted.Add(v); return "v" + v; });

        // Zero is also double's default, so true here proves that nothing shown yet is kept apart
        // from a remembered 0.
        Assert.True(shown.Show(0));
        Assert.False(shown.Show(0));
        Assert.True(shown.Show(2.5));
        Assert.False(shown.Show(2.5));

        Assert.Equal(new[] { 0, 2.5 }, formatted);
        Assert.Equal("v2.5", shown.Label.Text);
        Assert.Equal(2.5, shown.Value);
    }

    [Fact]
    public void Not_a_number_is_formatted_once_like_any_other_value()
    {
        var calls = 0;
        var shown = new Shown<double>(NewLabel(), _ => { calls++; return "0.00"; });

        // NaN == NaN is false, so comparing with the operator would format five times; Equals
        // treats NaN as equal to itself.
        for (var i = 0; i < 5; i++)
            shown.Show(double.NaN);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void After_Forget_the_same_value_is_written_again()
    {
        var label = NewLabel();
        var shown = new Shown<int>(label, n => "已购买 " + n + " 次");
        shown.Show(3);
        // Writing to the label directly leaves the remembered 3 in place, so only Forget makes the
        // next Show(3) write.
        label.Text = "另一行";

        shown.Forget();

        Assert.True(shown.Show(3));
        Assert.Equal("已购买 3 次", label.Text);
    }

    [Fact]
    public void Values_made_of_several_parts_change_when_any_part_does()
    {
        var shown = new Shown<(double Produced, double Quota)>(NewLabel(), p => p.Produced + " / " + p.Quota);
        shown.Show((1, 10));

        Assert.False(shown.Show((1, 10)));
        Assert.True(shown.Show((1, 20)));
        Assert.True(shown.Show((2, 20)));
        Assert.Equal("2 / 20", shown.Label.Text);
    }
}
