using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Brassvale.Platform.Audio;

/// <summary>Decodes a whole Ogg Vorbis file into 16-bit PCM for a <see cref="SoundEffect"/> (MonoGame reads only WAV itself).</summary>
internal static class OggDecoder
{
    // Ten minutes of stereo at 48 kHz: anything longer is not a game sound and would only eat memory.
    private const long MaxSamples = 48000L * 2 * 600;

    /// <summary>The decoded sound; throws <see cref="InvalidDataException"/> when the file is not a usable mono or stereo Vorbis stream.</summary>
    public static SoundEffect Decode(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
        var channels = reader.Channels;
        if (channels is not (1 or 2) || reader.SampleRate <= 0)
            throw new InvalidDataException($"Vorbis stream with {channels} channels at {reader.SampleRate} Hz; only mono or stereo is played");

        var pcm = new MemoryStream();
        var buffer = new float[4096 * channels];
        var frame = new byte[buffer.Length * 2];
        long total = 0;
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            total += read;
            if (total > MaxSamples)
                throw new InvalidDataException("Vorbis stream longer than ten minutes");
            ToPcm16(buffer, read, frame);
            pcm.Write(frame, 0, read * 2);
        }
        if (pcm.Length == 0)
            throw new InvalidDataException("Vorbis stream without samples");
        return new SoundEffect(pcm.ToArray(), reader.SampleRate, channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    /// <summary>The first <paramref name="count"/> samples as little-endian 16-bit PCM into <paramref name="pcm"/>.</summary>
    public static void ToPcm16(float[] samples, int count, byte[] pcm)
    {
        for (var i = 0; i < count; i++)
        {
            var s = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
            pcm[2 * i] = (byte)s;
            pcm[2 * i + 1] = (byte)(s >> 8);
        }
    }
}
