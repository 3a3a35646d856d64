using Brassvale.Platform.Contracts;

namespace Brassvale.Sim;

/// <summary>
/// The simulation's own generator, xoshiro128**: four 32-bit words of state that a saved run carries, so a continued
/// run draws exactly what the uninterrupted one would have. Seeded through splitmix32, as its authors recommend.
/// </summary>
public sealed class SimRandom : IRandomSource
{
    // 2^24 + 1 outcomes over [0, 1] so that 1 itself can come up, as the game's rules allow.
    private const uint ValueSteps = (1u << 24) + 1;

    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    /// <summary>Seeded for reproducible runs; without a seed, from the system's own randomness.</summary>
    public SimRandom(int? seed = null)
    {
        Reseed(seed ?? Random.Shared.Next());
    }

    public float Value => Below(ValueSteps) / (float)(1 << 24);

    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)Below((uint)(maxExclusive - min));

    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>The four state words, for a save.</summary>
    public uint[] State => [s0, s1, s2, s3];

    /// <summary>Takes up a saved state; false (state unchanged) for anything but four words, not all zero.</summary>
    public bool TrySetState(IReadOnlyList<uint> state)
    {
        if (state is null || state.Count != 4 || (state[0] | state[1] | state[2] | state[3]) == 0)
            return false;
        (s0, s1, s2, s3) = (state[0], state[1], state[2], state[3]);
        return true;
    }

    public void Reseed(int seed)
    {
        var x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    public uint NextUInt()
    {
        var result = uint.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }

    // Lemire's multiply-shift: unbiased enough for the game's small ranges, one draw per call.
    private uint Below(uint bound) => (uint)(((ulong)NextUInt() * bound) >> 32);

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x21F0AAADu;
        z = (z ^ (z >> 15)) * 0x735A2D97u;
        return z ^ (z >> 15);
    }
}
