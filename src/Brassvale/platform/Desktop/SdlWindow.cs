using System.Runtime.InteropServices;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// The few window calls MonoGame does not offer, made on the SDL library it already loaded (as <see cref="SdlEventWatch"/>
/// does): the window's minimum size, hiding it, the displays' bounds, the GL renderer's name and version and a
/// message box for a crash. A library without them leaves the window as it is.
/// </summary>
internal static unsafe class SdlWindow
{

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
        var setMinimumSize = SdlLibrary.Export("SDL_SetWindowMinimumSize");
        if (setMinimumSize == IntPtr.Zero)
            return false;
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)setMinimumSize)(window, width, height);
        return true;
    }

    /// <summary>Resizes the window (the system may still refuse, as it does below the minimum).</summary>
    public static void SetSize(IntPtr window, int width, int height)
    {
        if (window == IntPtr.Zero)
            return;
        var setSize = SdlLibrary.Export("SDL_SetWindowSize");
        if (setSize != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)setSize)(window, width, height);
    }

    /// <summary>Every display's bounds in desktop pixels; empty when SDL cannot tell.</summary>
    public static IReadOnlyList<PixelRect> Displays()
    {
        var displays = new List<PixelRect>();
        var getCount = SdlLibrary.Export("SDL_GetNumVideoDisplays");
        var getBounds = SdlLibrary.Export("SDL_GetDisplayBounds");
        if (getCount == IntPtr.Zero || getBounds == IntPtr.Zero)
            return displays;
        var count = ((delegate* unmanaged[Cdecl]<int>)getCount)();
        for (var i = 0; i < count; i++)
        {
            SdlRect r;
            if (((delegate* unmanaged[Cdecl]<int, SdlRect*, int>)getBounds)(i, &r) == 0 && r.W > 0 && r.H > 0)
                displays.Add(new PixelRect(r.X, r.Y, r.W, r.H));
        }
        return displays;
    }

    /// <summary>Takes the window off the screen (it keeps its GL context and goes on drawing into render targets).</summary>
    public static void Hide(IntPtr window)
    {
        if (window == IntPtr.Zero)
            return;
        var hide = SdlLibrary.Export("SDL_HideWindow");
        if (hide != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)hide)(window);
    }

    private const uint WindowShown = 0x4;

    /// <summary>The window is on the screen (SDL_WINDOW_SHOWN); false when SDL cannot tell.</summary>
    public static bool IsShown(IntPtr window)
    {
        if (window == IntPtr.Zero)
            return false;
        // Asked every frame of a hidden headless window: the function is looked up once.
        if (getWindowFlags == IntPtr.Zero)
            getWindowFlags = SdlLibrary.Export("SDL_GetWindowFlags");
        return getWindowFlags != IntPtr.Zero && (((delegate* unmanaged[Cdecl]<IntPtr, uint>)getWindowFlags)(window) & WindowShown) != 0;
    }

    private static IntPtr getWindowFlags;

    /// <summary>
    /// Sleeps until an event is queued or <paramref name="milliseconds"/> have passed; true when one is (it stays queued
    /// for MonoGame, and the event watch has seen it). Without the function it sleeps the whole time.
    /// </summary>
    public static bool WaitForEvent(int milliseconds)
    {
        if (waitEventTimeout == IntPtr.Zero)
            waitEventTimeout = SdlLibrary.Export("SDL_WaitEventTimeout");
        if (waitEventTimeout == IntPtr.Zero)
        {
            Thread.Sleep(milliseconds);
            return false;
        }
        return ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)waitEventTimeout)(IntPtr.Zero, milliseconds) == 1;
    }

    private static IntPtr waitEventTimeout;

    /// <summary>0 draws nothing of the window where the system can blend windows; elsewhere it stays as it is.</summary>
    public static void SetOpacity(IntPtr window, float opacity)
    {
        if (window == IntPtr.Zero)
            return;
        var setOpacity = SdlLibrary.Export("SDL_SetWindowOpacity");
        if (setOpacity != IntPtr.Zero)
            _ = ((delegate* unmanaged[Cdecl]<IntPtr, float, int>)setOpacity)(window, opacity);
    }

    private const uint MessageBoxError = 0x10;
    private const uint MessageBoxInformation = 0x40;
    private const uint GlRendererName = 0x1F01;
    private const uint GlVersionName = 0x1F02;

    /// <summary>
    /// SDL's plain error box over <paramref name="window"/> (or on its own when zero); blocks until it is closed.
    /// False when SDL cannot show one.
    /// </summary>
    public static bool ShowError(string title, string message, IntPtr window) => ShowMessage(MessageBoxError, title, message, window);

    /// <summary>As <see cref="ShowError"/>, with the information icon: nothing went wrong.</summary>
    public static bool ShowInformation(string title, string message) => ShowMessage(MessageBoxInformation, title, message, IntPtr.Zero);

    // SDL shows it without a window of ours, and before SDL is set up.
    private static bool ShowMessage(uint kind, string title, string message, IntPtr window)
    {
        var show = SdlLibrary.Export("SDL_ShowSimpleMessageBox");
        if (show == IntPtr.Zero)
            return false;
        var titleBytes = System.Text.Encoding.UTF8.GetBytes(title + "\0");
        var messageBytes = System.Text.Encoding.UTF8.GetBytes(message + "\0");
        fixed (byte* t = titleBytes, m = messageBytes)
            return ((delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int>)show)(kind, t, m, window) == 0;
    }

    /// <summary>The GL renderer's name (GL_RENDERER) of the current context, or null; call it on the thread that draws.</summary>
    public static string? GlRenderer() => GlString(GlRendererName);

    /// <summary>The current context's GL_VERSION ("4.5 (Compatibility Profile) Mesa …"), or null; on the thread that draws.</summary>
    public static string? GlVersion() => GlString(GlVersionName);

    private static string? GlString(uint which)
    {
        var getProc = SdlLibrary.Export("SDL_GL_GetProcAddress");
        if (getProc == IntPtr.Zero)
            return null;
        IntPtr glGetString;
        fixed (byte* name = "glGetString\0"u8)
            glGetString = ((delegate* unmanaged[Cdecl]<byte*, IntPtr>)getProc)(name);
        if (glGetString == IntPtr.Zero)
            return null;
        var text = ((delegate* unmanaged<uint, byte*>)glGetString)(which);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }
}
