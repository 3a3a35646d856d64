namespace Brassvale.Designer;

/// <summary>Order statistics of a sample, linearly interpolated between neighbours (the common "type 7" rule).</summary>
public static class Quantiles
{
    /// <summary>The q-quantile (0 to 1) of the values; NaN for an empty sample. The input is not changed.</summary>
    public static double Of(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0)
            return double.NaN;
        var sorted = new double[values.Count];
        for (var i = 0; i < sorted.Length; i++)
            sorted[i] = values[i];
        Array.Sort(sorted);
        return OfSorted(sorted, q);
    }

    /// <summary>The q-quantile of an already ascending sample.</summary>
    public static double OfSorted(ReadOnlySpan<double> sorted, double q)
    {
        if (sorted.Length == 0)
            return double.NaN;
        q = Math.Clamp(q, 0, 1);
        var position = q * (sorted.Length - 1);
        var below = (int)Math.Floor(position);
        var above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (position - below);
    }

    internal static double Median(IReadOnlyList<double> values) => Of(values, 0.5);
}
