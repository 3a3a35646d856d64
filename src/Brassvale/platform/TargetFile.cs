using System.Security.Cryptography;

namespace Brassvale.Platform;

/// <summary>
/// Writes a file someone named on the command line or in a script. Only a plain file or a new one is ever replaced:
/// a device, a named pipe, a folder or a symbolic link in its place is refused, since a rename would turn it into a
/// plain file. The bytes go to a temporary file beside it, of a random name and created new (so a link planted there
/// is never written through), which is then renamed over the target.
/// </summary>
public static class TargetFile
{
    /// <summary>Null when <paramref name="path"/> may be written; else why not, worded to follow the name ("is a named pipe, not a file …").</summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            return RegularFile.NotPlainAt(Path.GetFullPath(path)) is { } what
                ? "is " + what + ", not a file: only a plain file or a new one is written"
                : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return "is not a usable file name (" + e.Message + ")";
        }
    }

    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>, making its folder if needed; false with <paramref name="error"/> when it could not or may not.</summary>
    public static bool TryWrite(string path, Action<Stream> write, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(write);
        string? temp = null;
        try
        {
            if (Refusal(path) is { } refused)
            {
                error = refused;
                return false;
            }
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(directory);
            temp = Path.Combine(directory, "." + Path.GetFileName(full) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)) + ".tmp");
            // Exclusive creation: whatever already stands at the temporary name (a link, a file) fails it instead.
            using (var stream = new FileStream(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }))
                write(stream);
            // Looked at again just before the rename, in case something took the target's place meanwhile.
            if (Refusal(path) is { } late)
            {
                error = late;
                return false;
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            if (temp is not null)
                TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
