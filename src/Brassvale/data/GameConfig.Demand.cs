namespace Brassvale.Data;

public sealed partial class GameConfig
{
    /// <summary>The number of entries of the fixed quota table.</summary>
    public int DemandCount => demand.Count;

    /// <summary>The fixed quota for a demand index; out-of-range indices clamp to the table's ends.</summary>
    public double GetDemand(int index)
    {
        // Answered first, because on an empty list the upper clamp below would give index -1.
        if (demand.Count == 0)
            return 0;
        if (index < 0)
            index = 0;
        if (index >= demand.Count)
            index = demand.Count - 1;
        return demand[index];
    }

    /// <summary>
    /// The quota that follows a passed check: what the player really produced (or a share of the stock, capped),
    /// scaled by the level's multiplier, raised to its floor, held to <see cref="dynStepCap"/> times
    /// <paramref name="previousQuota"/> (when that is above 0), rounded to whole tokens and at least 1.
    /// </summary>
    public double GetDynamicDemand(int level, double intervalProduced, double tokens, double previousQuota = 0)
    {
        if (!ddaEnabled || dynMult.Count == 0)
            return GetDemand(level);
        if (level <= 0)
            return GetDemand(0);

        var i = Math.Min(level, dynMult.Count) - 1;
        var x = Math.Max(intervalProduced, Finite.Product(dynTokenWeight, tokens));
        if (x < 0)
            x = 0;
        var anchor = Math.Min(x, Finite.Product(Math.Max(1, intervalProduced), dynAnchorCap));
        var a = Finite.Product(anchor, DynamicMultiplier(level));
        var floor = DynamicFloor(level);
        if (floor > 0 && a < floor)
            a = floor;
        if (dynStepCap > 0 && previousQuota > 0)
            a = Math.Min(a, Finite.Product(previousQuota, dynStepCap));
        return Math.Max(1, Math.Floor(a + 0.5));
    }

    /// <summary>
    /// The multiplier of the quota after the <paramref name="level"/>-th passed check: the table's row, and past the last
    /// row that row's multiplier raised by <see cref="dynBeyondMultStep"/> a check.
    /// </summary>
    public double DynamicMultiplier(int level)
    {
        if (dynMult.Count == 0)
            return 0;
        var i = Math.Clamp(level, 1, dynMult.Count) - 1;
        var beyond = Math.Max(0, level - dynMult.Count);
        return Finite.Sum(dynMult[i], Finite.Product(dynBeyondMultStep, beyond));
    }

    /// <summary>
    /// The floor of the quota after the <paramref name="level"/>-th passed check: the table's row, and past the last
    /// row that row's floor grown by <see cref="dynBeyondGrowth"/> a check, the growth itself rising by
    /// <see cref="dynBeyondAccel"/> each further check. 0 or below: no floor.
    /// </summary>
    public double DynamicFloor(int level)
    {
        if (dynMult.Count == 0 || level <= 0)
            return 0;
        var i = Math.Min(level, dynMult.Count) - 1;
        var floor = i < dynFloor.Count ? dynFloor[i] : -1;
        var beyond = level - dynMult.Count;
        if (floor <= 0 || beyond <= 0 || dynBeyondGrowth <= 1)
            return floor;
        for (var n = 0; n < beyond && floor < double.MaxValue; n++)
            floor = Finite.Product(floor, dynBeyondGrowth + dynBeyondAccel * n);
        return floor;
    }

    private void ReadDemand(string text, ConfigLineReport? report)
    {
        var rows = new List<(int Level, double Value)>();
        foreach (var row in ConfigText.NumberedRows(text, 2, skipComments: true, report))
        {
            var fields = row.Fields;
            if (!ConfigText.TryInteger(fields[0], out var level))
            {
                report?.Drop(row, ConfigIssueKind.NotAnInteger, $"level {ConfigLineReport.Quote(fields[0])} is not a whole number");
                continue;
            }
            if (!TryNumber(fields[1], out var quota))
            {
                report?.Drop(row, ConfigIssueKind.NotANumber, ConfigLineReport.NotANumber("quota", fields[1]));
                continue;
            }
            rows.Add((level, quota));
            if (fields.Length > 2)
                report?.ExtraFields(row, 2, null);
        }
        // Without a usable row the list keeps the single 0 that Load put there.
        if (rows.Count == 0)
            return;

        demand.Clear();
        foreach (var row in SortedByLevel(rows))
            demand.Add(row.Value);
    }

    private void ReadDynDemand(string text, ConfigLineReport? report)
    {
        var rows = new List<(int Level, (double Mult, double Floor) Value)>();
        foreach (var row in ConfigText.NumberedRows(text, 2, skipComments: true, report))
        {
            var fields = row.Fields;
            if (!ConfigText.TryInteger(fields[0], out var level))
            {
                report?.Drop(row, ConfigIssueKind.NotAnInteger, $"level {ConfigLineReport.Quote(fields[0])} is not a whole number");
                continue;
            }
            if (!TryNumber(fields[1], out var mult))
            {
                report?.Drop(row, ConfigIssueKind.NotANumber, ConfigLineReport.NotANumber("multiplier", fields[1]));
                continue;
            }
            if (mult <= 0)
            {
                report?.Drop(row, ConfigIssueKind.ValueRefused, $"multiplier must be greater than 0, not {ConfigLineReport.Quote(fields[1])}");
                continue;
            }
            // Absent floor reads -1, an unreadable one 0: neither is a floor.
            var floor = -1.0;
            // With two fields TryNumber is not called and floor stays -1; a third field that is
            // present but empty counts as unreadable.
            if (fields.Length >= 3 && !TryNumber(fields[2], out floor))
            {
                floor = 0;
                report?.Note(row, ConfigIssueKind.ReadAsZero, ConfigLineReport.NotANumber("floor", fields[2]) + ": no floor");
            }
            rows.Add((level, (mult, floor)));
            if (fields.Length > 3)
                report?.ExtraFields(row, 3, null);
        }
        if (rows.Count == 0)
            return;

        // Both lists are emptied and refilled together, so one index means the same row in each.
        dynMult.Clear();
        dynFloor.Clear();
        foreach (var row in SortedByLevel(rows))
        {
            dynMult.Add(row.Value.Mult);
            dynFloor.Add(row.Value.Floor);
        }
    }

    // Stable, so rows of equal level keep their file order.
    private static IEnumerable<(int Level, T Value)> SortedByLevel<T>(List<(int Level, T Value)> rows) =>
        rows.OrderBy(r => r.Level);
}
