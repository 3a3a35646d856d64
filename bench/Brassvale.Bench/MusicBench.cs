using System.Diagnostics;
using Brassvale.Platform;
using Brassvale.Platform.Audio;

namespace Brassvale.Bench;

/// <summary>
/// Ten minutes of the shipped music streamed as the game streams it: read from its open file by the decoder's own thread
/// into the ring of slices, looping (three fresh decoders on the way), each slice taken here as soon as it is ready.
/// What that allocates on all threads, per minute of music, and the gen-0 collections it sets off.
/// </summary>
internal static class MusicBench
{
    private const double Minutes = 10;
    private const double AllocationGoalMiB = 1.0;

    public static void Run()
    {
        var path = Path.Combine(FileAssetStore.DefaultRoot, "Audio", "bgm.ogg");
        if (!File.Exists(path))
        {
            Console.WriteLine("music: no assets/Audio/bgm.ogg beside the bench; music figures skipped");
            return;
        }
        using var file = File.OpenRead(path);
        var stream = OggStream.Open(file);
        using var decoder = new StreamDecoder(stream, MonoGameAudioDevice.SliceFrames, MonoGameAudioDevice.SlicesAhead, "bench");
        var frames = (long)(Minutes * 60 * stream.SampleRate);
        var pieceMinutes = stream.TotalFrames / (double)stream.SampleRate / 60;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0Before = GC.CollectionCount(0);
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        decoder.Restart(0, MonoGameAudioDevice.SlicesAhead);
        long taken = 0;
        while (taken < frames)
        {
            if (decoder.Peek() == null)
            {
                if (decoder.Fault is { } fault)
                    throw fault;
                Thread.Yield();
                continue;
            }
            decoder.Take();
            taken += MonoGameAudioDevice.SliceFrames;
        }
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var gen0 = GC.CollectionCount(0) - gen0Before;
        var perMinute = allocated / Minutes / (1024.0 * 1024.0);

        Console.WriteLine($"music: {Minutes:F0} minutes of the shipped piece ({pieceMinutes:F2} min a pass, {new FileInfo(path).Length / 1024} KiB) streamed through the"
            + $" decoder's ring of {MonoGameAudioDevice.SlicesAhead} slices of {MonoGameAudioDevice.SliceFrames} frames, in {clock.Elapsed.TotalSeconds:F1} s");
        Console.WriteLine($"  allocated on all threads: {allocated / 1024.0:F1} KiB = {perMinute:F3} MiB per minute of music (goal <= {AllocationGoalMiB} MiB); gen-0 collections {gen0}");
        Report.AtMost("music: allocated on all threads per minute of music streamed", perMinute, AllocationGoalMiB, " MiB");
        Report.Zero($"music: gen-0 collections in {Minutes:F0} minutes of music streamed", gen0, "");
    }
}
