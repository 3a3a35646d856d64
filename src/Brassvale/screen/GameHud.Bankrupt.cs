using System.Numerics;
using Brassvale.Data;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Screen;

// The verdict over the whole game layer when a demand check fails, with the one way on: "重新开始".
public sealed partial class GameHud
{
    private static readonly UiColor OverlayColor = new(0.01f, 0.03f, 0.05f, 0.85f);
    private static readonly UiColor VerdictPanelColor = new(0.043f, 0.075f, 0.106f, 0.98f);
    private static readonly UiColor RestartColor = new(0.11f, 0.44f, 0.58f, 1f);

    private Overlay? bankruptcy;
    private Label bankruptBest = null!;

    /// <summary>The records the verdict measures the run against; without them the panel shows no best.</summary>
    public RecordBook? Records { get; set; }

    public Label BankruptBest => bankruptBest;

    // The run against the best: "最佳 MM:SS", led by a gold "新纪录！" when this run is the best.
    private static string BestLine((int Best, bool NewRecord) b)
    {
        var best = TextKeys.BankruptBest.Format(MinutesSeconds(b.Best));
        return b.NewRecord ? "<color=#FFD853>" + TextKeys.BankruptNewRecord.Text + "</color>    " + best : best;
    }

    internal Element BankruptPanel => bankruptPanel;

    public Button? RestartButton { get; private set; }

    /// <summary>
    /// The verdict as the overlay stack sees it: open from the moment the run goes bankrupt (the panel follows at the
    /// next redraw), over everything, held by the bankruptcy itself, and left only by "重新开始", which Esc presses.
    /// </summary>
    public Overlay Bankruptcy => bankruptcy ??= new Overlay("bankruptcy", OverlayRules.BlocksPresses | OverlayRules.HoldsRun | OverlayRules.ClosesOnEsc,
        isOpen: () => Game?.IsBankrupt == true, close: () => RestartButton?.Click());

    public void BuildBankruptPanel(Element canvas, Action? onRestart)
    {
        bankruptPanel = UiKit.Stretch(UiKit.Rect("bankrupt_panel", canvas));

        // The overlay takes every press, so nothing below reacts while the verdict shows.
        var overlay = UiKit.Image("overlay", bankruptPanel, null, OverlayColor);
        UiKit.Stretch(overlay.Element);
        overlay.ReceivesPointer = true;

        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiKit.Image("panel", bankruptPanel, null, VerdictPanelColor);
        UiKit.Place(panel.Element, centre, centre, Vector2.Zero, new Vector2(840f, 560f));
        panel.ReceivesPointer = false;

        var topCentre = new Vector2(0.5f, 1f);
        UiKit.TopLine(panel.Element, ColorWarn);

        PanelText("title", panel.Element, TextKeys.BankruptTitle.Text, 72, ColorWarn, -60f, 90f);
        PanelText("subtitle", panel.Element, TextKeys.BankruptSubtitle.Text, 28, ColorDim, -146f, 34f);
        bankruptInfo = PanelText("info", panel.Element, string.Empty, 30, ColorText, -200f, 44f);
        bankruptSurvival = PanelText("survival", panel.Element, string.Empty, 28, ColorDim, -252f, 38f);
        bankruptBest = PanelText("best", panel.Element, string.Empty, 28, ColorText, -300f, 40f);
        bankruptBest.RichText = true;
        bankruptBest.Element.Active = false;

        var bottomCentre = new Vector2(0.5f, 0f);
        var restart = UiKit.Image("restart", panel.Element, null, RestartColor);
        UiKit.Place(restart.Element, bottomCentre, bottomCentre, new Vector2(0f, 64f), new Vector2(420f, 110f));
        restart.ReceivesPointer = true;
        var button = restart.Element.AddComponent(new Button
        {
            TargetGraphic = restart,
            Transition = Transition.ColorTint,
            Colors = Theme.ButtonTints,
        });
        if (onRestart != null)
            button.OnClick += onRestart;
        RestartButton = button;
        UiKit.Stretch(UiKit.Text("label", restart.Element, TextKeys.BankruptRestart.Text, 38, ColorText, TextAnchor.MiddleCenter).Element);

        bankruptPanel.Active = false;
    }

    private static Label PanelText(string name, Element panel, string content, int fontSize, UiColor color, float y, float height)
    {
        var label = UiKit.Text(name, panel, content, fontSize, color, TextAnchor.MiddleCenter);
        var topCentre = new Vector2(0.5f, 1f);
        UiKit.Place(label.Element, topCentre, topCentre, new Vector2(0f, y), new Vector2(760f, height));
        label.ShrinkToFit = true;
        return label;
    }
}
