namespace Brassvale.Ui;

/// <summary>What an open overlay does to what lies under it.</summary>
[Flags]
public enum OverlayRules
{
    None = 0,

    /// <summary>
    /// The production press does not reach the run under it: anywhere, or only inside its area if it has one (the
    /// drawer). One over the whole screen also has Esc, closable or not. The controls below are kept from presses by
    /// the overlay's own catcher, as the canvas routes them.
    /// </summary>
    BlocksPresses = 1,

    /// <summary>Esc closes it.</summary>
    ClosesOnEsc = 2,

    /// <summary>The run stands still while it is open.</summary>
    HoldsRun = 4,
}
