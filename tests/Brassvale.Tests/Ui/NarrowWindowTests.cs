/*
 * Checks that the HUD stays inside the canvas for window shapes from very tall to landscape. Each
 * case starts a whole shell at the given window size, lets it run 30 steps, and then walks the
 * named HUD subtrees for drawn rectangles that cross the canvas edge.
 */
using Brassvale.Tests.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public sealed class NarrowWindowTests
{
    // Every rectangle drawn under the game layer, with the names of those that reach past the canvas.
    private static List<string> OutsideTheCanvas(Element layer, UiRect canvas)
    {
        var outside = new List<string>();
        void Walk(Element e)
        {
            // An inactive element ends the walk for its whole subtree, as nothing below it is
            // drawn.
            if (!e.Active)
                return;
            var r = e.Rect;
            // Half a unit of slack absorbs rounding. An element without a graphic is not reported
            // itself, but its children are still visited.
            if (e.Graphic != null && (r.X < canvas.X - 0.5f || r.Right > canvas.Right + 0.5f || r.Y < canvas.Y - 0.5f || r.Top > canvas.Top + 0.5f))
                outside.Add($"{e.Parent?.Name}/{e.Name} x {r.X:0.#}…{r.Right:0.#}, y {r.Y:0.#}…{r.Top:0.#}");
            foreach (var child in e.Children)
                Walk(child);
        }
        Walk(layer);
        return outside;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1440, 3200)]
    [InlineData(1080, 2400)]
    [InlineData(720, 2160)]
    [InlineData(1920, 1080)]
    public void The_whole_hud_lies_inside_the_canvas_on_any_window(int width, int height)
    {
        var rig = new ShellRig(width: width, height: height).FreeRun().Step(30);
        var canvas = rig.Canvas.Root.Rect;

        // The width is 1080 in every case and only the height varies, which is why the places
        // below can be fixed numbers across and offsets from Top downwards.
        Assert.Equal(1080f, canvas.Width, 0.1f);
        Assert.Empty(OutsideTheCanvas(rig.Find("hud_top"), canvas));
        foreach (var corner in new[] { "info_button", "unlock_hint", "bottom_hint", "info_bar" })
            Assert.Empty(OutsideTheCanvas(rig.Find(corner), canvas));
        // The outer cards and both bars keep their reference places, measured from the top edge.
        Assert.Equal(-498f, rig.Find("card_点击生产").Rect.X, 0.1f);
        Assert.Equal(498f, rig.Find("card_市场需求倒计时").Rect.Right, 0.1f);
        Assert.Equal(canvas.Top - 490f, rig.Find("news_bar").Rect.Top, 0.1f);
        Assert.Equal(980f, rig.Find("demand_bar").Rect.Width, 0.1f);
    }
}
