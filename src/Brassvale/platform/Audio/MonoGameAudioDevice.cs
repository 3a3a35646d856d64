using Brassvale.Platform.Contracts;
using Microsoft.Xna.Framework.Audio;

namespace Brassvale.Platform.Audio;

/// <summary>
/// <see cref="IAudioDevice"/> on MonoGame's OpenAL sound: WAV through <see cref="SoundEffect.FromStream"/>, OGG
/// decoded to PCM first, one <see cref="SoundEffectInstance"/> per channel, one-shots from MonoGame's pool.
/// The sound system starts on first use. Without sound hardware (or with a broken OpenAL) the failure is caught
/// once, logged once as an "[Audio]" warning, and from then on every call does nothing.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private sealed class Clip
    {
        public required string Name { get; init; }

        // Null once the device is silent: the clip still exists, it just makes no sound.
        public SoundEffect? Effect { get; set; }
    }

    private sealed class Channel
    {
        public required string Name { get; init; }

        public float Volume { get; set; }

        public bool Loop { get; set; }

        public int Clip { get; set; } = -1;

        public SoundEffectInstance? Instance { get; set; }
    }

    private readonly ILogSink log;
    private readonly Action initialize;
    private readonly List<Clip> clips = new();
    private readonly List<Channel> channels = new();
    private bool started;
    private bool silent;

    public MonoGameAudioDevice(ILogSink log)
        : this(log, SoundEffect.Initialize)
    {
    }

    /// <summary>With <paramref name="initialize"/> standing in for starting the sound system (tests make it fail).</summary>
    internal MonoGameAudioDevice(ILogSink log, Action initialize)
    {
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.initialize = initialize;
    }

    /// <summary>True once the sound system has failed; the device then only keeps its bookkeeping.</summary>
    public bool IsSilent => silent;

    public int LoadClip(string name, byte[] bytes, string extension)
    {
        if (bytes == null || bytes.Length == 0)
            return -1;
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
        if (EnsureStarted())
        {
            try
            {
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
            if (effect == null && !silent)
                return -1;
        }
        clips.Add(new Clip { Name = name, Effect = effect });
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
        c.Clip = next;
        if (next >= 0 && clips[next].Effect is { } effect)
            Guard(c, ch => ch.Instance = NewInstance(effect, ch));
    }

    public int GetClip(int channel) => GetChannel(channel)?.Clip ?? -1;

    public void SetVolume(int channel, float volume)
    {
        if (GetChannel(channel) is not { } c)
            return;
        c.Volume = Clamp01(volume);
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
        Guard(c, static ch =>
        {
            if (ch.Instance == null)
                return;
            ch.Instance.Stop();
            ch.Instance.Play();
        });
    }

    public void Stop(int channel)
    {
        if (GetChannel(channel) is not { } c)
            return;
        Guard(c, static ch => ch.Instance?.Stop());
    }

    public void Pause(int channel)
    {
        if (GetChannel(channel) is not { } c)
            return;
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
        Guard(c, static ch =>
        {
            if (ch.Instance == null)
                return;
            switch (ch.Instance.State)
            {
                case SoundState.Paused:
                    ch.Instance.Resume();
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
            initialize();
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
            clip.Effect = null;
        foreach (var channel in channels)
            channel.Instance = null;
        log.Warning("[Audio] no usable sound device (" + e.GetType().Name + ": " + e.Message + "); the game runs silent");
    }

    private static bool IsHardwareFailure(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or EntryPointNotFoundException or TypeInitializationException;

    private static bool LooksLike(byte[] bytes, ReadOnlySpan<byte> magic) => bytes.Length >= magic.Length && bytes.AsSpan(0, magic.Length).SequenceEqual(magic);

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private Channel? GetChannel(int channel) => (uint)channel < (uint)channels.Count ? channels[channel] : null;
}
