namespace Brassvale.Platform.Contracts;

/// <summary>What the game may ask of the window and the process.</summary>
public interface IWindowControl
{
    /// <summary>Back-buffer size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    bool IsFullScreen { get; }

    void ToggleFullScreen();

    /// <summary>Ends the process after the current frame, with exit code 0.</summary>
    void Quit();
}
