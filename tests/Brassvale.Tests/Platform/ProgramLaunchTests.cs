/*
 * Starts the built program as a child process and judges it from outside, by its exit code, its
 * output and the files it leaves behind. StartInfo builds the command line and a controlled
 * environment, and the Launch overloads run it to its end through ChildProcess with a time limit.
 * The signal test starts its own Process from the same StartInfo, because it has to act while the
 * program is still running. xUnit makes a new instance of the class for each test, so every test
 * gets its own temporary directory.
 */
using System.Diagnostics;
using Brassvale.Compliance;
using Brassvale.Platform;

namespace Brassvale.Tests.Platform;

[Trait(TestCategory.Name, TestCategory.Slow)]
public sealed class ProgramLaunchTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_first_headless_launch_exits_cleanly_with_a_portrait_picture_of_the_consent_gate_over_the_menu()
    {
        var screenshot = temp.Combine("shot.png");

        var (exitCode, stderr) = Launch("--headless", "--frames", "30", "--screenshot", screenshot, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 0, $"exit code {exitCode}; stderr:\n{stderr}");
        var png = PngPixels.Read(File.ReadAllBytes(screenshot));
        // Cross-multiplied, so the 9:16 check needs no division: 540 × 960 gives 8640 on both
        // sides. The sample points below are positions on a 1080 × 1920 scene, multiplied before
        // the integer division so that they fit another picture size: at 540 × 960 the button is
        // read at (170, 644).
        Assert.Equal(9 * png.Height, 16 * png.Width);
        // The gate's "同意并继续" button is the scene's cyan accent; the dark panel holds the middle.
        var (r, g, b, _) = png[png.Width * 340 / 1080, png.Height * 1288 / 1920];
        Assert.True(b > 200 && g > 150 && r < 120, $"agree button pixel was ({r}, {g}, {b})");
        var (pr, pg, pb, _) = png[png.Width / 2, png.Height * 700 / 1920];
        Assert.True(pb < 80 && pr < 40, $"panel pixel was ({pr}, {pg}, {pb})");
        // The panel must differ from what lies below it in the same column, so a dark fill from
        // top to bottom does not pass for a panel.
        Assert.NotEqual(png[png.Width / 2, png.Height * 700 / 1920], png[png.Width / 2, png.Height * 1760 / 1920]);
    }

    [Fact]
    public void A_script_writes_the_state_of_its_frame_and_the_state_out_file_is_written_at_exit()
    {
        var during = temp.Combine("states", "menu.json");
        var atExit = temp.Combine("end.json");
        // The state command runs before the focus is lost, so the first file must show the game
        // focused and the one written at exit must not. The waits add up to 12 frames, inside the
        // 20 allowed, so the script is done before the program leaves.
        var script = temp.Write("state.txt", "wait 10\nstate " + during + "\nwait 1\nfocus lost\nwait 1\n");

        var (exitCode, stderr) = Launch(
            "--headless", "--frames", "20", "--script", script, "--state-out", atExit, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 0, $"exit code {exitCode}; stderr:\n{stderr}");
        using var first = System.Text.Json.JsonDocument.Parse(File.ReadAllText(during));
        using var last = System.Text.Json.JsonDocument.Parse(File.ReadAllText(atExit));
        // A first launch: the consent gate over the menu, which holds the run.
        Assert.Equal("consent gate", first.RootElement.GetProperty("top").GetString());
        Assert.Equal(0, first.RootElement.GetProperty("tokens").GetDouble());
        Assert.True(first.RootElement.GetProperty("focused").GetBoolean());
        Assert.False(last.RootElement.GetProperty("focused").GetBoolean());
        // The expected length follows the shipped table, so a technology added there needs no
        // change here.
        Assert.Equal(Brassvale.Sim.TechnologyTable.Shipped.Count + 1, last.RootElement.GetProperty("counts").GetArrayLength());
        // GetFiles does not look into subfolders, so the states and settings folders do not count;
        // a stray file left beside end.json would fail this.
        Assert.Equal(["end.json", "state.txt"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_unknown_option_prints_the_usage_and_exits_with_code_2()
    {
        var (exitCode, stderr) = Launch("--fullscreen");

        Assert.Equal(2, exitCode);
        Assert.Contains("unknown option \"--fullscreen\"", stderr);
        Assert.Contains("usage: Brassvale", stderr);
    }

    [Fact]
    public void An_unknown_gallery_prints_the_gallery_names_and_exits_with_code_2()
    {
        var (exitCode, stderr) = Launch("--headless", "--gallery", "nosuch", "--frames", "5", "--settings-dir", temp.Combine("settings"));

        Assert.Equal(2, exitCode);
        Assert.Contains("--gallery needs the name of a gallery (" + string.Join(", ", Brassvale.Shell.GalleryScenes.Names) + "), not \"nosuch\"", stderr);
        Assert.Contains("usage: Brassvale", stderr);
        // With no start line in the log and no settings folder on disk, the refusal must have come
        // before the game started or wrote its settings.
        Assert.DoesNotContain("Starting the game", stderr);
        Assert.False(Directory.Exists(temp.Combine("settings")));
    }

    [Fact]
    public void Without_a_display_a_windowed_launch_says_how_to_run_headless_and_fails()
    {
        // StartInfo takes both display variables out of the environment, so leaving out --headless
        // is enough to reach the refusal, even when the tests run on a desktop.
        var (exitCode, stderr) = Launch("--settings-dir", temp.Combine("settings"));

        Assert.NotEqual(0, exitCode);
        Assert.Contains("--headless", stderr);
        Assert.False(Directory.Exists(temp.Combine("settings")));
    }

    [Fact]
    public void A_termination_signal_leaves_promptly_through_the_games_quit_and_before_consent_keeps_no_device_id()
    {
        var settings = temp.Combine("settings");
        // The script's screenshot line in the log says the frame loop (and so the signal handler) is running.
        var script = temp.Write("running.txt", "wait 5\nscreenshot " + temp.Combine("running.png") + "\n");
        var lines = new List<string>();
        // Declared before the process, so it is disposed after it, in reverse order.
        using var running = new ManualResetEventSlim();
        // The frame count is far more than the test needs, so it is the signal that ends the run
        // and not the frame limit.
        using var process = new Process { StartInfo = StartInfo(AppContext.BaseDirectory, "--headless", "--frames", "36000", "--settings-dir", settings, "--script", script) };
        void Heard(string? line)
        {
            // A null line marks the end of a stream, which both streams report once.
            if (line is null)
                return;
            // The two streams are read on background threads, so their handlers can run at the
            // same time, and List is not made for that.
            lock (lines)
                lines.Add(line);
            if (line.Contains("[Screenshot]", StringComparison.Ordinal))
                running.Set();
        }
        process.ErrorDataReceived += (_, e) => Heard(e.Data);
        process.OutputDataReceived += (_, e) => Heard(e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            Assert.True(running.Wait(TimeSpan.FromSeconds(60)), "the frame loop did not start within 60 s");

            // Process.Kill would end the program outright with SIGKILL, which it cannot handle;
            // the kill command sends SIGTERM, which gives its own quit path the chance to run.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not leave within 30 s of SIGTERM");
            // The wait with a time limit can return before the redirected output has been handled
            // to its end. This one, without a limit, also waits for that, so the log is complete
            // when it is searched.
            process.WaitForExit();
        }
        finally
        {
            // Reached with a live process when an assertion above has failed; without this the
            // child would run on after the test.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }

        string[] log;
        lock (lines)
            log = [.. lines];
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}; stderr:\n{string.Join('\n', log)}");
        // Single demands exactly one such line, so a quit that ran the exit step twice fails as
        // well as one that skipped it.
        Assert.Single(log, line => line == "info: " + KivComplianceService.ExitLog + "SDK 未初始化，无需通知。");
        Assert.False(File.Exists(Path.Combine(settings, DeviceIdentity.FallbackFileName)));
    }

    [Fact]
    public void A_fast_headless_script_takes_the_same_picture_at_the_same_frame_as_a_paced_one()
    {
        // Through the consent gate to the menu, where the SDK's authentication answer has arrived by frame 90.
        var script = temp.Write("gate.txt", "wait 30\ntap 340 1288\nwait 90\nscreenshot shot.png\nquit\n");
        // One settings folder, emptied between the runs: the player id the menu shows comes from where it is.
        var settings = temp.Combine("settings");
        // Runs the script in a working folder of its own, where the relative name shot.png lands,
        // so one script serves both runs without the second overwriting the first picture. Seed,
        // script and settings path are the same for both, which leaves --fast as the difference
        // under test.
        string Play(string name, params string[] extra)
        {
            var folder = temp.Combine(name);
            Directory.CreateDirectory(folder);
            if (Directory.Exists(settings))
                Directory.Delete(settings, recursive: true);
            var (exitCode, stderr) = Launch(folder, TimeSpan.FromSeconds(60),
                ["--headless", .. extra, "--seed", "3", "--script", script, "--settings-dir", settings]);
            Assert.True(exitCode == 0, $"exit code {exitCode}; stderr:\n{stderr}");
            return Path.Combine(folder, "shot.png");
        }

        var paced = File.ReadAllBytes(Play("paced"));
        var fast = File.ReadAllBytes(Play("fast", "--fast"));

        // Compares the files byte for byte, so one differing pixel is enough to fail.
        Assert.Equal(paced, fast);
    }

    /// <summary>Runs Brassvale.dll from beside the test assembly, with the offscreen video driver and silent audio.</summary>
    internal static (int ExitCode, string Stderr) Launch(params string[] args) =>
        Launch(AppContext.BaseDirectory, TimeSpan.FromSeconds(60), args);

    /// <summary>
    /// The same in <paramref name="directory"/>, waiting at most <paramref name="timeout"/>; no display, and no
    /// deployment settings from the environment, so the shipped deploy.json decides.
    /// </summary>
    internal static (int ExitCode, string Stderr) Launch(string directory, TimeSpan timeout, params string[] args) =>
        ChildProcess.Run(StartInfo(directory, args), timeout);

    /// <summary>
    /// Shared by all launches of the test process; the increment is atomic because test classes can
    /// run in parallel.
    /// </summary>
    private static int launches;

    /// <summary>
    /// The DLL is named by its full path because the working directory may be another folder.
    /// Changes to Environment touch the child's copy alone, not the test process. The log folder
    /// joins the test process id and the launch number, such as 4711-1 and then 4711-2, so neither
    /// parallel launches nor parallel test runs share one.
    /// </summary>
    internal static ProcessStartInfo StartInfo(string directory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = directory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brassvale.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Each launch keeps its log apart, out of the user's own state folder.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(AppContext.BaseDirectory, "launch-state",
            Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Interlocked.Increment(ref launches).ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var (variable, _) in Brassvale.Platform.Compliance.KivDeployment.Names)
            start.Environment.Remove(variable);
        return start;
    }
}
