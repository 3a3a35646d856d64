using System.Globalization;
using System.Text;
using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private static readonly double[] AllInRatios = [0.5, 0.7, 0.85, 1.0, 1.2];

    private readonly StringBuilder noticeText = new(64);

    // What a technology does at the moment a count is gained. Runs before Recompute, so it still sees the
    // statistics of the state before the purchase, apart from the raised count.
    private void ApplyPurchaseEffects(int id, double spent) => technologies[id].OnPurchase?.Invoke(this, id, spent);

    // p1 per mille of the current click value without a crit, rounded up to whole tokens.
    private double PurchaseBonus(int id) =>
        Math.Ceiling(Finite.Product(stats.BaseClickValue, FinalMomentMultiplier, SchroClickMultiplier, Param(id)) / 1000);

    /// <summary>What technologies do at the moment a count is gained, one function per kind (<see cref="Technology.OnPurchase"/>).</summary>
    public static class PurchaseEffects
    {
        /// <summary>Tokens worth p1 per mille of a click; booked as production, also for a free copy.</summary>
        public static void TokensOnPurchase(GameManager g, int id, double spent)
        {
            var amount = g.PurchaseBonus(id);
            if (amount > 0)
            {
                g.AddTokens(amount);
            }
        }

        /// <summary>The data storm runs p2 seconds longer; storms extend, they do not restart.</summary>
        public static void Storm(GameManager g, int id, double spent) =>
            g.run.stormRemaining = Finite.AddSeconds(g.run.stormRemaining, Math.Max(0, g.Param2(id)));

        /// <summary>The capacity tax runs p3 seconds longer.</summary>
        public static void Tax(GameManager g, int id, double spent) =>
            g.run.taxRemaining = Finite.AddSeconds(g.run.taxRemaining, Math.Max(0, g.Param3(id)));

        /// <summary>Arms auto-buy with p1 seconds unless it runs already.</summary>
        public static void AutoBuy(GameManager g, int id, double spent)
        {
            if (g.run.autoBuyTimer <= 0)
            {
                g.run.autoBuyTimer = Finite.Seconds(Math.Max(0.05, g.Param(id)));
            }
        }

        /// <summary>The whole part of the copy chance in extra copies of itself, and one more by the chance of the rest.</summary>
        public static void Copy(GameManager g, int id, double spent)
        {
            var chance = ProductionRoles.CopyChanceOf(g.run.counts[id], g.Param(id), g.Param2(id));
            var whole = Math.Truncate(chance);
            var copies = (long)Math.Min(whole, int.MaxValue);
            if (chance - whole > g.random.Value)
            {
                copies++;
            }

            if (copies >= 1)
            {
                g.run.counts[id] = Finite.Count(g.run.counts[id], copies);
                g.run.pendingCopies = Finite.Count(g.run.pendingCopies, copies);
            }
        }

        /// <summary>One copy of a random unlocked technology, itself included; the copy runs no effect.</summary>
        public static void LuckyWheel(GameManager g, int id, double spent)
        {
            var won = g.RandomUnlockedId();
            if (won >= 1)
            {
                g.run.counts[won] = Finite.Count(g.run.counts[won], 1);
                g.run.pendingWheelGains[won]++;
            }
        }

        /// <summary>The automatic multiplier is drawn anew on the next stepped frame.</summary>
        public static void SchroAuto(GameManager g, int id, double spent) => g.run.schroAutoTimer = 0;

        /// <summary>The click multiplier is drawn anew on the next stepped frame.</summary>
        public static void SchroClick(GameManager g, int id, double spent) => g.run.schroClickTimer = 0;

        /// <summary>A bought copy refunds 50 % to 120 % of its price, not as production; a free one nothing.</summary>
        public static void AllIn(GameManager g, int id, double spent)
        {
            if (spent <= 0)
            {
                return;
            }

            var ratio = AllInRatios[g.random.Range(0, AllInRatios.Length)];
            var refund = Math.Ceiling(Finite.Product(ratio, spent));
            g.Tokens = Finite.Sum(g.Tokens, refund);
            if (g.OnNotice is { } notice)
            {
                notice(TextKeys.NoticeAllIn.Format(Num(ratio * 100), NumberText.Amount(refund, CultureInfo.InvariantCulture, g.AmountStyle)));
            }
        }

        /// <summary>Even odds of winning or losing the stake of the stock; neither counts as production.</summary>
        public static void Gamble(GameManager g, int id, double spent)
        {
            var stake = Finite.Product(g.Tokens, GambleStake(g.Param(id), g.Param2(id), g.run.counts[id])) / 1000;
            if (g.random.Value < 0.5f)
            {
                g.Tokens = Finite.Sum(g.Tokens, stake);
                if (stake > 0)
                    g.OnGambleWon?.Invoke();
            }
            else
            {
                g.Tokens = Math.Max(0, Finite.Sum(g.Tokens, -stake));
            }
        }
    }

    // Empties the wheel and copy queue; the text is only built when somebody will read it.
    private string? FlushPendingPurchaseNotice()
    {
        if (OnNotice is null)
        {
            Array.Clear(run.pendingWheelGains);
            run.pendingCopies = 0;
            return null;
        }

        var text = noticeText.Clear();
        var first = true;
        for (var id = 1; id < slots; id++)
        {
            var won = run.pendingWheelGains[id];
            if (won == 0)
            {
                continue;
            }

            if (!first)
            {
                text.Append(TextKeys.ListSeparator.Text);
            }

            text.Append(TextKeys.NoticeWheelItem.Format(TechName(id), won.ToString(CultureInfo.InvariantCulture)));
            first = false;
        }

        Array.Clear(run.pendingWheelGains);
        var wheel = first ? null : TextKeys.NoticeWheel.Format(text.ToString());
        if (run.pendingCopies > 0)
        {
            var copies = TextKeys.NoticeCopy.Format(TechName(TechId.Copy), run.pendingCopies.ToString(CultureInfo.InvariantCulture));
            run.pendingCopies = 0;
            return wheel == null ? copies : wheel + "\n" + copies;
        }

        return wheel;
    }

    private int RandomUnlockedId() =>
        run.unlockOrder.Count == 0 ? 0 : run.unlockOrder[random.Range(0, run.unlockOrder.Count)];

    private void PerformAutoBuy()
    {
        var owned = CountOf(TechId.AutoBuy);
        if (owned <= 0)
        {
            run.autoBuyTimer = 0;
            return;
        }

        var interval = Finite.Seconds(AutoBuyInterval(Param(TechId.AutoBuy), owned));
        // An overshoot is carried into the next interval, but a frame longer than a whole interval still buys once.
        run.autoBuyTimer = Finite.AddSeconds(run.autoBuyTimer, interval);
        if (run.autoBuyTimer <= 0)
        {
            run.autoBuyTimer = interval;
        }

        Array.Clear(autoBuyCounts);
        var id = RandomUnlockedId();
        if (id != 0)
        {
            ApplyPurchase(id, 0);
            autoBuyCounts[id] = 1;
        }

        var queued = FlushPendingPurchaseNotice();
        if (OnNotice is null)
        {
            return;
        }

        var own = BuildAutoBuyNotice();
        var text = string.IsNullOrEmpty(queued) ? own : own.Length == 0 ? queued : own + "\n" + queued;
        if (text.Length > 0)
        {
            OnNotice?.Invoke(text);
        }
    }

    private string BuildAutoBuyNotice()
    {
        var text = noticeText.Clear();
        for (var id = 1; id < slots; id++)
        {
            var bought = autoBuyCounts[id];
            if (bought == 0)
            {
                continue;
            }

            if (text.Length > 0)
            {
                text.Append(TextKeys.ListSeparator.Text);
            }

            text.Append(TextKeys.NoticeAutoBuyItem.Format(TechName(id), bought.ToString(CultureInfo.InvariantCulture)));
        }

        return text.Length == 0 ? string.Empty : TextKeys.NoticeAutoBuy.Format(text.ToString());
    }
}
