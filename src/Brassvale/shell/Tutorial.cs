using System.Numerics;
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The opening story of every run started from the menu, and the one-time tip on the first technology. Each line
/// types itself out; while a line shows, presses only drive the dialogue. Between the second and third lines the
/// overlay steps aside and the player's own click, let through the pause by the tutorial lock, moves the story on.
/// All timing is unscaled frame time.
/// </summary>
public sealed partial class Tutorial : Component
{
    public enum Stage
    {
        Inactive = 0,
        Story = 1,
        WaitFirstClick = 2,
        DelayToLine3 = 3,
        TechTip = 4,
        Done = 5,
    }

    public static string[] Lines => [TextKeys.TutorialLine1.Text, TextKeys.TutorialLine2.Text, TextKeys.TutorialLine3.Text];

    public static string TechTipLine => TextKeys.TutorialTechTip.Text;
    public const float CharInterval = 0.035f;
    public const float Line3AutoEndDelay = 2.0f;
    public const float TipAutoEndDelay = 2.0f;
    public const float PostStoryInputLock = 0.3f;
    public const float FirstClickToLine3Delay = 2.0f;
    public static string PromptText => TextKeys.TutorialPrompt.Text;
    public const string NpcPath = "GameArt/npc_ceo";
    public const float NpcHeight = 640f;
    public const float NpcFallbackWidth = 326.4f;

    public static readonly UiColor PanelColor = new(0.027f, 0.078f, 0.118f, 0.97f);
    public static readonly UiColor AccentColor = Theme.Accent.WithAlpha(0.95f);
    public static readonly UiColor LineColor = Theme.Text;
    public static readonly UiColor PromptColor = new(0.561f, 0.831f, 1f, 1f);
    public static readonly UiColor SkipColor = new(0.055f, 0.13f, 0.188f, 0.95f);

    private readonly PointerFrame? pointer;
    private readonly UiCanvas? canvas;

    private GameManager? game;
    private GameHud? hud;
    private Element? root;
    private Label? lineText;
    private Label? promptText;
    private Stage stage = Stage.Inactive;
    private int lineIndex;
    private string currentLine = string.Empty;
    private int typed;
    private float charTimer;
    private bool typing;
    private float autoEndTimer;
    private float delayTimer;
    private float inputCooldown;
    private float unscaledTime;
    private Action<TokenSource, double>? producedHandler;
    private Overlay? holding;
    private Overlay? story;
    private Overlay? tip;
    private Element? skip;
    private bool skipOffered;

    /// <summary>
    /// <paramref name="pointer"/> is the shell's view of the frame's presses (a new press of the first finger on the
    /// screen, or Space, advances the dialogue); without one only the timers move it. <paramref name="screen"/> tells
    /// which of those presses land on the skip button, which are the button's and not the dialogue's.
    /// </summary>
    public Tutorial(PointerFrame? pointer = null, UiCanvas? screen = null)
    {
        this.pointer = pointer;
        canvas = screen;
    }

    /// <summary>Asked as each story begins: whether it offers "跳过" (the player has seen it to its end before).</summary>
    public Func<bool>? SkipAllowed { get; set; }

    /// <summary>Raised when the opening story has been played to its end, its last line read or closed by itself.</summary>
    public event Action? StoryFinished;

    /// <summary>The "跳过" button; shown over the story's lines when <see cref="SkipAllowed"/> said yes.</summary>
    internal Element? SkipButton => skip;

    /// <summary>True while a line is on screen or just after the overlay opened or closed: the shell then makes no clicks.</summary>
    public bool BlocksInput => stage == Stage.Story || stage == Stage.TechTip || inputCooldown > 0f;

    public Stage CurrentStage => stage;

    internal int LineIndex => lineIndex;

    internal int Typed => typed;

    internal bool IsTyping => typing;

    internal float CharTimer => charTimer;

    internal float AutoEndTimer => autoEndTimer;

    internal float DelayTimer => delayTimer;

    public float InputCooldown => inputCooldown;

    public Element? Root => root;

    public Label? LineText => lineText;

    internal Label? PromptLabel => promptText;

    public bool IsShowing => root != null && root.Active;

    /// <summary>
    /// The tutorial's hold on the run, from its first line to its last and over the tip, the waits between lines
    /// included: the run stands still, but the tutorial lock lets the player's own presses produce, and Esc goes by.
    /// </summary>
    public Overlay Holding => holding ??= new Overlay("tutorial", OverlayRules.HoldsRun, hold: held =>
    {
        game?.SetUiPaused(UiHold.Tutorial, held);
        game?.SetTutorialLock(held);
    });

    /// <summary>A line of the opening story on screen: every press drives the dialogue, and Esc waits for it.</summary>
    public Overlay Story => story ??= new Overlay("tutorial story", OverlayRules.BlocksPresses | OverlayRules.HoldsRun,
        isOpen: () => IsShowing && stage == Stage.Story);

    /// <summary>The technology tip on screen, like a story line.</summary>
    public Overlay Tip => tip ??= new Overlay("tutorial tip", OverlayRules.BlocksPresses | OverlayRules.HoldsRun,
        isOpen: () => IsShowing && stage == Stage.TechTip);

    public void Build(Element canvas, GameManager manager, GameHud? gameHud)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(manager);
        game = manager;
        hud = gameHud;

        root = UiKit.Stretch(UiKit.Rect("tutorial", canvas));

        // Swallows every press routed to the screens below while the overlay shows.
        var catcher = UiKit.Image("catcher", root, null, new UiColor(0f, 0f, 0f, 0f));
        UiKit.Stretch(catcher.Element);
        catcher.ReceivesPointer = true;
        catcher.ClaimsPress = false;

        var sprite = root.Resources.LoadSprite(NpcPath);
        var npcWidth = sprite != null && sprite.Height > 0f ? sprite.Width * NpcHeight / sprite.Height : NpcFallbackWidth;
        var npc = UiKit.Image("npc", root, sprite, UiColor.White);
        UiKit.Place(npc.Element, Vector2.Zero, Vector2.Zero, new Vector2(0f, 496f), new Vector2(npcWidth, NpcHeight));
        npc.PreserveAspect = true;

        var bottomCentre = new Vector2(0.5f, 0f);
        var panel = UiKit.Image("panel", root, null, PanelColor);
        UiKit.Place(panel.Element, bottomCentre, bottomCentre, new Vector2(0f, 176f), new Vector2(1020f, 320f));

        var accent = UiKit.Image("accent", panel.Element, null, AccentColor);
        accent.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        accent.Element.Pivot = new Vector2(0.5f, 1f);
        accent.Element.Offset = Vector2.Zero;
        accent.Element.Size = new Vector2(0f, 4f);

        lineText = UiKit.Text("line", panel.Element, string.Empty, 32, LineColor, TextAnchor.UpperLeft);
        UiKit.Stretch(lineText.Element);
        lineText.Element.SetInsets(40f, 42f, -40f, -34f);
        lineText.HorizontalMode = HorizontalWrapMode.Wrap;
        lineText.LineSpacing = 1.3f;

        promptText = UiKit.Text("prompt", root, PromptText, 26, PromptColor, TextAnchor.MiddleCenter);
        UiKit.Place(promptText.Element, bottomCentre, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(400f, 36f));
        promptText.Element.Active = false;

        // Above the panel's right end, clear of the character on the left.
        var bottomRight = new Vector2(1f, 0f);
        var skipImage = UiKit.Image("skip", root, null, SkipColor);
        UiKit.Place(skipImage.Element, bottomRight, bottomRight, new Vector2(-30f, 516f), new Vector2(168f, 68f));
        skipImage.ReceivesPointer = true;
        var skipButton = skipImage.Element.AddComponent(new Button { TargetGraphic = skipImage });
        skipButton.OnClick += Skip;
        var skipLabel = UiKit.Text("label", skipImage.Element, TextKeys.TutorialSkip.Text, 30, LineColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(skipLabel.Element);
        skip = skipImage.Element;
        skip.Active = false;

        root.Active = false;

        producedHandler ??= HandleProduced;
        manager.OnProduced -= producedHandler;
        manager.OnProduced += producedHandler;
    }

    public void Begin()
    {
        stage = Stage.Story;
        inputCooldown = PostStoryInputLock;
        skipOffered = SkipAllowed?.Invoke() == true;
        OpenOverlay();
        ShowLine(0);
    }

    /// <summary>"跳过": the story ends at once, as if its last line had been read; the tip is not part of it.</summary>
    public void Skip()
    {
        if (stage == Stage.Story && skipOffered)
            Finish(skipped: true);
    }

    /// <summary>Shows the technology tip, but only once the story is over.</summary>
    public void ShowTechTip()
    {
        if (stage != Stage.Done)
            return;
        stage = Stage.TechTip;
        inputCooldown = PostStoryInputLock;
        OpenOverlay();
        root?.SetAsLastSibling();
        lineIndex = -1;
        StartTyping(TechTipLine);
    }

    /// <summary>Ends everything at once and lets the simulation go: a restart in place plays no story.</summary>
    public void Reset()
    {
        delayTimer = 0f;
        inputCooldown = 0f;
        stage = Stage.Done;
        autoEndTimer = 0f;
        CloseOverlay();
        ReleaseSimulation();
    }

    public override void OnFrame() => Tick(DeltaTime, TapDown());

    /// <summary>One frame of <paramref name="dt"/> unscaled seconds; <paramref name="tapped"/> is a press that began in it.</summary>
    public void Tick(float dt, bool tapped)
    {
        unscaledTime += dt;
        if (inputCooldown > 0f)
            inputCooldown -= dt;

        switch (stage)
        {
            case Stage.Story:
            case Stage.TechTip:
                if (typing)
                {
                    TickTyping(dt);
                }
                else if (autoEndTimer > 0f)
                {
                    autoEndTimer -= dt;
                    if (autoEndTimer <= 0f)
                    {
                        if (stage == Stage.TechTip)
                            EndTechTip();
                        else
                            Finish();
                        return;
                    }
                }
                PulsePrompt();
                if (inputCooldown <= 0f && tapped)
                    HandleTap();
                break;
            case Stage.DelayToLine3:
                delayTimer -= dt;
                if (delayTimer <= 0f)
                    StartLine3();
                break;
        }
    }

    // A second finger put down beside the first does not move the dialogue on, nor does a press on "跳过".
    private bool TapDown() => pointer != null && ((pointer.FirstFingerPressed && !OnSkip(pointer.Position)) || pointer.SpacePressed);

    private bool OnSkip(Vector2 pixel) =>
        skip != null && canvas != null && skip.IsEffectivelyActive && skip.Rect.Contains(canvas.ScreenToCanvas(pixel));

    private void HandleProduced(TokenSource source, double amount)
    {
        if (source != TokenSource.Click || stage != Stage.WaitFirstClick)
            return;
        stage = Stage.DelayToLine3;
        delayTimer = FirstClickToLine3Delay;
    }

    private void PulsePrompt()
    {
        if (promptText == null)
            return;
        var p = 1f - MathF.Abs(2f * unscaledTime % 2f - 1f);
        promptText.Color = PromptColor.WithAlpha(0.6f + 0.4f * p);
    }
}
