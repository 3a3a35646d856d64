using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The seam to the platform's frame driver: one Start, then Frame and Draw once per displayed frame.
public sealed partial class Bootstrap : IGameLoop, IQuitRequestHandler
{
    private readonly FrameDriver frameDriver = new();
    private readonly PointerFrame pointer = new();

    public PlatformServices Services => services;

    /// <summary>Presses, holds and keys of the frame being stepped.</summary>
    public PointerFrame Pointer => pointer;

    public void Start(PlatformServices platform)
    {
        services = platform;
        ConfigText.Use(platform.Assets, platform.Log);
        ShellElement = new Element("bootstrap");
        ShellElement.AddComponent(this);
        Launch();
    }

    public void Frame(IReadOnlyList<InputEvent> input)
    {
        pointer.Begin(input);
        var dt = services.Clock.DeltaTime;
        frameDriver.Step(ShellElement!, dt);
        if (canvasRect != null)
            frameDriver.Step(canvasRect, dt);
    }

    public void Draw(IRenderBackend renderer, int width, int height)
    {
    }

    public bool OnCloseRequested()
    {
        QuitGame();
        return true;
    }
}
