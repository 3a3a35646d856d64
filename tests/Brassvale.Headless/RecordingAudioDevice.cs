using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>
/// An audio device that plays nothing and remembers everything: the state of each channel and every sound
/// started, so tests can see what the player would have heard. Clips are accepted when the bytes begin like a
/// WAV ("RIFF") or OGG ("OggS") file.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>One channel as the device sees it; <see cref="Starts"/> counts plays from the beginning.</summary>
    public sealed class Channel
    {
        public required string Name { get; init; }

        public float Volume { get; internal set; }

        public bool Loop { get; internal set; }

        public int Clip { get; internal set; } = -1;

        public State State { get; internal set; }

        public int Starts { get; internal set; }
    }

    /// <summary>A sound that started: the channel's own clip (<see cref="OneShot"/> false) or a one-shot over it.</summary>
    public readonly record struct Sound(string Channel, string Clip, float Volume, bool OneShot);

    private readonly List<string> clips = new();
    private readonly List<Channel> channels = new();

    public IReadOnlyList<Channel> Channels => channels;

    /// <summary>Every sound started, oldest first.</summary>
    public List<Sound> Played { get; } = new();

    /// <summary>Every call made on a channel, as "pause bgm_source", oldest first.</summary>
    public List<string> Calls { get; } = new();

    public string ClipName(int clip) => (uint)clip < (uint)clips.Count ? clips[clip] : string.Empty;

    /// <summary>The channel named <paramref name="name"/>, or null.</summary>
    public Channel? Find(string name)
    {
        for (var i = 0; i < channels.Count; i++)
        {
            if (channels[i].Name == name)
                return channels[i];
        }
        return null;
    }

    public int LoadClip(string name, byte[] bytes, string extension)
    {
        ReadOnlySpan<byte> magic = extension == ".ogg" ? "OggS"u8 : "RIFF"u8;
        if (bytes == null || bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual(magic))
            return -1;
        clips.Add(name);
        return clips.Count - 1;
    }

    public int CreateChannel(string name, float volume, bool loop)
    {
        channels.Add(new Channel { Name = name, Volume = volume, Loop = loop });
        return channels.Count - 1;
    }

    public void SetClip(int channel, int clip)
    {
        if (Get(channel) is not { } c)
            return;
        c.Clip = (uint)clip < (uint)clips.Count ? clip : -1;
        c.State = State.Stopped;
    }

    public int GetClip(int channel) => Get(channel)?.Clip ?? -1;

    public void SetVolume(int channel, float volume)
    {
        if (Get(channel) is { } c)
            c.Volume = volume;
    }

    public void SetLoop(int channel, bool loop)
    {
        if (Get(channel) is { } c)
            c.Loop = loop;
    }

    public void Play(int channel)
    {
        if (Get(channel) is not { } c)
            return;
        Calls.Add("play " + c.Name);
        if (c.Clip < 0)
            return;
        Start(c);
    }

    public void Stop(int channel)
    {
        if (Get(channel) is not { } c)
            return;
        Calls.Add("stop " + c.Name);
        c.State = State.Stopped;
    }

    public void Pause(int channel)
    {
        if (Get(channel) is not { } c)
            return;
        Calls.Add("pause " + c.Name);
        if (c.State == State.Playing)
            c.State = State.Paused;
    }

    public void Resume(int channel)
    {
        if (Get(channel) is not { } c)
            return;
        Calls.Add("resume " + c.Name);
        if (c.State == State.Paused)
            c.State = State.Playing;
        else if (c.State == State.Stopped && c.Clip >= 0)
            Start(c);
    }

    public bool IsPlaying(int channel) => Get(channel)?.State == State.Playing;

    public void PlayOneShot(int channel, int clip, float volumeScale)
    {
        if (Get(channel) is not { } c || (uint)clip >= (uint)clips.Count)
            return;
        Played.Add(new Sound(c.Name, clips[clip], c.Volume * volumeScale, true));
    }

    private void Start(Channel c)
    {
        c.State = State.Playing;
        c.Starts++;
        Played.Add(new Sound(c.Name, clips[c.Clip], c.Volume, false));
    }

    private Channel? Get(int channel) => (uint)channel < (uint)channels.Count ? channels[channel] : null;
}
