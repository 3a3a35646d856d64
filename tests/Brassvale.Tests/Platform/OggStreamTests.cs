using Brassvale.Platform.Audio;
using NVorbis;

namespace Brassvale.Tests.Platform;

/// <summary>The music decoded a slice at a time: the loop seam, the fade at a start, damaged files.</summary>
public sealed class OggStreamTests
{
    internal static readonly string MusicPath = Path.Combine(AppContext.BaseDirectory, "assets", "Audio", "bgm.ogg");

    /// <summary>
    /// Reads the file again on each access, so a test can cut or wrap its array without touching
    /// another's.
    /// </summary>
    private static byte[] Music => File.ReadAllBytes(MusicPath);

    /// <summary>The decoder's own frames from <paramref name="from"/>, read straight through (no loop).</summary>
    private static float[] Decoded(long from, int frames)
    {
        using var reader = new VorbisReader(new MemoryStream(Music, false), true);
        var samples = new float[frames * reader.Channels];
        // Straight through from the top (no seek), the frames before `from` thrown away.
        var skip = new float[4096 * reader.Channels];
        // `left` counts samples, not frames, and Math.Min shortens the last chunk so the reader
        // stops exactly at `from`. In stereo, from = 10000 means 20000 samples to discard, at most
        // 8192 at a time.
        for (var left = from * reader.Channels; left > 0;)
            left -= reader.ReadSamples(skip, 0, (int)Math.Min(left, skip.Length));
        var filled = 0;
        int read;
        // ReadSamples may return fewer samples than asked for, so the loop goes on until the array
        // is full or a read gives 0 at the end. The check after it keeps a short decoding from
        // being compared as trailing zeros.
        while (filled < samples.Length && (read = reader.ReadSamples(samples, filled, samples.Length - filled)) > 0)
            filled += read;
        Assert.Equal(samples.Length, filled);
        return samples;
    }

    private static float[] Read(OggStream stream, int frames)
    {
        // The buffer is sized in samples, while the stream's Read is told the number of frames.
        var buffer = new float[frames * stream.Channels];
        stream.Read(buffer, frames);
        return buffer;
    }

    [Fact]
    public void The_shipped_music_is_a_stereo_piece_of_two_to_three_minutes_at_44100_Hz()
    {
        Assert.False(File.Exists(Path.ChangeExtension(MusicPath, ".wav"))); // a WAV of the same name would be played instead
        using var stream = OggStream.Open(Music);

        Assert.Equal(2, stream.Channels);
        Assert.Equal(44100, stream.SampleRate);
        // TotalFrames counts frames, not samples, so dividing by the rate gives seconds; the cast
        // keeps the fraction. At 44100 Hz the range is 5,292,000 to 7,938,000 frames.
        Assert.InRange(stream.TotalFrames / (double)stream.SampleRate, 120, 180);
    }

    // Every sample of each file as the released decoder (NVorbis 0.10.4) gave it, as an FNV-1a hash of the floats' bits:
    // the decoder that keeps its buffers must not change one of them, on the first pass or after the loop's seek.
    [Theory]
    [InlineData("assets/Audio/bgm.ogg", 6773760, 0x6ac8a19fa3f5f8c7)]
    [InlineData("Fixtures/Audio/mono-22050.ogg", 132300, 0x758027fbf6b36c9f)]
    public void Every_sample_is_the_released_decoders_on_the_first_pass_and_after_the_loop(string file, long frames, ulong hash)
    {
        using var stream = OggStream.Open(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, file)));
        Assert.Equal(frames, stream.TotalFrames);

        var first = Read(stream, (int)frames);
        var second = Read(stream, (int)frames);

        Assert.Equal(hash, Fnv(first));
        Assert.Equal(hash, Fnv(second));
    }

    private static ulong Fnv(float[] samples)
    {
        var hash = 14695981039346656037UL;
        foreach (var s in samples)
        {
            hash ^= (ulong)BitConverter.SingleToInt32Bits(s);
            hash *= 1099511628211UL;
        }
        return hash;
    }

    [Fact]
    public void A_piece_read_from_its_open_file_is_not_moved_by_a_length_scan_between_two_reads()
    {
        using var file = File.OpenRead(MusicPath);
        using var stream = OggStream.Open(file);

        var first = Read(stream, 3000);
        // Asking for the length here, between the two reads, is the point of the test: if finding
        // it moved the position in the shared file, the second slice would not go on at frame
        // 3000.
        Assert.True(stream.TotalFrames > 0);
        var second = Read(stream, 3000);

        Assert.Equal(Decoded(0, 6000), first.Concat(second).ToArray());
    }

    [Theory]
    [InlineData(1000, 3000)]
    [InlineData(1, 4096)]
    [InlineData(4096, 4096)]
    public void Reading_across_the_end_goes_on_with_the_decoders_first_frames(int beforeEnd, int frames)
    {
        using var stream = OggStream.Open(Music);
        var total = stream.TotalFrames;
        // With (1000, 3000) the read takes the last 1000 frames and then 2000 from the top. With
        // (4096, 4096) it ends exactly on the seam, so `head` is empty.
        stream.Skip(total - beforeEnd);

        var got = Read(stream, frames);

        var tail = Decoded(total - beforeEnd, beforeEnd);
        var head = Decoded(0, frames - beforeEnd);
        Assert.Equal(tail.Concat(head).ToArray(), got);
    }

    [Fact]
    public void The_jump_across_the_seam_is_no_bigger_than_the_steps_on_either_side_of_it()
    {
        using var stream = OggStream.Open(Music);
        const int side = 2000;
        // Starting 2000 frames before the end and reading 4000 puts the seam between frames side -
        // 1 and side of the slice.
        stream.Skip(stream.TotalFrames - side);
        var around = Read(stream, 2 * side);

        for (var c = 0; c < stream.Channels; c++)
        {
            var largest = 0f;
            for (var f = 1; f < 2 * side; f++)
            {
                // The step onto frame `side` is the seam itself; counting it would let the seam be
                // its own yardstick and the check could not fail.
                if (f != side)
                    largest = Math.Max(largest, Math.Abs(around[f * 2 + c] - around[(f - 1) * 2 + c]));
            }
            var seam = Math.Abs(around[side * 2 + c] - around[(side - 1) * 2 + c]);
            Assert.True(seam <= largest, $"channel {c}: seam {seam}, largest step near it {largest}");
        }
    }

    [Fact]
    public void A_start_with_a_fade_rises_from_silence_to_the_decoders_level_and_a_loop_does_not_fade_again()
    {
        using var stream = OggStream.Open(Music);
        const float seconds = 0.5f;
        // At 44100 Hz half a second is 22050 frames, so the read below covers the whole fade and
        // 1000 frames beyond it.
        var fadeFrames = (int)(seconds * stream.SampleRate);
        stream.Skip(12345); // a start is a start from the top, wherever the piece was
        stream.Restart(seconds);

        var got = Read(stream, fadeFrames + 1000);
        var plain = Decoded(0, fadeFrames + 1000);

        // The gain at frame 0 is 0.5 - 0.5 * cos(0) = 0, so both channels of the first frame must
        // be silent.
        Assert.Equal(0f, got[0]);
        Assert.Equal(0f, got[1]);
        // A raised cosine: a quarter of the way in, about 15 % of the level.
        var quarter = fadeFrames / 4;
        var gain = 0.5f - 0.5f * MathF.Cos(MathF.PI * quarter / fadeFrames);
        // Compared to six decimals, since the gain is worked out here separately and may round
        // differently.
        Assert.Equal(plain[quarter * 2] * gain, got[quarter * 2], 6);
        Assert.Equal(plain[quarter * 2 + 1] * gain, got[quarter * 2 + 1], 6);
        // From frame fadeFrames on, the samples must equal the decoder's exactly, with no
        // tolerance: no gain may linger after the fade.
        Assert.Equal(plain[(fadeFrames * 2)..], got[(fadeFrames * 2)..]);
        Assert.False(stream.Fading);

        // Round the loop: the top of the piece comes back at full level.
        stream.Skip(stream.TotalFrames - 10);
        var again = Read(stream, 110);
        // The first 10 frames (20 samples) are taken as the tail of the piece; the 100 after them
        // must match the top unscaled, although the stream was started with a fade.
        Assert.Equal(Decoded(0, 100), again[20..]);
    }

    [Fact]
    public void A_piece_that_does_not_loop_ends_in_silence()
    {
        using var stream = OggStream.Open(Music);
        stream.Loop = false;
        stream.Skip(stream.TotalFrames - 100);

        var got = Read(stream, 300);

        Assert.True(stream.Ended);
        // 100 frames are left and 300 are asked for, so samples 0 to 199 are music and the
        // remaining 400 must be zero.
        Assert.Equal(Decoded(stream.TotalFrames - 100, 100), got[..200]);
        Assert.All(got[200..], s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData("not ogg at all")]
    [InlineData("headers cut")]
    public void A_file_without_usable_headers_is_refused_at_open(string damage)
    {
        // The cut keeps 60 bytes of the real file, too few for the complete Vorbis headers. The
        // other text begins with the Ogg capture pattern, so looking at the first four bytes alone
        // would not refuse it.
        var bytes = damage == "headers cut" ? Music[..60] : "OggS and then nothing that decodes"u8.ToArray();

        Assert.Throws<InvalidDataException>(() => OggStream.Open(bytes));
    }

    [Fact]
    public void Headers_without_any_sound_after_them_stop_the_read_with_a_clear_error_instead_of_spinning()
    {
        // Open has to succeed here, as it stands outside the Throws; the error is expected from
        // the first read, when no audio page follows the headers.
        using var stream = OggStream.Open(OggPages.HeadersOnly(Music));

        var error = Assert.Throws<InvalidDataException>(() => Read(stream, 512));
        Assert.Contains("without samples", error.Message);
    }
}

/// <summary>Cuts an Ogg file at page boundaries.</summary>
internal static class OggPages
{
    /// <summary>The pages before the first one that carries sound (granule position 0): the stream's headers only.</summary>
    public static byte[] HeadersOnly(byte[] ogg)
    {
        var at = 0;
        // A page header has 27 fixed bytes, with the 64-bit granule position at byte 6. The walk
        // stops at the first page where it is not 0, or when too few bytes are left for another
        // header.
        while (at + 27 <= ogg.Length && BitConverter.ToInt64(ogg, at + 6) == 0)
            at += PageLength(ogg, at);
        return ogg[..at];
    }

    /// <summary>The first <paramref name="keep"/> bytes' whole pages, then garbage, then the file's last pages again.</summary>
    public static byte[] GarbledMiddle(byte[] ogg, double keep)
    {
        var cut = 0;
        // Steps over whole pages, so `cut` lands on the first page boundary at or after the wanted
        // share of the file.
        while (cut + 27 <= ogg.Length && cut < ogg.Length * keep)
            cut += PageLength(ogg, cut);
        // The tail is the last tenth by byte count, so it can begin in the middle of a page.
        var tail = ogg.Length - (int)(ogg.Length * 0.1);
        var garbage = new byte[ogg.Length / 10];
        // The fixed seed gives the same garbage on each run, so a failure can be repeated.
        new Random(5).NextBytes(garbage);
        return ogg[..cut].Concat(garbage).Concat(ogg[tail..]).ToArray();
    }

    private static int PageLength(byte[] ogg, int at)
    {
        // Byte 26 holds the number of segments, and that many size bytes follow the fixed header.
        // Two segments of 255 and 10 bytes make a page of 27 + 2 + 265 = 294 bytes.
        int segments = ogg[at + 26];
        var length = 27 + segments;
        for (var i = 0; i < segments; i++)
            length += ogg[at + 27 + i];
        return length;
    }
}
