using System.Runtime.InteropServices;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// Sees every SDL event as it is queued, through SDL_AddEventWatch on the SDL library the window already
/// uses. Polling the mouse once per frame loses a press and release that fall inside one frame; the watch
/// sees both, with their positions.
/// </summary>
public sealed unsafe partial class SdlEventWatch : IDisposable
{
    // SDL_Event is a 56-byte union on every platform SDL2 supports.
    private const int SdlEventSize = 56;
    private const string SdlLibrary = "libSDL2-2.0.so.0";

    private readonly SdlEventTranslator translator = new();
    private readonly InputEventQueue queue;
    private GCHandle self;
    private volatile int width;
    private volatile int height;

    public SdlEventWatch(InputEventQueue queue)
    {
        this.queue = queue;
        self = GCHandle.Alloc(this);
        SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
    }

    /// <summary>The window's size in pixels, which scales the normalised finger positions.</summary>
    public void SetWindowSize(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    public void Dispose()
    {
        if (!self.IsAllocated)
            return;
        SDL_DelEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
        self.Free();
    }

    private void Receive(byte* sdlEvent)
    {
        var bytes = new ReadOnlySpan<byte>(sdlEvent, SdlEventSize);
        // Fingers keep their slots in the translator; SDL may call the watch from another thread.
        lock (translator)
        {
            if (translator.TryTranslate(bytes, width, height, out var input))
                queue.Enqueue(input);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* sdlEvent)
    {
        // Nothing may unwind into SDL.
        try
        {
            if (GCHandle.FromIntPtr(userData).Target is SdlEventWatch watch)
                watch.Receive(sdlEvent);
        }
        catch (Exception)
        {
        }
        return 1;
    }

    [LibraryImport(SdlLibrary)]
    private static partial void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> filter, IntPtr userData);

    [LibraryImport(SdlLibrary)]
    private static partial void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> filter, IntPtr userData);
}
