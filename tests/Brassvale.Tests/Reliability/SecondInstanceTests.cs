using System.Diagnostics;
using System.Text.Json;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>Two real games on one settings folder: the second says so and leaves without touching a file.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // Starts a run (开始游戏; the SDK passes about a second later), reads the opening story through to the first press, presses
    // four times more, says so, and plays on until stopped.
    private const string FirstScript = """
        wait 30
        tap 540 820
        wait 170
        tap 540 1200
        wait 90
        tap 540 1200
        wait 30
        tap 540 1550
        wait 330
        tap 540 1550
        wait 3
        tap 540 1550
        wait 3
        tap 540 1550
        wait 3
        tap 540 1550
        wait 30
        state {0}
        wait 1000000
        """;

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

    // Starts the first game and waits until its run is on and pressed (its state written); the lock was taken long before.
    private async Task<(Process Game, Task<string> Output)> FirstGame(string ready, params string[] args)
    {
        Directory.CreateDirectory(Settings);
        File.WriteAllText(Path.Combine(Settings, JsonSettingsStore.FileName),
            "{\"" + PrivacyPolicy.ConsentKey + "\": \"" + PrivacyPolicy.CurrentVersion + "\"}");
        var game = Process.Start(Game(["--script", temp.Write("first.txt", FirstScript.Replace("{0}", ready)), .. args]))!;
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        var waited = Stopwatch.StartNew();
        while (!File.Exists(ready) && !game.HasExited && waited.Elapsed < Patience)
            await Task.Delay(50);
        Assert.True(File.Exists(ready), "the first game never got its run going:\n" + (game.HasExited ? await output : "(still running)"));
        return (game, output);
    }

    private static async Task Stop(Process game, string signal)
    {
        if (!game.HasExited)
            await Process.Start("kill", [signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExitAsync();
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            await game.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            throw;
        }
    }

    [Fact]
    public async Task A_second_game_on_the_same_folder_says_it_is_running_and_the_first_keeps_its_run_and_records()
    {
        var atQuit = temp.Combine("quit.json");
        var (first, firstOutput) = await FirstGame(temp.Combine("ready.json"), "--state-out", atQuit);
        using var _ = first;
        try
        {
            var before = Files();

            var (secondCode, secondOutput) = Shared.ChildProcess.Run(Game("--frames", "60"), Patience);

            Assert.True(secondCode == 0, $"exit code {secondCode}:\n{secondOutput}");
            Assert.Equal("Brassvale 已在运行", secondOutput.Trim());
            Assert.Equal(before, Files());
            Assert.False(first.HasExited, "the first game stopped when the second came");

            // The designers' tools play nothing and need no lock.
            var check = ProgramLaunchTests.StartInfo(temp.Path, "check-config");
            check.Environment["XDG_CONFIG_HOME"] = temp.Combine("config");
            var (checkCode, checkOutput) = Shared.ChildProcess.Run(check, Patience);
            Assert.True(checkCode == 0, $"check-config exit code {checkCode}:\n{checkOutput}");
            Assert.Equal(before, Files());
        }
        finally
        {
            // SIGTERM: the first leaves the way its window's close button does, saving its run.
            await Stop(first, "-TERM");
        }
        Assert.True(first.ExitCode == 0, $"the first game's exit code {first.ExitCode}:\n{await firstOutput}");

        var quit = Read(atQuit);
        Assert.True(quit.GetProperty("tokens").GetDouble() > 0, "the first game's presses produced nothing");
        Assert.True(File.Exists(Path.Combine(Settings, "records.json")), "the first game's records are missing");
        var continued = temp.Combine("continued.json");
        var (thirdCode, thirdOutput) = Shared.ChildProcess.Run(Game("--script", temp.Write("third.txt", ThirdScript.Replace("{0}", continued))), Patience);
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
        var (first, _) = await FirstGame(temp.Combine("ready.json"));
        using var _ = first;
        Assert.Null(InstanceLock.TryTake(Settings, out var running));
        Assert.True(running);

        await Stop(first, "-KILL");

        using var next = InstanceLock.TryTake(Settings, out var stillRunning);
        Assert.NotNull(next);
        Assert.False(stillRunning);
    }
}
