using System.Diagnostics;
using System.Globalization;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Shell;

namespace Brassvale.Bench;

/// <summary>
/// CPU-seconds per minute of the game in real windows under Xvfb with software GL (so the rasteriser's fill shows as
/// CPU), against the bare MonoGame window built as the game is and stepping as the MonoGame template does. Each pair runs
/// side by side, each program on a virtual display of its own with a window manager and a second window to take the
/// focus, and both go through the same states at the same moments: the menu, a run left alone, a run with a press held,
/// the window without the focus (the game's pause banner) and minimised. CPU is utime + stime of the process from
/// /proc/PID/stat, all threads. With a checkout of an older build named, that build runs as a third window beside them.
/// </summary>
internal static class FrameCpuBench
{
    private const int Pairs = 3;
    private const double MeasureSeconds = 15;
    // Far above the numbers people and other tools start from; each taken number is checked free first.
    private const int FirstDisplay = 300;

    private static readonly (string Name, string What, double Goal)[] States =
    [
        ("menu", "menu", 2.0),
        ("run", "run with no input", 2.0),
        ("held", "run with a held press", 2.5),
        ("unfocused", "unfocused (pause banner)", 1.0),
        ("minimised", "minimised", 0.5),
    ];

    // Where the game's start button and a press of production sit in the 540 × 960 window.
    private const int StartX = 270;
    private const int StartY = 410;
    private const int PressX = 270;
    private const int PressY = 700;

    public static void Run(string? beforeCheckout)
    {
        var missing = new[] { "Xvfb", "xdotool", "openbox", "xmessage" }.Where(t => Which(t) == null).ToArray();
        if (missing.Length > 0)
        {
            Console.WriteLine($"frames: no virtual display can be had here (missing {string.Join(", ", missing)}); CPU per minute skipped");
            return;
        }
        var root = Path.Combine(AppContext.BaseDirectory, "frames");
        var game = StartupBench.Publish("src/Brassvale/Brassvale.csproj", Path.Combine(root, "game"), "Brassvale");
        var bare = StartupBench.Publish("bench/BareWindow/BareWindow.csproj", Path.Combine(root, "bare"), "BareWindow");
        var before = beforeCheckout == null ? null
            : StartupBench.Publish(Path.Combine(Path.GetFullPath(beforeCheckout), "src/Brassvale/Brassvale.csproj"), Path.Combine(root, "before"), "Brassvale");
        if (game == null || bare == null || (beforeCheckout != null && before == null))
        {
            Console.WriteLine("frames: the game or the bare window could not be published; CPU per minute skipped");
            return;
        }
        var ticks = ClockTicks();
        var programs = new List<(string Name, string Exe, bool IsGame)> { ("game", game, true), ("bare", bare, false) };
        if (before != null)
            programs.Add(("before", before, true));
        // Per program, per state, per pair.
        var cpu = programs.ToDictionary(p => p.Name, _ => States.Select(_ => new double[Pairs]).ToArray());
        var gaps = new List<double>();
        var work = Directory.CreateTempSubdirectory("brassvale-frames-");
        try
        {
            for (var pair = 0; pair < Pairs; pair++)
            {
                var windows = new List<Window>();
                try
                {
                    // Displays of their own each pair: a server just ended may leave its socket behind for a moment.
                    var display = FirstDisplay + (pair * 10);
                    for (var i = 0; i < programs.Count; i++)
                    {
                        display = FreeDisplay(display);
                        windows.Add(Window.Open(display, programs[i].Exe, programs[i].IsGame, Path.Combine(work.FullName, $"{pair}-{i}")));
                        display++;
                    }
                    Walk(windows, ticks, (state, readings) =>
                    {
                        for (var i = 0; i < programs.Count; i++)
                            cpu[programs[i].Name][state][pair] = readings[i];
                    });
                    if (windows[0].SecondFrameGap is double gap)
                        gaps.Add(gap);
                }
                finally
                {
                    foreach (var w in windows)
                        w.Dispose();
                }
            }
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

        Console.WriteLine($"frames: CPU-seconds per minute under Xvfb (llvmpipe), {Pairs} paired runs of {MeasureSeconds:F0} s a state, median; "
            + "bare window = the MonoGame template (fixed 60 Hz step) built as the game is");
        Console.WriteLine($"  {"state",-26} {"game",7} {"bare",7} {"ratio",7}  goal   {(before != null ? "before  ratio  " : "")}");
        for (var s = 0; s < States.Length; s++)
        {
            var (name, what, goal) = States[s];
            var g = Stats.Median(cpu["game"][s]);
            var b = Stats.Median(cpu["bare"][s]);
            var ratio = Stats.Median(cpu["game"][s].Zip(cpu["bare"][s], (x, y) => x / y).ToArray());
            var line = $"  {what,-26} {g,7:F1} {b,7:F1} {ratio,6:F2}x  <= {goal:F1}x {(ratio <= goal ? "PASS" : "MISS")}";
            if (before != null)
            {
                var old = Stats.Median(cpu["before"][s]);
                var oldRatio = Stats.Median(cpu["before"][s].Zip(cpu["bare"][s], (x, y) => x / y).ToArray());
                line += $"   {old,6:F1} {oldRatio,5:F2}x {(oldRatio <= goal ? "PASS" : "MISS")}";
                Report.Info($"frames: CPU {name}, older build ÷ bare window (before)", $"{oldRatio:F2}×");
            }
            Console.WriteLine(line);
            Console.WriteLine($"    readings game [{Join(cpu["game"][s])}] bare [{Join(cpu["bare"][s])}]"
                + (before != null ? $" before [{Join(cpu["before"][s])}]" : ""));
            Report.AtMost($"frames: CPU-s/min {name}, game ÷ bare window (median of {Pairs} pairs)", ratio, goal, "×");
        }
        if (gaps.Count > 0)
        {
            var gap = Stats.Median(gaps.ToArray());
            Console.WriteLine($"  first frame to the second: {gap:F1} ms (median of {gaps.Count}; goal <= 25 ms)  [{Join(gaps.ToArray())}]");
            Report.AtMost("frames: first presented frame to the second", gap, 25, " ms");
        }
    }

    // The same moves on every display at once; each state is read on all of them over the same seconds.
    private static void Walk(List<Window> windows, double ticks, Action<int, double[]> read)
    {
        void Each(Action<Window> action)
        {
            foreach (var w in windows)
                action(w);
        }
        double[] Measure()
        {
            var start = windows.Select(w => w.Cpu()).ToArray();
            var clock = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            var seconds = clock.Elapsed.TotalSeconds;
            return windows.Select((w, i) => (w.Cpu() - start[i]) / ticks * 60 / seconds).ToArray();
        }

        // The menu, once start-up's work after the first frame is done.
        Thread.Sleep(5000);
        read(0, Measure());

        // Start, then the story's lines tapped through with Space; the run then goes on alone.
        Each(w => w.Click(StartX, StartY));
        Thread.Sleep(3000);
        for (var i = 0; i < 6; i++)
        {
            Each(w => w.Key("space"));
            Thread.Sleep(500);
        }
        Thread.Sleep(2000);
        read(1, Measure());

        // A press held on production; a choice that comes up is answered with its first card, as a player does.
        Each(w => w.Xdo("mousemove", "--window", w.Id, PressX.ToString(CultureInfo.InvariantCulture), PressY.ToString(CultureInfo.InvariantCulture), "mousedown", "1"));
        using (var picker = new Timer(_ => Each(w => w.Key("1")), null, 1000, 2000))
            read(2, Measure());
        Each(w => w.Xdo("mouseup", "1"));
        Each(w => w.Key("1"));
        Thread.Sleep(1000);

        // Another window takes the focus: asked of the window manager, and given by the server where the manager did not.
        Each(w => w.Xdo("windowactivate", "--sync", w.Other));
        Thread.Sleep(500);
        Each(w =>
        {
            if (w.Focused() == w.Id)
                w.Xdo("windowfocus", "--sync", w.Other);
        });
        Thread.Sleep(1500);
        foreach (var w in windows)
        {
            if (w.Focused() == w.Id)
                Console.WriteLine($"  (display {w.Display}: the window kept the focus; its unfocused reading is not one)");
        }
        read(3, Measure());

        Each(w => w.Xdo("windowminimize", w.Id));
        Thread.Sleep(2000);
        read(4, Measure());
    }

    // The first display number from start that no server holds (no socket, no lock file).
    private static int FreeDisplay(int start)
    {
        var n = start;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            n++;
        return n;
    }

    private static string Join(double[] values) => string.Join(", ", values.Select(v => v.ToString("0.0", CultureInfo.InvariantCulture)));

    private static double ClockTicks()
    {
        var text = Output("getconf", "CLK_TCK");
        return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t > 0 ? t : 100;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static string Output(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return text;
    }

    /// <summary>One program in a window of its own on its own virtual display, with a window manager and a second window.</summary>
    private sealed class Window : IDisposable
    {
        private readonly List<Process> helpers = new();
        private readonly string display;
        private Process? program;
        private Task? drain;

        private Window(int number) => display = ":" + number.ToString(CultureInfo.InvariantCulture);

        public string Id { get; private set; } = "";

        public string Display => display;

        public string Other { get; private set; } = "";

        /// <summary>The game's own report of the gap between its first two presented frames, in ms.</summary>
        public double? SecondFrameGap { get; private set; }

        public static Window Open(int number, string exe, bool isGame, string folder)
        {
            var w = new Window(number);
            w.helpers.Add(w.Spawn("Xvfb", [w.display, "-screen", "0", "1280x1100x24", "-nolisten", "tcp"]));
            var socket = $"/tmp/.X11-unix/X{number}";
            for (var i = 0; i < 100 && !File.Exists(socket); i++)
                Thread.Sleep(50);
            w.helpers.Add(w.Spawn("openbox", []));
            w.helpers.Add(w.Spawn("xmessage", ["-geometry", "200x80+0+0", "other window"]));
            Thread.Sleep(800);
            w.Other = w.Find("--class", "Xmessage");

            string[] args;
            if (isGame)
            {
                // Consent given and the story seen, so the menu comes up and the run's first lines may be tapped through.
                var settingsDir = Path.Combine(folder, "settings");
                var store = new JsonSettingsStore(settingsDir, new CountingLog());
                store.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
                store.SetInt(PlayerOptions.StorySeenKey, 1);
                store.Save();
                args = ["--size", "540x960", "--settings-dir", settingsDir];
            }
            else
            {
                args = ["--frames", "1000000000", "--template"];
            }
            w.program = w.Spawn(exe, args, redirect: true);
            var shown = new TaskCompletionSource();
            var process = w.program;
            w.drain = Task.Run(() =>
            {
                while (process.StandardError.ReadLine() is { } line)
                {
                    if (line.Contains(StartupBench.ShownLine, StringComparison.Ordinal))
                        shown.TrySetResult();
                    const string second = "[Start] second frame shown ";
                    var at = line.IndexOf(second, StringComparison.Ordinal);
                    if (at >= 0 && double.TryParse(line.AsSpan(at + second.Length).ToString().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                        w.SecondFrameGap = ms;
                }
            });
            _ = process.StandardOutput.ReadToEndAsync();
            shown.Task.Wait(TimeSpan.FromSeconds(20));
            w.Id = w.Find("--pid", process.Id.ToString(CultureInfo.InvariantCulture));
            w.Xdo("windowactivate", w.Id);
            return w;
        }

        /// <summary>utime + stime of the program so far, in clock ticks.</summary>
        public double Cpu()
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{program!.Id}/stat");
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // Fields 14 and 15 of the line; the third after the name is field 3.
                return double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
            {
                return double.NaN;
            }
        }

        public void Click(int x, int y) =>
            Xdo("mousemove", "--window", Id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

        public void Key(string key) => Xdo("key", "--window", Id, key);

        /// <summary>The window that has the keyboard focus now.</summary>
        public string Focused()
        {
            using var p = Spawn("xdotool", ["getwindowfocus"], redirect: true);
            var id = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return id;
        }

        public void Xdo(params string[] args)
        {
            using var p = Spawn("xdotool", args, redirect: true);
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }

        private string Find(params string[] query)
        {
            for (var i = 0; i < 50; i++)
            {
                using var p = Spawn("xdotool", ["search", "--onlyvisible", .. query], redirect: true);
                var ids = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                p.WaitForExit();
                if (ids.Length > 0)
                    return ids[^1];
                Thread.Sleep(200);
            }
            return "";
        }

        private Process Spawn(string exe, string[] args, bool redirect = false)
        {
            var info = new ProcessStartInfo(exe)
            {
                UseShellExecute = false,
                RedirectStandardOutput = redirect,
                RedirectStandardError = redirect,
            };
            foreach (var a in args)
                info.ArgumentList.Add(a);
            info.Environment["DISPLAY"] = display;
            info.Environment["ALSOFT_DRIVERS"] = "null";
            info.Environment.Remove("SDL_VIDEODRIVER");
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (!redirect)
            {
                info.RedirectStandardOutput = true;
                info.RedirectStandardError = true;
            }
            var p = Process.Start(info)!;
            if (!redirect)
            {
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
            }
            return p;
        }

        public void Dispose()
        {
            if (program is { HasExited: false })
            {
                program.Kill();
                program.WaitForExit();
            }
            drain?.Wait(TimeSpan.FromSeconds(2));
            program?.Dispose();
            // Asked to end, so the server takes its socket and lock with it; killed if it does not.
            for (var i = helpers.Count - 1; i >= 0; i--)
            {
                if (!helpers[i].HasExited)
                {
                    using (var term = Process.Start("kill", ["-TERM", helpers[i].Id.ToString(CultureInfo.InvariantCulture)]))
                        term.WaitForExit();
                    if (!helpers[i].WaitForExit(3000))
                        helpers[i].Kill();
                    helpers[i].WaitForExit();
                }
                helpers[i].Dispose();
            }
        }
    }
}
