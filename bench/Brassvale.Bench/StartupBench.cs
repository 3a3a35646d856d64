using System.Diagnostics;
using System.Globalization;
using Brassvale.Compliance;
using Brassvale.Platform;

namespace Brassvale.Bench;

/// <summary>
/// Process start to first presented frame, the game against a bare MonoGame window, both launched the same way
/// (dotnet + dll, offscreen video, null sound) and timed from start to exit after one frame; then the resident
/// memory of each after two seconds at its first screen (the game's menu).
/// </summary>
internal static class StartupBench
{
    private const int Runs = 5;
    private const int MenuFrames = 120;

    public static void Run()
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Brassvale.dll");
        var bare = BuildBareWindow();
        if (bare == null)
        {
            Console.WriteLine("startup: the bare MonoGame window could not be built; start-up figures skipped");
            return;
        }

        var work = Directory.CreateTempSubdirectory("brassvale-bench-");
        try
        {
            // Consent already given, so the menu is what comes up (a first start would show the consent gate over it).
            var settingsDir = Path.Combine(work.FullName, "settings");
            var store = new JsonSettingsStore(settingsDir, new CountingLog());
            store.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
            store.Save();
            string[] gameArgs = [game, "--headless", "--frames", "1", "--settings-dir", settingsDir];
            string[] bareArgs = [bare, "--frames", "1"];

            // One of each first, to warm the disk cache and the runtime's own caches.
            Launch(gameArgs, out _, out _);
            Launch(bareArgs, out _, out _);
            var gameMs = new double[Runs];
            var bareMs = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                gameMs[i] = Launch(gameArgs, out var gameExit, out var gameErr);
                bareMs[i] = Launch(bareArgs, out var bareExit, out _);
                if (gameExit != 0 || bareExit != 0)
                    Console.WriteLine($"  (run {i + 1}: game exit {gameExit}, bare exit {bareExit}) {gameErr.Trim()}");
            }
            var g = Stats.Median(gameMs);
            var b = Stats.Median(bareMs);
            Console.WriteLine($"startup: process start to first frame and exit, median of {Runs} (interleaved, after one warm-up each)");
            Console.WriteLine($"  game --headless --frames 1: {g:F0} ms  [{Join(gameMs)}]");
            Console.WriteLine($"  bare MonoGame window:       {b:F0} ms  [{Join(bareMs)}]");
            Console.WriteLine($"  ratio {g / b:F2}x (goal <= 1.5x)");
            Report.AtMost("startup: game ÷ bare MonoGame window (median of 5)", g / b, 1.5, "×");

            string[] gameMenu = [game, "--headless", "--frames", MenuFrames.ToString(CultureInfo.InvariantCulture), "--settings-dir", settingsDir];
            string[] bareMenu = [bare, "--frames", MenuFrames.ToString(CultureInfo.InvariantCulture)];
            var (gameRss, gameHwm) = Resident(gameMenu);
            var (bareRss, bareHwm) = Resident(bareMenu);
            Console.WriteLine($"memory: resident set after {MenuFrames} frames ({MenuFrames / 60} s) at the first screen, read from /proc/<pid>/status");
            Console.WriteLine($"  game at the menu: VmRSS {gameRss / 1024.0:F1} MiB, peak VmHWM {gameHwm / 1024.0:F1} MiB");
            Console.WriteLine($"  bare window:      VmRSS {bareRss / 1024.0:F1} MiB, peak VmHWM {bareHwm / 1024.0:F1} MiB");
            Report.Info("memory: game resident at the menu (VmRSS)", $"{gameRss / 1024.0:F1} MiB ({gameRss / (double)Math.Max(1, bareRss):F2}× the bare window's {bareRss / 1024.0:F1} MiB)");
        }
        finally
        {
            try
            {
                work.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string Join(double[] values) => string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    private static ProcessStartInfo Start(string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["SDL_VIDEODRIVER"] = "offscreen";
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return info;
    }

    private static double Launch(string[] args, out int exitCode, out string stderr)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(Start(args))!;
        var errTask = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        exitCode = process.ExitCode;
        stderr = errTask.Result;
        return ms;
    }

    // Polls the child's status file until it exits; the last reading is taken at the end of its frames.
    private static (long RssKb, long HwmKb) Resident(string[] args)
    {
        using var process = Process.Start(Start(args))!;
        var errTask = process.StandardError.ReadToEndAsync();
        var outTask = process.StandardOutput.ReadToEndAsync();
        long rss = 0, hwm = 0;
        var status = $"/proc/{process.Id}/status";
        while (!process.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        rss = Kb(line);
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        hwm = Kb(line);
                }
            }
            catch (IOException)
            {
                break;
            }
            catch (UnauthorizedAccessException)
            {
                break;
            }
            Thread.Sleep(10);
        }
        process.WaitForExit();
        _ = errTask.Result + outTask.Result;
        return (rss, hwm);
    }

    private static long Kb(string line) =>
        long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;

    // The bare window is built on demand beside the bench's own output, from bench/BareWindow in the checkout.
    private static string? BuildBareWindow()
    {
        var project = FindProject();
        if (project == null)
            return null;
        var artifacts = Path.Combine(Path.GetTempPath(), "brassvale-bench-barewindow");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "build", project, "-c", "Release", "--artifacts-path", artifacts, "--nologo", "-v", "q" })
            info.ArgumentList.Add(a);
        using var build = Process.Start(info)!;
        var outText = build.StandardOutput.ReadToEndAsync();
        var errText = build.StandardError.ReadToEnd();
        build.WaitForExit();
        var dll = Path.Combine(artifacts, "bin", "BareWindow", "release", "BareWindow.dll");
        if (build.ExitCode != 0 || !File.Exists(dll))
        {
            Console.WriteLine(outText.Result + errText);
            return null;
        }
        return dll;
    }

    private static string? FindProject()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "bench", "BareWindow", "BareWindow.csproj");
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
