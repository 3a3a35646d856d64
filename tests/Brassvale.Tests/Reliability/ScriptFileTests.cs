/*
 * Gives InputScript.Load scripts it must turn down, first directly and then through a launched
 * game. Called directly, it must throw an IOException for something that is not an acceptable file
 * and a FormatException for a bad line; the launched game must put its refusal in one line on
 * stderr and exit with code 2. Nobody writes to the named pipes, so a plain open for reading would
 * wait on them, and the direct test therefore loads inside WithoutBlocking.
 */
using Brassvale.Platform.Script;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>A script is read like an asset: a plain file under one cap, and a broken one is told in one short line.</summary>
public sealed class ScriptFileTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("a named pipe", "is a named pipe, not a file")]
    [InlineData("a file past the cap", "is larger than 16 MiB")]
    public void A_script_that_is_not_a_plain_file_under_the_cap_is_refused_without_reading_it(string what, string reason)
    {
        var path = temp.Combine("script.txt");
        if (what == "a named pipe")
        {
            PipesAndDevices.MakePipe(path);
        }
        else
        {
            // Sparse: a byte past the cap costs no disk.
            using var file = File.Create(path);
            // The smallest size that must be refused. The stream is closed at the end of this
            // block, before Load opens the path.
            file.SetLength(InputScript.MaxBytes + 1L);
        }

        // Record.Exception hands the exception back as a result; thrown inside the task, it would
        // arrive wrapped in an AggregateException and fail the type check.
        var error = PipesAndDevices.WithoutBlocking(path, () => Record.Exception(() => InputScript.Load(path)));

        Assert.IsType<IOException>(error);
        Assert.Contains(reason, error.Message);
    }

    [Theory]
    // the broken third line                           what the message says of it
    [InlineData("jump", 1_000_000, "unknown command")]
    [InlineData("tap 1", 1_000_000, "tap X Y")]
    [InlineData("wait\r\u001b[2J\0", 1, "wait FRAMES")]
    public void A_broken_line_is_told_in_one_short_line_with_its_number_however_long_it_is(string start, int repeat, string expected)
    {
        // A million repeats of three characters make a line of about 3 MB, still under the 16 MiB
        // cap, so it is the parser that refuses it and not the size check.
        var line = start + string.Concat(Enumerable.Repeat(" 7x", repeat));
        var path = temp.Write("demo.txt", "wait 1\n# fine so far\n" + line + "\nnot even read\n");

        var error = Assert.Throws<FormatException>(() => InputScript.Load(path));

        Assert.StartsWith(path + ":3: ", error.Message);
        Assert.Contains(expected, error.Message);
        // The message begins with the path, whose length depends on the temp folder, so only the
        // remaining 400 characters are a real limit.
        Assert.InRange(error.Message.Length, 1, path.Length + 400);
        Assert.DoesNotContain(error.Message, char.IsControl);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("/dev/zero")]
    public void A_launch_with_such_a_script_says_so_in_one_line_and_exits_with_code_2(string what)
    {
        var path = what;
        if (what == "a named pipe")
        {
            path = temp.Combine("script.txt");
            PipesAndDevices.MakePipe(path);
        }

        var (exitCode, stderr) = ProgramLaunchTests.Launch(AppContext.BaseDirectory, TimeSpan.FromSeconds(30),
            "--headless", "--frames", "5", "--script", path, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 2, $"exit code {exitCode}; stderr:\n{stderr}");
        // A stack trace or a second message would add lines and fail here.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Brassvale: cannot play the input script: \"" + path + "\" is a ", line);
    }
}
