/*
 * Pins down how Quantiles interpolates, what it returns for an empty sample, and that it leaves
 * the caller's array alone.
 */
using Brassvale.Designer;

namespace Brassvale.Tests.Designer;

public sealed class QuantilesTests
{
    /// <summary>
    /// The position is q × (n − 1) in sorted order: for four values and q = 0.25 it is 0.75, giving
    /// 1 + 0.75 × (2 − 1) = 1.75.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 0.5, 2.5)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 0.25, 1.75)]
    [InlineData(new[] { 1.0, 2, 3, 4 }, 0.75, 3.25)]
    [InlineData(new[] { 4.0, 1, 3, 2 }, 0.25, 1.75)]
    [InlineData(new[] { 10.0, 20, 30 }, 0.5, 20)]
    [InlineData(new[] { 10.0, 20, 30 }, 0, 10)]
    [InlineData(new[] { 10.0, 20, 30 }, 1, 30)]
    [InlineData(new[] { 7.0 }, 0.75, 7)]
    public void Interpolates_between_the_neighbouring_order_statistics(double[] values, double q, double expected)
    {
        Assert.Equal(expected, Quantiles.Of(values, q), 9);
    }

    [Fact]
    public void An_empty_sample_has_no_median()
    {
        Assert.True(double.IsNaN(Quantiles.Median([])));
    }

    [Fact]
    public void The_sample_is_left_in_its_order()
    {
        // Unsorted on purpose: finding 2 needs an ordering, which must not happen in this array.
        var values = new[] { 3.0, 1, 2 };
        Assert.Equal(2, Quantiles.Median(values));
        Assert.Equal([3.0, 1, 2], values);
    }
}
