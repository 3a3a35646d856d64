/*
 * Turns the issues collected while loading the config, and the values that came out of it, into
 * the plain text of the check-config report. CheckConfigCommand.Check calls in from the top of the
 * report down: a status line per file, then one findings section per predicate, then the loaded
 * values and the achievements. The class keeps no state between calls; what it prints depends on
 * the arguments and the rule and key tables it consults. Numbers go through Number, Fine or Whole,
 * which use the invariant culture, and columns through Pad, so the output is the same on any
 * machine's locale.
 */
using System.Globalization;
using System.Text;
using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>The sections of the check-config report: per-file status, findings, and the values the game loaded.</summary>
internal static class CheckConfigText
{
    /// <summary>
    /// Prefix that WriteFiles cuts from an issue's detail, so the status reads "not present, "
    /// followed by the rest. It has to match the loader's wording exactly; a detail that starts
    /// otherwise is shown whole.
    /// </summary>
    private const string NotFound = "file not found: ";

    /// <summary>
    /// An issue is counted under a file when its File equals the listed path exactly, so the list
    /// must spell paths as the loaders report them. An issue for a path outside the list gets no
    /// status here, though WriteFindings can still show it.
    /// </summary>
    public static void WriteFiles(TextWriter output, IReadOnlyList<string> files, List<ConfigIssue> issues)
    {
        // The longest path sets the column, so it has to be known before the first line is
        // written.
        var width = 0;
        foreach (var file in files)
            width = Math.Max(width, file.Length);

        foreach (var file in files)
        {
            int dropped = 0, unused = 0, skipped = 0, notes = 0, keys = 0;
            var missing = false;
            string? builtIn = null;
            var readAsGbk = false;
            var findings = new List<string>();
            foreach (var issue in issues)
            {
                if (issue.File != file)
                    continue;
                switch (issue.Kind)
                {
                    case ConfigIssueKind.MissingFile:
                        missing = true;
                        break;
                    case ConfigIssueKind.OptionalFileMissing:
                        // The last such issue for the file wins. Ordinal comparison keeps the
                        // prefix test independent of the culture.
                        builtIn = issue.Detail.StartsWith(NotFound, StringComparison.Ordinal) ? issue.Detail[NotFound.Length..] : issue.Detail;
                        break;
                    case ConfigIssueKind.MissingKey:
                        keys++;
                        break;
                    case ConfigIssueKind.DamagedUtf8:
                        findings.Add("READ AS GBK, probably damaged UTF-8");
                        break;
                    case ConfigIssueKind.OldMacLineEnds:
                        findings.Add("ONE LINE (old Mac line ends)");
                        break;
                    case ConfigIssueKind.ReadAsGbk:
                        // Kept out of findings because being read as GBK is no failure by itself:
                        // a file without findings then reads "ok, read as GBK".
                        readAsGbk = true;
                        break;
                    case ConfigIssueKind.UnusedId:
                        unused++;
                        break;
                    default:
                        // The order of the tests matters: a dropped line that is a problem counts
                        // as DROPPED, one that is not falls to the comment or blank count, and
                        // what is neither becomes a note.
                        if (issue.IsProblem)
                            dropped++;
                        else if (issue.IsDropped)
                            skipped++;
                        else
                            notes++;
                        break;
                }
            }

            if (dropped > 0)
                findings.Add($"{dropped} line(s) DROPPED");
            if (unused > 0)
                findings.Add($"{unused} line(s) UNUSED");
            if (keys > 0)
                findings.Add($"{keys} text(s) MISSING");
            // A missing file outranks everything, then an absent optional one; the counts appear
            // for files that were read. With 2 dropped, 1 unused and 3 comment lines the status is
            // "2 line(s) DROPPED, 1 line(s) UNUSED, 3 comment or blank line(s)".
            var status = missing ? "MISSING, the game runs on its defaults"
                : builtIn != null ? "not present, " + builtIn
                : (findings.Count == 0 ? "ok" : string.Join(", ", findings)) + (readAsGbk ? ", read as GBK" : "")
                  + $", {skipped} comment or blank line(s)"
                  + (notes == 0 ? "" : $", {notes} note(s)");
            output.WriteLine($"  {file.PadRight(width)}  {status}");
        }
    }

    public static void WriteFindings(TextWriter output, string title, List<ConfigIssue> issues, Predicate<ConfigIssue> which, bool evenWhenNone)
    {
        var found = issues.FindAll(which);
        // Without a match the title is left out too, unless the caller wants "none" stated
        // outright.
        if (found.Count == 0 && !evenWhenNone)
            return;
        output.WriteLine();
        output.WriteLine(title);
        if (found.Count == 0)
            output.WriteLine("  none");
        foreach (var issue in found)
        {
            // A line number of 0 or less means the finding concerns the whole file, so no position
            // is printed.
            var where = issue.Line > 0 ? $"{issue.File}:{issue.Line}" : issue.File;
            output.WriteLine($"  {where}  {issue.Detail}");
            if (issue.Text.Length > 0)
                output.WriteLine("      | " + Shorten(issue.Text, 100));
        }
    }

    /// <summary>What the game loaded; technologies are checked against ids 1 to <paramref name="technologyCount"/>.</summary>
    public static void WriteValues(TextWriter output, GameConfig config, Glossary glossary, NewsCatalog news, TextTable texts, int technologyCount)
    {
        output.WriteLine("Loaded values");
        output.WriteLine("Parameters");
        output.WriteLine($"  click_yield      {Number(config.clickYield)} tokens per press");
        output.WriteLine($"  start_rate       {Number(config.startRate)} tokens/s");
        output.WriteLine($"  demand_interval  {Number(config.demandInterval)} s");
        output.WriteLine($"  cost_growth      {Number(config.costGrowth)} per copy");
        output.WriteLine($"  dda_enabled      {(config.ddaEnabled ? "on" : "off")}");
        output.WriteLine($"  dyn_token_w      {Number(config.dynTokenWeight)}");
        output.WriteLine($"  dyn_anchor_cap   {Number(config.dynAnchorCap)}");
        // A cap of 0 or less means no limit on the step between quotas, hence "off" instead of a
        // number.
        output.WriteLine($"  dyn_step_cap     {(config.dynStepCap > 0 ? "next quota at most " + Number(config.dynStepCap) + "x the last" : "off")}");
        output.WriteLine($"  dyn_beyond_growth {(config.dynBeyondGrowth > 1 ? "x" + Fine(config.dynBeyondGrowth) + " on the floor a check past the last row" : "off: the last row's floor repeats")}");
        output.WriteLine($"  dyn_beyond_accel +{Fine(config.dynBeyondAccel)} on that growth at every further check");
        output.WriteLine($"  dyn_beyond_mult  +{Fine(config.dynBeyondMultStep)} on the multiplier at every check past the last row");

        output.WriteLine($"Fixed demand: {config.DemandCount} quota(s) in level order");
        WriteWrapped(output, config.demand, "");

        // Both remarks can appear together, when the switch is off and the table is also empty.
        output.WriteLine($"Dynamic demand: {config.dynMult.Count} level(s)"
            + (config.ddaEnabled ? "" : " (switched off: every quota comes from the fixed table)")
            + (config.dynMult.Count == 0 ? " (none: every quota comes from the fixed table)" : ""));
        for (var i = 0; i < config.dynMult.Count; i++)
        {
            // The floor list may be shorter than the multiplier list, so the index is checked
            // first; a floor of 0 or less also counts as none.
            var floor = i < config.dynFloor.Count && config.dynFloor[i] > 0 ? "floor " + Number(config.dynFloor[i]) : "no floor";
            output.WriteLine($"  level {i + 1,2}  ×{Number(config.dynMult[i]),-6} {floor}");
        }
        // Samples how the rule continues after the table, through the config's own methods. With
        // 12 levels it shows levels 17, 22 and 32.
        if (config.dynMult.Count > 0 && config.dynBeyondGrowth > 1)
        {
            var last = config.dynMult.Count;
            output.WriteLine($"  past level {last}: multiplier and floor at level {last + 5} ×{Fine(config.DynamicMultiplier(last + 5))} {Whole(config.DynamicFloor(last + 5))},"
                + $" level {last + 10} ×{Fine(config.DynamicMultiplier(last + 10))} {Whole(config.DynamicFloor(last + 10))},"
                + $" level {last + 20} ×{Fine(config.DynamicMultiplier(last + 20))} {Whole(config.DynamicFloor(last + 20))}");
        }

        output.WriteLine("Choice triggers");
        WriteTriggers(output, "token", config.tokenTriggers, " tokens");
        WriteTriggers(output, "rate", config.rateTriggers, " tokens/s");
        WriteTriggers(output, "time", config.timeTriggers, " s");

        WriteTechnologies(output, glossary, technologyCount);

        output.Write($"News: {news.Count} item(s)");
        // The range is taken from the first and last items, so it relies on the catalogue being in
        // threshold order.
        output.WriteLine(news.Count == 0 ? "" : $", thresholds {Number(news[0].atTokens)} to {Number(news[news.Count - 1].atTokens)} tokens");

        var builtIn = TextKeys.All.Count - texts.FromFile;
        output.WriteLine($"Texts: {texts.FromFile} of {TextKeys.All.Count} from texts.csv"
            + (builtIn == 0 ? "" : $", {builtIn} built in"));
    }

    /// <summary>Every achievement the game awards, with what it measures; ids with a rule but no row, and thresholds no run can reach.</summary>
    public static void WriteAchievements(TextWriter output, AchievementTable table, int technologyCount)
    {
        output.WriteLine($"Achievements: {table.Count}");
        foreach (var entry in table.Entries)
        {
            var kind = AchievementRules.KindOf(entry.Id);
            output.WriteLine($"  {Pad(entry.Id, 18)}{Pad(kind.ToString(), 22)}{Pad(Number(entry.Threshold), 10)}{Pad(entry.Name, 14)}{Shorten(entry.Condition, 50)}");
            // This kind is earned by unlocking the full set, so a row whose threshold differs from
            // the technology count is pointed out: with 22 technologies, a threshold of 20 gets
            // the remark.
            if (kind == AchievementKind.LifetimeTechnologies && entry.Threshold != technologyCount)
                output.WriteLine($"       the threshold is not used: it is earned once all {technologyCount} of the game's technologies have been unlocked");
        }
        // Looks from the rules towards the table, to find ids that could be awarded but have no
        // row.
        var missing = AchievementRules.Ids.Where(id => table.Get(id) == null).ToList();
        if (missing.Count > 0)
            output.WriteLine($"  no row for {string.Join(", ", missing)}: never awarded");
    }

    private static void WriteTriggers(TextWriter output, string kind, List<double> thresholds, string unit)
    {
        output.WriteLine($"  {kind,-5} {thresholds.Count,2}" + (thresholds.Count == 0 ? "  none" : ""));
        WriteWrapped(output, thresholds, unit);
    }

    private static void WriteTechnologies(TextWriter output, Glossary glossary, int technologyCount)
    {
        // One growth figure stands for the table, read from its first entry; the 0 for an empty
        // glossary is never printed.
        var growth = glossary.entries.Count > 0 ? glossary.entries[0].costGrowth : 0;
        output.WriteLine($"Technologies: {glossary.entries.Count} entr{(glossary.entries.Count == 1 ? "y" : "ies")}"
            + (glossary.entries.Count > 0 ? $", prices grow ×{Number(growth)} per copy" : ""));
        if (glossary.entries.Count > 0)
            output.WriteLine($"  {"id",3}  {Pad("name", 18)}{Pad("price, 2nd, 3rd copy", 28)}{Pad("param1 · 2 · 3 · 4", 24)}shown as");

        // One slot more than there are technologies, so an id indexes it directly and slot 0 stays
        // unused.
        var present = new bool[technologyCount + 1];
        foreach (var e in glossary.entries)
        {
            var prices = $"{Number(e.Cost(1))} → {Number(e.Cost(2))} → {Number(e.Cost(3))}";
            var parameters = $"{Number(e.param1)} · {Number(e.param2)} · {Number(e.param3)} · {Number(e.param4)}";
            output.WriteLine($"  {e.id,3}  {Pad(e.name, 18)}{Pad(prices, 28)}{Pad(parameters, 24)}{Shorten(e.DisplayDesc(), 60)}");
            // The range test also guards the array: with 22 technologies, id 23 would fall outside
            // it.
            if (e.id >= 1 && e.id <= technologyCount)
                present[e.id] = true;
            else
                output.WriteLine($"       id {e.id} is not one of the game's technologies (1–{technologyCount}); the game never offers it");
        }

        var missing = new List<string>();
        for (var id = 1; id <= technologyCount; id++)
        {
            if (!present[id])
                missing.Add(id.ToString(CultureInfo.InvariantCulture));
        }
        if (missing.Count > 0)
            output.WriteLine($"  no entry for id {string.Join(", ", missing)}: never offered, its parameters read as 0");
    }

    private static void WriteWrapped(TextWriter output, List<double> values, string unit)
    {
        // Returning here means the last write below always has at least one value on its line.
        if (values.Count == 0)
            return;
        var line = new StringBuilder("   ");
        for (var i = 0; i < values.Count; i++)
        {
            // The unit follows the final value alone: 10, 20 and 30 with " s" give "10, 20, 30 s".
            var item = " " + Number(values[i]) + (i < values.Count - 1 ? "," : unit);
            // Tested before appending, so a line may reach exactly 100 characters and a value is
            // never split across lines.
            if (line.Length + item.Length > 100)
            {
                output.WriteLine(line.ToString());
                line.Clear().Append("   ");
            }
            line.Append(item);
        }
        output.WriteLine(line.ToString());
    }

    /// <summary>Invariant and short: plain up to a billion, "1.5e12" beyond.</summary>
    // Small steps of a rule (0.0015) would round away at three places.
    private static string Fine(double value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds first, so a floor shows no decimals, yet from a billion up it still gets the short
    /// exponent form.
    /// </summary>
    private static string Whole(double value) => Number(Math.Round(value));

    /// <summary>
    /// Three decimals at most below a billion, so 0.0004 prints as "0"; 2500000000 prints as
    /// "2.5e9". Use Fine where smaller steps matter.
    /// </summary>
    internal static string Number(double value) =>
        Math.Abs(value) >= 1e9
            ? value.ToString("0.##e0", CultureInfo.InvariantCulture)
            : value.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The ellipsis comes on top of the limit, so a cut text is max + 1 characters long.
    /// </summary>
    private static string Shorten(string text, int max) => text.Length <= max ? text : text[..max] + "…";

    // Chinese characters take two columns in a terminal.
    private static string Pad(string text, int columns)
    {
        var width = 0;
        foreach (var c in text)
            width += IsWide(c) ? 2 : 1;
        // Text that fills or overruns its column is not cut but gets one space, so it never runs
        // into the next. Four wide characters in 18 columns take 8 and are followed by 10 spaces.
        return width >= columns ? text + " " : text + new string(' ', columns - width);
    }

    /// <summary>
    /// Tests single UTF-16 units. Halfwidth forms from U+FF61 are left at one column, and a
    /// surrogate pair adds up to two because each half counts as one.
    /// </summary>
    private static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F' or >= '\u2E80' and <= '\uA4CF' or >= '\uAC00' and <= '\uD7A3'
            or >= '\uF900' and <= '\uFAFF' or >= '\uFE30' and <= '\uFE4F' or >= '\uFF00' and <= '\uFF60'
            or >= '\uFFE0' and <= '\uFFE6';
}
