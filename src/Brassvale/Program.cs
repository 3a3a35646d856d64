using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Render;
using Brassvale.Platform.Script;
using Brassvale.Shell;

namespace Brassvale;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything prints: a Windows GUI program typed into a console prints there.
        WindowsConsole.AttachToParent();
        var verb = args.Length > 0 ? args[0] : "";
        switch (verb)
        {
            // Designer tools read the data and print; they never open a window.
            case "check-config":
                return CheckConfigCommand.Run(args[1..], Console.Out);
            case "balance":
                return BalanceCommand.Run(args[1..], Console.Out);
            case "--version":
                Console.Out.WriteLine("Brassvale " + GameVersion.Text);
                return 0;
            default:
                return RunGame(args);
        }
    }

    // Start-up allocates some 20 MB (pictures, fonts, the scene) on several threads, and would stop them all for full
    // collections on the way to the first frame; the collector waits instead, until the frame after the first drops
    // what loading left behind (Bootstrap.DropLoadingLeftovers). Past the budget it simply collects as usual.
    private const long StartupAllocationBudget = 64L << 20;

    private static void HoldCollectionsThroughStartup()
    {
        try
        {
            GC.TryStartNoGCRegion(StartupAllocationBudget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A collector that cannot promise as much simply runs as usual.
        }
    }

    // The worker's reading, or on its failure a reading of our own, which fails the way start-up always did.
    private static string TokenOf(Task<KivDeployment> deployment)
    {
        try
        {
            return deployment.Result.ClientToken;
        }
        catch (AggregateException)
        {
            return KivDeployment.Load().ClientToken;
        }
    }

    /// <summary>This system's settings folder, with the player's files moved there from where earlier versions kept them.</summary>
    private static string DefaultSettingsDirectory(ILogSink log) =>
        FormerSettingsFolder.Adopt(UserFolders.Current.FormerSettings(), UserFolders.Current.Settings(),
            [JsonSettingsStore.FileName, RunSaveFile.FileName, RecordsStore.FileName, DeviceIdentity.FallbackFileName], log);

    /// <summary>The game, or (for the crash test's child) <paramref name="wrapGame"/>'s loop around it.</summary>
    internal static int RunGame(string[] args, Func<IGameLoop, IGameLoop>? wrapGame = null)
    {
        HoldCollectionsThroughStartup();
        // The scene table is worked out only when a scene is asked for: start-up needs none of it.
        var galleries = args.Contains("--gallery") ? GalleryScenes.Names.ToArray() : null;
        if (!CommandLine.TryParse(args, out var options, out var error, galleries))
        {
            Console.Error.WriteLine($"Brassvale: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Headless)
        {
            // Explicitly, so a desktop session's DISPLAY cannot pull a headless run onto the screen. Elsewhere the
            // offscreen driver has no GL, and the run draws into a window that is never shown.
            if (!DesktopHost.HeadlessNeedsWindow(HostSystems.Current))
                NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");
        }
        else if (HostSystems.MissingDisplay(HostSystems.Current, Environment.GetEnvironmentVariable) is { } missing)
        {
            Console.Error.WriteLine(
                $"Brassvale: {missing}; to run without a window use: Brassvale --headless --frames N [--screenshot FILE.png]");
            return 1;
        }

        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Brassvale: cannot play the input script: {e.Message}");
                return 2;
            }
        }

        // The move from an earlier version's folder happens before the log is open: its line waits for it.
        var early = new EarlyLog();
        var settingsDirectory = options.SettingsDirectory is { } dir ? Path.GetFullPath(dir) : DefaultSettingsDirectory(early);
        // One game per settings folder: a second would continue the same run and overwrite the first's saves on quitting.
        using var instance = InstanceLock.TryTake(settingsDirectory, out var running);
        if (running)
            return AlreadyRunning.Tell(options.Headless, Console.Error);

        NativeEnvironment.ReturnLargeBlocks();
        // The token is masked in every line: a message that quotes it never reaches the file. Reading it is left to a
        // worker while the window opens; the first line written waits for it.
        var deployment = Task.Run(() => KivDeployment.Load());
        using var log = SessionLog.OpenInBackground(SessionLog.DefaultDirectory(), Console.Error, () => [TokenOf(deployment)]);
        early.HandTo(log);
        var crash = new CrashGuard(log, args, path => TextKeys.CrashMessage.Format(path)) { Headless = options.Headless };
        crash.WatchOtherThreads();
        DesktopHost? host = null;
        BackgroundFileWriter? files = null;
        try
        {
            // One worker writes the game's own files beside the settings; disposing it waits for the last write.
            files = new BackgroundFileWriter(log);
            // Read beside the rest of start-up; a window waits for it, for its size and place. Saved through the worker.
            var settings = JsonSettingsStore.ReadInBackground(settingsDirectory, log, files);
            var assets = new FileAssetStore(options.AssetsDirectory ?? FileAssetStore.DefaultRoot, log);
            var random = new UniformRandom(options.Seed);
            // Worked out at its first read, which the compliance gate makes only after consent.
            var device = new DeviceIdentity(settingsDirectory, log);
            // The tables and the menu's picture are read and decoded while the window opens.
            // (Lambdas, so the renderer's types are loaded by the worker, not here.)
            var readAhead = Bootstrap.LoadAhead(assets, log, bytes => SpriteBatchRenderer.DecodeEarly(bytes), bytes => SpriteBatchRenderer.OpenFontEarly(bytes));

            var runSave = new RunSaveFile(settingsDirectory, log, files);
            // The process's compliance front speaks for this game's session, the only one it makes.
            var shell = new Bootstrap
            {
                RecordsFile = new KeptFile(Path.Combine(settingsDirectory, RecordsStore.FileName), files),
                ReadAhead = readAhead,
                ComplianceConnected = KivComplianceService.Register,
                GameCreated = game => game.OnCreate(),
            };
            host = new DesktopHost(wrapGame?.Invoke(shell) ?? shell, options, log, assets, settings, random, device, script, runSave);
            crash.Host = host;
            var exitCode = host.RunUntilExit();
            // Every way out (a frame limit and a script's quit skip the game's own quit) leaves the records on disk.
            shell.SaveRecordsOnExit();
            // And the settings, should their file have gone meanwhile.
            settings.SaveIfGone();
            return exitCode;
        }
        catch (Exception e) when (GraphicsSupport.IsUnavailable(e))
        {
            return crash.ReportNoGraphics(e, TextKeys.GraphicsMissing.Text);
        }
        catch (Exception e)
        {
            return crash.Report(e);
        }
        finally
        {
            host?.Dispose();
            files?.Dispose();
        }
    }
}
