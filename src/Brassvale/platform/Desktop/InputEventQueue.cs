using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// A fixed ring of input events between the SDL event watch (which may run on any thread) and the frame
/// loop. Nothing allocates after construction; when a frame falls far behind, the newest events are dropped.
/// </summary>
public sealed class InputEventQueue
{
    private readonly object gate = new();
    private readonly InputEvent[] ring;
    private int head;
    private int count;

    public InputEventQueue(int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new InputEvent[capacity];
    }

    /// <summary>Events refused because the ring was full, since construction.</summary>
    public int Dropped { get; private set; }

    public void Enqueue(in InputEvent input)
    {
        lock (gate)
        {
            if (count == ring.Length)
            {
                Dropped++;
                return;
            }
            ring[(head + count) % ring.Length] = input;
            count++;
        }
    }

    /// <summary>Replaces the list's content with every queued event, oldest first.</summary>
    public void DrainInto(List<InputEvent> into)
    {
        into.Clear();
        lock (gate)
        {
            for (var i = 0; i < count; i++)
                into.Add(ring[(head + i) % ring.Length]);
            head = (head + count) % ring.Length;
            count = 0;
        }
    }
}
