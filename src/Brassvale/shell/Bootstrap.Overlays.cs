using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

// Everything drawn over the run, in one stack: Esc, presses and the run's holds go by it.
public sealed partial class Bootstrap
{
    private readonly OverlayStack overlays = new();

    /// <summary>The overlays of the run and the menu, bottom first.</summary>
    internal OverlayStack Overlays => overlays;

    // In drawing order, bottom first; only the order of those that can be open together matters: the stats panel
    // opens over the tutorial's wait and stays over the line that follows, the document reader opens over the gate.
    private void RegisterOverlays()
    {
        overlays.Add(infoBar!.Overlay);
        overlays.Add(toast!.Overlay);
        overlays.Add(tutorial!.Holding);
        overlays.Add(tutorial.Story);
        overlays.Add(tutorial.Tip);
        overlays.Add(hud!.Bankruptcy);
        overlays.Add(choicePanel!.Choice);
        overlays.Add(statsPanel!.Overlay);
        overlays.Add(menuCareer!.Overlay);
        overlays.Add(focusPause!.Overlay);
        overlays.Add(settingsPopup!.Overlay);
        overlays.Add(newGameConfirm!.Overlay);
        var privacyPolicy = Privacy!;
        overlays.Add(privacyPolicy.GateOverlay);
        overlays.Add(privacyPolicy.ReaderOverlay);
    }

    private void HoldForSettings(bool held) => game?.SetUiPaused(UiHold.Settings, held);
}
