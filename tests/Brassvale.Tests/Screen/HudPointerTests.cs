/*
 * Checks which parts of the HUD react to a press, using real pointer events and hit tests on a
 * 1080 by 1920 canvas. The helper wires the restart and info handlers to two counters, so a test
 * reads the effect of a press from the counts and not from the run.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class HudPointerTests
{
    private static (UiCanvas Canvas, GameHud Hud, HudSim Sim, int[] Counts) Build()
    {
        var canvas = new UiCanvas();
        canvas.Resize(1080, 1920);
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", canvas.Root));
        var sim = HudSim.Create();
        // Index 0 counts restarts and index 1 counts info presses; the handlers and the test share
        // this one array.
        var counts = new int[2];
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, () => counts[0]++, () => counts[1]++, sim.Game);
        return (canvas, hud, sim, counts);
    }

    private static void Press(UiCanvas canvas, Element target)
    {
        // Input events carry screen positions, so the centre is converted first; HitTest takes
        // canvas positions directly. Down and up at the same point make one click.
        var at = canvas.CanvasToScreen(target.Rect.Center);
        canvas.HandleInput([new InputEvent(InputKind.PointerDown, at), new InputEvent(InputKind.PointerUp, at)]);
    }

    [Fact]
    public void A_press_on_the_info_button_opens_the_stats()
    {
        var (canvas, hud, _, counts) = Build();

        Press(canvas, hud.Element.Find("info_button")!);

        Assert.Equal([0, 1], counts);
    }

    /// <summary>
    /// Once the run is bankrupt, the overlay lies over the info button and catches its press. The
    /// panel's background has no action either, so both counts stay at zero until restart is
    /// pressed.
    /// </summary>
    [Fact]
    public void While_the_verdict_shows_only_restart_reacts()
    {
        var (canvas, hud, sim, counts) = Build();
        sim.Step(61f);
        hud.Refresh();

        Press(canvas, hud.Element.Find("info_button")!);
        Press(canvas, hud.BankruptPanel.Find("panel")!);
        Assert.Equal([0, 0], counts);
        Assert.Equal("overlay", canvas.HitTest(hud.Element.Find("info_button")!.Rect.Center)!.Element.Name);

        Press(canvas, hud.BankruptPanel.Find("restart")!);
        Assert.Equal([1, 0], counts);
    }

    [Fact]
    public void The_ticker_and_the_hints_never_take_a_press()
    {
        var (canvas, hud, _, _) = Build();
        // Gives the ticker a text, so the hit test meets a running ticker and not an empty bar.
        hud.SetNews("快讯");
        hud.Refresh();

        Assert.Null(canvas.HitTest(hud.Element.Find("news_bar")!.Rect.Center));
        Assert.Null(canvas.HitTest(hud.Element.Find("bottom_hint")!.Rect.Center));
        Assert.Null(canvas.HitTest(hud.Element.Find("card_点击生产")!.Rect.Center));
        Assert.Null(canvas.HitTest(Vector2.Zero));
    }
}
