namespace Brassvale.Platform;

/// <summary>
/// The one game that plays from a settings folder holds <see cref="FileName"/> there open under an OS lock for as
/// long as it runs (an exclusive flock on Unix, a file nobody may share on Windows); the system lets go of it when the
/// game ends, however it ends. A second game on the same folder finds it taken before it has touched a file.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "brassvale.lock";

    // What a file locked by another process fails its opening with: ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION
    // on Windows; EWOULDBLOCK from flock on Linux and on macOS.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private readonly FileStream file;

    private InstanceLock(FileStream file, string path)
    {
        this.file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/> (made if missing). Null with <paramref name="heldElsewhere"/>
    /// when another game holds it; null without when there is no lock to be had there (a read-only folder, a folder
    /// in the file's place): the game then plays on, as it does whenever its folder cannot be written.
    /// </summary>
    public static InstanceLock? TryTake(string directory, out bool heldElsewhere)
    {
        ArgumentNullException.ThrowIfNull(directory);
        heldElsewhere = false;
        var path = System.IO.Path.Combine(directory, FileName);
        try
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(directory);
            else
                Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Something other than a plain file under the name (a link someone planted) is never opened.
            if (RegularFile.NotPlainAt(path) != null)
                return null;
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stream = new FileStream(path, options);
            return new InstanceLock(stream, path);
        }
        catch (IOException e) when (IsLockedElsewhere(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static bool IsLockedElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? e.HResult is SharingViolation or LockViolation
        : e.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);

    public void Dispose() => file.Dispose();
}
