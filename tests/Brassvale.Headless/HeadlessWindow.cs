using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>
/// The window as a test sees it: a size the test sets, a full-screen flag that only flips, and a record of
/// the game asking to quit.
/// </summary>
public sealed class HeadlessWindow : IWindowControl
{
    public HeadlessWindow(int width, int height)
    {
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsFullScreen { get; private set; }

    public int FullScreenToggles { get; private set; }

    public bool QuitRequested { get; private set; }

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public void ToggleFullScreen()
    {
        IsFullScreen = !IsFullScreen;
        FullScreenToggles++;
    }

    public void Quit() => QuitRequested = true;
}
