namespace Brassvale.Platform.Contracts;

/// <summary>How a host runs the next frame.</summary>
public enum FrameMode
{
    /// <summary>Stepped and drawn at the full rate.</summary>
    Full,

    /// <summary>A still picture: stepped and drawn at the low rate.</summary>
    Low,

    /// <summary>Minimised: stepped at the low rate (the run's rules, sound, the SDK) and never drawn.</summary>
    Hidden,
}

/// <summary>
/// The frame rate from what the window and the game say: a minimised window draws nothing, a still picture with no
/// input for a moment is drawn ten times a second, anything else sixty. Any input is back to full rate at once, and
/// stays there a moment so what it set going (a tint, a scroll's coast) plays at full rate too. Times are the host's
/// seconds, handed in, so the rule is the same under a real clock and a test's.
/// </summary>
public sealed class FramePace
{
    public const int FullRate = 60;
    public const int LowRate = 10;

    /// <summary>How long the full rate outlasts the last input.</summary>
    public const double InputGraceSeconds = 1.0;

    private double lastInput = double.NegativeInfinity;

    /// <summary>The window is minimised (true from its Minimized event until it is restored or has the focus again).</summary>
    public bool Minimized { get; private set; }

    public FrameMode Mode { get; private set; } = FrameMode.Full;

    /// <summary>Frames per second of the mode chosen last.</summary>
    public int Rate => Mode == FrameMode.Full ? FullRate : LowRate;

    /// <summary>The frame chosen last is drawn.</summary>
    public bool Draws => Mode != FrameMode.Hidden;

    /// <summary>The frame's input, before it is stepped: minimising and restoring, and when the last input came.</summary>
    public void Observe(IReadOnlyList<InputEvent> input, double now)
    {
        for (var i = 0; i < input.Count; i++)
        {
            switch (input[i].Kind)
            {
                case InputKind.Minimized:
                    Minimized = true;
                    break;
                case InputKind.Restored:
                case InputKind.FocusGained:
                    // A window with the focus is on screen, whether or not its restore was reported.
                    Minimized = false;
                    break;
            }
        }
        if (input.Count > 0)
            lastInput = now;
    }

    /// <summary>After the frame's step: the mode of this frame's drawing and of the wait before the next.</summary>
    public FrameMode Choose(bool still, double now)
    {
        Mode = Minimized ? FrameMode.Hidden
            : still && now - lastInput >= InputGraceSeconds ? FrameMode.Low
            : FrameMode.Full;
        return Mode;
    }
}
