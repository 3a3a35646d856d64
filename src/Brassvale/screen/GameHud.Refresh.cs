using System.Globalization;
using System.Numerics;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// Redrawing from the simulation. Each text is a Shown of the values it is made from and is rebuilt only when they
// change, so a held or bankrupt run costs no allocation at all.
public sealed partial class GameHud
{
    private const string Gold = "<color=#FFD84D>";
    private const string EndColor = "</color>";

    private Shown<double> tokens = null!;
    private Shown<double> critHint = null!;
    private Shown<double> clickValue = null!;
    private Shown<double> demand = null!;
    private Shown<double> rate = null!;
    private Shown<int> countdown = null!;
    private Shown<(double Produced, double Quota)> progress = null!;
    private Shown<UnlockInputs> unlock = null!;
    private Shown<BuffInputs> buffs = null!;
    private Shown<(double Quota, double Produced)> bankruptFigures = null!;
    private Shown<(int Seconds, double Tokens)> bankruptRun = null!;

    // Each text and the value it is made from, once the labels exist.
    private void BuildShown()
    {
        tokens = new(tokenValue, FormatNumber);
        critHint = new(clickHint, ClickHintText);
        clickValue = new(clickProduceValue, FormatNumber);
        demand = new(demandValue, FormatNumber);
        rate = new(rateValue, FormatRate);
        countdown = new(countdownValue, MinutesSeconds);
        progress = new(progressText, static p => "本关已累积 " + FormatNumber(p.Produced) + " / " + FormatNumber(p.Quota));
        unlock = new(unlockHint, ComposeUnlockLines);
        buffs = new(buffListText, _ => BuildBuffLines(Game!));
        bankruptFigures = new(bankruptInfo, static f => "本关需求 " + FormatNumber(f.Quota) + "    已累积 " + FormatNumber(f.Produced));
        bankruptRun = new(bankruptSurvival, static r => "存活时间 " + MinutesSeconds(r.Seconds) + "    累计 token " + FormatNumber(r.Tokens));
    }

    public void Refresh()
    {
        var g = Game;
        if (g == null)
            return;

        var bankrupt = g.IsBankrupt;
        var danger = g.IsInDanger && !bankrupt;
        var quota = g.Quota;
        var produced = g.IntervalProduced;

        tokens.Show(g.Tokens);
        critHint.Show(g.CritChance);
        clickValue.Show(g.ClickDisplayValue);
        demand.Show(quota);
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

        buffs.Show(BuffInputs.Of(g));
        buffListText.Element.Active = buffListText.Text.Length > 0;

        if (bankrupt)
        {
            bankruptFigures.Show((quota, produced));
            bankruptRun.Show((DurationSeconds(g.SurvivalTime), g.Tokens));
        }
    }

    /// <summary>How much of the demand bar is filled: a quota of 0 or less counts as met.</summary>
    public static float FillFraction(double produced, double quota)
    {
        if (quota <= 0)
            return 1f;
        var f = (float)(produced / quota);
        return f >= 0f ? MathF.Min(f, 1f) : 0f;
    }

    public static string BuildClickHint(GameManager game) => ClickHintText(game.CritChance);

    private static string ClickHintText(double chance)
    {
        if (!(chance > 0.0001))
            return string.Empty;
        return "暴击率 " + (chance * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The unlock-progress lines; "unlock_hint" moves so the block grows upwards from just above the bottom hint.</summary>
    private void ShowUnlockLines(GameManager g)
    {
        unlock.Show(UnlockInputs.Of(g));
        unlockHint.Element.Offset = new Vector2(24f, 27f * unlock.Value.LineCount + 200f);
    }

    private static string ComposeUnlockLines(UnlockInputs u)
    {
        string? time = null, rate = null, token = null;
        if (u.HasTime)
        {
            time = u.Time < 0 ? Gold + "时间解锁：已全部触发" + EndColor
                : u.Time == 0 ? "时间解锁：即将触发"
                : "时间解锁：还剩 " + u.Time.ToString("0.0", CultureInfo.InvariantCulture) + " 秒";
        }

        var demand = u.Missing > 0 ? "需求解锁：还差 " + FormatNumber(u.Missing) + " token" : Gold + "需求解锁：已达成，等待结算" + EndColor;

        if (u.HasRate)
        {
            rate = u.Rate < 0 ? Gold + "速率解锁：已全部触发" + EndColor
                : u.Rate == 0 ? "速率解锁：即将触发"
                : "速率解锁：还差 " + FormatNumber(u.Rate) + " /s";
        }
        if (u.HasToken)
        {
            token = u.Token < 0 ? Gold + "产量解锁：已全部触发" + EndColor
                : u.Token == 0 ? "产量解锁：即将触发"
                : "产量解锁：还差 " + FormatNumber(u.Token) + " token";
        }

        var text = time == null ? demand : time + "\n" + demand;
        if (rate != null)
            text += "\n" + rate;
        if (token != null)
            text += "\n" + token;
        return text;
    }

    public static string BuildBuffLines(GameManager game)
    {
        var text = string.Empty;
        AppendBuff(ref text, game.StormRemaining, "<color=#35C9FF>", game, 14);
        AppendBuff(ref text, game.TaxRemaining, "<color=#FF5F6D>", game, 15);
        AppendBuff(ref text, game.FinalMomentRemaining, "<color=#8FD4FA>", game, 19);
        AppendBuff(ref text, game.SchroAutoRemaining, "<color=#8FD4FA>", game, 20);
        AppendBuff(ref text, game.SchroClickRemaining, "<color=#8FD4FA>", game, 21);
        return text;
    }

    private static void AppendBuff(ref string text, double remaining, string colorTag, GameManager game, int id)
    {
        if (!(remaining > 0))
            return;
        var line = colorTag + game.TechName(id) + "：" + FormatRemain(remaining) + EndColor;
        text = text.Length == 0 ? line : text + "\n" + line;
    }

    private readonly record struct UnlockInputs(bool HasTime, double Time, double Missing, bool HasRate, double Rate, bool HasToken, double Token)
    {
        public static UnlockInputs Of(GameManager g) => new(
            g.HasTimeTriggers, g.HasTimeTriggers ? g.NextTimeUnlockRemaining : 0,
            Math.Max(0, g.Quota - g.IntervalProduced),
            g.HasRateTriggers, g.HasRateTriggers ? g.NextRateUnlockRemaining : 0,
            g.HasTokenTriggers, g.HasTokenTriggers ? g.NextTokenUnlockRemaining : 0);

        /// <summary>The demand line, and one more for each kind of trigger the configuration has.</summary>
        public int LineCount => 1 + (HasTime ? 1 : 0) + (HasRate ? 1 : 0) + (HasToken ? 1 : 0);
    }

    // What the effect lines show: whether each runs, and its remaining time as displayed (whole seconds, rounded up).
    private readonly record struct BuffInputs(int Storm, int Tax, int Final, int SchroAuto, int SchroClick)
    {
        public static BuffInputs Of(GameManager g) => new(
            Key(g.StormRemaining), Key(g.TaxRemaining), Key(g.FinalMomentRemaining), Key(g.SchroAutoRemaining), Key(g.SchroClickRemaining));

        private static int Key(double remaining)
        {
            if (!(remaining > 0))
                return -1;
            var up = MathF.Ceiling((float)remaining);
            return up >= int.MaxValue ? int.MaxValue : (int)MathF.Max(up, 0f);
        }
    }
}
