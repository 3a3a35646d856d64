using System.Runtime.InteropServices;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// Sees every SDL event as it is queued, through SDL_AddEventWatch on the SDL library the window already
/// uses. Polling the mouse once per frame loses a press and release that fall inside one frame; the watch
/// sees both, with their positions.
/// </summary>
public sealed unsafe class SdlEventWatch : IDisposable
{
    // SDL_Event is a 56-byte union on every platform SDL2 supports.
    private const int SdlEventSize = 56;

    private readonly SdlEventTranslator translator = new();
    private readonly InputEventQueue queue;
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void> delEventWatch;
    private GCHandle self;
    private volatile int width;
    private volatile int height;

    private SdlEventWatch(InputEventQueue queue, IntPtr delEventWatch)
    {
        this.queue = queue;
        this.delEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)delEventWatch;
        self = GCHandle.Alloc(this);
    }

    /// <summary>
    /// Starts watching on <paramref name="library"/> (default: the SDL MonoGame loaded). Null, with one warning, when
    /// that library has no event watch: the caller then reads the input once per frame instead.
    /// </summary>
    public static SdlEventWatch? TryStart(InputEventQueue queue, ILogSink log, IntPtr? library = null)
    {
        var sdl = library ?? SdlLibrary.Handle;
        var add = SdlLibrary.Export("SDL_AddEventWatch", sdl);
        var del = SdlLibrary.Export("SDL_DelEventWatch", sdl);
        if (add == IntPtr.Zero || del == IntPtr.Zero)
        {
            log.Warning("[Input] " + (sdl == IntPtr.Zero ? "SDL (" + SdlLibrary.CurrentFileName + ") was not found" : "SDL has no event watch")
                + "; presses are read once per frame, so a press and release inside one frame can be missed");
            return null;
        }
        var watch = new SdlEventWatch(queue, del);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnEvent, GCHandle.ToIntPtr(watch.self));
        return watch;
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
        delEventWatch(&OnEvent, GCHandle.ToIntPtr(self));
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
}
