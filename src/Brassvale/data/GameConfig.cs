using Brassvale.Platform;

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

    /// <summary>Loads from the ambient asset store and log of <see cref="ConfigText"/>.</summary>
    public static GameConfig Load() => Load(ConfigText.Assets, ConfigText.Log);

    /// <summary>Always returns a complete configuration; a missing file costs one warning and leaves its defaults.</summary>
    public static GameConfig Load(IAssetReader? assets, ILogSink? log)
    {
        var config = new GameConfig();
        config.demand.Add(0);

        var text = ConfigText.Read(assets, "Config/game_config");
        if (text != null)
            config.ReadParams(text);
        else
            ConfigText.Warn(log, "[GameConfig] 未找到 Assets/Resources/Config/game_config.csv，使用默认参数");

        text = ConfigText.Read(assets, "Config/market_demand");
        if (text != null)
            config.ReadDemand(text);
        else
            ConfigText.Warn(log, "[GameConfig] 未找到 Assets/Resources/Config/market_demand.csv，本关累积目标将保持为 0");

        text = ConfigText.Read(assets, "Config/dyn_demand");
        if (text != null)
            config.ReadDynDemand(text);
        else
            ConfigText.Warn(log, "[GameConfig] 未找到 Assets/Resources/Config/dyn_demand.csv，动态需求将回退为固定需求表");

        text = ConfigText.Read(assets, "Config/choice_triggers");
        if (text != null)
            config.ReadTriggers(text);
        else
            ConfigText.Warn(log, "[GameConfig] 未找到 Assets/Resources/Config/choice_triggers.csv，词条触发将关闭");

        if (!(config.demandInterval > 0))
            config.demandInterval = 60f;
        return config;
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
        return ConfigText.TryPlainNumber(raw.Trim().Trim('"'), out value);
    }

    private void ReadParams(string text)
    {
        foreach (var fields in ConfigText.Rows(text, 2, skipComments: true))
        {
            var key = fields[0].Trim().Trim('"').ToLowerInvariant();
            if (!TryNumber(fields[1], out var value))
                continue;
            switch (key)
            {
                case "click_yield":
                    clickYield = value;
                    break;
                case "start_rate":
                    startRate = value;
                    break;
                case "demand_interval":
                    if (value > 0)
                        demandInterval = (float)value;
                    break;
                case "cost_growth":
                    if (value > 1)
                        costGrowth = value;
                    break;
                case "dda_enabled":
                    ddaEnabled = value > 0;
                    break;
                case "dyn_token_w":
                    if (value >= 0)
                        dynTokenWeight = value;
                    break;
                case "dyn_anchor_cap":
                    if (value >= 1)
                        dynAnchorCap = value;
                    break;
            }
        }
    }
}
