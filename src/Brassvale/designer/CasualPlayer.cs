using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// Plays like most people: presses in bursts of 3 to 5 a second for 5 to 15 s, then looks away for 5 to 20 s;
/// opens the drawer every 8 to 15 s while at the screen and buys the cheapest thing it can afford then; takes any card
/// 1 to 2.5 s after seeing it. Its habits
/// come from a seed of its own, so they are the same for a run's seed whatever the game's luck.
/// </summary>
public sealed class CasualPlayer : BalancePlayer
{
    public const double MinRate = 3;
    public const double MaxRate = 5;
    public const double MinBurst = 5;
    public const double MaxBurst = 15;
    public const double MinAway = 5;
    public const double MaxAway = 20;
    public const double MinLook = 8;
    public const double MaxLook = 15;
    public const double MinReaction = 1;
    public const double MaxReaction = 2.5;

    private readonly Random habits;
    private long lastFrame = -1;
    private long phaseEnd;
    private double rate;
    private bool pressing;
    private double owed;
    private double nextLook;

    public CasualPlayer(int seed)
    {
        habits = new Random(unchecked(seed * 31 + 7));
        nextLook = Between(MinLook, MaxLook);
    }

    public override PlayerKind Kind => PlayerKind.Casual;

    /// <summary>The fastest it presses; a burst's own pace lies between <see cref="MinRate"/> and this.</summary>
    public override double PressesPerSecond => MaxRate;

    /// <summary>True while a burst of presses is on (as of the last frame asked for).</summary>
    internal bool Pressing => pressing;

    /// <summary>Frames must be asked for in order, as the simulator does; a frame asked again answers the same.</summary>
    public override long PressesDue(long frame)
    {
        for (; lastFrame < frame; lastFrame++)
        {
            var f = lastFrame + 1;
            if (f >= phaseEnd)
                NextPhase(f);
            if (pressing)
                owed += rate / BalanceSimulator.FramesPerSecond;
        }
        return (long)Math.Floor(owed + 1e-9);
    }

    public override bool IsAway(long frame) => !pressing;

    public override double ReactionSeconds() => Between(MinReaction, MaxReaction);

    public override int PickCard(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.ChoiceOptions[habits.Next(game.ChoiceOptions.Count)];
    }

    /// <summary>One purchase per look at the drawer: the cheapest affordable technology, if any.</summary>
    public override int NextPurchase(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.SurvivalTime < nextLook)
            return 0;
        nextLook = game.SurvivalTime + Between(MinLook, MaxLook);
        return SteadyPlayer.CheapestAffordable(game);
    }

    // The first phase is a burst: a run begins with the player at the screen.
    private void NextPhase(long frame)
    {
        pressing = !pressing || frame == 0;
        double seconds;
        if (pressing)
        {
            rate = Between(MinRate, MaxRate);
            seconds = Between(MinBurst, MaxBurst);
        }
        else
            seconds = Between(MinAway, MaxAway);
        phaseEnd = frame + Math.Max(1, (long)Math.Round(seconds * BalanceSimulator.FramesPerSecond));
    }

    private double Between(double low, double high) => low + (high - low) * habits.NextDouble();
}
