using System.Numerics;
using Brassvale.Ui;

namespace Brassvale.Screen;

// The last seconds of an interval that is going to fail: the demand bar pulses with each second and a tick sounds.
public sealed partial class GameHud
{
    /// <summary>Seconds before the check from which a failing interval is announced.</summary>
    public const float FinalSeconds = 10f;

    // How much taller the bar stands at the height of a pulse.
    private const float PulseGrowth = 1.6f;

    private int tickedSecond = -1;

    /// <summary>Played once a second in the last seconds of a failing interval; silent when unset.</summary>
    public Action? TickSound { get; set; }

    /// <summary>The interval is in its last seconds and production at the current rate will not meet the quota.</summary>
    public bool FinalWarning { get; private set; }

    /// <summary>The pulse now, 0 to 1: full as each second begins, fading out over it. 0 without a warning.</summary>
    public float Pulse { get; private set; }

    /// <summary>Whether an interval with <paramref name="timeLeft"/> seconds to go, in danger or not, is in its warned last seconds.</summary>
    public static bool InFinalWarning(bool inDanger, float timeLeft, bool bankrupt) =>
        inDanger && !bankrupt && timeLeft > 0f && timeLeft <= FinalSeconds;

    // Follows the run's own clock rather than the frame's, so a held run holds the pulse and its ticks with it.
    private void StepWarning()
    {
        var g = Game;
        if (g == null)
            return;
        var timeLeft = g.TimeLeft;
        FinalWarning = InFinalWarning(g.IsInDanger, timeLeft, g.IsBankrupt);
        if (!FinalWarning)
        {
            tickedSecond = -1;
            Pulse = 0f;
        }
        else
        {
            var second = CountdownSeconds(timeLeft);
            if (second != tickedSecond)
            {
                tickedSecond = second;
                TickSound?.Invoke();
            }
            var into = timeLeft - MathF.Floor(timeLeft);
            Pulse = into * into;
        }

        var bar = barTrack.Element.Parent!;
        var scale = new Vector3(1f, 1f + PulseGrowth * Pulse, 1f);
        if (bar.LocalScale != scale)
            bar.LocalScale = scale;
        if (FinalWarning)
            barTrack.Color = Mix(TrackColor, ColorWarn, 0.5f * Pulse);
        else if (barTrack.Color != TrackColor)
            barTrack.Color = TrackColor;
    }

    private static UiColor Mix(UiColor from, UiColor to, float t) =>
        new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
}
