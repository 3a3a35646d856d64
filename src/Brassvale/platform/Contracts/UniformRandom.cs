namespace Brassvale.Platform.Contracts;

/// <summary><see cref="IRandomSource"/> over <see cref="System.Random"/>; seeded for reproducible runs and tests.</summary>
public sealed class UniformRandom : IRandomSource
{
    private readonly Random random;

    public UniformRandom(int? seed = null)
    {
        random = seed is int s ? new Random(s) : new Random();
    }

    // 2^24 + 1 outcomes over [0, 1] so that 1 itself can come up, as the game's rules allow.
    public float Value => random.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    public float Range(float min, float max) => min + (max - min) * Value;
}
