using System.Text;

namespace Brassvale.Platform;

/// <summary>
/// Writes a small text file in one piece where the command line or a script says (see <see cref="TargetFile"/>):
/// a reader never sees half a file, and nothing but a plain file or a new one is replaced.
/// </summary>
public static class StateFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/>, making its folder if needed; false with <paramref name="error"/> when it could not.</summary>
    public static bool TryWrite(string path, string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TargetFile.TryWrite(path, stream => stream.Write(Utf8.GetBytes(text)), out error);
    }
}
