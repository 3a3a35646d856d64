namespace Brassvale.Platform.Contracts;

/// <summary>Frame time of the frame being stepped. The game never changes the time scale, but keeps the two apart.</summary>
public interface IFrameClock
{
    /// <summary>Scaled frame time in seconds.</summary>
    float DeltaTime { get; }

    /// <summary>Unscaled frame time in seconds.</summary>
    float UnscaledDeltaTime { get; }
}
