namespace Brassvale.Sim;

/// <summary>What an achievement measures against its threshold: within one run, or over every run the player has played.</summary>
public enum AchievementKind
{
    // One run.
    TechnologiesUnlocked,
    ChecksPassed,
    SurvivalSeconds,
    TokensProduced,
    TokensHeld,
    ProductionRate,
    PressValue,
    CopiesOfOne,
    StormSeconds,
    GamblesWon,

    /// <summary>A check passed although its quota was met with fewer than threshold seconds left.</summary>
    CloseCall,

    // Every run together.
    LifetimeTechnologies,
    LifetimeBankruptcies,
    LifetimeRuns,
    LifetimePresses,
    LifetimeTokens,
    LifetimePlaySeconds,
}
