namespace Brassvale.Platform.Contracts;

/// <summary>The game's one uniform random source.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1], both ends possible.</summary>
    float Value { get; }

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>A float in [min, max], both ends possible.</summary>
    float Range(float min, float max);
}
