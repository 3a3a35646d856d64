using Brassvale.Sim;

namespace Brassvale.Screen;

/// <summary>
/// Who holds the run from the screen side. Each holder takes and releases its own hold, so the stats panel
/// closing over the tutorial's story (or the story ending behind the panel) never lets the run go early.
/// </summary>
public enum UiHold
{
    /// <summary>The shell's own screen: the menu.</summary>
    Shell = GameManager.ShellHolder,

    Stats,

    Tutorial,

    /// <summary>The settings popup, over the menu or over a run.</summary>
    Settings,

    /// <summary>The window lost the focus or was minimised during a free run.</summary>
    Away,
}
