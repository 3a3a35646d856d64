using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Brassvale.Platform.Audio;

/// <summary>
/// One OpenAL source of its own, fed 16-bit PCM buffers by its owner, on the OpenAL library and context MonoGame's
/// sound opened. MonoGame's own streaming voice makes small objects for every buffer it queues and unqueues, on the
/// frame thread; this one calls OpenAL directly through function pointers and allocates nothing once made, so a
/// thread of the audio device's own can keep it fed while the frame loop never touches it.
/// </summary>
/// <remarks>
/// OpenAL's calls are safe from any thread with the process's current context. The buffers' bookkeeping here is
/// not: <see cref="TryQueue"/>, <see cref="Stop"/> and <see cref="Dispose"/> take the voice's lock.
/// </remarks>
internal sealed unsafe class AlStreamVoice : IDisposable
{
    private const int AlGain = 0x100A;
    private const int AlSourceRelative = 0x202;
    private const int AlPitch = 0x1003;
    private const int AlPosition = 0x1004;
    private const int AlLooping = 0x1007;
    private const int AlSourceState = 0x1010;
    private const int AlPlaying = 0x1012;
    private const int AlPaused = 0x1013;
    private const int AlStopped = 0x1014;
    private const int AlBuffersProcessed = 0x1016;
    private const int AlBuffersQueued = 0x1015;
    private const int AlBuffer = 0x1009;
    private const int AlFormatMono16 = 0x1101;
    private const int AlFormatStereo16 = 0x1103;

    private static readonly Lazy<Api?> api = new(Api.TryLoad);

    private readonly Api al;
    private readonly MonoGameSourcePool pool;
    private readonly object gate = new();
    private readonly uint source;
    private readonly uint[] buffers;
    private readonly uint[] free;
    private readonly int format;
    private readonly int sampleRate;
    private int freeCount;
    private bool wantPlaying;
    private bool disposed;

    private AlStreamVoice(Api al, MonoGameSourcePool pool, uint source, uint[] buffers, int channels, int sampleRate)
    {
        this.al = al;
        this.pool = pool;
        this.source = source;
        this.buffers = buffers;
        free = (uint[])buffers.Clone();
        freeCount = buffers.Length;
        format = channels == 1 ? AlFormatMono16 : AlFormatStereo16;
        this.sampleRate = sampleRate;
    }

    /// <summary>A voice of <paramref name="bufferCount"/> buffers, or null when OpenAL is not there to make one (the reason in <paramref name="why"/>).</summary>
    public static AlStreamVoice? TryCreate(int channels, int sampleRate, int bufferCount, out string? why) =>
        TryCreate(channels, sampleRate, bufferCount, () => MonoGameSourcePool.Shipped, out why);

    /// <summary>As <see cref="TryCreate(int, int, int, out string?)"/>, borrowing from the pool <paramref name="findPool"/> gives (null: there is none).</summary>
    internal static AlStreamVoice? TryCreate(int channels, int sampleRate, int bufferCount, Func<MonoGameSourcePool?> findPool, out string? why)
    {
        why = null;
        if (channels is not (1 or 2) || sampleRate <= 0 || bufferCount <= 0)
        {
            why = $"{channels} channels at {sampleRate} Hz";
            return null;
        }
        if (api.Value is not { } al)
        {
            why = "MonoGame's OpenAL library could not be found";
            return null;
        }
        if (findPool() is not { } pool)
        {
            why = "MonoGame's pool of OpenAL sources could not be found";
            return null;
        }
        if (pool.Take() is not { } source)
        {
            why = "no OpenAL source is free";
            return null;
        }
        al.GetError();
        var buffers = new uint[bufferCount];
        fixed (uint* b = buffers)
            al.GenBuffers(bufferCount, b);
        if (al.GetError() != 0)
        {
            pool.Give(source);
            why = "OpenAL made no buffers";
            return null;
        }
        // A flat voice: no position, no distance fading, whatever MonoGame's listener does. MonoGame lends a source out
        // as its last sound left it: a looping one would keep its queue forever, so every setting it touches is reset.
        al.Sourcei(source, AlSourceRelative, 1);
        al.Sourcei(source, AlLooping, 0);
        al.Sourcef(source, AlPitch, 1f);
        al.Source3f(source, AlPosition, 0f, 0f, 0f);
        al.Sourcei(source, AlBuffer, 0);
        al.SourceRewind(source);
        return new AlStreamVoice(al, pool, source, buffers, channels, sampleRate);
    }

    /// <summary>Buffers waiting to be played or playing now.</summary>
    public int Queued
    {
        get
        {
            int queued;
            al.GetSourcei(source, AlBuffersQueued, &queued);
            return queued;
        }
    }

    /// <summary>True while OpenAL plays the voice (not when it is paused, stopped or ran dry).</summary>
    public bool IsPlaying => State == AlPlaying;

    /// <summary>The source's gain, as OpenAL holds it.</summary>
    public float Volume
    {
        get
        {
            float gain;
            al.GetSourcef(source, AlGain, &gain);
            return gain;
        }
        set => al.Sourcef(source, AlGain, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Hands <paramref name="pcm"/> (interleaved 16-bit samples) to OpenAL in a free buffer, taking back the ones
    /// played since; false when every buffer is still queued. A voice that should be playing and ran dry starts again.
    /// </summary>
    public bool TryQueue(ReadOnlySpan<byte> pcm)
    {
        lock (gate)
        {
            if (disposed)
                return false;
            Settle();
            Reclaim();
            if (freeCount == 0)
                return false;
            var buffer = free[--freeCount];
            fixed (byte* data = pcm)
                al.BufferData(buffer, format, data, pcm.Length, sampleRate);
            al.SourceQueueBuffers(source, 1, &buffer);
            // Ran dry between the look above and the queueing: everything before this buffer has played.
            if (State == AlStopped)
            {
                var played = buffers.Length - freeCount - 1;
                if (played > 0)
                {
                    fixed (uint* f = &free[freeCount])
                        al.SourceUnqueueBuffers(source, played, f);
                    freeCount += played;
                }
                al.SourceRewind(source);
            }
            if (wantPlaying && State is not (AlPlaying or AlPaused))
                al.SourcePlay(source);
            return true;
        }
    }

    /// <summary>Buffers free to fill, the played ones taken back first.</summary>
    internal int Free
    {
        get
        {
            lock (gate)
            {
                Settle();
                Reclaim();
                return freeCount;
            }
        }
    }

    /// <summary>True when at least one buffer is free to fill (played ones are taken back first).</summary>
    public bool HasRoom
    {
        get
        {
            lock (gate)
            {
                if (disposed)
                    return false;
                Reclaim();
                return freeCount > 0;
            }
        }
    }

    public void Play()
    {
        lock (gate)
        {
            wantPlaying = true;
            if (disposed)
                return;
            Settle();
            al.SourcePlay(source);
        }
    }

    public void Pause()
    {
        lock (gate)
        {
            wantPlaying = false;
            if (!disposed)
                al.SourcePause(source);
        }
    }

    /// <summary>Stops and drops every queued buffer: what is queued next plays from silence.</summary>
    public void Stop()
    {
        lock (gate)
        {
            wantPlaying = false;
            if (disposed)
                return;
            al.SourceStop(source);
            // A stopped source counts all its buffers as played; detaching the buffer drops any left.
            Reclaim();
            al.Sourcei(source, AlBuffer, 0);
            // Back to its initial state: a stopped source counts whatever is queued next as played already.
            al.SourceRewind(source);
            Array.Copy(buffers, free, buffers.Length);
            freeCount = buffers.Length;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            al.SourceStop(source);
            al.Sourcei(source, AlBuffer, 0);
            pool.Give(source);
            fixed (uint* b = buffers)
                al.DeleteBuffers(buffers.Length, b);
            al.GetError();
        }
    }

    private int State
    {
        get
        {
            int state;
            al.GetSourcei(source, AlSourceState, &state);
            return state;
        }
    }

    // A source that ran dry is stopped, and playing a stopped source starts its queue over: every buffer in it has
    // played (nothing is queued on a stopped source without this), so they are taken back and the source rewound.
    private void Settle()
    {
        if (State != AlStopped)
            return;
        Reclaim();
        al.SourceRewind(source);
    }

    private void Reclaim()
    {
        int processed;
        al.GetSourcei(source, AlBuffersProcessed, &processed);
        processed = Math.Min(processed, buffers.Length - freeCount);
        if (processed <= 0)
            return;
        fixed (uint* f = &free[freeCount])
            al.SourceUnqueueBuffers(source, processed, f);
        freeCount += processed;
    }

    // The few OpenAL entry points the voice needs, from the library MonoGame's own imports resolve to.
    private sealed class Api
    {
        public delegate* unmanaged[Cdecl]<int> GetError;
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenBuffers;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteBuffers;
        public delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void> BufferData;
        public delegate* unmanaged[Cdecl]<uint, int, uint*, void> SourceQueueBuffers;
        public delegate* unmanaged[Cdecl]<uint, int, uint*, void> SourceUnqueueBuffers;
        public delegate* unmanaged[Cdecl]<uint, int, int*, void> GetSourcei;
        public delegate* unmanaged[Cdecl]<uint, int, int, void> Sourcei;
        public delegate* unmanaged[Cdecl]<uint, int, float, void> Sourcef;
        public delegate* unmanaged[Cdecl]<uint, int, float*, void> GetSourcef;
        public delegate* unmanaged[Cdecl]<uint, int, float, float, float, void> Source3f;
        public delegate* unmanaged[Cdecl]<uint, void> SourcePlay;
        public delegate* unmanaged[Cdecl]<uint, void> SourcePause;
        public delegate* unmanaged[Cdecl]<uint, void> SourceStop;
        public delegate* unmanaged[Cdecl]<uint, void> SourceRewind;

        public static Api? TryLoad()
        {
            try
            {
                // Asked through MonoGame's assembly, the name resolves the way MonoGame's own imports do on every platform.
                if (!NativeLibrary.TryLoad("openal", typeof(SoundEffect).Assembly, null, out var lib))
                    return null;
                var a = new Api();
                a.GetError = (delegate* unmanaged[Cdecl]<int>)Export(lib, "alGetError");
                a.GenBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export(lib, "alGenBuffers");
                a.DeleteBuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Export(lib, "alDeleteBuffers");
                a.BufferData = (delegate* unmanaged[Cdecl]<uint, int, void*, int, int, void>)Export(lib, "alBufferData");
                a.SourceQueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export(lib, "alSourceQueueBuffers");
                a.SourceUnqueueBuffers = (delegate* unmanaged[Cdecl]<uint, int, uint*, void>)Export(lib, "alSourceUnqueueBuffers");
                a.GetSourcei = (delegate* unmanaged[Cdecl]<uint, int, int*, void>)Export(lib, "alGetSourcei");
                a.Sourcei = (delegate* unmanaged[Cdecl]<uint, int, int, void>)Export(lib, "alSourcei");
                a.Sourcef = (delegate* unmanaged[Cdecl]<uint, int, float, void>)Export(lib, "alSourcef");
                a.GetSourcef = (delegate* unmanaged[Cdecl]<uint, int, float*, void>)Export(lib, "alGetSourcef");
                a.Source3f = (delegate* unmanaged[Cdecl]<uint, int, float, float, float, void>)Export(lib, "alSource3f");
                a.SourcePlay = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourcePlay");
                a.SourcePause = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourcePause");
                a.SourceStop = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourceStop");
                a.SourceRewind = (delegate* unmanaged[Cdecl]<uint, void>)Export(lib, "alSourceRewind");
                return a;
            }
            catch (EntryPointNotFoundException)
            {
                return null;
            }
        }

        private static IntPtr Export(IntPtr lib, string name) =>
            NativeLibrary.TryGetExport(lib, name, out var address) ? address : throw new EntryPointNotFoundException(name);
    }
}
