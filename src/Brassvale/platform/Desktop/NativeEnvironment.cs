using System.Runtime.InteropServices;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// Sets a variable in the process's native environment. <see cref="Environment.SetEnvironmentVariable(string, string)"/>
/// only changes .NET's own copy on Unix, and SDL reads the native one.
/// </summary>
public static partial class NativeEnvironment
{
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows() && setenv(name, value, 1) != 0)
            throw new InvalidOperationException($"could not set {name} in the process environment");
    }

    /// <summary>
    /// Linux: large native blocks (decoded pictures, glyph bitmaps, texture uploads) get pages of their own, handed back
    /// when freed. Otherwise the C library raises its threshold after the first big free and keeps tens of megabytes
    /// of loading scraps resident for the rest of the session. Elsewhere, or without the call, nothing changes.
    /// </summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private const int MmapThreshold = -3;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
