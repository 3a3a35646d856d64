/*
 * Converts stopwatch ticks to milliseconds and picks medians and other quantiles from benchmark
 * samples.
 */
using System.Diagnostics;

namespace Brassvale.Bench;

internal static class Stats
{
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static double Median(double[] samples) => Quantile(samples, 0.5);

    /// <summary>The sample at <paramref name="q"/> of a sorted copy (nearest rank).</summary>
    public static double Quantile(double[] samples, double q)
    {
        if (samples.Length == 0)
            return double.NaN;
        var sorted = (double[])samples.Clone();
        Array.Sort(sorted);
        // Five samples at 0.5 give index 2, four also give 2 (the upper middle); the clamp keeps q
        // = 1 on the last.
        return sorted[Math.Clamp((int)(q * sorted.Length), 0, sorted.Length - 1)];
    }
}
