/*
 * Feeds a UiCanvas synthetic pointer and wheel events and checks which button, slider or scroll
 * view reacts, and how. The helpers build elements under canvas.Root. Down, Up and Move turn
 * canvas points into screen positions, and Send hands them to HandleInput as one batch. xUnit
 * makes a new instance for each test, so no test sees another's elements. Order matters within a
 * test: a later sibling lies over an earlier one, and some states are read only after canvas.Step
 * has run a frame.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class RoutingTests
{
    private readonly UiCanvas canvas = new(); // 1080 × 1920: one unit per pixel, origin at the centre

    /// <summary>
    /// Anchors the image at the middle of its parent, so center is an offset from the parent's
    /// centre and not a canvas position. With receives false the image is still there but hit
    /// testing passes through it.
    /// </summary>
    private Image Box(string name, Element parent, Vector2 center, Vector2 size, bool receives = true)
    {
        var image = UiKit.Image(name, parent, null, UiColor.White);
        UiKit.Place(image.Element, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), center, size);
        image.ReceivesPointer = receives;
        return image;
    }

    /// <summary>
    /// Each click appends the button's name to its own log, so a test can check which button fired,
    /// how often and in what order.
    /// </summary>
    private (Button Button, List<string> Log) ButtonBox(string name, Element parent, Vector2 center, Vector2 size)
    {
        var log = new List<string>();
        var button = Box(name, parent, center, size).Element.AddComponent(new Button());
        button.OnClick += () => log.Add(name);
        return (button, log);
    }

    /// <summary>
    /// Points are in canvas units with y growing upwards. The default pointer 0 makes a Down and a
    /// later Up belong to the same pointer.
    /// </summary>
    private InputEvent Down(Vector2 p, int pointer = 0) => new(InputKind.PointerDown, canvas.CanvasToScreen(p), pointer);

    private InputEvent Up(Vector2 p, int pointer = 0) => new(InputKind.PointerUp, canvas.CanvasToScreen(p), pointer);

    private InputEvent Move(Vector2 p, int pointer = 0) => new(InputKind.PointerMove, canvas.CanvasToScreen(p), pointer);

    /// <summary>
    /// One call is one HandleInput batch, like one frame's input. Tests split a gesture over
    /// several calls when they need to look at the state, or step the canvas, in between.
    /// </summary>
    private void Send(params InputEvent[] events) => canvas.HandleInput(events);

    [Fact]
    public void The_topmost_receiving_graphic_takes_the_press()
    {
        // The first button spans x -200 to 200 and the second 0 to 200, so the press at 100 hits
        // both and the one at -150 only the first. The decoration comes last and covers both
        // points, but must not take either press.
        var (under, underLog) = ButtonBox("under", canvas.Root, Vector2.Zero, new Vector2(400, 400));
        var (over, overLog) = ButtonBox("over", canvas.Root, new Vector2(100, 0), new Vector2(200, 200));
        Box("decoration", canvas.Root, Vector2.Zero, new Vector2(1000, 1000), receives: false);

        Send(Down(new Vector2(100, 0)), Up(new Vector2(100, 0)), Down(new Vector2(-150, 0)), Up(new Vector2(-150, 0)));

        Assert.Equal(new[] { "over" }, overLog);
        Assert.Equal(new[] { "under" }, underLog);
    }

    [Fact]
    public void A_receiving_graphic_without_a_button_consumes_the_press()
    {
        var (_, log) = ButtonBox("btn", canvas.Root, Vector2.Zero, new Vector2(200, 200));
        // Added after the button and as large as the canvas, so it is the topmost hit. It has no
        // handler of its own or above it, so HandlerAt gives null and the press must not fall
        // through to the button below.
        var overlay = Box("overlay", canvas.Root, Vector2.Zero, new Vector2(1080, 1920));

        Send(Down(Vector2.Zero), Up(Vector2.Zero));
        Assert.Empty(log);
        Assert.Same(overlay, canvas.HitTest(Vector2.Zero));
        Assert.Null(canvas.HandlerAt(Vector2.Zero));

        // The log was empty until here, so the single entry at the end can come only from the
        // press made with the overlay inactive.
        overlay.Element.Active = false;
        Send(Down(Vector2.Zero), Up(Vector2.Zero));
        Assert.Single(log);
    }

    [Fact]
    public void A_child_image_of_a_button_routes_to_the_button()
    {
        var (button, log) = ButtonBox("btn", canvas.Root, Vector2.Zero, new Vector2(300, 100));
        // The icon is the topmost receiver at the centre but has no Button, so the handler has to
        // be found by going up to its parent.
        Box("icon", button.Element, Vector2.Zero, new Vector2(50, 50));

        Send(Down(Vector2.Zero), Up(Vector2.Zero));

        Assert.Single(log);
    }

    [Fact]
    public void Inactive_subtrees_and_pointer_transparent_fade_groups_are_skipped()
    {
        var (_, log) = ButtonBox("below", canvas.Root, Vector2.Zero, new Vector2(200, 200));
        // The panel is a later sibling stretched over the canvas, so its button lies exactly over
        // the one below. Whichever log grows tells whether the panel was skipped.
        var panel = UiKit.Stretch(UiKit.Rect("panel", canvas.Root));
        var (_, panelLog) = ButtonBox("panel_btn", panel, Vector2.Zero, new Vector2(200, 200));
        var fade = panel.AddComponent(new FadeGroup { BlocksPointer = false });

        // The first click passes through because the group does not block the pointer, the second
        // because the panel is inactive though the group now blocks. The third meets an active,
        // blocking panel and goes to its button.
        Send(Down(Vector2.Zero), Up(Vector2.Zero));
        fade.BlocksPointer = true;
        panel.Active = false;
        Send(Down(Vector2.Zero), Up(Vector2.Zero));
        panel.Active = true;
        Send(Down(Vector2.Zero), Up(Vector2.Zero));

        Assert.Equal(new[] { "below", "below" }, log);
        Assert.Equal(new[] { "panel_btn" }, panelLog);
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_button()
    {
        var (_, aLog) = ButtonBox("a", canvas.Root, new Vector2(-200, 0), new Vector2(200, 200));
        var (_, bLog) = ButtonBox("b", canvas.Root, new Vector2(200, 0), new Vector2(200, 200));

        Send(Down(new Vector2(-200, 0)));
        Assert.Empty(aLog); // nothing on press
        // Pressed over one button and released over the other: neither may count it as a click.
        Send(Up(new Vector2(200, 0)));
        // The pointer leaves the button for (500, 500) and comes back to x -190, inside its -300
        // to -100, before the release. That still counts as a click, so leaving must not cancel
        // the press for good.
        Send(Down(new Vector2(-200, 0)), Move(new Vector2(500, 500)), Move(new Vector2(-190, 0)), Up(new Vector2(-190, 0)));

        Assert.Equal(new[] { "a" }, aLog);
        Assert.Empty(bLog);
    }

    [Fact]
    public void Click_handlers_run_in_registration_order_and_not_when_not_interactable()
    {
        var (button, log) = ButtonBox("first", canvas.Root, Vector2.Zero, new Vector2(200, 200));
        // Registered after the handler from ButtonBox, so the expected log is "first" then
        // "second". The second press adds neither, as the button is not interactable by then.
        button.OnClick += () => log.Add("second");

        Send(Down(Vector2.Zero), Up(Vector2.Zero));
        button.Interactable = false;
        Send(Down(Vector2.Zero), Up(Vector2.Zero));

        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void A_fade_group_with_interactable_off_disables_its_buttons()
    {
        var panel = UiKit.Stretch(UiKit.Rect("panel", canvas.Root));
        var fade = panel.AddComponent(new FadeGroup { Interactable = false });
        var (button, log) = ButtonBox("btn", panel, Vector2.Zero, new Vector2(200, 200));
        // The group's state reaches the button's tint when the canvas steps, so each change of it
        // is followed by a Step before the tint is read.
        canvas.Step(0.016f);

        Send(Down(Vector2.Zero), Up(Vector2.Zero));
        Assert.Empty(log);
        Assert.Equal(ColorTints.Default.Disabled, button.TargetGraphic!.TransitionTint);

        fade.Interactable = true;
        canvas.Step(0.016f);
        // The press is sent without its release so that the pressed tint can be read while the
        // pointer is still down.
        Send(Down(Vector2.Zero));
        Assert.Equal(ColorTints.Default.Pressed, button.TargetGraphic.TransitionTint);
        Send(Up(Vector2.Zero));
        Assert.Single(log);
    }

    [Fact]
    public void Two_presses_inside_one_frame_are_two_clicks()
    {
        var (_, log) = ButtonBox("btn", canvas.Root, Vector2.Zero, new Vector2(200, 200));

        // All four events arrive in one batch. They must be handled one after another, since
        // looking only at the pointer's final state would lose a click.
        Send(Down(Vector2.Zero), Up(Vector2.Zero), Down(Vector2.Zero), Up(Vector2.Zero));

        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// The fill is anchored to the track's left edge with zero size of its own, so its width comes
    /// wholly from AnchorMax.X, which the slider sets to the value's share of the range.
    /// </summary>
    private Slider MakeSlider()
    {
        // Track 400 wide centred at the origin; fill and handle inside it.
        var track = Box("track", canvas.Root, Vector2.Zero, new Vector2(400, 40));
        var fill = UiKit.Image("fill", track.Element, null, UiColor.White).Element;
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Size = Vector2.Zero;
        var handle = Box("handle", track.Element, Vector2.Zero, new Vector2(40, 40));
        return track.Element.AddComponent(new Slider { FillRect = fill, HandleRect = handle.Element, MinValue = 0, MaxValue = 1 });
    }

    [Fact]
    public void Setting_a_slider_without_notification_moves_it_silently()
    {
        var slider = MakeSlider();
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        // On the 400 wide track starting at x -200, a value of 0.25 gives a fill 100 wide and a
        // handle centred at -200 + 100 = -100.
        slider.SetValueWithoutNotify(0.25f);

        Assert.Empty(heard);
        Assert.Equal(0.25f, slider.Value);
        Assert.Equal(0.25f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(new UiRect(-200, -20, 100, 40), slider.FillRect.Rect);
        Assert.Equal(-100f, slider.HandleRect!.Rect.Center.X);

        // The plain setter does notify. The list holding just 0.5 also shows that the silent
        // change was not reported late.
        slider.Value = 0.5f;
        Assert.Equal(new[] { 0.5f }, heard);
    }

    [Fact]
    public void Pressing_the_track_jumps_and_dragging_follows_within_the_range()
    {
        var slider = MakeSlider();
        var heard = new List<float>();
        slider.OnValueChanged += heard.Add;

        // The value is (x + 200) / 400: 100 gives 0.75, -100 gives 0.25, and -900 would give
        // -1.75, so it is held at 0. The drag goes on outside the track, and the release at the
        // same point reports nothing more.
        Send(Down(new Vector2(100, 0)), Move(new Vector2(-100, 10)), Move(new Vector2(-900, 10)), Up(new Vector2(-900, 10)));

        Assert.Equal(new[] { 0.75f, 0.25f, 0f }, heard);
    }

    /// <summary>
    /// The content hangs from the viewport's top edge and grows downwards, 100 units a row. Inertia
    /// is off so that offsets come out exact, and the layout is forced at the end because tests
    /// read rects and send input without stepping first.
    /// </summary>
    private (ScrollView Scroll, Element Content) MakeScroll(int rows)
    {
        var viewport = Box("viewport", canvas.Root, Vector2.Zero, new Vector2(400, 500));
        viewport.Element.Clips = true;
        var content = UiKit.Rect("content", viewport.Element);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.Size = Vector2.Zero;
        var list = content.AddComponent(new VerticalListLayout { Spacing = 0, ControlChildHeight = true });
        content.AddComponent(new FitToContentHeight());
        for (var i = 0; i < rows; i++)
        {
            var row = Box("row_" + i, content, Vector2.Zero, new Vector2(0, 100)).Element;
            row.AddComponent(new LayoutElement { PreferredHeight = 100 });
            row.AddComponent(new Button());
        }
        var scroll = viewport.Element.AddComponent(new ScrollView { Content = content, Inertia = false, ScrollSensitivity = 30 });
        UiLayout.ForceRefresh(canvas.Root);
        return (scroll, content);
    }

    [Fact]
    public void Scrolling_is_clamped_at_both_ends()
    {
        var (scroll, content) = MakeScroll(8); // 800 of content in a 500 viewport

        // Dragging up raises the offset. The limit is 800 - 500 = 300, where the content's bottom
        // edge meets the viewport's, so a drag of 1000 stops there.
        Send(Down(new Vector2(0, 0)), Move(new Vector2(0, 1000)), Up(new Vector2(0, 1000)));
        Assert.Equal(300f, scroll.ScrollOffset);
        Assert.Equal(content.Rect.Y, scroll.Element.Rect.Y);

        Send(Down(new Vector2(0, 0)), Move(new Vector2(0, -2000)), Up(new Vector2(0, -2000)));
        Assert.Equal(0f, scroll.ScrollOffset);
        Assert.Equal(content.Rect.Top, scroll.Element.Rect.Top);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_by_its_sensitivity()
    {
        var (scroll, _) = MakeScroll(8);

        // A wheel of -2 at sensitivity 30 moves the offset by +60.
        canvas.HandleInput(new[] { new InputEvent(InputKind.Wheel, canvas.CanvasToScreen(Vector2.Zero), Wheel: -2f) });
        Assert.Equal(60f, scroll.ScrollOffset);
        // x 500 is outside the viewport, which spans -200 to 200, so the offset stays as it was.
        canvas.HandleInput(new[] { new InputEvent(InputKind.Wheel, canvas.CanvasToScreen(new Vector2(500, 0)), Wheel: -2f) });
        Assert.Equal(60f, scroll.ScrollOffset);
        // This would move the offset by -150, from 60 to -90, so it stops at 0.
        canvas.HandleInput(new[] { new InputEvent(InputKind.Wheel, canvas.CanvasToScreen(Vector2.Zero), Wheel: 5f) });
        Assert.Equal(0f, scroll.ScrollOffset);
    }

    [Fact]
    public void Dragging_a_list_of_buttons_scrolls_without_clicking()
    {
        var (scroll, content) = MakeScroll(8);
        var clicks = 0;
        // With the viewport's top at 250, row 2 spans y 50 to -50, so the press at 0 lands on it.
        // After the drag the row has moved 60 up with the pointer and is still under it, so it is
        // the drag that must prevent the click.
        content.GetChild(2).GetComponent<Button>()!.OnClick += () => clicks++;

        Send(Down(new Vector2(0, 0)), Move(new Vector2(0, 60)), Up(new Vector2(0, 60)));

        Assert.Equal(60f, scroll.ScrollOffset);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_short_content_cannot_scroll_and_a_clipped_row_takes_no_press()
    {
        var (scroll, content) = MakeScroll(8);
        var (outside, log) = ButtonBox("outside", canvas.Root, new Vector2(0, -400), new Vector2(400, 200));
        // Row 6 lies below the viewport's bottom edge (at -250) where the outside button is.
        Assert.True(content.GetChild(6).Rect.Top < scroll.Element.Rect.Y);

        // y -300 is the button's upper edge, -400 + 100, which counts as inside. The rows reaching
        // this height lie below the viewport's edge and are clipped.
        Send(Down(new Vector2(0, -300)), Up(new Vector2(0, -300)));

        Assert.Single(log);
        Assert.Same(outside.Element.Graphic, canvas.HitTest(new Vector2(0, -300)));

        // Two rows make 200 of content in a viewport of 500, so there is no room to scroll and the
        // offset stays 0 whatever it is moved by.
        var (shortScroll, _) = MakeScroll(2);
        shortScroll.MoveContent(100f);
        Assert.Equal(0f, shortScroll.ScrollOffset);
    }

    [Fact]
    public void Inertia_keeps_the_content_moving_and_slows_it_down()
    {
        // Thirty rows leave 3000 - 500 = 2500 of scrolling, so the content cannot reach its end
        // and stop there while the test runs.
        var (scroll, _) = MakeScroll(30);
        scroll.Inertia = true;
        scroll.DecelerationRate = 0.12f;

        Send(Down(Vector2.Zero));
        Send(Move(new Vector2(0, 10)));
        // The steps between the moves let time pass during the drag, which a velocity needs. The
        // release then leaves the content moving upwards.
        canvas.Step(0.016f);
        Send(Move(new Vector2(0, 30)));
        canvas.Step(0.016f);
        Send(Up(new Vector2(0, 30)));
        var released = scroll.ScrollOffset;
        var v0 = scroll.Velocity;
        canvas.Step(0.016f);
        var moved = scroll.ScrollOffset;
        // One long step gives the deceleration time to show in the velocity.
        canvas.Step(0.5f);

        Assert.True(v0 > 0f);
        Assert.True(moved > released);
        Assert.True(scroll.Velocity < v0);
    }
}
