using System.Globalization;
using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The technology choice over the run: up to three cards that can be picked after a short lock. A pick pops the
/// card, moves it to the centre and drops it into the drawer; only then is the simulation told what was chosen.
/// All timing is unscaled frame time.
/// </summary>
public sealed partial class ChoicePanel : Component
{
    public const float CardWidth = 960f;
    public const float CardHeight = 280f;
    public const float CardSpacing = 290f;
    public const float PopSeconds = 0.16f;
    public const float ToCenterSeconds = 0.22f;
    public const float ToBarSeconds = 0.38f;
    /// <summary>
    /// WriteLock keeps one text per tenth of a second, so 1.8 starts at slot 18 of the 100 in
    /// lockLines; a lock of 10 seconds or more would still count down, but its first texts would
    /// not be kept.
    /// </summary>
    public const float InputLockSeconds = 1.8f;

    /// <summary>
    /// The last pick stage fades this alpha to zero at 1/2.2 of ToBarSeconds, about 0.17 s in;
    /// ResetVisuals puts the full colour back for the next choice.
    /// </summary>
    public static readonly UiColor OverlayColor = new(0.01f, 0.03f, 0.05f, 0.82f);
    /// <summary>
    /// An offset from the panel's centre, like the cards' own, so the last stage can move a card
    /// straight from zero to here.
    /// </summary>
    public static readonly Vector2 PickTarget = new(0f, -890f);

    private const int CardCount = 3;

    private static readonly UiColor SoftColor = new(0.62f, 0.79f, 0.87f, 1f);
    private static readonly UiColor CardBg = new(0.055f, 0.13f, 0.188f, 0.98f);
    private static readonly UiColor AccentLine = Theme.Accent.WithAlpha(0.9f);

    private GameManager? game;
    private Element? rootObject;
    private Image? overlayImage;
    private Label? titleText;
    private Label? subtitleText;
    private readonly List<CardView> cards = new(CardCount);
    private Label? queueText;
    private Label? lockText;
    private float lockRemaining;
    private bool selecting;
    private Overlay? overlayEntry;
    private Element? declineRoot;
    private Button? declineButton;
    private Element? deferRoot;
    private Button? deferButton;
    private bool waitingForBanner;

    /// <summary>One offered technology.</summary>
    public sealed class CardView
    {
        public Element root = null!;
        public Image icon = null!;
        public Label nameText = null!;
        public Label descText = null!;
        public Label countText = null!;
        public Button button = null!;
        /// <summary>
        /// Rewritten by Show for each offered option; a press copies it to pickedId, which is what
        /// the simulation receives.
        /// </summary>
        public int id;
        /// <summary>
        /// The height the card rests at. The animation moves the root away, and ResetVisuals
        /// returns it here.
        /// </summary>
        public float baseY;
    }

    /// <summary>Played when a pick is accepted (the technology sound); silent when unset.</summary>
    public Action? TechSound { get; set; }

    /// <summary>
    /// Tells of the panel alone, whereas Choice follows the simulation: after Hide this is false
    /// while a choice may still be open.
    /// </summary>
    public bool IsVisible => rootObject != null && rootObject.Active;

    /// <summary>The banner of a passed check: a choice shown while it is up waits until it has gone.</summary>
    public CheckBanner? Banner { get; set; }

    /// <summary>A choice is open but waits for the banner before it shows.</summary>
    public bool WaitsForBanner => waitingForBanner;

    /// <summary>"放弃本次选择", shown only for a lone penalty card.</summary>
    public Button? DeclineButton => declineButton;

    /// <summary>"稍后选择", shown whenever the simulation lets the open choice wait.</summary>
    public Button? DeferButton => deferButton;

    /// <summary>
    /// The choice as the overlay stack sees it: open for as long as the simulation waits for an answer (it holds the
    /// run itself), over everything, and never closed by Esc.
    /// </summary>
    public Overlay Choice => overlayEntry ??= new Overlay("technology choice", OverlayRules.BlocksPresses | OverlayRules.HoldsRun,
        isOpen: () => game?.IsChoosing == true);

    /// <summary>A pick animation is running.</summary>
    internal bool IsSelecting => selecting;

    /// <summary>Seconds until the cards can be picked; 0 once they can.</summary>
    internal float LockRemaining => lockRemaining;

    public IReadOnlyList<CardView> Cards => cards;

    public Element? Root => rootObject;

    public Image? Overlay => overlayImage;

    internal Label? TitleText => titleText;

    internal Label? SubtitleText => subtitleText;

    public Label? QueueText => queueText;

    public Label? LockText => lockText;

    public void Build(Element canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        game = manager;
        var centre = new Vector2(0.5f, 0.5f);

        rootObject = UiKit.Stretch(UiKit.Rect("choice_panel", canvas));

        overlayImage = UiKit.Image("overlay", rootObject, null, OverlayColor);
        UiKit.Stretch(overlayImage.Element);
        overlayImage.ReceivesPointer = true;
        overlayImage.ClaimsPress = false;

        titleText = UiKit.Text("title", rootObject, TextKeys.ChoiceTitle.Text, 96, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Place(titleText.Element, centre, centre, new Vector2(0f, 660f), new Vector2(960f, 130f));

        subtitleText = UiKit.Text("subtitle", rootObject, TextKeys.ChoiceSubtitle.Text, 38, Theme.Dim, TextAnchor.MiddleCenter);
        UiKit.Place(subtitleText.Element, centre, centre, new Vector2(0f, 545f), new Vector2(1000f, 100f));

        for (var i = 0; i < CardCount; i++)
            cards.Add(BuildCard(rootObject, i, 250f - CardSpacing * i));

        queueText = UiKit.Text("queue", rootObject, string.Empty, 42, SoftColor, TextAnchor.MiddleCenter);
        UiKit.Place(queueText.Element, centre, centre, new Vector2(0f, -540f), new Vector2(960f, 60f));

        lockText = UiKit.Text("lock", rootObject, string.Empty, 44, Theme.Accent, TextAnchor.MiddleCenter);
        UiKit.Place(lockText.Element, centre, centre, new Vector2(0f, -610f), new Vector2(960f, 62f));

        BuildDecline(rootObject);
        BuildDefer(rootObject);

        rootObject.Active = false;
        // The simulation lets go of the run itself; the panel only steps aside.
        manager.OnChoiceDeferred += Hide;
    }

    /// <summary>
    /// A choice panel on <paramref name="parent"/>, shown. Without an open choice, presses first earn three
    /// production milestones in one go, so the panel shows its cards with two more choices queued.
    /// </summary>
    public static ChoicePanel BuildDemo(Element parent, GameManager manager)
    {
        // Bounded at 200 rounds, so a manager that never reaches a choice cannot hang the demo;
        // bankruptcy ends it early too.
        for (var i = 0; i < 200 && !manager.IsChoosing && !manager.IsBankrupt; i++)
        {
            InfoBar.PressTimes(manager, 3000);
            manager.OnFrame();
        }
        var panel = parent.AddComponent(new ChoicePanel());
        panel.Build(parent, manager);
        manager.OnChoiceNeeded += panel.Show;
        // The handler was attached after the loop, so a choice opened during it has not shown this
        // panel and needs this direct call. If the loop ended without a choice, the panel stays
        // hidden until one is needed.
        if (manager.IsChoosing)
            panel.Show();
        return panel;
    }

    private CardView BuildCard(Element parent, int index, float centerY)
    {
        var card = new CardView { baseY = centerY };
        var centre = new Vector2(0.5f, 0.5f);
        var topLeft = new Vector2(0f, 1f);

        card.root = UiKit.Rect("choice_card_" + index.ToString(CultureInfo.InvariantCulture), parent);
        UiKit.Place(card.root, centre, centre, new Vector2(0f, centerY), new Vector2(CardWidth, CardHeight));

        var bg = UiKit.Image("bg", card.root, null, CardBg);
        UiKit.Stretch(bg.Element);
        bg.ReceivesPointer = true;
        card.button = bg.Element.AddComponent(new Button
        {
            TargetGraphic = bg,
            Transition = Transition.ColorTint,
            Colors = ColorTints.Default with
            {
                Normal = UiColor.White,
                Highlighted = new UiColor(0.82f, 0.94f, 1f),
                Pressed = new UiColor(0.7f, 0.82f, 0.92f),
            },
        });
        card.button.OnClick += () => OnCardClicked(card);

        var accent = UiKit.Image("accent", card.root, null, AccentLine);
        accent.Element.SetAnchors(topLeft, Vector2.One);
        accent.Element.Pivot = new Vector2(0.5f, 1f);
        accent.Element.Offset = Vector2.Zero;
        accent.Element.Size = new Vector2(0f, 6f);

        card.icon = UiKit.Image("icon", card.root, null, UiColor.White);
        UiKit.Place(card.icon.Element, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(160f, 160f));

        card.nameText = UiKit.Text("name", card.root, string.Empty, 60, Theme.Text, TextAnchor.MiddleLeft);
        UiKit.Place(card.nameText.Element, topLeft, topLeft, new Vector2(200f, -16f), new Vector2(700f, 76f));
        card.nameText.ShrinkToFit = true;

        card.descText = UiKit.Text("desc", card.root, string.Empty, 38, SoftColor, TextAnchor.MiddleLeft);
        UiKit.Place(card.descText.Element, topLeft, topLeft, new Vector2(200f, -98f), new Vector2(700f, 96f));
        card.descText.HorizontalMode = HorizontalWrapMode.Wrap;
        card.descText.ShrinkToFit = true;

        card.countText = UiKit.Text("count", card.root, string.Empty, 36, Theme.Dim, TextAnchor.MiddleLeft);
        UiKit.Place(card.countText.Element, topLeft, topLeft, new Vector2(200f, -196f), new Vector2(500f, 46f));
        card.countText.ShrinkToFit = true;

        var hint = UiKit.Text("hint", card.root, TextKeys.ChoiceCardHint.Text, 38, Theme.Accent, TextAnchor.MiddleRight);
        var bottomRight = new Vector2(1f, 0f);
        UiKit.Place(hint.Element, bottomRight, bottomRight, new Vector2(-28f, 6f), new Vector2(520f, 48f));

        return card;
    }

    // Where the second card would stand: a lone card leaves that place free.
    private void BuildDecline(Element parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var image = UiKit.Image("decline", parent, null, CardBg);
        declineRoot = UiKit.Place(image.Element, centre, centre, new Vector2(0f, 250f - CardSpacing), new Vector2(600f, 120f));
        image.ReceivesPointer = true;
        declineButton = declineRoot.AddComponent(new Button { TargetGraphic = image, Transition = Transition.ColorTint, Colors = Theme.ButtonTints });
        declineButton.OnClick += OnDeclineClicked;
        UiKit.TopLine(declineRoot, Theme.Dim, 4f);
        var label = UiKit.Text("label", declineRoot, TextKeys.ChoiceDecline.Text, 44, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        declineRoot.Active = false;
    }

    // Under the countdown, clear of the cards and of the decline in the second card's place.
    private void BuildDefer(Element parent)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var image = UiKit.Image("defer", parent, null, CardBg);
        deferRoot = UiKit.Place(image.Element, centre, centre, new Vector2(0f, -740f), new Vector2(560f, 110f));
        image.ReceivesPointer = true;
        deferButton = deferRoot.AddComponent(new Button { TargetGraphic = image, Transition = Transition.ColorTint, Colors = Theme.ButtonTints });
        deferButton.OnClick += OnDeferClicked;
        UiKit.TopLine(deferRoot, AccentLine, 4f);
        var label = UiKit.Text("label", deferRoot, TextKeys.ChoiceDefer.Text, 44, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        deferRoot.Active = false;
    }

    private Sprite? Icon(string name) => TechIcons.Get(Element.Resources, name);
}
