using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Brassvale.Platform;

/// <summary>
/// What an unhandled exception leaves behind for the player to send: the exception and its stack, the version,
/// the system and GL renderer, and the options the game was started with. The raw machine id is masked here and
/// the caller masks its own secrets (the deployment token); the file is the player's alone (mode 0600).
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";
    public const string FileExtension = ".txt";

    /// <summary>Older reports beyond this many are removed when a new one is written.</summary>
    public const int ReportsKept = 5;

    public static string Compose(Exception error, IReadOnlyList<string> arguments, string? glRenderer, DateTimeOffset at, string? rawMachineId)
    {
        var text = new StringBuilder();
        text.Append("Brassvale crash report\n");
        text.Append("time: ").Append(at.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("version: ").Append(GameVersion.Text).Append('\n');
        text.Append("system: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.RuntimeIdentifier)
            .Append("), ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append("gl renderer: ").Append(string.IsNullOrEmpty(glRenderer) ? "(no GL device yet)" : glRenderer).Append('\n');
        text.Append("options: ").Append(arguments.Count == 0 ? "(none)" : string.Join(' ', arguments.Select(Quote))).Append('\n');
        text.Append("thread: ").Append(Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append('\n').Append(error.ToString().ReplaceLineEndings("\n")).Append('\n');
        AppendFrames(text, error);
        return Mask(text.ToString(), rawMachineId);
    }

    /// <summary>
    /// The packages carry no symbols, so the stack above names methods but no lines. Each frame's method token and IL
    /// offset are written too: with the release's symbols archive they map back to the line.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A method trimmed away is left out of the list; the report is best effort.")]
    private static void AppendFrames(StringBuilder text, Exception error)
    {
        text.Append("\nframes (module, method token, IL offset):\n");
        for (Exception? e = error; e is not null; e = e.InnerException)
        {
            if (e != error)
                text.Append("  --- inner ").Append(e.GetType().FullName).Append('\n');
            foreach (var frame in new StackTrace(e, fNeedFileInfo: false).GetFrames())
            {
                if (frame.GetMethod() is not { } method)
                    continue;
                var offset = frame.GetILOffset();
                text.Append("  ").Append(method.Module.ScopeName).Append(" 0x").Append(method.MetadataToken.ToString("x8", CultureInfo.InvariantCulture))
                    .Append(offset == StackFrame.OFFSET_UNKNOWN ? " IL_????" : " IL_" + offset.ToString("x4", CultureInfo.InvariantCulture))
                    .Append(' ').Append(method.DeclaringType?.FullName).Append('.').Append(method.Name).Append('\n');
            }
        }
    }

    /// <summary><paramref name="text"/> with the raw machine id (in either case) replaced by "***".</summary>
    public static string Mask(string text, string? rawMachineId) =>
        rawMachineId is { Length: > 0 } ? text.Replace(rawMachineId, SessionLog.Mask, StringComparison.OrdinalIgnoreCase) : text;

    /// <summary>Writes the report into <paramref name="directory"/> as crash-YYYYMMDD-HHMMSS.txt; the file's path, or null with <paramref name="error"/>.</summary>
    public static string? Write(string directory, string report, DateTimeOffset at, out string? error)
    {
        error = null;
        try
        {
            SessionLog.CreatePrivateDirectory(directory);
            var stamp = at.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            for (var n = 1; n < 100; n++)
            {
                var name = FilePrefix + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + FileExtension;
                var path = Path.Combine(directory, name);
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows())
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                try
                {
                    using (var stream = new FileStream(path, options))
                        stream.Write(Encoding.UTF8.GetBytes(report));
                }
                catch (IOException) when (File.Exists(path))
                {
                    continue;
                }
                Prune(directory);
                return path;
            }
            error = "no free file name";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
        }
        return null;
    }

    private static void Prune(string directory)
    {
        var reports = Directory.GetFiles(directory, FilePrefix + "*" + FileExtension);
        Array.Sort(reports, StringComparer.Ordinal);
        for (var i = 0; i < reports.Length - ReportsKept; i++)
            File.Delete(reports[i]);
    }

    private static string Quote(string argument) =>
        argument.Length > 0 && argument.AsSpan().IndexOfAny(" \t\"'") < 0 ? argument : "\"" + argument.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
