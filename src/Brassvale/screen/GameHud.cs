using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The run's heads-up display: stock, cards, demand bar, unlock progress, running effects, the news ticker and the
/// bankruptcy panel. It only reads the simulation, and redraws at most ten times a second; its one button into the
/// simulation is the badge of the choices put aside, which reopens them.
/// </summary>
public sealed partial class GameHud : Component
{
    public static readonly UiColor ColorPanel = new(0.043f, 0.114f, 0.176f, 0.92f);
    public static readonly UiColor ColorAccent = Theme.Accent;
    public static readonly UiColor ColorText = Theme.Text;
    public static readonly UiColor ColorDim = Theme.Dim;
    public static readonly UiColor ColorWarn = new(1f, 0.373f, 0.427f, 1f);
    public static readonly UiColor ColorNews = new(1f, 0.847f, 0.325f, 1f);

    public const float RefreshInterval = 0.1f;

    private static readonly UiColor StripColor = Theme.Background.WithAlpha(0.92f);
    private static readonly UiColor CornerButtonColor = new(0.055f, 0.13f, 0.188f, 0.95f);
    private static readonly UiColor SoftBlue = new(0.56f, 0.83f, 0.98f, 1f);
    private static readonly UiColor TrackColor = new(0.11f, 0.23f, 0.31f, 1f);

    private Label tokenValue = null!;
    private Label clickHint = null!;
    private Label runTime = null!;
    private Label clickProduceValue = null!;
    private Label demandValue = null!;
    private Label nextQuota = null!;
    private Label rateValue = null!;
    private Label countdownValue = null!;
    private Image barFill = null!;
    private Image barTrack = null!;
    private Label progressText = null!;
    private Label unlockHint = null!;
    private Label bottomHintText = null!;
    private bool hintsHidden;
    private Label? newsText;
    private Element? newsViewport;
    private Element? newsContent;
    private bool newsActive;
    private float newsTextWidth;
    private Element bankruptPanel = null!;
    private Label bankruptInfo = null!;
    private Label bankruptSurvival = null!;
    private Label buffListText = null!;
    private float refreshTimer;
    private Element choiceBadge = null!;
    private Button choiceBadgeButton = null!;
    private Shown<int> choiceBadgeCount = null!;

    private GameManager? game;
    private Action<string>? newsHandler;

    public GameManager? Game => game;

    internal bool HintsHidden => hintsHidden;

    /// <summary>Builds the HUD on the game layer, showing <paramref name="manager"/>'s run.</summary>
    public void Build(Element canvas, Action? onRestart, Action? onInfo, GameManager? manager)
    {
        game = manager;

        var top = UiKit.Rect("hud_top", canvas);
        top.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        top.Pivot = new Vector2(0.5f, 1f);
        top.Offset = Vector2.Zero;
        top.Size = new Vector2(0f, 560f);
        UiKit.Stretch(UiKit.Image("hud_bg", top, null, StripColor).Element);

        var topCentre = new Vector2(0.5f, 1f);
        TopText("caption", top, TextKeys.HudCaption.Text, 36, ColorDim, -14f, 700f, 46f);
        tokenValue = TopText("token_value", top, "0", 76, ColorText, -64f, 960f, 88f);
        tokenValue.ShrinkToFit = true;
        // The run's time and the crit chance share the line under the stock, a half each.
        runTime = TopText("run_time", top, string.Empty, 30, ColorDim, -156f, 470f, 46f);
        runTime.Element.Offset = new Vector2(-245f, -156f);
        runTime.ShrinkToFit = true;
        clickHint = TopText("click_hint", top, string.Empty, 36, ColorDim, -156f, 470f, 46f);
        clickHint.Element.Offset = new Vector2(245f, -156f);
        clickHint.ShrinkToFit = true;

        BuildInfoButton(canvas, onInfo);
        BuildChoiceBadge(canvas);

        clickProduceValue = BuildCard(top, TextKeys.HudCardClick, -378f, -210f, ColorText);
        rateValue = BuildCard(top, TextKeys.HudCardRate, -126f, -210f, ColorAccent);
        demandValue = BuildCard(top, TextKeys.HudCardDemand, 126f, -210f, ColorWarn);
        nextQuota = UiKit.Text("next_quota", demandValue.Element.Parent!, string.Empty, 26, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(nextQuota.Element, topCentre, topCentre, new Vector2(0f, -146f), new Vector2(224f, 38f));
        nextQuota.ShrinkToFit = true;
        nextQuota.Element.Active = false;
        countdownValue = BuildCard(top, TextKeys.HudCardCountdown, 378f, -210f, SoftBlue);

        var bar = UiKit.Place(UiKit.Rect("demand_bar", top), topCentre, topCentre, new Vector2(0f, -416f), new Vector2(980f, 10f));
        barTrack = UiKit.Image("bar_track", bar, null, TrackColor);
        UiKit.Stretch(barTrack.Element);
        barFill = UiKit.Image("bar_fill", bar, null, ColorAccent);
        barFill.Element.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        barFill.Element.Pivot = new Vector2(0f, 0.5f);
        barFill.Element.SetInsets(0f, 0f, 0f, 0f);

        progressText = TopText("demand_progress", top, string.Empty, 32, ColorDim, -432f, 980f, 46f);
        progressText.ShrinkToFit = true;

        BuildNewsBar(top);

        // Under the top strip and its ticker, on the left: the stock and its lines keep the strip to themselves.
        buffListText = UiKit.Text("buff_list", canvas, string.Empty, 28, SoftBlue, TextAnchor.UpperLeft);
        UiKit.Place(buffListText.Element, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -580f), new Vector2(440f, 220f));
        buffListText.RichText = true;
        buffListText.LineSpacing = 1.15f;
        buffListText.ShrinkToFit = true;
        buffListText.Element.AddComponent(new Shadow { Color = new UiColor(0f, 0f, 0f, 0.8f), Distance = new Vector2(2f, -2f) });

        bottomHintText = UiKit.Text("bottom_hint", canvas, TextKeys.HudBottomHint.Text, 28, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(bottomHintText.Element, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(900f, 40f));

        unlockHint = UiKit.Text("unlock_hint", canvas, string.Empty, 28, SoftBlue, TextAnchor.UpperLeft);
        UiKit.Place(unlockHint.Element, Vector2.Zero, new Vector2(0f, 1f), new Vector2(24f, 204f), new Vector2(460f, 120f));
        unlockHint.RichText = true;
        unlockHint.LineSpacing = 1.15f;
        unlockHint.ShrinkToFit = true;

        BuildBankruptPanel(canvas, onRestart);
        BuildShown();

        // One subscription however often the HUD is built; the handler is created once so it can be removed again.
        var sim = Game;
        if (sim != null)
        {
            newsHandler ??= SetNews;
            sim.OnNews -= newsHandler;
            sim.OnNews += newsHandler;
        }
    }

    private static Label TopText(string name, Element top, string content, int fontSize, UiColor color, float y, float width, float height)
    {
        var label = UiKit.Text(name, top, content, fontSize, color, TextAnchor.MiddleCenter);
        UiKit.Place(label.Element, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(width, height));
        return label;
    }

    /// <summary>The "信息" corner button that opens the stats panel.</summary>
    public Button BuildInfoButton(Element canvas, Action? onInfo)
    {
        var image = UiKit.Image("info_button", canvas, null, CornerButtonColor);
        UiKit.Place(image.Element, Vector2.One, Vector2.One, new Vector2(-24f, -26f), new Vector2(136f, 58f));
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button { TargetGraphic = image });
        if (onInfo != null)
            button.OnClick += onInfo;
        var label = UiKit.Text("label", image.Element, TextKeys.HudInfoButton.Text, 26, ColorText, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        return button;
    }

    /// <summary>"科技选择 ×N": the choices put aside, shown only while some wait; a press reopens the first.</summary>
    public Button ChoiceBadge => choiceBadgeButton;

    // The corner opposite the corner buttons, in their row: the stock's lines keep the middle, the drawer the bottom.
    private void BuildChoiceBadge(Element canvas)
    {
        var topLeft = new Vector2(0f, 1f);
        var image = UiKit.Image("choice_badge", canvas, null, CornerButtonColor);
        choiceBadge = UiKit.Place(image.Element, topLeft, topLeft, new Vector2(24f, -26f), new Vector2(236f, 58f));
        image.ReceivesPointer = true;
        choiceBadgeButton = choiceBadge.AddComponent(new Button { TargetGraphic = image });
        choiceBadgeButton.OnClick += () => game?.ReopenChoice();
        UiKit.TopLine(choiceBadge, ColorNews, 3f);
        var label = UiKit.Text("label", choiceBadge, TextKeys.HudChoiceBadge.Format("0"), 28, ColorNews, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        label.ShrinkToFit = true;
        choiceBadgeCount = new(label, n => TextKeys.HudChoiceBadge.Format(n.ToString(CultureInfo.InvariantCulture)));
        choiceBadge.Active = false;
    }

    // Every frame, so the badge comes with the panel's going and goes with its coming back.
    private void ShowChoiceBadge()
    {
        var waiting = game is { IsBankrupt: false } g ? g.DeferredChoices : 0;
        if (waiting > 0)
            choiceBadgeCount.Show(waiting);
        if (choiceBadge.Active != waiting > 0)
            choiceBadge.Active = waiting > 0;
    }

    /// <summary>One stat card, named after its built-in label whatever texts.csv makes it read; returns its value label.</summary>
    /// <summary>The labels written from the text table's formats, each with its formats, for the glyph warm-up.</summary>
    public IEnumerable<(Label Label, IEnumerable<string> Texts)> WrittenFromFormats()
    {
        yield return (clickHint, [TextKeys.HudCritHint.Text]);
        yield return (runTime, [TextKeys.HudRunTime.Text]);
        yield return (nextQuota, [TextKeys.HudNextQuota.Text]);
        yield return (choiceBadgeCount.Label, [TextKeys.HudChoiceBadge.Text]);
        yield return (progressText, [TextKeys.HudProgress.Text]);
        yield return (unlockHint,
        [
            TextKeys.UnlockTimeDone.Text, TextKeys.UnlockTimeSoon.Text, TextKeys.UnlockTimeLeft.Text, TextKeys.UnlockDemandMissing.Text,
            TextKeys.UnlockDemandMet.Text, TextKeys.UnlockRateDone.Text, TextKeys.UnlockRateSoon.Text, TextKeys.UnlockRateLeft.Text,
            TextKeys.UnlockTokenDone.Text, TextKeys.UnlockTokenSoon.Text, TextKeys.UnlockTokenLeft.Text,
        ]);
    }

    public Label BuildCard(Element parent, TextKey label, float x, float y, UiColor accent)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var card = UiKit.Place(UiKit.Rect("card_" + label.BuiltIn, parent), topCentre, topCentre, new Vector2(x, y), new Vector2(240f, 190f));
        UiKit.Stretch(UiKit.Image("bg", card, null, ColorPanel).Element);

        var strip = UiKit.Image("accent", card, null, accent.WithAlpha(0.85f));
        strip.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        strip.Element.Pivot = topCentre;
        strip.Element.Offset = Vector2.Zero;
        strip.Element.Size = new Vector2(0f, 4f);

        var title = UiKit.Text("label", card, label.Text, 36, ColorDim, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, topCentre, topCentre, new Vector2(0f, -10f), new Vector2(224f, 88f));
        // One line, shrunk to fit: a wrapped "市场需求倒计时" would break inside a word.
        title.ShrinkToFit = true;

        var value = UiKit.Text("value", card, "0", 54, ColorText, TextAnchor.MiddleCenter);
        UiKit.Place(value.Element, topCentre, topCentre, new Vector2(0f, -104f), new Vector2(224f, 72f));
        // Long numbers ("1000000.00Qa") shrink rather than run into the next card.
        value.ShrinkToFit = true;
        return value;
    }

    /// <summary>How many times the texts were refreshed: by the timer, and at once when asked.</summary>
    public int Refreshes { get; private set; }

    /// <summary>Refreshes now and starts the timer over: a purchase or a pick shows on the numbers in the same frame.</summary>
    public void RefreshNow()
    {
        refreshTimer = RefreshInterval;
        Refresh();
    }

    /// <summary>Called by the shell every frame of a run: refreshes every 0.1 s and scrolls the news.</summary>
    public void Tick(float dt)
    {
        refreshTimer -= dt;
        if (refreshTimer <= 0f)
        {
            // Set, not added: a long frame must not cause a burst of catch-up refreshes.
            refreshTimer = RefreshInterval;
            Refresh();
        }
        ShowChoiceBadge();
        TickNews(dt);
        StepWarning();
    }

    public void SetHintsVisible(bool visible)
    {
        hintsHidden = !visible;
        bottomHintText.Element.Active = visible;
        unlockHint.Element.Active = visible;
    }
}
