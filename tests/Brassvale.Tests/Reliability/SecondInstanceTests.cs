using System.Diagnostics;
using System.Text.Json;
using Brassvale.Platform;
using Brassvale.Tests.Platform;
using Brassvale.Tests.Shared;

namespace Brassvale.Tests.Reliability;

/// <summary>Two real games on one settings folder: the second says so and leaves without touching a file.</summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public sealed class SecondInstanceTests : IDisposable
{
    private static readonly TimeSpan Patience = PlayingGame.Patience;

    // Continues the kept run and writes what it found.
    private const string ThirdScript = """
        wait 30
        tap 540 820
        wait 120
        state {0}
        quit
        """;

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    // Where the games' own folder would be too (XDG_CONFIG_HOME is set to its parent).
    private string Settings => temp.Combine("config", "brassvale");

    private string Logs => temp.Combine("logs");

    private ProcessStartInfo Game(params string[] args)
    {
        var start = ProgramLaunchTests.StartInfo(temp.Path, ["--headless", "--seed", "5", "--settings-dir", Settings, .. args]);
        // One log folder for all of them, so a second game that moved the first one's log along would show.
        start.Environment["XDG_STATE_HOME"] = Logs;
        start.Environment["XDG_CONFIG_HOME"] = temp.Combine("config");
        return start;
    }

    // Every file under the settings and log folders, with its bytes (the lock, which the first game holds, its size and time).
    private Dictionary<string, string> Files() =>
        new[] { Settings, Logs }
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .ToDictionary(f => f, f => Path.GetFileName(f) == InstanceLock.FileName
                ? new FileInfo(f).Length + " bytes at " + File.GetLastWriteTimeUtc(f).Ticks
                : Convert.ToBase64String(File.ReadAllBytes(f)));

    private static JsonElement Read(string path)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        return document.RootElement.Clone();
    }

    // The first game, its run under way; the lock was taken long before.
    private Task<PlayingGame> FirstGame(params string[] args)
    {
        PlayingGame.Consented(Settings);
        var ready = temp.Combine("ready.json");
        return PlayingGame.StartAsync(Game(["--script", temp.Write("first.txt", PlayingGame.Script(ready)), .. args]), ready);
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_says_it_is_running_and_the_first_keeps_its_run_and_records()
    {
        var atQuit = temp.Combine("quit.json");
        using var first = await FirstGame("--state-out", atQuit);
        try
        {
            var before = Files();

            var (secondCode, secondOutput) = ChildProcess.Run(Game("--frames", "60"), Patience);

            Assert.True(secondCode == 0, $"exit code {secondCode}:\n{secondOutput}");
            Assert.Equal("Brassvale 已在运行", secondOutput.Trim());
            Assert.Equal(before, Files());
            Assert.False(first.HasExited, "the first game stopped when the second came");

            // The designers' tools play nothing and need no lock.
            var check = ProgramLaunchTests.StartInfo(temp.Path, "check-config");
            check.Environment["XDG_CONFIG_HOME"] = temp.Combine("config");
            var (checkCode, checkOutput) = ChildProcess.Run(check, Patience);
            Assert.True(checkCode == 0, $"check-config exit code {checkCode}:\n{checkOutput}");
            Assert.Equal(before, Files());
        }
        finally
        {
            // SIGTERM: the first leaves the way its window's close button does, saving its run.
            await first.StopAsync("-TERM");
        }
        Assert.True(first.ExitCode == 0, $"the first game's exit code {first.ExitCode}:\n{await first.Output}");

        var quit = Read(atQuit);
        Assert.True(quit.GetProperty("tokens").GetDouble() > 0, "the first game's presses produced nothing");
        Assert.True(File.Exists(Path.Combine(Settings, "records.json")), "the first game's records are missing");
        var continued = temp.Combine("continued.json");
        var (thirdCode, thirdOutput) = ChildProcess.Run(Game("--script", temp.Write("third.txt", ThirdScript.Replace("{0}", continued))), Patience);
        Assert.True(thirdCode == 0, $"exit code {thirdCode}:\n{thirdOutput}");
        var found = Read(continued);
        Assert.Equal("run", found.GetProperty("top").GetString());
        Assert.Equal(quit.GetProperty("tokens").GetDouble(), found.GetProperty("tokens").GetDouble());
        Assert.Equal(quit.GetProperty("totalProduced").GetDouble(), found.GetProperty("totalProduced").GetDouble());
        Assert.True(found.GetProperty("survivalSeconds").GetDouble() >= quit.GetProperty("survivalSeconds").GetDouble());
    }

    [Fact]
    public async Task A_game_killed_outright_leaves_its_folder_free_for_the_next()
    {
        using var first = await FirstGame();
        Assert.Null(InstanceLock.TryTake(Settings, out var running));
        Assert.True(running);

        await first.StopAsync("-KILL");

        using var next = InstanceLock.TryTake(Settings, out var stillRunning);
        Assert.NotNull(next);
        Assert.False(stillRunning);
    }
}
