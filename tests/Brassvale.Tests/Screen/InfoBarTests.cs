/*
 * Checks the technology drawer, InfoBar, by driving it with simulated frames and input over a real
 * run. Rig attaches the drawer to a game layer and wires it to the run; tests then alternate
 * between changing the run with clicks, steps or picks and calling Frame so that the drawer shows
 * the result. Frames advance the drawer's animation and input but not the run's clock, which moves
 * through Step. Most tests start from Flat, whose near-constant prices make thresholds exact, and
 * WithTokens, which fills the stock to a known amount.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class InfoBarTests() : CultureScope("zh-CN")
{
    /// <summary>The drawer on a 1080 × 1920 canvas's game layer, rebuilt on unlocks as the shell wires it.</summary>
    internal sealed class Rig : ScreenRig<Rig>
    {
        /// <summary>
        /// The run arrives already built, so technologies granted by the builder were unlocked
        /// before the subscription and raise no event here. The explicit Rebuild fills the rows for
        /// them, and later picks arrive through OnUnlockListChanged.
        /// </summary>
        public Rig(SimRun run)
            : base(run)
        {
            Bar = Layer.AddComponent(new InfoBar());
            Bar.Build(Layer, run.Game);
            run.Game.OnUnlockListChanged += Bar.Rebuild;
            Bar.Rebuild();
        }

        public InfoBar Bar { get; }

        /// <summary>
        /// The index is a position in the displayed order, not a technology id, so the same index
        /// can show another technology after a sort or an unlock.
        /// </summary>
        public InfoBar.RowView Row(int i) => Bar.Rows[i];

        /// <summary>Frames until the drawer's height has settled.</summary>
        public Rig Settle()
        {
            // The height closes a fifth of the remaining gap per frame, so 120 frames shrink a gap
            // of 1200 to far below a thousandth of a unit. The run's clock stands still meanwhile.
            for (var i = 0; i < 120; i++)
                Frame();
            return this;
        }

        /// <summary>
        /// The header toggles, so this must be called on a closed drawer; a second call would close
        /// it again.
        /// </summary>
        public Rig Open() => Press(Bar.HeaderImage!.Element).Settle();
    }

    // Near-flat prices: with a growth of 1.000001 a base of 9.5 costs 10 at every purchase, so batch totals are
    // plain multiples of the price.
    internal static SimBuilder Flat() => SimBuilder.New().Param("cost_growth", 1.000001).Param("click_yield", 1).AllTechs();

    /// <summary>
    /// Clicks once per token, which needs a click yield of 1 as Flat sets it. The assertion stops a
    /// test whose builder changes the yield or adds click bonuses, before its thresholds mislead.
    /// The drawer is returned closed.
    /// </summary>
    internal static Rig WithTokens(SimBuilder builder, int tokens)
    {
        var rig = new Rig(builder.Build());
        rig.Run.Clicks(tokens);
        Assert.Equal(tokens, rig.Run.Game.Tokens);
        return rig;
    }

    [Fact]
    public void A_fresh_run_shows_a_collapsed_drawer_with_no_rows_and_no_hint()
    {
        var rig = new Rig(Flat().Build()).Frame();

        Assert.Equal($"科技 · 已解锁 0/{ShippedIds.Last}", rig.Bar.HeaderText!.Text);
        Assert.Equal("▲", rig.Bar.ArrowText!.Text);
        Assert.False(rig.Bar.IsExpanded);
        Assert.Equal(InfoBar.CollapsedHeight, rig.Bar.Root!.Rect.Height);
        Assert.All(rig.Bar.Rows, row => Assert.False(row.root.Active));
        // The drawer holds a row for each technology from the start and hides the unused ones, so
        // tests tell shown rows by root.Active and not by the list's length.
        Assert.Equal(rig.Run.Game.Technologies.Count, rig.Bar.Rows.Count);
        Assert.False(rig.Bar.HintRoot!.Active);
        Assert.False(rig.Layer.Find("body")!.Active);
    }

    [Fact]
    public void Rows_follow_the_unlock_order_after_picks()
    {
        // Three milestones at one token are all passed by a single click, so three choices follow
        // one another. The ids are picked out of numeric order to tell unlock order from id order.
        var run = Flat().Tech(5, name: "暴击芯片").Tech(2, name: "点击强化").Tech(13, name: "购买返利").Triggers("token", 1, 1, 1).Build();
        var rig = new Rig(run);
        run.Clicks(1);
        // Milestones are evaluated on a step, not on the click, and a step of zero length opens
        // the choice without spending time.
        run.Step(0);

        foreach (var id in new[] { 5, 13, 2 })
        {
            Assert.True(run.Game.IsChoosing);
            run.Game.SelectEntry(id);
        }

        Assert.Equal(["暴击芯片", "购买返利", "点击强化"], rig.Bar.Rows.Take(3).Select(r => r.nameText.Text));
        Assert.Equal([5, 13, 2], rig.Bar.Rows.Take(3).Select(r => r.id));
        Assert.All(rig.Bar.Rows.Skip(3), row => Assert.False(row.root.Active));
        Assert.Equal($"科技 · 已解锁 3/{ShippedIds.Last}", rig.Bar.HeaderText!.Text);

        // Placed top to bottom in that order once the list is open.
        rig.Open();
        // With y pointing up, Y is a row's lower edge and Top its upper one, so the comparison
        // also rules out overlapping rows.
        Assert.True(rig.Row(0).root.Rect.Y > rig.Row(1).root.Rect.Top);
        Assert.True(rig.Row(1).root.Rect.Y > rig.Row(2).root.Rect.Top);
        Assert.Equal(InfoBar.RowHeight, rig.Row(0).root.Rect.Height);
    }

    [Fact]
    public void A_row_shows_its_texts_and_a_missing_icon_leaves_no_picture()
    {
        // A base of 39.5 costs 40 a copy, so 80 tokens pay for exactly two. With the copy already
        // owned that makes three, and 3 × 2.5 gives the 7.5 per second in the status line.
        var rig = WithTokens(Flat().Tech(1, p1: 2.5, cost: 39.5, name: "自动产线", desc: "每秒 +{0} token").Owning(1), 80);
        Assert.Equal(2, rig.Run.Game.TryBuyMany(1, 2));
        rig.Open();

        var row = rig.Row(0);
        Assert.Equal("自动产线", row.nameText.Text);
        Assert.Equal("每秒 +2.5 token", row.effectText.Text);
        Assert.Equal("当前 +7.5 token/秒", row.currentText.Text);
        Assert.Equal("已购买 3 次", row.countText.Text);
        Assert.Equal("下次 40.0 TOKEN", row.costText.Text);
        Assert.Equal("购买", row.buyLabel.Text);
        Assert.False(row.icon.Element.Active);
    }

    /// <summary>
    /// At a price of 10 the batches cost 100, 500 and 1,000. Each threshold is tried at the exact
    /// amount and one token below it, so a batch that is one token short must stay hidden.
    /// </summary>
    [Theory]
    [InlineData(99, false, false, false)]
    [InlineData(100, true, false, false)]
    [InlineData(499, true, false, false)]
    [InlineData(500, true, true, false)]
    [InlineData(999, true, true, false)]
    [InlineData(1000, true, true, true)]
    public void Batch_buttons_appear_only_in_order_and_only_when_the_whole_batch_is_affordable(int tokens, bool x10, bool x50, bool x100)
    {
        var rig = WithTokens(Flat().Tech(1, cost: 9.5).Owning(1), tokens).Open();

        var batches = rig.Row(0).batches;
        Assert.Equal([x10, x50, x100], batches.Select(b => b.bg.Element.Active));
        Assert.Equal([10, 50, 100], batches.Select(b => b.count));
        // The price on a batch label is compared where the case has the button visible.
        if (x10)
            Assert.Equal("×10\n100", batches[0].label.Text);
        if (x100)
            Assert.Equal("×100\n1.00K", batches[2].label.Text);
        Assert.Equal(0.9f, batches[0].label.LineSpacing);
    }

    [Fact]
    public void The_batch_chain_holds_for_every_stock_while_prices_grow()
    {
        // Growth of 1.01 makes later copies dearer, so batch totals are no longer plain multiples
        // of one price. Nothing is bought, and the stock rises by 50 a click to 20,000.
        var rig = new Rig(SimBuilder.New().Param("cost_growth", 1.01).Param("click_yield", 50).AllTechs().Tech(2, cost: 20).Owning(2).Build()).Open();

        for (var step = 0; step < 400; step++)
        {
            rig.Run.Clicks(1);
            rig.Frame();
            var b = rig.Row(0).batches;
            Assert.False(b[1].bg.Element.Active && !b[0].bg.Element.Active, "×50 without ×10");
            Assert.False(b[2].bg.Element.Active && !b[1].bg.Element.Active, "×100 without ×50");
        }
        // Keeps the loop from passing emptily: the hundred copies after the first cost about 3,450
        // tokens, so by the end all three buttons must have appeared.
        Assert.True(rig.Row(0).batches[2].bg.Element.Active);
    }

    [Fact]
    public void Buy_buttons_are_tinted_by_affordability_and_grey_while_a_choice_is_open()
    {
        // The milestone at 500 tokens lies above the first 120 clicks and below the total of 520,
        // so the choice opens in the second half of the test.
        var run = Flat().Tech(1, cost: 9.5).Owning(1).Triggers("token", 500).Build();
        var rig = new Rig(run);
        rig.Open();
        var row = rig.Row(0);

        Assert.False(row.buyButton.Interactable);
        Assert.Equal(InfoBar.ButtonIdle, row.buyBg.Color);
        Assert.Equal(InfoBar.LabelIdle, row.buyLabel.Color);

        // 120 tokens cover one copy at 10 and the batch of ten at 100, so both kinds of button are
        // ready.
        run.Clicks(120);
        rig.Frame();
        Assert.True(row.buyButton.Interactable);
        Assert.Equal(InfoBar.BuyReady, row.buyBg.Color);
        Assert.Equal(InfoBar.LabelReady, row.buyLabel.Color);
        Assert.Equal(InfoBar.BatchReady, row.batches[0].bg.Color);

        // A choice holds the run: still affordable, but nothing can be pressed.
        run.Clicks(400);
        run.Step(0);
        Assert.True(run.Game.IsChoosing);
        rig.Frame();
        Assert.False(row.buyButton.Interactable);
        Assert.Equal(InfoBar.ButtonIdle, row.buyBg.Color);
        // Visibility and interactability follow different rules: a batch stays visible while the
        // stock covers it, but can be pressed only when no choice is open.
        Assert.True(row.batches[0].bg.Element.Active);
        Assert.False(row.batches[0].button.Interactable);
        Assert.Equal(InfoBar.ButtonIdle, row.batches[0].bg.Color);
        Assert.Equal(InfoBar.LabelIdle, row.batches[0].label.Color);
    }

    [Fact]
    public void Pressing_buy_on_a_row_changes_its_count_price_and_status()
    {
        // Growth of 2 makes each price distinct: with one copy owned the next costs 40 × 2 = 80,
        // and with two 40 × 4 = 160. Buying from 100 tokens leaves 20, too few for another.
        var run = SimBuilder.New().Param("cost_growth", 2).Param("click_yield", 1).AllTechs()
            .Tech(1, p1: 2.5, cost: 40, desc: "每秒 +{0} token").Owning(1).Build();
        var rig = new Rig(run).Open();
        run.Clicks(100);
        rig.Frame();
        var row = rig.Row(0);
        Assert.Equal("下次 80.0 TOKEN", row.costText.Text);
        Assert.Equal("当前 +2.5 token/秒", row.currentText.Text);

        rig.Press(row.buyBg.Element);

        Assert.Equal(2, run.Game.CountOf(1));
        Assert.Equal(20, run.Game.Tokens);
        Assert.Equal("已购买 2 次", row.countText.Text);
        Assert.Equal("下次 160 TOKEN", row.costText.Text);
        // Two copies give 2 × 2.5, and a whole number is written without decimals: 5, not 5.0.
        Assert.Equal("当前 +5 token/秒", row.currentText.Text);
        Assert.Equal(InfoBar.ButtonIdle, row.buyBg.Color);

        // Refused for want of tokens: nothing changes.
        rig.Press(row.buyBg.Element);
        Assert.Equal(2, run.Game.CountOf(1));
    }

    [Fact]
    public void A_batch_press_buys_the_whole_batch()
    {
        var rig = WithTokens(Flat().Tech(1, cost: 9.5).Owning(1), 150).Open();
        var row = rig.Row(0);

        // Ten copies at 10 take 100 of the 150 tokens and raise the count from 1 to 11. The
        // remaining 50 no longer cover a batch, so the button just pressed disappears.
        rig.Press(row.batches[0].bg.Element);

        Assert.Equal(11, rig.Run.Game.CountOf(1));
        Assert.Equal(50, rig.Run.Game.Tokens);
        Assert.Equal("已购买 11 次", row.countText.Text);
        Assert.False(row.batches[0].bg.Element.Active);
    }

    [Fact]
    public void The_description_is_rebuilt_when_the_count_changes()
    {
        var rig = WithTokens(Flat().Tech(26, p1: 100, p2: 20, cost: 0.5, desc: "押注 {0}% 库存").Owning(26), 0).Open();
        var row = rig.Row(0);
        // The shown share depends on the count: 100 thousandths for the first copy plus 20 for
        // each further one, so one copy reads 10.00% and two read 12.00%.
        Assert.Equal("押注 10.00% 库存", row.effectText.Text);

        rig.Run.Clicks(5);
        rig.Frame();
        rig.Press(row.buyBg.Element);

        Assert.Equal(2, rig.Run.Game.CountOf(26));
        Assert.Equal("押注 12.00% 库存", row.effectText.Text);
        // The row remembers the count its description was built for, and it must move with the
        // purchase or the text would go stale.
        Assert.Equal(2, row.lastCount);
    }

    [Fact]
    public void The_status_line_follows_a_running_storm_every_frame()
    {
        var run = Flat().Tech(14, p1: 500, p2: 30).Owning(14).Build();
        var rig = new Rig(run).Open();
        var row = rig.Row(0);
        // Still the full 30 seconds although opening ran more than a hundred frames, since frames
        // do not consume the storm's time.
        Assert.Equal("当前 +50% 产出 · 剩 30 秒", row.currentText.Text);

        // Leaves 28.75 seconds, rounded up to 29; the next step leaves 27.75, shown as 28. The
        // count and price do not change here, so the status line has to be refreshed independently
        // of them.
        run.Step(1.25f);
        rig.Frame();
        Assert.Equal("当前 +50% 产出 · 剩 29 秒", row.currentText.Text);
        run.Step(1f);
        rig.Frame();
        Assert.Equal("当前 +50% 产出 · 剩 28 秒", row.currentText.Text);
    }

    [Fact]
    public void The_header_toggles_the_drawer_and_its_height_approaches_the_target()
    {
        var rig = new Rig(Flat().Build());

        // A press includes one frame, so the first height checked is already one animation step
        // on: 120 + 1200 × 0.2 = 360.
        rig.Press(rig.Bar.HeaderImage!.Element);
        Assert.True(rig.Bar.IsExpanded);
        Assert.Equal("▼", rig.Bar.ArrowText!.Text);
        Assert.True(rig.Layer.Find("body")!.Active);
        // One frame of 1/60 s moves a fifth of the way.
        Assert.Equal(120f + 1200f * 0.2f, rig.Bar.CurrentHeight, 3);
        Assert.Equal(rig.Bar.CurrentHeight, rig.Bar.Root!.Size.Y);

        rig.Settle();
        Assert.Equal(InfoBar.ExpandedHeight, rig.Bar.CurrentHeight);
        Assert.Equal(InfoBar.ExpandedHeight, rig.Bar.Root.Rect.Height);

        rig.Press(rig.Bar.HeaderImage.Element);
        Assert.False(rig.Bar.IsExpanded);
        Assert.Equal("▲", rig.Bar.ArrowText.Text);
        // The body is switched off at the press, while the height is still on its way down.
        Assert.False(rig.Layer.Find("body")!.Active);
        rig.Settle();
        Assert.Equal(InfoBar.CollapsedHeight, rig.Bar.CurrentHeight);
    }

    [Fact]
    public void SetExpanded_false_collapses_and_repeating_it_changes_nothing()
    {
        var rig = new Rig(Flat().Build()).Open();

        // Sets a state where the header press flips it, so the second call must not reopen the
        // drawer.
        rig.Bar.SetExpanded(false);
        rig.Bar.SetExpanded(false);

        Assert.False(rig.Bar.IsExpanded);
        rig.Settle();
        Assert.Equal(InfoBar.CollapsedHeight, rig.Bar.CurrentHeight);
    }

    /// <summary>
    /// The layer's bottom is at -960. Closed, the drawer is 120 high and blocks up to -960 + 120 +
    /// 4 = -836; open, it is 1320 high and blocks up to 364. The extra 4 units catch touches just
    /// above the edge, and the point on the edge itself counts as blocked.
    /// </summary>
    [Theory]
    [InlineData(false, -836f, true)]
    [InlineData(false, -835f, false)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 364f, true)]
    [InlineData(true, 365f, false)]
    [InlineData(true, -900f, true)]
    public void The_drawer_blocks_points_on_it_and_just_above_it(bool open, float y, bool blocked)
    {
        var rig = new Rig(Flat().Build());
        if (open)
            rig.Open();

        Assert.Equal(blocked, rig.Bar.BlocksPoint(new Vector2(-500f, y)));
        Assert.Equal(blocked, rig.Bar.BlocksPoint(new Vector2(500f, y)));
    }

    [Fact]
    public void During_the_animation_the_touch_test_follows_the_current_height()
    {
        var rig = new Rig(Flat().Build());
        rig.Press(rig.Bar.HeaderImage!.Element);

        // One frame after the press the height is 360, so the edge lies at 360 - 960 + 4 = -596,
        // between the closed and open positions.
        var edge = rig.Bar.CurrentHeight - 960f + 4f;
        Assert.True(rig.Bar.BlocksPoint(new Vector2(0f, edge)));
        Assert.False(rig.Bar.BlocksPoint(new Vector2(0f, edge + 0.5f)));
    }

    [Fact]
    public void The_hint_blinks_over_a_closed_drawer_while_something_is_affordable()
    {
        // Five tokens are below the price of 10, so the first frame runs without the hint and the
        // blink starts from zero when the next clicks make the purchase possible.
        var rig = WithTokens(Flat().Tech(1, cost: 9.5).Owning(1), 5);
        rig.Frame();
        Assert.False(rig.Bar.IsHintShown);
        Assert.Equal(InfoBar.HeaderBase, rig.Bar.HeaderImage!.Color);

        rig.Run.Clicks(5);
        rig.Frame(0.1f);
        Assert.True(rig.Bar.IsHintShown);
        Assert.True(rig.Bar.HintRoot!.Active);
        Assert.Equal("有科技可以购买！", rig.Bar.HintText!.Text);
        Assert.NotEqual(InfoBar.HeaderBase, rig.Bar.HeaderImage.Color);
        // The frame lasts 0.1 seconds, so the blink at 7 radians per second is at 0.7 and the
        // finger's bob at 4.5 radians per second is at 0.45. The text's opacity moves between 0.75
        // and 1, and the finger by up to 12 units around 174 while its x stays fixed.
        var b = 0.5f + 0.5f * MathF.Sin(0.7f);
        Assert.Equal(0.75f + 0.25f * b, rig.Bar.HintText.Color.A, 4);
        Assert.Equal(InfoBar.HintGold.R, rig.Bar.HintText.Color.R);
        Assert.Equal(-104f, rig.Bar.FingerImage!.Element.Offset.X);
        Assert.Equal(174f + 12f * MathF.Sin(0.45f), rig.Bar.FingerImage.Element.Offset.Y, 3);

        // Opening the drawer hides it at the next step and restores the header colours.
        rig.Press(rig.Bar.HeaderImage.Element);
        Assert.False(rig.Bar.IsHintShown);
        Assert.False(rig.Bar.HintRoot.Active);
        Assert.Equal(InfoBar.HeaderBase, rig.Bar.HeaderImage.Color);
        Assert.Equal(InfoBar.AccentColor, rig.Bar.ArrowText!.Color);
    }

    [Fact]
    public void The_hint_stays_off_while_the_run_is_paused()
    {
        var rig = WithTokens(Flat().Tech(1, cost: 9.5).Owning(1), 50);
        // 50 tokens cover the price of 10 and the drawer is closed, so the pause is what keeps the
        // hint away.
        rig.Run.Game.SetUiPaused(true);
        rig.Frame();

        Assert.False(rig.Bar.IsHintShown);
    }

    /// <summary>
    /// Eight owned technologies make the list taller than its viewport, which the scrolling tests
    /// depend on: with fewer rows there may be nothing to scroll.
    /// </summary>
    private static Rig LongList() =>
        new Rig(Flat().Owning(1).Owning(2).Owning(5).Owning(6).Owning(13).Owning(7).Owning(14).Owning(3).Build()).Open();

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(-3f, 3)]
    [InlineData(-2f, 1)] // one notch down after two: the list glides back by one
    public void A_wheel_notch_glides_the_list_a_third_of_a_row(float firstNotches, int notchesDown)
    {
        var rig = LongList();
        // Input events carry screen coordinates, so the canvas centre is converted first. It lies
        // over the open drawer, whose top is at 360.
        var over = rig.Canvas.CanvasToScreen(Vector2.Zero);
        var scroll = rig.Bar.Scroll!;
        Assert.Equal(0f, scroll.ScrollOffset);

        rig.Frame(1f / 60f, new InputEvent(InputKind.Wheel, over, Wheel: firstNotches));
        // Read before any settling, as it is compared with the whole travel of the first event
        // further down.
        var firstFrame = scroll.ScrollOffset;
        if (firstNotches == -2f)
        {
            rig.Settle();
            rig.Frame(1f / 60f, new InputEvent(InputKind.Wheel, over, Wheel: 1f));
        }
        rig.Settle();

        // A notch is a third of the distance from one row to the next, so three notches move the
        // list by exactly one row. A negative wheel value scrolls down.
        var distance = notchesDown * (InfoBar.RowHeight + InfoBar.RowSpacing) / 3f;
        Assert.Equal(distance, scroll.ScrollOffset, 2);
        // Smooth: the first frame covers part of the way, not all of it.
        Assert.InRange(firstFrame, 1f, -firstNotches * InfoBar.NotchDistance - 1f);
    }

    [Fact]
    public void Wheel_notches_past_the_end_stop_at_the_last_row()
    {
        var rig = LongList();
        var over = rig.Canvas.CanvasToScreen(Vector2.Zero);
        rig.Frame(1f / 60f, new InputEvent(InputKind.Wheel, over, Wheel: -100f)).Settle();

        var scroll = rig.Bar.Scroll!;
        Assert.True(scroll.MaxScrollOffset > 0f);
        // The target is limited to the end of the list, so a hundred notches come to rest there.
        Assert.Equal(scroll.MaxScrollOffset, scroll.ScrollOffset, 2);

        // Back up at once from the end: nothing of the overshoot was kept.
        rig.Frame(1f / 60f, new InputEvent(InputKind.Wheel, over, Wheel: 1f)).Settle();
        Assert.Equal(scroll.MaxScrollOffset - InfoBar.NotchDistance, scroll.ScrollOffset, 2);
    }

    [Fact]
    public void Dragging_the_scrollbar_thumb_scrolls_the_list_and_a_press_on_the_track_jumps_there()
    {
        var rig = LongList().Frame();
        var bar = rig.Bar.ScrollBar!;
        var scroll = rig.Bar.Scroll!;
        var thumb = bar.Thumb!;
        Assert.True(thumb.Active);
        var track = bar.Element.Rect;
        Assert.True(thumb.Rect.Height < track.Height);
        // At offset zero the thumb touches the top of the track, and its height is smaller than
        // the track's because the list overflows.
        Assert.Equal(track.Top, thumb.Rect.Top, 2);

        // The thumb, grabbed at its middle, dragged down to below the track's bottom.
        var grab = rig.Canvas.CanvasToScreen(thumb.Rect.Center);
        // The pointer goes 200 units beyond the track, so the thumb has to stop at the lower end
        // and not follow it out.
        var below = rig.Canvas.CanvasToScreen(new Vector2(thumb.Rect.Center.X, track.Y - 200f));
        rig.Frame(1f / 60f, new InputEvent(InputKind.PointerDown, grab));
        rig.Frame(1f / 60f, new InputEvent(InputKind.PointerMove, below));
        rig.Frame(1f / 60f, new InputEvent(InputKind.PointerUp, below));
        Assert.Equal(scroll.MaxScrollOffset, scroll.ScrollOffset, 2);
        Assert.Equal(track.Y, thumb.Rect.Y, 2);

        // A press on the track above the thumb brings the thumb's middle there.
        var height = thumb.Rect.Height;
        // The thumb now rests at the bottom, its upper edge one full travel (track height less
        // thumb height) below the track's top. Taking 20 off that puts the press just above the
        // thumb, on bare track.
        var fromTop = track.Height - height - 20f;
        var at = new Vector2(track.Center.X, track.Top - fromTop);
        rig.Press(at).Frame();
        // Centring the thumb on the press puts its upper edge at fromTop less half its height.
        // That distance as a share of the travel is the share of the maximum offset.
        Assert.Equal(scroll.MaxScrollOffset * (fromTop - height * 0.5f) / (track.Height - height), scroll.ScrollOffset, 1);
        Assert.Equal(at.Y, thumb.Rect.Center.Y, 1);
    }

    [Fact]
    public void A_list_that_fits_shows_no_scrollbar_thumb()
    {
        // One row fits the viewport, so there is nothing to scroll.
        var rig = new Rig(Flat().Owning(1).Build()).Open();
        Assert.False(rig.Bar.ScrollBar!.Thumb!.Active);
    }

    // Unlocked 1, 2, 5, 13 at 50, 10, 30 and 5; the stock pays for 2 and 13.
    [Theory]
    [InlineData(0, DrawerSort.UnlockOrder, new[] { 1, 2, 5, 13 })]
    [InlineData(1, DrawerSort.Price, new[] { 13, 2, 5, 1 })]
    [InlineData(2, DrawerSort.AffordableFirst, new[] { 2, 13, 1, 5 })]
    [InlineData(3, DrawerSort.UnlockOrder, new[] { 1, 2, 5, 13 })]
    public void The_header_switch_orders_the_rows_by_unlock_price_or_what_the_stock_pays_for(int presses, DrawerSort sort, int[] ids)
    {
        // Each sort gives a different order here: prices 5, 10, 30 and 50 put 13 first, while 20
        // tokens pay for 2 and 13, which move ahead of 1 and 5 with unlock order kept inside both
        // groups. A third press returns to unlock order.
        var builder = Flat().Tech(1, cost: 50).Tech(2, cost: 10).Tech(5, cost: 30).Tech(13, cost: 5)
            .Owning(1).Owning(2).Owning(5).Owning(13);
        var rig = WithTokens(builder, 20).Open();
        var chosen = new List<DrawerSort>();
        rig.Bar.SortChanged += chosen.Add;
        Assert.True(rig.Bar.SortButton!.Active);

        for (var i = 0; i < presses; i++)
            rig.Press(rig.Bar.SortButton);

        Assert.Equal(sort, rig.Bar.Sort);
        Assert.Equal(InfoBar.SortText(sort).Text, rig.Bar.SortLabel!.Text);
        Assert.Equal(ids, rig.Bar.Rows.Where(r => r.root.Active).Select(r => r.id));
        Assert.Equal(ids.Select(id => rig.Run.Game.Glossary!.Get(id)!.name), rig.Bar.Rows.Where(r => r.root.Active).Select(r => r.nameText.Text));
        // One SortChanged per press: a missed or repeated notification would change the count.
        Assert.Equal(presses, chosen.Count);
        // The switch is the drawer's own: pressing it neither closed the drawer nor bought anything.
        Assert.True(rig.Bar.IsExpanded);
        Assert.Equal(20, rig.Run.Game.Tokens);
    }

    [Fact]
    public void Affordable_first_moves_a_row_up_as_soon_as_the_stock_pays_for_it()
    {
        var builder = Flat().Tech(1, cost: 50).Tech(2, cost: 10).Owning(1).Owning(2);
        var rig = WithTokens(builder, 20).Open();
        // Assigning the property reorders the rows at once, before another frame runs.
        rig.Bar.Sort = DrawerSort.AffordableFirst;
        Assert.Equal([2, 1], rig.Bar.Rows.Where(r => r.root.Active).Select(r => r.id));

        // The stock rises from 20 to 60 and now pays for both technologies, so the order within
        // the group falls back to unlock order and 1 leads.
        rig.Run.Clicks(40);
        rig.Frame();

        Assert.Equal([1, 2], rig.Bar.Rows.Where(r => r.root.Active).Select(r => r.id));
        // The first position now shows another technology, so its other texts must belong to that
        // one too.
        Assert.Equal("已购买 1 次", rig.Bar.Rows[0].countText.Text);
    }

    [Fact]
    public void Every_row_whose_batch_the_stock_pays_for_shows_its_batch_buttons_and_the_others_none()
    {
        // ×10 costs about 100 on row 2, 300 on row 5 and 500 on row 1: a stock of 350 pays for the first two.
        var builder = Flat().Tech(1, cost: 50).Tech(2, cost: 10).Tech(5, cost: 30).Owning(1).Owning(2).Owning(5);
        var rig = WithTokens(builder, 350).Open();

        var shown = rig.Bar.Rows.Where(r => r.root.Active).ToDictionary(r => r.id, r => r.batches[0].bg.Element.Active);
        // Keyed by id, so the check does not depend on the row order.
        Assert.Equal(new Dictionary<int, bool> { [1] = false, [2] = true, [5] = true }, shown);
    }

    [Fact]
    public void The_demo_plays_a_run_forward_to_six_technologies_with_a_batch_ready()
    {
        var run = SimBuilder.New().Param("click_yield", 1).AllTechs().Tech(14, p1: 500, p2: 30).Tech(2, cost: 10)
            .Triggers("token", 300, 1000, 3000, 10000, 30000, 100000).Build();
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", new UiCanvas().Root));

        // The demo is handed a run with nothing unlocked and plays it itself. There is no Rig
        // here, so the wiring, the picks and the opening of the drawer are all up to BuildDemo.
        var bar = InfoBar.BuildDemo(layer, run.Game);

        Assert.True(bar.IsExpanded);
        Assert.Equal([1, 2, 14, 5, 13, 6], run.Game.UnlockOrder);
        Assert.Equal(6, bar.Rows.Count(r => r.root.Active));
        // Rows are in unlock order, so index 1 is technology 2 and index 2 is the storm,
        // technology 14.
        Assert.True(bar.Rows[1].batches[0].bg.Element.Active);
        // Compares the beginning alone, since the seconds left depend on how long the demo has
        // played.
        Assert.StartsWith("当前 +50% 产出 · 剩 ", bar.Rows[2].currentText.Text);
    }
}
