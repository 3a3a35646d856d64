using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// "市场检查通过 · 下一轮需求 X" across the run for a moment after a passed check, with a sound. A choice the check
/// earned waits until it has gone (<see cref="ChoicePanel.Banner"/>). Timed in unscaled frame time.
/// </summary>
public sealed class CheckBanner : Component
{
    public const float ShowSeconds = 1.5f;

    private static readonly UiColor BandColor = new(0.02f, 0.07f, 0.11f, 0.94f);
    private static readonly UiColor PassColor = new(0.35f, 0.86f, 0.55f, 1f);

    private GameManager? game;
    private Element? root;
    private Image? catcher;
    private Label? text;
    private float remaining;

    /// <summary>Played as the banner comes up (the technology sound); silent when unset.</summary>
    public Action? Sound { get; set; }

    public bool IsShowing => root is { Active: true };

    /// <summary>Seconds until the banner goes; 0 when it is not showing.</summary>
    public float Remaining => remaining;

    public Label? Text => text;

    public Element? Root => root;

    public void Build(Element canvas, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(manager);
        game = manager;
        root = UiKit.Stretch(UiKit.Rect("check_banner", canvas));

        // While a choice waits behind the banner the run is held; presses must not reach the drawer's buttons meanwhile.
        catcher = UiKit.Image("catcher", root, null, UiColor.Clear);
        UiKit.Stretch(catcher.Element);
        catcher.ReceivesPointer = true;

        var centre = new Vector2(0.5f, 0.5f);
        var band = UiKit.Image("band", root, null, BandColor);
        UiKit.Place(band.Element, centre, centre, new Vector2(0f, 200f), new Vector2(0f, 150f));
        band.Element.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        band.Element.Size = new Vector2(0f, 150f);
        UiKit.TopLine(band.Element, PassColor);

        text = UiKit.Text("text", band.Element, string.Empty, 52, PassColor, TextAnchor.MiddleCenter);
        UiKit.Place(text.Element, centre, centre, Vector2.Zero, new Vector2(1000f, 120f));
        text.ShrinkToFit = true;

        root.Active = false;
        manager.OnDemandPassed += Show;
    }

    /// <summary>Comes up over the run for <see cref="ShowSeconds"/> with the next interval's quota.</summary>
    public void Show(double nextQuota)
    {
        if (root == null || text == null)
            return;
        var style = game?.AmountStyle ?? AmountStyle.Thousands;
        text.Text = TextKeys.CheckPassed.Format(GameHud.FormatNumber(nextQuota, style));
        remaining = ShowSeconds;
        root.Active = true;
        root.SetAsLastSibling();
        FollowChoice();
        Sound?.Invoke();
    }

    /// <summary>Gone at once (the run is left or reset); a choice waiting behind it shows when the panel is shown again.</summary>
    public void Hide()
    {
        remaining = 0f;
        if (root != null)
            root.Active = false;
    }

    public override void OnFrame()
    {
        if (!IsShowing)
            return;
        FollowChoice();
        remaining -= DeltaTime;
        if (remaining <= 0f)
            Hide();
    }

    // The catcher is up exactly while a choice is held behind the banner.
    internal void FollowChoice()
    {
        if (catcher != null)
            catcher.Element.Active = game?.IsChoosing == true;
    }
}
