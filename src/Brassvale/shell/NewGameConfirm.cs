using System.Numerics;
using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The question before "新游戏" throws the saved run away: a small panel over the menu with "放弃并开始" and "取消".
/// Esc and a press beside the panel are "取消".
/// </summary>
public sealed class NewGameConfirm : Component
{
    private static readonly UiColor OverlayColor = new(0f, 0f, 0f, 0.6f);
    private static readonly UiColor PanelColor = Theme.Panel;
    private static readonly UiColor WarnColor = UiColor.FromHex("#C8414F");
    private static readonly UiColor CancelColor = Theme.Track;

    private Element? rootObject;
    private Label? body;
    private Action? onConfirm;
    private Overlay? overlayEntry;

    public bool IsVisible => rootObject != null && rootObject.Active;

    public Element? Root => rootObject;

    /// <summary>Over the menu, closed by Esc; it holds nothing, the menu already holds the run.</summary>
    public Overlay Overlay => overlayEntry ??= new Overlay("new game", OverlayRules.BlocksPresses | OverlayRules.ClosesOnEsc, isOpen: () => IsVisible, close: Hide);

    /// <summary>Builds the panel hidden under <paramref name="canvas"/>; <paramref name="confirm"/> runs on "放弃并开始", after the panel closes.</summary>
    public void Build(Element canvas, Action? confirm)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        onConfirm = confirm;
        var centre = new Vector2(0.5f, 0.5f);
        rootObject = UiKit.Stretch(UiKit.Rect("new_game_confirm", canvas));

        var overlay = UiKit.Image("overlay", rootObject, null, OverlayColor);
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;
        overlay.Element.AddComponent(new Button { TargetGraphic = overlay, Transition = Transition.None }).OnClick += Hide;

        var panel = UiKit.Image("panel", rootObject, null, PanelColor);
        UiKit.Place(panel.Element, centre, centre, Vector2.Zero, new Vector2(840f, 480f));
        panel.ReceivesPointer = true;

        var top = new Vector2(0.5f, 1f);
        // The warning colour along the top, as on the other verdicts that cannot be taken back.
        UiKit.TopLine(panel.Element, WarnColor);
        var title = UiKit.Text("title", panel.Element, TextKeys.NewGameTitle.Text, 54, Theme.Text, TextAnchor.MiddleCenter);
        UiKit.Place(title.Element, top, top, new Vector2(0f, -60f), new Vector2(760f, 80f));
        body = UiKit.Text("body", panel.Element, string.Empty, 30, Theme.Dim, TextAnchor.MiddleCenter);
        UiKit.Place(body.Element, top, top, new Vector2(0f, -170f), new Vector2(760f, 90f));
        body.HorizontalMode = HorizontalWrapMode.Wrap;

        var bottom = new Vector2(0.5f, 0f);
        PanelButton("btn_confirm", panel.Element, new Vector2(-190f, 60f), WarnColor, TextKeys.NewGameConfirm.Text, Confirm);
        PanelButton("btn_cancel", panel.Element, new Vector2(190f, 60f), CancelColor, TextKeys.NewGameCancel.Text, Hide);

        rootObject.Active = false;

        void PanelButton(string name, Element parent, Vector2 at, UiColor color, string text, Action handler)
        {
            var image = UiKit.Image(name, parent, null, color);
            UiKit.Place(image.Element, bottom, bottom, at, new Vector2(340f, 104f));
            image.ReceivesPointer = true;
            var button = image.Element.AddComponent(new Button
            {
                TargetGraphic = image,
                Transition = Transition.ColorTint,
                Colors = Theme.ButtonTints,
            });
            button.OnClick += handler;
            var label = UiKit.Text("label", image.Element, text, 36, Theme.Text, TextAnchor.MiddleCenter);
            UiKit.Stretch(label.Element);
            label.ReceivesPointer = false;
        }
    }

    /// <summary>Asks about the run that has lasted <paramref name="survived"/> (already written "MM:SS").</summary>
    public void Show(string survived)
    {
        if (rootObject == null)
            return;
        if (body != null)
            body.Text = TextKeys.NewGameBody.Format(survived);
        rootObject.Active = true;
        rootObject.SetAsLastSibling();
    }

    public void Hide()
    {
        if (rootObject != null)
            rootObject.Active = false;
    }

    private void Confirm()
    {
        Hide();
        onConfirm?.Invoke();
    }
}
