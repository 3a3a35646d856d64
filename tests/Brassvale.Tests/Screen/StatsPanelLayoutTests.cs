/*
 * Builds the stats panel on a bare canvas, forces a layout pass and then compares rectangles: 23
 * rows must stay between the panel's bottom and top edges, and the hint must end below the lowest
 * of them.
 */
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public class StatsPanelLayoutTests
{
    [Fact]
    public void Every_row_and_the_hint_fit_inside_the_panel_without_overlapping()
    {
        var canvas = new UiCanvas();
        var game = Brassvale.Tests.Sim.SimBuilder.New().AllTechs().Build().Game;
        var panel = canvas.Root.AddComponent(new StatsPanel());
        panel.Build(canvas.Root, game);
        panel.Show();
        UiLayout.ForceRefresh(canvas.Root);

        var box = canvas.Root.Find("panel")!.Rect;
        var hint = canvas.Root.Find("hint")!.Rect;
        // Y is a rectangle's bottom edge here, so the lowest row is the one with the smallest Y.
        var lowestRow = float.MaxValue;
        for (var i = 0; i < 23; i++)
        {
            var row = canvas.Root.Find("row_" + i)!.Rect;
            Assert.True(row.Y >= box.Y && row.Top <= box.Top, $"row {i} leaves the panel");
            lowestRow = MathF.Min(lowestRow, row.Y);
        }
        Assert.True(hint.Y >= box.Y && hint.Top < lowestRow, "the hint must sit below the last row, inside the panel");
    }
}
