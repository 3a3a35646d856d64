using System.Numerics;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Compliance;

/// <summary>
/// The consent gate for the user agreement and the privacy policy, and the reader both documents open in.
/// Consent is stored under a version, so a new policy version asks every player again. The gate itself can only
/// be left by agreeing or rejecting; the reader closes back to the gate until consent exists.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public const string ConsentKey = "PrivacyConsentVersion";
    public const string CurrentVersion = "2";

    /// <summary>How far below the reader panel's top its text window begins: under the title and the close button.</summary>
    public const float ReaderTextTop = 152f;
    public static string TermsTitle => TextKeys.TermsTitle.Text;
    public static string PolicyTitle => TextKeys.PolicyTitle.Text;
    public static string GateTitle => TextKeys.GateTitle.Text;
    public static string GateIntro => TextKeys.GateIntro.Format(("device_id", PolicyTexts.DeviceId));

    public static string TermsText => PolicyTexts.Terms;

    public static readonly UiColor ColorPanel = new(0.043f, 0.090f, 0.129f, 0.99f);
    public static readonly UiColor ColorAgree = Theme.Accent;
    public static readonly UiColor ColorReject = new(0.33f, 0.38f, 0.43f, 1f);
    public static readonly UiColor ColorLinkBg = new(0.110f, 0.231f, 0.310f, 1f);
    public static readonly UiColor ColorText = Theme.Text;
    public static readonly UiColor ColorDim = Theme.Dim;
    public static readonly UiColor ViewportColor = Theme.Background.WithAlpha(0.55f);

    private readonly ISettingsStore settings;
    private readonly KivDeployment deployment;

    private Action? onAgreed;
    private Action? onRejected;
    /// <summary>
    /// This and the element fields below are null until Build fills them in one go, so a check of
    /// rootObject or readerObject covers the others, and the ! marks on them rest on that.
    /// </summary>
    private Element? rootObject;
    private Element? gateObject;
    private Element? readerObject;
    private Label? readerTitle;
    private Label? readerBody;
    private ScrollView? readerScroll;
    /// <summary>
    /// Created on first use and then kept, so repeated reads hand out the same entry; its isOpen
    /// asks for the live state each time.
    /// </summary>
    private Overlay? gateEntry;
    private Overlay? readerEntry;

    public PrivacyPolicy(ISettingsStore settings, KivDeployment deployment)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.deployment = deployment ?? throw new ArgumentNullException(nameof(deployment));
    }

    /// <summary>The privacy policy, with the operator names of the game's deployment.</summary>
    public string PolicyText => PolicyTexts.Policy(deployment);

    /// <summary>Consent of the current version is on record ("2" exactly; an older or altered value is none).</summary>
    public bool IsConsentRecorded => IsConsentRecordedIn(settings);

    /// <summary>
    /// Static, so consent can be checked from a store alone, with no instance or built tree. The
    /// match is ordinal and exact: a stored "1" or "2 " counts as no consent, and so does a missing
    /// key.
    /// </summary>
    public static bool IsConsentRecordedIn(ISettingsStore store) =>
        string.Equals(store.GetString(ConsentKey, string.Empty), CurrentVersion, StringComparison.Ordinal);

    public Element? Root => rootObject;

    internal Element? Gate => gateObject;

    public Element? Reader => readerObject;

    internal Label? ReaderTitle => readerTitle;

    internal Label? ReaderBody => readerBody;

    internal ScrollView? ReaderScroll => readerScroll;

    public bool IsVisible => rootObject != null && rootObject.Active;

    /// <summary>
    /// Stays true while the reader lies over the gate, because opening a document from a link does
    /// not switch the gate off; then IsReaderShowing is true as well.
    /// </summary>
    public bool IsGateShowing => IsVisible && gateObject!.Active;

    public bool IsReaderShowing => IsVisible && readerObject!.Active;

    /// <summary>The gate as the overlay stack sees it: over everything, and left only by agreeing or rejecting.</summary>
    public Overlay GateOverlay => gateEntry ??= new Overlay("consent gate", OverlayRules.BlocksPresses, isOpen: () => IsGateShowing);

    /// <summary>The reader as the overlay stack sees it: over everything, the gate included, and closed by Esc like its close button.</summary>
    public Overlay ReaderOverlay => readerEntry ??= new Overlay("document reader", OverlayRules.BlocksPresses | OverlayRules.ClosesOnEsc,
        isOpen: () => IsReaderShowing, close: CloseReader);

    public void Build(Element canvas, Action? agreed, Action? rejected)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Either callback may be null; the gate then only closes.
        onAgreed = agreed;
        onRejected = rejected;
        rootObject = UiKit.Stretch(UiKit.Rect("privacy_policy", canvas));
        BuildGate(rootObject);
        BuildReader(rootObject);
        // The tree starts hidden and takes no presses until one of the show methods activates the
        // root.
        rootObject.Active = false;
    }

    /// <summary>The consent gate over everything else.</summary>
    public void ShowFirstLaunch()
    {
        if (rootObject == null)
            return;
        // Both flags are set because the tree keeps its last state: after ShowPolicy and a close,
        // the gate is still off and activating the root alone would show nothing.
        gateObject!.Active = true;
        readerObject!.Active = false;
        rootObject.Active = true;
        // Moves the tree above siblings that were added to the canvas after Build.
        rootObject.SetAsLastSibling();
    }

    /// <summary>The privacy policy alone in the reader (the menu's privacy link).</summary>
    public void ShowPolicy()
    {
        if (rootObject == null)
            return;
        rootObject.Active = true;
        rootObject.SetAsLastSibling();
        // The gate must be off here, as CloseReader takes an active gate to mean that the reader
        // was opened from it.
        gateObject!.Active = false;
        ShowReader(PolicyTitle, PolicyText);
    }

    /// <summary>Closes the reader the way its close button does.</summary>
    public void CloseReader()
    {
        if (readerObject == null)
            return;
        readerObject.Active = false;
        // An active gate lies under the reader, so hiding the reader is enough to return to it.
        // After ShowPolicy the gate is off and the stored version decides: "2" hides the whole
        // root, while "1" or no entry brings up the gate.
        if (gateObject!.Active)
            return;
        // Before consent the reader never closes onto the game.
        if (!IsConsentRecorded)
        {
            gateObject.Active = true;
            return;
        }
        rootObject!.Active = false;
    }

    /// <summary>
    /// Leaves root and gate as they are, so the root must already be active: the gate's links run
    /// only while it is, and ShowPolicy activates it first.
    /// </summary>
    private void ShowReader(string title, string body)
    {
        readerTitle!.Text = title;
        readerBody!.Text = body;
        readerObject!.Active = true;
        readerObject.SetAsLastSibling();
        // A new document starts at its top, whatever the last one was scrolled to.
        UiLayout.ForceRefresh(readerObject);
        // Comes after the refresh, so the top is found with the height of the new text and not of
        // the previous document.
        readerScroll!.ScrollToTop();
    }

    private void Agree()
    {
        // On disk before anything else happens: quitting during the authentication must not ask again.
        settings.SetString(ConsentKey, CurrentVersion);
        settings.Save();
        // Hidden before the callback runs, so the callback finds IsVisible false, and anything it
        // opens here is not closed again afterwards.
        rootObject!.Active = false;
        onAgreed?.Invoke();
    }

    /// <summary>
    /// Writes nothing to the settings, so the consent check answers as before; what follows a
    /// rejection is up to the callback.
    /// </summary>
    private void Reject()
    {
        rootObject!.Active = false;
        onRejected?.Invoke();
    }

    private void BuildGate(Element root)
    {
        gateObject = UiKit.Stretch(UiKit.Rect("gate", root));

        var overlay = UiKit.Image("overlay", gateObject, null, new UiColor(0f, 0f, 0f, 0.86f));
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;

        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiKit.Image("panel", gateObject, null, ColorPanel);
        UiKit.Place(panel.Element, centre, centre, Vector2.Zero, new Vector2(880f, 880f));
        panel.ReceivesPointer = true;

        var topCentre = new Vector2(0.5f, 1f);
        var title = UiKit.Text("title", panel.Element, GateTitle, 52, ColorText, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, topCentre, topCentre, new Vector2(0f, -74f), new Vector2(760f, 70f));

        var intro = UiKit.Text("intro", panel.Element, GateIntro, 27, ColorDim, TextAnchor.UpperLeft);
        UiKit.Place(intro.Element, topCentre, topCentre, new Vector2(0f, -170f), new Vector2(760f, 250f));
        intro.HorizontalMode = HorizontalWrapMode.Wrap;
        // The device-id sentence comes from the deployment: whatever its length, the intro stays above the links.
        intro.ShrinkToFit = true;

        TextButton(panel.Element, "btn_terms", TextKeys.GateTermsLink.Text, centre, new Vector2(-200f, -120f), new Vector2(340f, 72f), ColorLinkBg, () => ShowReader(TermsTitle, TermsText));
        TextButton(panel.Element, "btn_policy", TextKeys.GatePolicyLink.Text, centre, new Vector2(200f, -120f), new Vector2(340f, 72f), ColorLinkBg, () => ShowReader(PolicyTitle, PolicyText));
        var bottomCentre = new Vector2(0.5f, 0f);
        TextButton(panel.Element, "btn_agree", TextKeys.GateAgree.Text, bottomCentre, new Vector2(-200f, 64f), new Vector2(380f, 96f), ColorAgree, Agree, Theme.Background);
        TextButton(panel.Element, "btn_reject", TextKeys.GateReject.Text, bottomCentre, new Vector2(200f, 64f), new Vector2(380f, 96f), ColorReject, Reject);
    }

    private void BuildReader(Element root)
    {
        readerObject = UiKit.Stretch(UiKit.Rect("reader", root));

        var overlay = UiKit.Image("overlay", readerObject, null, new UiColor(0f, 0f, 0f, 0.75f));
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;
        var outside = overlay.Element.AddComponent(new Button { Transition = Transition.None, TargetGraphic = overlay });
        outside.OnClick += CloseReader;

        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiKit.Image("panel", readerObject, null, ColorPanel);
        UiKit.Place(panel.Element, centre, centre, Vector2.Zero, new Vector2(900f, 1120f));
        panel.ReceivesPointer = true;

        var topCentre = new Vector2(0.5f, 1f);
        var viewport = UiKit.Image("viewport", panel.Element, null, ViewportColor);
        viewport.Element.SetAnchors(Vector2.Zero, Vector2.One);
        viewport.Element.Pivot = centre;
        // The text scrolls in a window of its own under the title band, which holds the title and "关闭".
        viewport.Element.SetInsets(24f, 24f, -24f, -ReaderTextTop);
        viewport.ReceivesPointer = true;
        viewport.Element.Clips = true;

        var content = UiKit.Rect("content", viewport.Element);
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = topCentre;
        content.Offset = Vector2.Zero;
        content.Size = Vector2.Zero;
        var list = content.AddComponent(new VerticalListLayout
        {
            ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ExpandChildWidth = true,
            ExpandChildHeight = false,
        });
        list.SetPadding(20f, 20f, 18f, 18f);
        content.AddComponent(new FitToContentHeight());

        readerBody = UiKit.Text("body", content, string.Empty, 26, ColorText, TextAnchor.UpperLeft);
        readerBody.HorizontalMode = HorizontalWrapMode.Wrap;

        readerScroll = viewport.Element.AddComponent(new ScrollView
        {
            Content = content,
            Horizontal = false,
            Vertical = true,
            ScrollSensitivity = 32f,
            Inertia = true,
            DecelerationRate = 0.12f,
        });

        // After the text's window, so nothing of it is ever drawn over them.
        readerTitle = UiKit.Text("title", panel.Element, string.Empty, 48, ColorText, TextAnchor.MiddleCenter);
        UiKit.Place(readerTitle.Element, topCentre, topCentre, new Vector2(0f, -64f), new Vector2(440f, 64f));
        readerTitle.ShrinkToFit = true;

        TextButton(panel.Element, "btn_close", TextKeys.ReaderClose.Text, new Vector2(1f, 1f), new Vector2(-40f, -64f), new Vector2(180f, 72f), ColorReject, CloseReader);
    }

    // White reads on the quiet buttons; the bright agree button takes the scene's dark instead.
    private static Button TextButton(Element parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, UiColor bg, Action handler, UiColor? ink = null)
    {
        var image = UiKit.Image(name, parent, null, bg);
        UiKit.Place(image.Element, anchor, anchor, offset, size);
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button { Transition = Transition.None, TargetGraphic = image });
        button.OnClick += handler;
        var text = UiKit.Text(name + "_text", image.Element, label, 32, ink ?? ColorText, TextAnchor.MiddleCenter);
        UiKit.Stretch(text.Element);
        return button;
    }
}
