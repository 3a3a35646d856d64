using NVorbis;

namespace Brassvale.Platform.Audio;

/// <summary>
/// A long Ogg Vorbis piece decoded a slice at a time, looping from its end straight back to the first frame, so it
/// never sits in memory as PCM. Reads always fill the whole slice: past the end the next frames are the piece's
/// first ones (with looping off, silence). Started with a fade, the first frames rise from silence.
/// </summary>
/// <remarks>
/// The piece is read from a seekable source (the open file), each decoder through its own view of it.
/// Going back to the top seeks the decoder to its first frame, which lands there exactly and reuses everything the
/// decoder has made (its tables, the pages it has found): a loop allocates nothing. Where that seek fails, a fresh
/// decoder on the same source starts from the piece's first frame instead.
/// </remarks>
internal sealed class OggStream : IDisposable
{
    private readonly Stream source;
    private VorbisReader reader;
    private bool atTop = true;
    private long fadeFrames;
    private long played;
    private bool ended;

    private OggStream(Stream source, VorbisReader reader)
    {
        this.source = source;
        this.reader = reader;
        Channels = reader.Channels;
        SampleRate = reader.SampleRate;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Frames in one pass of the piece as its last page tells (a scan of the whole file), or -1 when that cannot be read.</summary>
    public long TotalFrames
    {
        get
        {
            try
            {
                using var scan = Reader(source);
                return scan.TotalSamples;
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
    public static OggStream Open(byte[] bytes) => Open(new MemoryStream(bytes, false));

    /// <summary>
    /// <see cref="Open(byte[])"/> on a readable, seekable <paramref name="source"/>, which stays the caller's: it is
    /// read from (each decoder at its own place) for as long as the piece plays, and never closed here.
    /// </summary>
    public static OggStream Open(Stream source)
    {
        var reader = Reader(source);
        if (reader.Channels is not (1 or 2) || reader.SampleRate <= 0)
        {
            var (channels, rate) = (reader.Channels, reader.SampleRate);
            reader.Dispose();
            throw new InvalidDataException($"Vorbis stream with {channels} channels at {rate} Hz; only mono or stereo is played");
        }
        return new OggStream(source, reader);
    }

    /// <summary>Back to the first frame; with <paramref name="fadeSeconds"/> above 0 the start rises from silence over that long.</summary>
    public void Restart(float fadeSeconds)
    {
        Rewind();
        played = 0;
        ended = false;
        fadeFrames = fadeSeconds > 0 ? (long)(fadeSeconds * SampleRate) : 0;
    }

    /// <summary>Moves to <paramref name="frame"/> of the piece as if it had played there (decoding its way), without a fade.</summary>
    public void Skip(long frame)
    {
        Rewind();
        fadeFrames = 0;
        ended = false;
        var scratch = new float[4096 * Channels];
        for (var left = frame; left > 0;)
        {
            var read = Decode(scratch, 0, (int)Math.Min(left * Channels, scratch.Length));
            if (read == 0)
                break;
            left -= read / Channels;
        }
    }

    /// <summary>
    /// Fills <paramref name="frames"/> frames of interleaved samples into <paramref name="buffer"/>. Throws
    /// <see cref="InvalidDataException"/> when the stream stops decoding (a damaged file) or holds no samples at all.
    /// </summary>
    public void Read(float[] buffer, int frames)
    {
        var wanted = frames * Channels;
        var filled = 0;
        while (filled < wanted)
        {
            if (ended)
            {
                Array.Clear(buffer, filled, wanted - filled);
                break;
            }
            var read = Decode(buffer, filled, wanted - filled);
            if (read > 0)
            {
                filled += read;
                continue;
            }
            if (!Loop)
            {
                ended = true;
                continue;
            }
            // Back at the top with nothing decoded: there is no piece to loop.
            if (atTop)
                throw new InvalidDataException("Vorbis stream without samples");
            Rewind();
        }
        ApplyFade(buffer, frames);
        played += frames;
    }

    public void Dispose() => reader.Dispose();

    private static VorbisReader Reader(Stream source)
    {
        try
        {
            return new VorbisReader(new SharedReadStream(source), true);
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InvalidDataException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private int Decode(float[] buffer, int offset, int count)
    {
        try
        {
            var read = reader.ReadSamples(buffer, offset, count);
            atTop &= read == 0;
            return read;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    private void Rewind()
    {
        if (atTop)
            return;
        try
        {
            reader.SeekTo(0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var fresh = Reader(source);
            reader.Dispose();
            reader = fresh;
        }
        atTop = true;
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
