using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// The asset tree on disk: "assets/" beside the executable unless another root is given.
/// Asset paths can come from data files (glossary icon names), so anything that could reach outside the
/// root is refused as missing, with one warning per path. Only plain files are read (never a pipe or a device),
/// each kind at most its <see cref="AssetLimits"/> cap; anything else is missing too.
/// </summary>
public sealed class FileAssetStore : IAssetReader
{
    private const int MaxLinkHops = 40;

    private readonly string? root;
    private readonly ILogSink log;
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public FileAssetStore(string rootDirectory, ILogSink log)
    {
        this.log = log;
        RootDirectory = Path.GetFullPath(rootDirectory);
        root = Directory.Exists(RootDirectory) ? ResolveLinks(RootDirectory) : null;
        if (root is null)
            log.Warning($"[Assets] asset folder \"{RootDirectory}\" not found; every asset will be missing");
    }

    /// <summary>The "assets" folder beside the executable.</summary>
    public static string DefaultRoot => Path.Combine(InstallLayout.ResourceDirectory, "assets");

    public string RootDirectory { get; }

    public byte[]? ReadBytes(string path, string extension) => Checked(path, extension, RegularFile.Read).Bytes;

    public Stream? OpenRead(string path, string extension) => Checked(path, extension, RegularFile.Open).Stream;

    private RegularFile.Result Checked(string path, string extension, Func<string, int, RegularFile.Result> get)
    {
        var file = Locate(path, extension);
        if (file is null)
            return default;
        var result = get(file, AssetLimits.ForExtension(extension));
        if (result.Status is RegularFile.Status.Read or RegularFile.Status.Missing)
            return result;
        // The caller reports the asset as missing, with the path the player sees; the reason is detail for the curious.
        NoteOnce(path + extension, result.Reason + "; treated as missing");
        return default;
    }

    /// <summary>The resolved file for an asset path, or null when the path is unsafe or the root is missing.</summary>
    public string? Locate(string path, string extension)
    {
        if (!IsSafeRelative(path) || !IsSafeExtension(extension))
        {
            WarnOnce(path + extension, "unsafe asset path refused");
            return null;
        }
        if (root is null)
            return null;

        var combined = Path.GetFullPath(Path.Combine(root, path + extension));
        var resolved = ResolveLinks(combined);
        if (resolved is null || !IsInside(resolved, root))
        {
            WarnOnce(path + extension, "asset path leads outside the asset folder, refused");
            return null;
        }
        return resolved;
    }

    private static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || Path.IsPathRooted(path))
            return false;
        // An empty segment is an absolute name glued onto a folder ("GameArt/Icons/" + "/etc/passwd").
        return !path.Contains("..", StringComparison.Ordinal)
            && !path.Contains("//", StringComparison.Ordinal)
            && path.IndexOfAny(['\\', ':', '\0']) < 0;
    }

    private static bool IsSafeExtension(string extension)
    {
        if (extension.Length < 2 || extension.Length > 9 || extension[0] != '.')
            return false;
        for (var i = 1; i < extension.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(extension[i]))
                return false;
        }
        return true;
    }

    // Windows names are case-blind and take either slash.
    private static bool IsInside(string path, string directory) =>
        path.Length > directory.Length
        && path.StartsWith(directory, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
        && (Path.EndsInDirectorySeparator(directory) || IsSeparator(path[directory.Length]));

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    private void WarnOnce(string key, string reason)
    {
        if (FirstTime(key))
            log.Warning($"[Assets] {reason}: \"{Printable(key)}\"");
    }

    private void NoteOnce(string key, string reason)
    {
        if (FirstTime(key))
            log.Info($"[Assets] \"{Printable(key)}\" {reason}");
    }

    private bool FirstTime(string key)
    {
        lock (warned)
            return warned.Add(key);
    }

    // Outside input may carry control characters; keep the log line on one line.
    private static string Printable(string text)
    {
        if (text.AsSpan().IndexOfAnyInRange('\0', '\u001f') < 0)
            return text;
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] < ' ')
                chars[i] = '?';
        }
        return new string(chars);
    }

    /// <summary>
    /// The absolute path with every symbolic link along it followed (what realpath gives), or null for a
    /// link loop. Components that do not exist are kept as written.
    /// </summary>
    internal static string? ResolveLinks(string absolutePath)
    {
        var pending = new Stack<string>();
        // "/" here, "C:\" on Windows: links are followed below the root, never above it.
        var root = Path.GetPathRoot(absolutePath) is { Length: > 0 } r ? r : "/";
        PushSegments(pending, absolutePath[Path.GetPathRoot(absolutePath)!.Length..]);
        var current = root;
        var hops = 0;
        while (pending.Count > 0)
        {
            var segment = pending.Pop();
            if (segment.Length == 0 || segment == ".")
                continue;
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }

            var next = Path.Join(current, segment);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (IOException)
            {
                target = null;
            }
            catch (UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops)
                return null;
            if (Path.IsPathRooted(target))
            {
                root = Path.GetPathRoot(target) is { Length: > 0 } targetRoot ? targetRoot : "/";
                current = root;
                target = target[(Path.GetPathRoot(target)?.Length ?? 0)..];
            }
            PushSegments(pending, target);
        }
        return current;
    }

    private static void PushSegments(Stack<string> pending, string path)
    {
        var segments = path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (var i = segments.Length - 1; i >= 0; i--)
            pending.Push(segments[i]);
    }
}
