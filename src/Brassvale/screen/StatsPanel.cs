using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The "当前属性" overlay: a snapshot of the run's attributes, taken when it opens. The run is paused while it shows;
/// a press on the darkened area around the panel closes it, a press on the panel does not.
/// </summary>
public sealed partial class StatsPanel : Component
{
    /// <summary>The run's own rows, before and after the technologies' rows.</summary>
    public const int RunRows = 9;

    private const float RowHeight = 48f;
    private const float RowSpacing = 8f;
    // The list starts under the title and ends above the hint; rows past its foot scroll.
    private const float ListTop = 102f;
    private const float ListBottom = 76f;

    private static readonly UiColor OverlayColor = new(0.01f, 0.03f, 0.05f, 0.88f);
    private static readonly UiColor PanelColor = new(0.043f, 0.09f, 0.13f, 0.98f);
    private static readonly UiColor AccentColor = new(0.208f, 0.788f, 1f, 1f);
    private static readonly UiColor TextColor = new(0.906f, 0.969f, 1f, 1f);
    private static readonly UiColor DimColor = new(0.498f, 0.651f, 0.737f, 1f);
    private static readonly UiColor BandColor = new(0.07f, 0.16f, 0.22f, 0.55f);

    private GameManager? game;
    private Element? rootObject;
    private readonly List<RowView> rows = new(RunRows * 3);
    private readonly List<Action<GameManager>> values = new(RunRows * 3);
    private readonly List<Action> forgets = new(RunRows * 3);
    private Element rowList = null!;
    private ScrollView rowScroll = null!;
    // The grouping the amounts on the rows are written in.
    private AmountStyle style;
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

    private Label? hint;

    public bool IsVisible => rootObject != null && rootObject.Active;

    /// <summary>
    /// The panel as the overlay stack sees it: closed by Esc and holding the run. Its hold is what keeps production
    /// presses from the run (the tutorial's lock lets them through it), so the panel blocks none itself.
    /// </summary>
    /// <summary>The name of the panel's root element; a second panel (over the menu) takes a name of its own.</summary>
    public string PanelName { get; init; } = "stats_panel";

    /// <summary>The name the overlay stack knows the panel by.</summary>
    public string OverlayName { get; init; } = "stats";

    public Overlay Overlay => overlayEntry ??= new Overlay(OverlayName, OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun,
        close: Hide, hold: held => game?.SetUiPaused(UiHold.Stats, held));

    public IReadOnlyList<RowView> Rows => rows;

    /// <summary>The run page's rows, which scroll when there are more than the panel holds.</summary>
    public ScrollView RowScroll => rowScroll;

    public Element? Root => rootObject;

    public Button? OverlayButton => overlayButton;

    public Image? PanelImage => panelImage;

    /// <summary>The line at the panel's foot: how to close it (over the menu there is no run to go back to).</summary>
    public Label? HintLabel => hint;

    public const float PanelHeight = 1480f;

    public void Build(Element canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        game = manager;
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);

        rootObject = UiKit.Stretch(UiKit.Rect(PanelName, canvas));

        var overlay = UiKit.Image("overlay", rootObject, null, OverlayColor);
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;
        overlayButton = overlay.Element.AddComponent(new Button { TargetGraphic = overlay, Transition = Transition.None });
        overlayButton.OnClick += Hide;

        panelImage = UiKit.Image("panel", rootObject, null, PanelColor);
        // Holds the shipped 23 rows without scrolling (the last ends 1390 below the top), the hint clear beneath them.
        UiKit.Place(panelImage.Element, centre, centre, Vector2.Zero, new Vector2(940f, PanelHeight));
        panelImage.ReceivesPointer = true;
        var panel = panelImage.Element;

        var line = UiKit.Image("line", panel, null, AccentColor);
        line.Element.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        line.Element.Pivot = top;
        line.Element.Offset = Vector2.Zero;
        line.Element.Size = new Vector2(0f, 6f);

        title = UiKit.Text("title", panel, TextKeys.StatsTitle.Text, 44, TextColor, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, top, top, new Vector2(0f, -30f), new Vector2(700f, 60f));
        runPage = UiKit.Stretch(UiKit.Rect("run_page", panel));

        // Clear, but it takes the pointer so that a drag anywhere on the list scrolls it.
        var viewport = UiKit.Image("rows", runPage, null, UiColor.Clear);
        viewport.Element.SetAnchors(Vector2.Zero, Vector2.One);
        viewport.Element.Pivot = new Vector2(0.5f, 0.5f);
        viewport.Element.SetInsets(40f, ListBottom, -40f, -ListTop);
        viewport.ReceivesPointer = true;
        viewport.Element.Clips = true;
        (rowList, rowScroll) = UiKit.ScrollList("list", viewport.Element, RowSpacing);
        BuildValues(manager.Technologies);
        BuildCareer(panel);

        hint = UiKit.Text("hint", panel, TextKeys.StatsHint.Text, 28, DimColor, TextAnchor.MiddleCenter);
        var bottom = new Vector2(0.5f, 0f);
        UiKit.Place(hint.Element, bottom, bottom, new Vector2(0f, 26f), new Vector2(700f, 32f));

        rootObject.Active = false;
    }

    // One label/value line, 56 units below the one before it, the first 110 units below the panel's top; even ones banded.
    private static RowView BuildRow(Element parent, string prefix, int i)
    {
        var top = new Vector2(0.5f, 1f);
        var row = new RowView();
        row.root = UiKit.Place(UiKit.Rect(prefix + i.ToString(CultureInfo.InvariantCulture), parent), top, top,
            new Vector2(0f, -56f * i - 110f), new Vector2(860f, RowHeight));
        Fill(row, i);
        return row;
    }

    // A line of the run page: the list places it, so a table with more rows gets more lines.
    private static RowView BuildListRow(Element list, int i)
    {
        var row = new RowView();
        row.root = UiKit.Rect("row_" + i.ToString(CultureInfo.InvariantCulture), list);
        row.root.Pivot = new Vector2(0.5f, 1f);
        row.root.Size = new Vector2(0f, RowHeight);
        row.root.AddComponent(new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight });
        Fill(row, i);
        return row;
    }

    private static void Fill(RowView row, int i)
    {
        if (i % 2 == 0)
            UiKit.Stretch(UiKit.Image("row_bg", row.root, null, BandColor).Element);
        row.label = UiKit.Text("label", row.root, string.Empty, 28, DimColor, TextAnchor.MiddleLeft);
        UiKit.Place(row.label.Element, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(310f, 44f));
        row.label.ShrinkToFit = true;
        row.value = UiKit.Text("value", row.root, string.Empty, 28, TextColor, TextAnchor.MiddleRight);
        UiKit.Place(row.value.Element, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(480f, 44f));
        row.value.ShrinkToFit = true;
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
        ShowCareer(false);
        // Placed now rather than at the next layout pass, so the first frame shown has its rows where they belong.
        UiLayout.RebuildList(rowList);
        rowScroll.ScrollToTop();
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
        if (g.AmountStyle != style)
        {
            style = g.AmountStyle;
            for (var i = 0; i < forgets.Count; i++)
                forgets[i]();
        }
        for (var i = 0; i < values.Count; i++)
            values[i](g);
    }

    // The panel's rows in their fixed order: the label, the value read from the run, and how it reads.
    private void BuildValues(TechnologyTable technologies)
    {
        Row(TextKeys.StatsTokens.Text, g => g.Tokens, Amount);
        Row(TextKeys.StatsClick.Text, g => g.ClickDisplayValue, Amount);
        Row(TextKeys.StatsRate.Text, g => g.Rate, PerSecond);
        Row(TextKeys.StatsAutoBase.Text, g => g.AutoPerSecond, PerSecond);
        Row(TextKeys.StatsQuota.Text, g => g.Quota, Amount);
        Row(TextKeys.StatsProduced.Text, g => g.IntervalProduced, Amount);
        Row(TextKeys.StatsCountdown.Text, g => g.TimeLeft, Countdown);
        foreach (var stat in technologies.StatsRows)
            Row(stat.Label(), stat.Value, static v => v);
        Row(TextKeys.StatsTotal.Text, g => g.ProducedTotal, Amount);
        Row(TextKeys.StatsUnlocked.Text, g => g.UnlockCount, v => TextKeys.StatsUnlockedValue.Format(v.ToString(CultureInfo.InvariantCulture)));
    }

    // The next row of the list, labelled once.
    private void Row<T>(string label, Func<GameManager, T> read, Func<T, string> format)
    {
        var row = BuildListRow(rowList, rows.Count);
        rows.Add(row);
        row.label.Text = label;
        var shown = new Shown<T>(row.value, format);
        values.Add(g => shown.Show(read(g)));
        forgets.Add(shown.Forget);
    }

    private string Amount(double value) => GameHud.FormatNumber(value, style);

    // Rates keep their two decimals, unless the 万 grouping takes a large one.
    private string PerSecond(double value) =>
        (NumberText.GroupsAsAmount(value, style) ? GameHud.FormatNumber(value, style) : N(value)) + " /s";

    /// <summary>At most two decimals, trailing zeros dropped, invariant culture: 1.256 gives 1.26, 2 gives 2.</summary>
    public static string N(double value) => StatsRow.Number(value);

    /// <summary>Whole seconds rounded up (negative as 0), written as minutes and seconds: 75.2 gives 01:16.</summary>
    public static string Countdown(float seconds)
    {
        var whole = seconds > 0 ? MathF.Ceiling(seconds) : 0f;
        var s = whole >= int.MaxValue ? int.MaxValue : (int)whole;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", s / 60, s % 60);
    }
}
