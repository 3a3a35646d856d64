using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// Plays a minute like the steady player, then leaves the factory to its machines: never presses again, comes
/// back every 20 s and spends the stock on the best automatic-rate gain per token, and takes the card that adds
/// most rate. A card that opens while it is away is put aside and picked when it comes back. Whether it lives on
/// says whether automation is worth buying.
/// </summary>
public sealed class IdlePlayer : BalancePlayer
{
    public const double PressingSeconds = 60;
    public const double LookSeconds = 20;

    private readonly ProductionModel model;
    private readonly int[] counts;
    private long nextLook = (long)(LookSeconds * BalanceSimulator.FramesPerSecond);
    private long frameNow;
    private bool looking;

    public IdlePlayer(ProductionModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        this.model = model;
        counts = new int[model.Technologies.Count + 1];
    }

    public override PlayerKind Kind => PlayerKind.Idle;

    public override double PressesPerSecond => 6;

    public override long PressesDue(long frame) =>
        base.PressesDue(Math.Min(frame, (long)(PressingSeconds * BalanceSimulator.FramesPerSecond) - 1));

    /// <summary>Away after the first minute, but for its looks at the drawer every <see cref="LookSeconds"/>.</summary>
    public override bool IsAway(long frame)
    {
        frameNow = frame;
        if (frame < (long)(PressingSeconds * BalanceSimulator.FramesPerSecond) || looking)
            return false;
        if (frame < nextLook)
            return true;
        looking = true;
        return false;
    }

    public override bool DefersChoicesWhileAway => true;

    public override int PickCard(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Load(game);
        var now = model.PerSecond(counts, 0);
        var best = game.ChoiceOptions[0];
        var bestGain = 0.0;
        foreach (var id in game.ChoiceOptions)
        {
            var gain = GainOf(id, now);
            if (gain > bestGain)
            {
                best = id;
                bestGain = gain;
            }
        }
        return best;
    }

    /// <summary>At each return, affordable technologies by rate gain per token until none adds rate.</summary>
    public override int NextPurchase(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!looking && frameNow < nextLook)
            return 0;
        looking = true;

        Load(game);
        var now = model.PerSecond(counts, 0);
        var best = 0;
        var bestRatio = 0.0;
        foreach (var id in game.UnlockOrder)
        {
            var cost = game.NextCost(id);
            if (cost > game.Tokens)
                continue;
            var gain = GainOf(id, now);
            var ratio = cost > 0 ? gain / cost : gain > 0 ? double.MaxValue : 0;
            if (ratio > bestRatio)
            {
                best = id;
                bestRatio = ratio;
            }
        }
        if (best == 0)
        {
            looking = false;
            nextLook = frameNow + (long)(LookSeconds * BalanceSimulator.FramesPerSecond);
        }
        return best;
    }

    // Automatic production and auto-clicks, no presses: what the machines add with one more copy.
    private double GainOf(int id, double now)
    {
        if (id < 1 || id >= counts.Length)
            return 0;
        counts[id]++;
        var more = model.PerSecond(counts, 0);
        counts[id]--;
        return more - now;
    }

    private void Load(GameManager game)
    {
        for (var id = 0; id < counts.Length; id++)
            counts[id] = game.CountOf(id);
    }
}
