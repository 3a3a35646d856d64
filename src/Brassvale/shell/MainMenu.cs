using System.Numerics;
using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The title screen: one painted picture with plain start, settings, career and quit buttons on it, their labels
/// written over them and invisible hotspots laid over them, a small privacy link, the compliance status line and the
/// diagnostic block. With a run kept, the start button reads "继续游戏" and "新游戏" shows just under it.
/// </summary>
public sealed class MainMenu : Component
{
    public const string BackgroundSprite = "GameArt/menu_bg";

    private static readonly UiColor Invisible = new(1f, 1f, 1f, 0f);
    private static readonly UiColor PrivacyColor = new(1f, 1f, 1f, 0.55f);
    private static readonly UiColor StatusColor = UiColor.FromHex("#FFD980");
    private static readonly UiColor DiagColor = UiColor.FromHex("#73D9FF", 0.95f);
    private static readonly UiColor VersionColor = Theme.Dim;
    private static readonly UiColor BestColor = UiColor.FromHex("#FFE7A3");
    private static readonly UiColor ContinueColor = UiColor.FromHex("#BFEFFF");
    private static readonly UiColor NewGameColor = UiColor.FromHex("#15324A", 0.92f);
    private static readonly UiColor NewGameEdge = Theme.Accent.WithAlpha(0.9f);
    private static readonly UiColor QuitLabelColor = UiColor.FromHex("#FFD5D9");
    private static readonly UiColor LabelShadow = new(0f, 0f, 0f, 0.65f);

    // Where the painted buttons stand on the 1080 × 1920 art: centre x from the middle, centre y from the top, size.
    internal static readonly (float X, float Y, float W, float H) StartSpot = (0f, -820f, 720f, 210f);
    internal static readonly (float X, float Y, float W, float H) SettingsSpot = (-185f, -1110f, 340f, 150f);
    internal static readonly (float X, float Y, float W, float H) CareerSpot = (185f, -1110f, 340f, 150f);
    internal static readonly (float X, float Y, float W, float H) QuitSpot = (0f, -1340f, 560f, 150f);

    // The start label stands right of the painted play glyph; with a run kept it moves up for the line under it.
    private const float StartLabelX = 36f;
    private const float StartLabelLift = 18f;

    private Element? rootObject;
    private Image? background;
    private Label? statusText;
    private Label? diagText;
    private Image? diagnostics;
    private Label? versionText;
    private Label? bestText;
    private Label? continueText;
    private Element? newGameButton;
    private Label? startLabel;

    /// <summary>What the "隐私政策" link calls; the shell points it at the policy reader.</summary>
    public Action? onPrivacy;

    public bool IsVisible => rootObject != null && rootObject.Active;

    public Element? Root => rootObject;

    internal Label? StatusLabel => statusText;

    public Label? DiagLabel => diagText;

    /// <summary>The game's version in the bottom-right corner, so a player's report can name the build.</summary>
    internal Label? VersionLabel => versionText;

    /// <summary>"最佳存活 MM:SS" between the title art and the start button; hidden until there is a best run.</summary>
    internal Label? BestLabel => bestText;

    /// <summary>The start button's label: "开始游戏", or "继续游戏" while there is a run to continue.</summary>
    internal Label? StartLabel => startLabel;

    /// <summary>The line under the start button while it continues a saved run.</summary>
    internal Label? ContinueLabel => continueText;

    /// <summary>"新游戏", shown only while there is a run to continue.</summary>
    internal Element? NewGameButton => newGameButton;

    /// <summary>
    /// Builds the menu hidden under <paramref name="canvas"/>; the handlers are what the painted buttons do,
    /// <paramref name="onNewGame"/> what "新游戏" does while there is a run to continue, <paramref name="onCareer"/>
    /// what "生涯" does.
    /// </summary>
    public void Build(Element canvas, Action? onStart, Action? onSettings, Action? onQuit, Action? onNewGame = null, Action? onCareer = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var centre = new Vector2(0.5f, 0.5f);
        var topLeft = new Vector2(0f, 1f);

        rootObject = UiKit.Stretch(UiKit.Rect("main_menu", canvas));

        // The art takes every press, so nothing reaches the game layer beneath.
        var bg = background = UiKit.Image("bg", rootObject, rootObject.Resources.LoadSprite(BackgroundSprite), UiColor.White);
        UiKit.Stretch(bg.Element);
        bg.PreserveAspect = false;
        bg.ReceivesPointer = true;

        var start = Hotspot(rootObject, "btn_start", StartSpot, onStart);
        // Dark words on the bright start button: white on it would read at under 3 : 1.
        startLabel = ButtonLabel(start, TextKeys.MenuStart.Text, 84, Theme.Background, new Vector2(StartLabelX, 0f), 560f, shadow: false);
        ButtonLabel(Hotspot(rootObject, "btn_settings", SettingsSpot, onSettings), TextKeys.MenuSettings.Text, 60, Theme.Text, Vector2.Zero, 280f);
        ButtonLabel(Hotspot(rootObject, "btn_career", CareerSpot, onCareer), TextKeys.MenuCareer.Text, 60, Theme.Text, Vector2.Zero, 280f);
        ButtonLabel(Hotspot(rootObject, "btn_quit", QuitSpot, onQuit), TextKeys.MenuQuit.Text, 56, QuitLabelColor, Vector2.Zero, 460f);

        // While the start button continues a run, the line inside it under its label says how far the run got.
        continueText = UiKit.Text("continue_label", start, string.Empty, 28, Theme.Panel, TextAnchor.MiddleCenter);
        UiKit.Place(continueText.Element, centre, centre, new Vector2(StartLabelX, -50f), new Vector2(560f, 40f));
        continueText.ShrinkToFit = true;
        continueText.ReceivesPointer = false;
        continueText.Element.Active = false;
        newGameButton = BuildNewGameButton(rootObject, onNewGame);

        var privacy = UiKit.Image("privacy_hotspot", rootObject, null, Invisible);
        UiKit.Place(privacy.Element, new Vector2(0.5f, 0f), centre, new Vector2(-400f, 100f), new Vector2(260f, 64f));
        privacy.ReceivesPointer = true;
        var privacyButton = privacy.Element.AddComponent(new Button { TargetGraphic = privacy, Transition = Transition.None });
        privacyButton.OnClick += OpenPrivacy;
        var privacyLabel = UiKit.Text("privacy_label", privacy.Element, TextKeys.MenuPrivacy.Text, 26, PrivacyColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(privacyLabel.Element);

        // In the gap the art leaves between its tagline and the painted start button.
        bestText = UiKit.Text("best_line", rootObject, string.Empty, 30, BestColor, TextAnchor.MiddleCenter);
        UiKit.Place(bestText.Element, OnArt(-684f), centre, Vector2.Zero, new Vector2(720f, 44f));
        bestText.ShrinkToFit = true;
        bestText.ReceivesPointer = false;
        bestText.Element.Active = false;

        statusText = UiKit.Text("compliance_status", rootObject, string.Empty, 26, StatusColor, TextAnchor.MiddleCenter);
        UiKit.Place(statusText.Element, centre, centre, new Vector2(0f, -280f), new Vector2(900f, 70f));
        statusText.Element.Active = false;

        // The diagnostics view: a dark sheet over the logo, so its lines read against something plain.
        diagnostics = UiKit.Image("diagnostics", rootObject, null, Theme.Panel.WithAlpha(0.92f));
        UiKit.Place(diagnostics.Element, topLeft, topLeft, new Vector2(10f, -10f), new Vector2(1060f, 660f));
        diagnostics.Element.Active = false;
        diagText = UiKit.Text("compliance_diag", diagnostics.Element, string.Empty, 26, DiagColor, TextAnchor.UpperLeft);
        UiKit.Place(diagText.Element, topLeft, topLeft, new Vector2(10f, -10f), new Vector2(1040f, 640f));
        diagText.HorizontalMode = HorizontalWrapMode.Wrap;
        diagText.ReceivesPointer = false;
        // The block grows a line at each answer of the SDK, while start waits: room for all of it from the start.
        diagText.ReserveLayout(KivComplianceService.MaxDiagLines * 96, KivComplianceService.MaxDiagLines * 2);

        var bottomRight = new Vector2(1f, 0f);
        versionText = UiKit.Text("version", rootObject, TextKeys.MenuVersion.Format(GameVersion.Text), 26, VersionColor, TextAnchor.LowerRight);
        UiKit.Place(versionText.Element, bottomRight, bottomRight, new Vector2(-40f, 24f), new Vector2(400f, 40f));
        versionText.ReceivesPointer = false;

        rootObject.Active = false;
    }

    /// <summary>A menu on <paramref name="parent"/>, shown at once with a sample status and diagnostic block, to look at alone.</summary>
    public static MainMenu BuildDemo(Element parent)
    {
        var menu = parent.AddComponent(new MainMenu());
        menu.Build(parent, null, null, null);
        menu.Show();
        menu.SetStatus(TextKeys.StatusPassed.Text);
        menu.SetDiag("[KivCompliance] 初始化成功\n[KivCompliance] 实名认证结果 500");
        return menu;
    }

    /// <summary>Shows the menu in front of every screen built before it, its picture read again if a run let it go.</summary>
    public void Show()
    {
        if (rootObject == null)
            return;
        rootObject.Resources.LoadNow(background?.Sprite);
        rootObject.Active = true;
        rootObject.SetAsLastSibling();
    }

    /// <summary>Hides the menu; its picture, a whole screen of pixels, is not held while a run covers it.</summary>
    public void Hide()
    {
        if (rootObject == null)
            return;
        rootObject.Active = false;
        rootObject.Resources.Release(background?.Sprite, BackgroundSprite);
    }

    /// <summary>The compliance status line; an empty or null message hides it.</summary>
    public void SetStatus(string? message)
    {
        if (statusText == null)
            return;
        statusText.Text = message ?? string.Empty;
        statusText.Element.Active = !string.IsNullOrEmpty(message);
    }

    /// <summary>The best survival time so far; 0 (no run yet) hides the line.</summary>
    public void SetBest(double bestSeconds)
    {
        if (bestText == null)
            return;
        bestText.Element.Active = bestSeconds >= 1;
        if (bestSeconds >= 1)
            bestText.Text = TextKeys.MenuBest.Format(GameHud.FormatDuration((float)bestSeconds));
    }

    /// <summary>Whether the SDK's diagnostic lines show over the menu; off until F3 asks for them, so nothing covers the logo.</summary>
    public bool DiagnosticsShown => diagnostics?.Element.Active == true;

    /// <summary>F3: shows the diagnostic lines, or hides them again.</summary>
    public void ToggleDiagnostics()
    {
        if (diagnostics != null)
            diagnostics.Element.Active = !diagnostics.Element.Active;
    }

    /// <summary>The diagnostic block, called every menu frame: an unchanged text costs a comparison and nothing else.</summary>
    public void SetDiag(string? message)
    {
        if (diagText != null)
            diagText.Text = message ?? string.Empty;
    }

    /// <summary>
    /// With a line, the start button reads "继续游戏" over that line and "新游戏" shows; null (or empty) gives back
    /// "开始游戏" and hides both.
    /// </summary>
    public void SetContinue(string? line)
    {
        var shown = !string.IsNullOrEmpty(line);
        if (continueText != null)
        {
            continueText.Text = line ?? string.Empty;
            continueText.Element.Active = shown;
        }
        if (startLabel != null)
        {
            startLabel.Text = shown ? TextKeys.MenuContinueButton.Text : TextKeys.MenuStart.Text;
            startLabel.Element.Offset = new Vector2(StartLabelX, shown ? StartLabelLift : 0f);
        }
        if (newGameButton != null)
            newGameButton.Active = shown;
    }

    private void OpenPrivacy() => onPrivacy?.Invoke();

    // Smaller than the painted buttons and drawn, not painted: it only exists while a saved run does, just under
    // the start button it is the other answer to.
    private static Element BuildNewGameButton(Element parent, Action? handler)
    {
        var edge = UiKit.Image("btn_new_game", parent, null, NewGameEdge);
        UiKit.Place(edge.Element, OnArt(-985f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 76f));
        edge.ReceivesPointer = true;
        var fill = UiKit.Image("fill", edge.Element, null, NewGameColor);
        UiKit.Stretch(fill.Element);
        fill.Element.SetInsets(4f, 4f, -4f, -4f);
        fill.ReceivesPointer = false;
        var label = UiKit.Text("label", edge.Element, TextKeys.MenuNewGame.Text, 36, ContinueColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(label.Element);
        label.ReceivesPointer = false;
        var button = edge.Element.AddComponent(new Button
        {
            TargetGraphic = edge,
            Transition = Transition.ColorTint,
            Colors = Theme.ButtonTints,
        });
        if (handler != null)
            button.OnClick += handler;
        edge.Element.Active = false;
        return edge.Element;
    }

    /// <summary>
    /// A point <paramref name="yFromTop"/> (negative) below the top of the painted 1080 × 1920 art, which stretches over
    /// the whole canvas: anchored at that fraction of the height, it stays on the painted button on any window shape.
    /// </summary>
    public static Vector2 OnArt(float yFromTop) => new(0.5f, 1f + yFromTop / ReferenceCanvas.Height);

    private static Element Hotspot(Element parent, string name, (float X, float Y, float W, float H) spot, Action? handler)
    {
        var image = UiKit.Image(name, parent, null, Invisible);
        UiKit.Place(image.Element, OnArt(spot.Y), new Vector2(0.5f, 0.5f), new Vector2(spot.X, 0f), new Vector2(spot.W, spot.H));
        image.ReceivesPointer = true;
        var button = image.Element.AddComponent(new Button { TargetGraphic = image, Transition = Transition.None });
        if (handler != null)
            button.OnClick += handler;
        return image.Element;
    }

    // The words on a painted button, written over it as the art once painted them: bold, with a soft drop shadow.
    private static Label ButtonLabel(Element hotspot, string text, int size, UiColor color, Vector2 offset, float width, bool shadow = true)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var label = UiKit.Text("label", hotspot, text, size, color, TextAnchor.MiddleCenter);
        UiKit.Place(label.Element, centre, centre, offset, new Vector2(width, size * 1.4f));
        label.FontStyle = FontStyle.Bold;
        label.ShrinkToFit = true;
        label.ReceivesPointer = false;
        if (shadow)
            label.Element.AddComponent(new Shadow { Color = LabelShadow, Distance = new Vector2(2f, -4f) });
        return label;
    }
}
