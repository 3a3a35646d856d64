/*
 * Exercises SessionLog on real files: rotation between starts, file modes, masking of secrets,
 * opening in the background, and falling back to the console. xUnit makes a new instance for each
 * test, so each one has its own temporary folder, removed by Dispose. LogDir lies two levels below
 * that folder and is not created here, so opening the log must create it. The tests that read the
 * file's text back dispose the log first, so that everything written has reached the disk.
 */
using Brassvale.Platform;

namespace Brassvale.Tests.Platform;

public sealed class SessionLogTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string LogDir => temp.Combine("state", "brassvale");

    /// <summary>
    /// Console output is discarded here, and a call without arguments passes an empty array, so
    /// nothing is masked.
    /// </summary>
    private SessionLog Open(params string[] secrets) => SessionLog.Open(LogDir, TextWriter.Null, secrets);

    [Fact]
    public void Each_start_keeps_the_last_three_sessions_newest_in_brassvale_log()
    {
        // Five starts against a limit of three: sessions 1 and 2 must be gone, while 5, 4 and 3
        // end up in brassvale.log, .1 and .2. The using closes each session's log before the next
        // pass opens its own.
        for (var session = 1; session <= 5; session++)
        {
            using var log = Open();
            log.Info("session " + session);
        }

        // GetFiles promises no order, so the names are sorted ordinally; digits come before
        // letters, which puts .1 and .2 ahead of .log.
        Assert.Equal(["brassvale.1.log", "brassvale.2.log", "brassvale.log"], Directory.GetFiles(LogDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("info: session 5\n", File.ReadAllText(Path.Combine(LogDir, "brassvale.log")).ReplaceLineEndings("\n"));
        Assert.Equal("info: session 4\n", File.ReadAllText(Path.Combine(LogDir, "brassvale.1.log")).ReplaceLineEndings("\n"));
        Assert.Equal("info: session 3\n", File.ReadAllText(Path.Combine(LogDir, "brassvale.2.log")).ReplaceLineEndings("\n"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_log_file_and_its_folder_are_the_players_alone()
    {
        using var log = Open();
        log.Warning("written");

        // Modes 600 for the file and 700 for the folder. The comparison is exact, so a single
        // group or other bit fails it; the folder needs the execute bit so its owner can enter it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(log.FilePath!));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(LogDir));
    }

    [Fact]
    public void A_secret_is_masked_on_the_console_and_in_the_file()
    {
        var console = new StringWriter();
        using (var log = SessionLog.Open(LogDir, console, ["tok-5e3d9a7c"]))
            log.Warning("[Kiv] rejected credentials tok-5e3d9a7c for client 42");

        var file = File.ReadAllText(Path.Combine(LogDir, SessionLog.FileName));
        // Joining the file's text with the writer, whose ToString returns what was written to it,
        // lets one check cover both outputs.
        Assert.DoesNotContain("tok-5e3d9a7c", file + console);
        Assert.Contains("rejected credentials *** for client 42", file);
        Assert.Contains("rejected credentials *** for client 42", console.ToString());
    }

    [Fact]
    public void A_secret_still_being_read_is_asked_for_by_the_first_line_and_masks_it()
    {
        var console = new StringWriter();
        var asked = 0;
        // The counter shows when the callback runs: not at opening, once by the end of two lines.
        // Its answer must therefore be kept for the second line, and must arrive before the first
        // is written.
        using (var log = SessionLog.Open(LogDir, console, () => { asked++; return ["tok-5e3d9a7c"]; }))
        {
            Assert.Equal(0, asked);
            log.Info("[Kiv] token tok-5e3d9a7c in use");
            log.Info("[Kiv] again tok-5e3d9a7c");
        }

        Assert.Equal(1, asked);
        var file = File.ReadAllText(Path.Combine(LogDir, SessionLog.FileName));
        Assert.DoesNotContain("tok-5e3d9a7c", file + console);
        Assert.Contains("token *** in use", file);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_file_opened_in_the_background_gets_every_line_in_order_and_is_private()
    {
        var console = new StringWriter();
        using (var log = SessionLog.OpenInBackground(LogDir, console, () => ["tok-5e3d9a7c"]))
        {
            // These lines may be logged before the background open has finished, yet all fifty
            // must reach the file, masked and in order.
            for (var i = 0; i < 50; i++)
                log.Info("line " + i + " tok-5e3d9a7c");
            // The path must be the final one even when asked for straight after the burst, and the
            // warning logged next must land behind the fifty lines.
            Assert.Equal(Path.Combine(LogDir, SessionLog.FileName), log.FilePath);
            log.Warning("after");
        }

        var lines = File.ReadAllLines(Path.Combine(LogDir, SessionLog.FileName));
        Assert.Equal([.. Enumerable.Range(0, 50).Select(i => "info: line " + i + " ***"), "warning: after"], lines);
        // The console must carry the same lines as the file. Trimming the last newline keeps Split
        // from adding an empty entry at the end.
        Assert.Equal(lines, console.ToString().TrimEnd('\n').Split('\n'));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(LogDir, SessionLog.FileName)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_in_the_background_leaves_the_log_on_the_console_with_one_warning()
    {
        // An ordinary file named state makes it impossible to create state/brassvale, without
        // relying on permissions, which root would bypass.
        var blocker = temp.Write("state", "a file where the folder should be");
        var console = new StringWriter();

        using var log = SessionLog.OpenInBackground(Path.Combine(blocker, "brassvale"), console, () => []);
        log.Info("kept on the console");

        Assert.Null(log.FilePath);
        Assert.Null(log.Directory);
        Assert.Contains("kept on the console", console.ToString());
        // The warning is found by its prefix and its place is left open, whereas the test of the
        // plain Open requires it as the first line.
        Assert.Single(console.ToString().Split('\n'), l => l.StartsWith("warning: [Log]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_log_on_the_console_with_one_warning()
    {
        var blocker = temp.Write("state", "a file where the folder should be");
        var console = new StringWriter();

        using var log = SessionLog.Open(Path.Combine(blocker, "brassvale"), console, []);
        log.Info("still heard");

        Assert.Null(log.FilePath);
        var lines = console.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // Exactly two lines: the warning from opening, then the message. A warning repeated for
        // each line logged would break the count.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("warning: [Log] cannot keep the log in", lines[0]);
        Assert.Equal("info: still heard", lines[1]);
    }

    [Theory]
    [InlineData("/srv/state", "/home/ada", "/srv/state/brassvale")]
    [InlineData("", "/home/ada", "/home/ada/.local/state/brassvale")]
    [InlineData(null, "/home/ada", "/home/ada/.local/state/brassvale")]
    [InlineData("relative/state", "/home/ada", "/home/ada/.local/state/brassvale")]
    public void On_linux_the_log_lives_in_the_XDG_state_folder(string? xdgState, string home, string expected)
    {
        // The environment comes in as a function, so the test neither reads nor changes real
        // variables. Only an absolute XDG_STATE_HOME is used: /srv/state gives
        // /srv/state/brassvale, while null, empty and relative/state all fall back to .local/state
        // under HOME.
        var directory = SessionLog.DefaultDirectory(name => name switch
        {
            "XDG_STATE_HOME" => xdgState,
            "HOME" => home,
            _ => null,
        });

        Assert.Equal(expected, directory);
    }
}
