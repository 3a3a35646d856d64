using System.Diagnostics;

namespace Brassvale.Platform.Compliance;

/// <summary>Real elapsed time since the clock was made.</summary>
public sealed class WallSdkClock : ISdkClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
