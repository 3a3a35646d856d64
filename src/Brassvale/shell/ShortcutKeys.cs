using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The run's shortcut keys. Each presses the button it stands for, and only while nothing covers that button: the
/// choice's cards under a choice, the stats panel's dimmed area under the stats panel, the drawer, "信息", "♪" and
/// the badge of the choices put aside with nothing over the run. The menu, the consent gate, a document, the settings, bankruptcy and a tutorial line
/// leave every one of them alone. Esc and Space are handled with the presses.
/// </summary>
public sealed class ShortcutKeys
{
    private readonly KeyFrame keys = new();
    private readonly Func<bool> inMenu;
    private readonly OverlayStack overlays;
    private readonly Element gameLayer;
    private readonly InfoBar infoBar;
    private readonly ChoicePanel choicePanel;
    private readonly StatsPanel statsPanel;
    private readonly GameHud hud;

    public ShortcutKeys(Func<bool> inMenu, OverlayStack overlays, Element gameLayer, InfoBar infoBar, ChoicePanel choicePanel, StatsPanel statsPanel, GameHud hud)
    {
        this.hud = hud;
        this.inMenu = inMenu;
        this.overlays = overlays;
        this.gameLayer = gameLayer;
        this.infoBar = infoBar;
        this.choicePanel = choicePanel;
        this.statsPanel = statsPanel;
    }

    /// <summary>The keys of the frame being stepped.</summary>
    public KeyFrame Keys => keys;

    /// <summary>The frame's keys in the order they went down: the first card key of a frame picks, as the first press does.</summary>
    public void HandleKeys()
    {
        var pressed = keys.Pressed;
        for (var i = 0; i < pressed.Count; i++)
            HandleKey(pressed[i]);
    }

    private void HandleKey(GameKey key)
    {
        if (inMenu())
            return;
        // Asked for each key: one key of the frame may have opened what covers the next one's button.
        var top = overlays.Top;
        if (top == null)
        {
            switch (key)
            {
                case GameKey.D:
                    Press(infoBar.HeaderButton);
                    break;
                case GameKey.I:
                    Press(gameLayer.Find("info_button"));
                    break;
                case GameKey.M:
                    Press(gameLayer.Find("music_button"));
                    break;
                case GameKey.C:
                    // Only while the badge is up: with nothing put aside there is nothing to press.
                    if (hud.ChoiceBadge.Element.Active)
                        Press(hud.ChoiceBadge);
                    break;
            }
        }
        else if (top == choicePanel.Choice)
        {
            if (key is GameKey.Digit1 or GameKey.Digit2 or GameKey.Digit3)
                choicePanel.PickShown(key - GameKey.Digit1);
        }
        else if (top == statsPanel.Overlay && key == GameKey.I)
        {
            Press(statsPanel.OverlayButton);
        }
    }

    private static void Press(Element? element) => Press(element?.PointerHandler as Button);

    // Through the button, as a completed press: its sound plays, and a button that is switched off does nothing.
    private static void Press(Button? button) => button?.Click();
}
