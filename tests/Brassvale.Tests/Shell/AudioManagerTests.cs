/*
 * Pins how AudioManager turns stored settings and game calls into work on the audio channels, seen
 * from outside through recording fakes. A test builds an AudioRig, optionally seeding the settings
 * store or leaving a clip out, calls Started, then drives the manager and reads back channel
 * volumes and states, played sounds, log warnings and the save count. Seeds and extra assets have
 * to be in place before Started, because stored values and clips are read at start-up. Time is
 * moved by rig.Advance, which lets the gaps between sounds be set to hundredths of a second.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

public sealed class AudioManagerTests
{
    /// <summary>
    /// With no key stored both levels are 1, so a channel's volume is just its own base: 1 × 0.45
    /// for the music, 1 × 0.2 for the token sound. Start-up only reads the settings, which is why
    /// the save count stays 0.
    /// </summary>
    [Fact]
    public void With_nothing_stored_the_music_plays_at_full_level_and_the_channels_get_their_base_volumes()
    {
        var rig = new AudioRig().Started();

        Assert.True(rig.Manager.MusicEnabled);
        Assert.Equal(1f, rig.Manager.MusicVolume);
        Assert.Equal(1f, rig.Manager.SfxVolume);

        Assert.Equal(new[] { "bgm_source", "click_source", "token_source", "tech_source" }, rig.Device.Channels.Select(c => c.Name));
        Assert.Equal(new[] { 0.45f, 0.75f, 0.2f, 0.85f }, rig.Device.Channels.Select(c => c.Volume));
        Assert.True(rig.Bgm.Loop);
        Assert.Equal("Audio/bgm", rig.Device.ClipName(rig.Bgm.Clip));
        Assert.Equal(RecordingAudioDevice.State.Playing, rig.Bgm.State);
        Assert.Equal(1, rig.Bgm.Starts);
        Assert.Empty(rig.Log.Warnings);
        Assert.Equal(0, rig.Settings.SaveCount);
    }

    /// <summary>
    /// The switch is compared with 1 and not tested for non-zero, so 2 and -1 read as off. Off at
    /// launch is a stop call on the channel, not the absence of a call.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_stored_music_switch_counts_as_on_only_when_it_is_1(int stored, bool expected)
    {
        var rig = new AudioRig(s => s.SetInt(AudioManager.MusicPrefKey, stored)).Started();

        Assert.Equal(expected, rig.Manager.MusicEnabled);
        Assert.Equal(expected ? RecordingAudioDevice.State.Playing : RecordingAudioDevice.State.Stopped, rig.Bgm.State);
        // Assert.Single hands back the one recorded call and fails if start-up made a second one.
        Assert.Equal(expected ? "play bgm_source" : "stop bgm_source", Assert.Single(rig.Device.Calls));
    }

    /// <summary>
    /// Clamping happens on reading: a stored 1.7 acts as 1 and puts the music at 0.45, yet the
    /// store still holds 1.7 afterwards. A stored 0.4 is in range and gives 0.4 × 0.45 = 0.18 for
    /// the music and 0.4 × 0.2 = 0.08 for the token channel.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Stored_levels_are_read_clamped_and_left_as_they_were_in_the_store(float stored, float read)
    {
        var rig = new AudioRig(s =>
        {
            s.SetFloat(AudioManager.MusicVolumeKey, stored);
            s.SetFloat(AudioManager.SfxVolumeKey, stored);
        }).Started();

        Assert.Equal(read, rig.Manager.MusicVolume);
        Assert.Equal(read, rig.Manager.SfxVolume);
        Assert.Equal(read * 0.45f, rig.Bgm.Volume, 6);
        Assert.Equal(read * 0.2f, rig.Device.Find("token_source")!.Volume, 6);
        // The NaN fallback makes a lost key fail the comparison; a fallback such as 1 could match
        // a stored level by chance.
        Assert.Equal(stored, rig.Settings.GetFloat(AudioManager.MusicVolumeKey, float.NaN));
        Assert.Equal(stored, rig.Settings.GetFloat(AudioManager.SfxVolumeKey, float.NaN));
    }

    /// <summary>
    /// Unlike start-up, a setter writes the clamped value back: asking for 3 stores 1 and asking
    /// for -0.2 stores 0. Each of the two calls saves once, so the count goes from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    public void The_volume_setters_clamp_store_save_and_apply(float asked, float kept)
    {
        var rig = new AudioRig().Started();

        rig.Manager.SetMusicVolume(asked);
        Assert.Equal(kept, rig.Settings.GetFloat(AudioManager.MusicVolumeKey, float.NaN));
        Assert.Equal(1, rig.Settings.SaveCount);
        Assert.Equal(kept * 0.45f, rig.Bgm.Volume, 6);

        rig.Manager.SetSfxVolume(asked);
        Assert.Equal(kept, rig.Manager.SfxVolume);
        Assert.Equal(kept, rig.Settings.GetFloat(AudioManager.SfxVolumeKey, float.NaN));
        Assert.Equal(2, rig.Settings.SaveCount);
        // One effects level scales three channels with different bases; at 0.5 they stand at
        // 0.375, 0.1 and 0.425.
        Assert.Equal(kept * 0.75f, rig.Device.Find("click_source")!.Volume, 6);
        Assert.Equal(kept * 0.2f, rig.Device.Find("token_source")!.Volume, 6);
        Assert.Equal(kept * 0.85f, rig.Device.Find("tech_source")!.Volume, 6);
        // The music channel follows the music level alone, so it must still be where
        // SetMusicVolume left it.
        Assert.Equal(kept * 0.45f, rig.Bgm.Volume, 6);
    }

    /// <summary>
    /// The cases bracket the two gaps: a click is dropped 0.03 s after the last and heard after
    /// 0.06 s, a token sound is dropped after 0.1 s and heard after 0.13 s. Changing a gap inside
    /// its bracket keeps this test green.
    /// </summary>
    [Theory]
    [InlineData("Audio/click", 0.03f, 1)]
    [InlineData("Audio/click", 0.06f, 2)]
    [InlineData("Audio/token", 0.1f, 1)]
    [InlineData("Audio/token", 0.13f, 2)]
    public void Sounds_closer_than_their_minimum_gap_are_dropped(string clip, float apart, int heard)
    {
        var rig = new AudioRig().Started();
        Action play = clip == "Audio/click" ? rig.Manager.PlayClick : rig.Manager.PlayToken;

        rig.Advance(1f);
        play();
        rig.Advance(apart);
        play();

        Assert.Equal(heard, rig.Heard(clip));
    }

    /// <summary>
    /// If the dropped sound at 0.08 restarted the gap, the one at 0.13 would come only 0.05 s later
    /// and be dropped too. The second Advance moves unscaled time alone; on scaled time the clock
    /// would still stand at 0.08 and the last sound would be lost.
    /// </summary>
    [Fact]
    public void The_gaps_run_on_unscaled_time_and_a_dropped_sound_does_not_push_the_next_one_back()
    {
        var rig = new AudioRig().Started();

        rig.Manager.PlayToken();             // t = 0: heard
        rig.Advance(0.08f);
        rig.Manager.PlayToken();             // 0.08: dropped
        rig.Advance(0f, unscaled: 0.05f);     // a held simulation must not hold the sounds
        rig.Manager.PlayToken();             // 0.13: heard, measured from 0, not from 0.08

        Assert.Equal(2, rig.Heard("Audio/token"));
        Assert.All(rig.Device.Played.Where(p => p.OneShot), p => Assert.Equal(0.2f, p.Volume));
    }

    /// <summary>
    /// Both calls fall on the same clock reading, which for a click or a token sound would leave
    /// one heard.
    /// </summary>
    [Fact]
    public void The_technology_chime_has_no_gap()
    {
        var rig = new AudioRig().Started();

        rig.Manager.PlayTech();
        rig.Manager.PlayTech();

        Assert.Equal(2, rig.Heard("Audio/tech"));
        Assert.Equal("tech_source", rig.Device.Played[^1].Channel);
    }

    /// <summary>
    /// Off maps to pause and on to resume, so the piece goes on from its place. The -1 fallback
    /// tells a stored 0 from a key that was not written.
    /// </summary>
    [Fact]
    public void Switching_the_music_off_and_on_pauses_and_resumes_the_piece_and_stores_the_choice()
    {
        var rig = new AudioRig().Started();

        rig.Manager.SetMusicEnabled(false);
        Assert.False(rig.Manager.MusicEnabled);
        Assert.Equal(0, rig.Settings.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.Equal(1, rig.Settings.SaveCount);
        Assert.Equal(RecordingAudioDevice.State.Paused, rig.Bgm.State);

        rig.Manager.ToggleMusic();
        Assert.True(rig.Manager.MusicEnabled);
        Assert.Equal(1, rig.Settings.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.Equal(2, rig.Settings.SaveCount);
        Assert.Equal(RecordingAudioDevice.State.Playing, rig.Bgm.State);

        Assert.Equal(new[] { "play bgm_source", "pause bgm_source", "resume bgm_source" }, rig.Device.Calls);
        Assert.Equal(1, rig.Bgm.Starts); // continued, not started over
    }

    /// <summary>
    /// The first call matches the default and the third repeats the second, so only the middle one
    /// may save and touch the channel.
    /// </summary>
    [Fact]
    public void Asking_for_the_state_the_music_is_already_in_changes_nothing()
    {
        var rig = new AudioRig().Started();

        rig.Manager.SetMusicEnabled(true);
        rig.Manager.SetMusicEnabled(false);
        rig.Manager.SetMusicEnabled(false);

        Assert.Equal(1, rig.Settings.SaveCount);
        Assert.Equal(new[] { "play bgm_source", "pause bgm_source" }, rig.Device.Calls);
    }

    /// <summary>
    /// Switching on sends resume even though the channel was stopped and has not played yet. The
    /// device therefore has to start a stopped channel on resume, or music stored off would stay
    /// silent for the session.
    /// </summary>
    [Fact]
    public void Music_stored_off_at_launch_is_stopped_and_plays_once_switched_on()
    {
        var rig = new AudioRig(s => s.SetInt(AudioManager.MusicPrefKey, 0)).Started();
        Assert.Equal(RecordingAudioDevice.State.Stopped, rig.Bgm.State);

        rig.Manager.SetMusicEnabled(true);

        Assert.Equal(RecordingAudioDevice.State.Playing, rig.Bgm.State);
        Assert.Equal(new[] { "stop bgm_source", "resume bgm_source" }, rig.Device.Calls);
    }

    /// <summary>
    /// The clip named in the second argument is left out of the assets. The warning is already
    /// there before the first PlayClick, and later plays add none; the token sound shows that the
    /// other clips still work.
    /// </summary>
    [Fact]
    public void A_missing_click_is_one_warning_at_start_up_and_silent_buttons()
    {
        var rig = new AudioRig(null, AudioManager.ClickPath).Started();

        Assert.Equal("[Audio] 未找到 Resources/Audio/click", Assert.Single(rig.Log.Warnings));
        rig.Manager.PlayClick();
        rig.Advance(1f);
        rig.Manager.PlayClick();
        rig.Manager.PlayToken();

        Assert.Equal(0, rig.Heard("Audio/click"));
        Assert.Equal(1, rig.Heard("Audio/token"));
        Assert.Single(rig.Log.Warnings);
    }

    /// <summary>
    /// The choice is a setting in its own right, so it is stored even with no clip to play. The
    /// empty call list covers start-up too: neither play nor stop is sent.
    /// </summary>
    [Fact]
    public void Without_music_the_switch_is_still_stored_and_nothing_is_asked_of_the_channel()
    {
        var rig = new AudioRig(null, AudioManager.BgmPath).Started();

        rig.Manager.SetMusicEnabled(false);
        rig.Manager.SetMusicEnabled(true);

        Assert.Equal("[Audio] 未找到 Resources/Audio/bgm", Assert.Single(rig.Log.Warnings));
        Assert.Equal(1, rig.Settings.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.Empty(rig.Device.Calls);
    }

    /// <summary>
    /// The .wav is left out and an .ogg added under the same path before Started, since clips are
    /// looked up at start-up. The OggS capture pattern at the front is enough here for the clip to
    /// be taken as a sound.
    /// </summary>
    [Fact]
    public void A_clip_shipped_as_ogg_is_used_when_there_is_no_wav()
    {
        var rig = new AudioRig(null, AudioManager.TechPath);
        rig.Assets.With(AudioManager.TechPath, ".ogg", "OggS\0\u0002"u8.ToArray());
        rig.Started();

        rig.Manager.PlayTech();

        Assert.Equal(1, rig.Heard("Audio/tech"));
        Assert.Empty(rig.Log.Warnings);
    }

    /// <summary>
    /// A file that exists but cannot be read as a sound is told apart from an absent one: the
    /// warning names it with its extension.
    /// </summary>
    [Fact]
    public void A_file_that_is_not_a_sound_gets_a_clear_warning_and_stays_silent()
    {
        var rig = new AudioRig(null, AudioManager.TokenPath);
        rig.Assets.With(AudioManager.TokenPath, ".wav", "not a sound"u8.ToArray());
        rig.Started();

        rig.Manager.PlayToken();

        Assert.Equal(0, rig.Heard("Audio/token"));
        Assert.StartsWith("[Audio] ", Assert.Single(rig.Log.Warnings));
        Assert.Contains("Audio/token.wav", rig.Log.Warnings[0]);
    }

    /// <summary>
    /// A null device stands for a machine without sound. Settings must still be stored, and five
    /// calls after Init leave the log at one warning.
    /// </summary>
    [Fact]
    public void Without_a_sound_device_the_levels_are_kept_and_every_call_is_quiet()
    {
        var settings = new MemorySettingsStore();
        var log = new RecordingLog();
        var shell = new Element("bootstrap");
        var manager = shell.AddComponent(new AudioManager(settings, new TestAssets(), null, log, new ManualClock()));

        manager.Init();
        manager.SetSfxVolume(0.25f);
        manager.SetMusicEnabled(false);
        manager.PlayClick();
        manager.PlayToken();
        manager.PlayTech();

        Assert.Equal(0.25f, settings.GetFloat(AudioManager.SfxVolumeKey, -1f));
        Assert.Equal(0, settings.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.StartsWith("[Audio] ", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// HookButtons covers the buttons in the tree at the moment it runs, whether active or not, and
    /// does not watch for new ones. A screen built afterwards stays silent unless it is hooked
    /// itself.
    /// </summary>
    [Fact]
    public void Every_button_that_exists_when_hooked_clicks_hidden_ones_included_but_later_ones_do_not()
    {
        var rig = new AudioRig().Started();
        var canvas = new UiCanvas();
        var order = new List<string>();
        var shown = PlainButton(canvas.Root, "shown", new Vector2(0f, 400f), order, rig);
        var screen = UiKit.Stretch(UiKit.Rect("hidden_screen", canvas.Root));
        var hidden = PlainButton(screen, "hidden", new Vector2(0f, 0f), order, rig);
        screen.Active = false;

        rig.Manager.HookButtons(canvas.Root);
        var later = PlainButton(canvas.Root, "later", new Vector2(0f, -400f), order, rig);
        screen.Active = true;

        foreach (var button in new[] { shown, hidden, later })
        {
            // Longer than the click's minimum gap, so a sound that is not heard was not hooked,
            // rather than dropped for coming too soon.
            rig.Advance(0.2f);
            var at = canvas.CanvasToScreen(button.Rect.Center);
            canvas.HandleInput([new InputEvent(InputKind.PointerDown, at), new InputEvent(InputKind.PointerUp, at)]);
        }

        // Each button's own handler ran first (it saw the clicks heard so far), then the click sound.
        Assert.Equal(new[] { "shown:0", "hidden:1", "later:2" }, order);
        Assert.Equal(2, rig.Heard("Audio/click"));
        Assert.All(rig.Device.Played.Where(p => p.OneShot), p => Assert.Equal("click_source", p.Channel));
    }

    /// <summary>
    /// Builds a 300 × 120 button around the given centre offset; the callers' offsets of 400, 0 and
    /// -400 keep the three from overlapping.
    /// </summary>
    private static Element PlainButton(Element parent, string name, Vector2 at, List<string> order, AudioRig rig)
    {
        var image = UiKit.Image(name, parent, null, UiColor.White);
        UiKit.Place(image.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, new Vector2(300f, 120f));
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button());
        // The count is read when the click happens, so it shows whether this handler ran before
        // the sound: "shown:0" means nothing had been heard yet.
        button.OnClick += () => order.Add(name + ":" + rig.Heard("Audio/click"));
        return image.Element;
    }
}
