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
    private readonly List<Action<GameManager>> values = new(MaxRows);
    private Button? overlayButton;
    private Image? panelImage;
    private Overlay? overlayEntry;

    /// <summary>One label/value line of the panel.</summary>
    public sealed class RowView
    {
        public Element root = null!;
        public Label label = null!;
        public Label value = null!;
    }

    public bool IsVisible => rootObject != null && rootObject.Active;

    /// <summary>
    /// The panel as the overlay stack sees it: closed by Esc and holding the run. Its hold is what keeps production
    /// presses from the run (the tutorial's lock lets them through it), so the panel blocks none itself.
    /// </summary>
    public Overlay Overlay => overlayEntry ??= new Overlay("stats", OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun,
        close: Hide, hold: held => game?.SetUiPaused(UiHold.Stats, held));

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
            row.value = UiKit.Text("value", row.root, string.Empty, 26, TextColor, TextAnchor.MiddleRight);
            UiKit.Place(row.value.Element, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(390f, 44f));
            row.root.Active = false;
            rows.Add(row);
        }
        BuildValues();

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
        Overlay.Open();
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
        Overlay.Shut();
    }

    /// <summary>Fills the rows from the simulation.</summary>
    public void Refresh()
    {
        var g = game;
        if (g == null)
            return;
        for (var i = 0; i < values.Count; i++)
            values[i](g);
    }

    // The panel's rows in their fixed order: the label, the value read from the run, and how it reads.
    private void BuildValues()
    {
        Row("TOKEN 库存", g => g.Tokens, GameHud.FormatNumber);
        Row("点击生产（每次点击）", g => g.ClickDisplayValue, GameHud.FormatNumber);
        Row("自动生产速率", g => g.Rate, v => N(v) + " /s");
        Row("自动生产基础产出", g => g.AutoPerSecond, v => N(v) + " /s");
        Row("本关需求 token", g => g.Quota, GameHud.FormatNumber);
        Row("本关已累积 token", g => g.IntervalProduced, GameHud.FormatNumber);
        Row("市场需求倒计时", g => g.TimeLeft, Countdown);
        Row("手动点击暴击率", g => g.CritChance, v => N(v * 100) + "%");
        Row("手动点击暴击倍数", g => g.CritMultiplier, Times);
        Row("自动产出暴击率", g => g.AutoCritChance, v => N(v * 100) + "%");
        Row("自动产出暴击倍数", g => g.AutoCritMultiplier, Times);
        Row("自动点击间隔", g => g.AutoClickInterval, v => N(v) + " 秒");
        Row("自动点击收益倍率", g => g.AutoClickGainMultiplier, Times);
        Row("全局产出倍率", g => g.GlobalMultiplier, Times);
        Row("最终时刻倍率", g => g.FinalMomentMultiplier, Times);
        Row("薛定谔·自动产出", g => (g.SchroAutoMultiplier, g.SchroAutoRemaining), v => "×" + N(v.Item1) + " · 剩 " + N(v.Item2) + " 秒");
        Row("薛定谔·点击产出", g => (g.SchroClickMultiplier, g.SchroClickRemaining), v => "×" + N(v.Item1) + " · 剩 " + N(v.Item2) + " 秒");
        Row("杠杆达人·需求倍率", g => g.LeverageQuotaMultiplier, Times);
        Row("数据风暴", g => (g.StormRemaining, g.StormMultiplier), v => v.Item1 > 0
            ? "+" + N((v.Item2 - 1) * 100) + "% · 剩余 " + N(v.Item1) + " 秒"
            : "未生效");
        Row("产能税", g => (g.TaxRemaining, g.CostDiscount, g.ProductionFactor), v => v.Item1 > 0
            ? "消耗 -" + N(v.Item2 * 100) + "% · 产出 ×" + N(v.Item3) + " · 剩余 " + N(v.Item1) + " 秒"
            : "未生效");
        Row("自动购买", g => (g.CountOf(16) >= 1, g.AutoBuyRemaining), v => v.Item1 ? N(v.Item2) + " 秒后触发" : "未解锁");
        Row("累计产出 token", g => g.ProducedTotal, GameHud.FormatNumber);
        Row("已解锁科技", g => g.UnlockCount, v => v.ToString(CultureInfo.InvariantCulture) + " 个");
    }

    // The next free row, labelled once; rows beyond the slots stay unshown.
    private void Row<T>(string label, Func<GameManager, T> read, Func<T, string> format)
    {
        if (values.Count >= rows.Count)
            return;
        var row = rows[values.Count];
        row.root.Active = true;
        row.label.Text = label;
        var shown = new Shown<T>(row.value, format);
        values.Add(g => shown.Show(read(g)));
    }

    private static string Times(double value) => "×" + N(value);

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
