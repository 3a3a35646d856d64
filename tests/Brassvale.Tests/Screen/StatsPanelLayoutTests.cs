/*
 * Checks the vertical layout of the stats panel as its list grows: rows, list and hint must stay
 * inside the panel box. One theory builds a game whose technology table carries 0, 1 or 6 extra
 * stats rows, shows the panel and reads rectangles. It then scrolls to the end and reads them
 * again. Y is a rectangle's bottom edge and grows upwards, so "below" means a smaller value.
 */
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public class StatsPanelLayoutTests
{
    // The shipped table with extra technologies of one stats row each, placed after every other technology's rows.
    private static TechnologyTable WithStatsRows(int extra)
    {
        var table = TechnologyTable.Shipped;
        for (var i = 0; i < extra; i++)
        {
            var label = "额外 " + i;
            // With returns the table to go on with, so dropping the assignment would lose the
            // added row.
            table = table.With(new Technology { Stats = [new StatsRow(100 + i, label, _ => "1")] });
        }
        return table;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    public void Every_row_fits_in_the_list_or_scrolls_into_it_and_the_hint_stays_below(int extra)
    {
        var canvas = new UiCanvas();
        var game = Brassvale.Tests.Sim.SimBuilder.New().AllTechs().Technologies(WithStatsRows(extra)).Build().Game;
        var panel = canvas.Root.AddComponent(new StatsPanel());
        panel.Build(canvas.Root, game);
        panel.Show();
        // No frame runs in this test, so layout is forced before rectangles are read, here and
        // again after the scroll.
        UiLayout.ForceRefresh(canvas.Root);

        var box = canvas.Root.Find("panel")!.Rect;
        var list = canvas.Root.Find("rows")!.Rect;
        var hint = canvas.Root.Find("hint")!.Rect;
        var count = StatsPanel.RunRows + game.Technologies.StatsRows.Count;
        Assert.Equal(count, panel.Rows.Count(r => r.root.Active));
        Assert.Equal("已解锁科技", panel.Rows[^1].label.Text);
        Assert.True(list.Y >= box.Y && list.Top <= box.Top, "the list leaves the panel");
        Assert.True(hint.Y >= box.Y && hint.Top < list.Y, "the hint must sit below the list, inside the panel");

        // The shipped rows fit as they stand; with more, the list scrolls to its last row.
        Assert.Equal(extra > 0, panel.RowScroll.MaxScrollOffset > 0f);
        Assert.True(panel.Rows[0].root.Rect.Top <= list.Top);
        var last = panel.Rows[count - 1].root;
        // Before scrolling, the last row lies above the list's bottom edge only when nothing was
        // added.
        Assert.Equal(extra == 0, last.Rect.Y >= list.Y);
        panel.RowScroll.MoveContent(panel.RowScroll.MaxScrollOffset + 100f);
        UiLayout.ForceRefresh(canvas.Root);
        Assert.True(last.Rect.Y >= list.Y && last.Rect.Top <= list.Top, $"the last of {count} rows cannot be scrolled into the list");
        for (var i = 1; i < count; i++)
            Assert.Equal(panel.Rows[i - 1].root.Rect.Y - 8f, panel.Rows[i].root.Rect.Top, 3);
    }
}
