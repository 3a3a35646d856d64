using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class DrawerAllocationTests() : CultureScope("zh-CN")
{
    private const int StormRow = 0;

    // An open drawer over a run whose storm (bought first, so it is row 0) is counting down, with timed and
    // plain technologies beside it; tokens to spare so batch buttons show as well.
    internal static (SimRun Run, UiCanvas Canvas, InfoBar Bar) OpenDrawerInAStorm()
    {
        var run = SimBuilder.New().Param("cost_growth", 1.000001).Param("click_yield", 1).AllTechs()
            .Tech(14, p1: 500, p2: 30).Tech(19, p1: 100, p2: 10).Tech(21, p1: 1, p2: 3, p3: 4)
            .Owning(14).Owning(1, 3).Owning(2).Owning(5).Owning(7, 2).Owning(19).Owning(21).Owning(26).Build();
        var canvas = new UiCanvas();
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", canvas.Root));
        var bar = layer.AddComponent(new InfoBar());
        bar.Build(layer, run.Game);
        run.Game.OnUnlockListChanged += bar.Rebuild;
        bar.Rebuild();
        bar.SetExpanded(true);
        run.Clicks(5000);
        run.Step(4.5f);
        for (var i = 0; i < 120; i++)
            canvas.Frame(Array.Empty<InputEvent>(), 1f / 60f);
        return (run, canvas, bar);
    }

    [Fact]
    public void An_open_drawer_in_a_running_storm_shows_the_storm_and_the_batch_buttons()
    {
        var (_, _, bar) = OpenDrawerInAStorm();
        Assert.StartsWith("当前 +50% 产出 · 剩 ", bar.Rows[StormRow].currentText.Text);
        Assert.True(bar.Rows[1].batches[0].bg.Element.Active);
    }

    [Fact]
    public void A_storm_counting_down_under_the_open_drawer_rewrites_its_status_line_allocating_nothing()
    {
        // Every frame the storm's remaining time, and so its row's status line, reads differently.
        var (run, canvas, bar) = OpenDrawerInAStorm();
        var status = bar.Rows[StormRow].currentText;
        var none = Array.Empty<InputEvent>();
        for (var i = 0; i < 10; i++)
        {
            run.Step(0.25f);
            canvas.Frame(none, 1f / 60f);
            _ = status.Layout;
        }
        var first = status.Text;

        // A steady frame allocates nothing: up to three windows of 20 frames, the first that allocates nothing ends the
        // test. A one-off the runtime makes while other tests run beside this one (a method compiled again, a type set up)
        // falls in one window; a frame that allocates falls in every window.
        var windows = new List<long>();
        for (var window = 0; window < 3 && (windows.Count == 0 || windows[^1] != 0); window++)
        {
            long allocated = 0;
            for (var i = 0; i < 20; i++)
            {
                run.Step(0.25f);
                var before = GC.GetAllocatedBytesForCurrentThread();
                canvas.Frame(none, 1f / 60f);
                _ = status.Layout;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            windows.Add(allocated);
        }

        Assert.True(windows[^1] == 0, "bytes allocated in each window of 20 frames: " + string.Join(", ", windows));
        Assert.NotEqual(first, status.Text);
        Assert.StartsWith("当前 +50% 产出 · 剩 ", status.Text);
    }

    [Fact]
    public void Only_the_rows_whose_status_changed_get_a_new_text()
    {
        var (run, canvas, bar) = OpenDrawerInAStorm();
        var active = bar.Rows.Where(r => r.root.Active).ToArray();
        var shown = active.Select(r => r.currentText.Text).ToArray();

        run.Step(1f);
        canvas.Frame(Array.Empty<InputEvent>(), 1f / 60f);

        Assert.Equal("当前 +50% 产出 · 剩 25 秒", active[StormRow].currentText.Text);
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].id is 14 or 19 or 21)
                continue;
            Assert.Same(shown[i], active[i].currentText.Text);
        }
    }
}
