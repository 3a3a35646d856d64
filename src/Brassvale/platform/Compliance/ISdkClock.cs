namespace Brassvale.Platform.Compliance;

/// <summary>Seconds on a monotonic clock the offline SDK's worker reads; must be readable from any thread.</summary>
public interface ISdkClock
{
    double Now { get; }
}
