using System.Numerics;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

/// <summary>
/// The banner in the upper middle of the run that shows the simulation's notices: opaque for 4 s, then a 0.6 s fade.
/// A newer notice replaces the shown one at once; nothing is queued. It never takes a press. In a run it hangs
/// under the lines it must not cover (the demand line, the news ticker) and stays in front of the choice panel.
/// </summary>
public sealed class NoticeToast : Component
{
    public const float HoldSeconds = 4.0f;
    public const float FadeSeconds = 0.6f;

    public const float Width = 860f;
    public const float MinHeight = 150f;
    public const float MaxHeight = 400f;
    private const float TextMargin = 28f;

    /// <summary>Units between the lowest line kept clear and the banner's top edge.</summary>
    public const float CeilingGap = 16f;

    private static readonly Vector2 Centre = new(0f, 430f);

    private Element? root;
    private FadeGroup? group;
    private Label? text;
    private float remaining;
    private Overlay? overlayEntry;
    private IReadOnlyList<Element> ceiling = [];
    private Element? frontOf;

    /// <summary>The banner as the overlay stack sees it: it lets every press and Esc through and holds nothing.</summary>
    public Overlay Overlay => overlayEntry ??= new Overlay("notice", OverlayRules.None, isOpen: () => root != null && root.Active);

    public Element? Root => root;

    internal FadeGroup? Group => group;

    public Label? Text => text;

    /// <summary>Seconds until the banner hides.</summary>
    public float Remaining => remaining;

    public void Build(Element canvas)
    {
        root = UiKit.Place(UiKit.Rect("notice_toast", canvas), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Centre, new Vector2(Width, MinHeight));
        group = root.FadeGroup ?? root.AddComponent(new FadeGroup());
        group.BlocksPointer = false;
        group.Interactable = false;

        var bg = UiKit.Image("bg", root, null, new UiColor(0.043f, 0.16f, 0.22f, 0.96f));
        UiKit.Stretch(bg.Element);
        bg.ReceivesPointer = false;

        var edge = UiKit.Image("edge", root, null, Theme.Accent);
        edge.Element.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        edge.Element.Pivot = new Vector2(0.5f, 1f);
        edge.Element.Offset = Vector2.Zero;
        edge.Element.Size = new Vector2(0f, 4f);
        edge.ReceivesPointer = false;

        text = UiKit.Text("text", root, string.Empty, 30, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Place(text.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 126f));
        text.HorizontalMode = HorizontalWrapMode.Wrap;

        root.Active = false;
    }

    /// <summary>The banner's top edge stays under every shown one of <paramref name="lines"/>; with none shown it keeps its place.</summary>
    public void KeepUnder(IReadOnlyList<Element> lines) => ceiling = lines;

    /// <summary>The banner stays in front of <paramref name="panel"/> (a sibling on the same layer) while both show.</summary>
    public void KeepInFrontOf(Element? panel) => frontOf = panel;

    public void Show(string? message)
    {
        if (root == null || text == null || group == null || string.IsNullOrEmpty(message))
            return;
        text.Text = message;
        Raise();
    }

    /// <summary>As <see cref="Show(string)"/>, the message copied from <paramref name="message"/> into the banner's own characters.</summary>
    public void Show(System.Text.StringBuilder message)
    {
        if (root == null || text == null || group == null || message.Length == 0)
            return;
        text.SetText(message);
        Raise();
    }

    private void Raise()
    {
        if (root == null || text == null || group == null)
            return;
        remaining = HoldSeconds + FadeSeconds;

        // The banner grows with the wrapped text, within its limits, about the same centre.
        UiLayout.ForceRefresh(root);
        var height = Math.Clamp(text.PreferredHeight + TextMargin, MinHeight, MaxHeight);
        root.Size = new Vector2(Width, height);
        Place();

        group.Alpha = 1f;
        root.Active = true;
        root.SetAsLastSibling();
    }

    // The fade runs on unscaled time so it looks the same whatever the game's time does.
    public override void OnFrame() => Advance(DeltaTime);

    public void Advance(float unscaledDt)
    {
        if (root == null || group == null || !root.Active)
            return;
        remaining -= unscaledDt;
        if (remaining <= 0f)
        {
            root.Active = false;
            return;
        }
        // The lines above may move (a line appears, the window changes) and the choice may open after the notice.
        Place();
        if (frontOf != null && frontOf.Parent == root.Parent && frontOf.IsEffectivelyActive && frontOf.SiblingIndex > root.SiblingIndex)
            root.SetAsLastSibling();
        group.Alpha = remaining >= FadeSeconds ? 1f : Math.Clamp(remaining / FadeSeconds, 0f, 1f);
    }

    // Just under the lowest shown line kept clear, or the usual place when none shows.
    private void Place()
    {
        if (root == null || root.Parent == null)
            return;
        var bottom = float.MaxValue;
        for (var i = 0; i < ceiling.Count; i++)
        {
            if (ceiling[i].IsEffectivelyActive)
                bottom = MathF.Min(bottom, ceiling[i].Rect.Y);
        }
        var centre = bottom == float.MaxValue
            ? Centre
            : new Vector2(0f, bottom - CeilingGap - root.Size.Y * 0.5f - root.Parent.Rect.Center.Y);
        if (root.Offset != centre)
            root.Offset = centre;
    }

    /// <summary>
    /// A banner with a two-line notice over a run's HUD on <paramref name="parent"/>, hanging under its demand line
    /// and news ticker as in the game, for looking at it alone.
    /// </summary>
    public static NoticeToast BuildDemo(Element parent, GameManager manager)
    {
        var hud = GameHud.BuildDemo(parent, manager);
        var layer = hud.Element;
        var toast = layer.AddComponent(new NoticeToast());
        toast.Build(layer);
        toast.KeepUnder([layer.Find("demand_progress")!, layer.Find("news_bar")!]);
        toast.Show("自动购买：获得 数据风暴 ×1、产能税 ×2、Ctrl+CV 复制 ×1，复制额外获得 3 个科技，本次共节省 12.5K token");
        return toast;
    }
}
