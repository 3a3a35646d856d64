using Brassvale.Data;
using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>A scripted player: how often it presses, which card it takes and what it buys. One per run.</summary>
public abstract class BalancePlayer
{
    public abstract PlayerKind Kind { get; }

    /// <summary>The pace of pressing while the player presses at all.</summary>
    public abstract double PressesPerSecond { get; }

    /// <summary>
    /// A player of this kind for games of these tables; without a technology table, the game's own. Players with
    /// habits of their own (breaks, random cards) draw them from <paramref name="seed"/>, apart from the game's luck.
    /// </summary>
    public static BalancePlayer Create(PlayerKind kind, GameConfig config, Glossary glossary, TechnologyTable? technologies = null,
        int seed = 1) => kind switch
        {
            PlayerKind.Passive => new PassivePlayer(),
            PlayerKind.Steady => new SteadyPlayer(),
            PlayerKind.Strong => new StrongPlayer(new ProductionModel(config, glossary, technologies), config.demandInterval),
            PlayerKind.Casual => new CasualPlayer(seed),
            PlayerKind.Idle => new IdlePlayer(new ProductionModel(config, glossary, technologies)),
            PlayerKind.Distracted => new DistractedPlayer(seed),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown player kind."),
        };

    /// <summary>
    /// Presses made from the start up to the end of frame <paramref name="frame"/> (0 = the first frame of 1/60 s):
    /// by default an even cadence, the n-th press on the first frame at or after n / rate seconds.
    /// </summary>
    public virtual long PressesDue(long frame) =>
        (long)Math.Floor((frame + 1) * (PressesPerSecond / BalanceSimulator.FramesPerSecond) + 1e-9);

    /// <summary>
    /// Whether the player is away from the screen in frame <paramref name="frame"/>: it neither presses, buys nor picks
    /// then. Asked once a frame, in order, after <see cref="PressesDue"/>.
    /// </summary>
    public virtual bool IsAway(long frame) => false;

    /// <summary>Seconds from seeing a card (or coming back to one) to taking it.</summary>
    public virtual double ReactionSeconds() => 1;

    /// <summary>A choice that opens while the player is away is put aside, to be picked on coming back.</summary>
    public virtual bool DefersChoicesWhileAway => false;

    /// <summary>The card to take from <see cref="GameManager.ChoiceOptions"/>.</summary>
    public virtual int PickCard(GameManager game) => game.ChoiceOptions[0];

    /// <summary>The technology to buy now, or 0 to buy nothing more this time.</summary>
    public abstract int NextPurchase(GameManager game);

    /// <summary>Told after every purchase that went through.</summary>
    public virtual void OnBought(GameManager game, int id, double price)
    {
    }
}
