using Brassvale.Platform.Contracts;
using Microsoft.Xna.Framework.Audio;

namespace Brassvale.Platform.Audio;

/// <summary>
/// <see cref="IAudioDevice"/> on MonoGame's OpenAL sound: WAV through <see cref="SoundEffect.FromStream"/>, a short
/// OGG decoded to PCM first, one <see cref="SoundEffectInstance"/> per channel, one-shots from MonoGame's pool.
/// A long OGG stays encoded, in its file when it comes as an opened stream: a <see cref="StreamDecoder"/> decodes it a
/// few slices ahead on a thread of its own and keeps the channel's <see cref="AlStreamVoice"/> fed from there, so the
/// frame loop never touches the music. Where that voice cannot be made, the channel is a
/// <see cref="DynamicSoundEffectInstance"/> that MonoGame asks for the next slice from the frame loop.
/// The game's thread calls <see cref="Update"/> once a frame to hear of a decoding fault. The sound system starts on
/// first use. Without sound hardware (or with a broken OpenAL) the failure is caught once, logged once as an
/// "[Audio]" warning, and from then on every call does nothing.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private sealed class Clip
    {
        public required string Name { get; init; }

        // Null once the device is silent: the clip still exists, it just makes no sound.
        public SoundEffect? Effect { get; set; }

        // The encoded piece (the open file, or bytes), for a clip that is streamed rather than decoded; null once it
        // turned out damaged.
        public Stream? Encoded { get; set; }

        // The decoder opened at load to measure the piece, handed to the first channel that plays it.
        public OggStream? Opened { get; set; }
    }

    private sealed class Channel
    {
        public required string Name { get; init; }

        public float Volume { get; set; }

        public bool Loop { get; set; }

        public int Clip { get; set; } = -1;

        public SoundEffectInstance? Instance { get; set; }

        // A streamed clip's own OpenAL voice, fed by its decoder's thread; null on MonoGame's streaming instance.
        public AlStreamVoice? Voice { get; set; }

        // What the game last asked of a voice: it may run dry for a moment while it plays.
        public SoundState VoiceState { get; set; } = SoundState.Stopped;

        // A streamed clip's decoder, and the slices of music handed to OpenAL since the channel was made.
        public StreamDecoder? Stream { get; set; }

        public int NextSlice { get; set; }

        // A moment of silence queued when the decoder has fallen behind with nothing left playing.
        public byte[]? Gap { get; set; }

        public int GapsQueued { get; set; }

        // Times the streamed piece was started from its beginning.
        public int Starts { get; set; }
    }

    /// <summary>
    /// An OGG file larger than this (about 20 s of stereo music) is streamed: decoded whole, it would cost start-up
    /// time and megabytes of PCM. Its size decides, not its length: the length is on the last page, a scan away.
    /// </summary>
    internal const int StreamAfterBytes = 256 << 10;

    /// <summary>Frames decoded per slice (about 93 ms at 44.1 kHz): a fraction of a millisecond of decoding per frame.</summary>
    internal const int SliceFrames = 4096;

    /// <summary>
    /// Slices decoded before a streamed channel starts (about 280 ms): enough to ride out the slow frames of
    /// start-up, when the music starts before the first frame has been drawn.
    /// </summary>
    internal const int PrefillSlices = 3;

    /// <summary>
    /// Slices a streamed channel keeps decoded ahead of what OpenAL holds queued (about 370 ms): on MonoGame's
    /// instance, the decoding thread may be late by that much before a frame finds nothing to hand over.
    /// </summary>
    internal const int SlicesAhead = 4;

    /// <summary>Buffers a streamed channel's voice holds queued (about 370 ms): what it plays on while its thread sleeps.</summary>
    internal const int VoiceBuffers = 4;

    /// <summary>Frames of the silence that keeps MonoGame asking when the decoder is late and OpenAL has run dry.</summary>
    internal const int GapFrames = 512;

    /// <summary>Seconds a streamed piece takes to rise from silence when it starts from the beginning.</summary>
    internal const float StreamFadeInSeconds = 2.5f;

    private readonly ILogSink log;
    private readonly Action initialize;
    private readonly List<Clip> clips = new();
    private readonly List<Channel> channels = new();
    private readonly int streamAfter;
    private readonly Action<Channel> feed;
    private readonly Action<byte[]> voiceFed;
    private readonly bool ownVoice;
    private bool started;
    // The sound system opening on a worker, until the first use takes it over.
    private Task? startingAhead;
    private bool silent;
    private bool disposed;

    public MonoGameAudioDevice(ILogSink log)
        : this(log, SoundEffect.Initialize)
    {
    }

    /// <summary>
    /// With <paramref name="initialize"/> standing in for starting the sound system (tests make it fail), OGG files
    /// larger than <paramref name="streamAfterBytes"/> streamed, and <paramref name="ownVoice"/> false to stream through
    /// MonoGame's instance as when the voice cannot be made.
    /// </summary>
    internal MonoGameAudioDevice(ILogSink log, Action initialize, int streamAfterBytes = StreamAfterBytes, bool ownVoice = true)
    {
        streamAfter = streamAfterBytes;
        this.ownVoice = ownVoice;
        voiceFed = slice => SliceSubmitted?.Invoke(slice);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.initialize = initialize;
        // Made once: a method group turned into a delegate on every request would be garbage on every frame.
        feed = Feed;
    }

    public void StartAhead()
    {
        if (started || silent || startingAhead != null)
            return;
        startingAhead = Task.Run(initialize);
    }

    public bool StartingAhead => startingAhead is { IsCompleted: false };

    /// <summary>True once the sound system has failed; the device then only keeps its bookkeeping.</summary>
    internal bool IsSilent => silent;

    public int LoadClip(string name, byte[] bytes, string extension) =>
        bytes == null || bytes.Length == 0 ? -1 : Load(name, bytes, null, extension);

    public int LoadClip(string name, Stream stream, string extension)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var keep = false;
        try
        {
            // A piece long enough to stream is read from its file as it plays; only its first bytes are read now.
            if (string.Equals(extension, ".ogg", StringComparison.OrdinalIgnoreCase) && stream.CanSeek && stream.Length > streamAfter)
            {
                var head = new byte[4];
                stream.ReadExactly(head);
                stream.Position = 0;
                var clip = Load(name, head, stream, extension);
                keep = clip >= 0 && clips[clip].Encoded == stream;
                return clip;
            }
            var whole = new MemoryStream();
            stream.CopyTo(whole);
            return LoadClip(name, whole.ToArray(), extension);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
        {
            log.Info("[Audio] " + name + extension + " could not be read (" + e.Message + ")");
            return -1;
        }
        finally
        {
            if (!keep)
                stream.Dispose();
        }
    }

    // The checks and the decoding of one clip; a long OGG given as an open stream is only measured, not read.
    private int Load(string name, byte[] bytes, Stream? open, string extension)
    {
        var isOgg = string.Equals(extension, ".ogg", StringComparison.OrdinalIgnoreCase);
        if (!isOgg && !string.Equals(extension, ".wav", StringComparison.OrdinalIgnoreCase))
            return -1;
        if (!LooksLike(bytes, isOgg ? "OggS"u8 : "RIFF"u8))
            return -1;
        // The caller warns with the clip's path; why it was refused is detail for the curious.
        if (!isOgg && WavFile.Problem(bytes) is { } problem)
        {
            log.Info("[Audio] " + name + extension + " is not a usable sound (" + problem + ")");
            return -1;
        }

        SoundEffect? effect = null;
        Stream? encoded = null;
        OggStream? opened = null;
        if (EnsureStarted())
        {
            try
            {
                if (isOgg && (opened = OpenIfLong(bytes, open)) != null)
                    encoded = open ?? new MemoryStream(bytes, false);
                else
                    effect = isOgg ? OggDecoder.Decode(bytes) : SoundEffect.FromStream(new MemoryStream(bytes, false));
            }
            catch (Exception e) when (IsHardwareFailure(e))
            {
                GoSilent(e);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Info("[Audio] " + name + extension + " is not a usable sound (" + e.Message + ")");
                return -1;
            }
            if (effect == null && encoded == null && !silent)
                return -1;
        }
        clips.Add(new Clip { Name = name, Effect = effect, Encoded = encoded, Opened = opened });
        return clips.Count - 1;
    }

    public int CreateChannel(string name, float volume, bool loop)
    {
        channels.Add(new Channel { Name = name, Volume = Clamp01(volume), Loop = loop });
        return channels.Count - 1;
    }

    public void SetClip(int channel, int clip)
    {
        if (GetChannel(channel) is not { } c)
            return;
        var next = (uint)clip < (uint)clips.Count ? clip : -1;
        if (next == c.Clip)
            return;
        Guard(c, static ch =>
        {
            ch.Instance?.Stop();
            ch.Instance?.Dispose();
        });
        c.Instance = null;
        DropStream(c);
        c.Clip = next;
        if (next < 0)
            return;
        if (clips[next].Effect is { } effect)
            Guard(c, ch => ch.Instance = NewInstance(effect, ch));
        else if (!silent && clips[next].Encoded != null)
            Guard(c, OpenStream);
    }

    public int GetClip(int channel) => GetChannel(channel)?.Clip ?? -1;

    public void SetVolume(int channel, float volume)
    {
        if (GetChannel(channel) is not { } c)
            return;
        c.Volume = Clamp01(volume);
        if (c.Voice != null)
            c.Voice.Volume = c.Volume;
        Guard(c, static ch =>
        {
            if (ch.Instance != null)
                ch.Instance.Volume = ch.Volume;
        });
    }

    public void SetLoop(int channel, bool loop)
    {
        if (GetChannel(channel) is not { } c || c.Loop == loop)
            return;
        c.Loop = loop;
        if (c.Stream != null)
        {
            c.Stream.Loop = loop;
            return;
        }
        Guard(c, static ch =>
        {
            if (ch.Instance == null)
                return;
            try
            {
                ch.Instance.IsLooped = ch.Loop;
            }
            catch (InvalidOperationException)
            {
                // Some backends fix the loop flag once an instance has played: a fresh instance takes the new one.
                ch.Instance.Dispose();
                ch.Instance = null;
            }
        });
        if (c.Instance == null && c.Clip >= 0 && clips[c.Clip].Effect is { } effect)
            Guard(c, ch => ch.Instance = NewInstance(effect, ch));
    }

    public void Play(int channel)
    {
        if (GetChannel(channel) is not { } c)
            return;
        if (c.Voice != null)
        {
            StartStream(c);
            return;
        }
        Guard(c, ch =>
        {
            if (ch.Instance == null)
                return;
            ch.Instance.Stop();
            if (ch.Stream != null)
                StartStream(ch);
            else
                ch.Instance.Play();
        });
    }

    public void Stop(int channel)
    {
        if (GetChannel(channel) is not { } c)
            return;
        if (c.Voice != null)
        {
            c.Stream?.Halt();
            c.VoiceState = SoundState.Stopped;
            return;
        }
        Guard(c, static ch => ch.Instance?.Stop());
    }

    public void Pause(int channel)
    {
        if (GetChannel(channel) is not { } c)
            return;
        if (c.Voice != null)
        {
            if (c.VoiceState == SoundState.Playing)
            {
                c.Voice.Pause();
                c.VoiceState = SoundState.Paused;
            }
            return;
        }
        Guard(c, static ch =>
        {
            if (ch.Instance is { State: SoundState.Playing } instance)
                instance.Pause();
        });
    }

    public void Resume(int channel)
    {
        if (GetChannel(channel) is not { } c)
            return;
        if (c.Voice != null)
        {
            if (c.VoiceState == SoundState.Paused)
            {
                c.Voice.Play();
                c.VoiceState = SoundState.Playing;
            }
            else if (c.VoiceState == SoundState.Stopped)
            {
                StartStream(c);
            }
            return;
        }
        Guard(c, ch =>
        {
            if (ch.Instance == null)
                return;
            switch (ch.Instance.State)
            {
                case SoundState.Paused:
                    ch.Instance.Resume();
                    break;
                case SoundState.Stopped when ch.Stream != null:
                    StartStream(ch);
                    break;
                case SoundState.Stopped:
                    // MonoGame's resume only continues a paused instance; the game expects a stopped one to start.
                    ch.Instance.Play();
                    break;
            }
        });
    }

    public bool IsPlaying(int channel)
    {
        if (GetChannel(channel) is { Voice: not null } voiced)
            return voiced.VoiceState == SoundState.Playing;
        if (GetChannel(channel) is not { Instance: { } instance } || silent)
            return false;
        try
        {
            return instance.State == SoundState.Playing;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GoSilent(e);
            return false;
        }
    }

    public void PlayOneShot(int channel, int clip, float volumeScale)
    {
        if (silent || GetChannel(channel) is not { } c || (uint)clip >= (uint)clips.Count || clips[clip].Effect is not { } effect)
            return;
        try
        {
            // False when MonoGame's pool of voices is full: that one sound is dropped.
            effect.Play(Clamp01(c.Volume * volumeScale), 0f, 0f);
        }
        catch (InstancePlayLimitException)
        {
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GoSilent(e);
        }
    }

    /// <summary>
    /// Once a frame on the game's thread: a fault the decoding thread met is handled here, where the channel is
    /// played and stopped, and a piece that played to its end stops. Allocates nothing.
    /// </summary>
    public void Update()
    {
        for (var i = 0; i < channels.Count; i++)
        {
            var c = channels[i];
            if (c.Voice == null || c.Stream is not { } decoder)
                continue;
            if (decoder.Fault is { } fault)
                Damaged(c, clips[c.Clip], fault);
            else if (c.VoiceState == SoundState.Playing && decoder.Finished && !c.Voice.IsPlaying)
                Stop(i);
        }
    }

    /// <summary>The streamed channel's decoder, or null: what the tests read to see how far the piece is decoded.</summary>
    internal OggStream? StreamOf(int channel) => GetChannel(channel)?.Stream?.Stream;

    /// <summary>Feeds one slice to a channel streamed through MonoGame's instance as its frame-loop request would.</summary>
    internal void FeedOnce(int channel)
    {
        if (GetChannel(channel) is { } c)
            Guard(c, feed);
    }

    /// <summary>Waits until a streamed channel's decoder has filled its ring (or reached the end, or failed).</summary>
    internal void AwaitDecoded(int channel) => GetChannel(channel)?.Stream?.AwaitFull();

    /// <summary>Slices of a streamed channel decoded and not yet handed to OpenAL.</summary>
    internal int SlicesReady(int channel) => GetChannel(channel)?.Stream?.Ready ?? 0;

    /// <summary>Moments of silence queued on a streamed channel because its decoder was late and OpenAL had run dry.</summary>
    internal int GapsQueued(int channel) => GetChannel(channel)?.GapsQueued ?? 0;

    /// <summary>Called with each slice of music as it is handed to OpenAL, on the thread that hands it over.</summary>
    internal Action<byte[]>? SliceSubmitted { get; set; }

    /// <summary>The volume OpenAL holds for the channel's own sound (its voice's gain read back), or -1 without one.</summary>
    internal float SoundVolume(int channel) => GetChannel(channel) is { } c ? c.Voice?.Volume ?? c.Instance?.Volume ?? -1f : -1f;

    /// <summary>Slices handed to OpenAL on a streamed channel so far.</summary>
    internal int SlicesFed(int channel) => GetChannel(channel) is { } c ? c.NextSlice + (c.Voice != null ? c.Stream?.Fed.InAll ?? 0 : 0) : 0;

    /// <summary>A voiced channel's slices handed over since its last start, slices ready and frames decoded, at one moment.</summary>
    internal (int Fed, int Ready, long Played) Progress(int channel) => GetChannel(channel)?.Stream?.Progress ?? default;

    /// <summary>Times a streamed channel's piece was started from its beginning.</summary>
    internal int Starts(int channel) => GetChannel(channel)?.Starts ?? 0;

    /// <summary>True once the decoding thread met a fault the game's thread has not yet handled.</summary>
    internal bool DecoderFaulted(int channel) => GetChannel(channel)?.Stream?.Fault != null;

    /// <summary>The channel's own voice, null when it streams through MonoGame's instance or not at all.</summary>
    internal AlStreamVoice? VoiceOf(int channel) => GetChannel(channel)?.Voice;

    /// <summary>The decoder of a piece long enough to stream (or given open), or null for one to decode whole.</summary>
    private OggStream? OpenIfLong(byte[] bytes, Stream? open)
    {
        // Throws InvalidDataException for a damaged header, which LoadClip reports like any unusable file.
        if (open != null)
            return OggStream.Open(open);
        return bytes.Length > streamAfter ? OggStream.Open(bytes) : null;
    }

    private void OpenStream(Channel channel)
    {
        if (disposed)
            return;
        var clip = clips[channel.Clip];
        OggStream stream;
        try
        {
            stream = clip.Opened ?? OggStream.Open(clip.Encoded!);
            clip.Opened = null;
        }
        catch (InvalidDataException e)
        {
            Damaged(channel, clip, e);
            return;
        }
        stream.Loop = channel.Loop;
        string? why = "turned off";
        if (ownVoice && AlStreamVoice.TryCreate(stream.Channels, stream.SampleRate, VoiceBuffers, out why) is { } voice)
        {
            voice.Volume = channel.Volume;
            channel.Voice = voice;
            channel.VoiceState = SoundState.Stopped;
            channel.Stream = new StreamDecoder(stream, SliceFrames, SlicesAhead, clip.Name, voice, voiceFed);
            return;
        }
        log.Info("[Audio] " + clip.Name + ".ogg streams through MonoGame's instance (its own voice: " + why + ")");
        var instance = new DynamicSoundEffectInstance(stream.SampleRate, stream.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        instance.Volume = channel.Volume;
        instance.BufferNeeded += (_, _) => Guard(channel, feed);
        channel.Stream = new StreamDecoder(stream, SliceFrames, SlicesAhead, clip.Name);
        channel.Instance = instance;
        channel.Gap = new byte[GapFrames * stream.Channels * 2];
    }

    // The first slices are decoded (and a voice given them) here, so the piece starts at once; the decoding thread
    // carries on from there.
    private void StartStream(Channel channel)
    {
        if (channel.Stream == null)
            return;
        try
        {
            channel.Stream.Restart(StreamFadeInSeconds, PrefillSlices);
        }
        catch (InvalidDataException e)
        {
            Damaged(channel, clips[channel.Clip], e);
            return;
        }
        channel.Starts++;
        if (channel.Voice != null)
        {
            channel.Voice.Play();
            channel.VoiceState = SoundState.Playing;
            return;
        }
        for (var i = 0; i < PrefillSlices && channel.Stream != null; i++)
            Feed(channel);
        channel.Instance?.Play();
    }

    // One slice: called by MonoGame from the frame loop as a queued buffer finishes with fewer than three left. It
    // only hands over a slice decoded ahead, and waits for nothing.
    private void Feed(Channel channel)
    {
        if (channel.Stream is not { } decoder || channel.Instance is not DynamicSoundEffectInstance instance)
            return;
        if (decoder.Peek() is { } slice)
        {
            instance.SubmitBuffer(slice, 0, slice.Length);
            SliceSubmitted?.Invoke(slice);
            decoder.Take();
            channel.NextSlice++;
            return;
        }
        if (decoder.Fault is { } fault)
        {
            Damaged(channel, clips[channel.Clip], fault);
            return;
        }
        // MonoGame asks again as each queued buffer finishes; with none left it would never ask again.
        if (instance.PendingBufferCount > 0)
            return;
        if (decoder.Finished)
        {
            instance.Stop();
        }
        else if (instance.State == SoundState.Playing)
        {
            instance.SubmitBuffer(channel.Gap!, 0, channel.Gap!.Length);
            channel.GapsQueued++;
        }
    }

    // A piece that stops decoding halfway goes quiet for good, with one warning: the rest of the game plays on.
    private void Damaged(Channel channel, Clip clip, InvalidDataException e)
    {
        var first = clip.Encoded != null;
        clip.Encoded?.Dispose();
        clip.Encoded = null;
        DropStream(channel);
        // Stopped, not disposed: this may run inside MonoGame's own request for the next slice.
        channel.Instance?.Stop();
        channel.Instance = null;
        if (first)
            log.Warning("[Audio] " + clip.Name + ".ogg stopped decoding (" + e.Message + "); the music stays quiet");
    }

    // The decoder first, so its thread has stopped feeding the voice before the voice goes.
    private static void DropStream(Channel channel)
    {
        if (channel.Voice != null && channel.Stream != null)
            channel.NextSlice += channel.Stream.Fed.InAll;
        channel.Stream?.Dispose();
        channel.Stream = null;
        channel.Voice?.Dispose();
        channel.Voice = null;
        channel.VoiceState = SoundState.Stopped;
    }

    private static SoundEffectInstance NewInstance(SoundEffect effect, Channel channel)
    {
        var instance = effect.CreateInstance();
        instance.IsLooped = channel.Loop;
        instance.Volume = channel.Volume;
        instance.Pan = 0f;
        instance.Pitch = 0f;
        return instance;
    }

    private bool EnsureStarted()
    {
        if (silent)
            return false;
        if (started)
            return true;
        try
        {
            // Opened ahead on a worker: waited for here, and a failure there is this one's.
            if (startingAhead is { } ahead)
            {
                startingAhead = null;
                ahead.GetAwaiter().GetResult();
            }
            else
            {
                initialize();
            }
            started = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GoSilent(e);
        }
        return started;
    }

    private void Guard(Channel channel, Action<Channel> work)
    {
        if (silent)
            return;
        try
        {
            work(channel);
        }
        catch (InstancePlayLimitException)
        {
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            GoSilent(e);
        }
    }

    private void GoSilent(Exception e)
    {
        if (silent)
            return;
        silent = true;
        foreach (var clip in clips)
        {
            clip.Effect = null;
            clip.Opened?.Dispose();
            clip.Opened = null;
            clip.Encoded?.Dispose();
            clip.Encoded = null;
        }
        foreach (var channel in channels)
        {
            channel.Instance = null;
            DropStream(channel);
        }
        log.Warning("[Audio] no usable sound device (" + e.GetType().Name + ": " + e.Message + "); the game runs silent");
    }

    /// <summary>Stops the music's decoding threads and lets go of the sounds; the device plays nothing afterwards.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        // A sound system still being opened on its worker is let finish first: a process that ends meanwhile can take
        // the library away under that thread (Wine crashed there at the end of a short headless run).
        if (startingAhead is { } ahead)
        {
            startingAhead = null;
            try
            {
                ahead.Wait(TimeSpan.FromSeconds(10));
            }
            catch (AggregateException)
            {
                // Its failure was the sound system's, reported when the game asked for it; nothing is left to stop.
            }
        }
        foreach (var channel in channels)
        {
            DropStream(channel);
            if (!silent)
                Guard(channel, static ch => ch.Instance?.Dispose());
            channel.Instance = null;
        }
    }

    private static bool IsHardwareFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException;

    private static bool LooksLike(byte[] bytes, ReadOnlySpan<byte> magic) => bytes.Length >= magic.Length && bytes.AsSpan(0, magic.Length).SequenceEqual(magic);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private Channel? GetChannel(int channel) => (uint)channel < (uint)channels.Count ? channels[channel] : null;
}
