namespace Brassvale.Sim;

/// <summary>
/// Who holds the run from the screen side. Each holder takes and releases its own hold, so the stats panel
/// closing over the tutorial's story (or the story ending behind the panel) never lets the run go early.
/// </summary>
[Flags]
public enum UiHold
{
    None = 0,

    /// <summary>The shell's own screen: the menu.</summary>
    Shell = 1,

    Stats = 2,

    Tutorial = 4,

    /// <summary>The settings popup, over the menu or over a run.</summary>
    Settings = 8,

    /// <summary>The window lost the focus or was minimised during a free run.</summary>
    Away = 16,
}
