/*
 * Runs the game in a child process, because the fault under test ends the process it happens in.
 * RunFailingGame passes the fault's frame, text and thread through environment variables and
 * returns the exit code and stderr. The child's state folder is redirected into the test's
 * temporary directory, where the tests then read the crash report and the session log. One test
 * instead compares the settings folder before and after the crash.
 */
using System.Diagnostics;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;
using Brassvale.Sim;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// The game with a fault planted in its tenth frame (tests/CrashChild, copied beside the tests) fails the way a
/// player's game would; what it leaves behind is read here.
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Handed to the child as its client token and then searched for in everything the child wrote,
    /// so it must be a text that could not turn up there by chance.
    /// </summary>
    private const string Token = "tok-crash-9f4c2e71b";

    private static readonly string Child = Path.Combine(AppContext.BaseDirectory, "CrashChild.dll");

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Has to agree with the XDG_STATE_HOME that RunFailingGame sets; the game adds its own folder
    /// name below it.
    /// </summary>
    private string StateDir => temp.Combine("state", "brassvale");

    private (int ExitCode, string Stderr) RunFailingGame(string settings, string quote, bool onThread = false)
    {
        // Checked first because dotnet also exits non-zero when the dll is missing, which could
        // pass for a crash.
        Assert.True(File.Exists(Child), "the crash child was not built beside the tests: " + Child);
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = temp.Path };
        // The limit of 100 frames lies well past the planted fault at frame 10, so a child in
        // which the fault never fires still ends by itself, and the exit code check then fails.
        foreach (var arg in new[] { Child, "--headless", "--frames", "100", "--seed", "3", "--settings-dir", settings })
            start.ArgumentList.Add(arg);
        // SDL's offscreen driver needs no display, yet the game still gets a GL device whose
        // renderer the report can name.
        start.Environment["SDL_VIDEODRIVER"] = "offscreen";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        start.Environment["XDG_STATE_HOME"] = temp.Combine("state");
        start.Environment["BRASSVALE_KIV_CLIENT_TOKEN"] = Token;
        start.Environment["CRASH_AT_FRAME"] = "10";
        // The child puts this text into the exception's message, which lets a test place a secret
        // exactly where a real fault might quote one.
        start.Environment["CRASH_QUOTE"] = quote;
        start.Environment["CRASH_ON_THREAD"] = onThread ? "1" : "0";
        return ChildProcess.Run(start, TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void A_fault_in_a_frame_leaves_a_report_with_the_cause_version_system_renderer_and_options_and_exits_non_zero()
    {
        var (exitCode, stderr) = RunFailingGame(temp.Combine("settings"), "no secret");

        Assert.True(exitCode == CrashGuard.ExitCode, $"exit code {exitCode}; stderr:\n{stderr}");
        var report = Assert.Single(Directory.GetFiles(StateDir, "crash-*.txt"));
        Assert.Contains("the report is in \"" + report + "\"", stderr);
        var text = File.ReadAllText(report);
        Assert.Contains("version: " + GameVersion.Text + "\n", text);
        Assert.Contains("system: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, text);
        // The negative lookahead rejects the placeholder used before a device exists: by frame 10
        // the report must name a real renderer.
        Assert.Matches(@"gl renderer: (?!\(no GL device yet\))\S", text);
        Assert.Contains("options: --headless --frames 100 --seed 3 --settings-dir " + temp.Combine("settings") + "\n", text);
        Assert.Contains("System.InvalidOperationException: planted fault in frame 10", text);
        Assert.Contains("at FailingGame.Frame(", text);
        Assert.Contains("at Brassvale.Platform.Desktop.DesktopHost.Update(", text);
        // Without symbols in the package, each frame's token and IL offset are what the symbols archive maps to a line.
        Assert.Matches(@"\n  Brassvale\.dll 0x06[0-9a-f]{6} IL_[0-9a-f]{4} Brassvale\.Platform\.Desktop\.DesktopHost\.Update\n", text);
        // The log of the session that failed says so too.
        Assert.Contains("[Crash] System.InvalidOperationException: planted fault in frame 10", File.ReadAllText(Path.Combine(StateDir, SessionLog.FileName)));
        // Owner read and write only, which is mode 600. GetUnixFileMode is not supported on
        // Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(report));
    }

    [Fact]
    public void The_report_and_the_log_never_carry_the_token_or_the_raw_machine_id_even_when_the_fault_quotes_them()
    {
        var machineId = DeviceIdentity.RawMachineId();
        // The id appears once as it is and once in upper case, so masking that compares case
        // exactly would let the second one through. On a machine without an id, only the token is
        // put to the test.
        var quote = Token + " on " + (machineId ?? "no machine id") + " / " + (machineId ?? "").ToUpperInvariant();

        var (exitCode, stderr) = RunFailingGame(temp.Combine("settings"), quote);

        Assert.Equal(CrashGuard.ExitCode, exitCode);
        var written = File.ReadAllText(Assert.Single(Directory.GetFiles(StateDir, "crash-*.txt"))) + File.ReadAllText(Path.Combine(StateDir, SessionLog.FileName)) + stderr;
        // Shows that the message did reach the output, with the token replaced by *** and the
        // words after it kept. Without this, the checks for absence would also pass if nothing had
        // been written.
        Assert.Contains("planted fault in frame 10 (*** on ", written);
        Assert.DoesNotContain(Token, written);
        if (machineId is not null)
            Assert.DoesNotContain(machineId, written, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Makes the save with the game's own code, so the child finds a run in the format it reads
    /// today and not a hand-written file it might reject. The braces after demand add to the list
    /// the config already holds; they do not assign a new one.
    /// </summary>
    private static byte[] SavedRun()
    {
        var game = new GameManager(new SimRandom(5), new ManualClock());
        game.Init(new GameConfig { demand = { 1e12 } }, new Glossary(), new NewsCatalog());
        return game.SaveRun();
    }

    [Fact]
    public void The_crash_leaves_the_settings_and_everything_else_in_their_folder_as_they_were()
    {
        var settings = temp.Combine("settings");
        Directory.CreateDirectory(settings);
        // A stored window place, consent and volume: what a later save would rewrite.
        var stored = "{\"PrivacyConsentVersion\":\"2\",\"qv_music_volume\":0.25,\"qv_window_w\":600}";
        File.WriteAllText(Path.Combine(settings, JsonSettingsStore.FileName), stored);
        // A run the game can continue, so it is read at start-up and left exactly where it is.
        File.WriteAllBytes(Path.Combine(settings, RunSaveFile.FileName), SavedRun());
        // The lock a game holds while it plays from the folder: opened, never written.
        File.WriteAllBytes(Path.Combine(settings, InstanceLock.FileName), []);
        // Taken after the last file is written and before the child starts, so any difference
        // later comes from the child.
        var before = Snapshot(settings);

        var (exitCode, stderr) = RunFailingGame(settings, "settings test");

        Assert.True(exitCode == CrashGuard.ExitCode, $"exit code {exitCode}; stderr:\n{stderr}");
        Assert.Equal(before, Snapshot(settings));
    }

    [Fact]
    public void A_fault_on_another_thread_still_leaves_its_report_before_the_process_ends()
    {
        var (exitCode, stderr) = RunFailingGame(temp.Combine("settings"), "worker", onThread: true);

        // Only non-zero is asked for, because after an unhandled exception on another thread the
        // runtime ends the process itself, with a code that depends on the platform.
        Assert.NotEqual(0, exitCode);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(StateDir, "crash-*.txt")));
        Assert.Contains("thread: planted worker\n", text);
        Assert.Contains("System.InvalidOperationException: planted fault on a worker (worker)", text);
        Assert.Contains("the report is in", stderr);
    }

    /// <summary>
    /// Gives one string per file: path, last write time in ticks and SHA-256 of the contents. The
    /// time exposes a file rewritten with identical bytes, and an added or removed file changes the
    /// array's length. Sorting is needed because GetFiles promises no order and the arrays are
    /// compared element by element.
    /// </summary>
    private static string[] Snapshot(string directory) =>
        Directory.GetFiles(directory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + " " + File.GetLastWriteTimeUtc(f).Ticks + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))
            .ToArray();
}
