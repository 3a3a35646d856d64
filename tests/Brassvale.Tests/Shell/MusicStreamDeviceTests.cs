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

    static MusicStreamDeviceTests()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    private static byte[] Music => File.ReadAllBytes(OggStreamTests.MusicPath);

    private static (MonoGameAudioDevice Device, int Channel, RecordingLog Log) Streaming(byte[] ogg, int streamAfter = MonoGameAudioDevice.StreamAfterBytes)
    {
        var log = new RecordingLog();
        var device = new MonoGameAudioDevice(log, Microsoft.Xna.Framework.Audio.SoundEffect.Initialize, streamAfter);
        var clip = device.LoadClip("Audio/bgm", ogg, ".ogg");
        Assert.True(clip >= 0, string.Join("; ", log.Infos.Concat(log.Warnings)));
        var channel = device.CreateChannel("bgm_source", 0.45f, true);
        device.SetClip(channel, clip);
        return (device, channel, log);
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
    public void Starting_the_music_decodes_only_its_first_slices_and_each_request_decodes_one_more()
    {
        var (device, channel, log) = Streaming(Music);
        var stream = device.StreamOf(channel);
        Assert.NotNull(stream); // kept encoded, not decoded whole at load
        Assert.Equal(0, device.SlicesFed(channel));

        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        Assert.Equal(Prefilled, stream!.Played);
        Assert.True(stream.Fading);

        device.FeedOnce(channel);
        Assert.Equal(MonoGameAudioDevice.PrefillSlices + 1, device.SlicesFed(channel));
        Assert.Equal(Prefilled + MonoGameAudioDevice.SliceFrames, stream.Played);
        device.Stop(channel);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Pausing_and_resuming_continues_the_piece_while_a_start_begins_it_again_with_its_fade()
    {
        var (device, channel, log) = Streaming(Music);
        var stream = device.StreamOf(channel)!;
        device.Play(channel);
        for (var i = 0; i < 40; i++)
            device.FeedOnce(channel); // past the fade
        Assert.False(stream.Fading);
        var played = stream.Played;

        device.Pause(channel);
        Assert.False(device.IsPlaying(channel));
        device.Resume(channel);
        Assert.True(device.IsPlaying(channel));
        Assert.Equal(played, stream.Played);
        Assert.False(stream.Fading);

        device.Stop(channel);
        device.Resume(channel); // a stopped channel asked to resume starts over, as the clips do
        Assert.True(device.IsPlaying(channel));
        Assert.Equal(Prefilled, stream.Played);
        Assert.True(stream.Fading);

        device.Play(channel);
        Assert.Equal(Prefilled, stream.Played);
        device.Stop(channel);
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
        device.Stop(channel);
    }

    [Fact]
    public void A_short_ogg_is_still_decoded_whole_as_before()
    {
        var (device, channel, _) = Streaming(Music, streamAfter: int.MaxValue);

        Assert.Null(device.StreamOf(channel));
        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        device.Stop(channel);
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
    }

    [Fact]
    public void Music_with_a_damaged_stretch_plays_on_through_it_without_a_crash()
    {
        var (device, channel, log) = Streaming(OggPages.GarbledMiddle(Music, 0.01));
        var stream = device.StreamOf(channel)!;
        device.Play(channel);

        // Far enough to cross the damage (it starts within the first two seconds) and come out of it.
        for (var i = 0; i < 200; i++)
            device.FeedOnce(channel);

        Assert.True(log.Warnings.Count <= 1, string.Join("; ", log.Warnings));
        Assert.Equal(log.Warnings.Count == 0, device.IsPlaying(channel));
        if (log.Warnings.Count == 0)
            Assert.Equal(Prefilled + 200L * MonoGameAudioDevice.SliceFrames, stream.Played);
        device.Stop(channel);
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
        var atStart = file.Position;
        Assert.InRange(atStart, 1, file.Length / 8); // the headers and the first slices only
        for (var i = 0; i < 50; i++)
            device.FeedOnce(0);
        Assert.InRange(file.Position, atStart + 1, file.Length - 1);
        Assert.Empty(log.Warnings);
        device.Stop(0);
    }

    [Fact]
    public void The_audio_manager_pauses_the_streamed_music_and_resumes_it_where_it_was()
    {
        var (manager, device, log) = ManagerOn(Path.Combine(AppContext.BaseDirectory, "assets"));
        var stream = device.StreamOf(0)!;
        device.FeedOnce(0);
        var played = stream.Played;

        manager.SetMusicEnabled(false);
        Assert.False(device.IsPlaying(0));
        manager.SetMusicEnabled(true);

        Assert.True(device.IsPlaying(0));
        Assert.Equal(played, stream.Played);
        manager.SetMusicVolume(0.5f);
        Assert.Equal(0.5f * AudioManager.BgmVolume, device.InstanceVolume(0), 4);
        Assert.Empty(log.Warnings);
        device.Stop(0);
    }
}
