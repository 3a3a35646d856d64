using System.Runtime.InteropServices;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// The few window calls MonoGame does not offer, made on the SDL library it already loaded (as <see cref="SdlEventWatch"/>
/// does): the window's minimum size and the displays' bounds. A library without them leaves the window as it is.
/// </summary>
internal static partial class SdlWindow
{
    private const string SdlLibrary = "libSDL2-2.0.so.0";

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    /// <summary>The system keeps the window at least this size, whoever resizes it.</summary>
    public static bool SetMinimumSize(IntPtr window, int width, int height)
    {
        if (window == IntPtr.Zero)
            return false;
        try
        {
            SDL_SetWindowMinimumSize(window, width, height);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Resizes the window (the system may still refuse, as it does below the minimum).</summary>
    public static void SetSize(IntPtr window, int width, int height)
    {
        if (window == IntPtr.Zero)
            return;
        try
        {
            SDL_SetWindowSize(window, width, height);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Every display's bounds in desktop pixels; empty when SDL cannot tell.</summary>
    public static IReadOnlyList<PixelRect> Displays()
    {
        var displays = new List<PixelRect>();
        try
        {
            var count = SDL_GetNumVideoDisplays();
            for (var i = 0; i < count; i++)
            {
                if (SDL_GetDisplayBounds(i, out var r) == 0 && r.W > 0 && r.H > 0)
                    displays.Add(new PixelRect(r.X, r.Y, r.W, r.H));
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return displays;
    }

    [LibraryImport(SdlLibrary)]
    private static partial void SDL_SetWindowMinimumSize(IntPtr window, int minWidth, int minHeight);

    [LibraryImport(SdlLibrary)]
    private static partial void SDL_SetWindowSize(IntPtr window, int width, int height);

    [LibraryImport(SdlLibrary)]
    private static partial int SDL_GetNumVideoDisplays();

    [LibraryImport(SdlLibrary)]
    private static partial int SDL_GetDisplayBounds(int displayIndex, out SdlRect rect);
}
