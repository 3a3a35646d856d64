using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// Writes files on one worker thread so the frame thread only hands over bytes. Each write is atomic
/// (<see cref="AtomicFile"/>); for a path, the newest request wins, older ones not yet written are dropped, and it
/// reaches the disk after everything handed over before it (a run's save is removed only after the records that
/// counted its end are written). <see cref="Flush"/> waits until everything handed over is on disk, which a quitting
/// game must call.
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private readonly ILogSink log;
    private readonly Action<string, byte[]?> apply;
    private readonly object gate = new();
    // Insertion order is kept so that files reach the disk in the order they were handed over.
    private readonly List<string> order = [];
    private readonly Dictionary<string, byte[]?> pending = new(StringComparer.Ordinal);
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

    /// <summary>Queues the removal of <paramref name="path"/>, after any write of it handed over before.</summary>
    public void Delete(string path) => Queue(path, null);

    /// <summary>Waits until every queued write and removal is done, or the timeout passes; true when done.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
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

    private void Work()
    {
        while (true)
        {
            string path;
            byte[]? bytes;
            lock (gate)
            {
                while (order.Count == 0 && !stopping)
                    Monitor.Wait(gate);
                if (order.Count == 0)
                    return;
                path = order[0];
                order.RemoveAt(0);
                bytes = pending[path];
                pending.Remove(path);
                busy++;
            }
            try
            {
                apply(path, bytes);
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
