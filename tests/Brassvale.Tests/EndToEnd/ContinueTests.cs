using System.Globalization;
using System.Text.Json.Nodes;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.EndToEnd;

/// <summary>
/// The real program, seeded and headless: a first launch plays about fifty seconds of a run and quits by its script;
/// a second launch on the same settings folder continues the run. One frame after the continue its state is the state
/// at the quit, and 600 frames later it is the state of a third launch that played the same run without stopping.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public sealed class ContinueTests : IDisposable
{
    private const int Seed = 7;

    // Canvas units (1080 × 1920). The consent gate's agreement authenticates at once, so the start that follows
    // begins the run in its own frame, and every later frame is the same in every launch.
    private const string Play = """
        wait 10
        tap 340 1288                # 同意并继续
        wait 240
        tap 540 820                 # 开始游戏
        wait 21
        tap 540 1200                # through the opening story
        wait 8
        tap 540 1200
        wait 8
        tap 540 1200
        wait 8
        tap 540 1200
        wait 30
        tap 540 1550
        wait 130
        tap 540 1200
        wait 8
        tap 540 1200
        wait 30
        hold 540 1550 240           # past 300 tokens: the first choice
        wait 101
        tap 540 714                 # card 1
        wait 80
        tap 540 1200                # the technology tip
        wait 150
        hold 540 1550 600
        wait 30
        tap 540 714
        wait 100
        hold 540 1550 600
        wait 30
        tap 540 714
        wait 100
        hold 540 1550 600
        wait 30
        tap 540 714
        wait 100
        hold 540 1550 300
        wait 30
        tap 540 714
        wait 100
        hold 540 1550 600
        wait 30
        tap 540 714
        wait 100
        """;

    // The window goes away before the start, so the continued run waits under the focus pause until the script lets
    // it go on, whenever the authentication's answer came: from that frame on the script and the run keep step.
    private const string Continue = """
        wait 10
        focus lost
        wait 1
        tap 540 820                 # 开始游戏, continuing
        wait 300
        focus gained
        wait 5
        key tap escape              # the run goes on
        state {0}/continued_0.json
        wait 600
        state {0}/continued_600.json
        quit
        """;

    private const string NeverStopped = """
        wait 1
        state {0}/unstopped_0.json
        wait 600
        state {0}/unstopped_600.json
        quit
        """;

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task A_run_quit_and_continued_on_the_next_launch_plays_on_as_if_it_had_never_stopped()
    {
        var states = temp.Combine("states");
        Directory.CreateDirectory(states);
        var kept = temp.Combine("kept");
        var other = temp.Combine("other");

        var unstopped = Task.Run(() => Launch("--settings-dir", other, "--script", temp.Write("unstopped.txt", Play + "\n" + Format(NeverStopped, states))));
        var quit = Launch("--settings-dir", kept, "--script", temp.Write("first.txt", Play + "\nquit\n"), "--state-out", Path.Combine(states, "quit.json"));
        var continued = Launch("--settings-dir", kept, "--script", temp.Write("second.txt", Format(Continue, states)));
        await unstopped;
        Assert.True(File.Exists(Path.Combine(kept, "run.json")), "the first launch left no save");
        Assert.Contains("[Save] continuing the run", continued);

        var atQuit = Read(states, "quit.json");
        var afterContinue = Read(states, "continued_0.json");
        var unstoppedNext = Read(states, "unstopped_0.json");
        Assert.True(atQuit["survivalSeconds"]!.GetValue<double>() > 40, $"the run was quit at {atQuit["survivalSeconds"]} s");
        Assert.True(atQuit["holders"]!.AsArray().Count == 0, "the run was held at the quit: " + atQuit["holders"]!.ToJsonString());

        // One frame after the continue: the state at the quit, the frame's own production and time apart.
        foreach (var key in new[] { "counts", "unlocked", "offer", "offerPool", "pendingChoices", "checksPassed", "quota", "bankrupt" })
            Assert.True(JsonNode.DeepEquals(atQuit[key], afterContinue[key]), $"{key}: {atQuit[key]!.ToJsonString()} at the quit, {afterContinue[key]!.ToJsonString()} continued");
        const double Frame = 1.0 / 60 + 1e-4;
        Assert.Equal(atQuit["survivalSeconds"]!.GetValue<double>(), afterContinue["survivalSeconds"]!.GetValue<double>(), Frame);
        foreach (var (name, seconds) in atQuit["timers"]!.AsObject())
            Assert.True(Math.Abs(seconds!.GetValue<double>() - afterContinue["timers"]![name]!.GetValue<double>()) <= Frame,
                $"timer {name}: {seconds} at the quit, {afterContinue["timers"]![name]} continued");
        var tokens = atQuit["tokens"]!.GetValue<double>();
        var oneFrame = atQuit["rate"]!.GetValue<double>() * Frame * 1.5;
        Assert.InRange(afterContinue["tokens"]!.GetValue<double>(), tokens, tokens + oneFrame);

        // The continued run is the run that never stopped, frame for frame.
        Assert.True(JsonNode.DeepEquals(unstoppedNext, afterContinue), $"never stopped:\n{unstoppedNext.ToJsonString()}\ncontinued:\n{afterContinue.ToJsonString()}");
        var unstoppedLater = Read(states, "unstopped_600.json");
        var continuedLater = Read(states, "continued_600.json");
        Assert.True(unstoppedLater["checksPassed"]!.GetValue<int>() > atQuit["checksPassed"]!.GetValue<int>(), "no market check fell in the 600 frames");
        Assert.True(JsonNode.DeepEquals(unstoppedLater, continuedLater), $"never stopped:\n{unstoppedLater.ToJsonString()}\ncontinued:\n{continuedLater.ToJsonString()}");
    }

    private static string Format(string script, string states) => script.Replace("{0}", states, StringComparison.Ordinal);

    private static JsonNode Read(string directory, string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(directory, name)))!;

    private string Launch(params string[] args)
    {
        var (exitCode, log) = ProgramLaunchTests.Launch(temp.Path, TimeSpan.FromSeconds(180),
            ["--headless", "--fast", "--seed", Seed.ToString(CultureInfo.InvariantCulture), .. args]);
        Assert.True(exitCode == 0, $"exit code {exitCode}; log:\n{log}");
        return log;
    }
}
