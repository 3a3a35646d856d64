/*
 * Exercises the privacy screen, which has a consent gate and above it a reader for the two
 * documents. Rig puts the screen on a canvas over a full-size menu button, and its press helpers
 * send pointer events through the canvas, so a test sees which layer took a press. The handlers
 * given to Build write to Events, and settings are kept in memory except in the test that reads
 * them back from disk. Stored consent decides what closing the reader leads to: the menu if it is
 * recorded, the gate if not.
 */
using System.Numerics;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Ui;

namespace Brassvale.Tests.Compliance;

public sealed class PrivacyPolicyTests
{
    private sealed class Rig
    {
        public Rig(string? stored = null)
        {
            // Stored before the policy is built, as on a launch with earlier settings. Null leaves
            // the key absent, which differs from storing an empty string.
            if (stored != null)
                Settings.SetString(PrivacyPolicy.ConsentKey, stored);
            Canvas.Resize(1080, 1920);
            // Added to the canvas before the policy, so it lies underneath. It covers the whole
            // canvas, so a press that the policy lets through anywhere raises MenuPresses.
            Below = UiKit.Image("menu", Canvas.Root, null, UiColor.White);
            UiKit.Stretch(Below.Element);
            Below.ReceivesPointer = true;
            Below.Element.AddComponent(new Button()).OnClick += () => MenuPresses++;
            Policy = Canvas.Root.AddComponent(new PrivacyPolicy(Settings, Deployments.Valid()));
            // The event records the stored consent and the save count as they are when the handler
            // runs. That makes the order testable: agreed:2:1 means that version 2 was stored and
            // saved once before the call.
            Policy.Build(Canvas.Root, () => Events.Add("agreed:" + Settings.GetString(PrivacyPolicy.ConsentKey, "") + ":" + Settings.SaveCount), () => Events.Add("rejected"));
        }

        public UiCanvas Canvas { get; } = new();

        public MemorySettingsStore Settings { get; } = new();

        public PrivacyPolicy Policy { get; }

        public Image Below { get; }

        public int MenuPresses { get; set; }

        public List<string> Events { get; } = new();

        /// <summary>A press and release at a canvas point, through the canvas's routing.</summary>
        public Rig PressAt(Vector2 canvasPoint)
        {
            // The layout is refreshed first so that the press is routed against current
            // rectangles. Input events carry screen pixels, hence the conversion from the canvas
            // point.
            UiLayout.Refresh(Canvas.Root);
            var pixel = Canvas.CanvasToScreen(canvasPoint);
            Canvas.HandleInput([new InputEvent(InputKind.PointerDown, pixel), new InputEvent(InputKind.PointerUp, pixel)]);
            return this;
        }

        public Rig Press(string name) => PressAt(Policy.Root!.Find(name)!.Rect.Center);

        /// <summary>
        /// Some names occur in both halves of the screen, such as title, so the search starts from
        /// the named parent.
        /// </summary>
        public Rig Press(string parent, string name) => PressAt(Policy.Root!.Find(parent)!.Find(name)!.Rect.Center);
    }

    /// <summary>
    /// The comparison is exact: surrounding spaces are not trimmed, and a higher number such as 3
    /// counts no more than an older one.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("1", false)]
    [InlineData("2 ", false)]
    [InlineData(" 2", false)]
    [InlineData("3", false)]
    [InlineData("2", true)]
    public void Only_consent_to_version_2_counts(string? stored, bool recorded)
    {
        var rig = new Rig(stored);

        Assert.Equal(recorded, rig.Policy.IsConsentRecorded);
    }

    [Fact]
    public void The_screen_is_built_hidden_with_the_reader_above_the_gate()
    {
        var rig = new Rig();
        var root = rig.Policy.Root!;

        Assert.False(root.Active);
        Assert.Equal("privacy_policy", root.Name);
        // Later children are drawn over earlier ones, so this order is what puts an open document
        // above the gate.
        Assert.Equal(["gate", "reader"], root.Children.Select(c => c.Name));
        var panel = root.Find("gate")!.Find("panel")!;
        Assert.Equal(["title", "intro", "btn_terms", "btn_policy", "btn_agree", "btn_reject"], panel.Children.Select(c => c.Name));
        Assert.Equal("拒  绝", ((Label)panel.Find("btn_reject_text")!.Graphic!).Text);
        Assert.Equal(PrivacyPolicy.GateIntro, ((Label)panel.Find("intro")!.Graphic!).Text);
        Assert.Contains("本游戏专用的设备标识", PrivacyPolicy.GateIntro);
    }

    [Fact]
    public void The_first_launch_gate_comes_over_everything()
    {
        var rig = new Rig();
        // An element added after the policy would cover it. Showing the gate must therefore move
        // the policy's root to the end of its siblings, which the last assertion checks.
        UiKit.Rect("built_later", rig.Canvas.Root);

        rig.Policy.ShowFirstLaunch();

        Assert.True(rig.Policy.IsGateShowing);
        Assert.False(rig.Policy.IsReaderShowing);
        Assert.Same(rig.Policy.Root, rig.Canvas.Root.Children[^1]);
    }

    [Fact]
    public void Presses_around_the_gate_do_nothing()
    {
        var rig = new Rig();
        rig.Policy.ShowFirstLaunch();

        // Neither press lands on one of the gate's buttons. They must be swallowed rather than
        // answered, and must not fall through to the menu button, which covers the same area.
        rig.PressAt(new Vector2(-500f, 900f));
        rig.PressAt(Vector2.Zero);

        Assert.True(rig.Policy.IsGateShowing);
        Assert.Empty(rig.Events);
        Assert.Equal(0, rig.MenuPresses);
    }

    [Fact]
    public void Agreeing_stores_and_saves_the_consent_before_the_handler_runs()
    {
        var rig = new Rig();
        rig.Policy.ShowFirstLaunch();

        rig.Press("btn_agree");

        Assert.Equal(["agreed:2:1"], rig.Events);
        Assert.False(rig.Policy.IsVisible);
        Assert.True(rig.Policy.IsConsentRecorded);
    }

    [Fact]
    public void Agreeing_reaches_the_settings_file_on_disk()
    {
        using var dir = new Brassvale.Tests.Platform.TempDirectory();
        var log = new RecordingLog();
        var store = new JsonSettingsStore(dir.Path, log);
        var canvas = new UiCanvas();
        var policy = canvas.Root.AddComponent(new PrivacyPolicy(store, Deployments.Valid()));
        var onDisk = "";
        // A second store opened on the same folder inside the handler sees only what has reached
        // the disk. If the policy saved after calling the handler, this read would come too early
        // and give the default.
        policy.Build(canvas.Root, () => onDisk = new JsonSettingsStore(dir.Path, log).GetString(PrivacyPolicy.ConsentKey, ""), null);
        policy.ShowFirstLaunch();

        policy.Root!.Find("btn_agree")!.GetComponent<Button>()!.Click();

        Assert.Equal("2", onDisk);
    }

    [Fact]
    public void Rejecting_hides_the_screen_calls_the_handler_and_stores_nothing()
    {
        var rig = new Rig();
        rig.Policy.ShowFirstLaunch();

        rig.Press("btn_reject");

        Assert.Equal(["rejected"], rig.Events);
        Assert.False(rig.Policy.IsVisible);
        // A refusal leaves no trace, so consent still counts as not given the next time it is
        // checked.
        Assert.False(rig.Settings.HasKey(PrivacyPolicy.ConsentKey));
        Assert.Equal(0, rig.Settings.SaveCount);
    }

    [Theory]
    [InlineData("btn_terms", "用户协议")]
    [InlineData("btn_policy", "隐私政策")]
    public void A_document_opened_from_the_gate_closes_back_to_it(string button, string title)
    {
        var rig = new Rig();
        rig.Policy.ShowFirstLaunch();

        rig.Press(button);

        Assert.True(rig.Policy.IsReaderShowing);
        // The gate stays active underneath while the document is open, so closing the reader is
        // enough to return to it.
        Assert.True(rig.Policy.Gate!.Active);
        Assert.Equal(title, rig.Policy.ReaderTitle!.Text);
        Assert.Equal(title == "用户协议" ? PrivacyPolicy.TermsText : rig.Policy.PolicyText, rig.Policy.ReaderBody!.Text);

        rig.Press("reader", "btn_close");

        Assert.False(rig.Policy.IsReaderShowing);
        Assert.True(rig.Policy.IsGateShowing);
    }

    [Fact]
    public void A_press_outside_the_reader_panel_closes_it_and_one_on_the_panel_does_not()
    {
        var rig = new Rig();
        rig.Policy.ShowFirstLaunch();
        rig.Press("btn_terms");

        // The title lies on the reader's panel, so this press must not count as one outside it.
        rig.Press("reader", "title");
        Assert.True(rig.Policy.IsReaderShowing);

        rig.PressAt(new Vector2(0f, -900f));
        Assert.False(rig.Policy.IsReaderShowing);
        Assert.True(rig.Policy.IsGateShowing);
        // Closing the document is not an answer to the gate: neither handler may have run.
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void The_policy_from_the_menu_after_consent_closes_back_to_the_menu()
    {
        var rig = new Rig("2");

        rig.Policy.ShowPolicy();
        Assert.True(rig.Policy.IsReaderShowing);
        Assert.False(rig.Policy.Gate!.Active);
        Assert.Equal("隐私政策", rig.Policy.ReaderTitle!.Text);

        rig.Press("reader", "btn_close");

        Assert.False(rig.Policy.IsVisible);
        // With the screen hidden, a press at the same kind of point that the gate swallowed must
        // now reach the menu.
        rig.PressAt(Vector2.Zero);
        Assert.Equal(1, rig.MenuPresses);
    }

    /// <summary>
    /// Here the reader is opened directly, without the gate having been shown. Closing it must
    /// still bring up the gate, or a player could reach the game through the policy without
    /// answering.
    /// </summary>
    [Fact]
    public void Before_consent_the_reader_closes_onto_the_gate_not_the_game()
    {
        var rig = new Rig();

        rig.Policy.ShowPolicy();
        rig.Press("reader", "btn_close");

        Assert.True(rig.Policy.IsGateShowing);
    }

    [Fact]
    public void The_policy_is_longer_than_the_reader_and_scrolls_vertically_to_its_last_section()
    {
        var rig = new Rig("2");
        rig.Policy.ShowPolicy();
        UiLayout.ForceRefresh(rig.Canvas.Root);
        var scroll = rig.Policy.ReaderScroll!;
        var viewport = scroll.Element.Rect;
        var content = scroll.Content!;

        Assert.True(content.Rect.Height > viewport.Height);
        Assert.Equal(0f, scroll.ScrollOffset, 2);
        // The scrolled content is the body's preferred height plus 36 units, so this sum changes
        // with the reader's layout.
        Assert.Equal(rig.Policy.ReaderBody!.PreferredHeight + 36f, content.Rect.Height, 1);

        // Dragging upwards in the viewport shows what is further down, and never sideways.
        var from = rig.Canvas.CanvasToScreen(viewport.Center);
        // Screen y grows downwards, so subtracting moves the pointer up: 40 moves of 60 pixels
        // make 2400, meant to overshoot the end so that the clamp at MaxScrollOffset is tested.
        // The constant 30 pixels sideways must leave the horizontal offset at zero.
        var events = new List<InputEvent> { new(InputKind.PointerDown, from) };
        for (var i = 1; i <= 40; i++)
            events.Add(new InputEvent(InputKind.PointerMove, from - new Vector2(30f, 60f * i)));
        events.Add(new InputEvent(InputKind.PointerUp, from - new Vector2(30f, 2400f)));
        rig.Canvas.HandleInput(events);

        Assert.Equal(scroll.MaxScrollOffset, scroll.ScrollOffset, 1);
        Assert.Equal(0f, content.Offset.X);
        // Rect.Y is the lower edge, so equal values mean that the end of the text rests on the
        // bottom of the viewport.
        Assert.Equal(viewport.Y, content.Rect.Y, 1);
        Assert.EndsWith("请通过应用商店中本游戏产品页面上的联系方式与我们联系。", rig.Policy.ReaderBody.Text);
        var lastHeading = rig.Policy.ReaderBody.Text.LastIndexOf("六、联系我们", StringComparison.Ordinal);
        Assert.True(lastHeading > rig.Policy.ReaderBody.Text.Length - 80);
    }

    [Fact]
    public void Opening_a_document_starts_it_at_the_top()
    {
        var rig = new Rig("2");
        rig.Policy.ShowPolicy();
        UiLayout.ForceRefresh(rig.Canvas.Root);
        rig.Policy.ReaderScroll!.MoveContent(500f);
        rig.Press("reader", "btn_close");

        rig.Policy.ShowPolicy();

        Assert.Equal(0f, rig.Policy.ReaderScroll.ScrollOffset, 2);
    }

    [Theory]
    [InlineData("policy", 0f)]
    [InlineData("policy", 0.5f)]
    [InlineData("policy", 1f)]
    [InlineData("terms", 1f)]
    public void However_far_a_document_is_scrolled_its_text_stays_under_the_title_and_the_close_button(string document, float scrolled)
    {
        var rig = new Rig("2");
        rig.Policy.ShowPolicy();
        // Terms are opened from the gate, so the policy is closed and the gate shown by hand, even
        // though consent is stored.
        if (document == "terms")
        {
            rig.Press("reader", "btn_close");
            rig.Policy.ShowFirstLaunch();
            rig.Press("btn_terms");
        }
        UiLayout.ForceRefresh(rig.Canvas.Root);
        var scroll = rig.Policy.ReaderScroll!;
        // The test value is a fraction of the full range: 0 is the top, 0.5 the middle and 1 the
        // end.
        scroll.ScrollTo(scroll.MaxScrollOffset * scrolled);
        var reader = rig.Policy.Root!.Find("reader")!;
        var window = scroll.Element.Rect;
        var close = reader.Find("btn_close")!.Rect;
        var title = rig.Policy.ReaderTitle!.Element.Rect;

        // The text's window begins under the title band: it meets neither the title nor 关闭.
        Assert.True(window.Top <= close.Y, $"the text's window reaches up to {window.Top}, over 关闭 (bottom {close.Y})");
        Assert.True(window.Top <= title.Y, $"the text's window reaches up to {window.Top}, into the title (bottom {title.Y})");

        // Every line of the body is drawn clipped to that window, and the title band is drawn after it.
        var backend = new HeadlessRenderBackend();
        rig.Canvas.Draw(backend, 1080, 1920);
        // Canvas y grows upwards and screen y downwards, so after the conversion a clip that
        // begins inside the window has a Y no smaller than this; half a pixel is allowed for
        // rounding.
        var top = rig.Canvas.CanvasToScreen(new Vector2(0f, window.Top)).Y;
        // Body lines are recognised as drawn text that occurs in the body. The length limit drops
        // short labels such as 隐私政策, which may also occur there. The index is kept because it
        // gives the drawing order.
        var body = backend.Commands.Select((c, i) => (c, i)).Where(x => x.c.Kind == HeadlessRenderBackend.CommandKind.Text && rig.Policy.ReaderBody!.Text.Contains(x.c.Text!, StringComparison.Ordinal) && x.c.Text!.Length > 8).ToList();
        Assert.NotEmpty(body);
        Assert.All(body, x => Assert.True(x.c.Clip.Y >= top - 0.5f, $"a line is clipped from {x.c.Clip.Y}, above the window's top {top}"));
        var closeText = backend.Commands.FindIndex(c => c.Kind == HeadlessRenderBackend.CommandKind.Text && c.Text == "关闭");
        // A later command paints over earlier ones, so the button's text must follow the last body
        // line. If it was not drawn at all, FindIndex gives -1 and the check fails as well.
        Assert.True(closeText > body[^1].i, "关闭 is drawn before the text, which may cover it");
    }
}
