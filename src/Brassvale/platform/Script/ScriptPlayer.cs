using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Script;

/// <summary>
/// Plays an <see cref="InputScript"/> one frame at a time: every command up to the next wait happens in the same
/// frame. Canvas positions become window pixels with the same portrait fit the canvas uses.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private readonly List<string> screenshots = new();
    private readonly List<string> states = new();
    private int next;
    private int waitFrames;

    public ScriptPlayer(InputScript script)
    {
        this.script = script;
    }

    /// <summary>Pictures to save after this frame is drawn, in the order asked.</summary>
    public IReadOnlyList<string> Screenshots => screenshots;

    /// <summary>Files to write the game's state to after this frame is stepped, in the order asked.</summary>
    public IReadOnlyList<string> States => states;

    public bool QuitRequested { get; private set; }

    public bool Finished => next >= script.Count && waitFrames == 0;

    /// <summary>Appends this frame's events to <paramref name="into"/> for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void NextFrame(int width, int height, List<InputEvent> into)
    {
        screenshots.Clear();
        states.Clear();
        if (waitFrames > 0)
        {
            waitFrames--;
            if (waitFrames > 0)
                return;
        }

        var steps = script.Steps;
        while (next < steps.Count)
        {
            var step = steps[next++];
            switch (step.Kind)
            {
                case InputScript.StepKind.Wait:
                    if (step.Frames > 0)
                    {
                        waitFrames = step.Frames;
                        return;
                    }
                    break;
                case InputScript.StepKind.Pointer:
                    var at = step.InCanvas ? CanvasToWindow(step.Position, width, height) : step.Position;
                    into.Add(new InputEvent(step.Input, at, step.Pointer, step.Wheel));
                    break;
                case InputScript.StepKind.Key:
                    into.Add(new InputEvent(step.Input, Vector2.Zero, 0, 0f, step.Key, step.Alt));
                    break;
                case InputScript.StepKind.Window:
                    into.Add(new InputEvent(step.Input, Vector2.Zero));
                    break;
                case InputScript.StepKind.Screenshot:
                    screenshots.Add(step.Path!);
                    break;
                case InputScript.StepKind.State:
                    states.Add(step.Path!);
                    break;
                case InputScript.StepKind.Quit:
                    QuitRequested = true;
                    return;
            }
        }
    }

    /// <summary>
    /// A canvas point in reference units from the canvas's top-left corner as a window pixel: the canvas covers at most
    /// a 9:16 column in the middle of the window and is 1080 units wide: it scales by min(w ÷ 1080, h ÷ 1920).
    /// </summary>
    public static Vector2 CanvasToWindow(Vector2 canvasPoint, int width, int height)
    {
        var viewportWidth = MathF.Min(width, height * 9f / 16f);
        var viewportX = (width - viewportWidth) * 0.5f;
        var scale = MathF.Min(width / ReferenceCanvas.Width, height / ReferenceCanvas.Height);
        return new Vector2(viewportX + canvasPoint.X * scale, canvasPoint.Y * scale);
    }
}
