using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// Writes files on one worker thread so the frame thread only hands over bytes. Each write is atomic
/// (<see cref="AtomicFile"/>); for a path, the newest request wins, older ones not yet written are dropped, and it
/// reaches the disk after everything handed over before it (a run's save is removed only after the records that
/// counted its end are written). A path may ask for a spacing between its writes: a request within it waits (and is replaced by any newer one)
/// until the spacing has passed. <see cref="Flush"/> writes everything handed over at once and waits until it is on
/// disk, which a quitting game must call.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private readonly ILogSink log;
    private readonly Action<string, byte[]?> apply;
    private readonly object gate = new();
    // Insertion order is kept so that files reach the disk in the order they were handed over.
    private readonly List<string> order = [];
    private readonly Dictionary<string, byte[]?> pending = new(StringComparer.Ordinal);
    // For the paths written with a spacing: the spacing, and when (Environment.TickCount64) their last write began.
    private readonly Dictionary<string, (long Spacing, long Began)> spaced = new(StringComparer.Ordinal);
    private int flushing;
    // Started with the first file handed over: a session that writes nothing never starts it.
    private Thread? worker;
    private int busy;
    private bool stopping;

    public BackgroundFileWriter(ILogSink log)
        : this(log, Apply)
    {
    }

    /// <summary>A writer that hands each request to <paramref name="apply"/> (a removal has no bytes) on its worker.</summary>
    internal BackgroundFileWriter(ILogSink log, Action<string, byte[]?> apply)
    {
        this.log = log;
        this.apply = apply;
    }

    /// <summary>Queues <paramref name="bytes"/> to become the whole of <paramref name="path"/>; the array must not change afterwards.</summary>
    public void Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Queue(path, bytes);
    }

    /// <summary>
    /// As <see cref="Write(string, byte[])"/>, but <paramref name="path"/> is written at most once every
    /// <paramref name="spacing"/>: a request sooner than that waits for it, unless a flush comes first.
    /// </summary>
    public void Write(string path, byte[] bytes, TimeSpan spacing)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            var began = spaced.TryGetValue(full, out var last) ? last.Began : long.MinValue / 2;
            spaced[full] = ((long)spacing.TotalMilliseconds, began);
        }
        Queue(full, bytes);
    }

    /// <summary>How many files the worker has written (removals not counted), for tests and the bench.</summary>
    public int FilesWritten { get; private set; }

    /// <summary>Queues the removal of <paramref name="path"/>, after any write of it handed over before.</summary>
    public void Delete(string path) => Queue(path, null);

    /// <summary>Waits until every queued write and removal is done, or the timeout passes; true when done.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            // Whatever waits for its spacing goes now.
            flushing++;
            Monitor.PulseAll(gate);
            try
            {
                while (order.Count > 0 || busy > 0)
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero)
                        return false;
                    Monitor.Wait(gate, left);
                }
                return true;
            }
            finally
            {
                flushing--;
            }
        }
    }

    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(5));
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        worker?.Join(TimeSpan.FromSeconds(1));
    }

    private void Queue(string path, byte[]? bytes)
    {
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (pending.ContainsKey(full))
                order.Remove(full);
            order.Add(full);
            pending[full] = bytes;
            if (worker == null && !stopping)
            {
                worker = new Thread(Work) { IsBackground = true, Name = "file writer" };
                worker.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    private static void Apply(string path, byte[]? bytes)
    {
        if (bytes is null)
            File.Delete(path);
        else
            AtomicFile.Write(path, bytes);
    }

    // Under the gate: the first queued path that may be written now, in the order handed over; else −1, and how long
    // (ms) until one may, or Timeout.Infinite when none waits for its spacing.
    private int NextDue(out int wait)
    {
        wait = Timeout.Infinite;
        var now = Environment.TickCount64;
        for (var i = 0; i < order.Count; i++)
        {
            if (flushing > 0 || stopping || !spaced.TryGetValue(order[i], out var spacing))
                return i;
            var due = spacing.Began + spacing.Spacing;
            if (due <= now)
                return i;
            wait = (int)Math.Min(wait == Timeout.Infinite ? int.MaxValue : wait, due - now);
        }
        return -1;
    }

    private void Work()
    {
        while (true)
        {
            string path;
            byte[]? bytes;
            lock (gate)
            {
                int next;
                while ((next = NextDue(out var wait)) < 0)
                {
                    if (order.Count == 0 && stopping)
                        return;
                    if (wait == Timeout.Infinite)
                        Monitor.Wait(gate);
                    else
                        Monitor.Wait(gate, wait);
                }
                path = order[next];
                order.RemoveAt(next);
                bytes = pending[path];
                pending.Remove(path);
                if (spaced.TryGetValue(path, out var spacing))
                    spaced[path] = (spacing.Spacing, Environment.TickCount64);
                busy++;
            }
            try
            {
                apply(path, bytes);
                if (bytes is not null)
                {
                    lock (gate)
                        FilesWritten++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"[Files] could not {(bytes is null ? "remove" : "write")} \"{path}\": {e.Message}");
            }
            finally
            {
                lock (gate)
                {
                    busy--;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
