using System.Diagnostics;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.EndToEnd;

/// <summary>
/// The real program, played headless by a script from a first launch to quitting from the menu, judged from its
/// screenshots: each picture must show its screen's own colours at known points. The run uses the shipped assets
/// with a 12 s market interval, so the factory goes bankrupt quickly; everything else is as shipped.
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
public sealed class PlaythroughTests : IDisposable
{
    private const int Seed = 15;

    // Canvas units (1080 × 1920). A screenshot is taken after its frame's input, hence "wait 1" after each.
    private const string FirstLaunch = """
        wait 30
        screenshot gate.png
        wait 1
        tap 737 1079                # 《隐私政策》
        wait 10
        screenshot policy_top.png
        wait 1
        wheel 540 1000 -30
        wait 10
        screenshot policy_end.png
        wait 1
        tap 790 500                 # 关闭
        wait 10
        tap 340 1288                # 同意并继续
        wait 90
        screenshot passed.png
        wait 1
        tap 540 820                 # 开始游戏
        wait 20
        screenshot story.png
        wait 1
        tap 540 1200                # complete the first line, go on, complete the second, end the story part
        wait 8
        tap 540 1200
        wait 8
        tap 540 1200
        wait 8
        tap 540 1200
        wait 30
        tap 540 1550                # the first press; the third line comes 2 s later
        wait 130
        tap 540 1200
        wait 8
        tap 540 1200
        wait 30
        hold 540 1550 240           # past 300 tokens: the first technology choice
        wait 100
        screenshot choice.png
        wait 1
        tap 540 714                 # card 1
        wait 80
        tap 540 1200                # complete the technology tip (after its 0.3 s lock); it closes 2 s later
        wait 150
        tap 540 1860                # open the drawer
        wait 40
        screenshot drawer.png
        wait 1
        tap 540 660                 # close it
        wait 540                    # the 12 s check fails (at about 495)
        screenshot bankrupt.png
        wait 1
        tap 540 1120                # 重新开始
        wait 30
        screenshot restarted.png
        wait 1
        key tap escape              # the in-game settings
        wait 30
        screenshot settings.png
        wait 1
        tap 540 1238                # 返回主菜单
        wait 40
        screenshot menu.png
        wait 1
        tap 540 1308                # 退出游戏
        wait 60
        screenshot still_running.png
        quit
        """;

    private const string SecondLaunch = """
        wait 30
        screenshot again.png
        quit
        """;

    private static readonly Rgb Cyan = new(53, 200, 255);
    private static readonly Rgb GreyButton = new(84, 97, 110);
    private static readonly Rgb GatePanel = new(10, 22, 32);
    private static readonly Rgb MenuStart = new(49, 162, 200);
    private static readonly Rgb StoryPanel = new(6, 20, 30);
    private static readonly Rgb StoryAccent = new(50, 191, 244);
    private static readonly Rgb ChoiceCard = new(13, 32, 46);
    private static readonly Rgb ChoiceOverlay = new(3, 9, 15);
    private static readonly Rgb DrawerRow = new(10, 28, 44);
    private static readonly Rgb BuyReady = new(28, 112, 147);
    private static readonly Rgb Warn = new(255, 95, 108);
    private static readonly Rgb BankruptPanel = new(10, 18, 26);
    private static readonly Rgb RestartButton = new(28, 112, 147);
    private static readonly Rgb ResumeButton = new(49, 162, 200);

    private const int ArtTolerance = 30;

    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_shortened_playthrough_shows_every_screen_in_turn_and_a_second_launch_has_no_gate()
    {
        var assets = ShortIntervalAssets(12);
        var settings = temp.Combine("settings");
        var shots = temp.Combine("shots");
        Directory.CreateDirectory(shots);

        var (exitCode, log) = Launch(shots, "--assets", assets, "--settings-dir", settings, "--script", temp.Write("first.txt", FirstLaunch));

        Assert.True(exitCode == 0, $"exit code {exitCode}; log:\n{log}");
        Assert.False(File.Exists(Path.Combine(shots, "still_running.png")), "退出游戏 did not end the program");
        Assert.True(File.Exists(Path.Combine(settings, "settings.json")), "consent was not stored");
        Shot Read(string name) => new(name, PngPixels.Read(File.ReadAllBytes(Path.Combine(shots, name))));

        // The consent gate over the menu: cyan agree, grey reject, the dark panel.
        var gate = Read("gate.png");
        gate.Expect(180, 1288, Cyan, "同意并继续");
        gate.Expect(580, 1288, GreyButton, "拒绝");
        gate.Expect(900, 800, GatePanel, "the gate's panel");

        // The policy reader, then the same reader scrolled: its frame stays, its body moves.
        var top = Read("policy_top.png");
        var end = Read("policy_end.png");
        top.Expect(790, 470, GreyButton, "the reader's 关闭");
        end.Expect(790, 470, GreyButton, "the reader's 关闭");
        var moved = top.DifferingShare(end, 130, 560, 950, 1480);
        Assert.True(moved > 0.02, $"scrolling changed only {moved:P1} of the policy's body");

        // Agreeing closes the gate; the pass arrives at the menu.
        var passed = Read("passed.png");
        passed.Expect(260, 820, MenuStart, "开始游戏", tolerance: ArtTolerance);
        passed.ExpectNot(180, 1288, Cyan, "the closed gate's agree button");

        // The opening story: its panel's cyan top line and the character over the run screen.
        var story = Read("story.png");
        story.Expect(900, 1426, StoryAccent, "the story panel's top line", radius: 0);
        story.Expect(900, 1700, StoryPanel, "the story panel");
        story.Expect(200, 1100, new Rgb(175, 117, 92), "the character", tolerance: ArtTolerance);

        // The first choice: dimmed screen, three cards, the first with its cyan top line.
        var choice = Read("choice.png");
        choice.Expect(60, 1500, ChoiceOverlay, "the choice overlay");
        choice.Expect(900, 660, ChoiceCard, "card 1");
        choice.Expect(900, 950, ChoiceCard, "card 2");
        choice.Expect(900, 1240, ChoiceCard, "card 3");
        choice.Expect(540, 573, new Rgb(48, 183, 234), "card 1's top line", radius: 0);

        // The drawer open: the unlocked technology's row with an affordable 购买 button.
        var drawer = Read("drawer.png");
        drawer.Expect(60, 760, DrawerRow, "the first row");
        drawer.Expect(1000, 960, BuyReady, "购买");

        // The failed check: the bankruptcy panel in front with its red top line and 重新开始.
        var bankrupt = Read("bankrupt.png");
        bankrupt.Expect(540, 683, Warn, "the panel's top line", radius: 0);
        bankrupt.Expect(300, 1000, BankruptPanel, "the bankruptcy panel");
        bankrupt.Expect(380, 1120, RestartButton, "重新开始");

        // A fresh run: the panel is gone and the four HUD cards show their accent colours.
        var restarted = Read("restarted.png");
        restarted.ExpectNot(380, 1120, RestartButton, "重新开始 after the restart");
        restarted.Expect(162, 211, new Rgb(198, 214, 223), "点击生产's accent", radius: 0);
        restarted.Expect(414, 211, new Rgb(47, 174, 223), "自动生产速率's accent", radius: 0);
        restarted.Expect(666, 211, new Rgb(218, 84, 99), "本关需求 token's accent", radius: 0);
        restarted.Expect(918, 211, new Rgb(123, 183, 219), "市场需求倒计时's accent", radius: 0);

        // Esc during the run: the in-game settings with 继续游戏 and 退出游戏.
        var paused = Read("settings.png");
        paused.Expect(330, 1030, ResumeButton, "继续游戏", tolerance: ArtTolerance);
        paused.Expect(330, 1450, new Rgb(30, 26, 40), "退出游戏", tolerance: ArtTolerance);

        // 返回主菜单: the menu again, no HUD.
        var menu = Read("menu.png");
        menu.Expect(260, 820, MenuStart, "开始游戏", tolerance: ArtTolerance);
        menu.ExpectNot(162, 211, new Rgb(198, 214, 223), "the HUD's first card", radius: 0);

        // The stored consent: the next launch opens on the menu without the gate.
        var (againCode, againLog) = Launch(shots, "--settings-dir", settings, "--script", temp.Write("second.txt", SecondLaunch));
        Assert.True(againCode == 0, $"exit code {againCode}; log:\n{againLog}");
        var again = Read("again.png");
        again.Expect(260, 820, MenuStart, "开始游戏", tolerance: ArtTolerance);
        again.ExpectNot(180, 1288, Cyan, "a consent gate on the second launch");
    }

    /// <summary>A copy of the shipped asset tree with the market interval set to <paramref name="seconds"/>.</summary>
    private string ShortIntervalAssets(int seconds)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var copy = temp.Combine("assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var config = Path.Combine(copy, "Config", "game_config.csv");
        var text = File.ReadAllText(config);
        Assert.Contains("demand_interval,60", text);
        File.WriteAllText(config, text.Replace("demand_interval,60", "demand_interval," + seconds));
        // A first quota the short play cannot meet, whatever the shipped tuning asks: the run must end at its first check.
        var demand = Path.Combine(copy, "Config", "market_demand.csv");
        var rows = File.ReadAllLines(demand);
        var first = Array.FindIndex(rows, r => r.StartsWith("0,", StringComparison.Ordinal));
        Assert.True(first >= 0, "market_demand.csv has no level 0");
        rows[first] = "0,700";
        File.WriteAllLines(demand, rows);
        return copy;
    }

    /// <summary>Runs Brassvale.dll from beside the test assembly, headless, seeded, in <paramref name="directory"/>.</summary>
    private static (int ExitCode, string Log) Launch(string directory, params string[] args) =>
        ProgramLaunchTests.Launch(directory, TimeSpan.FromSeconds(120),
            ["--headless", "--fast", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), .. args]);

    private readonly record struct Rgb(int R, int G, int B)
    {
        public bool IsNear(Rgb other, int tolerance) =>
            Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;
    }

    /// <summary>One screenshot, read at canvas positions whatever its pixel size.</summary>
    private sealed class Shot(string name, PngPixels png)
    {
        // Flat fills come out exact; painted art and text edges get a wider margin where they are sampled.
        public const int Tolerance = 6;

        private PngPixels Pixels { get; } = png;

        public void Expect(int x, int y, Rgb expected, string what, int radius = 1, int tolerance = Tolerance)
        {
            var seen = Mean(x, y, radius);
            Assert.True(seen.IsNear(expected, tolerance), $"{name}: {what} at ({x}, {y}) was {seen}, expected about {expected}");
        }

        public void ExpectNot(int x, int y, Rgb unexpected, string what, int radius = 1)
        {
            var seen = Mean(x, y, radius);
            Assert.False(seen.IsNear(unexpected, ArtTolerance), $"{name}: {what} at ({x}, {y}) is still showing ({seen})");
        }

        /// <summary>Share of pixels in a canvas rectangle that differ clearly between this picture and <paramref name="other"/>.</summary>
        public double DifferingShare(Shot other, int x0, int y0, int x1, int y1)
        {
            var (px0, py0) = ToPixel(x0, y0);
            var (px1, py1) = ToPixel(x1, y1);
            int differing = 0, total = 0;
            for (var py = py0; py < py1; py++)
            {
                for (var px = px0; px < px1; px++)
                {
                    var (r, g, b, _) = Pixels[px, py];
                    var (or, og, ob, _) = other.Pixels[px, py];
                    if (Math.Abs(r - or) + Math.Abs(g - og) + Math.Abs(b - ob) > 60)
                        differing++;
                    total++;
                }
            }
            return total == 0 ? 0 : (double)differing / total;
        }

        private Rgb Mean(int x, int y, int radius)
        {
            var (cx, cy) = ToPixel(x, y);
            int r = 0, g = 0, b = 0, n = 0;
            for (var py = Math.Max(0, cy - radius); py <= Math.Min(Pixels.Height - 1, cy + radius); py++)
            {
                for (var px = Math.Max(0, cx - radius); px <= Math.Min(Pixels.Width - 1, cx + radius); px++)
                {
                    var p = Pixels[px, py];
                    r += p.R;
                    g += p.G;
                    b += p.B;
                    n++;
                }
            }
            return new Rgb(r / n, g / n, b / n);
        }

        private (int X, int Y) ToPixel(int x, int y) => (x * Pixels.Width / 1080, y * Pixels.Height / 1920);
    }
}
