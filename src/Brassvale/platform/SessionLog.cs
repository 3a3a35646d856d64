using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// The log on standard error and in brassvale.log: a game started from a desktop icon has no terminal, and its
/// warnings would be lost. Each start moves the last sessions' files along (brassvale.1.log, brassvale.2.log), so
/// three sessions are kept. The file is the player's alone (mode 0600), and every secret handed in is masked in
/// every line before it is written anywhere. Every line is one line: a control character in a message (a key read
/// from a file, a picture's chunk name) is written as its escape, so nothing from outside can forge a line. One
/// launch writes at most <see cref="MaxBytes"/>, then one line saying the rest is dropped.
/// </summary>
public sealed class SessionLog : ILogSink, IDisposable
{
    public const string FileName = "brassvale.log";

    /// <summary>This session and the two before it.</summary>
    public const int SessionsKept = 3;

    public const string Mask = "***";

    /// <summary>The most one launch writes: a fault repeated every frame fills no disk.</summary>
    public const int MaxBytes = 4 << 20;

    // A secret this short would mask ordinary words.
    private const int ShortestSecret = 6;

    private readonly object gate = new();
    private readonly TextWriter console;
    // Worked out when the first line is written, so a secret still being read holds that line, never loses its mask.
    private readonly Lazy<string[]> secrets;
    private StreamWriter? file;
    // While the file is being opened on a worker: the lines written meanwhile, for the file once it is there.
    private List<string>? early;
    private Task? opening;
    private string? directory;
    private string? filePath;
    private long written;
    private bool full;

    private SessionLog(TextWriter console, Func<IEnumerable<string?>> secrets)
    {
        this.console = console;
        this.secrets = new Lazy<string[]>(() => secrets().Where(s => s is { Length: >= ShortestSecret }).Select(s => s!).Distinct().ToArray());
    }

    /// <summary>The folder the log and crash reports live in, or null when it could not be made.</summary>
    public string? Directory
    {
        get
        {
            WaitForFile();
            return directory;
        }
    }

    /// <summary>This session's log file, or null when only standard error is written.</summary>
    public string? FilePath
    {
        get
        {
            WaitForFile();
            return filePath;
        }
    }

    /// <summary>This system's log folder (<see cref="UserFolders.Logs"/>), from <paramref name="environment"/> when given.</summary>
    public static string DefaultDirectory(Func<string, string?>? environment = null) =>
        environment is null ? UserFolders.Current.Logs() : new UserFolders(HostSystems.Current, environment, Environment.GetFolderPath).Logs();

    /// <summary>
    /// Starts this session's file in <paramref name="directory"/>; when the folder or the file cannot be made the
    /// log stays on <paramref name="console"/> alone, with one warning saying why.
    /// </summary>
    public static SessionLog Open(string directory, TextWriter console, IEnumerable<string?> secrets) => Open(directory, console, () => secrets);

    /// <summary>As above, with the secrets asked for when the first line is written.</summary>
    public static SessionLog Open(string directory, TextWriter console, Func<IEnumerable<string?>> secrets)
    {
        var log = new SessionLog(console, secrets);
        log.OpenFile(directory);
        return log;
    }

    /// <summary>
    /// As <see cref="Open(string, TextWriter, Func{IEnumerable{string}})"/>, with the file made on a worker: lines come out on
    /// <paramref name="console"/> at once, and reach the file, in order, once it is there.
    /// </summary>
    public static SessionLog OpenInBackground(string directory, TextWriter console, Func<IEnumerable<string?>> secrets)
    {
        var log = new SessionLog(console, secrets) { early = [] };
        log.opening = Task.Run(() => log.OpenFile(directory));
        return log;
    }

    private void OpenFile(string directory)
    {
        StreamWriter? opened = null;
        string? path = null;
        string? failure = null;
        try
        {
            CreatePrivateDirectory(directory);
            Rotate(directory);
            path = Path.Combine(directory, FileName);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            opened = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
            // An old file of the same name kept its mode through Create: this session's is private either way.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e)
        {
            // Whatever went wrong on the worker, the lines kept meanwhile must not wait for a file for ever.
            opened?.Dispose();
            opened = null;
            failure = e.Message;
        }
        lock (gate)
        {
            if (opened != null)
            {
                file = opened;
                this.directory = directory;
                filePath = path;
                foreach (var line in early ?? [])
                    WriteToFile(line);
            }
            early = null;
        }
        if (failure != null)
            Warning($"[Log] cannot keep the log in \"{directory}\" ({failure}); it goes to standard error only");
    }

    private void WaitForFile()
    {
        try
        {
            opening?.Wait();
        }
        catch (AggregateException)
        {
            // A failure nobody foresaw leaves the log on standard error, as a folder that cannot be made does.
        }
    }

    /// <summary>The folder, made private to the player when it is new.</summary>
    public static void CreatePrivateDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
            System.IO.Directory.CreateDirectory(directory);
        else
            System.IO.Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>brassvale.log → brassvale.1.log → … ; the oldest kept session's file is dropped.</summary>
    private static void Rotate(string directory)
    {
        for (var i = SessionsKept - 1; i >= 1; i--)
        {
            var from = Path.Combine(directory, i == 1 ? FileName : SessionFileName(i - 1));
            if (File.Exists(from))
                File.Move(from, Path.Combine(directory, SessionFileName(i)), overwrite: true);
        }
    }

    /// <summary>"brassvale.N.log": the log of the Nth session before this one.</summary>
    public static string SessionFileName(int sessionsAgo) =>
        sessionsAgo == 0 ? FileName : "brassvale." + sessionsAgo.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log";

    public void Info(string message) => Write("info: ", message);

    public void Warning(string message) => Write("warning: ", message);

    /// <summary><paramref name="text"/> with every secret this log knows replaced by <see cref="Mask"/>.</summary>
    public string Redact(string text)
    {
        foreach (var secret in secrets.Value)
            text = text.Replace(secret, Mask, StringComparison.Ordinal);
        return text;
    }

    private void Write(string level, string message)
    {
        var line = level + PrintableText.Of(Redact(message));
        lock (gate)
        {
            if (full)
                return;
            written += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (written > MaxBytes)
            {
                full = true;
                line = "warning: [Log] this launch's log has reached " + RegularFile.FormatSize(MaxBytes) + "; the rest of its lines are dropped";
            }
            console.WriteLine(line);
            console.Flush();
            if (early != null)
                early.Add(line);
            else
                WriteToFile(line);
        }
    }

    // Under the gate.
    private void WriteToFile(string line)
    {
        if (file is null)
            return;
        try
        {
            file.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk ends the file, never the game.
            var broken = file;
            file = null;
            try
            {
                broken.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        WaitForFile();
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
