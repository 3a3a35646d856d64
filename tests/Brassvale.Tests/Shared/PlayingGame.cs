using System.Diagnostics;
using Brassvale.Compliance;
using Brassvale.Platform;

namespace Brassvale.Tests.Shared;

/// <summary>
/// A real game left playing while a test does something beside it: its script begins a run, presses, writes its
/// state (the sign it is under way) and plays on until a signal stops it.
/// </summary>
internal sealed class PlayingGame : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // 开始游戏 (the SDK passes about a second later), the opening story read through to the first press, four presses
    // more, the state, then hours of play.
    private const string ScriptText = """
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

    private readonly Process game;

    private PlayingGame(Process game)
    {
        this.game = game;
        Output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
    }

    /// <summary>Everything the game writes on standard error, once it has ended.</summary>
    public Task<string> Output { get; }

    public bool HasExited => game.HasExited;

    public int ExitCode => game.ExitCode;

    /// <summary>The script, writing its state to <paramref name="ready"/> once the run is under way.</summary>
    public static string Script(string ready) => ScriptText.Replace("{0}", ready, StringComparison.Ordinal);

    /// <summary>A settings folder in which the player has consented already.</summary>
    public static void Consented(string settings)
    {
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, JsonSettingsStore.FileName),
            "{\"" + PrivacyPolicy.ConsentKey + "\": \"" + PrivacyPolicy.CurrentVersion + "\"}");
    }

    /// <summary>Starts <paramref name="start"/> (with <see cref="Script"/>) and waits until it has written <paramref name="ready"/>.</summary>
    public static async Task<PlayingGame> StartAsync(ProcessStartInfo start, string ready)
    {
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        var playing = new PlayingGame(Process.Start(start)!);
        var waited = Stopwatch.StartNew();
        while (!File.Exists(ready) && !playing.HasExited && waited.Elapsed < Patience)
            await Task.Delay(50);
        Assert.True(File.Exists(ready), "the game never got its run going:\n" + (playing.HasExited ? await playing.Output : "(still running)"));
        return playing;
    }

    /// <summary>Sends <paramref name="signal"/> ("-TERM": the way the window's close button leaves; "-KILL") and waits for the end.</summary>
    public async Task StopAsync(string signal)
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

    public void Dispose()
    {
        if (!game.HasExited)
            game.Kill(entireProcessTree: true);
        game.Dispose();
    }
}
