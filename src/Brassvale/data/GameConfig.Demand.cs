/*
 * Turns the fixed and the dynamic quota tables into lists and answers quota lookups from them.
 * Load runs the two readers, which check each row, sort the accepted ones by level and fill
 * demand, or dynMult and dynFloor as a pair. GetDynamicDemand works from that pair and falls back
 * to GetDemand when dynamic quotas are off or have no rows. In both tables the level column only
 * sets the order; lookups go by position in the list.
 */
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
    /// scaled by the level's multiplier, raised to its floor, rounded to whole tokens and at least 1.
    /// </summary>
    public double GetDynamicDemand(int level, double intervalProduced, double tokens)
    {
        if (!ddaEnabled || dynMult.Count == 0)
            return GetDemand(level);
        if (level <= 0)
            return GetDemand(0);

        // Level 1 reads the first row and levels past the table reuse its last: with 5 rows, level
        // 9 gives i = 4.
        var i = Math.Min(level, dynMult.Count) - 1;
        var x = Math.Max(intervalProduced, Finite.Product(dynTokenWeight, tokens));
        if (x < 0)
            x = 0;
        // The cap is a multiple of production, counted as at least 1 so that an idle interval does
        // not force the anchor to 0. With weight 0.2, cap 3, 100 produced and 5000 tokens, x is
        // 1000 and the anchor 300; a multiplier of 1.5 then gives 450.
        var anchor = Math.Min(x, Finite.Product(Math.Max(1, intervalProduced), dynAnchorCap));
        var a = Finite.Product(anchor, dynMult[i]);
        if (i < dynFloor.Count && dynFloor[i] > 0 && a < dynFloor[i])
            a = dynFloor[i];
        // Halves round up, 2.5 to 3, where Math.Round would by default pick the even 2.
        return Math.Max(1, Math.Floor(a + 0.5));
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
