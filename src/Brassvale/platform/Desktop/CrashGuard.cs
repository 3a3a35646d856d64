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

    /// <summary>EX_UNAVAILABLE: this machine has no graphics device the game can draw with.</summary>
    public const int NoGraphicsExitCode = 69;

    /// <summary>A headless run that cannot draw here: the same code as any launch this system cannot serve as asked.</summary>
    public const int HeadlessUnavailableExitCode = 2;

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

    /// <summary>
    /// No graphics device: the machine's failing, not the game's, so no crash report. A window's player is told in the
    /// game's words (<paramref name="boxText"/>) what is needed; a headless run prints one line.
    /// </summary>
    public int ReportNoGraphics(Exception error, string boxText)
    {
        var cause = error;
        while (cause.InnerException is { } inner && cause is not Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException)
            cause = inner;
        if (Headless)
        {
            log.Warning($"[Graphics] cannot draw headless on this system: {cause.Message} (the game needs OpenGL {GraphicsSupport.MinimumMajorVersion}.0)");
            return HeadlessUnavailableExitCode;
        }
        log.Warning($"[Graphics] no graphics device the game can use: {cause.Message} (the game needs OpenGL {GraphicsSupport.MinimumMajorVersion}.0)");
        SdlWindow.ShowError(DesktopHost.Title, boxText, IntPtr.Zero);
        return NoGraphicsExitCode;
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
