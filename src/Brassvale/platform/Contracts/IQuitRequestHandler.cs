namespace Brassvale.Platform;

/// <summary>
/// Optional for a game loop: the window's close button is routed here instead of ending the process at once,
/// so the game can leave the way its own quit does (it then calls <see cref="IWindowControl.Quit"/> itself).
/// </summary>
public interface IQuitRequestHandler
{
    /// <summary>True when the game takes the close over; false lets the platform exit right away.</summary>
    bool OnCloseRequested();
}
