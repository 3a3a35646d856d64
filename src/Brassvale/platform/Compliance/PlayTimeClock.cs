namespace Brassvale.Platform.Compliance;

/// <summary>
/// The game's own time, advanced by the main thread once per frame and read by the SDK's worker. Tying the
/// SDK's delays to frames keeps a headless run (which steps faster than real time) telling the same story.
/// </summary>
public sealed class PlayTimeClock : ISdkClock
{
    private long ticks;

    public double Now => Interlocked.Read(ref ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds))
            Interlocked.Add(ref ticks, (long)(seconds * TimeSpan.TicksPerSecond));
    }
}
