using System.Globalization;
using System.Text;
using Brassvale.Data;

namespace Brassvale.Sim;

public sealed partial class GameManager
{
    private static readonly double[] AllInRatios = [0.5, 0.7, 0.85, 1.0, 1.2];
    private static readonly string[] AllInPercents = Array.ConvertAll(AllInRatios, ratio => Num(ratio * 100));

    // Puts a list written beforehand in "{0}" (and nothing in any other placeholder).
    internal static readonly Func<StringBuilder, int, StringBuilder, bool> FillWithList = static (text, index, list) =>
    {
        if (index != 0)
        {
            return false;
        }

        text.Append(list);
        return true;
    };

    private static readonly Func<StringBuilder, int, (string Percent, double Refund, AmountStyle Style), bool> FillAllIn =
        static (text, index, values) =>
        {
            switch (index)
            {
                case 0:
                    text.Append(values.Percent);
                    return true;
                case 1:
                    NumberText.AppendAmount(text, values.Refund, CultureInfo.InvariantCulture, values.Style);
                    return true;
                default:
                    return false;
            }
        };

    // A notice is written into these, and only a text not among the last few notices becomes a new string.
    private readonly StringBuilder noticeText = new(64);
    private readonly StringBuilder noticeQueued = new(64);
    private readonly StringBuilder noticeList = new(64);
    private readonly string?[] keptNotices = new string?[8];
    private int nextKeptNotice;

    // What a technology does at the moment a count is gained. Runs before Recompute, so it still sees the
    // statistics of the state before the purchase, apart from the raised count.
    private void ApplyPurchaseEffects(int id, double spent)
    {
        technologies[id].OnPurchase?.Invoke(this, id, spent);
        KindHearsPurchase(id, spent);
    }

    // p1 per mille of the current click value without a crit, rounded up to whole tokens.
    private double PurchaseBonus(int id) =>
        Math.Ceiling(Finite.Product(WithKindClickFactors(stats.BaseClickValue), Param(id)) / 1000);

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

        /// <summary>A bought copy refunds 50 % to 120 % of its price, not as production; a free one nothing.</summary>
        public static void AllIn(GameManager g, int id, double spent)
        {
            if (spent <= 0)
            {
                return;
            }

            var drawn = g.random.Range(0, AllInRatios.Length);
            var refund = Math.Ceiling(Finite.Product(AllInRatios[drawn], spent));
            g.Tokens = Finite.Sum(g.Tokens, refund);
            if (g.OnNotice is { } notice)
            {
                var text = TextKeys.NoticeAllIn.AppendFormat(g.noticeText.Clear(), (AllInPercents[drawn], refund, g.AmountStyle), FillAllIn);
                notice(g.Kept(text));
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

    // Empties what the kinds queued during a purchase into the text of its notice, line by line in their order; the
    // text is only written when somebody will read it.
    internal StringBuilder? FlushPendingPurchaseNotice()
    {
        var text = OnNotice is null ? null : noticeQueued.Clear();
        foreach (var id in technologies.NoticeIds)
            technologies[id].Kind!.FlushNotice(this, id, run.kindStates[id]!, text);
        return text;
    }

    /// <summary>Raises a count by copies that run no effect (a wheel's win, a copy's extras).</summary>
    internal void GrantCopies(int id, long copies) => run.counts[id] = Finite.Count(run.counts[id], copies);

    /// <summary>The buffer a notice is written into, emptied.</summary>
    internal StringBuilder ClearedNoticeText() => noticeText.Clear();

    /// <summary>The buffer a notice's list is written into, emptied.</summary>
    internal StringBuilder ClearedNoticeList() => noticeList.Clear();

    /// <summary>Announces the text to whoever listens.</summary>
    internal void Notice(StringBuilder text) => OnNotice?.Invoke(Kept(text));

    // The notice as a string: the same one as before when it reads like one of the last few.
    private string Kept(StringBuilder text)
    {
        foreach (var kept in keptNotices)
        {
            if (kept is not null && text.Equals(kept.AsSpan()))
            {
                return kept;
            }
        }

        var made = text.ToString();
        keptNotices[nextKeptNotice] = made;
        nextKeptNotice = (nextKeptNotice + 1) % keptNotices.Length;
        return made;
    }

    /// <summary>A uniformly drawn id of the unlocked ones; 0 while none is.</summary>
    internal int RandomUnlockedId() =>
        run.unlockOrder.Count == 0 ? 0 : run.unlockOrder[random.Range(0, run.unlockOrder.Count)];
}
