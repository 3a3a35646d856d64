using System.Globalization;
using System.Numerics;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The "当前属性" overlay: a snapshot of the run's attributes, taken when it opens. The run is paused while it shows;
/// a press on the darkened area around the panel closes it, a press on the panel does not.
/// </summary>
public sealed class StatsPanel : Component
{
    public const int MaxRows = 24;

    private static readonly UiColor OverlayColor = new(0.01f, 0.03f, 0.05f, 0.88f);
    private static readonly UiColor PanelColor = new(0.043f, 0.09f, 0.13f, 0.98f);
    private static readonly UiColor AccentColor = new(0.208f, 0.788f, 1f, 1f);
    private static readonly UiColor TextColor = new(0.906f, 0.969f, 1f, 1f);
    private static readonly UiColor DimColor = new(0.498f, 0.651f, 0.737f, 1f);
    private static readonly UiColor BandColor = new(0.07f, 0.16f, 0.22f, 0.55f);

    private GameManager? game;
    private Element? rootObject;
    private readonly List<RowView> rows = new(MaxRows);
    private Button? overlayButton;
    private Image? panelImage;

    /// <summary>One label/value line of the panel.</summary>
    public sealed class RowView
    {
        public Element root = null!;
        public Label label = null!;
        public Label value = null!;
    }

    public bool IsVisible => rootObject != null && rootObject.Active;

    public IReadOnlyList<RowView> Rows => rows;

    public Element? Root => rootObject;

    public Button? OverlayButton => overlayButton;

    public Image? PanelImage => panelImage;

    public const float PanelHeight = 1480f;

    public void Build(Element canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        game = manager;
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);

        rootObject = UiKit.Stretch(UiKit.Rect("stats_panel", canvas));

        var overlay = UiKit.Image("overlay", rootObject, null, OverlayColor);
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;
        overlayButton = overlay.Element.AddComponent(new Button { TargetGraphic = overlay, Transition = Transition.None });
        overlayButton.OnClick += Hide;

        panelImage = UiKit.Image("panel", rootObject, null, PanelColor);
        // Tall enough for all 23 rows (the last ends 1390 below the top) with the hint clear beneath them.
        UiKit.Place(panelImage.Element, centre, centre, Vector2.Zero, new Vector2(940f, PanelHeight));
        panelImage.ReceivesPointer = true;
        var panel = panelImage.Element;

        var line = UiKit.Image("line", panel, null, AccentColor);
        line.Element.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        line.Element.Pivot = top;
        line.Element.Offset = Vector2.Zero;
        line.Element.Size = new Vector2(0f, 6f);

        var title = UiKit.Text("title", panel, "当前属性", 44, TextColor, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, top, top, new Vector2(0f, -30f), new Vector2(700f, 60f));

        for (var i = 0; i < MaxRows; i++)
        {
            var row = new RowView();
            row.root = UiKit.Place(UiKit.Rect("row_" + i.ToString(CultureInfo.InvariantCulture), panel), top, top,
                new Vector2(0f, -56f * i - 110f), new Vector2(860f, 48f));
            if (i % 2 == 0)
                UiKit.Stretch(UiKit.Image("row_bg", row.root, null, BandColor).Element);
            row.label = UiKit.Text("label", row.root, string.Empty, 26, DimColor, TextAnchor.MiddleLeft);
            UiKit.Place(row.label.Element, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(430f, 44f));
            row.label.ShrinkToFit = true;
            row.value = UiKit.Text("value", row.root, string.Empty, 26, TextColor, TextAnchor.MiddleRight);
            UiKit.Place(row.value.Element, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(390f, 44f));
            row.value.ShrinkToFit = true;
            row.root.Active = false;
            rows.Add(row);
        }

        var hint = UiKit.Text("hint", panel, "点击空白处关闭并继续游戏", 22, DimColor, TextAnchor.MiddleCenter);
        var bottom = new Vector2(0.5f, 0f);
        UiKit.Place(hint.Element, bottom, bottom, new Vector2(0f, 26f), new Vector2(700f, 32f));

        rootObject.Active = false;
    }

    /// <summary>A stats panel on <paramref name="parent"/>, shown at once, to look at alone.</summary>
    public static StatsPanel BuildDemo(Element parent, GameManager manager)
    {
        var panel = parent.AddComponent(new StatsPanel());
        panel.Build(parent, manager);
        panel.Show();
        return panel;
    }

    /// <summary>Pauses the run and shows a fresh snapshot in front of the game layer.</summary>
    public void Show()
    {
        if (game == null || rootObject == null)
            return;
        game.SetUiPaused(UiHold.Stats, true);
        rootObject.Active = true;
        rootObject.SetAsLastSibling();
        Refresh();
    }

    /// <summary>Hides the panel and resumes the run.</summary>
    public void Hide()
    {
        if (game == null || rootObject == null)
            return;
        rootObject.Active = false;
        game.SetUiPaused(UiHold.Stats, false);
    }

    /// <summary>Fills the rows from the simulation, in the panel's fixed order.</summary>
    public void Refresh()
    {
        var g = game;
        if (g == null)
            return;
        var i = 0;
        Put(ref i, "TOKEN 库存", GameHud.FormatNumber(g.Tokens));
        Put(ref i, "点击生产（每次点击）", GameHud.FormatNumber(g.ClickDisplayValue));
        Put(ref i, "自动生产速率", N(g.Rate) + " /s");
        Put(ref i, "自动生产基础产出", N(g.AutoPerSecond) + " /s");
        Put(ref i, "本关需求 token", GameHud.FormatNumber(g.Quota));
        Put(ref i, "本关已累积 token", GameHud.FormatNumber(g.IntervalProduced));
        Put(ref i, "市场需求倒计时", Countdown(g.TimeLeft));
        Put(ref i, "手动点击暴击率", N(g.CritChance * 100) + "%");
        Put(ref i, "手动点击暴击倍数", "×" + N(g.CritMultiplier));
        Put(ref i, "自动产出暴击率", N(g.AutoCritChance * 100) + "%");
        Put(ref i, "自动产出暴击倍数", "×" + N(g.AutoCritMultiplier));
        Put(ref i, "自动点击间隔", N(g.AutoClickInterval) + " 秒");
        Put(ref i, "自动点击收益倍率", "×" + N(g.AutoClickGainMultiplier));
        Put(ref i, "全局产出倍率", "×" + N(g.GlobalMultiplier));
        Put(ref i, "最终时刻倍率", "×" + N(g.FinalMomentMultiplier));
        Put(ref i, "薛定谔·自动产出", "×" + N(g.SchroAutoMultiplier) + " · 剩 " + N(g.SchroAutoRemaining) + " 秒");
        Put(ref i, "薛定谔·点击产出", "×" + N(g.SchroClickMultiplier) + " · 剩 " + N(g.SchroClickRemaining) + " 秒");
        Put(ref i, "杠杆达人·需求倍率", "×" + N(g.LeverageQuotaMultiplier));
        Put(ref i, "数据风暴", g.StormRemaining > 0
            ? "+" + N((g.StormMultiplier - 1) * 100) + "% · 剩余 " + N(g.StormRemaining) + " 秒"
            : "未生效");
        Put(ref i, "产能税", g.TaxRemaining > 0
            ? "消耗 -" + N(g.CostDiscount * 100) + "% · 产出 ×" + N(g.ProductionFactor) + " · 剩余 " + N(g.TaxRemaining) + " 秒"
            : "未生效");
        Put(ref i, "自动购买", g.CountOf(16) < 1 ? "未解锁" : N(g.AutoBuyRemaining) + " 秒后触发");
        Put(ref i, "累计产出 token", GameHud.FormatNumber(g.ProducedTotal));
        Put(ref i, "已解锁科技", g.UnlockCount.ToString(CultureInfo.InvariantCulture) + " 个");

        for (; i < rows.Count; i++)
            rows[i].root.Active = false;
    }

    private void Put(ref int index, string label, string value)
    {
        // Pairs beyond the row slots stay unshown.
        if (index < rows.Count)
        {
            var row = rows[index];
            row.root.Active = true;
            row.label.Text = label;
            row.value.Text = value;
        }
        index++;
    }

    /// <summary>At most two decimals, trailing zeros dropped, invariant culture: 1.256 gives 1.26, 2 gives 2.</summary>
    public static string N(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds rounded up (negative as 0), written as minutes and seconds: 75.2 gives 01:16.</summary>
    public static string Countdown(float seconds)
    {
        var whole = seconds > 0 ? MathF.Ceiling(seconds) : 0f;
        var s = whole >= int.MaxValue ? int.MaxValue : (int)whole;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }
}
