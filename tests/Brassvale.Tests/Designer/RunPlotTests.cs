using Brassvale.Designer;

namespace Brassvale.Tests.Designer;

public sealed class RunPlotTests
{
    [Fact]
    public void Each_passed_check_is_marked_where_its_quota_steps_up()
    {
        var trace = new RunTrace();
        for (var t = 0; t <= 180; t++)
            trace.Add(t, 100 * (t + 1), t < 60 ? 1000 : t < 120 ? 2500 : 6000);
        trace.AddCheck(60, 1200, 1000, 2500);
        trace.AddCheck(120, 3000, 2500, 6000);
        var run = Run(180, trace);

        var image = RunPlot.Draw(run);

        // The time axis runs to 180 s here: the marks sit at a third and at two thirds of the plot's width.
        Assert.Equal(2, Columns(image).Count(c => c));
        Assert.Throws<ArgumentException>(() => RunPlot.Draw(Run(1, trace: null)));
    }

    private static RunResult Run(float seconds, RunTrace? trace) => new()
    {
        Seed = 1,
        SurvivalTime = seconds,
        Intervals = (int)(seconds / 60),
        Bankrupt = true,
        Purchases = [],
        Spent = [],
        Picks = [],
        Trace = trace,
    };

    // Columns below the legend holding a vertical stretch of the step colour.
    private static bool[] Columns(RgbImage image)
    {
        var found = new bool[image.Width];
        for (var x = 0; x < image.Width; x++)
        {
            var run = 0;
            for (var y = 40; y < image.Height && !found[x]; y++)
            {
                run = image.Get(x, y) == RunPlot.StepColour ? run + 1 : 0;
                found[x] = run >= 8;
            }
        }
        // A mark is two pixels wide; count each once.
        for (var x = image.Width - 1; x > 0; x--)
            found[x] &= !found[x - 1];
        return found;
    }
}
