namespace Brassvale.Platform.Contracts;

/// <summary>Everything the platform hands the game once, before the first frame.</summary>
public sealed class PlatformServices
{
    public required ILogSink Log { get; init; }

    public required IAssetReader Assets { get; init; }

    public required ISettingsStore Settings { get; init; }

    public required IRandomSource Random { get; init; }

    /// <summary>The frame time, read-only: the host sets it before each frame.</summary>
    public required IFrameClock Clock { get; init; }

    public required MainThreadQueue MainThread { get; init; }

    public required IWindowControl Window { get; init; }

    public required IRenderBackend Renderer { get; init; }

    /// <summary>Sound output; null runs the game silent.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>The device identifier, worked out on its first read (only the compliance gate reads it, after consent).</summary>
    public required IDeviceIdentity Device { get; init; }

    /// <summary>Where the run in progress is kept between launches; null keeps nothing.</summary>
    public IRunSaveSlot? RunSave { get; init; }

    /// <summary>Command-line choices meant for the game (gallery scene, input script).</summary>
    public LaunchOptions Options { get; init; } = new();
}

/// <summary>
/// The game as the frame driver sees it. The driver sets the clock, drains the main-thread queue,
/// then calls <see cref="Frame"/> with the frame's input events and <see cref="Draw"/> once per displayed frame.
/// </summary>
public interface IGameLoop
{
    void Start(PlatformServices services);

    void Frame(IReadOnlyList<InputEvent> input);

    void Draw(IRenderBackend renderer, int width, int height);
}
