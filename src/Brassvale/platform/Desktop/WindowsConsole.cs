using System.Runtime.InteropServices;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// The Windows game is a GUI program, so started from Explorer it opens no console window; but then what it prints
/// (--version, the designer tools, a wrong option) goes nowhere when it is typed into cmd or PowerShell. Attached to the
/// console it was started from, it prints there. Output already redirected to a file or a pipe keeps its handle.
/// </summary>
public static partial class WindowsConsole
{
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 0x3;
    private const uint OpenExisting = 3;

    /// <summary>Call before anything writes to the console; elsewhere than Windows, or without a parent console, it does nothing.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
            return;
        try
        {
            var needOutput = !Usable(GetStdHandle(StdOutput));
            var needError = !Usable(GetStdHandle(StdError));
            if (!needOutput && !needError)
                return;
            // Started from Explorer there is no parent console, and none is made.
            if (!AttachConsole(AttachParentProcess))
                return;
            var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareReadWrite, IntPtr.Zero, OpenExisting, 0, IntPtr.Zero);
            if (!Usable(console))
                return;
            if (needOutput)
                SetStdHandle(StdOutput, console);
            if (needError)
                SetStdHandle(StdError, console);
            // Written to the console as UTF-16, Chinese shows whatever the console's code page (which stays as the
            // player had it); a redirected stream keeps the usual encoding.
            if (needOutput && needError)
                Console.OutputEncoding = System.Text.Encoding.Unicode;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // A GUI program may be handed a handle that leads nowhere: only a file, a pipe or a console is output.
    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;

    private const uint FileTypeUnknown = 0;

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(IntPtr handle);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, IntPtr handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial IntPtr CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);
}
