namespace Brassvale.Platform.Desktop;

/// <summary>
/// Turns an exception that escapes the game into a crash report beside the log, a plain message box naming the
/// file (when there is a window to stand over) and a non-zero exit code. It saves nothing else: the settings and
/// a saved run stay as the game last wrote them.
/// </summary>
public sealed class CrashGuard
{
    /// <summary>EX_SOFTWARE: the program failed on its own.</summary>
    public const int ExitCode = 70;

    private readonly SessionLog log;
    private readonly IReadOnlyList<string> arguments;
    private readonly Func<string, string> boxMessage;
    private int reported;

    /// <param name="boxMessage">The message box's text for a report's path (the game's own wording).</param>
    public CrashGuard(SessionLog log, IReadOnlyList<string> arguments, Func<string, string> boxMessage)
    {
        this.log = log;
        this.arguments = arguments;
        this.boxMessage = boxMessage;
    }

    /// <summary>The window the game runs in, once there is one; null before, and for a headless run it is never shown over.</summary>
    public DesktopHost? Host { get; set; }

    public bool Headless { get; init; }

    /// <summary>Watches the other threads too: an exception there ends the process, so its report is written first.</summary>
    public void WatchOtherThreads() => AppDomain.CurrentDomain.UnhandledException += (_, e) =>
    {
        if (e.ExceptionObject is Exception error)
            Write(error);
    };

    /// <summary>On the thread that runs the window: writes the report, shows the box and gives the exit code.</summary>
    public int Report(Exception error)
    {
        var path = Write(error);
        if (path is not null && !Headless && Host is { } host)
        {
            var window = IntPtr.Zero;
            try
            {
                window = host.Window.Handle;
            }
            catch (Exception)
            {
                // The window went with the failure: the box stands alone.
            }
            SdlWindow.ShowError(DesktopHost.Title, boxMessage(path), window);
        }
        return ExitCode;
    }

    private string? Write(Exception error)
    {
        // Only the first failure is the cause; what breaks after it is noise.
        if (Interlocked.Exchange(ref reported, 1) != 0)
            return null;
        var now = DateTimeOffset.Now;
        var machineId = DeviceIdentity.RawMachineId();
        var report = log.Redact(CrashReport.Compose(error, arguments, Host?.GlRenderer, now, machineId));
        var directory = log.Directory ?? Path.Combine(Path.GetTempPath(), "brassvale");
        var path = CrashReport.Write(directory, report, now, out var problem);
        var what = CrashReport.Mask(error.GetType().FullName + ": " + error.Message, machineId);
        if (path is not null)
        {
            log.Warning($"[Crash] {what} — the report is in \"{path}\"");
            return path;
        }
        // The log keeps every message on one line: the report goes in line by line.
        log.Warning($"[Crash] {what} — no report could be written ({problem}); the report follows");
        foreach (var line in report.Split('\n'))
            log.Warning("[Crash] | " + line.TrimEnd('\r'));
        return path;
    }
}
