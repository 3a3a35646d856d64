using System.Numerics;
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The quota runs on real time, so a run nobody watches stands still: when the window loses the focus or is
/// minimised during a free run, the run is held under a small "已暂停 · 点击继续" banner and the music fades down.
/// Once the window is back, the next press (or Esc) lets the run go on, and does nothing else. The player can switch
/// it off in the settings.
/// </summary>
public sealed class FocusPause
{
    /// <summary>Settings-store int: 0 turns the pause off; anything else (and no value) leaves it on.</summary>
    internal const string SettingKey = PlayerOptions.PauseOnFocusLossKey;

    public static readonly UiColor DimColor = new(0f, 0f, 0f, 0.35f);
    public static readonly UiColor BannerColor = new(0.043f, 0.16f, 0.22f, 0.96f);
    public static readonly UiColor EdgeColor = Theme.Accent;
    public static readonly UiColor TextColor = Theme.Text;

    private readonly PlayerOptions options;
    private GameManager? game;
    private AudioManager? audio;
    private Element? root;
    private Label? text;
    private Overlay? overlay;
    private bool enabled = true;

    public FocusPause(PlayerOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
    }

    /// <summary>The pause as the overlay stack sees it: over the whole run, holding it, and Esc resumes it like a press.</summary>
    public Overlay Overlay => overlay ??= new Overlay("focus pause", OverlayRules.BlocksPresses | OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun,
        close: Resume, hold: held =>
        {
            game?.SetUiPaused(UiHold.Away, held);
            audio?.FadeMusic(held);
        });

    public bool IsOpen => Overlay.IsOpen;

    public Element? Root => root;

    public Label? Text => text;

    public void Build(Element layer, GameManager manager, AudioManager? audioManager)
    {
        ArgumentNullException.ThrowIfNull(layer);
        game = manager ?? throw new ArgumentNullException(nameof(manager));
        audio = audioManager;

        root = UiKit.Stretch(UiKit.Rect("focus_pause", layer));

        // Takes every press while shown, so the press that resumes reaches no button either.
        var dim = UiKit.Image("dim", root, null, DimColor);
        UiKit.Stretch(dim.Element);
        dim.ReceivesPointer = true;

        var centre = new Vector2(0.5f, 0.5f);
        var banner = UiKit.Image("banner", root, null, BannerColor);
        UiKit.Place(banner.Element, centre, centre, Vector2.Zero, new Vector2(720f, 140f));
        banner.ReceivesPointer = false;

        var edge = UiKit.Image("edge", banner.Element, null, EdgeColor);
        edge.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        edge.Element.Pivot = new Vector2(0.5f, 1f);
        edge.Element.Offset = Vector2.Zero;
        edge.Element.Size = new Vector2(0f, 4f);
        edge.ReceivesPointer = false;

        text = UiKit.Text("text", banner.Element, TextKeys.AwayBanner.Text, 44, TextColor, TextAnchor.MiddleCenter);
        UiKit.Stretch(text.Element);

        root.Active = false;
    }

    /// <summary>
    /// Once per frame, before the run's presses: <paramref name="wentAway"/> the window went this frame,
    /// <paramref name="focused"/> it is here now, <paramref name="runFree"/> a run is on with nothing else holding it.
    /// A run that becomes free while the window is still away (a tutorial line closing by itself) is held then.
    /// </summary>
    public void Track(bool wentAway, bool focused, bool runFree)
    {
        // Read again each time: the settings popup may have changed it since.
        if (wentAway)
            enabled = options.PauseOnFocusLoss;
        if (!focused && enabled && runFree && !IsOpen)
            Open();
    }

    /// <summary>A press while the pause shows and the window is back: the run goes on, and the press is spent. False otherwise.</summary>
    public bool TakeResumePress(bool focused)
    {
        if (!IsOpen || !focused)
            return false;
        Resume();
        return true;
    }

    /// <summary>Lets the run go on (also when it is left for the menu).</summary>
    public void Resume()
    {
        if (!IsOpen)
            return;
        if (root != null)
            root.Active = false;
        Overlay.Shut();
    }

    private void Open()
    {
        if (root != null)
        {
            root.Active = true;
            root.SetAsLastSibling();
        }
        Overlay.Open();
    }
}
