using Brassvale.Sim;

namespace Brassvale.Designer;

/// <summary>
/// Plays with half an eye: bursts of 2 to 4 presses a second for 5 to 20 s, then away for 10 to 40 s. It buys one to
/// three of the cheapest affordable rows only on coming back and every 10 to 20 s of a burst, and takes a random card
/// 0.5 to 2 s after seeing it. Its habits come from a seed of its own, apart from the game's luck.
/// </summary>
public sealed class DistractedPlayer : BalancePlayer
{
    public const double MinRate = 2;
    public const double MaxRate = 4;
    public const double MinBurst = 5;
    public const double MaxBurst = 20;
    public const double MinAway = 10;
    public const double MaxAway = 40;
    public const double MinLook = 10;
    public const double MaxLook = 20;
    public const int MinBuys = 1;
    public const int MaxBuys = 3;
    public const double MinReaction = 0.5;
    public const double MaxReaction = 2;

    private readonly Random habits;
    private long lastFrame = -1;
    private long phaseEnd;
    private long nextLook;
    private double rate;
    private bool pressing;
    private double owed;
    private int buysLeft;

    public DistractedPlayer(int seed) => habits = new Random(unchecked(seed * 47 + 13));

    public override PlayerKind Kind => PlayerKind.Distracted;

    /// <summary>The fastest it presses; a burst's own pace lies between <see cref="MinRate"/> and this.</summary>
    public override double PressesPerSecond => MaxRate;

    /// <summary>Purchases still to make at this look at the drawer.</summary>
    internal int BuysLeft => buysLeft;

    /// <summary>Frames must be asked for in order, as the simulator does; a frame asked again answers the same.</summary>
    public override long PressesDue(long frame)
    {
        for (; lastFrame < frame; lastFrame++)
        {
            var f = lastFrame + 1;
            if (f >= phaseEnd)
                NextPhase(f);
            if (!pressing)
                continue;
            if (f >= nextLook)
                Look(f);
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

    /// <summary>While a look lasts: the cheapest affordable row, until its one to three purchases are made or nothing is affordable.</summary>
    public override int NextPurchase(GameManager game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (buysLeft <= 0 || !pressing)
            return 0;
        var id = SteadyPlayer.CheapestAffordable(game);
        buysLeft = id == 0 ? 0 : buysLeft - 1;
        return id;
    }

    // A run begins with the player at the screen; every burst after a break begins with a look at the drawer.
    private void NextPhase(long frame)
    {
        var comingBack = !pressing && frame > 0;
        pressing = !pressing || frame == 0;
        double seconds;
        if (pressing)
        {
            rate = Between(MinRate, MaxRate);
            seconds = Between(MinBurst, MaxBurst);
            if (comingBack)
                Look(frame);
            else
                nextLook = frame + Frames(Between(MinLook, MaxLook));
        }
        else
        {
            seconds = Between(MinAway, MaxAway);
            buysLeft = 0;
        }
        phaseEnd = frame + Frames(seconds);
    }

    private void Look(long frame)
    {
        buysLeft = habits.Next(MinBuys, MaxBuys + 1);
        nextLook = frame + Frames(Between(MinLook, MaxLook));
    }

    private static long Frames(double seconds) => Math.Max(1, (long)Math.Round(seconds * BalanceSimulator.FramesPerSecond));

    private double Between(double low, double high) => low + (high - low) * habits.NextDouble();
}
