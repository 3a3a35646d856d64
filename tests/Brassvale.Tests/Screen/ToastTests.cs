/*
 * Tests the notice banner: its size, place, timing, and order among the layer's children. Build
 * creates a hidden toast on a game layer; Show sets the text, sizes and places the banner, brings
 * it to the front and starts a 4.6-second countdown. Advance, called directly or through a
 * FrameDriver, runs the countdown, the fade and the reordering. KeepUnder and KeepInFrontOf
 * register the neighbours the banner has to respect, and the tests call them before Show.
 */
using System.Numerics;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class ToastTests
{
    private static readonly Font Fixed = new(null, -1, -1, "fixed");

    /// <summary>
    /// Returns the layer too, so that tests can add siblings or hide it. The font is replaced
    /// before a test calls Show, because the banner's height follows from the measured text.
    /// </summary>
    private static (NoticeToast Toast, Element Layer) Build()
    {
        var layer = HudSim.GameLayer();
        var toast = layer.AddComponent(new NoticeToast());
        toast.Build(layer);
        // Measure with the fixed advances (26 units per full-width character, lines 31.2 high) whatever font the kit has.
        toast.Text!.Font = Fixed;
        return (toast, layer);
    }

    [Fact]
    public void The_banner_is_built_hidden_and_never_takes_a_press()
    {
        var (toast, _) = Build();

        Assert.False(toast.Root!.Active);
        // Pointer input is off on the group and on both graphics, so a press goes through the
        // banner to whatever is beneath.
        Assert.False(toast.Group!.BlocksPointer);
        Assert.False(toast.Group.Interactable);
        Assert.False(toast.Root.Find("bg")!.Graphic!.ReceivesPointer);
        Assert.False(toast.Root.Find("edge")!.Graphic!.ReceivesPointer);
        Assert.Equal(HorizontalWrapMode.Wrap, toast.Text!.HorizontalMode);
    }

    [Fact]
    public void A_one_line_notice_gives_the_minimum_height_in_front_of_the_layer()
    {
        var (toast, layer) = Build();
        // A sibling added after the toast takes the front place, so the last check passes only if
        // Show moves the banner forward.
        UiKit.Rect("stats_panel", layer);

        toast.Show("自动购买：获得 1 个科技");

        Assert.True(toast.Root!.Active);
        Assert.Equal(1f, toast.Group!.Alpha);
        Assert.Equal(4.6f, toast.Remaining, 5);
        // One line needs 36 + 28 = 64 units, which is raised to the minimum of 150.
        Assert.Equal(new Vector2(860f, 150f), toast.Root.Size);
        Assert.Equal(new Vector2(0f, 430f), toast.Root.Offset);
        Assert.Same(toast.Root, layer.GetChild(layer.ChildCount - 1));
    }

    [Theory]
    [InlineData(5, 5 * 36f + 28f)]
    [InlineData(20, 400f)]
    public void A_wrapped_notice_grows_the_banner_within_its_limits(int lines, float expectedHeight)
    {
        var (toast, _) = Build();
        // 26 full-width characters fill one 800-unit line at size 30.
        var message = new string('产', 26 * lines);

        toast.Show(message);

        Assert.Equal(lines * 36f, toast.Text!.PreferredHeight, 2);
        Assert.Equal(860f, toast.Root!.Size.X);
        // The height is the text plus 28, capped at 400: five lines give 180 + 28 = 208, while
        // twenty would need 748.
        Assert.Equal(expectedHeight, toast.Root.Size.Y, 2);
        Assert.Equal(new Vector2(0f, 430f), toast.Root.Offset);
    }

    [Fact]
    public void The_banner_holds_then_fades_and_hides_at_4_6_seconds()
    {
        var (toast, _) = Build();
        toast.Show("幸运轮盘：获得 数据风暴");

        toast.Advance(3.9f);
        Assert.Equal(1f, toast.Group!.Alpha);

        toast.Advance(0.4f);
        Assert.True(toast.Root!.Active);
        // At 4.3 seconds 0.3 are left and the opacity is one half, which fits a linear fade over
        // the last 0.6 seconds; 3.9 seconds is still before it.
        Assert.Equal(0.5f, toast.Group.Alpha, 4);

        toast.Advance(0.3f);
        Assert.False(toast.Root.Active);
    }

    [Fact]
    public void The_banner_hides_exactly_when_its_time_is_up()
    {
        var (toast, _) = Build();
        toast.Show("孤注一掷：返还 120% → +1.20K token");

        // A single step of the full time leaves exactly zero, and zero already counts as over.
        toast.Advance(4.6f);

        Assert.False(toast.Root!.Active);
    }

    [Fact]
    public void A_newer_notice_restarts_at_full_opacity()
    {
        var (toast, _) = Build();
        toast.Show("第一条");
        toast.Advance(3f);

        toast.Show("第二条");

        Assert.Equal("第二条", toast.Text!.Text);
        Assert.Equal(1f, toast.Group!.Alpha);
        Assert.Equal(4.6f, toast.Remaining, 5);
        // 6.9 seconds after the first notice the banner is still opaque, so the second one got a
        // full hold of its own and not the rest of the first.
        toast.Advance(3.9f);
        Assert.True(toast.Root!.Active);
        Assert.Equal(1f, toast.Group.Alpha);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_notice_leaves_a_shown_banner_untouched(string? message)
    {
        var (toast, _) = Build();
        toast.Show("第一条");
        toast.Advance(1f);

        toast.Show(message);

        Assert.Equal("第一条", toast.Text!.Text);
        // 4.6 - 1 = 3.6: the ignored call neither replaced the text nor restarted the countdown.
        Assert.Equal(3.6f, toast.Remaining, 5);
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_layer_is_hidden()
    {
        var (toast, layer) = Build();
        var driver = new FrameDriver();
        toast.Show("第一条");

        layer.Active = false;
        // Ten seconds would end the notice twice over if a hidden layer were still stepped. After
        // it returns, only the new half second is taken off, with no catching up.
        driver.Step(layer.Root, 10f);
        Assert.Equal(4.6f, toast.Remaining, 5);

        layer.Active = true;
        driver.Step(layer.Root, 0.5f);
        Assert.Equal(4.1f, toast.Remaining, 5);
    }

    // Two lines at the top of a 1080 × 1920 layer, as a run's demand line and ticker (y is the bottom edge, from the centre).
    [Theory]
    [InlineData(true, true, 1)]     // under the ticker
    [InlineData(true, false, 0)]    // the ticker hidden: under the demand line
    [InlineData(false, false, -1)]  // nothing to keep clear: the usual place
    public void The_banner_hangs_under_the_lowest_shown_line_it_keeps_clear(bool demandShown, bool tickerShown, int under)
    {
        var (toast, layer) = Build();
        var top = new Vector2(0.5f, 1f);
        // Both lines hang from the layer's top edge, 960 above its centre: the demand line's
        // bottom is at 960 - 432 - 46 = 482, the ticker's at 960 - 490 - 56 = 414.
        var demand = UiKit.Place(UiKit.Rect("demand_line", layer), top, top, new Vector2(0f, -432f), new Vector2(980f, 46f));
        var ticker = UiKit.Place(UiKit.Rect("ticker", layer), top, top, new Vector2(0f, -490f), new Vector2(980f, 56f));
        demand.Active = demandShown;
        ticker.Active = tickerShown;
        // Both lines are registered whether shown or not; Show considers just the active ones, so
        // a hidden ticker does not push the banner lower.
        toast.KeepUnder([demand, ticker]);

        toast.Show(new string('产', 60));

        var banner = toast.Root!.Rect;
        if (under < 0)
        {
            Assert.Equal(new Vector2(0f, 430f), toast.Root.Offset);
            return;
        }
        var line = under == 1 ? ticker : demand;
        Assert.Equal(line.Rect.Y - NoticeToast.CeilingGap, banner.Top, 2);
        Assert.True(banner.Top < demand.Rect.Y && (!tickerShown || banner.Top < ticker.Rect.Y), "the banner covers a line it keeps clear");
        // The banner must move down as a whole and not be squeezed to fit under the line.
        Assert.Equal(toast.Root.Size.Y, banner.Height, 2);
    }

    [Fact]
    public void A_panel_opened_after_the_notice_does_not_hide_it_but_another_panel_still_may()
    {
        var (toast, layer) = Build();
        var choice = UiKit.Stretch(UiKit.Rect("choice_panel", layer));
        var stats = UiKit.Stretch(UiKit.Rect("stats_panel", layer));
        toast.KeepInFrontOf(choice);
        toast.Show("自动购买：获得 1 个科技");

        choice.SetAsLastSibling();
        // Reordering the panel alone does not bring the banner back; that happens in the next
        // Advance, and only for the panel registered through KeepInFrontOf.
        toast.Advance(1f / 60f);
        Assert.Same(toast.Root, layer.GetChild(layer.ChildCount - 1));

        stats.SetAsLastSibling();
        toast.Advance(1f / 60f);
        Assert.Same(stats, layer.GetChild(layer.ChildCount - 1));
    }
}
