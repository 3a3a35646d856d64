/*
 * Checks the main menu's hotspots, labels, status line and diagnostic block on a canvas with no
 * render backend. The constructor lays a full-screen game button under the menu and gives each
 * handler a word to add to a shared list, so a test presses a place and compares the list with
 * what should have been reached. Tests that give pixel places resize the canvas first or rely on
 * its starting size, and show the menu before pressing, because it is built hidden.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

public sealed class MainMenuTests
{
    private readonly UiCanvas canvas = new();
    /// <summary>
    /// Filled by the handlers in the order they run; a press that slips past the menu shows up here
    /// as "game".
    /// </summary>
    private readonly List<string> calls = new();
    private readonly Button gameButton;
    private readonly MainMenu menu;

    public MainMenuTests()
    {
        // A button of the run beneath the menu, where the painted art lies over it.
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", canvas.Root));
        var beneath = UiKit.Image("game_button", layer, null, UiColor.White);
        UiKit.Stretch(beneath.Element);
        // Stretched over the whole canvas and taking the pointer, this button gets whatever press
        // the menu lets through, so a leak is recorded instead of vanishing.
        beneath.ReceivesPointer = true;
        gameButton = beneath.Element.AddComponent(new Button());
        gameButton.OnClick += () => calls.Add("game");

        menu = canvas.Root.AddComponent(new MainMenu());
        // The handlers go by position: start, settings, quit, new game, career. Distinct words
        // make two swapped arguments fail a test.
        menu.Build(canvas.Root, () => calls.Add("start"), () => calls.Add("settings"), () => calls.Add("quit"), () => calls.Add("new game"), () => calls.Add("career"));
        // Privacy is no argument of Build; it is a member that can be set or cleared at any time
        // afterwards.
        menu.onPrivacy = () => calls.Add("privacy");
    }

    private void Resize(int width, int height)
    {
        canvas.Resize(width, height);
        // Lays the tree out at once, so that rectangles read or pressed next belong to the new
        // size without a Draw in between.
        UiLayout.Refresh(canvas.Root);
    }

    private void PressPixel(float x, float y)
    {
        var at = new Vector2(x, y);
        // Down and up at the same pixel in one batch make a complete click.
        canvas.HandleInput([new InputEvent(InputKind.PointerDown, at), new InputEvent(InputKind.PointerUp, at)]);
    }

    private void Press(Element target)
    {
        // Rectangles are in canvas units while input arrives in window pixels, so the centre is
        // converted first; this keeps the press on target at other screen sizes.
        var at = canvas.CanvasToScreen(target.Rect.Center);
        PressPixel(at.X, at.Y);
    }

    [Fact]
    public void The_menu_is_built_hidden_and_shows_in_front_of_screens_built_before_or_after_it()
    {
        Assert.False(menu.IsVisible);
        var later = UiKit.Stretch(UiKit.Rect("later_screen", canvas.Root));

        menu.Show();

        Assert.True(menu.IsVisible);
        // The last child is the one in front: Show has to move the menu past later_screen, which
        // was added after it.
        Assert.Same(menu.Root, canvas.Root.GetChild(canvas.Root.ChildCount - 1));
        Assert.NotSame(later, canvas.Root.GetChild(canvas.Root.ChildCount - 1));
        menu.Hide();
        Assert.False(menu.IsVisible);
    }

    // On the reference screen one unit is one pixel, so these are the painted buttons' places on the art.
    [Theory]
    [InlineData(540f, 820f, "start")]
    [InlineData(190f, 720f, "start")]
    [InlineData(890f, 920f, "start")]
    [InlineData(355f, 1110f, "settings")]
    [InlineData(200f, 1050f, "settings")]
    [InlineData(725f, 1110f, "career")]
    [InlineData(880f, 1170f, "career")]
    [InlineData(540f, 1110f, null)]    // between settings and career
    [InlineData(540f, 1340f, "quit")]
    [InlineData(800f, 1400f, "quit")]
    [InlineData(140f, 1820f, "privacy")]
    [InlineData(540f, 985f, null)]     // under start, where "新游戏" shows only with a kept run
    [InlineData(540f, 400f, null)]     // painted title, under the diagnostic block
    [InlineData(950f, 1820f, null)]    // bottom-right corner of the art
    public void A_press_on_the_reference_screen_reaches_the_hotspot_painted_there_and_nothing_else(float x, float y, string? expected)
    {
        Resize(1080, 1920);
        menu.Show();
        menu.SetDiag(string.Join('\n', Enumerable.Repeat("[KivCompliance] 诊断信息占满整块区域", 30)));

        PressPixel(x, y);

        // A null expectation means an empty list, so a press that fell through to the game button
        // fails as well.
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, calls);
    }

    [Theory]
    [InlineData(1080, 2400)]
    [InlineData(1440, 3200)]
    [InlineData(1920, 1080)]
    public void On_other_screens_every_hotspot_still_calls_its_own_handler(int width, int height)
    {
        Resize(width, height);
        menu.Show();

        foreach (var name in new[] { "btn_start", "btn_settings", "btn_career", "btn_quit", "privacy_hotspot" })
            Press(menu.Root!.Find(name)!);

        // Comparing the whole list in order shows that each press called one handler, its own, and
        // that no neighbour answered too.
        Assert.Equal(new[] { "start", "settings", "career", "quit", "privacy" }, calls);
    }

    [Theory]
    [InlineData(1080, 1920)]
    // 9:20: the art stretches over a taller canvas, and the hotspots go with the painted buttons.
    [InlineData(1440, 3200)]
    public void The_hotspots_are_invisible_and_sit_where_the_art_paints_the_buttons(int width, int height)
    {
        Resize(width, height);
        var canvasRect = canvas.Root.Rect;

        // Name, centre x from the middle of the canvas, distance of the centre below the top on
        // the 1920-high art, width and height. On the reference screen btn_settings spans pixels
        // 540 - 185 - 170 = 185 to 525 and btn_career 555 to 895, which leaves the gap where a
        // press at 540 hits neither.
        var spots = new[] { ("btn_start", 0f, 820f, 720f, 210f), ("btn_settings", -185f, 1110f, 340f, 150f), ("btn_career", 185f, 1110f, 340f, 150f), ("btn_quit", 0f, 1340f, 560f, 150f) };
        foreach (var (name, x, below, w, h) in spots)
        {
            var hotspot = menu.Root!.Find(name)!;
            // The distance scales with the canvas height and is subtracted because y grows
            // upwards. With a height of 1920 and the top at 960, start's centre is 960 - 820 =
            // 140.
            var painted = canvasRect.Top - below / 1920f * canvasRect.Height;
            Assert.Equal(x, hotspot.Rect.Center.X, 2);
            Assert.Equal(painted, hotspot.Rect.Center.Y, 2);
            // Only the centres follow the stretched art; the sizes stay the same in canvas units
            // on both screens.
            Assert.Equal(new Vector2(w, h), new Vector2(hotspot.Rect.Width, hotspot.Rect.Height));
            Assert.Equal(0f, hotspot.Graphic!.Color.A);
            Assert.Equal(Transition.None, ((Button)hotspot.PointerHandler!).Transition);
        }
    }

    [Fact]
    public void The_art_takes_presses_outside_the_hotspots_so_the_run_beneath_gets_none()
    {
        menu.Show();

        // Pixel 1600 is below the quit hotspot, which ends at 1340 + 75 = 1415, so only the
        // background can take this press.
        PressPixel(540f, 1600f);
        Assert.Empty(calls);
        Assert.Equal("bg", canvas.HitTest(canvas.ScreenToCanvas(new Vector2(540f, 1600f)))!.Element.Name);

        menu.Hide();
        // The same pixel reaches the game button once the menu is hidden, which proves that the
        // art was what held the press back before.
        PressPixel(540f, 1600f);
        Assert.Equal(new[] { "game" }, calls);
    }

    [Fact]
    public void The_privacy_link_does_nothing_until_the_shell_gives_it_a_handler()
    {
        menu.onPrivacy = null;
        menu.Show();
        var link = menu.Root!.Find("privacy_hotspot")!;

        Press(link);
        Assert.Empty(calls);

        // The link was built long before this assignment, so the handler has to be looked up when
        // the press comes, not captured in Build.
        menu.onPrivacy = () => calls.Add("policy");
        Press(link);
        Assert.Equal(new[] { "policy" }, calls);
        Assert.Equal("隐私政策", link.Find("privacy_label")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_status_line_shows_only_a_non_empty_message()
    {
        var status = menu.StatusLabel!;
        Assert.False(status.Element.Active);

        menu.SetStatus("实名认证已通过");
        Assert.True(status.Element.Active);
        Assert.Equal("实名认证已通过", status.Text);

        menu.SetStatus(string.Empty);
        Assert.False(status.Element.Active);
        menu.SetStatus("当前无法进入游戏（防沉迷限制）");
        Assert.True(status.Element.Active);
        // Null hides the line just as an empty string does, and the text is stored as empty, not
        // null.
        menu.SetStatus(null);
        Assert.False(status.Element.Active);
        Assert.Equal(string.Empty, status.Text);

        menu.Hide();
        // A message set while the menu is hidden must survive until Show. IsEffectivelyActive is
        // checked here because it also depends on the parents being active, which Active alone
        // does not tell.
        menu.SetStatus("初始化失败");
        menu.Show();
        Assert.True(status.Element.IsEffectivelyActive);
        Assert.Equal("初始化失败", status.Text);
    }

    [Fact]
    public void The_diagnostic_block_keeps_its_lines_hidden_until_asked_and_wraps_without_taking_presses()
    {
        var diag = menu.DiagLabel!;
        menu.Show();

        menu.SetDiag("line 1\nline 2");
        Assert.Equal("line 1\nline 2", diag.Text);
        // Showing the menu and giving it text are not enough; the block stays hidden until
        // ToggleDiagnostics.
        Assert.False(diag.Element.IsEffectivelyActive);
        menu.ToggleDiagnostics();
        Assert.True(menu.DiagnosticsShown);
        Assert.True(diag.Element.IsEffectivelyActive);
        menu.SetDiag(null);
        Assert.Equal(string.Empty, diag.Text);
        menu.ToggleDiagnostics();
        Assert.False(diag.Element.IsEffectivelyActive);

        Assert.Equal(HorizontalWrapMode.Wrap, diag.HorizontalMode);
        // Shown over the menu, the block would swallow presses meant for what lies beneath if it
        // took the pointer.
        Assert.False(diag.ReceivesPointer);
        Assert.Equal(Theme.SmallestFontSize, diag.FontSize);
        Assert.Equal(TextAnchor.UpperLeft, diag.Alignment);
    }

    [Fact]
    public void Passing_the_same_diagnostic_text_every_frame_does_not_lay_it_out_again()
    {
        menu.Show();
        var text = "[KivCompliance] init ok\n[KivCompliance] auth 500";
        menu.SetDiag(text);
        // Clears the pending layout left by Show and the first text, so that the flag checked
        // below can only come from the later SetDiag calls.
        UiLayout.Refresh(canvas.Root);

        // Equal characters in a new string object: the menu has to compare contents, since
        // comparing references would see a change.
        var sameContent = new string(text.AsSpan());
        for (var frame = 0; frame < 600; frame++)
            menu.SetDiag(sameContent);

        Assert.False(canvas.Root.LayoutPending);
        menu.SetDiag(text + "\n[KivCompliance] exit");
        // Really different text does ask for a layout, so the check above did not pass merely
        // because the flag never rises.
        Assert.True(canvas.Root.LayoutPending);
    }

    [Fact]
    public void The_demo_scene_shows_the_menu_with_a_status_and_diagnostic_lines()
    {
        // The demo gets a canvas of its own and comes back already shown, with its texts filled
        // in.
        var demo = MainMenu.BuildDemo(new UiCanvas().Root);

        Assert.True(demo.IsVisible);
        Assert.True(demo.StatusLabel!.Element.Active);
        Assert.Contains("[KivCompliance]", demo.DiagLabel!.Text);
    }

    [Theory]
    // a kept run's line       the big button reads   新游戏 shows
    [InlineData(null, "开始游戏", false)]
    [InlineData("", "开始游戏", false)]
    [InlineData("已存活 03:12", "继续游戏", true)]
    public void The_start_button_says_continue_while_a_run_is_kept_with_new_game_just_under_it(string? line, string label, bool newGame)
    {
        Resize(1080, 1920);
        // A kept run is set first, so the null and empty rows must undo the continue state and not
        // merely find the default.
        menu.SetContinue("已存活 00:10");
        menu.SetContinue(line);
        menu.Show();

        Assert.Equal(label, menu.StartLabel!.Text);
        Assert.Equal(newGame, menu.NewGameButton!.Active);
        Assert.Equal(newGame, menu.ContinueLabel!.Element.Active);
        if (newGame)
            Assert.Equal(line, menu.ContinueLabel.Text);
        // The label and the run's line are inside the big button; 新游戏 sits between it and the settings row.
        var start = menu.Root!.Find("btn_start")!.Rect;
        Assert.True(Inside(menu.StartLabel.Element.Rect, start), "the label leaves the start button");
        Assert.True(Inside(menu.ContinueLabel.Element.Rect, start), "the run's line leaves the start button");
        var newGameRect = menu.NewGameButton.Rect;
        // Y is a rectangle's lower edge and Top its upper one. On this screen start ends at pixel
        // 820 + 105 = 925 and settings begins at 1110 - 75 = 1035, so 新游戏 has to fit into those
        // 110 units.
        Assert.True(newGameRect.Top <= start.Y && newGameRect.Y >= menu.Root.Find("btn_settings")!.Rect.Top, "新游戏 is not between start and settings");
        Assert.True(newGameRect.Y > menu.Root.Find("btn_quit")!.Rect.Top, "新游戏 is under 退出游戏");
        if (newGame)
        {
            // Pixel 985 lies in that gap; the reference-screen test presses it without a kept run
            // and expects nothing.
            PressPixel(540f, 985f);
            Assert.Equal(new[] { "new game" }, calls);
        }
    }

    [Fact]
    public void Every_painted_button_has_its_words_written_over_it()
    {
        Resize(1080, 1920);
        // SetContinue is not called here, so the big button carries its start wording.
        var labels = new[] { ("btn_start", "开始游戏"), ("btn_settings", "设置"), ("btn_career", "生涯"), ("btn_quit", "退出游戏") };
        foreach (var (name, text) in labels)
        {
            var hotspot = menu.Root!.Find(name)!;
            var label = (Label)hotspot.Find("label")!.Graphic!;
            Assert.Equal(text, label.Text);
            Assert.True(Inside(label.Element.Rect, hotspot.Rect), name + "'s label leaves its button");
        }
    }

    /// <summary>
    /// Allows half a unit on each side for rounding: an inner right edge of 525.4 against 525
    /// passes, 525.6 does not.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Top <= outer.Top + 0.5f;
}
