using Brassvale.Platform.Contracts;

namespace Brassvale.Data;

/// <summary>
/// Game parameters, the market-demand tables and the choice-trigger lists, read once at start-up
/// and only read afterwards.
/// </summary>
public sealed partial class GameConfig
{
    public double clickYield = 10;
    public double startRate = 0;
    public float demandInterval = 60f;
    public double costGrowth = 2;
    public List<double> rateTriggers = [];
    public List<double> tokenTriggers = [];
    public List<double> timeTriggers = [];
    public List<double> demand = [];
    public bool ddaEnabled = true;
    public double dynTokenWeight = 0.2;
    public double dynAnchorCap = 3;
    public List<double> dynMult = [];
    public List<double> dynFloor = [];
    // The next quota at most this many times the one it follows; 0 or below: no cap.
    public double dynStepCap;
    // Past the last row of dyn_demand.csv the floor grows by this factor a check, and the factor by dynBeyondAccel
    // more at every further check, so no production keeps up for ever. A growth of 0 repeats the last row's floor.
    public double dynBeyondGrowth;
    public double dynBeyondAccel;
    // Past the last row the multiplier rises by this much a check: the quota closes in on what was produced, so a
    // weak interval after a strong one ends the run sooner or later, at a check luck decides.
    public double dynBeyondMultStep;

    /// <summary>Always returns a complete configuration; a missing file costs one warning and leaves its defaults.</summary>
    public static GameConfig Load(IAssetReader? assets, ILogSink? log) => Load(assets, log, null);

    /// <summary>
    /// As <see cref="Load(IAssetReader?, ILogSink?)"/>, and tells <paramref name="diagnostics"/> about every line
    /// the readers skip; what is loaded and logged stays the same.
    /// </summary>
    public static GameConfig Load(IAssetReader? assets, ILogSink? log, IConfigDiagnostics? diagnostics)
    {
        var config = new GameConfig();
        // Gives the fixed table one entry, so the quota is 0 when market_demand is absent or has
        // no usable row; ReadDemand clears it before adding real rows.
        config.demand.Add(0);

        // Null when no diagnostics are wanted. Each table needs its own report, since a report
        // carries the file name its findings are filed under.
        var report = ConfigLineReport.For("Config/game_config", diagnostics);
        var text = ConfigText.Read(assets, "Config/game_config", report);
        if (text != null)
            config.ReadParams(text, report);
        else
            Missing(log, "[GameConfig] 未找到 Assets/Resources/Config/game_config.csv，使用默认参数", report);

        report = ConfigLineReport.For("Config/market_demand", diagnostics);
        text = ConfigText.Read(assets, "Config/market_demand", report);
        if (text != null)
            config.ReadDemand(text, report);
        else
            Missing(log, "[GameConfig] 未找到 Assets/Resources/Config/market_demand.csv，本关累积目标将保持为 0", report);

        report = ConfigLineReport.For("Config/dyn_demand", diagnostics);
        text = ConfigText.Read(assets, "Config/dyn_demand", report);
        if (text != null)
            config.ReadDynDemand(text, report);
        else
            Missing(log, "[GameConfig] 未找到 Assets/Resources/Config/dyn_demand.csv，动态需求将回退为固定需求表", report);

        report = ConfigLineReport.For("Config/choice_triggers", diagnostics);
        text = ConfigText.Read(assets, "Config/choice_triggers", report);
        if (text != null)
            config.ReadTriggers(text, report);
        else
            Missing(log, "[GameConfig] 未找到 Assets/Resources/Config/choice_triggers.csv，词条触发将关闭", report);

        // Last guard for the timer length; written as a negated comparison so that NaN is caught
        // as well.
        if (!(config.demandInterval > 0))
            config.demandInterval = 60f;
        return config;
    }

    /// <summary>
    /// The log warning goes out with or without diagnostics; the finding is added only when a
    /// report exists.
    /// </summary>
    private static void Missing(ILogSink? log, string warning, ConfigLineReport? report)
    {
        ConfigText.Warn(log, warning);
        report?.Missing();
    }

    /// <summary>
    /// The tables' number parser: trimmed, double quotes stripped from both ends, invariant format.
    /// On failure answers false and stores 0.
    /// </summary>
    public static bool TryNumber(string? raw, out double value)
    {
        if (raw == null)
        {
            value = 0;
            return false;
        }
        // Spaces may stand outside or inside the quotes, as TryPlainNumber trims once more. Text
        // such as 1e400 fails because its value is not finite.
        return ConfigText.TryPlainNumber(raw.Trim().Trim('"'), out value);
    }

    /// <summary>The keys of game_config.csv, as the report lists them for a key it does not know.</summary>
    internal const string KnownKeys = "click_yield, start_rate, demand_interval, cost_growth, dda_enabled, dyn_token_w, dyn_anchor_cap, "
        + "dyn_step_cap, dyn_beyond_growth, dyn_beyond_accel, dyn_beyond_mult";

    private void ReadParams(string text, ConfigLineReport? report)
    {
        foreach (var row in ConfigText.NumberedRows(text, 2, skipComments: true, report))
        {
            var fields = row.Fields;
            var key = fields[0].Trim().Trim('"').ToLowerInvariant();
            if (!TryNumber(fields[1], out var value))
            {
                report?.Drop(row, ConfigIssueKind.NotANumber, ConfigLineReport.NotANumber("value", fields[1]));
                continue;
            }
            switch (key)
            {
                case "click_yield":
                    clickYield = value;
                    break;
                case "start_rate":
                    startRate = value;
                    break;
                case "demand_interval":
                {
                    if (value <= 0)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"demand_interval must be greater than 0, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    // Kept as a float: past 3.4e38 it would be Infinity, a run that can never be lost.
                    var seconds = (float)value;
                    if (!float.IsFinite(seconds) || seconds <= 0)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused,
                            $"demand_interval {ConfigLineReport.Quote(fields[1])} does not fit a time in seconds (above 0, at most 3.4e38)");
                        continue;
                    }
                    demandInterval = seconds;
                    break;
                }
                case "cost_growth":
                    if (value <= 1)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"cost_growth must be greater than 1, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    costGrowth = value;
                    break;
                case "dda_enabled":
                    ddaEnabled = value > 0;
                    break;
                case "dyn_token_w":
                    if (value < 0)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"dyn_token_w must be 0 or greater, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    dynTokenWeight = value;
                    break;
                case "dyn_anchor_cap":
                    if (value < 1)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"dyn_anchor_cap must be 1 or greater, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    dynAnchorCap = value;
                    break;
                case "dyn_step_cap":
                    if (value != 0 && value < 1)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"dyn_step_cap must be 0 (no cap) or at least 1, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    dynStepCap = value;
                    break;
                case "dyn_beyond_growth":
                    if (value != 0 && value <= 1)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"dyn_beyond_growth must be 0 (the last floor repeats) or greater than 1, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    dynBeyondGrowth = value;
                    break;
                case "dyn_beyond_accel":
                    if (value < 0)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"dyn_beyond_accel must be 0 or greater, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    dynBeyondAccel = value;
                    break;
                case "dyn_beyond_mult":
                    if (value < 0)
                    {
                        report?.Drop(row, ConfigIssueKind.ValueRefused, $"dyn_beyond_mult must be 0 or greater, not {ConfigLineReport.Quote(fields[1])}");
                        continue;
                    }
                    dynBeyondMultStep = value;
                    break;
                default:
                    report?.Drop(row, ConfigIssueKind.UnknownKey, $"unknown key {ConfigLineReport.Quote(fields[0])} (known: {KnownKeys})");
                    continue;
            }
            if (fields.Length > 2)
                report?.ExtraFields(row, 2, null);
        }
    }
}
