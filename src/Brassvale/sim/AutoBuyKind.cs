using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Auto-buy: the first copy arms it with p1 seconds (at least 0.05); every time the timer runs out after the frame's
/// production, one free copy of a random unlocked technology is gained, its effect included, and the timer runs again
/// for <see cref="Interval"/>. It keeps the seconds to the next purchase, which a run saves as "autoBuyTimer".
/// </summary>
public sealed class AutoBuyKind(int own) : TechnologyKind
{
    public override IReadOnlyList<KindEntry> Entries { get; } =
        [new("autoBuyTimer", 0, static (g, id, counts) => (0, KindEntry.Owns(counts, id) ? Longest(g, id) : 0), KindValue.Seconds, Timer: "autoBuy")];

    /// <summary>After the frame's production, so its draw follows the production's.</summary>
    public override void StepAfterProduction(GameManager game, int id, double[] state, float dt)
    {
        if (game.CountOf(id) <= 0)
            return;
        var timer = (float)state[0];
        timer -= dt;
        state[0] = timer;
        if (timer <= 0)
            Buy(game, id, state);
    }

    /// <summary>Arms the timer unless it runs already.</summary>
    public override void Purchased(GameManager game, int id, double[] state, double spent)
    {
        if (state[0] <= 0)
            state[0] = Finite.Seconds(Math.Max(0.05, game.Param(id)));
    }

    public override StatusLine Status => static (g, id, w) => w.Num(Interval(g.Param(id), g.CountOf(id))).Fill(TextKeys.EffectAutoBuy);

    public override IReadOnlyList<StatsRow> Stats => field ??=
        [new(14, TextKeys.StatsAutoBuy, g => g.CountOf(own) < 1 ? TextKeys.StatsLocked.Text : TextKeys.StatsAutoBuyNext.Format(StatsRow.Seconds(Remaining(g, own))))];

    /// <summary>A stream of free copies that grows over two intervals: on average half of it is there.</summary>
    public override double? Value(GameManager game, int id, in CopyPricing pricing)
    {
        var owned = game.CountOf(id);
        var extraPerSecond = PurchasesPerSecond(game, id, owned + 1) - PurchasesPerSecond(game, id, owned);
        return extraPerSecond * pricing.FreeCopy() * (2 * pricing.Interval) / 2;
    }

    public override bool GrantsRandomCopies => true;

    /// <summary>The interval with this many copies: each further copy shortens it by 1.15, down to the minimum.</summary>
    public static double Interval(double firstInterval, int count) =>
        Math.Max(GameManager.AutoBuyMinInterval, firstInterval / Math.Pow(1.15, count - 1));

    /// <summary>The seconds to the next purchase; 0 for a table without auto-buy.</summary>
    public static double Remaining(GameManager game, int id) => game.KindState(id) is [var timer, ..] ? timer : 0;

    private static double PurchasesPerSecond(GameManager game, int id, int owned) =>
        owned <= 0 ? 0 : 1 / Interval(game.Param(id), owned);

    // Armed with p1 seconds (at least 0.05), then one interval at a time, which is longest at the first copy.
    private static double Longest(GameManager game, int id) =>
        Finite.Seconds(Math.Max(Math.Max(0.05, game.Param(id)), Interval(game.Param(id), 1)));

    private static void Buy(GameManager game, int id, double[] state)
    {
        var interval = Finite.Seconds(Interval(game.Param(id), game.CountOf(id)));
        // An overshoot is carried into the next interval, but a frame longer than a whole interval still buys once.
        var timer = Finite.AddSeconds((float)state[0], interval);
        state[0] = timer <= 0 ? interval : timer;

        var bought = game.RandomUnlockedId();
        if (bought != 0)
            game.ApplyPurchase(bought, 0);

        if (game.FlushPendingPurchaseNotice() is not { } queued)
            return;
        var text = game.ClearedNoticeText();
        if (bought != 0)
        {
            var list = TextKeys.NoticeAutoBuyItem.AppendFormat(game.ClearedNoticeList(), game.TechName(bought), 1.ToString(CultureInfo.InvariantCulture));
            TextKeys.NoticeAutoBuy.AppendFormat(text, list, GameManager.FillWithList);
        }

        if (queued.Length > 0)
        {
            if (text.Length > 0)
                text.Append('\n');
            text.Append(queued);
        }

        if (text.Length > 0)
            game.Notice(text);
    }
}
