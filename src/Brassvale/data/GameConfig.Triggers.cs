/*
 * Distributes the rows of the trigger table over three threshold lists by kind, dropping rows with
 * an unreadable number, a threshold not above 0 or an unknown kind, and leaves each list in
 * ascending order.
 */
namespace Brassvale.Data;

public sealed partial class GameConfig
{
    private void ReadTriggers(string text, ConfigLineReport? report)
    {
        foreach (var row in ConfigText.NumberedRows(text, 2, skipComments: true, report))
        {
            var fields = row.Fields;
            // Case and outer quotes do not matter, but spaces inside the quotes stay and make the
            // kind unknown.
            var kind = fields[0].Trim().Trim('"').ToLowerInvariant();
            if (!TryNumber(fields[1], out var threshold))
            {
                report?.Drop(row, ConfigIssueKind.NotANumber, ConfigLineReport.NotANumber("threshold", fields[1]));
                continue;
            }
            if (threshold <= 0)
            {
                report?.Drop(row, ConfigIssueKind.ValueRefused, $"threshold must be greater than 0, not {ConfigLineReport.Quote(fields[1])}");
                continue;
            }
            switch (kind)
            {
                case "token":
                    tokenTriggers.Add(threshold);
                    break;
                case "rate":
                    rateTriggers.Add(threshold);
                    break;
                case "time":
                    timeTriggers.Add(threshold);
                    break;
                default:
                    report?.Drop(row, ConfigIssueKind.UnknownKind, $"unknown trigger kind {ConfigLineReport.Quote(fields[0])} (known: token, rate, time)");
                    // Moves on to the next row, so a dropped row gets no second finding about
                    // extra fields.
                    continue;
            }
            if (fields.Length > 2)
                report?.ExtraFields(row, 2, null);
        }
        // Sorted once after the last row; equal thresholds stay, so 500, 100, 100 becomes 100,
        // 100, 500.
        tokenTriggers.Sort();
        rateTriggers.Sort();
        timeTriggers.Sort();
    }
}
