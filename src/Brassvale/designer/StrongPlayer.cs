using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// A player who knows the rules: presses at the hold cadence, buys whatever adds the most expected production per token
/// (saving up for it when that takes only a few seconds), and takes the card worth most. When an interval is lost
/// anyway it bets the stock on the gamble technologies, since only a lucky win can still buy the missing production.
/// </summary>
public sealed class StrongPlayer : BalancePlayer
{
    // Seconds of production the player is willing to wait for a better purchase instead of buying a worse one now.
    private const double Patience = 15;

    // A shortfall is only acted on this close to the check, so that a rescue does not spill into the next interval.
    private const double DangerWindow = 30;

    // With this little of a lost interval left, nothing but a gamble can still save it.
    private const double LastResortSeconds = 10;

    private readonly ProductionModel model;
    private readonly TechnologyTable technologies;
    private readonly double interval;
    private readonly int[] counts;
    private readonly int[] lastResorts;
    // One decision asks for the same gains many times (a random copy is worth the average of all the others), and
    // nothing they depend on changes within it, so each is worked out once per decision.
    private readonly double[] gains;
    private readonly int[] gainDecision;
    private int decision;
    // Production depends on nothing but the counts, which change only with a purchase or a card: what it gives now
    // and with one more copy of each technology is kept until they do.
    private readonly int[] countsSeen;
    private readonly double[] withOneMore;
    private readonly bool[] withOneMoreKnown;
    private double productionNow = double.NaN;
    private bool danger;
    // What a free copy is worth in the decision being priced, handed to the kinds that give such copies.
    private readonly Func<double> freeCopy;
    private GameManager? pricedGame;
    private double pricedNow;

    public StrongPlayer(ProductionModel model, double demandInterval)
    {
        ArgumentNullException.ThrowIfNull(model);
        this.model = model;
        technologies = model.Technologies;
        interval = demandInterval > 0 ? demandInterval : 60;
        counts = new int[technologies.Count + 1];
        gains = new double[technologies.Count + 1];
        gainDecision = new int[technologies.Count + 1];
        countsSeen = new int[technologies.Count + 1];
        withOneMore = new double[technologies.Count + 1];
        withOneMoreKnown = new bool[technologies.Count + 1];
        freeCopy = () => AverageUnlockedGain(pricedGame!, pricedNow);
        // The gambles and the refund, the highest id first.
        lastResorts = [.. Enumerable.Range(1, technologies.Count).Reverse()
            .Where(id => technologies[id].Valuation is TechValuation.Gamble or TechValuation.Refund)];
    }

    public override PlayerKind Kind => PlayerKind.Strong;

    public override double PressesPerSecond => BalanceSimulator.MaxPressesPerSecond;

    public override double ReactionSeconds() => 0.6;

    /// <summary>The card whose free copy and later purchases promise the most production.</summary>
    public override int PickCard(GameManager game)
    {
        LoadCounts(game);
        var now = ProductionNow();
        var options = game.ChoiceOptions;
        var best = options[0];
        var bestScore = double.NegativeInfinity;
        for (var i = 0; i < options.Count; i++)
        {
            var id = options[i];
            var gain = CachedGain(game, id, now);
            var price = game.NextCost(id);
            // The free copy, plus what a minute of spending on further copies would bring.
            var score = gain + (gain > 0 && price > 0 ? gain / price * now * interval : 0);
            if (score > bestScore)
            {
                best = id;
                bestScore = score;
            }
        }
        return best;
    }

    public override int NextPurchase(GameManager game)
    {
        LoadCounts(game);
        var now = ProductionNow();
        danger = game.TimeLeft <= DangerWindow && game.IntervalProduced + now * game.TimeLeft < game.Quota;

        var best = 0;
        var bestRatio = 0.0;
        var bestAffordable = 0;
        var bestAffordableRatio = 0.0;
        var unlocked = game.UnlockOrder;
        for (var i = 0; i < unlocked.Count; i++)
        {
            var id = unlocked[i];
            var gain = CachedGain(game, id, now);
            if (!(gain > 0))
                continue;
            var cost = game.NextCost(id);
            var ratio = cost > 0 ? gain / cost : double.MaxValue;
            if (ratio > bestRatio)
            {
                best = id;
                bestRatio = ratio;
            }
            if (cost <= game.Tokens && ratio > bestAffordableRatio)
            {
                bestAffordable = id;
                bestAffordableRatio = ratio;
            }
        }

        if (bestAffordable == 0 && danger && game.TimeLeft < LastResortSeconds)
        {
            foreach (var id in lastResorts)
            {
                if (game.IsUnlocked(id) && game.NextCost(id) <= game.Tokens)
                    return id;
            }
        }

        if (best == 0 || best == bestAffordable)
            return best;
        // Savings still in stock at the check raise the next quota, so waiting must end before it.
        var missing = game.NextCost(best) - game.Tokens;
        var wait = Math.Min(Patience, game.TimeLeft - 1);
        return now > 0 && missing / now <= wait ? 0 : bestAffordable;
    }

    /// <summary>Expected extra production per second from one more copy, in the model's terms.</summary>
    internal double Gain(GameManager game, int id, double now)
    {
        decision++;
        return CachedGain(game, id, now);
    }

    private double CachedGain(GameManager game, int id, double now)
    {
        if (!technologies.Has(id))
            return 0;
        if (gainDecision[id] == decision)
            return gains[id];
        var gain = GainOf(game, id, now);
        gains[id] = gain;
        gainDecision[id] = decision;
        return gain;
    }

    private double GainOf(GameManager game, int id, double now)
    {
        var row = technologies[id];
        // A technology of a kind may know its own worth.
        if (row.Kind is { } kind)
        {
            pricedGame = game;
            pricedNow = now;
            if (kind.Value(game, id, new CopyPricing(now, danger, interval, freeCopy)) is { } worth)
                return worth;
        }
        switch (row.Valuation)
        {
            // Next quotas follow what an interval produced, so a one-off burst only pays when this check needs it;
            // it is then spread over the time the check has left.
            case TechValuation.TokensOnPurchase:
                return danger ? Math.Ceiling(game.ClickDisplayValue * model.Param(id, 1) / 1000) / RestOfInterval(game) : 0;
            case TechValuation.Gamble:
                return 0;
            case TechValuation.Refund:
                return -0.15 * game.NextCost(id) / interval;
            case TechValuation.ProductionAgainstQuota:
            {
                var more = ProductionWithOneMore(id) - now;
                var quotaStep = (counts[id] == 0 ? model.Param(id, 2) : model.Param(id, 4)) / 1000;
                var multiplier = model.QuotaMultiplier(counts);
                var quotaBase = game.Quota / multiplier;
                var nextCheck = more - quotaBase * quotaStep / interval;
                // A quota above its floor follows what was produced: the extra production raises it as well, and the
                // demand it adds comes on top, at every check from now on.
                if (now <= 0 || quotaBase <= model.DemandFloor(game.DemandIndex + 1))
                    return nextCheck;
                var quotaGrowth = (1 + more / now) * (1 + quotaStep / multiplier) - 1;
                return Math.Min(nextCheck, more - game.Quota * quotaGrowth / interval);
            }
            default:
                return ProductionWithOneMore(id) - now;
        }
    }

    private static double RestOfInterval(GameManager game) => Math.Max(1, game.TimeLeft);

    // What a free copy of a random unlocked technology is worth; the kinds that give such copies count themselves as nothing.
    private double AverageUnlockedGain(GameManager game, double now)
    {
        var unlocked = game.UnlockOrder;
        if (unlocked.Count == 0)
            return 0;
        var sum = 0.0;
        for (var i = 0; i < unlocked.Count; i++)
        {
            var id = unlocked[i];
            if (technologies.Has(id) && technologies[id].Kind is not { GrantsRandomCopies: true })
                sum += Math.Max(0, CachedGain(game, id, now));
        }
        return sum / unlocked.Count;
    }

    private double ProductionNow()
    {
        if (double.IsNaN(productionNow))
            productionNow = model.PerSecond(counts, PressesPerSecond);
        return productionNow;
    }

    private double ProductionWithOneMore(int id)
    {
        if (withOneMoreKnown[id])
            return withOneMore[id];
        counts[id]++;
        var value = model.PerSecond(counts, PressesPerSecond);
        counts[id]--;
        withOneMore[id] = value;
        withOneMoreKnown[id] = true;
        return value;
    }

    // Starts a decision: the counts are read afresh and no gain of an earlier one is reused.
    private void LoadCounts(GameManager game)
    {
        decision++;
        for (var id = 0; id < counts.Length; id++)
            counts[id] = game.CountOf(id);
        if (counts.AsSpan().SequenceEqual(countsSeen))
            return;
        counts.CopyTo(countsSeen, 0);
        productionNow = double.NaN;
        Array.Clear(withOneMoreKnown);
    }
}
