namespace Brassvale.Platform.Audio;

/// <summary>
/// A streamed piece decoded ahead of playback on a thread of its own, into a small ring of 16-bit PCM slices made
/// once, so the decoder's garbage never lands on a frame. Given a voice, the same thread keeps it fed and the frame
/// loop never touches the music; without one, the game's thread takes ready slices for MonoGame.
/// </summary>
/// <remarks>
/// The ring has one writer, the decoding thread, and one reader: the thread that feeds the voice, or the game's thread
/// where MonoGame asks for the next slice. A slot is filled before the count of written slices is published, and
/// handed to OpenAL before the count of taken ones is, so neither side ever sees half a slice. The decoder itself is
/// only touched under <see cref="gate"/>, one slice at a time: a restart waits for at most the slice being decoded,
/// and the ring it then empties holds nothing from the old place in the piece. The voice is fed under
/// <see cref="feeding"/> (taken after <see cref="gate"/> where both are held), so a stop never waits for the disk.
/// </remarks>
internal sealed class StreamDecoder : IDisposable
{
    private readonly OggStream stream;
    private readonly int sliceFrames;
    private readonly float[] decoded;
    private readonly byte[][] slots;
    private readonly object gate = new();
    private readonly object feeding = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    private readonly AlStreamVoice? voice;
    private readonly Action<byte[]>? fed;
    private long written;
    private long taken;
    private int fedSinceStart;
    private int fedInAll;
    private bool halted = true;
    private bool started;
    private bool finished;
    private bool disposed;
    private InvalidDataException? fault;

    /// <summary>
    /// Polls the voice this often for played buffers, well under one slice of playback so it never runs dry while
    /// slices are ready; a taken slice or a restart wakes it at once.
    /// </summary>
    internal const int FeedMilliseconds = 25;

    /// <summary>
    /// Decodes <paramref name="stream"/> (now owned here) in slices of <paramref name="sliceFrames"/>, at most
    /// <paramref name="ahead"/> of them ahead of the last one taken; with a <paramref name="voice"/> (not owned), its
    /// thread hands it each ready slice it has room for and calls <paramref name="fed"/> with it.
    /// </summary>
    public StreamDecoder(OggStream stream, int sliceFrames, int ahead, string name, AlStreamVoice? voice = null, Action<byte[]>? fed = null)
    {
        this.stream = stream;
        this.voice = voice;
        this.fed = fed;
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

    /// <summary>Slices handed to the voice since the last <see cref="Restart"/>, and since the decoder was made.</summary>
    public (int SinceStart, int InAll) Fed
    {
        get
        {
            lock (feeding)
                return (fedSinceStart, fedInAll);
        }
    }

    /// <summary>Slices handed to the voice since the last start, slices ready, and frames decoded, all at one moment.</summary>
    public (int Fed, int Ready, long Played) Progress
    {
        get
        {
            lock (gate)
            {
                lock (feeding)
                    return (fedSinceStart, Ready, stream.Played);
            }
        }
    }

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
    /// <remarks>
    /// With a voice, the voice is stopped first and the first slices are queued on it here too, so it starts at once
    /// when played; nothing of the old place in the piece reaches it after this.
    /// </remarks>
    public void Restart(float fadeSeconds, int slices)
    {
        lock (gate)
        {
            lock (feeding)
            {
                halted = true;
                voice?.Stop();
                fedSinceStart = 0;
                Volatile.Write(ref taken, 0);
                Volatile.Write(ref written, 0);
            }
            started = true;
            finished = false;
            fault = null;
            stream.Restart(fadeSeconds);
            for (var i = 0; i < Math.Min(slices, slots.Length) && !finished; i++)
                DecodeSlice();
            // In one hold of the lock, so the first slices go to the voice from here, never from the decoding thread.
            lock (feeding)
            {
                halted = false;
                HandOver();
            }
        }
        wake.Release();
    }

    /// <summary>Stops the voice and feeds it nothing more until the next <see cref="Restart"/>; never waits for the decoder.</summary>
    public void Halt()
    {
        lock (feeding)
        {
            halted = true;
            voice?.Stop();
        }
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
            if (voice == null)
                wake.Wait();
            else
                wake.Wait(FeedMilliseconds);
            if (Volatile.Read(ref disposed))
                return;
            FeedVoice();
            while (DecodeAhead())
                FeedVoice();
        }
    }

    private void FeedVoice()
    {
        if (voice == null)
            return;
        lock (feeding)
            HandOver();
    }

    // Every ready slice the voice has room for, oldest first; the caller holds the feeding lock.
    private void HandOver()
    {
        while (voice != null && !halted && Volatile.Read(ref written) > taken)
        {
            var slice = slots[taken % slots.Length];
            if (!voice.TryQueue(slice))
                return;
            fed?.Invoke(slice);
            fedSinceStart++;
            fedInAll++;
            Volatile.Write(ref taken, taken + 1);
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
