using System.Diagnostics;
using System.Globalization;
using Brassvale.Compliance;
using Brassvale.Platform;

namespace Brassvale.Bench;

/// <summary>
/// Process start to the first presented frame, the game against a bare MonoGame window, both published the way the
/// game ships (self-contained, ReadyToRun) into this bench's own output folder and launched the same way (offscreen
/// video, null sound); each is timed until it says on standard error that its first frame is shown. Memory and the
/// archives are <see cref="FootprintBench"/>'s.
/// </summary>
internal static class StartupBench
{
    public const string ShownLine = "[Start] first frame shown";
    private const int Runs = 9;

    public static void Run()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "startup");
        var game = Publish("src/Brassvale/Brassvale.csproj", Path.Combine(root, "game"), "Brassvale");
        // Untrimmed, as it was before its project took the game's release switches.
        var bare = Publish("bench/BareWindow/BareWindow.csproj", Path.Combine(root, "bare"), "BareWindow", ["-p:PublishTrimmed=false"]);
        if (game == null || bare == null)
        {
            Console.WriteLine("startup: the game or the bare MonoGame window could not be published; start-up figures skipped");
            return;
        }
        // For reference: the bare window trimmed as the game's release is, the runtime parts it never calls left out.
        var trimmed = Publish("bench/BareWindow/BareWindow.csproj", Path.Combine(root, "bare-trimmed"), "BareWindow", TrimmedAsTheGame);

        var work = Directory.CreateTempSubdirectory("brassvale-bench-");
        try
        {
            // Consent already given, so the menu is what comes up (a first start would show the consent gate over it).
            var settingsDir = Path.Combine(work.FullName, "settings");
            var store = new JsonSettingsStore(settingsDir, new CountingLog());
            store.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
            store.Save();
            string[] gameArgs = ["--headless", "--frames", "1", "--settings-dir", settingsDir];
            string[] bareArgs = ["--frames", "1"];

            // One of each first, to warm the disk cache and the runtime's own caches.
            Shown(game, gameArgs, out _);
            Shown(bare, bareArgs, out _);
            if (trimmed != null)
                Shown(trimmed, bareArgs, out _);
            var gameMs = new double[Runs];
            var bareMs = new double[Runs];
            var trimmedMs = new double[Runs];
            for (var i = 0; i < Runs; i++)
            {
                gameMs[i] = Shown(game, gameArgs, out var gameErr);
                bareMs[i] = Shown(bare, bareArgs, out _);
                trimmedMs[i] = trimmed != null ? Shown(trimmed, bareArgs, out _) : double.NaN;
                if (double.IsNaN(gameMs[i]) || double.IsNaN(bareMs[i]))
                    Console.WriteLine($"  (run {i + 1}: a first frame was never shown) {gameErr.Trim()}");
            }
            Console.WriteLine($"startup: process start to the first presented frame, median of {Runs} (interleaved, after one warm-up each; both self-contained ReadyToRun)");
            Compare("game --headless --frames 1", gameMs, bareMs, "ms", $"startup: game ÷ bare window to first Present (median of {Runs})");
            if (trimmed != null)
                Reference("startup", gameMs, trimmedMs, "ms");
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

    // Both medians with every reading, and their ratio against the goal of 1.5.
    private static (double Game, double Bare) Compare(string what, double[] game, double[] bare, string unit, string figure)
    {
        var g = Stats.Median(game);
        var b = Stats.Median(bare);
        Console.WriteLine($"  {what}: {g:F1} {unit}  [{Join(game)}]");
        Console.WriteLine($"  bare MonoGame window: {b:F1} {unit}  [{Join(bare)}]");
        Console.WriteLine($"  ratio {g / b:F2}x (goal <= 1.5x)");
        Report.AtMost(figure, g / b, 1.5, "×");
        return (g, b);
    }

    // The game against the bare window trimmed as the game is: printed and reported beside the goal's figure, not for it.
    private static void Reference(string part, double[] game, double[] trimmed, string unit)
    {
        var g = Stats.Median(game);
        var t = Stats.Median(trimmed);
        Console.WriteLine($"  bare MonoGame window trimmed as the game is: {t:F1} {unit}  [{Join(trimmed)}]; game ÷ it {g / t:F2}x");
        Report.Info($"{part}: game ÷ bare window trimmed as the game is (for reference)", $"{g / t:F2}× ({g:F1} against {t:F1} {unit})");
    }

    // What the game's release sets besides ReadyToRun: its trimming and the runtime features it goes without.
    private static readonly string[] TrimmedAsTheGame =
    [
        "-p:PublishTrimmed=true", "-p:TrimMode=partial", "-p:DebuggerSupport=false", "-p:EventSourceSupport=false",
        "-p:MetricsSupport=false", "-p:HttpActivityPropagationSupport=false", "-p:UseNativeHttpHandler=false",
    ];

    private static string Join(double[] values) => string.Join(", ", values.Select(v => v.ToString("0", CultureInfo.InvariantCulture)));

    private static ProcessStartInfo Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program)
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

    /// <summary>Milliseconds from the launch to the line that says the first frame is shown (NaN without one); the run is then let finish.</summary>
    private static double Shown(string program, string[] args, out string stderr)
    {
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(Start(program, args))!;
        var outTask = process.StandardOutput.ReadToEndAsync();
        var shown = double.NaN;
        var err = new System.Text.StringBuilder();
        while (process.StandardError.ReadLine() is { } line)
        {
            if (double.IsNaN(shown) && line.Contains(ShownLine, StringComparison.Ordinal))
                shown = clock.Elapsed.TotalMilliseconds;
            err.AppendLine(line);
        }
        process.WaitForExit();
        _ = outTask.Result;
        stderr = err.ToString();
        return shown;
    }

    /// <summary>
    /// Publishes a project of the checkout self-contained with ReadyToRun, as the game ships, into
    /// <paramref name="output"/> (its intermediate files beside it); returns the executable, or null.
    /// </summary>
    internal static string? Publish(string project, string output, string name, string[]? extra = null)
    {
        var path = FindInCheckout(project);
        if (path == null)
            return null;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            "publish", path, "-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishReadyToRun=true",
            "-o", output, "--artifacts-path", output + ".artifacts", "--nologo", "-v", "q",
        }.Concat(extra ?? []))
        {
            info.ArgumentList.Add(a);
        }
        using var build = Process.Start(info)!;
        var outText = build.StandardOutput.ReadToEndAsync();
        var errText = build.StandardError.ReadToEnd();
        build.WaitForExit();
        var exe = Path.Combine(output, name);
        if (build.ExitCode != 0 || !File.Exists(exe))
        {
            Console.WriteLine(outText.Result + errText);
            return null;
        }
        return exe;
    }

    internal static string? FindInCheckout(string relative)
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, relative);
                if (File.Exists(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
