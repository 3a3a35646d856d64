using Brassvale.Data;

namespace Brassvale.Platform.Desktop;

/// <summary>What a second game on a settings folder another game plays from tells the player, before it leaves.</summary>
public static class AlreadyRunning
{
    /// <summary>
    /// A message box in the game's words (a headless game, or one where no box can be shown, writes the line to
    /// <paramref name="error"/> instead); the exit code, 0: nothing went wrong, the game is simply running already.
    /// </summary>
    public static int Tell(bool headless, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var message = TextKeys.AlreadyRunning.Text;
        if (headless || !SdlWindow.ShowInformation(DesktopHost.Title, message))
            error.WriteLine(message);
        return 0;
    }
}
