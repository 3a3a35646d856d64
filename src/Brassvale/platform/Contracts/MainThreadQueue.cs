using System.Collections.Concurrent;

namespace Brassvale.Platform.Contracts;

/// <summary>
/// Work posted from other threads (SDK callbacks, remaining-time answers), run on the main thread at the start of the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        pending.Enqueue(work);
    }

    /// <summary>Runs what was queued before the call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        var budget = pending.Count;
        while (budget-- > 0 && pending.TryDequeue(out var work))
            work();
    }
}
