using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// The SDL library MonoGame loaded for its window, on every platform. Its file is named differently on each
/// (SDL2.dll, libSDL2-2.0.0.dylib, libSDL2-2.0.so.0) and lies beside the game or under runtimes/; asking MonoGame for
/// its own handle means the window calls and the event watch always talk to the SDL that owns the window.
/// </summary>
internal static class SdlLibrary
{
    private static readonly Lazy<IntPtr> handle = new(() => Load(MonoGameHandle));

    /// <summary>MonoGame's SDL; zero when no SDL could be found at all.</summary>
    public static IntPtr Handle => handle.Value;

    /// <summary>The library's file name on <paramref name="platform"/>, as MonoGame ships it.</summary>
    public static string FileName(OSPlatform platform) =>
        platform == OSPlatform.Windows ? "SDL2.dll"
        : platform == OSPlatform.OSX ? "libSDL2-2.0.0.dylib"
        : "libSDL2-2.0.so.0";

    public static string CurrentFileName => FileName(
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux);

    /// <summary>Where MonoGame itself looks, in its order: beside the game, under runtimes/RID/native, then the system's search.</summary>
    public static string[] Candidates(string baseDirectory, string runtimeIdentifier, string fileName) =>
        [Path.Combine(baseDirectory, fileName), Path.Combine(baseDirectory, "runtimes", runtimeIdentifier, "native", fileName), fileName];

    /// <summary>The address of <paramref name="name"/> in <paramref name="library"/> (default: <see cref="Handle"/>), or zero.</summary>
    public static IntPtr Export(string name, IntPtr? library = null)
    {
        var from = library ?? Handle;
        return from != IntPtr.Zero && NativeLibrary.TryGetExport(from, name, out var address) ? address : IntPtr.Zero;
    }

    /// <summary>MonoGame's class that keeps the SDL handle, and that class's field of it.</summary>
    public const string MonoGameSdlType = "Sdl, MonoGame.Framework";
    public const string MonoGameHandleName = "NativeLibrary";

    /// <summary>The SDL <paramref name="fromMonoGame"/> gives, else the first file MonoGame would look for that loads.</summary>
    internal static IntPtr Load(Func<IntPtr> fromMonoGame)
    {
        var loaded = fromMonoGame();
        if (loaded != IntPtr.Zero)
            return loaded;
        foreach (var candidate in Candidates(AppContext.BaseDirectory, RuntimeInformation.RuntimeIdentifier, CurrentFileName))
        {
            if (NativeLibrary.TryLoad(candidate, out loaded))
                return loaded;
        }
        return IntPtr.Zero;
    }

    /// <summary>
    /// Where MonoGame keeps the handle of the SDL it opened (a static IntPtr field of its internal Sdl class), or null when
    /// <paramref name="sdl"/> has no such field: the one place the game reaches into MonoGame for it.
    /// </summary>
    internal static FieldInfo? MonoGameHandleField([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type? sdl, string fieldName)
    {
        var field = sdl?.GetField(fieldName, BindingFlags.Public | BindingFlags.Static);
        return field?.FieldType == typeof(IntPtr) ? field : null;
    }

    /// <summary>The field of the MonoGame the game runs on.</summary>
    internal static FieldInfo? MonoGameHandleField() => MonoGameHandleField(Type.GetType(MonoGameSdlType, throwOnError: false), MonoGameHandleName);

    /// <summary>The handle in <see cref="MonoGameHandleField()"/>, or zero when there is none or MonoGame's SDL failed to load.</summary>
    internal static IntPtr MonoGameHandle() => HandleIn(MonoGameHandleField());

    /// <summary>The handle a field holds, or zero when there is no field or reading it fails.</summary>
    internal static IntPtr HandleIn(FieldInfo? field)
    {
        try
        {
            return field?.GetValue(null) is IntPtr loaded ? loaded : IntPtr.Zero;
        }
        catch (Exception)
        {
            // A MonoGame whose SDL failed to load (its class's initialiser throws): the file search decides.
            return IntPtr.Zero;
        }
    }
}
