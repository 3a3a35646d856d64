using Brassvale.Platform;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Platform;
using Xunit.Abstractions;

namespace Brassvale.Tests.Shell;

/// <summary>The music streamed by the MonoGame device on OpenAL Soft's null driver.</summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
[Collection(AudioCollection.Name)]
public sealed class MusicStreamDeviceTests(ITestOutputHelper output)
{
    static MusicStreamDeviceTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    internal static byte[] Music => File.ReadAllBytes(OggStreamTests.MusicPath);

    internal static (MonoGameAudioDevice Device, int Channel, RecordingLog Log) Streaming(byte[] ogg, int streamAfter = MonoGameAudioDevice.StreamAfterBytes, bool ownVoice = true) =>
        Streaming(device => device.LoadClip("Audio/bgm", ogg, ".ogg"), streamAfter, ownVoice);

    internal static (MonoGameAudioDevice Device, int Channel, RecordingLog Log) Streaming(Func<MonoGameAudioDevice, int> load, int streamAfter, bool ownVoice = true)
    {
        var log = new RecordingLog();
        var device = new MonoGameAudioDevice(log, Microsoft.Xna.Framework.Audio.SoundEffect.Initialize, streamAfter, ownVoice);
        var clip = load(device);
        Assert.True(clip >= 0, string.Join("; ", log.Infos.Concat(log.Warnings)));
        var channel = device.CreateChannel("bgm_source", 0.45f, true);
        device.SetClip(channel, clip);
        Assert.Equal(ownVoice, device.VoiceOf(channel) != null);
        return (device, channel, log);
    }

    /// <summary>Requests for a slice, each once the decoder has caught up, as MonoGame's frame loop would make them of its own instance.</summary>
    internal static void Fed(MonoGameAudioDevice device, int channel, int requests)
    {
        for (var i = 0; i < requests; i++)
        {
            device.AwaitDecoded(channel);
            device.FeedOnce(channel);
        }
    }

    /// <summary>
    /// Runs frames, MonoGame's per-frame update and the device's own check, as the frame loop does, until
    /// <paramref name="done"/>: the music plays in real time on the null driver; the bound only stops a hang.
    /// </summary>
    internal static void FramesUntil(MonoGameAudioDevice device, Func<bool> done, string what = "the music never got there")
    {
        var hang = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(hang.Elapsed < TimeSpan.FromSeconds(30), what);
            Microsoft.Xna.Framework.FrameworkDispatcher.Update();
            device.Update();
            Thread.Sleep(5);
        }
    }

    /// <summary>Every slice handed to OpenAL from now on, copied, and the thread that handed it over.</summary>
    private sealed class Handed
    {
        private readonly List<(byte[] Slice, int Thread)> slices = new();

        public Handed(MonoGameAudioDevice device) =>
            device.SliceSubmitted = slice =>
            {
                lock (slices)
                    slices.Add((slice.ToArray(), Environment.CurrentManagedThreadId));
            };

        public int Count
        {
            get
            {
                lock (slices)
                    return slices.Count;
            }
        }

        public List<byte[]> Slices(int from = 0, int to = int.MaxValue)
        {
            lock (slices)
                return slices.Take(to).Skip(from).Select(s => s.Slice).ToList();
        }

        public List<int> Threads()
        {
            lock (slices)
                return slices.Select(s => s.Thread).ToList();
        }
    }

    /// <summary>Frames decoded are exactly the slices handed over since the start and those ready: nothing skipped, nothing twice.</summary>
    private static void AssertAccountedFor((int Fed, int Ready, long Played) progress) =>
        Assert.Equal((long)(progress.Fed + progress.Ready) * MonoGameAudioDevice.SliceFrames, progress.Played);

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
    public void Starting_the_music_hands_its_first_slices_to_the_voice_at_once_and_the_decoder_stays_a_few_slices_ahead_as_it_plays()
    {
        var (device, channel, log) = Streaming(Music);
        var stream = device.StreamOf(channel);
        Assert.NotNull(stream); // kept encoded, not decoded whole at load
        Assert.Equal(0, device.SlicesFed(channel));
        Assert.Equal(0, stream!.Played); // and nothing decoded before it plays
        var handed = new Handed(device);

        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        // Queued by the call itself, before the voice started: the piece starts at once.
        Assert.True(handed.Count >= MonoGameAudioDevice.PrefillSlices);
        Assert.All(handed.Threads().Take(MonoGameAudioDevice.PrefillSlices), t => Assert.Equal(Environment.CurrentManagedThreadId, t));

        (int Fed, int Ready, long Played) progress = default;
        FramesUntil(device, () => (progress = device.Progress(channel)).Ready == MonoGameAudioDevice.SlicesAhead);
        AssertAccountedFor(progress);
        Assert.True(stream.Fading);

        // Played in real time, the voice gives its buffers back and its thread keeps refilling them from the ring.
        FramesUntil(device, () => (progress = device.Progress(channel)).Fed > 2 * MonoGameAudioDevice.VoiceBuffers && progress.Ready == MonoGameAudioDevice.SlicesAhead);
        AssertAccountedFor(progress);
        Assert.NotEqual(Environment.CurrentManagedThreadId, handed.Threads()[^1]);
        device.Dispose();
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void Every_slice_handed_to_the_voice_continues_the_piece_exactly_through_a_pause_wakes_that_find_none_and_a_restart()
    {
        var (device, channel, log, file, voice, handed) = OnStallingDisk();

        device.Play(channel);
        FramesUntil(device, () => device.SlicesFed(channel) >= 10);
        device.Pause(channel);
        FramesUntil(device, () => !voice.HasRoom);
        device.Resume(channel);
        FramesUntil(device, () => device.SlicesFed(channel) >= 20);
        // The disk stalls: the voice plays out what it holds and runs dry before the next slice comes.
        file.Flowing.Reset();
        FramesUntil(device, () => !voice.IsPlaying, "the voice never ran dry");
        file.Flowing.Set();
        FramesUntil(device, () => device.SlicesFed(channel) >= 30);

        // Started again while the ring is full of the old place: nothing of the old place follows.
        device.Pause(channel);
        FramesUntil(device, () => !voice.HasRoom);
        var first = device.Progress(channel).Fed; // read under the feeding lock: no slice is half handed over
        Assert.Equal(first, handed.Count);
        device.Play(channel);
        FramesUntil(device, () => device.Progress(channel).Fed >= MonoGameAudioDevice.PrefillSlices + 8);
        device.Resume(channel); // already playing: left alone
        device.Stop(channel);
        var second = handed.Count;
        device.Resume(channel);
        FramesUntil(device, () => device.Progress(channel).Fed >= MonoGameAudioDevice.PrefillSlices + 4);
        Assert.Equal(3, device.Starts(channel));

        AssertContinuesThePiece(handed.Slices(0, first), Music);
        AssertContinuesThePiece(handed.Slices(first, second), Music);
        AssertContinuesThePiece(handed.Slices(second), Music);
        Assert.True(second - first >= MonoGameAudioDevice.PrefillSlices + 8);
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_music_keeps_playing_while_frames_feed_the_voice()
    {
        var (device, channel, log) = Streaming(Music);
        device.Play(channel);
        FramesUntil(device, () => device.SlicesFed(channel) > MonoGameAudioDevice.PrefillSlices + MonoGameAudioDevice.VoiceBuffers);

        var fed = device.SlicesFed(channel);
        var frames = 0;
        var seconds = System.Diagnostics.Stopwatch.StartNew();
        // A couple of seconds of frames, and until the voice has been refilled more often than it holds buffers.
        while (seconds.Elapsed < TimeSpan.FromSeconds(2) || device.SlicesFed(channel) <= fed + MonoGameAudioDevice.VoiceBuffers)
        {
            Assert.True(seconds.Elapsed < TimeSpan.FromSeconds(30), "the music never got there");
            Microsoft.Xna.Framework.FrameworkDispatcher.Update();
            device.Update();
            frames++;
            Thread.Sleep(5);
        }
        output.WriteLine($"{frames} frames, {device.SlicesFed(channel) - fed} slices fed");

        Assert.True(device.IsPlaying(channel));
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Decoded_slices_go_to_MonoGames_instance_one_a_request()
    {
        const int Warm = 70;
        const int Measured = 40;
        var (device, channel, log) = Streaming(Music, ownVoice: false);
        device.Play(channel);
        Fed(device, channel, Warm);

        Fed(device, channel, Measured);
        Assert.Equal(MonoGameAudioDevice.PrefillSlices + Warm + Measured, device.SlicesFed(channel));

        device.Dispose();
        Assert.Empty(log.Warnings);
        Assert.StartsWith("[Audio] Audio/bgm.ogg streams through MonoGame's instance", Assert.Single(log.Infos));
    }

    [Fact]
    public void Every_slice_handed_to_MonoGames_instance_continues_the_piece_exactly_through_a_pause_requests_that_find_none_and_a_restart()
    {
        var (device, channel, log) = Streaming(Music, ownVoice: false);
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
    public void Pausing_and_resuming_continues_the_piece_while_a_start_begins_it_again_with_its_fade()
    {
        var (device, channel, log) = Streaming(Music);
        var stream = device.StreamOf(channel)!;
        var voice = device.VoiceOf(channel)!;
        device.Play(channel);
        FramesUntil(device, () => !stream.Fading); // past the fade
        var fed = device.Progress(channel).Fed;

        device.Pause(channel);
        Assert.False(device.IsPlaying(channel));
        Assert.False(voice.IsPlaying);
        FramesUntil(device, () => !voice.HasRoom);
        var paused = device.Progress(channel);
        device.Resume(channel);
        Assert.True(device.IsPlaying(channel));
        var resumed = device.Progress(channel);
        Assert.Equal(1, device.Starts(channel));
        Assert.InRange(resumed.Fed, paused.Fed, int.MaxValue); // counted on from where it was, not started over
        Assert.InRange(paused.Fed, fed, int.MaxValue);
        Assert.False(stream.Fading);

        device.Stop(channel);
        Assert.False(device.IsPlaying(channel));
        Assert.Equal(0, voice.Queued);
        var handed = new Handed(device); // a stopped channel is fed nothing more until it starts again
        device.Resume(channel); // a stopped channel asked to resume starts over, as the clips do
        Assert.True(device.IsPlaying(channel));
        Assert.Equal(2, device.Starts(channel));
        var restarted = device.Progress(channel);
        AssertAccountedFor(restarted);
        Assert.True(restarted.Fed >= MonoGameAudioDevice.PrefillSlices);
        // From the first frame, rising from silence.
        AssertContinuesThePiece(handed.Slices(), Music);

        device.Play(channel);
        Assert.Equal(3, device.Starts(channel));
        AssertAccountedFor(device.Progress(channel));
        device.Dispose();
        Assert.Empty(log.Warnings);
    }

    /// <summary>The whole pages of <paramref name="ogg"/> up to <paramref name="bytes"/>: a short piece that simply ends.</summary>
    private static byte[] FirstPages(byte[] ogg, int bytes)
    {
        var cut = 0;
        while (cut + 27 <= ogg.Length && cut < bytes)
        {
            int segments = ogg[cut + 26], length = 27 + segments;
            for (var i = 0; i < segments; i++)
                length += ogg[cut + 27 + i];
            cut += length;
        }
        return ogg[..cut];
    }

    [Fact]
    public void A_streamed_piece_that_does_not_loop_plays_to_its_end_and_stops_and_a_resume_starts_it_over()
    {
        // About a second of the piece.
        var (device, channel, log) = Streaming(FirstPages(Music, 20 << 10), streamAfter: 0);
        device.SetLoop(channel, false);
        device.Play(channel);

        FramesUntil(device, () => !device.IsPlaying(channel), "the piece never ended");
        Assert.False(device.VoiceOf(channel)!.IsPlaying);
        Assert.True(device.SlicesFed(channel) > MonoGameAudioDevice.PrefillSlices);
        device.Resume(channel);
        Assert.True(device.IsPlaying(channel));
        Assert.Equal(2, device.Starts(channel));
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_channels_volume_reaches_the_streamed_sound(bool ownVoice)
    {
        var (device, channel, _) = Streaming(Music, ownVoice: ownVoice);
        Assert.Equal(0.45f, device.SoundVolume(channel), 4);

        device.Play(channel);
        device.SetVolume(channel, 0.1f);

        Assert.Equal(0.1f, device.SoundVolume(channel), 4);
        device.Dispose();
    }

    [Fact]
    public void A_short_ogg_is_still_decoded_whole_as_before()
    {
        var (device, channel, _) = Streaming(Music, streamAfter: int.MaxValue, ownVoice: false);

        Assert.Null(device.StreamOf(channel));
        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        device.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_whose_sound_will_not_decode_goes_quiet_with_one_warning_and_stays_quiet(bool ownVoice)
    {
        // Good headers and nothing after them: only the streaming read can find out.
        var (device, channel, log) = Streaming(OggPages.HeadersOnly(Music), streamAfter: 0, ownVoice);

        device.Play(channel);
        device.Update();
        device.FeedOnce(channel);
        device.Play(channel);
        device.Resume(channel);
        device.SetVolume(channel, 0.3f);
        device.Update();

        Assert.False(device.IsPlaying(channel));
        Assert.Null(device.StreamOf(channel));
        Assert.Null(device.VoiceOf(channel));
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

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fault_found_by_the_decoder_thread_reaches_the_game_as_one_warning_and_quiet_music(bool ownVoice)
    {
        // Past the headers and the first slices, well inside the piece: the decoder thread is the one to meet it.
        var (device, channel, log) = Streaming(d => d.LoadClip("Audio/bgm", new FailingPast(Music, 48 << 10), ".ogg"), streamAfter: 0, ownVoice);
        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        Assert.Empty(log.Warnings);

        FramesUntil(device, () => log.Warnings.Count > 0);

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Audio] Audio/bgm.ogg stopped decoding", warning);
        Assert.True(device.SlicesFed(channel) > MonoGameAudioDevice.PrefillSlices); // it played up to the fault
        Assert.False(device.IsPlaying(channel));
        Assert.Null(device.StreamOf(channel));
        device.Play(channel);
        device.Update();
        Fed(device, channel, 3);
        Assert.Single(log.Warnings);
        Assert.False(device.IsSilent);
        device.Dispose();
    }

    [Fact]
    public void A_fault_the_decoder_thread_meets_changes_nothing_until_the_games_thread_checks_on_the_music()
    {
        var (device, channel, log) = Streaming(d => d.LoadClip("Audio/bgm", new FailingPast(Music, 48 << 10), ".ogg"), streamAfter: 0);
        device.Play(channel);

        // No frame runs: the fault waits for the game's thread, with the channel as the game left it.
        var hang = System.Diagnostics.Stopwatch.StartNew();
        while (!device.DecoderFaulted(channel))
        {
            Assert.True(hang.Elapsed < TimeSpan.FromSeconds(30), "the decoder never met the fault");
            Thread.Sleep(5);
        }
        Assert.Empty(log.Warnings);
        Assert.True(device.IsPlaying(channel));
        Assert.NotNull(device.StreamOf(channel));

        device.Update();
        Assert.StartsWith("[Audio] Audio/bgm.ogg stopped decoding", Assert.Single(log.Warnings));
        Assert.False(device.IsPlaying(channel));
        Assert.Null(device.VoiceOf(channel));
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

    /// <summary>The music streamed through its voice from a disk that can stall, every slice handed over recorded.</summary>
    private static (MonoGameAudioDevice Device, int Channel, RecordingLog Log, StallingFile File, AlStreamVoice Voice, Handed Handed) OnStallingDisk()
    {
        var file = new StallingFile(Music);
        var (device, channel, log) = Streaming(d => d.LoadClip("Audio/bgm", file, ".ogg"), streamAfter: 0);
        return (device, channel, log, file, device.VoiceOf(channel)!, new Handed(device));
    }

    [Fact]
    public void Music_whose_decoder_falls_behind_until_the_voice_runs_dry_starts_again_where_it_was_when_slices_come()
    {
        var (device, channel, log, file, voice, handed) = OnStallingDisk();
        device.Play(channel);
        FramesUntil(device, () => device.SlicesFed(channel) > MonoGameAudioDevice.PrefillSlices);

        file.Flowing.Reset();
        FramesUntil(device, () => !voice.IsPlaying, "the voice never ran dry");
        Assert.True(device.IsPlaying(channel)); // as far as the game knows, it plays on
        var fed = device.SlicesFed(channel);
        file.Flowing.Set();
        FramesUntil(device, () => device.SlicesFed(channel) >= fed + 5 && voice.IsPlaying);

        AssertContinuesThePiece(handed.Slices(), Music);
        Assert.Equal(1, device.Starts(channel));
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    [Fact]
    public void Music_whose_decoder_falls_behind_until_MonoGames_instance_runs_dry_is_asked_for_again_and_goes_on_where_it_was()
    {
        var file = new StallingFile(Music);
        var (device, channel, log) = Streaming(d => d.LoadClip("Audio/bgm", file, ".ogg"), streamAfter: 0, ownVoice: false);
        var submitted = new List<byte[]>();
        device.SliceSubmitted = slice =>
        {
            lock (submitted)
                submitted.Add(slice.ToArray());
        };
        device.Play(channel);
        device.AwaitDecoded(channel);

        // MonoGame only asks again when a queued buffer finishes: with none left, a request that found nothing is the last.
        file.Flowing.Reset();
        FramesUntil(device, () => device.GapsQueued(channel) > 0);
        Assert.True(device.IsPlaying(channel));
        var fed = device.SlicesFed(channel);
        file.Flowing.Set();
        FramesUntil(device, () => device.SlicesFed(channel) >= fed + 5);

        AssertContinuesThePiece(submitted, Music);
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    [Fact]
    public void Music_with_a_damaged_stretch_plays_on_through_it_without_a_crash()
    {
        var (device, channel, log) = Streaming(OggPages.GarbledMiddle(Music, 0.01), streamAfter: 0);
        device.Play(channel);

        // Far enough to cross the damage (it starts within the first two seconds) and come out of it.
        FramesUntil(device, () => device.SlicesFed(channel) >= 40 || log.Warnings.Count > 0);

        Assert.True(log.Warnings.Count <= 1, string.Join("; ", log.Warnings));
        Assert.Equal(log.Warnings.Count == 0, device.IsPlaying(channel));
        if (log.Warnings.Count == 0)
            AssertAccountedFor(device.Progress(channel));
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
        manager.PlayClick();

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
        var voice = device.VoiceOf(0)!;
        // Held where it started, the voice and the ring fill up and the reading stops.
        device.Pause(0);
        FramesUntil(device, () => !voice.HasRoom && device.Progress(0).Ready == MonoGameAudioDevice.SlicesAhead);
        var atStart = file.Position;
        Assert.InRange(atStart, 1, file.Length / 8); // the headers and the first slices only
        device.Resume(0);
        FramesUntil(device, () => device.SlicesFed(0) >= 20);
        Assert.InRange(file.Position, atStart + 1, file.Length - 1);
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    [Fact]
    public void The_audio_manager_pauses_the_streamed_music_and_resumes_it_where_it_was()
    {
        var (manager, device, log) = ManagerOn(Path.Combine(AppContext.BaseDirectory, "assets"));
        var voice = device.VoiceOf(0)!;
        FramesUntil(device, () => device.SlicesFed(0) > MonoGameAudioDevice.PrefillSlices);

        manager.SetMusicEnabled(false);
        Assert.False(device.IsPlaying(0));
        Assert.False(voice.IsPlaying);
        FramesUntil(device, () => !voice.HasRoom);
        var paused = device.Progress(0);
        manager.SetMusicEnabled(true);

        Assert.True(device.IsPlaying(0));
        Assert.Equal(1, device.Starts(0));
        Assert.InRange(device.Progress(0).Fed, paused.Fed, int.MaxValue);
        manager.SetMusicVolume(0.5f);
        Assert.Equal(0.5f * AudioManager.BgmVolume, device.SoundVolume(0), 4);
        Assert.Empty(log.Warnings);
        device.Dispose();
    }

    /// <summary>The shipped assets with the music's file on a disk that fails past its first bytes.</summary>
    private sealed class FailingMusic(IAssetReader files) : IAssetReader
    {
        public byte[]? ReadBytes(string path, string extension) => files.ReadBytes(path, extension);

        public Stream? OpenRead(string path, string extension) =>
            path == AudioManager.BgmPath && extension == ".ogg" ? new FailingPast(Music, 48 << 10) : files.OpenRead(path, extension);
    }

    [Fact]
    public void The_audio_managers_frame_is_where_a_fault_of_the_music_decoder_reaches_the_game()
    {
        var (manager, device, log) = ManagerOn(l => new FailingMusic(new FileAssetStore(Path.Combine(AppContext.BaseDirectory, "assets"), l)));
        Assert.True(device.IsPlaying(0));
        Assert.NotNull(device.VoiceOf(0));

        var hang = System.Diagnostics.Stopwatch.StartNew();
        while (log.Warnings.Count == 0)
        {
            Assert.True(hang.Elapsed < TimeSpan.FromSeconds(30), "no frame handled the decoder's fault");
            manager.OnFrame();
            Thread.Sleep(5);
        }

        Assert.StartsWith("[Audio] Audio/bgm.ogg stopped decoding", Assert.Single(log.Warnings));
        Assert.False(device.IsPlaying(0));
        device.Dispose();
    }
}
