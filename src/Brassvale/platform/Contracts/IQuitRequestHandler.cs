namespace Brassvale.Platform.Contracts;

/// <summary>
/// Optional for a game loop: the window's close button and the termination signals (SIGINT, SIGTERM) are routed
/// here instead of ending the process at once, so the game can leave the way its own quit does (it then calls
/// <see cref="IWindowControl.Quit"/> itself). Called on the main thread.
/// </summary>
public interface IQuitRequestHandler
{
    /// <summary>
    /// True when the game takes the close over; false lets the platform exit right away. A signal ends the
    /// process whatever the answer.
    /// </summary>
    bool OnCloseRequested();
}
