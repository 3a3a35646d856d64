/*
 * Covers the scrolling news ticker of the HUD. SetNews places a text at the right edge of an
 * 846-unit viewport, and ticking moves it left at 110 units a second until its whole width has
 * passed the left edge, when it starts again on the right. An empty text stops it. The run feeds
 * the ticker through its own news and reset, without a HUD tick in between. Positions are read
 * from the label's offset, and text widths rely on a fixed-advance font of 30 units per full-width
 * character.
 */
using Brassvale.Data;
using Brassvale.Screen;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class HudNewsTests
{
    // 20 full-width characters at size 30 measure 600 units with the fixed-advance font.
    private const string SixHundred = "全城工厂同时开工今日产量再创历史新高纪录";
    /// <summary>
    /// Two characters, so 60 units: much narrower than the viewport, unlike the element that holds
    /// them.
    /// </summary>
    private const string Short = "开工";

    private static GameHud Build(HudSim sim)
    {
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        // Measure with the fixed advances whatever font another test gave the kit.
        hud.NewsText!.Font = new Font(null, -1, -1, "fixed");
        return hud;
    }

    private static float X(GameHud hud) => hud.NewsText!.Element.Offset.X;

    [Fact]
    public void The_viewport_is_846_wide_at_the_reference_layout_and_clips()
    {
        var hud = Build(HudSim.Create());
        var viewport = hud.NewsText!.Element.Parent!;

        Assert.Equal("news_viewport", viewport.Name);
        Assert.True(viewport.Clips);
        Assert.Equal(846f, hud.NewsWidth(), 3);
        Assert.Equal(42f, viewport.Rect.Height, 3);
        Assert.Equal(viewport.Parent!.Rect.X + 120f, viewport.Rect.X, 3);
    }

    [Fact]
    public void A_news_item_starts_just_beyond_the_right_edge()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(SixHundred + SixHundred);

        Assert.True(hud.NewsActive);
        Assert.Equal(846f, X(hud), 3);
        // The element is the text's width plus 20 units. That applies once the text is wide
        // enough; a short text gets an element as wide as the viewport, 846.
        Assert.Equal(new System.Numerics.Vector2(1200f + 20f, 40f), hud.NewsText!.Element.Size);
    }

    [Fact]
    public void A_600_unit_text_takes_about_13_seconds_per_pass_then_reenters_on_the_right()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(SixHundred);
        Assert.Equal(600f, hud.NewsText!.PreferredWidth, 3);

        // (846 + 600) / 110 = 13.145… s: one 0.1 s step short of it the text is still on its way out.
        for (var i = 0; i < 131; i++)
            hud.TickNews(0.1f);
        // After 13.1 s the offset is 846 - 1441 = -595, leaving 5 units of the text in view. The
        // next step would reach -606, past the text's width, so it goes back to exactly 846
        // without carrying over the 6 units of overshoot.
        Assert.Equal(846f - 110f * 13.1f, X(hud), 1);
        Assert.True(X(hud) + 600f >= 0f);

        hud.TickNews(0.1f);
        Assert.Equal(846f, X(hud), 3);
    }

    [Fact]
    public void A_short_text_scrolls_fully_out_on_the_left_before_reentering()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(Short);
        Assert.Equal(846f, hud.NewsText!.Element.Size.X);

        // Times are written as distance over speed, so each tick moves a known number of units. At
        // -60 the text is just out but has not restarted; one unit more sends it back. The limit
        // is therefore the text's own 60 units and not the element's 846.
        hud.TickNews(846f / 110f);
        Assert.Equal(0f, X(hud), 2);
        hud.TickNews(50f / 110f);
        Assert.Equal(-50f, X(hud), 2);
        hud.TickNews(10f / 110f);
        Assert.Equal(-60f, X(hud), 2);
        hud.TickNews(1f / 110f);
        Assert.Equal(846f, X(hud), 3);
    }

    [Fact]
    public void A_newer_item_replaces_the_current_one_from_the_right_edge()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(SixHundred);
        // Three seconds move the first text 330 units, so the final position proves that the new
        // item restarts the scroll.
        hud.TickNews(3f);

        hud.SetNews(Short);

        Assert.Equal(Short, hud.NewsText!.Text);
        Assert.Equal(846f, X(hud), 3);
    }

    [Fact]
    public void The_empty_text_stops_the_ticker_and_shows_nothing()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(SixHundred);
        hud.TickNews(1f);

        hud.SetNews(string.Empty);
        // Read after the empty text is set, so the comparison covers only the tick that follows:
        // an inactive ticker must not move.
        var stoppedAt = X(hud);
        hud.TickNews(1f);

        Assert.False(hud.NewsActive);
        Assert.Equal(string.Empty, hud.NewsText!.Text);
        Assert.Equal(stoppedAt, X(hud));
    }

    [Fact]
    public void Without_time_passing_the_text_stays_put()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(SixHundred);
        hud.TickNews(0.5f);
        var x = X(hud);

        hud.TickNews(0f);
        // The full tick is tried too, since whatever else it does must not restart or shift the
        // text.
        hud.Tick(0f);

        Assert.Equal(x, X(hud));
    }

    [Fact]
    public void The_tick_scrolls_the_news_at_110_units_a_second()
    {
        var hud = Build(HudSim.Create());
        hud.SetNews(SixHundred);

        // Goes through Tick and not TickNews, so scrolling twice in one tick, or not at all, would
        // show: 0.5 s must move exactly 55 units.
        hud.Tick(0.5f);

        Assert.Equal(846f - 55f, X(hud), 3);
    }

    [Fact]
    public void News_fired_by_the_run_reaches_the_ticker_once_and_a_reset_clears_it()
    {
        var news = new NewsCatalog();
        news.items.Add(new NewsItem { id = 0, atTokens = 10, text = "第一条" });
        news.items.Add(new NewsItem { id = 1, atTokens = 20, text = "第二条" });
        news.items.Add(new NewsItem { id = 2, atTokens = 1000, text = "第三条" });
        var sim = HudSim.Create(news: news);
        var layer = HudSim.GameLayer();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        // Building again must not subscribe a second time.
        hud.Build(HudSim.GameLayer(), null, null, sim.Game);

        var subscribed = 0;
        sim.Game.OnNews += _ => subscribed++;
        // Each press yields 10 tokens, reaching the marks at 10 and 20 in turn, while the item at
        // 1000 stays unfired.
        sim.Clicks(2);

        // Two items crossed by the two presses, one each; the ticker shows the latest.
        Assert.Equal(2, subscribed);
        Assert.Equal("第二条", hud.NewsText!.Text);
        Assert.True(hud.NewsActive);

        // Neither a tick nor a refresh follows, so the reset itself has to clear the ticker.
        sim.Game.ResetRun();
        Assert.False(hud.NewsActive);
        Assert.Equal(string.Empty, hud.NewsText.Text);
    }
}
