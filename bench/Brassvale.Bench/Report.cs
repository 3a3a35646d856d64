using System.Globalization;

namespace Brassvale.Bench;

/// <summary>
/// Every headline figure of the run, collected as it is measured and printed together at the end, each beside
/// its goal, so one run's output can be read at a glance.
/// </summary>
internal static class Report
{
    private static readonly List<(string Name, string Value, string Goal, string Ratio, string Verdict)> figures = new();

    /// <summary>A figure whose goal is an upper bound: the ratio is measured ÷ goal, met at ≤ 1.</summary>
    public static void AtMost(string name, double value, double goal, string unit)
    {
        var ratio = value / goal;
        figures.Add((name, Num(value) + unit, "≤ " + Num(goal) + unit, Num(ratio) + "× of goal", ratio <= 1 ? "met" : "MISSED"));
    }

    /// <summary>A figure whose goal is zero (collections, bytes): there is no ratio, only how far from nothing.</summary>
    public static void Zero(string name, double value, string unit)
    {
        figures.Add((name, Num(value) + unit, "0" + unit, value == 0 ? "—" : "not 0", value == 0 ? "met" : "MISSED"));
    }

    /// <summary>A figure whose goal is a range (or, with both ends the same, one value): met inside it.</summary>
    public static void Within(string name, double value, double low, double high, string unit)
    {
        var goal = low == high ? "= " + Num(low) + unit : Num(low) + "–" + Num(high) + unit;
        var met = value >= low && value <= high;
        figures.Add((name, Num(value) + unit, goal, met ? "—" : "outside", met ? "met" : "MISSED"));
    }

    /// <summary>A figure without a goal, printed for the record.</summary>
    public static void Info(string name, string value)
    {
        figures.Add((name, value, "(no goal)", "—", ""));
    }

    public static void Print(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("== summary: every figure of this run against its goal ==");
        var nameWidth = 0;
        var valueWidth = 0;
        var goalWidth = 0;
        var ratioWidth = 0;
        foreach (var f in figures)
        {
            nameWidth = Math.Max(nameWidth, f.Name.Length);
            valueWidth = Math.Max(valueWidth, f.Value.Length);
            goalWidth = Math.Max(goalWidth, f.Goal.Length);
            ratioWidth = Math.Max(ratioWidth, f.Ratio.Length);
        }
        foreach (var f in figures)
        {
            output.WriteLine("  " + f.Name.PadRight(nameWidth) + "  " + f.Value.PadLeft(valueWidth) + "  goal " + f.Goal.PadRight(goalWidth)
                + "  " + f.Ratio.PadRight(ratioWidth) + "  " + f.Verdict);
        }
    }

    public static string Num(double value)
    {
        var magnitude = Math.Abs(value);
        var format = magnitude == 0 ? "0" : magnitude >= 100 ? "0" : magnitude >= 10 ? "0.0" : magnitude >= 1 ? "0.00" : magnitude >= 0.01 ? "0.000" : "0.00000";
        return value.ToString(format, CultureInfo.InvariantCulture);
    }
}
