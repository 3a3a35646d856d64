namespace Brassvale.Data;

/// <summary>
/// Arithmetic that stops at the largest double instead of overflowing. Any number the tables accept is finite,
/// but sums and products of huge ones are not, and an infinity turns into NaN the moment it meets a zero.
/// </summary>
public static class Finite
{
    /// <summary>The value kept within ±<see cref="double.MaxValue"/>; NaN, which no rule can use, reads 0.</summary>
    public static double Clamp(double value) =>
        double.IsNaN(value) ? 0 : Math.Clamp(value, -double.MaxValue, double.MaxValue);

    public static double Sum(double a, double b) => Clamp(a + b);

    /// <summary>The factors multiplied left to right, each step held finite, so a later zero still gives 0.</summary>
    public static double Product(params ReadOnlySpan<double> factors)
    {
        var product = 1.0;
        foreach (var factor in factors)
            product = Clamp(product * factor);
        return product;
    }

    public static double Quotient(double a, double b) => Clamp(a / b);

    /// <summary>A time in seconds as the float it is kept in, within ±<see cref="float.MaxValue"/>.</summary>
    public static float Seconds(double value) =>
        double.IsNaN(value) ? 0f : (float)Math.Clamp(value, -float.MaxValue, float.MaxValue);

    /// <summary>A timer plus a time in seconds, as float arithmetic would add them, short of Infinity.</summary>
    public static float AddSeconds(float timer, double seconds) => Seconds(timer + (double)Seconds(seconds));

    /// <summary>A count raised by <paramref name="added"/>, held at <see cref="int.MaxValue"/> rather than wrapping negative.</summary>
    public static int Count(int count, long added) => (int)Math.Clamp(count + added, int.MinValue, int.MaxValue);

    /// <summary>A lifetime count raised by <paramref name="added"/> (0 or more), held at <see cref="long.MaxValue"/> rather than wrapping negative.</summary>
    public static long Tally(long count, long added) => added > 0 && count > long.MaxValue - added ? long.MaxValue : count + Math.Max(0, added);
}
