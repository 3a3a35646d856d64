namespace Brassvale.Platform.Contracts;

/// <summary>A clock whose frame time is set by its owner: the frame driver sets it each frame, tests set it by hand.</summary>
public sealed class ManualClock : IFrameClock
{
    public float DeltaTime { get; set; }

    public float UnscaledDeltaTime { get; set; }

    public void Set(float dt)
    {
        DeltaTime = dt;
        UnscaledDeltaTime = dt;
    }
}
