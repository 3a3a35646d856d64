/*
 * Turns a run's recorded trace into a finished picture in one pass, keeping no state between
 * calls. Draw first settles the time range and the decade range, because its local functions X and
 * Y, which map data to pixels, depend on both. It then paints from back to front: grid and labels,
 * axes, the bankruptcy line, the three series, the check marks and the legend. Later layers cover
 * earlier ones, so the order of the calls decides what stays visible where lines cross.
 */
using System.Globalization;

namespace Brassvale.Designer;

/// <summary>
/// Draws what each check compares, the interval's production against its quota, over one run on a logarithmic scale,
/// the token stock as a thinner line, each check's quota step marked, labelled axes and a legend in words.
/// </summary>
public static class RunPlot
{
    public const uint Background = 0x0B1630;
    public const uint GridColour = 0x1E2B4A;
    public const uint AxisColour = 0x8A9BBF;
    public const uint ProducedColour = 0x22D3EE;
    public const uint TokenColour = 0x7F8FA6;
    public const uint QuotaColour = 0xF2B84B;
    public const uint BankruptColour = 0xE0455A;
    public const uint StepColour = 0xF5F5F5;

    /// <summary>
    /// The margins hold the text: decade labels on the left, legend and axis title on top, time
    /// labels and their title below. At the default 960 by 540 they leave a plot of 844 by 416
    /// pixels.
    /// </summary>
    private const int Left = 96;
    private const int Right = 20;
    private const int Top = 64;
    private const int Bottom = 60;
    private const int LabelScale = 2;

    /// <summary>
    /// A run without a trace is refused, but an empty trace still gives a chart, with axes of 0 to
    /// 60 seconds and one decade.
    /// </summary>
    public static RgbImage Draw(RunResult run, int width = 960, int height = 540)
    {
        var image = new RgbImage(width, height, Background);
        ArgumentNullException.ThrowIfNull(run);
        var trace = run.Trace ?? throw new ArgumentException("Only a run played with its trace can be drawn.", nameof(run));
        var plotWidth = width - Left - Right;
        var plotHeight = height - Top - Bottom;

        var endTime = Math.Max(60, trace.Count > 0 ? trace.Times[^1] : 60);
        var timeStep = TimeStep(endTime);
        // Rounded up to a whole step so that the last grid line falls on the right edge: 650
        // seconds gives a step of 120 and an axis up to 720.
        var timeMax = Math.Ceiling(endTime / timeStep) * timeStep;

        var (lowDecade, highDecade) = Decades(trace);

        int X(double t) => Left + (int)Math.Round(t / timeMax * plotWidth);
        int Y(double value)
        {
            // Zero and negative values have no logarithm and are put on the bottom edge. With
            // decades 0 to 4 and the default height, 100 lands at 64 + 416 - 208 = 272.
            var log = value > 0 ? Math.Log10(value) : lowDecade;
            log = Math.Clamp(log, lowDecade, highDecade);
            return Top + plotHeight - (int)Math.Round((log - lowDecade) / (highDecade - lowDecade) * plotHeight);
        }

        // Limits the grid to nine lines at most: a span of 20 decades gives a step of 3.
        var decadeStep = Math.Max(1, (int)Math.Ceiling((highDecade - lowDecade) / 8.0));
        for (var d = lowDecade; d <= highDecade; d += decadeStep)
        {
            var y = Y(Math.Pow(10, d));
            image.DrawLine(Left, y, Left + plotWidth, y, GridColour);
            var label = "1E" + d.ToString(CultureInfo.InvariantCulture);
            image.DrawText(Left - 8 - PixelFont.TextWidth(label, LabelScale), y - 5, label, AxisColour, LabelScale);
        }
        for (var t = 0.0; t <= timeMax + 1e-6; t += timeStep)
        {
            var x = X(t);
            image.DrawLine(x, Top, x, Top + plotHeight, GridColour);
            var label = t.ToString("0", CultureInfo.InvariantCulture) + "s";
            image.DrawText(x - PixelFont.TextWidth(label, LabelScale) / 2, Top + plotHeight + 10, label, AxisColour, LabelScale);
        }
        image.DrawLine(Left, Top, Left, Top + plotHeight, AxisColour);
        image.DrawLine(Left, Top + plotHeight, Left + plotWidth, Top + plotHeight, AxisColour);
        const string timeAxis = "SURVIVAL TIME (S)";
        image.DrawText(Left + (plotWidth - PixelFont.TextWidth(timeAxis, LabelScale)) / 2, height - 20, timeAxis, AxisColour, LabelScale);
        image.DrawText(8, Top - 22, "TOKENS (LOG)", AxisColour, LabelScale);

        if (run.Bankrupt)
        {
            // Dashes start every 6 pixels; the two-pixel pen makes each one 4 high, leaving a gap
            // of 2.
            var x = X(run.SurvivalTime);
            for (var y = Top; y < Top + plotHeight; y += 6)
                image.DrawLine(x, y, x, Math.Min(y + 2, Top + plotHeight), BankruptColour, 2);
        }

        // The produced line comes last and thickest, so it stays on top where it meets the quota.
        DrawSeries(image, trace.Times, trace.Tokens, TokenColour, X, Y, 1);
        DrawSeries(image, trace.Times, trace.Quotas, QuotaColour, X, Y, 2);
        DrawSeries(image, trace.Times, trace.Produced, ProducedColour, X, Y, 3);

        // Each passed check: a tick from the quota met to the next one, and a notch where the new quota starts.
        foreach (var step in trace.Checks)
        {
            var x = X(step.Time);
            image.DrawLine(x, Y(step.Met), x, Y(step.Next), StepColour, 2);
            image.FillRect(x - 3, Y(step.Next) - 3, 7, 7, StepColour);
        }

        // Legend: a swatch and its words per line, in the order they matter to a check.
        var legendX = Left + 8;
        foreach (var (colour, words) in new[]
        {
            (ProducedColour, "PRODUCED THIS INTERVAL"), (QuotaColour, "QUOTA"), (TokenColour, "TOKEN STOCK"),
            (StepColour, "CHECK PASSED"), (BankruptColour, "BANKRUPT"),
        })
        {
            image.FillRect(legendX, 14, 24, 10, colour);
            image.DrawText(legendX + 30, 14, words, AxisColour, LabelScale);
            // Moves past the swatch, its gap and the words, plus 24 pixels of space. The entries
            // do not wrap, so a much narrower image cuts off the last ones.
            legendX += 30 + PixelFont.TextWidth(words, LabelScale) + 24;
        }
        return image;
    }

    /// <summary>
    /// Joins neighbouring samples, so a single sample draws nothing. The colour also tells which
    /// series this is: only the one in ProducedColour is broken at a drop below half, as from 400
    /// to 10, while 400 to 250 is still joined.
    /// </summary>
    private static void DrawSeries(RgbImage image, IReadOnlyList<float> times, IReadOnlyList<double> values, uint colour,
        Func<double, int> x, Func<double, int> y, int thickness)
    {
        for (var i = 1; i < times.Count && i < values.Count; i++)
        {
            // The interval's production starts again from nothing after each check: no line falls to the bottom.
            if (values[i] < values[i - 1] * 0.5 && colour == ProducedColour)
                continue;
            image.DrawLine(x(times[i - 1]), y(values[i - 1]), x(times[i]), y(values[i]), colour, thickness);
        }
    }

    /// <summary>
    /// Picks the smallest step that splits the time into ten parts or fewer: 600 seconds gives 60,
    /// 601 gives 120. Beyond 36000 seconds the step is in whole hours, so 90000 gives 10800.
    /// </summary>
    private static double TimeStep(double endTime)
    {
        foreach (var step in new[] { 10.0, 30, 60, 120, 300, 600, 1200, 1800, 3600 })
        {
            if (endTime / step <= 10)
                return step;
        }
        return Math.Ceiling(endTime / 10 / 3600) * 3600;
    }

    /// <summary>
    /// Values below 1 are left out, so they cannot stretch the axis downwards. Samples from 3 to
    /// 2500 give decades 0 to 4.
    /// </summary>
    private static (int Low, int High) Decades(RunTrace trace)
    {
        var low = double.MaxValue;
        var high = 0.0;
        for (var i = 0; i < trace.Count; i++)
        {
            foreach (var v in new[] { trace.Tokens[i], trace.Quotas[i], trace.Produced[i] })
            {
                if (v >= 1)
                {
                    low = Math.Min(low, v);
                    high = Math.Max(high, v);
                }
            }
        }
        if (high <= 0)
            return (0, 1);
        var lowDecade = (int)Math.Floor(Math.Log10(low));
        // At least one decade is kept, because Y divides by the span: if all the values are 100,
        // the range is 2 to 3.
        var highDecade = Math.Max(lowDecade + 1, (int)Math.Ceiling(Math.Log10(high)));
        return (lowDecade, highDecade);
    }
}
