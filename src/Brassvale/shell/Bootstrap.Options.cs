using Brassvale.Data;

namespace Brassvale.Shell;

// The player's stored switches reaching the run: the simulation never reads the settings itself.
public sealed partial class Bootstrap
{
    // The simulation's texts and every screen follow a new grouping at their next refresh; the HUD's is now.
    private void ApplyNumberFormat(AmountStyle style)
    {
        if (game == null)
            return;
        game.AmountStyle = style;
        hud?.Refresh();
    }

    // The run's screens and panels draw their texts at the chosen size from their next layout on.
    private void ApplyTextSize(int percent)
    {
        resources.TextScale = percent / 100f;
        gameLayer?.RequestLayout();
    }
}
