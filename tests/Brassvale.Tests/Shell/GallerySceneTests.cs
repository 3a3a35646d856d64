/*
 * Checks the gallery scenes in two ways. The headless host is launched with a gallery name, to
 * show that each scene draws without warnings and that a wrong name falls back to the game. Single
 * scenes are also built directly on a bare canvas with a HudSim, so a test can inspect both the
 * elements and the simulated run that the scene has changed.
 */
using System.Text.RegularExpressions;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

// Building a scene in the host starts a shell, which sets the kit's process-wide state; an unknown name launches the game.
public sealed class GallerySceneTests
{
    /// <summary>
    /// Rows come from the live list, so a newly added scene is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names => [.. GalleryScenes.Names];

    private static Element Canvas() => new("canvas") { Size = new System.Numerics.Vector2(1080f, 1920f) };

    /// <summary>
    /// The scene works on the caller's own sim, which is why tests can read sim.Game afterwards.
    /// The name must exist, since Find returns null for an unknown one.
    /// </summary>
    private static void Build(string name, Element canvas, HudSim sim) =>
        GalleryScenes.Find(name)!.Build(new GalleryStage(canvas, new UniformRandom(1), TestAssets.Shipped(), null, sim.Game, sim.Clock));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_scene_builds_and_draws_alone_in_the_headless_host(string name)
    {
        var shell = new Bootstrap();
        var host = new HeadlessHost(shell, TestAssets.Shipped(), options: new LaunchOptions { Headless = true, Gallery = name });

        host.Run(5);

        Assert.Null(shell.Menu);
        Assert.Empty(host.Log.Warnings);
        // The background and the scene beside it, and more drawn than the background's one quad.
        Assert.True(shell.Canvas!.Root.ChildCount >= 2, $"the canvas holds {shell.Canvas.Root.ChildCount} element(s)");
        Assert.True(host.Renderer.Commands.Count > 1, $"the last frame drew {host.Renderer.Commands.Count} command(s)");
        // A game exists exactly when the scene says it needs a run.
        Assert.Equal(GalleryScenes.Find(name)!.NeedsRun, shell.Game != null);
    }

    [Fact]
    public void An_unknown_name_warns_with_the_names_there_are_and_starts_the_game()
    {
        var shell = new Bootstrap();
        var host = new HeadlessHost(shell, TestAssets.Shipped(), options: new LaunchOptions { Headless = true, Gallery = "menu" });

        host.Run(1);

        Assert.Contains(host.Log.Warnings, w => w.Contains("There is no gallery \"menu\"; known galleries: " + string.Join(", ", GalleryScenes.Names), StringComparison.Ordinal));
        Assert.NotNull(shell.Menu);
    }

    [Fact]
    public void The_readme_lists_exactly_the_scenes_there_are()
    {
        // Single throws unless exactly one table row matches.
        var row = File.ReadLines(RepoFiles.Path("README.md")).Single(line => line.StartsWith("| `--gallery NAME` |", StringComparison.Ordinal));
        // Only text after the row's last colon is searched, so the option in the first cell is not
        // taken for a scene. The comparison below also fails if the order differs.
        var listed = Regex.Matches(row[row.LastIndexOf(':')..], "`([^`]+)`").Select(m => m.Groups[1].Value);

        Assert.Equal(GalleryScenes.Names, listed);
    }

    [Fact]
    public void The_hud_scene_shows_a_run_in_progress_with_news()
    {
        var sim = HudSim.Create();
        var canvas = Canvas();

        Build("hud", canvas, sim);

        var hud = canvas.Find("game_layer")!.GetComponent<GameHud>()!;
        Assert.Equal(250, sim.Game.Tokens);
        Assert.True(hud.NewsActive);
        Assert.False(hud.BankruptPanel.Active);
        // Only checks that the label has left 0, not that it already shows the full amount.
        Assert.NotEqual("0", ((Label)canvas.Find("token_value")!.Graphic!).Text);
    }

    [Fact]
    public void The_bankrupt_scene_runs_the_interval_out_and_shows_the_verdict()
    {
        var sim = HudSim.Create();
        var canvas = Canvas();

        Build("bankrupt", canvas, sim);

        var hud = canvas.Find("game_layer")!.GetComponent<GameHud>()!;
        Assert.True(sim.Game.IsBankrupt);
        Assert.True(hud.BankruptPanel.Active);
    }

    [Fact]
    public void The_toast_and_effect_scenes_show_their_component_in_action()
    {
        var sim = HudSim.Create();
        var toastCanvas = Canvas();
        var fxCanvas = Canvas();

        // Both scenes share one sim but have separate canvases, so neither lookup can find the
        // other's elements.
        Build("toast", toastCanvas, sim);
        Build("token_fx", fxCanvas, sim);

        Assert.True(toastCanvas.Find("notice_toast")!.Active);
        var pool = fxCanvas.Find("fx_root")!.GetComponent<TokenFxPool>()!;
        Assert.Equal(16, pool.Items.Count(item => item.playing));
    }

    [Fact]
    public void An_unknown_scene_builds_nothing()
    {
        Assert.Null(GalleryScenes.Find("menu"));
    }
}
