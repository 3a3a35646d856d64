using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>A scripted player: how often it presses, which card it takes and what it buys. One per run.</summary>
public abstract class BalancePlayer
{
    public abstract PlayerKind Kind { get; }

    public abstract double PressesPerSecond { get; }

    /// <summary>A player of this kind for games of these tables; without a technology table, the game's own.</summary>
    public static BalancePlayer Create(PlayerKind kind, GameConfig config, Glossary glossary, TechnologyTable? technologies = null) => kind switch
    {
        PlayerKind.Passive => new PassivePlayer(),
        PlayerKind.Steady => new SteadyPlayer(),
        PlayerKind.Strong => new StrongPlayer(new ProductionModel(config, glossary, technologies), config.demandInterval),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown player kind."),
    };

    /// <summary>The card to take from <see cref="GameManager.ChoiceOptions"/>.</summary>
    public virtual int PickCard(GameManager game) => game.ChoiceOptions[0];

    /// <summary>The technology to buy now, or 0 to buy nothing more this time.</summary>
    public abstract int NextPurchase(GameManager game);

    /// <summary>Told after every purchase that went through.</summary>
    public virtual void OnBought(GameManager game, int id, double price)
    {
    }
}
