/*
 * Checks the MonoGame sound device by running it in three ways: with its own start-up, with a
 * start-up that throws, and with one held open on events. The first way loads the shipped files
 * and drives a channel through its states, directly and through the audio manager; the second
 * shows what still works without sound. Clip numbers of zero or more mean a usable sound and -1 a
 * refused one, and the recorded warnings serve as the sign of trouble. The static constructor has
 * to choose the driver before a device opens, since the choice is read only at start-up.
 */
using Brassvale.Platform;
using Brassvale.Platform.Audio;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Microsoft.Xna.Framework.Audio;

namespace Brassvale.Tests.Shell;

/// <summary>The MonoGame device on OpenAL Soft's null driver: the real code path, no speaker needed.</summary>
[Collection(AudioCollection.Name)]
public sealed class AudioDeviceTests
{
    private static readonly string AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Runs once, before the first test object is built. A driver already named in the environment
    /// is kept; only an unset or empty variable becomes "null".
    /// </summary>
    static AudioDeviceTests()
    {
        // OpenAL reads the native environment when it starts; the CI script sets this too.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS")))
            NativeEnvironment.Set("ALSOFT_DRIVERS", "null");
    }

    private static byte[] Shipped(string name, string extension = ".wav") => File.ReadAllBytes(Path.Combine(AssetRoot, "Audio", name + extension));

    [Fact]
    public void The_shipped_sounds_load_and_a_looping_channel_plays_pauses_resumes_and_stops()
    {
        var log = new RecordingLog();
        var device = new MonoGameAudioDevice(log);

        var bgm = device.LoadClip("Audio/bgm", Shipped("bgm", ".ogg"), ".ogg");
        var click = device.LoadClip("Audio/click", Shipped("click"), ".wav");
        // Both numbers are checked before use, and the warnings become the failure message, so a
        // refused file explains itself here and not as a puzzling channel state further on.
        Assert.True(bgm >= 0 && click >= 0, string.Join("; ", log.Warnings));
        Assert.False(device.IsSilent, string.Join("; ", log.Warnings));

        var channel = device.CreateChannel("bgm_source", 0.45f, true);
        device.SetClip(channel, bgm);
        Assert.Equal(bgm, device.GetClip(channel));
        Assert.False(device.IsPlaying(channel));

        device.Play(channel);
        Assert.True(device.IsPlaying(channel));
        device.Pause(channel);
        Assert.False(device.IsPlaying(channel));
        device.Resume(channel);
        Assert.True(device.IsPlaying(channel));
        device.SetVolume(channel, 0.2f);
        device.PlayOneShot(channel, click, 1f);
        device.Stop(channel);
        Assert.False(device.IsPlaying(channel));

        // A stopped channel asked to resume starts over: music switched on after a silent launch must be heard.
        device.Resume(channel);
        Assert.True(device.IsPlaying(channel));
        device.Stop(channel);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The cases fail at different depths: RIFF and WAVE marks with no chunks behind them, no marks
    /// at all, an Ogg page mark followed by plain text, and a three-byte .mp3.
    /// </summary>
    [Theory]
    [InlineData(".wav", "RIFF\0\0\0\0WAVEjunk")]
    [InlineData(".wav", "no header at all")]
    [InlineData(".ogg", "OggS but nothing that decodes")]
    [InlineData(".mp3", "ID3")]
    public void Bytes_that_are_not_a_usable_sound_give_no_clip(string extension, string content)
    {
        var device = new MonoGameAudioDevice(new RecordingLog());

        Assert.Equal(-1, device.LoadClip("Audio/broken", System.Text.Encoding.ASCII.GetBytes(content), extension));
        // A refused file must not silence the device, or one bad asset would cost the game all its
        // sound.
        Assert.False(device.IsSilent);
    }

    [Fact]
    public void Without_sound_hardware_the_device_warns_once_and_every_call_does_nothing()
    {
        var log = new RecordingLog();
        var starts = 0;
        // The start-up is replaced by one that counts its calls and throws. Eight device calls
        // follow, yet the count must end at 1: the failure is remembered, not retried.
        var device = new MonoGameAudioDevice(log, () =>
        {
            starts++;
            throw new NoAudioHardwareException("no sound card");
        });

        var bgm = device.LoadClip("Audio/bgm", Shipped("bgm", ".ogg"), ".ogg");
        var click = device.LoadClip("Audio/click", Shipped("click"), ".wav");
        var channel = device.CreateChannel("bgm_source", 0.45f, true);
        device.SetClip(channel, bgm);
        device.Play(channel);
        device.Pause(channel);
        device.Resume(channel);
        device.PlayOneShot(channel, click, 1f);

        Assert.True(device.IsSilent);
        Assert.Equal(1, starts);
        Assert.True(bgm >= 0 && click >= 0); // the clips exist, so the game does not report them missing
        Assert.False(device.IsPlaying(channel));
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Audio] ", warning);
        Assert.Contains("no sound card", warning);
    }

    [Fact]
    public void A_silent_device_still_tells_a_broken_file_from_a_sound()
    {
        // A missing native library is another way to have no sound, with a different exception
        // type from absent hardware; neither may escape from LoadClip.
        var device = new MonoGameAudioDevice(new RecordingLog(), () => throw new DllNotFoundException("libopenal"));

        Assert.True(device.LoadClip("Audio/click", Shipped("click"), ".wav") >= 0);
        Assert.Equal(-1, device.LoadClip("Audio/broken", "plain text"u8.ToArray(), ".wav"));
    }

    [Fact]
    public void The_audio_manager_runs_on_the_real_device_from_the_shipped_assets()
    {
        var log = new RecordingLog();
        var device = new MonoGameAudioDevice(log);
        var shell = new Brassvale.Ui.Element("bootstrap");
        // The file store, the device and the manager share one log, so the empty-warnings check
        // below covers missing files as well as playback.
        var manager = shell.AddComponent(new AudioManager(new MemorySettingsStore(), new FileAssetStore(AssetRoot, log), device, log, new ManualClock()));

        manager.Init();
        manager.PlayClick();
        manager.PlayToken();
        manager.PlayTech();
        manager.SetMusicEnabled(false);
        manager.SetMusicEnabled(true);

        Assert.Empty(log.Warnings);
        Assert.True(device.IsPlaying(0)); // bgm_source is the first channel
        device.Stop(0);
    }

    // The end of a short run can come while the sound system is still being opened on its worker.
    [Fact]
    public async Task Disposing_the_device_lets_a_sound_system_still_opening_ahead_finish_first()
    {
        using var opening = new ManualResetEventSlim();
        // Two events fix the order: the first reports that the start-up has been entered, the
        // second keeps it there until the test lets go.
        using var release = new ManualResetEventSlim();
        var opened = false;
        var device = new MonoGameAudioDevice(new RecordingLog(), () =>
        {
            opening.Set();
            release.Wait();
            opened = true;
        });
        device.StartAhead();
        Assert.True(opening.Wait(TimeSpan.FromSeconds(30)), "the opening never started");

        // Dispose blocks, so it runs on another thread while the test keeps the power to release
        // the start-up. The task returns the flag as it stood when Dispose came back: false would
        // mean it had not waited.
        var disposed = Task.Run(() =>
        {
            device.Dispose();
            return opened;
        });
        // While the opening is held, Dispose must not come back (a slow machine can only hide a fault here, never
        // invent one).
        Assert.NotSame(disposed, await Task.WhenAny(disposed, Task.Delay(TimeSpan.FromMilliseconds(300))));
        release.Set();

        // The time limit turns a Dispose that never returns into a failure instead of a hung run.
        Assert.True(await disposed.WaitAsync(TimeSpan.FromSeconds(30)), "Dispose returned while the sound system was still opening");
        Assert.False(device.StartingAhead);
    }
}
