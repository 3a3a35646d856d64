using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// Earlier versions kept the player's files in the Linux folder on every system. A launch that finds them there, and
/// none in this system's own folder, moves them over once: every file is copied first and the old ones are removed only
/// when all copies are in place, so a move that fails half-way loses nothing and the launch plays from the old folder.
/// </summary>
public static class FormerSettingsFolder
{
    // Far above any of the player's files; what is bigger is not one of ours and stays where it is.
    private const int MaxFileBytes = 16 << 20;

    /// <summary>The folder this launch keeps its files in: <paramref name="current"/>, unless they could not be moved out of <paramref name="former"/>.</summary>
    public static string Adopt(string? former, string current, IReadOnlyList<string> fileNames, ILogSink log)
    {
        if (former is null || SameFolder(former, current) || !Directory.Exists(former))
            return current;
        var found = fileNames.Where(name => File.Exists(Path.Combine(former, name))).ToList();
        // Once the new folder holds anything of ours it is the player's: the old one is left as it is.
        if (found.Count == 0 || fileNames.Any(name => File.Exists(Path.Combine(current, name))))
            return current;

        var copied = new List<string>();
        try
        {
            CreateFolder(current);
            foreach (var name in found)
            {
                var read = RegularFile.Read(Path.Combine(former, name), MaxFileBytes);
                if (read.Bytes is not { } bytes)
                    throw new IOException($"\"{name}\" {read.Reason}");
                var target = Path.Combine(current, name);
                Write(target, bytes);
                copied.Add(target);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var copy in copied)
                TryDelete(copy);
            log.Warning($"[Settings] could not move the files in \"{former}\" to \"{current}\" ({e.Message}); this launch keeps them where they are");
            return former;
        }

        foreach (var name in found)
            TryDelete(Path.Combine(former, name));
        try
        {
            Directory.Delete(former);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something else lives there too: the folder stays.
        }
        log.Info($"[Settings] moved {string.Join(", ", found)} from \"{former}\" to \"{current}\"");
        return current;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);

    private static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(folder);
        else
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    // Whole or not at all: a kill mid-copy leaves a temporary file, never a short settings file under the real name.
    private static void Write(string target, byte[] bytes)
    {
        var temp = Path.Combine(Path.GetDirectoryName(target)!, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: false);
        }
        catch
        {
            TryDelete(temp);
            throw;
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
