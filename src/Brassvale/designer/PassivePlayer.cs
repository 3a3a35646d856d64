using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>Leaves the factory alone: the baseline that must fail the first check.</summary>
public sealed class PassivePlayer : BalancePlayer
{
    public override PlayerKind Kind => PlayerKind.Passive;

    public override double PressesPerSecond => 0;

    public override int NextPurchase(GameManager game) => 0;
}
