using Brassvale.Platform;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Shell;

/// <summary>The music streamed by the MonoGame device on OpenAL Soft's null driver.</summary>
[Collection(AudioCollection.Name)]
public sealed class MusicStreamDeviceTests
{
    private const int Prefilled = MonoGameAudioDevice.PrefillSlices * MonoGameAudioDevice.SliceFrames;

    private const int Ahead = MonoGameAudioDevice.SlicesAhead * MonoGameAudioDevice.SliceFrames;

    static MusicStreamDeviceTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    private static byte[] Music => File.ReadAllBytes(OggStreamTests.MusicPath);

    private static (MonoGameAudioDevice Device, int Channel, RecordingLog Log) Streaming(byte[] ogg, int streamAfter = MonoGameAudioDevice.StreamAfterBytes) =>
        Streaming(device => device.LoadClip("Audio/bgm", ogg, ".ogg"), streamAfter);

    private static (MonoGameAudioDevice Device, int Channel, RecordingLog Log) Streaming(Func<MonoGameAudioDevice, int> load, int streamAfter)
    {
        var log = new RecordingLog();
        var device = new MonoGameAudioDevice(log, Microsoft.Xna.Framework.Audio.SoundEffect.Initialize, streamAfter);
        var clip = load(device);
        Assert.True(clip >= 0, string.Join("; ", log.Infos.Concat(log.Warnings)));
        var channel = device.CreateChannel("bgm_source", 0.45f, true);
        device.SetClip(channel, clip);
        return (device, channel, log);
    }

    /// <summary><paramref name="requests"/> requests for a slice, each once the decoder has caught up, as a frame would find it.</summary>
    private static void Fed(MonoGameAudioDevice device, int channel, int requests)
    {
        for (var i = 0; i < requests; i++)
        {
            device.AwaitDecoded(channel);
            device.FeedOnce(channel);
        }
    }

    /// <summary>The first <paramref name="count"/> slices of the piece decoded straight through from a start with its fade, as 16-bit PCM.</summary>
    private static List<byte[]> StraightSlices(byte[] ogg, int count)
    {
        using var stream = OggStream.Open(ogg);
        stream.Restart(MonoGameAudioDevice.StreamFadeInSeconds);
        var samples = new float[MonoGameAudioDevice.SliceFrames * stream.Channels];
        var slices = new List<byte[]>();
        for (var i = 0; i < count; i++)
        {
            stream.Read(samples, MonoGameAudioDevice.SliceFrames);
            var pcm = new byte[samples.Length * 2];
            OggDecoder.ToPcm16(samples, samples.Length, pcm);
            slices.Add(pcm);
        }
        return slices;
    }

    private static void AssertContinuesThePiece(List<byte[]> submitted, byte[] ogg)
    {
        var expected = StraightSlices(ogg, submitted.Count);
        for (var i = 0; i < submitted.Count; i++)
            Assert.True(expected[i].AsSpan().SequenceEqual(submitted[i]), $"slice {i} of {submitted.Count} is not the piece's slice {i}");
    }

    /// <summary>A started audio manager on the real device, reading its sounds from <paramref name="assetRoot"/>.</summary>
    private static (AudioManager Manager, MonoGameAudioDevice Device, RecordingLog Log) ManagerOn(string assetRoot) =>
        ManagerOn(log => new FileAssetStore(assetRoot, log));

    private static (AudioManager Manager, MonoGameAudioDevice Device, RecordingLog Log) ManagerOn(Func<RecordingLog, IAssetReader> assets)
    {
        var log = new RecordingLog();
        var device = new MonoGameAudioDevice(log);
        var shell = new Brassvale.Ui.Element("bootstrap");
        var manager = shell.AddComponent(new AudioManager(new MemorySettingsStore(), assets(log), device, log, new ManualClock()));
        manager.Init();
        return (manager, device, log);
    }

    [Fact]
    public void Starting_the_music_queues_its_first_slices_and_the_decoder_stays_a_few_slices_ahead_of_each_request()
    {
        var (device, channel, log) = Streaming(Music);
        var stream = device.StreamOf(channel);
        Assert.NotNull(stream); // kept encoded, not decoded whole at load
        Assert.Equal(0, device.SlicesFed(channel));
        Assert.Equal(0, stream!.Played); // and nothing decoded before it plays

        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        Assert.Equal(MonoGameAudioDevice.PrefillSlices, device.SlicesFed(channel));
        Assert.InRange(stream.Played, Prefilled, Prefilled + Ahead);
        device.AwaitDecoded(channel);
        Assert.Equal(Prefilled + Ahead, stream.Played);
        Assert.True(stream.Fading);

        for (var fed = MonoGameAudioDevice.PrefillSlices + 1; fed <= MonoGameAudioDevice.PrefillSlices + 3; fed++)
        {
            device.FeedOnce(channel);
            Assert.Equal(fed, device.SlicesFed(channel));
            Assert.InRange(stream.Played, fed * MonoGameAudioDevice.SliceFrames, fed * MonoGameAudioDevice.SliceFrames + Ahead);
            device.AwaitDecoded(channel);
            Assert.Equal(fed * MonoGameAudioDevice.SliceFrames + Ahead, stream.Played);
            Assert.Equal(MonoGameAudioDevice.SlicesAhead, device.SlicesReady(channel));
        }
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Every_slice_handed_to_OpenAL_continues_the_piece_exactly_through_a_pause_requests_that_find_none_and_a_restart()
    {
        var (device, channel, log) = Streaming(Music);
        var submitted = new List<byte[]>();
        device.SliceSubmitted = slice => submitted.Add(slice.ToArray());

        device.Play(channel);
        Fed(device, channel, 10);
        device.Pause(channel);
        device.Resume(channel);
        Fed(device, channel, 10);
        // Faster than the decoder keeps up: a request that finds no slice ready hands over nothing.
        for (var i = 0; i < 30; i++)
            device.FeedOnce(channel);
        Fed(device, channel, 5);
        Assert.Equal(submitted.Count, device.SlicesFed(channel));
        AssertContinuesThePiece(submitted, Music);

        // Started again while the decoder is busy ahead of the old place: nothing of the old place follows.
        device.FeedOnce(channel);
        submitted.Clear();
        device.Play(channel);
        Fed(device, channel, 8);
        device.Resume(channel); // already playing: left alone
        device.Stop(channel);
        device.Resume(channel);
        Fed(device, channel, 4);
        var second = submitted.Count - MonoGameAudioDevice.PrefillSlices - 4;
        Assert.Equal(MonoGameAudioDevice.PrefillSlices + 8, second);
        AssertContinuesThePiece(submitted[..second], Music);
        AssertContinuesThePiece(submitted[second..], Music);
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Handing_a_decoded_slice_to_OpenAL_allocates_nothing_on_the_frame_thread_beyond_MonoGames_own_submit()
    {
        const int Warm = 70;
        const int Measured = 40;
        var (device, channel, log) = Streaming(Music);
        device.Play(channel);
        Fed(device, channel, Warm);

        long feeding = 0;
        for (var i = 0; i < Measured; i++)
        {
            device.AwaitDecoded(channel);
            var before = GC.GetAllocatedBytesForCurrentThread();
            device.FeedOnce(channel);
            feeding += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(MonoGameAudioDevice.PrefillSlices + Warm + Measured, device.SlicesFed(channel));

        // The same submits straight to an instance of the same format with as many buffers queued before.
        var stream = device.StreamOf(channel)!;
        using var twin = new Microsoft.Xna.Framework.Audio.DynamicSoundEffectInstance(stream.SampleRate, Microsoft.Xna.Framework.Audio.AudioChannels.Stereo);
        var slice = new byte[MonoGameAudioDevice.SliceFrames * stream.Channels * 2];
        for (var i = 0; i < MonoGameAudioDevice.PrefillSlices + Warm; i++)
            twin.SubmitBuffer(slice, 0, slice.Length);
        long submitting = 0;
        for (var i = 0; i < Measured; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            twin.SubmitBuffer(slice, 0, slice.Length);
            submitting += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(submitting, feeding);
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Pausing_and_resuming_continues_the_piece_while_a_start_begins_it_again_with_its_fade()
    {
        var (device, channel, log) = Streaming(Music);
        var stream = device.StreamOf(channel)!;
        device.Play(channel);
        Fed(device, channel, 40); // past the fade
        device.AwaitDecoded(channel);
        Assert.False(stream.Fading);
        var played = stream.Played;
        var fed = device.SlicesFed(channel);

        device.Pause(channel);
        Assert.False(device.IsPlaying(channel));
        device.Resume(channel);
        Assert.True(device.IsPlaying(channel));
        device.AwaitDecoded(channel);
        Assert.Equal(played, stream.Played);
        Assert.Equal(fed, device.SlicesFed(channel));
        Assert.False(stream.Fading);

        device.Stop(channel);
        device.Resume(channel); // a stopped channel asked to resume starts over, as the clips do
        Assert.True(device.IsPlaying(channel));
        device.AwaitDecoded(channel);
        Assert.Equal(Prefilled + Ahead, stream.Played);
        Assert.True(stream.Fading);

        device.Play(channel);
        device.AwaitDecoded(channel);
        Assert.Equal(Prefilled + Ahead, stream.Played);
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_channels_volume_reaches_the_streamed_sound()
    {
        var (device, channel, _) = Streaming(Music);
        Assert.Equal(0.45f, device.InstanceVolume(channel), 4);

        device.Play(channel);
        device.SetVolume(channel, 0.1f);

        Assert.Equal(0.1f, device.InstanceVolume(channel), 4);
        device.Dispose();
    }

    [Fact]
    public void A_short_ogg_is_still_decoded_whole_as_before()
    {
        var (device, channel, _) = Streaming(Music, streamAfter: int.MaxValue);

        Assert.Null(device.StreamOf(channel));
        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        device.Dispose();
    }

    [Fact]
    public void Music_whose_sound_will_not_decode_goes_quiet_with_one_warning_and_stays_quiet()
    {
        // Good headers and nothing after them: only the streaming read can find out.
        var (device, channel, log) = Streaming(OggPages.HeadersOnly(Music), streamAfter: 0);

        device.Play(channel);
        device.FeedOnce(channel);
        device.Play(channel);
        device.Resume(channel);
        device.SetVolume(channel, 0.3f);

        Assert.False(device.IsPlaying(channel));
        Assert.Null(device.StreamOf(channel));
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Audio] Audio/bgm.ogg", warning);
        Assert.False(device.IsSilent); // the effects still play
        device.Dispose();
    }

    /// <summary>The music's file, read fine up to <paramref name="limit"/> bytes and failing past it, as a disk that goes bad would.</summary>
    private sealed class FailingPast(byte[] bytes, long limit) : MemoryStream(bytes, false)
    {
        public override int Read(Span<byte> buffer) => Position + buffer.Length > limit ? throw Fault() : base.Read(buffer);

        public override int Read(byte[] buffer, int offset, int count) => Position + count > limit ? throw Fault() : base.Read(buffer, offset, count);

        private IOException Fault() => new("read error past byte " + limit);
    }

    [Fact]
    public void A_fault_found_by_the_decoder_thread_reaches_the_game_as_one_warning_and_quiet_music()
    {
        // Past the headers and the first slices, well inside the piece: the decoder thread is the one to meet it.
        var (device, channel, log) = Streaming(d => d.LoadClip("Audio/bgm", new FailingPast(Music, 48 << 10), ".ogg"), streamAfter: 0);
        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        Assert.Empty(log.Warnings);

        for (var i = 0; i < 400 && log.Warnings.Count == 0; i++)
            Fed(device, channel, 1);

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Audio] Audio/bgm.ogg stopped decoding", warning);
        Assert.True(device.SlicesFed(channel) > MonoGameAudioDevice.PrefillSlices); // it played up to the fault
        Assert.False(device.IsPlaying(channel));
        Assert.Null(device.StreamOf(channel));
        device.Play(channel);
        Fed(device, channel, 3);
        Assert.Single(log.Warnings);
        Assert.False(device.IsSilent);
        device.Dispose();
    }

    /// <summary>The music's file on a disk that can be made to stall: reads wait while <see cref="Flowing"/> is reset.</summary>
    private sealed class StallingFile(byte[] bytes) : MemoryStream(bytes, false)
    {
        public ManualResetEventSlim Flowing { get; } = new(true);

        public override int Read(Span<byte> buffer)
        {
            Flowing.Wait();
            return base.Read(buffer);
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            Flowing.Wait();
            return base.Read(buffer, offset, count);
        }
    }

    /// <summary>Runs MonoGame's per-frame update, as the frame loop does, until <paramref name="done"/>; the bound only stops a hang.</summary>
    private static void FramesUntil(Func<bool> done)
    {
        var hang = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(hang.Elapsed < TimeSpan.FromSeconds(30), "the music never got there");
            Microsoft.Xna.Framework.FrameworkDispatcher.Update();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Music_whose_decoder_falls_behind_until_OpenAL_runs_dry_is_asked_for_again_and_goes_on_where_it_was()
    {
        var file = new StallingFile(Music);
        var (device, channel, log) = Streaming(d => d.LoadClip("Audio/bgm", file, ".ogg"), streamAfter: 0);
        var submitted = new List<byte[]>();
        device.SliceSubmitted = slice => submitted.Add(slice.ToArray());
        device.Play(channel);
        device.AwaitDecoded(channel);

        // MonoGame only asks again when a queued buffer finishes: with none left, a request that found nothing is the last.
        file.Flowing.Reset();
        FramesUntil(() => device.GapsQueued(channel) > 0);
        Assert.True(device.IsPlaying(channel));
        var fed = device.SlicesFed(channel);
        file.Flowing.Set();
        FramesUntil(() => device.SlicesFed(channel) >= fed + 5);

        AssertContinuesThePiece(submitted, Music);
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    [Fact]
    public void Music_with_a_damaged_stretch_plays_on_through_it_without_a_crash()
    {
        var (device, channel, log) = Streaming(OggPages.GarbledMiddle(Music, 0.01));
        var stream = device.StreamOf(channel)!;
        device.Play(channel);

        // Far enough to cross the damage (it starts within the first two seconds) and come out of it.
        Fed(device, channel, 200);

        Assert.True(log.Warnings.Count <= 1, string.Join("; ", log.Warnings));
        Assert.Equal(log.Warnings.Count == 0, device.IsPlaying(channel));
        if (log.Warnings.Count == 0)
        {
            Assert.Equal(MonoGameAudioDevice.PrefillSlices + 200, device.SlicesFed(channel));
            device.AwaitDecoded(channel);
            Assert.Equal(Prefilled + 200L * MonoGameAudioDevice.SliceFrames + Ahead, stream.Played);
        }
        device.Dispose();
    }

    [Theory]
    [InlineData("missing", "[Audio] 未找到 Resources/Audio/bgm")]
    [InlineData("headers cut", "[Audio] 无法读取 Resources/Audio/bgm.ogg（不是可用的声音文件）")]
    public void Music_missing_or_unreadable_on_disk_is_one_warning_and_a_quiet_game(string damage, string expected)
    {
        using var dir = new TempDirectory();
        var audio = Directory.CreateDirectory(Path.Combine(dir.Path, "Audio")).FullName;
        foreach (var name in new[] { "click", "token", "tech" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "Audio", name + ".wav"), Path.Combine(audio, name + ".wav"));
        if (damage == "headers cut")
            File.WriteAllBytes(Path.Combine(audio, "bgm.ogg"), Music[..60]);
        var (manager, device, log) = ManagerOn(dir.Path);

        manager.SetMusicEnabled(false);
        manager.SetMusicEnabled(true);
        AudioManager.Click();

        Assert.Equal(expected, Assert.Single(log.Warnings));
        Assert.False(device.IsPlaying(0));
        device.Dispose();
    }

    /// <summary>The shipped assets, telling which files were read whole and which were opened (and how far read).</summary>
    private sealed class WatchedAssets(IAssetReader files) : IAssetReader
    {
        public List<string> ReadWhole { get; } = new();

        public Dictionary<string, Stream> Opened { get; } = new();

        public byte[]? ReadBytes(string path, string extension)
        {
            ReadWhole.Add(path + extension);
            return files.ReadBytes(path, extension);
        }

        public Stream? OpenRead(string path, string extension)
        {
            var stream = files.OpenRead(path, extension);
            if (stream != null)
                Opened[path + extension] = stream;
            return stream;
        }
    }

    [Fact]
    public void The_music_is_read_from_its_file_as_it_plays_and_never_held_whole()
    {
        WatchedAssets? assets = null;
        var (_, device, log) = ManagerOn(l => assets = new WatchedAssets(new FileAssetStore(Path.Combine(AppContext.BaseDirectory, "assets"), l)));
        var file = assets!.Opened[AudioManager.BgmPath + ".ogg"];

        Assert.DoesNotContain(AudioManager.BgmPath + ".ogg", assets.ReadWhole);
        Assert.True(device.IsPlaying(0));
        device.AwaitDecoded(0);
        var atStart = file.Position;
        Assert.InRange(atStart, 1, file.Length / 8); // the headers and the first slices only
        Fed(device, 0, 50);
        Assert.InRange(file.Position, atStart + 1, file.Length - 1);
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    [Fact]
    public void The_audio_manager_pauses_the_streamed_music_and_resumes_it_where_it_was()
    {
        var (manager, device, log) = ManagerOn(Path.Combine(AppContext.BaseDirectory, "assets"));
        var stream = device.StreamOf(0)!;
        Fed(device, 0, 1);
        device.AwaitDecoded(0);
        var played = stream.Played;
        var fed = device.SlicesFed(0);

        manager.SetMusicEnabled(false);
        Assert.False(device.IsPlaying(0));
        manager.SetMusicEnabled(true);

        Assert.True(device.IsPlaying(0));
        device.AwaitDecoded(0);
        Assert.Equal(played, stream.Played);
        Assert.Equal(fed, device.SlicesFed(0));
        manager.SetMusicVolume(0.5f);
        Assert.Equal(0.5f * AudioManager.BgmVolume, device.InstanceVolume(0), 4);
        Assert.Empty(log.Warnings);
        device.Dispose();
    }
}
