using NVorbis;

namespace Brassvale.Platform.Audio;

/// <summary>
/// A long Ogg Vorbis piece decoded a slice at a time, looping from its end straight back to the first frame, so it
/// never sits in memory as PCM. Reads always fill the whole slice: past the end the next frames are the piece's
/// first ones (with looping off, silence). Started with a fade, the first frames rise from silence.
/// </summary>
internal sealed class OggStream : IDisposable
{
    private readonly VorbisReader reader;
    private long fadeFrames;
    private long played;
    private bool ended;

    private OggStream(VorbisReader reader)
    {
        this.reader = reader;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Frames in one pass of the piece as its last page tells, or -1 when that cannot be read.</summary>
    public long TotalFrames
    {
        get
        {
            try
            {
                return reader.TotalSamples;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return -1;
            }
        }
    }

    /// <summary>False: the piece plays once and the reads after its end are silence.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Frames read since the last <see cref="Restart"/>, across loops.</summary>
    public long Played => played;

    /// <summary>True once a piece that does not loop has played to its end.</summary>
    public bool Ended => ended;

    /// <summary>True while the frames read still rise from silence.</summary>
    public bool Fading => played < fadeFrames;

    /// <summary>
    /// Reads the headers only; throws <see cref="InvalidDataException"/> when the bytes are not a mono or stereo
    /// Vorbis stream.
    /// </summary>
    public static OggStream Open(byte[] bytes)
    {
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(new MemoryStream(bytes, false), true);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (reader.Channels is not (1 or 2) || reader.SampleRate <= 0)
        {
            var (channels, rate) = (reader.Channels, reader.SampleRate);
            reader.Dispose();
            throw new InvalidDataException($"Vorbis stream with {channels} channels at {rate} Hz; only mono or stereo is played");
        }
        var stream = new OggStream(reader);
        stream.Prime();
        return stream;
    }

    /// <summary>Back to the first frame; with <paramref name="fadeSeconds"/> above 0 the start rises from silence over that long.</summary>
    public void Restart(float fadeSeconds)
    {
        Rewind();
        played = 0;
        ended = false;
        fadeFrames = fadeSeconds > 0 ? (long)(fadeSeconds * SampleRate) : 0;
    }

    /// <summary>Moves to <paramref name="frame"/> of the piece as if it had played there, without a fade.</summary>
    public void Skip(long frame)
    {
        try
        {
            reader.SamplePosition = frame;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        fadeFrames = 0;
        ended = false;
    }

    /// <summary>
    /// Fills <paramref name="frames"/> frames of interleaved samples into <paramref name="buffer"/>. Throws
    /// <see cref="InvalidDataException"/> when the stream stops decoding (a damaged file) or holds no samples at all.
    /// </summary>
    public void Read(float[] buffer, int frames)
    {
        var wanted = frames * Channels;
        var filled = 0;
        var emptyRewinds = 0;
        while (filled < wanted)
        {
            if (ended)
            {
                Array.Clear(buffer, filled, wanted - filled);
                break;
            }
            int read;
            try
            {
                read = reader.ReadSamples(buffer, filled, wanted - filled);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException(e.Message, e);
            }
            if (read > 0)
            {
                filled += read;
                emptyRewinds = 0;
                continue;
            }
            if (!Loop)
            {
                ended = true;
                continue;
            }
            // Twice round with nothing decoded: there is no piece to loop.
            if (++emptyRewinds > 1)
                throw new InvalidDataException("Vorbis stream without samples");
            Rewind();
        }
        ApplyFade(buffer, frames);
        played += frames;
    }

    public void Dispose() => reader.Dispose();

    // The decoder can only seek once it has met the first page of sound (before that its seek fails inside), so
    // one frame is decoded at open and the position put back to the start.
    private void Prime()
    {
        try
        {
            if (reader.ReadSamples(new float[Channels], 0, Channels) > 0)
                reader.SamplePosition = 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reader.Dispose();
            throw new InvalidDataException(e.Message, e);
        }
    }

    private void Rewind()
    {
        try
        {
            // Already at the top (a piece with no sound never leaves it, and the decoder cannot seek in one).
            if (reader.SamplePosition != 0)
                reader.SamplePosition = 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    // A raised-cosine rise: no click at the start and no sudden corner at full level.
    private void ApplyFade(float[] buffer, int frames)
    {
        if (played >= fadeFrames)
            return;
        for (var f = 0; f < frames && played + f < fadeFrames; f++)
        {
            var gain = 0.5f - 0.5f * MathF.Cos(MathF.PI * (played + f) / fadeFrames);
            for (var c = 0; c < Channels; c++)
                buffer[f * Channels + c] *= gain;
        }
    }
}
