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
    private void ApplyPurchaseEffects(int id, double spent)
    {
        switch (id)
        {
            case 13:
            {
                var amount = Math.Ceiling(Finite.Product(baseClickValue, FinalMomentMultiplier, SchroClickMultiplier, Param(13)) / 1000);
                if (amount > 0)
                {
                    AddTokens(amount);
                }

                break;
            }
            case 14:
                stormRemaining = Finite.AddSeconds(stormRemaining, Math.Max(0, Param2(14)));
                break;
            case 15:
                taxRemaining = Finite.AddSeconds(taxRemaining, Math.Max(0, Param3(15)));
                break;
            case 16:
                if (autoBuyTimer <= 0)
                {
                    autoBuyTimer = Finite.Seconds(Math.Max(0.05, Param(16)));
                }

                break;
            case 17:
            {
                var chance = ChanceFor(17);
                var whole = Math.Truncate(chance);
                var copies = (long)Math.Min(whole, int.MaxValue);
                if (chance - whole > random.Value)
                {
                    copies++;
                }

                if (copies >= 1)
                {
                    counts[17] = Finite.Count(counts[17], copies);
                    pendingCopies = Finite.Count(pendingCopies, copies);
                }

                break;
            }
            case 18:
            {
                var won = RandomUnlockedId();
                if (won >= 1)
                {
                    counts[won] = Finite.Count(counts[won], 1);
                    pendingWheelGains[won]++;
                }

                break;
            }
            case 20:
                schroAutoTimer = 0;
                break;
            case 21:
                schroClickTimer = 0;
                break;
            case 25:
                if (spent > 0)
                {
                    var ratio = AllInRatios[random.Range(0, AllInRatios.Length)];
                    var refund = Math.Ceiling(Finite.Product(ratio, spent));
                    Tokens = Finite.Sum(Tokens, refund);
                    if (OnNotice is { } notice)
                    {
                        notice(TextKeys.NoticeAllIn.Format(Num(ratio * 100), NumberText.Amount(refund, CultureInfo.InvariantCulture)));
                    }
                }

                break;
            case 26:
            case 27:
            {
                var stake = Finite.Product(Tokens, Finite.Sum(Param(id), Finite.Product(Param2(id), counts[id] - 1))) / 1000;
                if (random.Value < 0.5f)
                {
                    Tokens = Finite.Sum(Tokens, stake);
                }
                else
                {
                    Tokens = Math.Max(0, Finite.Sum(Tokens, -stake));
                }

                break;
            }
        }
    }

    // Empties the wheel and copy queue; the text is only built when somebody will read it.
    private string? FlushPendingPurchaseNotice()
    {
        if (OnNotice is null)
        {
            Array.Clear(pendingWheelGains);
            pendingCopies = 0;
            return null;
        }

        var text = noticeText.Clear();
        var first = true;
        for (var id = 1; id < SlotCount; id++)
        {
            var won = pendingWheelGains[id];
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

        Array.Clear(pendingWheelGains);
        var wheel = first ? null : TextKeys.NoticeWheel.Format(text.ToString());
        if (pendingCopies > 0)
        {
            var copies = TextKeys.NoticeCopy.Format(TechName(17), pendingCopies.ToString(CultureInfo.InvariantCulture));
            pendingCopies = 0;
            return wheel == null ? copies : wheel + "\n" + copies;
        }

        return wheel;
    }

    private int RandomUnlockedId() =>
        unlockOrder.Count == 0 ? 0 : unlockOrder[random.Range(0, unlockOrder.Count)];

    private void PerformAutoBuy()
    {
        if (counts[16] <= 0)
        {
            autoBuyTimer = 0;
            return;
        }

        var interval = Finite.Seconds(Math.Max(AutoBuyMinInterval, Param(16) / Math.Pow(1.15, counts[16] - 1)));
        // An overshoot is carried into the next interval, but a frame longer than a whole interval still buys once.
        autoBuyTimer = Finite.AddSeconds(autoBuyTimer, interval);
        if (autoBuyTimer <= 0)
        {
            autoBuyTimer = interval;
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
        for (var id = 1; id < SlotCount; id++)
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
