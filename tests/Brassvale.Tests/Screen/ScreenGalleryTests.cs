/*
 * Checks that ScreenGallery.Build sets up a named scene on an empty canvas and drives the given
 * run into the state the scene is meant to show. The tests don't click or step the run themselves,
 * so the tokens, bankruptcy and running effects they find come from Build. The result tells
 * whether the name was known.
 */
using Brassvale.Platform;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class ScreenGalleryTests
{
    /// <summary>
    /// A bare root with a fixed size, since no real canvas is there to give the scene its
    /// dimensions.
    /// </summary>
    private static Element Canvas() => new("canvas") { Size = new System.Numerics.Vector2(1080f, 1920f) };

    [Fact]
    public void The_hud_scene_shows_a_run_in_progress_with_news()
    {
        var sim = HudSim.Create();
        var canvas = Canvas();

        Assert.True(ScreenGallery.Build("hud", canvas, sim.Game, sim.Clock, new UniformRandom(1)));

        var hud = canvas.Find("game_layer")!.GetComponent<GameHud>()!;
        Assert.Equal(250, sim.Game.Tokens);
        Assert.True(hud.NewsActive);
        Assert.False(hud.BankruptPanel.Active);
        Assert.NotEqual("0", ((Label)canvas.Find("token_value")!.Graphic!).Text);
    }

    [Fact]
    public void The_bankrupt_scene_runs_the_interval_out_and_shows_the_verdict()
    {
        var sim = HudSim.Create();
        var canvas = Canvas();

        ScreenGallery.Build("bankrupt", canvas, sim.Game, sim.Clock, new UniformRandom(1));

        var hud = canvas.Find("game_layer")!.GetComponent<GameHud>()!;
        Assert.True(sim.Game.IsBankrupt);
        Assert.True(hud.BankruptPanel.Active);
    }

    [Fact]
    public void The_toast_and_effect_scenes_show_their_component_in_action()
    {
        // Both scenes share one run but get separate canvases, so a lookup by name can't find the
        // other scene's elements.
        var sim = HudSim.Create();
        var toastCanvas = Canvas();
        var fxCanvas = Canvas();

        ScreenGallery.Build("toast", toastCanvas, sim.Game, sim.Clock, new UniformRandom(1));
        ScreenGallery.Build("token_fx", fxCanvas, sim.Game, sim.Clock, new UniformRandom(1));

        Assert.True(toastCanvas.Find("notice_toast")!.Active);
        var pool = fxCanvas.Find("fx_root")!.GetComponent<TokenFxPool>()!;
        // Counts the items in play, not the pool's size, as idle items stay in the list.
        Assert.Equal(16, pool.Items.Count(item => item.playing));
    }

    [Fact]
    public void An_unknown_scene_builds_nothing()
    {
        var sim = HudSim.Create();
        var canvas = Canvas();

        // An unknown name has to be refused before anything is added, so the canvas stays empty.
        Assert.False(ScreenGallery.Build("menu", canvas, sim.Game, sim.Clock, new UniformRandom(1)));
        Assert.Equal(0, canvas.ChildCount);
    }
}
