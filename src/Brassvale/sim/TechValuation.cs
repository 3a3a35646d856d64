namespace Brassvale.Sim;

/// <summary>How the balance tool's strong player prices one more copy of a technology without a kind that prices it (<see cref="TechnologyKind.Value(GameManager, int, in CopyPricing)"/>).</summary>
public enum TechValuation
{
    /// <summary>The expected production it adds, by the production model.</summary>
    Production,

    /// <summary>The production it adds, less what its raise of the quota costs (leverage).</summary>
    ProductionAgainstQuota,

    /// <summary>Tokens paid at once on purchase: worth something only when the current check needs them.</summary>
    TokensOnPurchase,

    /// <summary>A refund of part of the price: a loss on average.</summary>
    Refund,

    /// <summary>A bet on the stock: nothing on average, the last resort of a lost interval.</summary>
    Gamble,
}
