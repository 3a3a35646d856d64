using System.Numerics;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>
/// The real shell in the headless host, with in-memory settings (consent stored or not), an asset set, a seeded
/// random source and the offline SDK. Every step waits for the SDK's worker to hand on what the frame made due,
/// so its answers land in the next frame as they would in the game. Presses go in as window pixels.
/// </summary>
internal sealed class ShellRig
{
    public ShellRig(
        ShellAssets? assets = null,
        bool consented = true,
        KivDeployment? deployment = null,
        int width = HeadlessHost.DefaultWidth,
        int height = HeadlessHost.DefaultHeight,
        int seed = 7,
        bool fontMetrics = false)
    {
        if (consented)
            Settings.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
        Shell = new Bootstrap { ComplianceDeployment = deployment ?? Deployments.Valid() };
        Host = new HeadlessHost(Shell, assets ?? ShellAssets.Shipped(), Settings, seed, width, height);
        // Text measured as the desktop measures it, for tests about what fits at the true size.
        Host.Renderer.MeasureWithFonts = fontMetrics;
        Host.Start();
        Game.OnProduced += (source, _) =>
        {
            if (source == TokenSource.Click)
                ClickFrames.Add(Host.FrameCount);
        };
    }

    public Bootstrap Shell { get; }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; } = new();

    public GameManager Game => Shell.Game!;

    public OfflineKivSdk Sdk => Shell.OfflineSdk!;

    public UiCanvas Canvas => Shell.Canvas!;

    /// <summary>The frame number of every player press that produced, in order (a press between frames counts for the last one).</summary>
    public List<int> ClickFrames { get; } = new();

    /// <summary>The window pixel at the middle of the canvas, where the building stands.</summary>
    public Vector2 Centre => Canvas.CanvasToScreen(Vector2.Zero);

    /// <summary>A window pixel on the collapsed technology drawer at the bottom of the canvas.</summary>
    public Vector2 OnDrawer => Canvas.CanvasToScreen(new Vector2(0f, -Canvas.Size.Y * 0.5f + 50f));

    /// <summary>A run begun the way the menu's start does once authentication has passed, with the opening story skipped.</summary>
    public ShellRig FreeRun()
    {
        Shell.StartGameCore();
        Shell.Tutorial!.Reset();
        return this;
    }

    public ShellRig Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            ServiceRig.WaitForWorker(Sdk);
        }
        return this;
    }

    /// <summary>Whole frames of the host's frame time until at least <paramref name="seconds"/> have passed.</summary>
    public ShellRig Run(float seconds) => Step((int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f));

    public Element Find(string name) =>
        Shell.CanvasRect!.Find(name) ?? throw new InvalidOperationException($"nothing called \"{name}\" under the canvas");

    public Vector2 PixelOf(Element element) => Canvas.CanvasToScreen(element.Rect.Center);

    /// <summary>A mouse click on the middle of <paramref name="element"/>: down in one frame, up in the next.</summary>
    public ShellRig ClickOn(Element element)
    {
        Host.Click(PixelOf(element));
        return Step(2);
    }

    public ShellRig ClickOn(string name) => ClickOn(Find(name));

    public ShellRig Down(Vector2 pixel, int pointer = 0)
    {
        Host.Queue(new InputEvent(InputKind.PointerDown, pixel, pointer));
        return this;
    }

    public ShellRig Up(Vector2 pixel, int pointer = 0)
    {
        Host.Queue(new InputEvent(InputKind.PointerUp, pixel, pointer));
        return this;
    }

    public ShellRig Move(Vector2 pixel, int pointer = 0)
    {
        Host.Queue(new InputEvent(InputKind.PointerMove, pixel, pointer));
        return this;
    }

    /// <summary>How often a one-shot of <paramref name="clip"/> ("Audio/click") was played.</summary>
    public int Heard(string clip)
    {
        var n = 0;
        foreach (var sound in Host.Audio.Played)
        {
            if (sound.OneShot && sound.Clip == clip)
                n++;
        }
        return n;
    }
}
