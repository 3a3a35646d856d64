/*
 * Tests the choice panel against a real simulation: the lock countdown, the pick animation, queued
 * choices, turning a card down and waiting for the check banner. The nested Rig puts the drawer
 * and the panel on one layer and connects both to the game's events. A typical test builds a run,
 * earns a choice so that the game raises OnChoiceNeeded, then advances the screen with Frame and
 * touches cards with Press. Run.Step moves the simulation and Frame the screen, so a test must
 * drive both. The expected texts rely on the zh-CN culture handed to the base class.
 */
using System.Globalization;
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Tests.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

public sealed class ChoicePanelTests() : CultureScope("zh-CN")
{
    /// <summary>The drawer and the choice panel on a 1080 × 1920 game layer, wired to the simulation as the shell does.</summary>
    internal sealed class Rig : ScreenRig<Rig>
    {
        // Presses land in a frame of no time.
        public Rig(SimRun run, bool wireChoices = true, bool withDrawer = true)
            : base(run, pressSeconds: 0f)
        {
            if (withDrawer)
            {
                bar = Layer.AddComponent(new InfoBar());
                bar.Build(Layer, run.Game);
                // Without this the drawer would keep its old rows after a pick, and the pick test
                // could not find the new technology on top.
                run.Game.OnUnlockListChanged += bar.Rebuild;
            }
            Panel = Layer.AddComponent(new ChoicePanel());
            Panel.Build(Layer, run.Game);
            Panel.TechSound = () => Sounds++;
            // Left out by a test that needs several choices queued before the panel first opens;
            // it calls WireChoices and Show itself.
            if (wireChoices)
                WireChoices();
        }

        private readonly InfoBar? bar;

        /// <summary>
        /// Throws for a rig built with withDrawer false, so a test that needs the drawer fails with
        /// a clear message and not on a null.
        /// </summary>
        public InfoBar Bar => bar ?? throw new InvalidOperationException("this rig has no drawer");

        public ChoicePanel Panel { get; }

        public int Sounds { get; private set; }

        public ChoicePanel.CardView Card(int i) => Panel.Cards[i];

        /// <summary>
        /// Adds a handler on each call, so call it once per rig; a second call would run Show twice
        /// for one offer.
        /// </summary>
        public void WireChoices() => Run.Game.OnChoiceNeeded += Panel.Show;

        /// <summary>One press of 1 token passes every token milestone of 1: that many choices are earned in one frame.</summary>
        public Rig EarnChoices()
        {
            Run.Clicks(1);
            // A step of no time lets the game act on the new token count without the run's clock
            // moving.
            Run.Step(0);
            return this;
        }

        /// <summary>A press and release on the card's resting place, in a frame of no time.</summary>
        public Rig Press(ChoicePanel.CardView card) => Press(new Vector2(0f, card.baseY));

        /// <summary>Waits out the lock, picks the card and plays the whole animation.</summary>
        public Rig Pick(int card)
        {
            Frame(ChoicePanel.InputLockSeconds);
            Press(Card(card));
            // One frame each for the pop, the move to the centre, the flight and the unlock. A
            // stage ends with the frame that completes it and hands no left-over time to the next,
            // so a single frame of 2 s would not do.
            for (var i = 0; i < 4; i++)
                Frame(0.5f);
            return this;
        }
    }

    /// <summary>
    /// A press yields exactly 1 token, which the milestones of 1 used with EarnChoices count on.
    /// </summary>
    internal static SimBuilder Techs() => SimBuilder.New().Param("click_yield", 1).AllTechs();

    [Fact]
    public void Showing_lays_out_three_locked_cards_over_the_game_layer()
    {
        var rig = new Rig(Techs().Tech(2, name: "点击强化", desc: "点击 +{0}", p1: 3).Triggers("token", 1).Build()).EarnChoices();
        var game = rig.Run.Game;

        Assert.True(rig.Panel.IsVisible);
        // The last child of the layer is the one in front, so the panel covers the drawer built
        // before it.
        Assert.Same(rig.Panel.Root, rig.Layer.GetChild(rig.Layer.ChildCount - 1));
        Assert.Equal("选择科技", rig.Panel.TitleText!.Text);
        Assert.Equal("游戏已暂停\n点击卡片解锁并免费获得 1 次购买", rig.Panel.SubtitleText!.Text);
        Assert.Equal("1.8 秒后可选择科技", rig.Panel.LockText!.Text);
        Assert.Equal(3, game.ChoiceOptions.Count);
        for (var i = 0; i < 3; i++)
        {
            var card = rig.Card(i);
            var id = game.ChoiceOptions[i];
            Assert.True(card.root.Active);
            Assert.Equal(id, card.id);
            Assert.Equal(game.TechName(id), card.nameText.Text);
            Assert.Equal(game.EntryDesc(id), card.descText.Text);
            Assert.Equal("已购买 0 次", card.countText.Text);
            Assert.False(card.button.Interactable);
            Assert.False(card.icon.Element.Active);
            // The centres lie at 250, -40 and -330, the same heights that baseY gives for presses.
            Assert.Equal(250f - 290f * i, card.root.Rect.Center.Y, 3);
            Assert.Equal(ChoicePanel.CardWidth, card.root.Rect.Width);
        }
        // The {0} of the description has been filled with p1 = 3. Searching all cards keeps the
        // check free of the order in which the technologies are offered.
        Assert.Contains(rig.Panel.Cards, c => c.descText.Text == "点击 +3");
        Assert.False(rig.Panel.QueueText!.Element.Active);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_smaller_offer_shows_only_the_top_cards(int options)
    {
        // The offer cannot be larger than the pool, so defining one or two technologies is what
        // sets the number of cards.
        var builder = SimBuilder.New().Param("click_yield", 1).Tech(13);
        if (options == 2)
            builder.Tech(2);
        var rig = new Rig(builder.Triggers("token", 1).Build()).EarnChoices();

        Assert.Equal(options, rig.Run.Game.ChoiceOptions.Count);
        Assert.Equal([true, options == 2, false], rig.Panel.Cards.Select(c => c.root.Active));
        Assert.Equal(250f, rig.Card(0).root.Rect.Center.Y, 3);
    }

    [Theory]
    [InlineData("zh-CN", "1.8", "1.5", "0.2")]
    [InlineData("de-DE", "1,8", "1,5", "0,2")]
    public void The_countdown_counts_down_in_tenths_with_the_device_decimal_point(string culture, string start, string later, string last)
    {
        // Set before the rig is built, because the first countdown text is made as soon as the
        // choice is earned.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();
        Assert.Equal(start + " 秒后可选择科技", rig.Panel.LockText!.Text);

        rig.Frame(0.3f);
        Assert.Equal(later + " 秒后可选择科技", rig.Panel.LockText.Text);

        // 1.8 - 0.3 - 1.3 leaves 0.2, the last value looked at before the lock ends.
        rig.Frame(1.3f);
        Assert.Equal(last + " 秒后可选择科技", rig.Panel.LockText.Text);
    }

    [Fact]
    public void A_card_press_is_ignored_at_1_7_seconds_and_accepted_at_1_8()
    {
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();

        // The press itself takes no time, so the card is touched with 0.1 s still on the lock.
        rig.Frame(1.7f).Press(rig.Card(1));
        Assert.False(rig.Panel.IsSelecting);
        Assert.Equal(0, rig.Sounds);

        rig.Frame(0.1f);
        Assert.Equal("请选择科技", rig.Panel.LockText!.Text);
        // Compared without a tolerance: 1.7 and 0.1 taken from 1.8 as floats must end on zero, not
        // on a rounding remainder.
        Assert.Equal(0f, rig.Panel.LockRemaining);
        Assert.All(rig.Panel.Cards, c => Assert.True(c.button.Interactable));

        rig.Press(rig.Card(1));
        Assert.True(rig.Panel.IsSelecting);
        Assert.Equal(1, rig.Sounds);
    }

    [Fact]
    public void The_pick_pops_moves_to_the_centre_flies_into_the_drawer_and_only_then_unlocks()
    {
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();
        var game = rig.Run.Game;
        var picked = rig.Card(2);
        // Kept now, because the card views are used again for later offers.
        var id = picked.id;

        // The press is a frame of no time, so the checks that follow see the very start of the
        // animation.
        rig.Frame(ChoicePanel.InputLockSeconds).Press(picked);
        // First frame: labels and the other cards go, the picked card comes to the front.
        Assert.False(rig.Panel.TitleText!.Element.Active);
        Assert.False(rig.Panel.SubtitleText!.Element.Active);
        Assert.False(rig.Panel.LockText!.Element.Active);
        Assert.False(rig.Card(0).root.Active);
        Assert.False(rig.Card(1).root.Active);
        Assert.Same(picked.root, rig.Panel.Root!.GetChild(rig.Panel.Root.ChildCount - 1));

        // The pop takes less than this frame, yet the card has not left its resting place at -330:
        // the move starts only in the next frame.
        rig.Frame(0.5f);
        Assert.Equal(1.18f, picked.root.LocalScale.X, 5);
        Assert.Equal(1.18f, picked.root.LocalScale.Y, 5);
        Assert.Equal(1f, picked.root.LocalScale.Z);
        Assert.Equal(new Vector2(0f, -330f), picked.root.Offset);

        rig.Frame(0.5f);
        Assert.Equal(Vector2.Zero, picked.root.Offset);

        // A quarter of the flight: accelerating down, shrinking, the overlay more than half gone.
        rig.Frame(0.095f);
        // The flight takes 0.38 s, so 0.095 s is a quarter of it. The offset follows the square of
        // the time, 0.25 × 0.25 = 0.0625 of 890, about 55.6 down; the scale falls evenly to 1.18 ×
        // 0.75 = 0.885.
        Assert.Equal(-890f * 0.0625f, picked.root.Offset.Y, 2);
        Assert.Equal(1.18f * 0.75f, picked.root.LocalScale.X, 4);
        // The overlay fades faster than the card shrinks: 0.55 of it is gone after a quarter of
        // the flight, which leaves an alpha of 0.369.
        Assert.Equal(0.82f * (1f - 0.55f), rig.Panel.Overlay!.Color.A, 4);

        rig.Frame(0.5f);
        Assert.Equal(ChoicePanel.PickTarget, picked.root.Offset);
        Assert.Equal(0f, picked.root.LocalScale.X);
        Assert.Equal(0f, rig.Panel.Overlay.Color.A);
        // The card has arrived and shrunk to nothing, but the game learns of the pick one frame
        // later; until then the choice stays open.
        Assert.Equal(0, game.UnlockCount);
        Assert.True(game.IsChoosing);

        rig.Frame(0.5f);
        Assert.Equal([id], game.UnlockOrder);
        Assert.False(game.IsChoosing);
        Assert.False(rig.Panel.IsVisible);
        Assert.False(rig.Panel.IsSelecting);
        // Closing puts back scale, place and overlay colour, so the next offer does not start with
        // a shrunken card.
        Assert.All(rig.Panel.Cards, c => Assert.Equal(Vector3.One, c.root.LocalScale));
        Assert.All(rig.Panel.Cards, c => Assert.Equal(new Vector2(0f, c.baseY), c.root.Offset));
        Assert.Equal(ChoicePanel.OverlayColor, rig.Panel.Overlay.Color);

        // The drawer has rebuilt with the new technology on top.
        Assert.True(rig.Bar.Rows[0].root.Active);
        Assert.Equal(id, rig.Bar.Rows[0].id);
        Assert.Equal($"科技 · 已解锁 1/{ShippedIds.Last}", rig.Bar.HeaderText!.Text);
    }

    [Fact]
    public void A_second_press_during_the_pick_is_ignored_and_the_technology_unlocks_once()
    {
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();
        var game = rig.Run.Game;
        var first = rig.Card(0);
        var id = first.id;

        rig.Frame(ChoicePanel.InputLockSeconds).Press(first);
        // One press lands where the card rested and one at its present centre, so neither place
        // accepts a second pick while the card is animating.
        rig.Frame(0.05f).Press(first).Press(first.root.Rect.Center);
        // Six frames are more than the four a pick needs, so the last press falls on a panel that
        // has already closed.
        for (var i = 0; i < 6; i++)
            rig.Frame(0.5f);
        rig.Press(first);

        Assert.Equal(1, rig.Sounds);
        Assert.Equal([id], game.UnlockOrder);
        Assert.Equal(1, game.CountOf(id));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Two_cards_released_in_one_frame_pick_only_the_first_released(int first, int second)
    {
        // Two milestones of 1 are passed by the same press, which leaves a second choice queued
        // behind the first.
        var rig = new Rig(Techs().Triggers("token", 1, 1).Build()).EarnChoices();
        var game = rig.Run.Game;
        var chosen = rig.Card(first).id;
        rig.Frame(ChoicePanel.InputLockSeconds);

        // Two fingers, one on each card, lifted in the same frame.
        var a = rig.Canvas.CanvasToScreen(new Vector2(0f, rig.Card(first).baseY));
        var b = rig.Canvas.CanvasToScreen(new Vector2(0f, rig.Card(second).baseY));
        // Pointer ids 0 and 1 make these two separate fingers. Both cards are held before either
        // is released, so the order of the release events decides; the two data rows swap that
        // order to show that the card's position does not.
        rig.Frame(0f, new InputEvent(InputKind.PointerDown, a, 0), new InputEvent(InputKind.PointerDown, b, 1));
        rig.Frame(0f, new InputEvent(InputKind.PointerUp, a, 0), new InputEvent(InputKind.PointerUp, b, 1));
        for (var i = 0; i < 6; i++)
            rig.Frame(0.5f);

        Assert.Equal([chosen], game.UnlockOrder);
        Assert.Equal(1, rig.Sounds);
        // The queued choice is on offer, untouched, with its cards shown.
        Assert.True(game.IsChoosing);
        Assert.True(rig.Panel.IsVisible);
        Assert.False(rig.Panel.IsSelecting);
        Assert.All(game.ChoiceOptions, id => Assert.Equal(0, game.CountOf(id)));
        Assert.Equal(game.ChoiceOptions.Count, rig.Panel.Cards.Count(c => c.root.Active));
    }

    [Fact]
    public void Three_queued_choices_show_two_then_one_then_no_queue_label()
    {
        // With no handler attached, all three choices are earned before the panel opens: one is
        // open and two are pending. Show then finds the full count, unlike the wired rig of the
        // next test.
        var rig = new Rig(Techs().Triggers("token", 1, 1, 1).Build(), wireChoices: false).EarnChoices();
        Assert.Equal(2, rig.Run.Game.PendingChoices);
        rig.WireChoices();
        rig.Panel.Show();

        Assert.Equal("还有 2 次科技选择", rig.Panel.QueueText!.Text);
        Assert.True(rig.Panel.QueueText.Element.Active);

        rig.Pick(0);
        Assert.True(rig.Panel.IsVisible);
        Assert.Equal("还有 1 次科技选择", rig.Panel.QueueText.Text);
        Assert.True(rig.Panel.QueueText.Element.Active);
        Assert.Equal("1.8 秒后可选择科技", rig.Panel.LockText!.Text);

        rig.Pick(0);
        Assert.True(rig.Panel.IsVisible);
        // The third offer is the last, so nothing is pending and the label is emptied as well as
        // hidden.
        Assert.Equal(string.Empty, rig.Panel.QueueText.Text);
        Assert.False(rig.Panel.QueueText.Element.Active);

        rig.Pick(0);
        Assert.False(rig.Panel.IsVisible);
        Assert.Equal(3, rig.Run.Game.UnlockCount);
    }

    [Fact]
    public void Choices_earned_in_one_frame_show_no_queue_label_on_the_first_panel()
    {
        // The panel opens through the event as the first choice is earned, before the other two
        // are in the queue. After one pick the second choice is open and one is left, which the
        // label then shows.
        var rig = new Rig(Techs().Triggers("token", 1, 1, 1).Build()).EarnChoices();
        Assert.False(rig.Panel.QueueText!.Element.Active);

        rig.Pick(1);
        Assert.Equal("还有 1 次科技选择", rig.Panel.QueueText.Text);
    }

    [Fact]
    public void Hiding_during_the_pick_unlocks_nothing_and_the_next_show_is_reset()
    {
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();
        var game = rig.Run.Game;

        // Two frames finish the pop and the move, so Hide comes with the card at the centre,
        // before its flight.
        rig.Frame(ChoicePanel.InputLockSeconds).Press(rig.Card(0)).Frame(0.5f).Frame(0.5f);
        rig.Panel.Hide();
        // Three seconds would be enough to finish the pick, so they show that hiding stopped the
        // animation and did not merely cover it.
        for (var i = 0; i < 6; i++)
            rig.Frame(0.5f);

        Assert.False(rig.Panel.IsVisible);
        Assert.False(rig.Panel.IsSelecting);
        Assert.Equal(0, game.UnlockCount);
        // Hiding leaves the choice open in the game, which is why Show can offer it again, with
        // the full lock.
        Assert.True(game.IsChoosing);

        rig.Panel.Show();
        Assert.All(rig.Panel.Cards, c => Assert.Equal(Vector3.One, c.root.LocalScale));
        Assert.All(rig.Panel.Cards, c => Assert.Equal(new Vector2(0f, c.baseY), c.root.Offset));
        Assert.True(rig.Panel.TitleText!.Element.Active);
        Assert.True(rig.Panel.LockText!.Element.Active);
        Assert.Equal(ChoicePanel.InputLockSeconds, rig.Panel.LockRemaining);
    }

    [Fact]
    public void The_overlay_keeps_presses_from_the_screens_below()
    {
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();
        // The lock is over, so a press that reached a card would start a pick; during the lock the
        // check on IsSelecting would prove nothing.
        rig.Frame(ChoicePanel.InputLockSeconds);

        // The drawer's header lies under the overlay: a press there neither opens it nor picks anything.
        rig.Press(rig.Bar.HeaderImage!.Element.Rect.Center);

        Assert.False(rig.Bar.IsExpanded);
        Assert.False(rig.Panel.IsSelecting);
        Assert.Same(rig.Panel.Overlay, rig.Canvas.HitTest(rig.Bar.HeaderImage.Element.Rect.Center));
    }

    [Fact]
    public void The_countdown_builds_its_text_only_when_the_tenth_changes()
    {
        var rig = new Rig(Techs().Triggers("token", 1).Build()).EarnChoices();
        rig.Frame(0.01f);
        var shown = rig.Panel.LockText!.Text;

        for (var i = 0; i < 3; i++)
            rig.Panel.OnFrame();
        // Compares references, not characters: an equal text built anew would fail.
        Assert.Same(shown, rig.Panel.LockText.Text);
    }

    /// <summary>
    /// Four milestone offers of cards that all read alike (17 describes itself with a value of the run), with no drawer:
    /// its texts change with every pick. <c>Choose</c> steps to the next offer, lets its countdown run out, presses the
    /// top card and lets it fly into the drawer.
    /// </summary>
    internal static (Rig Rig, Action Choose) OfferAfterOffer()
    {
        // Six technologies for four offers: three picks still leave three, so the last offer fills
        // all the cards too. The milestones stand one second apart, which gives each call of
        // Choose one new offer, for four calls.
        var builder = SimBuilder.New().Triggers("time", 1, 2, 3, 4);
        foreach (var id in new[] { 1, 2, 5, 6, 13, 17 })
            builder.Tech(id, name: "科技", desc: "说明");
        var rig = new Rig(builder.Build(), withDrawer: false);
        var game = rig.Run.Game;
        // Reserves room up front, so recording events need not grow the list in the middle of a
        // pick.
        rig.Run.Events.Capacity = 64;
        var at = rig.Canvas.CanvasToScreen(new Vector2(0f, rig.Card(0).baseY));
        // Press and release share one frame, and the same array is used for each pick, as the top
        // card rests at the same place in every offer.
        InputEvent[] press = [new(InputKind.PointerDown, at), new(InputKind.PointerUp, at)];
        // A description is worked out, and an icon looked up, the first time a card is offered; the shell loads every icon up front.
        for (var id = 1; id <= game.Technologies.Count; id++)
            game.EntryDesc(id);
        TechIcons.Preload(rig.Panel.Element.Resources, game.Glossary);

        void Choose()
        {
            rig.Run.Step(1f);
            // About 54 frames of 1/30 s, with one more if the summed floats fall just short of the
            // 1.8 s lock.
            for (var t = 0f; t < ChoicePanel.InputLockSeconds; t += 1f / 30f)
                rig.Frame(1f / 30f);
            rig.Frame(0f, press);
            // One second of small frames is enough for the pop, the move, the flight of 0.38 s and
            // the unlock after it.
            for (var i = 0; i < 60; i++)
                rig.Frame(1f / 60f);
        }
        return (rig, Choose);
    }

    [Fact]
    public void Offer_after_offer_counts_down_and_each_pick_plays_its_sound_and_closes_the_panel()
    {
        var (rig, choose) = OfferAfterOffer();
        var game = rig.Run.Game;

        choose();
        choose();
        Assert.Equal(2, game.UnlockCount);
        choose();
        choose();

        Assert.Equal(4, game.UnlockCount);
        Assert.Equal(4, rig.Sounds);
        Assert.False(rig.Panel.IsVisible);
    }

    [Fact]
    public void The_demo_earns_three_choices_and_shows_the_first_with_two_queued()
    {
        var run = Techs().Triggers("token", 300, 1000, 3000).Build();
        // A bare canvas without a Rig, because BuildDemo adds the panel and earns the choices
        // itself.
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", new UiCanvas().Root));

        var panel = ChoicePanel.BuildDemo(layer, run.Game);

        Assert.True(panel.IsVisible);
        Assert.All(panel.Cards, c => Assert.True(c.root.Active));
        Assert.Equal("还有 2 次科技选择", panel.QueueText!.Text);
        Assert.Equal("1.8 秒后可选择科技", panel.LockText!.Text);
    }

    [Theory]
    // offered              "放弃本次选择" shows
    [InlineData(new[] { 15 }, true)]
    [InlineData(new[] { 14, 15 }, false)]
    public void A_lone_penalty_card_can_be_turned_down_once_the_lock_is_over(int[] techs, bool declinable)
    {
        // The first market check is due at 1000 s, so the run reaches its milestone at 420 s
        // without one in between.
        var builder = SimBuilder.New().Param("demand_interval", 1000).Param("dda_enabled", 0).Demand(0).Triggers("time", 420);
        foreach (var id in techs)
            builder.Tech(id);
        var rig = new Rig(builder.Build(), withDrawer: false);
        rig.Run.Step(420f);
        var game = rig.Run.Game;
        var decline = rig.Panel.DeclineButton!.Element;
        Assert.True(rig.Panel.IsVisible);
        Assert.Equal(declinable, decline.Active);
        if (!declinable)
            return;
        Assert.Equal("放弃本次选择", ((Label)decline.Find("label")!.Graphic!).Text);
        Assert.False(rig.Card(1).root.Active);

        // Like a card, it waits out the lock.
        rig.Press(decline);
        Assert.True(game.IsChoosing);
        rig.Frame(ChoicePanel.InputLockSeconds);
        rig.Press(decline);

        // Turning the card down uses up the choice: the panel closes with nothing unlocked and
        // without the pick sound.
        Assert.False(game.IsChoosing);
        Assert.False(rig.Panel.IsVisible);
        Assert.Equal(0, game.UnlockCount);
        Assert.Equal(0, rig.Sounds);
    }

    [Fact]
    public void A_choice_earned_by_a_passed_check_opens_only_when_the_banner_has_gone()
    {
        // No milestones are set, so the choice can only come from the check: five presses of 1
        // token meet the first demand of 5, and 40 is the next one the banner announces.
        var rig = new Rig(Techs().Param("demand_interval", 10).Param("dda_enabled", 0).Demand(5, 40).Build());
        var banner = rig.Layer.AddComponent(new CheckBanner());
        banner.Build(rig.Layer, rig.Run.Game);
        var sounds = 0;
        banner.Sound = () => sounds++;
        // Must be set before the step that passes the check, as the panel looks to the banner when
        // the choice comes up.
        rig.Panel.Banner = banner;
        var game = rig.Run.Game;

        rig.Run.Clicks(5);
        rig.Run.Step(10.1f);

        Assert.True(game.IsChoosing);
        Assert.True(banner.IsShowing);
        Assert.Equal(1, sounds);
        Assert.Equal("市场检查通过 · 下一轮需求 40.0", banner.Text!.Text);
        Assert.False(rig.Panel.IsVisible);
        Assert.True(rig.Panel.WaitsForBanner);
        // While the choice waits, presses are the banner's: nothing below it takes them.
        Assert.Same(banner.Root!.Find("catcher")!.Graphic, rig.Canvas.HitTest(Vector2.Zero));

        rig.Frame(CheckBanner.ShowSeconds - 0.1f);
        Assert.False(rig.Panel.IsVisible);
        // The first frame carries the banner past its end. The second, of no time, gives the panel
        // a turn to open with its lock still untouched at the full length.
        rig.Frame(0.2f).Frame(0f);

        Assert.False(banner.IsShowing);
        Assert.True(rig.Panel.IsVisible);
        Assert.Equal(ChoicePanel.InputLockSeconds, rig.Panel.LockRemaining);
    }

    [Fact]
    public void A_passed_check_with_nothing_to_offer_shows_the_banner_and_the_run_goes_on()
    {
        // No technology is defined, so there is nothing to offer, and a demand of 0 is met without
        // a single press.
        var rig = new Rig(SimBuilder.New().Param("click_yield", 1).Param("demand_interval", 10).Param("dda_enabled", 0).Demand(0).Build(), withDrawer: false);
        var banner = rig.Layer.AddComponent(new CheckBanner());
        banner.Build(rig.Layer, rig.Run.Game);
        rig.Panel.Banner = banner;

        rig.Run.Step(10.1f);

        Assert.True(banner.IsShowing);
        Assert.False(rig.Run.Game.IsChoosing);
        Assert.False(rig.Run.Game.IsPaused);
        // With no choice waiting the banner lets presses through, where in the test above its
        // catcher took them.
        Assert.Null(rig.Canvas.HitTest(Vector2.Zero));
        rig.Frame(CheckBanner.ShowSeconds + 0.1f);
        Assert.False(banner.IsShowing);
    }
}
