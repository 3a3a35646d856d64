/*
 * Builds the technology drawer's element tree and the formatters that keep its texts current.
 * Build stores the game, then makes the header, the clipped list with its scroll bar, one hidden
 * row per entry of the manager's Technologies, and the hint on the canvas. A row is a reusable
 * slot: its handlers and description formatter hold the row object and read its id when they run.
 * Changing numbers pass through Shown wrappers, whose formatters share one StringBuilder, so a
 * text has to be copied out before the next is written. Build has to run before the rows, the
 * header or the scroll view are used.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The technology drawer along the bottom of the run: a header that opens a scrolling list of the unlocked
/// technologies, one row each with its texts, a buy button and batch buttons the player can afford, and a gold
/// hint above the closed drawer while something is affordable. Built once; rows are only shown and re-texted.
/// </summary>
public sealed partial class InfoBar : Component
{
    /// <summary>
    /// Also the header's own height, so the closed drawer is exactly as tall as its header.
    /// </summary>
    public const float CollapsedHeight = 120f;
    /// <summary>
    /// Leaves 1320 - 128 - 16 = 1176 units for the list, enough for four rows with three gaps (4 ×
    /// 280 + 3 × 12 = 1156).
    /// </summary>
    public const float ExpandedHeight = 1320f;
    public const float RowHeight = 280f;
    public const float RowSpacing = 12f;

    /// <summary>One wheel notch moves the list a third of a row.</summary>
    public const float NotchDistance = (RowHeight + RowSpacing) / 3f;

    /// <summary>The share of a notch's remaining distance the list glides per second.</summary>
    public const float WheelGlide = 18f;

    /// <summary>
    /// The viewport gives up this width plus a gap of 8 on its right, so a change here moves both
    /// the track and the list's edge.
    /// </summary>
    public const float ScrollBarWidth = 22f;

    public static readonly UiColor HeaderBase = new(0.055f, 0.13f, 0.188f, 1f);
    public static readonly UiColor AccentColor = Theme.Accent;
    public static readonly UiColor HintGold = new(1f, 0.847f, 0.325f, 1f);

    /// <summary>
    /// Sets how many batch buttons a row has, what they are called and how many purchases they ask
    /// for. The first size sits next to the buy button and later ones go further left, so a longer
    /// array takes more of the row's width.
    /// </summary>
    private static readonly int[] BatchSizes = [10, 50, 100];

    private static readonly UiColor DrawerBg = new(0.031f, 0.086f, 0.129f, 0.97f);
    private static readonly UiColor AccentLine = Theme.Accent.WithAlpha(0.9f);
    private static readonly UiColor CountColor = new(0.62f, 0.79f, 0.87f, 1f);
    private static readonly UiColor ViewportColor = Theme.Background.WithAlpha(0.5f);
    private static readonly UiColor RowBg = new(0.043f, 0.114f, 0.176f, 0.95f);

    internal static readonly UiColor BuyReady = new(0.11f, 0.44f, 0.58f, 1f);
    internal static readonly UiColor BatchReady = new(0.09f, 0.33f, 0.45f, 1f);
    internal static readonly UiColor ButtonIdle = new(0.08f, 0.16f, 0.21f, 1f);
    internal static readonly UiColor LabelReady = UiColor.White;
    internal static readonly UiColor LabelIdle = new(0.45f, 0.55f, 0.62f, 1f);

    /// <summary>
    /// Null until Build. The rows' description formatter dereferences it without a check, so it has
    /// to be set before a description is written.
    /// </summary>
    private GameManager? game;
    private Element? canvasRect;
    /// <summary>
    /// Its being non-null is what the overlay entry reports as open, whether the drawer is expanded
    /// or collapsed.
    /// </summary>
    private Element? root;
    private Element? body;
    private Label? headerText;
    private Label? arrowText;
    private Image? headerBg;
    private Element? hintRoot;
    private Label? hintText;
    private Image? fingerImage;
    // One per technology the simulation knows: every one of them can be unlocked in a run.
    private readonly List<RowView> rows = [];
    private bool expanded;
    /// <summary>
    /// Starts at the height Build gives the root, so the number and the element agree before the
    /// first move.
    /// </summary>
    private float currentHeight = CollapsedHeight;
    private float targetHeight = CollapsedHeight;
    private float blinkTime;
    private bool hintActive;

    private Element? content;
    private ScrollView? scroll;
    private ScrollBar? scrollBar;
    private Button? headerButton;
    private Shown<(int Unlocked, int Known)>? header;
    /// <summary>
    /// Made on the first read of Overlay and kept, so callers get the same instance each time.
    /// </summary>
    private Overlay? overlayEntry;
    // The grouping the prices on the rows are written in.
    private AmountStyle style;
    // The rows' changing numbers are written here and copied by their labels: no string a change.
    private readonly StringBuilder written = new(64);

    // Icons are read once per name: a pick rebuilds every row, and the pictures never change.

    /// <summary>One technology row of the list.</summary>
    public sealed class RowView
    {
        public Element root = null!;
        public Image icon = null!;
        public Label nameText = null!;
        public Label effectText = null!;
        public Label currentText = null!;
        public Label countText = null!;
        public Label costText = null!;
        public Button buyButton = null!;
        public Image buyBg = null!;
        public Label buyLabel = null!;
        public BatchView[] batches = null!;
        /// <summary>
        /// The technology this slot stands for. It is not the row's index in the list: the
        /// description formatter looks it up at the moment of writing, so it has to be set before
        /// the effect text is refreshed.
        /// </summary>
        public int id;

        // Unchanged numbers build no text: the description follows the count it was written for.
        internal Shown<int> effect = null!;
        internal Shown<int> count = null!;
        internal Shown<double> cost = null!;

        /// <summary>The purchase count the description was last written for.</summary>
        public int lastCount => effect.Value;
    }

    /// <summary>One of a row's ×10 / ×50 / ×100 buttons.</summary>
    public sealed class BatchView
    {
        public Image bg = null!;
        public Button button = null!;
        public Label label = null!;
        /// <summary>
        /// Copied from BatchSizes when the row is built; the click handler passes the same size.
        /// </summary>
        public int count;

        /// <summary>
        /// Writes the whole label, the "×10" line and the price under it, so the button has no text
        /// until a first price is given.
        /// </summary>
        internal Shown<double> cost = null!;
    }

    /// <summary>The drawer as the overlay stack sees it: always there, taking the presses on itself and letting Esc by.</summary>
    public Overlay Overlay => overlayEntry ??= new Overlay("drawer", OverlayRules.BlocksPresses, isOpen: () => root != null, area: BlocksPoint);

    public bool IsExpanded => expanded;

    /// <summary>The drawer's height right now (it moves towards 120 or 1320).</summary>
    internal float CurrentHeight => currentHeight;

    internal bool IsHintShown => hintActive;

    public IReadOnlyList<RowView> Rows => rows;

    public Element? Root => root;

    internal Label? HeaderText => headerText;

    public Label? ArrowText => arrowText;

    internal Image? HeaderImage => headerBg;

    public Button? HeaderButton => headerButton;

    internal Element? HintRoot => hintRoot;

    internal Label? HintText => hintText;

    internal Image? FingerImage => fingerImage;

    public ScrollView? Scroll => scroll;

    internal ScrollBar? ScrollBar => scrollBar;

    public Element? Content => content;

    /// <summary>
    /// Call once: rows are appended to the list and a new root is created without clearing earlier
    /// ones. The manager is needed at once, since its technology count decides how many rows are
    /// made.
    /// </summary>
    public void Build(Element canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        game = manager;
        canvasRect = canvas;

        var top = new Vector2(0.5f, 1f);
        root = UiKit.Rect("info_bar", canvas);
        // Anchored along the canvas's bottom edge with the pivot at the bottom, so a larger height
        // raises the top edge while the bottom stays put. A width of 0 means the full canvas
        // width.
        root.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        root.Pivot = new Vector2(0.5f, 0f);
        root.Offset = Vector2.Zero;
        root.Size = new Vector2(0f, CollapsedHeight);

        // Created first so that it lies behind the header and the body, and it takes the pointer
        // so the gaps between them still belong to the drawer.
        var bg = UiKit.Image("bg", root, null, DrawerBg);
        UiKit.Stretch(bg.Element);
        bg.ReceivesPointer = true;

        // This local hides the field of the same name, which is why the formatter below is stored
        // through this.header. Anchored to the root's top edge, the header rides up as the drawer
        // grows.
        var header = UiKit.Rect("header", root);
        header.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        header.Pivot = top;
        header.Offset = Vector2.Zero;
        header.Size = new Vector2(0f, CollapsedHeight);

        headerBg = UiKit.Image("header_bg", header, null, HeaderBase);
        UiKit.Stretch(headerBg.Element);
        headerBg.ReceivesPointer = true;
        headerButton = headerBg.Element.AddComponent(new Button { TargetGraphic = headerBg });
        headerButton.OnClick += Toggle;

        var line = UiKit.Image("line", header, null, AccentLine);
        line.Element.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        line.Element.Pivot = top;
        line.Element.Offset = Vector2.Zero;
        line.Element.Size = new Vector2(0f, 4f);

        // The two counts here are starting text; later ones are written by the formatter below
        // from an (Unlocked, Known) pair.
        headerText = UiKit.Text("header_text", header, TextKeys.DrawerHeader.Format("0", "10"), 48, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Stretch(headerText.Element);
        this.header = new Shown<(int Unlocked, int Known)>(headerText, h => TextKeys.DrawerHeader.AppendFormat(Written(), h, AppendCounts));

        arrowText = UiKit.Text("arrow", header, "▲", 48, AccentColor, TextAnchor.MiddleRight);
        UiKit.Place(arrowText.Element, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(80f, 60f));
        // Has to come after header_bg: as a later sibling the sort button lies in front and takes
        // the presses on its own area, which would otherwise toggle the drawer.
        BuildSortSwitch(header);

        body = UiKit.Rect("body", root);
        body.SetAnchors(Vector2.Zero, Vector2.One);
        body.Pivot = new Vector2(0.5f, 0.5f);
        // The top inset is the header's 120 plus a gap of 8, so a new header height needs a new
        // number here.
        body.SetInsets(16f, 16f, -16f, -128f);

        var viewport = UiKit.Image("viewport", body, null, ViewportColor);
        UiKit.Stretch(viewport.Element);
        // Leaves 22 + 8 = 30 units free on the right, where the scroll bar stands beside the
        // clipped area.
        viewport.Element.SetInsets(0f, 0f, -(ScrollBarWidth + 8f), 0f);
        viewport.ReceivesPointer = true;
        viewport.Element.Clips = true;

        (content, scroll) = UiKit.ScrollList("content", viewport.Element, RowSpacing);
        scroll.ScrollSensitivity = NotchDistance;
        scroll.WheelGlide = WheelGlide;
        // Placed in the body, not the viewport, so it is not clipped with the rows yet disappears
        // together with the body.
        scrollBar = BuildScrollBar(body, scroll);

        // The loop index names the slot and nothing more; rows stay hidden here and have no
        // technology id yet.
        for (var i = 0; i < manager.Technologies.Count; i++)
        {
            var row = BuildRow(content, i);
            row.root.Active = false;
            rows.Add(row);
        }

        // At the closed height of 120 the insets of 16 and 128 leave the body no room, so it
        // starts hidden.
        body.Active = false;
        BuildHint(canvas);
        RefreshHeader();
    }

    /// <summary>
    /// Builds one empty slot and wires its buttons. The left texts stack downwards without overlap:
    /// name from 4 to 64, effect from 64 to 134, current from 134 to 178, count from 180 to 224,
    /// inside a row of 280.
    /// </summary>
    private RowView BuildRow(Element parent, int index)
    {
        var row = new RowView();
        var topLeft = new Vector2(0f, 1f);

        row.root = UiKit.Rect("row_" + index.ToString(CultureInfo.InvariantCulture), parent);
        row.root.Pivot = new Vector2(0.5f, 1f);
        row.root.Size = new Vector2(0f, RowHeight);
        // The minimum equals the preferred height, so the list's layout cannot squeeze rows when
        // there are many.
        row.root.AddComponent(new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight });

        UiKit.Stretch(UiKit.Image("bg", row.root, null, RowBg).Element);

        row.icon = UiKit.Image("icon", row.root, null, UiColor.White);
        UiKit.Place(row.icon.Element, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 130f));

        row.nameText = RowText("name", row.root, 48, Theme.Text, TextAnchor.MiddleLeft, topLeft, new Vector2(166f, -4f), new Vector2(460f, 60f));
        row.effectText = RowText("effect", row.root, 28, Theme.Dim, TextAnchor.MiddleLeft, topLeft, new Vector2(166f, -64f), new Vector2(840f, 70f));
        row.effectText.HorizontalMode = HorizontalWrapMode.Wrap;
        row.currentText = RowText("current", row.root, 32, AccentColor, TextAnchor.MiddleLeft, topLeft, new Vector2(166f, -134f), new Vector2(840f, 44f));
        // A status line changes every frame of a running effect: room for the longest from the start.
        row.currentText.ReserveChars(64);
        row.countText = RowText("count", row.root, 32, CountColor, TextAnchor.MiddleLeft, topLeft, new Vector2(166f, -180f), new Vector2(440f, 44f));
        row.costText = RowText("cost", row.root, 32, AccentColor, TextAnchor.MiddleRight, Vector2.One, new Vector2(-14f, -4f), new Vector2(340f, 46f));
        row.effect = new Shown<int>(row.effectText, _ => game!.EntryDesc(row.id));
        row.count = new Shown<int>(row.countText, n => TextKeys.DrawerCount.AppendFormat(Written(), n, GameHud.AppendWholeAt));
        // The style field is read when the price is written, not when the row is built.
        row.cost = new Shown<double>(row.costText, c => TextKeys.DrawerNextCost.AppendFormat(Written(), (c, 0.0, style), GameHud.AppendAmountAt));

        var bottomRight = new Vector2(1f, 0f);
        row.buyBg = UiKit.Image("buy", row.root, null, BuyReady);
        UiKit.Place(row.buyBg.Element, bottomRight, bottomRight, new Vector2(-16f, 10f), new Vector2(180f, 92f));
        row.buyBg.ReceivesPointer = true;
        row.buyButton = row.buyBg.Element.AddComponent(new Button { TargetGraphic = row.buyBg });
        // Hands over the row itself, because its technology id is not known yet when the handler
        // is attached.
        row.buyButton.OnClick += () => OnBuyClicked(row);
        row.buyLabel = UiKit.Text("label", row.buyBg.Element, TextKeys.DrawerBuy.Text, 42, LabelReady, TextAnchor.MiddleCenter);
        UiKit.Stretch(row.buyLabel.Element);

        row.batches = new BatchView[BatchSizes.Length];
        for (var b = 0; b < BatchSizes.Length; b++)
        {
            // A copy per pass for the click handler to capture. The loop variable b is shared by
            // the handlers and would be 3 by the time of a click, past the array's end.
            var size = BatchSizes[b];
            var batch = new BatchView { count = size };
            batch.bg = UiKit.Image("buy_x" + size.ToString(CultureInfo.InvariantCulture), row.root, null, BatchReady);
            // The buy button covers 16 to 196 from the right edge, so the first batch button
            // starts at 204. The step of 134 is a width of 126 plus a gap of 8, giving offsets of
            // -204, -338 and -472.
            UiKit.Place(batch.bg.Element, bottomRight, bottomRight, new Vector2(-204f - 134f * b, 10f), new Vector2(126f, 92f));
            batch.bg.ReceivesPointer = true;
            batch.button = batch.bg.Element.AddComponent(new Button { TargetGraphic = batch.bg });
            batch.button.OnClick += () => OnBatchClicked(row, size);
            batch.label = UiKit.Text("label", batch.bg.Element, string.Empty, 30, LabelReady, TextAnchor.MiddleCenter);
            UiKit.Stretch(batch.label.Element);
            batch.label.LineSpacing = 0.9f;
            // Built once per button, so a price change appends a ready string instead of
            // formatting the size again.
            var times = "×" + size.ToString(CultureInfo.InvariantCulture) + "\n";
            batch.cost = new Shown<double>(batch.label, c => NumberText.AppendAmount(Written().Append(times), c, CultureInfo.CurrentCulture, style));
            batch.label.ShrinkToFit = true;
            batch.bg.Element.Active = false;
            row.batches[b] = batch;
        }

        return row;
    }

    /// <summary>
    /// Empties the shared builder and returns it. Finish and copy one text before calling this
    /// again, since a second call wipes what the first wrote.
    /// </summary>
    private StringBuilder Written() => written.Clear();

    // A track along the list's right edge with a thumb that can be dragged.
    private static ScrollBar BuildScrollBar(Element parent, ScrollView scroll)
    {
        var track = UiKit.Image("scrollbar", parent, null, ViewportColor);
        track.Element.SetAnchors(new Vector2(1f, 0f), Vector2.One);
        track.Element.Pivot = new Vector2(1f, 0.5f);
        track.Element.SetInsets(0f, 0f, 0f, 0f);
        // Set after the insets: with both x anchors at 1, insets of 0 alone describe a track
        // without width.
        track.Element.Size = new Vector2(ScrollBarWidth, 0f);
        track.ReceivesPointer = true;
        var top = new Vector2(0.5f, 1f);
        var thumb = UiKit.Image("thumb", track.Element, null, AccentColor.WithAlpha(0.75f));
        UiKit.Place(thumb.Element, top, top, Vector2.Zero, new Vector2(ScrollBarWidth, 100f));
        // Lets presses on the thumb fall through to the track, whose element carries the ScrollBar
        // component.
        thumb.ReceivesPointer = false;
        return track.Element.AddComponent(new ScrollBar { Scroll = scroll, Thumb = thumb.Element });
    }

    /// <summary>
    /// Fills the header's placeholders: for (3, 10), index 0 writes 3 and index 1 writes 10. A
    /// higher index writes nothing and returns false.
    /// </summary>
    private static bool AppendCounts(StringBuilder text, int index, (int Unlocked, int Known) counts)
    {
        if (index > 1)
            return false;
        GameHud.AppendInvariant(text, index == 0 ? counts.Unlocked : counts.Known, null);
        return true;
    }

    /// <summary>
    /// The one anchor serves as both anchor and pivot, so the offset runs from a corner of the row
    /// to the same corner of the box. The cost text, at (1, 1) with x = -14, ends 14 units inside
    /// the right edge.
    /// </summary>
    private static Label RowText(string name, Element row, int size, UiColor color, TextAnchor alignment, Vector2 anchor, Vector2 offset, Vector2 box)
    {
        var label = UiKit.Text(name, row, string.Empty, size, color, alignment);
        UiKit.Place(label.Element, anchor, anchor, offset, box);
        // Prices and counts grow without bound and descriptions come from the tables: each keeps to its box.
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>
    /// Hangs on the canvas and not on the drawer's root, so its offsets are measured from the
    /// screen's bottom and do not follow the drawer's height.
    /// </summary>
    private void BuildHint(Element canvas)
    {
        hintRoot = UiKit.Rect("info_hint", canvas);
        hintRoot.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
        hintRoot.Pivot = new Vector2(0.5f, 0f);
        hintRoot.Offset = Vector2.Zero;
        hintRoot.Size = Vector2.Zero;

        var bottomRight = new Vector2(1f, 0f);
        fingerImage = UiKit.Image("finger", hintRoot, hintRoot.Resources.LoadSprite("GameArt/finger"), UiColor.White);
        // Centred 174 above the bottom with a height of 104, the finger covers 122 to 226: just
        // above the closed drawer at 120 and below the text, which starts at 240. The central
        // pivot lets the half turn below keep it in that box.
        UiKit.Place(fingerImage.Element, bottomRight, new Vector2(0.5f, 0.5f), new Vector2(-104f, 174f), new Vector2(104f, 104f));
        fingerImage.Element.Rotation = 180f;
        fingerImage.PreserveAspect = true;

        hintText = UiKit.Text("text", hintRoot, TextKeys.DrawerHint.Text, 52, HintGold, TextAnchor.MiddleCenter);
        UiKit.Place(hintText.Element, bottomRight, bottomRight, new Vector2(-24f, 240f), new Vector2(600f, 64f));
        hintText.FontStyle = FontStyle.Bold;
        hintText.Element.AddComponent(new Shadow { Color = new UiColor(0f, 0f, 0f, 0.75f), Distance = new Vector2(2f, -2f) });

        hintRoot.Active = false;
    }
}
