using System.Text;

namespace Brassvale.Platform;

/// <summary>
/// Writes a small text file in one piece: the text goes to a temporary file beside it, which then replaces the
/// target, so a reader never sees half a file.
/// </summary>
public static class StateFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>, making its folder if needed; false with <paramref name="error"/> when it could not.</summary>
    public static bool TryWrite(string path, string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        error = string.Empty;
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if (directory is not null)
                Directory.CreateDirectory(directory);
            temp = Path.Combine(directory ?? ".", "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
            File.WriteAllText(temp, text, Utf8);
            File.Move(temp, full, overwrite: true);
            temp = null;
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
