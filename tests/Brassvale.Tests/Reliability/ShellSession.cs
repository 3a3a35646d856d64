using System.Numerics;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// The real shell on the headless host with the shipped assets, consent already given and an offline SDK that
/// passes. Every step waits for the SDK's worker, so its answers land in the next frame as in a running game.
/// </summary>
internal sealed class ShellSession
{
    public static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    public ShellSession(int seed, KivDeployment? deployment = null, string? assetRoot = null, string? deviceId = null, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        Settings.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
        Shell = new Bootstrap { ComplianceDeployment = deployment ?? Deployments.Valid() };
        Assets = new FileAssetStore(assetRoot ?? ShippedAssets, Log);
        Host = deviceId == null
            ? new HeadlessHost(Shell, Assets, Settings, seed)
            : new HeadlessHost(Shell, Assets, Settings, seed, deviceId: deviceId);
        Host.FrameTime = frameTime;
        // Broken pictures and fonts are refused here as the desktop refuses them.
        Host.Renderer.CheckFiles = true;
        Host.Start();
    }

    /// <summary>Every warning written so far, by the asset store and by the game.</summary>
    public IReadOnlyList<string> Warnings => [.. Log.Warnings, .. Host.Log.Warnings];

    /// <summary>Where the asset store writes its warnings (the host has its own log for the game).</summary>
    public RecordingLog Log { get; } = new();

    public MemorySettingsStore Settings { get; } = new();

    public FileAssetStore Assets { get; }

    public Bootstrap Shell { get; }

    public HeadlessHost Host { get; }

    public UiCanvas Canvas => Shell.Canvas!;

    public OfflineKivSdk Sdk => Shell.OfflineSdk!;

    /// <summary>One frame, then whatever the SDK made due is handed on before the next.</summary>
    public bool Step()
    {
        var stepped = Host.Step();
        ServiceRig.WaitForWorker(Sdk);
        return stepped;
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
        for (var i = 0; i < frames && Step(); i++)
        {
        }
    }

    /// <summary>The window pixel at the centre of <paramref name="element"/>'s rectangle.</summary>
    public Vector2 ScreenPoint(Element element) => Canvas.CanvasToScreen(element.Rect.Center);

    /// <summary>True when a press at the centre of <paramref name="element"/> would reach <paramref name="handler"/> now.</summary>
    public bool Reaches(Element element, PointerHandler handler) =>
        element.IsEffectivelyActive && ReferenceEquals(Canvas.HandlerAt(element.Rect.Center), handler);

    /// <summary>Clicks the button on <paramref name="element"/> through the pointer when a press there would reach it.</summary>
    public bool ClickIfReachable(Element? element)
    {
        if (element?.GetComponent<Button>() is not { } button || !Reaches(element, button))
            return false;
        Host.Click(ScreenPoint(element));
        return true;
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> done, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (done())
                return true;
            if (!Step())
                return false;
        }
        return done();
    }

    /// <summary>From the menu through the start hotspot and the SDK's pass into a run.</summary>
    public void StartRun()
    {
        var start = Shell.Menu!.Root!.Find("btn_start")!;
        Assert.True(ClickIfReachable(start), "the start hotspot cannot be pressed");
        Assert.True(RunUntil(() => !Shell.InMenu, 10f), "the run did not start after the SDK's pass");
    }

    /// <summary>Every element under the canvas root that is drawn (itself and its ancestors active).</summary>
    public IEnumerable<Element> ShownElements()
    {
        var stack = new Stack<Element>();
        stack.Push(Canvas.Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!e.Active)
                continue;
            yield return e;
            for (var i = 0; i < e.ChildCount; i++)
                stack.Push(e.GetChild(i));
        }
    }

    /// <summary>Every label under the canvas, shown or not.</summary>
    public IEnumerable<Label> AllLabels()
    {
        var stack = new Stack<Element>();
        stack.Push(Canvas.Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.Graphic is Label label)
                yield return label;
            for (var i = 0; i < e.ChildCount; i++)
                stack.Push(e.GetChild(i));
        }
    }
}
