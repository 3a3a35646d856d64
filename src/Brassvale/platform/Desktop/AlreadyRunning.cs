using Brassvale.Data;

namespace Brassvale.Platform.Desktop;

/// <summary>What a second game on a settings folder another game plays from tells the player, before it leaves.</summary>
public static class AlreadyRunning
{
    // SDL_MESSAGEBOX_INFORMATION
    private const uint InformationBox = 0x40;

    /// <summary>
    /// A message box in the game's words (a headless game, or one where no box can be shown, writes the line to
    /// <paramref name="error"/> instead); the exit code, 0: nothing went wrong, the game is simply running already.
    /// </summary>
    public static int Tell(bool headless, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var message = TextKeys.AlreadyRunning.Text;
        if (headless || !ShowBox(DesktopHost.Title, message))
            error.WriteLine(message);
        return 0;
    }

    // Blocks until the player closes it; SDL shows it without a window of ours and before SDL is set up.
    private static unsafe bool ShowBox(string title, string message)
    {
        var show = SdlLibrary.Export("SDL_ShowSimpleMessageBox");
        if (show == IntPtr.Zero)
            return false;
        var titleBytes = System.Text.Encoding.UTF8.GetBytes(title + "\0");
        var messageBytes = System.Text.Encoding.UTF8.GetBytes(message + "\0");
        fixed (byte* t = titleBytes, m = messageBytes)
            return ((delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int>)show)(InformationBox, t, m, IntPtr.Zero) == 0;
    }
}
