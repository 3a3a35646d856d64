using Brassvale.Platform.Contracts;

namespace Brassvale.Tests.Sim;

/// <summary>
/// A random source that answers from scripts: queued floats for <see cref="Value"/> and queued integers for
/// <see cref="Range(int, int)"/>, then a fixed default once a script runs dry.
/// </summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> values = new();
    private readonly Queue<int> integers = new();

    /// <summary>What <see cref="Value"/> answers when nothing is queued.</summary>
    public float Default { get; set; } = 0.5f;

    /// <summary>How many floats were drawn.</summary>
    public int ValueDraws { get; private set; }

    public float Value
    {
        get
        {
            ValueDraws++;
            return values.Count > 0 ? values.Dequeue() : Default;
        }
    }

    public int QueuedValues => values.Count;

    public ScriptedRandom Values(params float[] next)
    {
        foreach (var v in next)
        {
            values.Enqueue(v);
        }

        return this;
    }

    public ScriptedRandom Integers(params int[] next)
    {
        foreach (var i in next)
        {
            integers.Enqueue(i);
        }

        return this;
    }

    public void Clear()
    {
        values.Clear();
        integers.Clear();
        ValueDraws = 0;
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var next = integers.Count > 0 ? integers.Dequeue() : min;
        if (next < min || next >= maxExclusive)
        {
            throw new InvalidOperationException($"scripted integer {next} is outside [{min}, {maxExclusive})");
        }

        return next;
    }

    public float Range(float min, float max) => min + (max - min) * Value;
}
