namespace Brassvale.Platform.Audio;

/// <summary>
/// A streamed piece decoded ahead of playback on a thread of its own, into a small ring of 16-bit PCM slices made
/// once: the game's thread only takes ready slices, so the decoder's garbage never lands on a frame.
/// </summary>
/// <remarks>
/// The ring has one writer, the decoding thread, and one reader, the game's thread (where MonoGame asks for the next
/// slice and the channel is started and stopped). A slot is filled before the count of written slices is published,
/// and handed to OpenAL before the count of taken ones is, so neither side ever sees half a slice. The decoder itself
/// is only touched under <see cref="gate"/>, one slice at a time: a restart waits for at most the slice being decoded,
/// and the ring it then empties holds nothing from the old place in the piece.
/// </remarks>
internal sealed class StreamDecoder : IDisposable
{
    private readonly OggStream stream;
    private readonly int sliceFrames;
    private readonly float[] decoded;
    private readonly byte[][] slots;
    private readonly object gate = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    private long written;
    private long taken;
    private bool started;
    private bool finished;
    private bool disposed;
    private InvalidDataException? fault;

    /// <summary>Decodes <paramref name="stream"/> (now owned here) in slices of <paramref name="sliceFrames"/>, at most <paramref name="ahead"/> of them ahead of the last one taken.</summary>
    public StreamDecoder(OggStream stream, int sliceFrames, int ahead, string name)
    {
        this.stream = stream;
        this.sliceFrames = sliceFrames;
        decoded = new float[sliceFrames * stream.Channels];
        slots = new byte[ahead][];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = new byte[decoded.Length * 2];
        thread = new Thread(Run) { IsBackground = true, Name = "Music decoder (" + name + ")" };
        thread.Start();
    }

    /// <summary>The piece being decoded (its position runs ahead of what has been played).</summary>
    public OggStream Stream => stream;

    /// <summary>Slices the ring holds at most, decoded and not yet taken.</summary>
    public int Capacity => slots.Length;

    /// <summary>Slices decoded and not yet taken.</summary>
    public int Ready => (int)(Volatile.Read(ref written) - taken);

    /// <summary>Whether the piece loops; the slices already decoded keep the setting they were decoded with.</summary>
    public bool Loop
    {
        set
        {
            lock (gate)
                stream.Loop = value;
        }
    }

    /// <summary>True once a piece that does not loop has been decoded to its end and every slice of it taken.</summary>
    public bool Finished => Volatile.Read(ref finished) && Ready == 0;

    /// <summary>Why the decoding thread stopped, once every slice it decoded before has been taken; null while it decodes.</summary>
    public InvalidDataException? Fault => Volatile.Read(ref fault) is { } e && Ready == 0 ? e : null;

    /// <summary>
    /// Back to the first frame with a fade of <paramref name="fadeSeconds"/>, the ring emptied and its first
    /// <paramref name="slices"/> decoded here, on the caller's thread, before the decoding thread carries on from the
    /// next frame. Throws <see cref="InvalidDataException"/> when the piece will not decode.
    /// </summary>
    public void Restart(float fadeSeconds, int slices)
    {
        lock (gate)
        {
            started = true;
            finished = false;
            fault = null;
            Volatile.Write(ref taken, 0);
            Volatile.Write(ref written, 0);
            stream.Restart(fadeSeconds);
            for (var i = 0; i < Math.Min(slices, slots.Length) && !finished; i++)
                DecodeSlice();
        }
        wake.Release();
    }

    /// <summary>The oldest ready slice, or null when the decoder has fallen behind; it stays the caller's until <see cref="Take"/>.</summary>
    public byte[]? Peek() => Volatile.Read(ref written) > taken ? slots[taken % slots.Length] : null;

    /// <summary>Gives the slot <see cref="Peek"/> returned back to the decoding thread.</summary>
    public void Take()
    {
        Volatile.Write(ref taken, taken + 1);
        wake.Release();
    }

    /// <summary>Waits until the ring is full, the piece has ended or will not decode: what a test waits for before it feeds.</summary>
    internal void AwaitFull()
    {
        lock (gate)
        {
            while (started && !disposed && !finished && fault == null && written - taken < slots.Length)
            {
                // Only a decoding thread that hangs outright takes this long.
                if (!Monitor.Wait(gate, TimeSpan.FromSeconds(30)))
                    throw new TimeoutException("the music decoder did not fill its ring");
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            Volatile.Write(ref disposed, true);
            Monitor.PulseAll(gate);
        }
        wake.Release();
        thread.Join();
        wake.Dispose();
        stream.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            wake.Wait();
            while (DecodeAhead())
            {
            }
            if (Volatile.Read(ref disposed))
                return;
        }
    }

    // One slice on the decoding thread, if there is room and reason for it; a fault is kept for the game's thread.
    private bool DecodeAhead()
    {
        lock (gate)
        {
            if (disposed || !started || finished || fault != null || written - Volatile.Read(ref taken) >= slots.Length)
                return false;
            try
            {
                DecodeSlice();
                return true;
            }
            catch (Exception e)
            {
                // Nothing may escape this thread: the game hears of it when it next asks for a slice.
                Volatile.Write(ref fault, e as InvalidDataException ?? new InvalidDataException(e.Message, e));
                Monitor.PulseAll(gate);
                return false;
            }
        }
    }

    private void DecodeSlice()
    {
        stream.Read(decoded, sliceFrames);
        OggDecoder.ToPcm16(decoded, decoded.Length, slots[written % slots.Length]);
        // Published after the slice, and read before the count, so the end is never seen ahead of its last slice.
        Volatile.Write(ref written, written + 1);
        Volatile.Write(ref finished, stream.Ended);
        Monitor.PulseAll(gate);
    }
}
