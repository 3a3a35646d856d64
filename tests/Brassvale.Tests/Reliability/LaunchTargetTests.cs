/*
 * Launches the game headless with output paths that name a pipe, a symbolic link or an impossible
 * file, then checks the exit code, stderr and what is left on disk. A bad path in an option ends
 * the launch with code 2 before the settings folder is made. A bad path in a script line costs one
 * warning, the script goes on, and the launch ends with code 1. The links point at a victim file,
 * so a write that followed one would show as changed text.
 */
using Brassvale.Platform;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>Real launches asked to write over a named pipe or a symbolic link, by an option or by a script line.</summary>
public sealed class LaunchTargetTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string Victim() => temp.Write("victim.txt", "the player's own file");

    [Theory]
    [InlineData("--state-out", "state.json", "a named pipe")]
    [InlineData("--state-out", "state.json", "a symbolic link")]
    [InlineData("--screenshot", "shot.png", "a symbolic link")]
    public void An_option_naming_something_other_than_a_plain_file_is_one_warning_and_exit_code_2(string option, string name, string what)
    {
        var target = temp.Combine(name);
        var victim = Victim();
        if (what == "a named pipe")
            PipesAndDevices.MakePipe(target);
        else
            File.CreateSymbolicLink(target, victim);

        var (exitCode, stderr) = ProgramLaunchTests.Launch("--headless", "--frames", "5", option, target, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 2, $"exit code {exitCode}; stderr:\n{stderr}");
        var refusal = $"{option} \"{target}\" is {what}, not a file";
        Assert.Single(stderr.Split('\n'), line => line.Contains(refusal, StringComparison.Ordinal));
        // The target must still be a pipe or a link: a launch that replaced it with a plain file
        // would leave the victim's text intact and pass the next check.
        Assert.Equal(what, RegularFile.NotPlainAt(target));
        Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.False(Directory.Exists(temp.Combine("settings")), "the refused launch made its settings folder");
    }

    [Fact]
    public void Script_lines_naming_a_pipe_a_link_or_an_impossible_name_are_warnings_and_the_script_plays_on()
    {
        var pipe = temp.Combine("pipe.json");
        PipesAndDevices.MakePipe(pipe);
        var link = temp.Combine("link.png");
        var victim = Victim();
        File.CreateSymbolicLink(link, victim);
        var after = temp.Combine("after.json");
        // The \0 is a real NUL character, which no path may hold. The good state line comes after
        // the three bad ones, so after.json exists only if the script got past them.
        var script = temp.Write("targets.txt",
            "wait 2\nstate " + pipe + "\nscreenshot " + link + "\nscreenshot " + temp.Combine("bad\0name.png") + "\nwait 1\nstate " + after + "\nquit\n");

        var (exitCode, stderr) = ProgramLaunchTests.Launch("--headless", "--script", script, "--settings-dir", temp.Combine("settings"));

        // A file asked for and not written is exit code 1, as for a full disk; never the crash report's 70.
        Assert.True(exitCode == 1, $"exit code {exitCode}; stderr:\n{stderr}");
        var warnings = stderr.Split('\n').Where(line => line.Contains("could not write", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("is a named pipe, not a file", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("is a symbolic link, not a file", StringComparison.Ordinal));
        Assert.Equal("a named pipe", RegularFile.NotPlainAt(pipe));
        Assert.Equal("the player's own file", File.ReadAllText(victim));
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(after));
        // The settings folder is new and holds no consent, so the game is still at its consent
        // gate when this state is written.
        Assert.Equal("consent gate", state.RootElement.GetProperty("top").GetString());
    }
}
