namespace Brassvale.Platform.Contracts;

/// <summary>
/// Sound output: clips decoded from WAV or OGG bytes and named channels that play them, flat (no positional effect).
/// A long OGG (the music) may be kept encoded and decoded a slice at a time while its channel plays.
/// Clips and channels are small integer handles owned by the device for the life of the process; -1 means none,
/// and every call given -1 (or an unknown handle) does nothing. A device without sound hardware keeps accepting
/// every call and plays nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>
    /// Starts opening the sound system on a worker, so the first clip loaded later does not wait for it on a frame.
    /// Optional: a device without it opens with its first clip.
    /// </summary>
    void StartAhead()
    {
    }

    /// <summary>True while the opening <see cref="StartAhead"/> set going is still under way.</summary>
    bool StartingAhead => false;

    /// <summary>
    /// A clip from the bytes of a ".wav" or ".ogg" file; <paramref name="name"/> only names it in log lines.
    /// -1 when the bytes are not a usable sound of that kind.
    /// </summary>
    int LoadClip(string name, byte[] bytes, string extension);

    /// <summary>
    /// <see cref="LoadClip(string, byte[], string)"/> from an opened file, which the device then owns: a long OGG is
    /// kept open and read from as it plays, anything else is read whole and closed.
    /// </summary>
    int LoadClip(string name, Stream stream, string extension)
    {
        using (stream)
        {
            var copy = new MemoryStream();
            stream.CopyTo(copy);
            return LoadClip(name, copy.ToArray(), extension);
        }
    }

    /// <summary>A new stopped channel with no clip.</summary>
    int CreateChannel(string name, float volume, bool loop);

    /// <summary>Gives the channel its clip (stopping what it played); -1 clears it.</summary>
    void SetClip(int channel, int clip);

    /// <summary>The channel's clip, or -1.</summary>
    int GetClip(int channel);

    /// <summary>Volume 0…1 of the channel's clip and of the one-shots started on it afterwards.</summary>
    void SetVolume(int channel, float volume);

    void SetLoop(int channel, bool loop);

    /// <summary>Plays the channel's clip from the beginning (a streamed piece rises from silence over its first seconds).</summary>
    void Play(int channel);

    void Stop(int channel);

    /// <summary>Holds the channel where it is; <see cref="Resume"/> continues from there.</summary>
    void Pause(int channel);

    /// <summary>Continues a paused channel; a stopped one starts from the beginning, a playing one is left alone.</summary>
    void Resume(int channel);

    /// <summary>True while the channel's own clip plays (not while paused or stopped; one-shots do not count).</summary>
    bool IsPlaying(int channel);

    /// <summary>
    /// Called on the game's thread once a frame: a device that plays on a thread of its own hears of that thread's
    /// troubles here. Cheap and allocation-free; nothing to do for most devices.
    /// </summary>
    void Update()
    {
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the channel plays, at the channel's volume × <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(int channel, int clip, float volumeScale);
}
