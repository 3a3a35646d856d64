namespace Brassvale.Sim;

/// <summary>
/// Everything the game knows about one technology id beyond its glossary line: when it may be offered, what its
/// copies add to production, what a purchase does, how the drawer, the HUD and the stats panel show it, and how
/// the balance tool prices it. A row of <see cref="TechnologyTable"/>; a missing function means "nothing".
/// </summary>
public sealed class Technology
{
    private readonly StatusLine? status;
    private readonly BuffLine? buff;
    private readonly IReadOnlyList<StatsRow> stats = [];

    /// <summary>Survival time in seconds before which the technology is never offered.</summary>
    public float GateSeconds { get; init; }

    /// <summary>Relative weight in the offer draw (single precision, as the draw sums it).</summary>
    public float Weight { get; init; }

    /// <summary>A further condition for being offered; see <see cref="Prerequisites"/>.</summary>
    public Func<GameManager, bool>? OfferedWhen { get; init; }

    /// <summary>Its copies cost the run more than they give; offered alone, the choice may be turned down.</summary>
    public bool Penalty { get; init; }

    /// <summary>Place in the order core technologies are forced into an offer that has none; 0 for no core technology.</summary>
    public int CorePlace { get; init; }

    /// <summary>What the copies owned add to the derived statistics; see <see cref="ProductionRoles"/>.</summary>
    public ProductionRole? Production { get; init; }

    /// <summary>What happens at the moment a count is gained; see <see cref="GameManager.PurchaseEffects"/>.</summary>
    public PurchaseEffect? OnPurchase { get; init; }

    /// <summary>The description with its placeholders filled; without one, the glossary's own parameters fill them.</summary>
    public DescriptionText? Description { get; init; }

    /// <summary>The kind that owns the technology's state of the run and what it does with it; null for none.</summary>
    public TechnologyKind? Kind { get; init; }

    /// <summary>The drawer's "当前 …" line; see <see cref="GameManager.StatusLines"/>. Without one (its kind's either) the line is empty.</summary>
    public StatusLine? Status { get => status ?? Kind?.Status; init => status = value; }

    /// <summary>The HUD's line while the effect runs; without one, its kind's.</summary>
    public BuffLine? Buff { get => buff ?? Kind?.Buff; init => buff = value; }

    /// <summary>The technology's rows in the stats panel; without any, its kind's.</summary>
    public IReadOnlyList<StatsRow> Stats { get => stats.Count > 0 || Kind is null ? stats : Kind.Stats; init => stats = value; }

    /// <summary>How the balance tool's strong player prices one more copy.</summary>
    public TechValuation Valuation { get; init; }
}
