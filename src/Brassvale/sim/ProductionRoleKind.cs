namespace Brassvale.Sim;

/// <summary>The rules of <see cref="ProductionRoles"/>, one per <see cref="ProductionRole"/>.</summary>
internal enum ProductionRoleKind
{
    AutoProduction,
    ClickValue,
    AutoMultiplier,
    ClickMultiplier,
    CritChance,
    CritMultiplier,
    AutoClicker,
    AutoClickSpeed,
    GlobalMultiplier,
    AutoClickGain,
    AutoCritChance,
    AutoCritMultiplier,
    CopyChance,
    Leverage,
    ClickForAuto,
    AutoForClick,
}
