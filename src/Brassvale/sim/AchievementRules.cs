namespace Brassvale.Sim;

/// <summary>
/// The kind of condition of every achievement id the game knows; achievements.csv names them and gives the thresholds.
/// A row whose id is not here has no rule, so the table reader drops it.
/// </summary>
public static class AchievementRules
{
    private static readonly Dictionary<string, AchievementKind> kinds = new(StringComparer.Ordinal)
    {
        ["first_tech"] = AchievementKind.TechnologiesUnlocked,
        ["tech_10"] = AchievementKind.TechnologiesUnlocked,
        ["first_check"] = AchievementKind.ChecksPassed,
        ["checks_5"] = AchievementKind.ChecksPassed,
        ["checks_10"] = AchievementKind.ChecksPassed,
        ["checks_20"] = AchievementKind.ChecksPassed,
        ["survive_10m"] = AchievementKind.SurvivalSeconds,
        ["survive_20m"] = AchievementKind.SurvivalSeconds,
        ["tokens_1m"] = AchievementKind.TokensProduced,
        ["tokens_1b"] = AchievementKind.TokensProduced,
        ["hoard"] = AchievementKind.TokensHeld,
        ["rate_10k"] = AchievementKind.ProductionRate,
        ["press_value"] = AchievementKind.PressValue,
        ["copies_100"] = AchievementKind.CopiesOfOne,
        ["close_call"] = AchievementKind.CloseCall,
        ["storm_60"] = AchievementKind.StormSeconds,
        ["gamble_won"] = AchievementKind.GamblesWon,
        ["all_techs"] = AchievementKind.LifetimeTechnologies,
        ["first_bankruptcy"] = AchievementKind.LifetimeBankruptcies,
        ["runs_10"] = AchievementKind.LifetimeRuns,
        ["presses_10k"] = AchievementKind.LifetimePresses,
        ["lifetime_tokens"] = AchievementKind.LifetimeTokens,
        ["hour_played"] = AchievementKind.LifetimePlaySeconds,
    };

    /// <summary>Every id with a rule.</summary>
    public static IEnumerable<string> Ids => kinds.Keys;

    public static bool Has(string id) => kinds.ContainsKey(id);

    /// <summary>The kind of <paramref name="id"/>'s condition; the id must have a rule (<see cref="Has"/>).</summary>
    public static AchievementKind KindOf(string id) => kinds.TryGetValue(id, out var kind)
        ? kind
        : throw new ArgumentOutOfRangeException(nameof(id), id, "No achievement has this id; give it a kind in AchievementRules first.");
}
