using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

/// <summary>
/// A run's simulation beside a 1080 × 1920 canvas with a stretched game layer, as the shell builds them; the screen
/// under test is built on <see cref="Layer"/> by the rig that derives from this. Presses go in as window pixels.
/// </summary>
internal abstract class ScreenRig<TRig>
    where TRig : ScreenRig<TRig>
{
    private readonly float pressSeconds;

    /// <param name="pressSeconds">How long the frame of a press lasts.</param>
    protected ScreenRig(SimRun run, float pressSeconds = 1f / 60f)
    {
        Run = run;
        this.pressSeconds = pressSeconds;
        Layer = UiKit.Stretch(UiKit.Rect("game_layer", Canvas.Root));
    }

    public UiCanvas Canvas { get; } = new();

    public Element Layer { get; }

    public SimRun Run { get; }

    public TRig Frame(float dt = 1f / 60f, params InputEvent[] input)
    {
        Canvas.Frame(input, dt);
        return (TRig)this;
    }

    /// <summary>A press and release on the middle of <paramref name="target"/>, inside one frame.</summary>
    public TRig Press(Element target) => Press(target.Rect.Center);

    /// <summary>A press and release at <paramref name="canvasPoint"/>, inside one frame.</summary>
    public TRig Press(Vector2 canvasPoint)
    {
        var screen = Canvas.CanvasToScreen(canvasPoint);
        return Frame(pressSeconds, new InputEvent(InputKind.PointerDown, screen), new InputEvent(InputKind.PointerUp, screen));
    }
}
