using System.Globalization;
using System.Numerics;
using System.Text;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Redrawing from the simulation. Each text is a Shown of the values it is made from and is rebuilt only when they
// change, so a held or bankrupt run costs no allocation at all.
public sealed partial class GameHud
{
    /// <summary>
    /// Opens a rich-text colour run that must be closed with EndColor, or the lines after it in the
    /// same label would turn gold too.
    /// </summary>
    private const string Gold = "<color=#FFD84D>";
    private const string EndColor = "</color>";

    private Shown<double> tokens = null!;
    private Shown<double> critHint = null!;
    private Shown<int> runSeconds = null!;
    private Shown<double> nextQuotaText = null!;
    private Shown<double> clickValue = null!;
    private Shown<double> demand = null!;
    private Shown<double> rate = null!;
    private Shown<int> countdown = null!;
    private Shown<(double Produced, double Quota)> progress = null!;
    private Shown<UnlockInputs> unlock = null!;
    private int[] shownBuffs = [];
    private bool buffsBuilt;
    private bool buffsShowing;
    private Shown<(double Quota, double Produced)> bankruptFigures = null!;
    private Shown<(int Seconds, double Produced)> bankruptRun = null!;
    private Shown<(int Best, bool NewRecord)> bankruptBestLine = null!;
    private AmountStyle style;

    // Each text and the value it is made from, once the labels exist.
    private void BuildShown()
    {
        tokens = new(tokenValue, WriteAmount);
        critHint = new(clickHint, WriteClickHint);
        runSeconds = new(runTime, s => TextKeys.HudRunTime.AppendFormat(Compose(), s, AppendMinutesSecondsAt));
        nextQuotaText = new(nextQuota, q => TextKeys.HudNextQuota.AppendFormat(Compose(), (q, 0.0, style), AppendAmountAt));
        clickValue = new(clickProduceValue, WriteAmount);
        demand = new(demandValue, WriteAmount);
        rate = new(rateValue, v => AppendRate(Compose(), v, style));
        countdown = new(countdownValue, s => AppendMinutesSeconds(Compose(), s));
        progress = new(progressText, p => WriteWithAmounts(TextKeys.HudProgress, p.Produced, p.Quota, style));
        unlock = new(unlockHint, ComposeUnlockLines);
        bankruptFigures = new(bankruptInfo, f => WithAmounts(TextKeys.BankruptInfo, f.Quota, f.Produced, style));
        bankruptRun = new(bankruptSurvival, r => TextKeys.BankruptSurvival.Format(MinutesSeconds(r.Seconds), Amount(r.Produced)));
        bankruptBestLine = new(bankruptBest, BestLine);
    }

    // Amounts in the grouping the run's texts use.
    private string Amount(double value) => FormatNumber(value, style);

    private StringBuilder WriteAmount(double value) => NumberText.AppendAmount(Compose(), value, CultureInfo.CurrentCulture, style);

    // A new grouping rewrites every amount at the next refresh, changed or not.
    private void FollowStyle(AmountStyle next)
    {
        if (next == style)
            return;
        style = next;
        tokens.Forget();
        clickValue.Forget();
        demand.Forget();
        nextQuotaText.Forget();
        rate.Forget();
        progress.Forget();
        unlock.Forget();
        bankruptFigures.Forget();
        bankruptRun.Forget();
    }

    public void Refresh()
    {
        var g = Game;
        if (g == null)
            return;
        Refreshes++;
        FollowStyle(g.AmountStyle);
        ShowChoiceBadge();

        var bankrupt = g.IsBankrupt;
        var quota = g.Quota;
        var produced = g.IntervalProduced;
        // Between a passed check and the next interval's start, the card shows the quota met and the one to come,
        // and nothing is red: the next interval has not begun.
        var passed = g.PassedQuota;
        var danger = g.IsInDanger && !bankrupt && !(passed > 0);

        tokens.Show(g.Tokens);
        critHint.Show(g.CritChance);
        runSeconds.Show(DurationSeconds(g.SurvivalTime));
        clickValue.Show(g.ClickDisplayValue);
        demand.Show(passed > 0 ? passed : quota);
        ShowNextQuota(passed > 0 ? quota : -1);
        rate.Show(g.Rate);
        countdown.Show(CountdownSeconds(g.TimeLeft));
        progress.Show((produced, quota));

        clickProduceValue.Color = ColorText;
        var valueColor = danger ? ColorWarn : ColorText;
        demandValue.Color = valueColor;
        rateValue.Color = valueColor;
        countdownValue.Color = valueColor;

        barFill.Element.AnchorMax = new Vector2(FillFraction(produced, quota), 1f);
        barFill.Element.SetInsets(0f, 0f, 0f, 0f);
        barFill.Color = danger ? ColorWarn : ColorAccent;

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
            ShowUnlockLines(g);
        }
        bottomHintText.Element.Active = !hintsHidden;

        if (BuffsChanged(g) || !buffsBuilt)
        {
            buffsBuilt = true;
            var lines = WriteBuffLines(g);
            buffsShowing = lines.Length > 0;
            buffListText.SetText(lines);
        }
        buffListText.Element.Active = buffsShowing;

        if (bankrupt)
        {
            bankruptFigures.Show((quota, produced));
            bankruptRun.Show((DurationSeconds(g.SurvivalTime), g.ProducedTotal));
            bankruptBest.Element.Active = Records != null;
            if (Records is { } records)
                bankruptBestLine.Show((DurationSeconds((float)records.Records.BestSurvivalSeconds), records.IsNewBest));
        }
    }

    // The small line under the demand card's value, for a quota already known; the value makes room for it.
    private void ShowNextQuota(double quota)
    {
        var known = quota >= 0;
        if (known)
            nextQuotaText.Show(quota);
        if (nextQuota.Element.Active == known)
            return;
        nextQuota.Element.Active = known;
        demandValue.Element.Offset = new Vector2(0f, known ? -98f : -104f);
        demandValue.Element.Size = new Vector2(224f, known ? 50f : 72f);
    }

    private static bool AppendMinutesSecondsAt(StringBuilder text, int index, int seconds)
    {
        if (index != 0)
            return false;
        AppendMinutesSeconds(text, seconds);
        return true;
    }

    /// <summary>How much of the demand bar is filled: a quota of 0 or less counts as met.</summary>
    public static float FillFraction(double produced, double quota)
    {
        if (quota <= 0)
            return 1f;
        var f = (float)(produced / quota);
        // Overproduction stops at 1, so 150 of 100 is a full bar. A negative or NaN fraction fails
        // the comparison and gives 0.
        return f >= 0f ? MathF.Min(f, 1f) : 0f;
    }

    public static string BuildClickHint(GameManager game) => WriteClickHint(game.CritChance).ToString();

    // Nothing at all while no click can be critical.
    private static StringBuilder WriteClickHint(double chance)
    {
        var text = Compose();
        // The chance is a fraction shown as a percentage: 0.125 reads 12.5. At 0.0001 or below the
        // cleared builder goes back empty, which blanks the label.
        return chance > 0.0001 ? TextKeys.HudCritHint.AppendFormat(text, chance * 100, AppendPercentAt) : text;
    }

    private static bool AppendPercentAt(StringBuilder text, int index, double percent)
    {
        if (index != 0)
            return false;
        AppendInvariant(text, percent, "0.#");
        return true;
    }

    /// <summary>The unlock-progress lines; "unlock_hint" moves so the block grows upwards from just above the bottom hint.</summary>
    private void ShowUnlockLines(GameManager g)
    {
        // Must precede the move below, which reads the line count from the value just shown.
        unlock.Show(UnlockInputs.Of(g));
        // Each line adds 27 to the height, so two lines give 254 and four give 308.
        unlockHint.Element.Offset = new Vector2(24f, 27f * unlock.Value.LineCount + 200f);
    }

    // The unlock lines change every refresh while a time trigger counts down: written into one builder the label copies.
    private readonly StringBuilder unlockText = new(256);

    private StringBuilder ComposeUnlockLines(UnlockInputs u)
    {
        // The time line ends with a line break while the rate and token lines begin with one. The
        // demand line between them is written in every case, so no blank line appears. The lines
        // written here must agree with LineCount, which positions the block.
        var text = unlockText.Clear();
        if (u.HasTime)
        {
            AppendTrigger(text, u.Time, TextKeys.UnlockTimeDone, TextKeys.UnlockTimeSoon, TextKeys.UnlockTimeLeft, seconds: true);
            text.Append('\n');
        }

        if (u.Missing > 0)
            TextKeys.UnlockDemandMissing.AppendFormat(text, (u.Missing, 0.0, style), AppendAmountAt);
        else
            text.Append(Gold).Append(TextKeys.UnlockDemandMet.Text).Append(EndColor);

        if (u.HasRate)
            AppendTrigger(text.Append('\n'), u.Rate, TextKeys.UnlockRateDone, TextKeys.UnlockRateSoon, TextKeys.UnlockRateLeft, seconds: false);
        if (u.HasToken)
            AppendTrigger(text.Append('\n'), u.Token, TextKeys.UnlockTokenDone, TextKeys.UnlockTokenSoon, TextKeys.UnlockTokenLeft, seconds: false);
        return text;
    }

    // One trigger's line: done (below 0, in gold), about to fire (0), or what is left, in seconds or as an amount.
    private void AppendTrigger(StringBuilder text, double left, TextKey done, TextKey soon, TextKey remaining, bool seconds)
    {
        if (left < 0)
            text.Append(Gold).Append(done.Text).Append(EndColor);
        else if (left == 0)
            text.Append(soon.Text);
        else if (seconds)
            remaining.AppendFormat(text, NumberText.SecondsLeft(left), AppendWholeAt);
        else
            remaining.AppendFormat(text, (left, 0.0, style), AppendAmountAt);
    }

    /// <summary>One line per running effect, in technology order, each in the colour its technology gives.</summary>
    public static string BuildBuffLines(GameManager game) => WriteBuffLines(game).ToString();

    private static StringBuilder WriteBuffLines(GameManager game)
    {
        var text = Compose();
        var technologies = game.Technologies;
        for (var id = 1; id <= technologies.Count; id++)
        {
            if (technologies[id].Buff is not { } buff)
                continue;
            var remaining = buff.Remaining(game);
            // Written as a negation so that NaN is skipped along with zero and negative times.
            if (!(remaining > 0))
                continue;
            if (text.Length > 0)
                text.Append('\n');
            // Six hex digits with leading zeros, as the colour tag needs: 255 becomes 0000FF.
            AppendInvariant(text.Append("<color=#"), buff.Color, "X6").Append('>');
            TextKeys.HudBuff.AppendFormat(text, (game.TechName(id), remaining), AppendBuffAt).Append(EndColor);
        }
        return text;
    }

    private static bool AppendBuffAt(StringBuilder text, int index, (string Name, double Remaining) buff)
    {
        if (index == 0)
            text.Append(buff.Name);
        else if (index == 1)
            AppendRemain(text, buff.Remaining);
        else
            return false;
        return true;
    }

    // What the effect lines show: whether each runs, and its remaining time as displayed (whole seconds, rounded up).
    private bool BuffsChanged(GameManager g)
    {
        var technologies = g.Technologies;
        var changed = false;
        if (shownBuffs.Length != technologies.Count + 1)
        {
            // A new table holds zeros, not real keys, so the change is reported whatever the loop
            // finds.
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
                // No early return: the remaining keys must be stored as well, or the next refresh
                // would report them as changes again.
                changed = true;
            }
        }
        return changed;
    }

    private static int BuffKey(double remaining)
    {
        // -1 marks an effect that isn't running, distinct from 0, which a tiny positive time gives
        // when the conversion to float loses it.
        if (!(remaining > 0))
            return -1;
        // Rounds through float exactly as AppendRemain does, so the key changes when the displayed
        // time does: 59.9 and 59.01 both give 60 and cause no rewrite.
        var up = MathF.Ceiling((float)remaining);
        return up >= int.MaxValue ? int.MaxValue : (int)MathF.Max(up, 0f);
    }

    /// <summary>
    /// As a record struct it compares by value, field by field, which is what lets two refreshes be
    /// told apart.
    /// </summary>
    private readonly record struct UnlockInputs(bool HasTime, double Time, double Missing, bool HasRate, double Rate, bool HasToken, double Token)
    {
        /// <summary>
        /// Absent triggers count as 0, and the missing demand stops at 0: with a quota of 100,
        /// producing 130 and then 140 gives the same inputs.
        /// </summary>
        public static UnlockInputs Of(GameManager g) => new(
            g.HasTimeTriggers, g.HasTimeTriggers ? g.NextTimeUnlockRemaining : 0,
            Math.Max(0, g.Quota - g.IntervalProduced),
            g.HasRateTriggers, g.HasRateTriggers ? g.NextRateUnlockRemaining : 0,
            g.HasTokenTriggers, g.HasTokenTriggers ? g.NextTokenUnlockRemaining : 0);

        /// <summary>The demand line, and one more for each kind of trigger the configuration has.</summary>
        public int LineCount => 1 + (HasTime ? 1 : 0) + (HasRate ? 1 : 0) + (HasToken ? 1 : 0);
    }
}
