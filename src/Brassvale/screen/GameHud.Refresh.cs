using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Redrawing from the simulation. Each text remembers the values it was built from and is rebuilt only when they
// change, so a held or bankrupt run costs no allocation at all.
public sealed partial class GameHud
{
    private const string Gold = "<color=#FFD84D>";
    private const string EndColor = "</color>";

    private double shownTokens = double.NaN;
    private double shownCrit = double.NaN;
    private double shownClickValue = double.NaN;
    private double shownQuota = double.NaN;
    private double shownRate = double.NaN;
    private int shownCountdown = -1;
    private double shownProgressProduced = double.NaN;
    private double shownProgressQuota = double.NaN;
    private UnlockInputs shownUnlock;
    private bool unlockBuilt;
    private string unlockLines = string.Empty;
    private int unlockLineCount;
    private int[] shownBuffs = [];
    private bool buffsBuilt;
    private BankruptInputs shownBankrupt;
    private bool bankruptBuilt;

    public void Refresh()
    {
        var g = Game;
        if (g == null)
            return;

        var tokens = g.Tokens;
        if (tokens != shownTokens)
        {
            shownTokens = tokens;
            tokenValue.Text = FormatNumber(tokens);
        }

        var crit = g.CritChance;
        if (crit != shownCrit)
        {
            shownCrit = crit;
            clickHint.Text = BuildClickHint(g);
        }

        var bankrupt = g.IsBankrupt;
        var danger = g.IsInDanger && !bankrupt;

        var clickValue = g.ClickDisplayValue;
        if (clickValue != shownClickValue)
        {
            shownClickValue = clickValue;
            clickProduceValue.Text = FormatNumber(clickValue);
        }
        clickProduceValue.Color = ColorText;

        var quota = g.Quota;
        if (quota != shownQuota)
        {
            shownQuota = quota;
            demandValue.Text = FormatNumber(quota);
        }
        var rate = g.Rate;
        if (rate != shownRate)
        {
            shownRate = rate;
            rateValue.Text = FormatRate(rate);
        }

        var valueColor = danger ? ColorWarn : ColorText;
        demandValue.Color = valueColor;
        rateValue.Color = valueColor;
        countdownValue.Color = valueColor;

        var countdown = CountdownSeconds(g.TimeLeft);
        if (countdown != shownCountdown)
        {
            shownCountdown = countdown;
            countdownValue.Text = MinutesSeconds(countdown);
        }

        var produced = g.IntervalProduced;
        barFill.Element.AnchorMax = new Vector2(FillFraction(produced, quota), 1f);
        barFill.Element.SetInsets(0f, 0f, 0f, 0f);
        barFill.Color = danger ? ColorWarn : ColorAccent;

        if (produced != shownProgressProduced || quota != shownProgressQuota)
        {
            shownProgressProduced = produced;
            shownProgressQuota = quota;
            progressText.Text = TextKeys.HudProgress.Format(FormatNumber(produced), FormatNumber(quota));
        }

        if (bankruptPanel.Active != bankrupt)
        {
            bankruptPanel.Active = bankrupt;
            if (bankrupt)
                bankruptPanel.SetAsLastSibling();
        }

        if (bankrupt)
        {
            unlockHint.Element.Active = false;
        }
        else
        {
            unlockHint.Element.Active = !hintsHidden;
            unlockHint.Text = BuildUnlockLines();
        }
        bottomHintText.Element.Active = !hintsHidden;

        if (BuffsChanged(g) || !buffsBuilt)
        {
            buffsBuilt = true;
            buffListText.Text = BuildBuffLines(g);
        }
        buffListText.Element.Active = buffListText.Text.Length > 0;

        if (bankrupt)
            FillBankruptTexts(g);
    }

    /// <summary>How much of the demand bar is filled: a quota of 0 or less counts as met.</summary>
    public static float FillFraction(double produced, double quota)
    {
        if (quota <= 0)
            return 1f;
        var f = (float)(produced / quota);
        return f >= 0f ? MathF.Min(f, 1f) : 0f;
    }

    public static string BuildClickHint(GameManager game)
    {
        var chance = game.CritChance;
        if (!(chance > 0.0001))
            return string.Empty;
        return TextKeys.HudCritHint.Format((chance * 100).ToString("0.#", CultureInfo.InvariantCulture));
    }

    /// <summary>The unlock-progress lines; also moves "unlock_hint" so the block grows upwards from just above the bottom hint.</summary>
    public string BuildUnlockLines()
    {
        var g = Game;
        if (g == null)
            return unlockLines;
        var inputs = UnlockInputs.Of(g);
        if (!unlockBuilt || inputs != shownUnlock)
        {
            unlockBuilt = true;
            shownUnlock = inputs;
            unlockLines = ComposeUnlockLines(inputs, out unlockLineCount);
        }
        unlockHint.Element.Offset = new Vector2(24f, 27f * unlockLineCount + 200f);
        return unlockLines;
    }

    private static string ComposeUnlockLines(in UnlockInputs u, out int count)
    {
        count = 0;
        string? time = null, rate = null, token = null;
        if (u.HasTime)
        {
            time = u.Time < 0 ? Gold + TextKeys.UnlockTimeDone.Text + EndColor
                : u.Time == 0 ? TextKeys.UnlockTimeSoon.Text
                : TextKeys.UnlockTimeLeft.Format(u.Time.ToString("0.0", CultureInfo.InvariantCulture));
            count++;
        }

        var demand = u.Missing > 0 ? TextKeys.UnlockDemandMissing.Format(FormatNumber(u.Missing)) : Gold + TextKeys.UnlockDemandMet.Text + EndColor;
        count++;

        if (u.HasRate)
        {
            rate = u.Rate < 0 ? Gold + TextKeys.UnlockRateDone.Text + EndColor
                : u.Rate == 0 ? TextKeys.UnlockRateSoon.Text
                : TextKeys.UnlockRateLeft.Format(FormatNumber(u.Rate));
            count++;
        }
        if (u.HasToken)
        {
            token = u.Token < 0 ? Gold + TextKeys.UnlockTokenDone.Text + EndColor
                : u.Token == 0 ? TextKeys.UnlockTokenSoon.Text
                : TextKeys.UnlockTokenLeft.Format(FormatNumber(u.Token));
            count++;
        }

        var text = time == null ? demand : time + "\n" + demand;
        if (rate != null)
            text += "\n" + rate;
        if (token != null)
            text += "\n" + token;
        return text;
    }

    /// <summary>One line per running effect, in technology order, each in the colour its technology gives.</summary>
    public static string BuildBuffLines(GameManager game)
    {
        var text = string.Empty;
        var technologies = game.Technologies;
        for (var id = 1; id <= technologies.Count; id++)
        {
            if (technologies[id].Buff is not { } buff)
                continue;
            var remaining = buff.Remaining(game);
            if (!(remaining > 0))
                continue;
            var line = "<color=#" + buff.Color.ToString("X6", CultureInfo.InvariantCulture) + ">"
                + TextKeys.HudBuff.Format(game.TechName(id), FormatRemain(remaining)) + EndColor;
            text = text.Length == 0 ? line : text + "\n" + line;
        }
        return text;
    }

    // What the effect lines show: whether each runs, and its remaining time as displayed (whole seconds, rounded up).
    private bool BuffsChanged(GameManager g)
    {
        var technologies = g.Technologies;
        var changed = false;
        if (shownBuffs.Length != technologies.Count + 1)
        {
            shownBuffs = new int[technologies.Count + 1];
            changed = true;
        }
        for (var id = 1; id <= technologies.Count; id++)
        {
            if (technologies[id].Buff is not { } buff)
                continue;
            var key = BuffKey(buff.Remaining(g));
            if (key != shownBuffs[id])
            {
                shownBuffs[id] = key;
                changed = true;
            }
        }
        return changed;
    }

    private static int BuffKey(double remaining)
    {
        if (!(remaining > 0))
            return -1;
        var up = MathF.Ceiling((float)remaining);
        return up >= int.MaxValue ? int.MaxValue : (int)MathF.Max(up, 0f);
    }

    private void FillBankruptTexts(GameManager g)
    {
        var inputs = new BankruptInputs(g.Quota, g.IntervalProduced, FormatDurationKey(g.SurvivalTime), g.Tokens);
        endTitle.Text = TextKeys.BankruptTitle.Text;
        endTitle.Color = ColorWarn;
        endSubtitle.Text = TextKeys.BankruptSubtitle.Text;
        if (bankruptBuilt && inputs == shownBankrupt)
            return;
        bankruptBuilt = true;
        shownBankrupt = inputs;
        bankruptInfo.Text = TextKeys.BankruptInfo.Format(FormatNumber(inputs.Quota), FormatNumber(inputs.Produced));
        bankruptSurvival.Text = TextKeys.BankruptSurvival.Format(FormatDuration(g.SurvivalTime), FormatNumber(inputs.Tokens));
    }

    private static int FormatDurationKey(float seconds) => seconds > 0 ? (int)MathF.Min(MathF.Floor(seconds), int.MaxValue) : 0;

    private readonly record struct UnlockInputs(bool HasTime, double Time, double Missing, bool HasRate, double Rate, bool HasToken, double Token)
    {
        public static UnlockInputs Of(GameManager g) => new(
            g.HasTimeTriggers, g.HasTimeTriggers ? g.NextTimeUnlockRemaining : 0,
            Math.Max(0, g.Quota - g.IntervalProduced),
            g.HasRateTriggers, g.HasRateTriggers ? g.NextRateUnlockRemaining : 0,
            g.HasTokenTriggers, g.HasTokenTriggers ? g.NextTokenUnlockRemaining : 0);
    }

    private readonly record struct BankruptInputs(double Quota, double Produced, int Survival, double Tokens);
}
