using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// "brassvale check-config": reads the six tuning files, the achievements and the UI's text table with the game's own readers, lists
/// every line the game would skip and why, then what was loaded. Exit code 1 when a tuning file is missing, a file
/// is misread (damaged UTF-8 read as GBK, CR-only line ends), has a line that is dropped (other than a comment or a
/// blank one) or never read, or the text table lacks a key; 2 for bad arguments, else 0. Without texts.csv the game
/// shows its built-in texts, so that alone is no failure.
/// </summary>
public static class CheckConfigCommand
{
    public const string Usage = "usage: brassvale check-config [--assets DIR]";

    private static readonly string[] files =
    [
        "Config/game_config.csv", "Config/market_demand.csv", "Config/dyn_demand.csv",
        "Config/choice_triggers.csv", "Config/glossary.csv", "Config/news.csv", "Config/achievements.csv", "Config/texts.csv",
    ];

    public static int Run(string[] args, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        if (Parse(args, out var assetsDirectory, out var help) is { } error)
        {
            output.WriteLine("check-config: " + error);
            output.WriteLine(Usage);
            return 2;
        }
        if (help)
        {
            output.WriteLine(Usage);
            return 0;
        }

        var root = Path.GetFullPath(assetsDirectory ?? FileAssetStore.DefaultRoot);
        output.WriteLine($"check-config: assets {root}");

        // The game's own warnings (missing files, an unusable asset folder) go out as the game would write them.
        var log = new StderrLog(output);
        return Check(new FileAssetStore(root, log), log, output);
    }

    /// <summary>The report on whatever store the game would read; the same exit codes as <see cref="Run"/>.</summary>
    internal static int Check(IAssetReader assets, ILogSink log, TextWriter output) => Check(assets, log, output, TechnologyTable.Shipped);

    /// <summary>As the other overload, for a game with these technologies.</summary>
    internal static int Check(IAssetReader assets, ILogSink log, TextWriter output, TechnologyTable technologies)
    {
        ArgumentNullException.ThrowIfNull(technologies);
        var report = new ConfigReport();
        var config = GameConfig.Load(assets, log, report);
        var glossary = Glossary.Load(config.costGrowth, assets, log, report, technologies.Count);
        var news = NewsCatalog.Load(assets, log, report);
        // The report lists the dropped lines; the game's own warning for each would only say it twice.
        var achievements = AchievementTable.Load(assets, null, report, AchievementRules.Has);
        var texts = TextTable.Load(assets, log, report);

        output.WriteLine();
        CheckConfigText.WriteFiles(output, files, report.Issues);
        CheckConfigText.WriteFindings(output, "Files the game reads differently from how they are written:", report.Issues,
            static i => i.IsProblem && i.IsAboutFile, evenWhenNone: false);
        CheckConfigText.WriteFindings(output, "Dropped lines (the game skips them):", report.Issues,
            static i => i.IsProblem && !i.IsAboutFile && i.Kind is not (ConfigIssueKind.UnusedId or ConfigIssueKind.MissingKey), evenWhenNone: true);
        CheckConfigText.WriteFindings(output, "Unused lines (loaded, but the game never reads them):", report.Issues,
            static i => i.Kind == ConfigIssueKind.UnusedId, evenWhenNone: false);
        CheckConfigText.WriteFindings(output, "Texts without a line (the game shows its built-in text):", report.Issues,
            static i => i.Kind == ConfigIssueKind.MissingKey, evenWhenNone: false);
        CheckConfigText.WriteFindings(output, "Notes (read, but not quite as written):", report.Issues,
            static i => !i.IsDropped && !i.IsProblem, evenWhenNone: false);
        output.WriteLine();
        CheckConfigText.WriteValues(output, config, glossary, news, texts, technologies.Count);
        CheckConfigText.WriteAchievements(output, achievements, technologies.Count);
        output.WriteLine();

        var problems = report.Problems;
        if (problems.Count == 0)
        {
            output.WriteLine("check-config: ok, every line is read");
            return 0;
        }
        var missing = problems.FindAll(static i => i.Kind == ConfigIssueKind.MissingFile).Count;
        var unused = problems.FindAll(static i => i.Kind == ConfigIssueKind.UnusedId).Count;
        var misread = problems.FindAll(static i => i.IsAboutFile).Count;
        var keys = problems.FindAll(static i => i.Kind == ConfigIssueKind.MissingKey).Count;
        output.WriteLine($"check-config: FAILED, {missing} missing file(s), {problems.Count - missing - unused - misread - keys} dropped line(s)"
            + (unused == 0 ? "" : $", {unused} unused line(s)")
            + (keys == 0 ? "" : $", {keys} missing text(s)")
            + (misread == 0 ? "" : $", {misread} misread file(s)"));
        return 1;
    }

    /// <summary>The options after the verb; answers the reason when they are not usable.</summary>
    private static string? Parse(string[] args, out string? assetsDirectory, out bool help)
    {
        assetsDirectory = null;
        help = false;
        var start = args.Length > 0 && args[0] == "check-config" ? 1 : 0;
        for (var i = start; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    help = true;
                    return null;
                case "--assets" when i + 1 < args.Length && args[i + 1].Length > 0:
                    assetsDirectory = args[++i];
                    break;
                case "--assets":
                    return "--assets needs a folder";
                default:
                    return $"unknown option \"{args[i]}\"";
            }
        }
        return null;
    }
}
