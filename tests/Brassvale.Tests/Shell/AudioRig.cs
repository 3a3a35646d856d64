using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>An audio manager on a shell element with a recording device, in-memory settings and a hand-set clock.</summary>
internal sealed class AudioRig
{
    /// <summary>
    /// Just the twelve header bytes with no samples, which the recording device accepts as a sound.
    /// </summary>
    private static readonly byte[] Wav = "RIFF\0\0\0\0WAVE"u8.ToArray();

    private readonly FrameDriver driver = new();

    public AudioRig(Action<MemorySettingsStore>? stored = null, params string[] missing)
    {
        // Runs before the manager is built, so the values count as left over from an earlier
        // launch.
        stored?.Invoke(Settings);
        foreach (var path in new[] { AudioManager.BgmPath, AudioManager.ClickPath, AudioManager.TokenPath, AudioManager.TechPath })
        {
            // A path listed as missing gets no file at all, so the manager finds nothing under it.
            if (Array.IndexOf(missing, path) < 0)
                Assets.With(path, ".wav", Wav);
        }
        Shell = new Element("bootstrap");
        Manager = Shell.AddComponent(new AudioManager(Settings, Assets, Device, Log, Clock));
    }

    public MemorySettingsStore Settings { get; } = new();

    public TestAssets Assets { get; } = new();

    public RecordingAudioDevice Device { get; } = new();

    public RecordingLog Log { get; } = new();

    public ManualClock Clock { get; } = new();

    public Element Shell { get; }

    public AudioManager Manager { get; }

    public RecordingAudioDevice.Channel Bgm => Device.Find("bgm_source")!;

    /// <summary>
    /// Kept apart from the constructor so that a test can still change the assets before Init loads
    /// them.
    /// </summary>
    public AudioRig Started()
    {
        Manager.Init();
        return this;
    }

    /// <summary>One frame of <paramref name="seconds"/>, as the frame driver would step the shell.</summary>
    public void Advance(float seconds, float? unscaled = null)
    {
        // Both deltas are set before the step so that components read this frame's times. Without
        // a separate unscaled value the two are equal.
        Clock.DeltaTime = seconds;
        Clock.UnscaledDeltaTime = unscaled ?? seconds;
        driver.Step(Shell, seconds);
    }

    /// <summary>
    /// Counts one-shots only, so the looping music is left out.
    /// </summary>
    public int Heard(string clip)
    {
        var n = 0;
        foreach (var sound in Device.Played)
        {
            if (sound.OneShot && sound.Clip == clip)
                n++;
        }
        return n;
    }
}
