using System.Diagnostics;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// Holds frames to at most a given rate. Vsync usually does this already, but an X server without it
/// (Xvfb, the offscreen driver) would otherwise spin a core at hundreds of frames per second.
/// </summary>
public sealed class FramePacer
{
    private readonly long periodTicks;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private long lastStart = -1;

    public FramePacer(int framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        periodTicks = Stopwatch.Frequency / framesPerSecond;
    }

    /// <summary>Seconds since the pacer was made.</summary>
    public double Now => (double)clock.ElapsedTicks / Stopwatch.Frequency;

    /// <summary>Waits until the next frame may start and returns the real time since the previous one (0 for the first).</summary>
    public double WaitForFrame() => WaitForFrame(periodTicks, null);

    /// <summary>
    /// As <see cref="WaitForFrame()"/> at <paramref name="framesPerSecond"/>; <paramref name="waitForInput"/> (milliseconds
    /// to wait at most, true when input came) spends the wait where input can end it early.
    /// </summary>
    public double WaitForFrame(int framesPerSecond, Func<int, bool>? waitForInput)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSecond, 1);
        return WaitForFrame(Stopwatch.Frequency / framesPerSecond, waitForInput);
    }

    private double WaitForFrame(long period, Func<int, bool>? waitForInput)
    {
        var now = clock.ElapsedTicks;
        if (lastStart < 0)
        {
            lastStart = now;
            return 0;
        }

        var due = lastStart + period;
        if (now < due)
        {
            var wholeMilliseconds = (int)((due - now) * 1000 / Stopwatch.Frequency);
            if (wholeMilliseconds > 0 && waitForInput != null && waitForInput(wholeMilliseconds))
                due = clock.ElapsedTicks;
            else if (wholeMilliseconds > 0)
                Thread.Sleep(wholeMilliseconds);
            // The last fraction of a millisecond is below the sleep's resolution.
            while ((now = clock.ElapsedTicks) < due)
                Thread.Yield();
        }

        var elapsed = (double)(now - lastStart) / Stopwatch.Frequency;
        lastStart = now;
        return elapsed;
    }
}
