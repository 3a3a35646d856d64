using System.Text;

namespace Brassvale.Sim;

/// <summary>
/// A kind of technology whose effect is state of the run. The kind names that state (numbers, saved with the run
/// under the technology's id), steps it every frame, answers a card pick and a purchase, puts its factors on clicks
/// and on automatic production, writes its status line, HUD line and stats rows, and tells the balance tool what one
/// more copy is worth. A row of <see cref="TechnologyTable"/> points at its kind; the run keeps the numbers by id.
/// </summary>
public abstract class TechnologyKind
{
    /// <summary>The numbers one technology of this kind keeps in a run, in order.</summary>
    public abstract IReadOnlyList<KindEntry> Entries { get; }

    /// <summary>The frame step, while the run goes on; <paramref name="state"/> is the technology's numbers.</summary>
    public virtual void Step(GameManager game, int id, double[] state, float dt)
    {
    }

    /// <summary>
    /// The frame's own factor on automatic production, after every kind's <see cref="Step"/> and just before the frame
    /// produces: a kind that draws for it draws here, so the draws keep their order. It is no part of
    /// <see cref="GameManager.Rate"/>. Asked of every kind, owned or not; 1 for none.
    /// </summary>
    public virtual double FrameRateFactor(GameManager game, int id, double[] state, float dt) => 1;

    /// <summary>The frame step after the frame's automatic production, in id order, while the run goes on.</summary>
    public virtual void StepAfterProduction(GameManager game, int id, double[] state, float dt)
    {
    }

    /// <summary>A card was picked (<paramref name="picked"/>, this technology's own among them) while this one is owned.</summary>
    public virtual void CardPicked(GameManager game, int id, double[] state, int picked)
    {
    }

    /// <summary>A copy of this technology was gained; <paramref name="spent"/> is 0 for a free one.</summary>
    public virtual void Purchased(GameManager game, int id, double[] state, double spent)
    {
    }

    /// <summary>
    /// At the end of a purchase (a bought batch, a pick, an auto-buy): empties what the kind queued during it into its
    /// line of the notice. <paramref name="notice"/> holds the lines of the kinds before it (a line of its own takes a
    /// line break before it then); it is null when nobody listens, and the kind only empties its queue.
    /// </summary>
    public virtual void FlushNotice(GameManager game, int id, double[] state, StringBuilder? notice)
    {
    }

    /// <summary>Where the kind's line stands in a purchase's notice, lowest first (ties by id).</summary>
    public virtual int NoticePlace => 0;

    /// <summary>What every click is multiplied by while the technology is owned.</summary>
    public virtual double ClickFactor(GameManager game, int id, ReadOnlySpan<double> state) => 1;

    /// <summary>What automatic production is multiplied by while the technology is owned.</summary>
    public virtual double RateFactor(GameManager game, int id, ReadOnlySpan<double> state) => 1;

    /// <summary>
    /// A factor fixed into the base click value and the base rate each time the statistics are worked out; a kind whose
    /// factor changes asks for that (<see cref="GameManager.Recompute"/>). Asked of every kind, owned or not, in id order.
    /// </summary>
    public virtual double BaseFactor(GameManager game, int id, ReadOnlySpan<double> state) => 1;

    /// <summary>The share taken off every price; the kinds' shares add up. Asked of every kind, owned or not.</summary>
    public virtual double CostDiscount(GameManager game, int id, ReadOnlySpan<double> state) => 0;

    /// <summary>The drawer's "当前 …" line; a row's own line comes first.</summary>
    public virtual StatusLine? Status => null;

    /// <summary>The HUD's line while the effect runs; a row's own line comes first.</summary>
    public virtual BuffLine? Buff => null;

    /// <summary>The rows in the stats panel; a row's own rows come first.</summary>
    public virtual IReadOnlyList<StatsRow> Stats => [];

    /// <summary>
    /// What one more copy adds to production per second by the balance tool's strong player, <paramref name="now"/>
    /// being the production now; null leaves the pricing to the row's <see cref="Technology.Valuation"/>.
    /// </summary>
    public virtual double? Value(GameManager game, int id, double now) => null;

    /// <summary>As <see cref="Value(GameManager, int, double)"/>, told all the strong player knows; by default that one.</summary>
    public virtual double? Value(GameManager game, int id, in CopyPricing pricing) => Value(game, id, pricing.Now);

    /// <summary>The kind's worth is free copies of random unlocked technologies, so the worth of such a copy leaves it out.</summary>
    public virtual bool GrantsRandomCopies => false;
}
