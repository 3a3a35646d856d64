using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The looping music and the three short sounds (click, token, technology), with the player's music switch and
/// two volume levels kept in the settings store. The shell hands it to whatever plays a sound; until <see cref="Init"/>
/// (or without a sound device) it is simply silent.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MusicPrefKey = "qv_music_enabled";
    public const string MusicVolumeKey = "qv_music_volume";
    public const string SfxVolumeKey = "qv_sfx_volume";
    public const string BgmPath = "Audio/bgm";
    public const string ClickPath = "Audio/click";
    public const string TokenPath = "Audio/token";
    public const string TechPath = "Audio/tech";
    public const float BgmVolume = 0.45f;
    public const float ClickVolume = 0.75f;
    public const float TokenVolume = 0.2f;
    public const float TechVolume = 0.85f;
    public const float ClickMinGap = 0.05f;
    public const float TokenMinGap = 0.12f;

    /// <summary>Share of the music's level left while the run waits for the window to come back.</summary>
    public const float AwayMusicLevel = 0.2f;

    /// <summary>Seconds the music takes to fade all the way down to <see cref="AwayMusicLevel"/> or back up.</summary>
    public const float MusicFadeSeconds = 0.5f;

    private readonly ISettingsStore settings;
    private readonly IAssetReader assets;
    private readonly IAudioDevice? device;
    private readonly ILogSink log;
    private readonly IFrameClock clock;
    // One delegate for every hooked button.
    private readonly Action buttonClicked;

    private int bgmSource = -1;
    private int clickSource = -1;
    private int tokenSource = -1;
    private int techSource = -1;
    private int clickClip = -1;
    private int tokenClip = -1;
    private int techClip = -1;
    private float lastClickTime = -999f;
    private float lastTokenTime = -999f;
    private double unscaledTime;
    private float musicFade = 1f;
    private float musicFadeTarget = 1f;

    /// <param name="device">The sound output; null plays nothing (the levels and the switch are still kept).</param>
    /// <param name="clock">Its unscaled frame time measures the gaps between sounds.</param>
    public AudioManager(ISettingsStore settings, IAssetReader assets, IAudioDevice? device, ILogSink log, IFrameClock clock)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.assets = assets ?? throw new ArgumentNullException(nameof(assets));
        this.device = device;
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        buttonClicked = PlayClick;
        // The player's switch and levels are known from the start, before the device is opened.
        ReadStoredLevels();
    }

    public bool MusicEnabled { get; private set; }

    /// <summary>Raised after the music was switched on or off, from any control: every switch shows this one state.</summary>
    public event Action<bool>? MusicEnabledChanged;

    public float MusicVolume { get; private set; }

    public float SfxVolume { get; private set; }

    /// <summary>What the music's level is multiplied by now: 1, or on its way to <see cref="AwayMusicLevel"/> and back.</summary>
    internal float MusicFade => musicFade;

    /// <summary>Unscaled seconds this manager has been stepped; the gaps between sounds are measured on it.</summary>
    public float Now => (float)unscaledTime;

    /// <summary>Reads the stored levels, creates the channels, loads the clips and starts or stops the music.</summary>
    public void Init()
    {
        ReadStoredLevels();

        if (device == null)
            log.Warning("[Audio] no sound device; the game runs silent");
        bgmSource = CreateSource("bgm_source", BgmVolume, true);
        clickSource = CreateSource("click_source", ClickVolume, false);
        tokenSource = CreateSource("token_source", TokenVolume, false);
        techSource = CreateSource("tech_source", TechVolume, false);

        var bgm = LoadClip(BgmPath);
        if (bgm >= 0 && device != null)
        {
            device.SetClip(bgmSource, bgm);
            device.SetLoop(bgmSource, true);
        }
        clickClip = LoadClip(ClickPath);
        tokenClip = LoadClip(TokenPath);
        techClip = LoadClip(TechPath);

        ApplyVolumes();
        ApplyMusicState(true);
    }

    private void ReadStoredLevels()
    {
        MusicEnabled = settings.GetInt(MusicPrefKey, 1) == 1;
        MusicVolume = ReadLevel(MusicVolumeKey);
        SfxVolume = ReadLevel(SfxVolumeKey);
    }

    /// <summary>The player's music level, clamped to 0..1, stored at once.</summary>
    public void SetMusicVolume(float volume)
    {
        MusicVolume = Clamp01(volume);
        settings.SetFloat(MusicVolumeKey, MusicVolume);
        settings.Save();
        ApplyVolumes();
    }

    /// <summary>The player's sound-effect level, clamped to 0..1, stored at once.</summary>
    public void SetSfxVolume(float volume)
    {
        SfxVolume = Clamp01(volume);
        settings.SetFloat(SfxVolumeKey, SfxVolume);
        settings.Save();
        ApplyVolumes();
    }

    /// <summary>Switches the music on or off and stores the choice; switching back on continues where it paused.</summary>
    public void SetMusicEnabled(bool enabled)
    {
        if (enabled == MusicEnabled && bgmSource >= 0 && device != null && (device.IsPlaying(bgmSource) || !enabled))
            return;
        var changed = enabled != MusicEnabled;
        MusicEnabled = enabled;
        settings.SetInt(MusicPrefKey, enabled ? 1 : 0);
        settings.Save();
        ApplyMusicState(false);
        if (changed)
            MusicEnabledChanged?.Invoke(enabled);
    }

    public void ToggleMusic() => SetMusicEnabled(!MusicEnabled);

    /// <summary>Fades the music down (true) or back up over <see cref="MusicFadeSeconds"/>; the stored level is not touched.</summary>
    public void FadeMusic(bool down) => musicFadeTarget = down ? AwayMusicLevel : 1f;

    public void PlayClick()
    {
        if (clickClip < 0)
            return;
        var now = Now;
        if (now - lastClickTime < ClickMinGap)
            return;
        lastClickTime = now;
        device?.PlayOneShot(clickSource, clickClip, 1f);
    }

    public void PlayToken()
    {
        if (tokenClip < 0)
            return;
        var now = Now;
        if (now - lastTokenTime < TokenMinGap)
            return;
        lastTokenTime = now;
        device?.PlayOneShot(tokenSource, tokenClip, 1f);
    }

    public void PlayTech()
    {
        if (techClip < 0 || techSource < 0)
            return;
        device?.PlayOneShot(techSource, techClip, 1f);
    }

    /// <summary>
    /// Gives every button under <paramref name="root"/> that exists now, hidden ones included, a click sound after
    /// its own handlers. Buttons built later stay silent.
    /// </summary>
    public void HookButtons(Element? root)
    {
        if (root == null)
            return;
        if (root.PointerHandler is Button button)
            button.OnClick += buttonClicked;
        for (var i = 0; i < root.ChildCount; i++)
            HookButtons(root.GetChild(i));
    }

    // Keeps the unscaled time the gaps are measured on, and moves a music fade on.
    public override void OnFrame()
    {
        device?.Update();
        var dt = clock.UnscaledDeltaTime;
        unscaledTime += dt;
        if (musicFade == musicFadeTarget)
            return;
        var step = dt * (1f - AwayMusicLevel) / MusicFadeSeconds;
        musicFade = musicFade < musicFadeTarget
            ? Math.Min(musicFade + step, musicFadeTarget)
            : Math.Max(musicFade - step, musicFadeTarget);
        if (device != null && bgmSource >= 0)
            device.SetVolume(bgmSource, MusicVolume * BgmVolume * musicFade);
    }

    private int CreateSource(string name, float volume, bool loop) => device?.CreateChannel(name, volume, loop) ?? -1;

    private void ApplyVolumes()
    {
        if (device == null)
            return;
        if (bgmSource >= 0)
            device.SetVolume(bgmSource, MusicVolume * BgmVolume * musicFade);
        if (clickSource >= 0)
            device.SetVolume(clickSource, SfxVolume * ClickVolume);
        if (tokenSource >= 0)
            device.SetVolume(tokenSource, SfxVolume * TokenVolume);
        if (techSource >= 0)
            device.SetVolume(techSource, SfxVolume * TechVolume);
    }

    private void ApplyMusicState(bool force)
    {
        if (device == null || bgmSource < 0 || device.GetClip(bgmSource) < 0)
            return;
        if (MusicEnabled)
        {
            if (force)
                device.Play(bgmSource);
            else
                device.Resume(bgmSource);
        }
        else if (force)
        {
            device.Stop(bgmSource);
        }
        else
        {
            device.Pause(bgmSource);
        }
    }

    private int LoadClip(string path)
    {
        if (device == null)
            return -1;
        var extension = ".wav";
        // Opened rather than read: the device reads the music from its file as it plays, instead of holding it whole.
        var file = assets.OpenRead(path, extension);
        if (file == null)
        {
            extension = ".ogg";
            file = assets.OpenRead(path, extension);
        }
        if (file == null)
        {
            log.Warning("[Audio] 未找到 Resources/" + path);
            return -1;
        }
        var clip = device.LoadClip(path, file, extension);
        if (clip < 0)
            log.Warning("[Audio] 无法读取 Resources/" + path + extension + "（不是可用的声音文件）");
        return clip;
    }

    private float ReadLevel(string key)
    {
        var stored = settings.GetFloat(key, 1f);
        return float.IsNaN(stored) ? 1f : Math.Clamp(stored, 0f, 1f);
    }

    private static float Clamp01(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
}
