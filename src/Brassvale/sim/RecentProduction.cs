using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// What the run made over its last ten seconds, every source and every press included, in buckets of one second of
/// run time: the rate the danger warning projects with. A fixed ring, so counting costs no allocation.
/// </summary>
public sealed class RecentProduction
{
    public const int Seconds = 10;

    private readonly double[] buckets = new double[Seconds];
    private long newest;

    /// <summary>Adds <paramref name="amount"/> made at <paramref name="time"/> seconds of run time.</summary>
    public void Add(double time, double amount)
    {
        MoveTo(time);
        var at = (int)(newest % Seconds);
        buckets[at] = Finite.Sum(buckets[at], amount);
    }

    /// <summary>Tokens a second over the last ten seconds (fewer early in a run, but never less than one).</summary>
    public double PerSecond(double time)
    {
        MoveTo(time);
        var sum = 0.0;
        for (var i = 0; i < Seconds; i++)
            sum = Finite.Sum(sum, buckets[i]);
        var span = Math.Min(time, Seconds - 1 + (time - newest));
        return sum / Math.Max(1.0, span);
    }

    // Buckets of seconds that have gone by empty; a save loaded mid-run starts with none.
    private void MoveTo(double time)
    {
        if (!(time >= 0))
            return;
        var second = (long)Math.Min(Math.Floor(time), long.MaxValue / 2);
        if (second <= newest)
            return;
        var gone = Math.Min(second - newest, Seconds);
        for (var i = 1; i <= gone; i++)
            buckets[(int)((newest + i) % Seconds)] = 0;
        newest = second;
    }
}
