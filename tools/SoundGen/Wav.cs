namespace Brassvale.Tools.SoundGen;

/// <summary>Writes 16-bit PCM WAV files, mono or stereo.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate) => Write(path, new[] { samples }, sampleRate);

    /// <summary>One array per channel, all the same length; the frames are written interleaved.</summary>
    public static void Write(string path, float[][] channels, int sampleRate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        short count = (short)channels.Length;
        int frames = channels[0].Length;
        int dataBytes = frames * count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);                  // PCM
        w.Write(count);
        w.Write(sampleRate);
        w.Write(sampleRate * count * 2);    // byte rate
        w.Write((short)(count * 2));        // block align
        w.Write((short)16);                 // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < frames; i++)
            foreach (var channel in channels)
                w.Write((short)Math.Round(Math.Clamp(channel[i], -1f, 1f) * 32767f));
    }
}
