using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>A casual but attentive player: presses at an even six a second and always buys the cheapest thing it can.</summary>
public sealed class SteadyPlayer : BalancePlayer
{
    public override PlayerKind Kind => PlayerKind.Steady;

    public override double PressesPerSecond => 6;

    public override int NextPurchase(GameManager game) => CheapestAffordable(game);

    /// <summary>The unlocked technology with the lowest next price that the stock covers; the lower id on a tie; 0 for none.</summary>
    public static int CheapestAffordable(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var best = 0;
        var bestCost = double.MaxValue;
        var unlocked = game.UnlockOrder;
        for (var i = 0; i < unlocked.Count; i++)
        {
            var id = unlocked[i];
            var cost = game.NextCost(id);
            if (cost <= game.Tokens && (cost < bestCost || (cost == bestCost && id < best)))
            {
                best = id;
                bestCost = cost;
            }
        }
        return best;
    }
}
