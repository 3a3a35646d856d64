using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Screen;
using Brassvale.Ui;
using Stage = Brassvale.Shell.Tutorial.Stage;

namespace Brassvale.Tests.Shell;

public sealed class TutorialTests
{
    private static readonly InputEvent[] NoInput = [];

    /// <summary>
    /// Down and up arrive in the same frame, so no finger stays on the screen to spoil the next
    /// press. The point is the centre of the 1080 by 1920 canvas that the last test presses on.
    /// </summary>
    private static readonly InputEvent[] OnePress =
    [
        new(InputKind.PointerDown, new Vector2(540f, 960f)),
        new(InputKind.PointerUp, new Vector2(540f, 960f)),
    ];

    /// <summary>The tutorial on a game layer with the HUD, fed presses through the shell's pointer view, frame by frame.</summary>
    internal sealed class Rig
    {
        private readonly FrameDriver driver = new();
        /// <summary>
        /// The same instance goes to the tutorial's constructor, which is how the events given to
        /// Frame reach it.
        /// </summary>
        private readonly PointerFrame pointer = new();

        public Rig(HudSim? sim = null)
        {
            // A test that needs unlocked technologies passes its own simulation; the others get a
            // fresh one.
            Sim = sim ?? HudSim.Create();
            Layer = HudSim.GameLayer();
            // The HUD is built before the tutorial because Tutorial.Build takes it, to hide and
            // restore its hints.
            Hud = Layer.AddComponent(new GameHud());
            Hud.Build(Layer, null, null, Sim.Game);
            Tutorial = Layer.AddComponent(new Tutorial(pointer));
            Tutorial.Build(Layer, Sim.Game, Hud);
        }

        public HudSim Sim { get; }

        public GameManager Game => Sim.Game;

        public Element Layer { get; }

        public GameHud Hud { get; }

        public Tutorial Tutorial { get; }

        /// <summary>
        /// The null-forgiving reads here and in PromptShown rely on the constructor having called
        /// Tutorial.Build.
        /// </summary>
        public string Shown => Tutorial.LineText!.Text;

        public bool PromptShown => Tutorial.PromptLabel!.Element.Active;

        public Rig Frame(float dt, bool press = false) => Frame(dt, press ? OnePress : NoInput);

        public Rig Frame(float dt, IReadOnlyList<InputEvent> input)
        {
            // The pointer view must get this frame's events before the step, since the tutorial
            // reacts to them during it. A frame without a press still passes an empty list.
            pointer.Begin(input);
            driver.Step(Layer, dt);
            return this;
        }

        /// <summary>Frames of 1/60 s adding up to at least <paramref name="seconds"/>.</summary>
        public Rig Wait(float seconds)
        {
            // Whole frames only, so the time is rounded up: 0.31 s takes 19 frames, about 0.317 s.
            // Zero or less runs no frame.
            for (var t = 0f; t < seconds; t += 1f / 60f)
                Frame(1f / 60f);
            return this;
        }

        /// <summary>A press once the input cooldown is surely over.</summary>
        public Rig Press() => Wait(0.31f).Frame(1f / 60f, press: true);

        /// <summary>Plays the story up to the wait for the player's own click.</summary>
        public Rig ToFirstClick()
        {
            // The press count below holds only if a line is still typing when its first press
            // lands. Press waits about 0.32 s, enough for some nine characters at 35 ms each; a
            // line shorter than that would already be whole, and the press would advance instead
            // of completing it.
            Tutorial.Begin();
            Press().Press(); // line 0: complete, advance
            Press().Press(); // line 1: complete, end the story part
            Assert.Equal(Stage.WaitFirstClick, Tutorial.CurrentStage);
            return this;
        }

        /// <summary>
        /// Plays the story to its end, including the player's click and the third line. It stops
        /// right after the closing press, so the 0.3 s cooldown is still running when it returns,
        /// and a test that needs it over must wait.
        /// </summary>
        public Rig ToDone()
        {
            ToFirstClick();
            Game.Click();
            // Just past the two-second delay, so the third line is open but still typing when the
            // next press comes.
            Wait(2.05f);
            Frame(1f / 60f, press: true); // line 2 opens with no cooldown: complete it
            Frame(1f / 60f);
            Frame(1f / 60f, press: true); // and finish
            Assert.Equal(Stage.Done, Tutorial.CurrentStage);
            return this;
        }
    }

    /// <summary>
    /// Children are drawn in list order, so the names also fix what covers what. The catcher lies
    /// at the back of the overlay and takes the pointer, while the character lets it through.
    /// </summary>
    [Fact]
    public void The_overlay_is_built_hidden_in_its_draw_order()
    {
        var rig = new Rig();
        var root = rig.Tutorial.Root!;

        Assert.False(root.Active);
        Assert.Equal("tutorial", root.Name);
        Assert.Equal(["catcher", "npc", "panel", "prompt", "skip"], root.Children.Select(c => c.Name));
        Assert.Equal(["accent", "line"], root.Find("panel")!.Children.Select(c => c.Name));
        Assert.True(root.Find("catcher")!.Graphic!.ReceivesPointer);
        Assert.False(root.Find("npc")!.Graphic!.ReceivesPointer);
        Assert.Equal(Stage.Inactive, rig.Tutorial.CurrentStage);
        Assert.False(rig.Tutorial.BlocksInput);
    }

    [Fact]
    public void The_character_is_drawn_640_tall_with_its_own_aspect()
    {
        var rig = new Rig();
        var npc = rig.Tutorial.Root!.Find("npc")!;
        var sprite = ((Image)npc.Graphic!).Sprite;

        // Mirrors the width rule: without a usable sprite (none, the plain white one, or one with
        // no height) the fallback width holds, which also avoids dividing by zero. Otherwise the
        // width scales with the height, so a 300 by 600 sprite would come out 320 wide.
        var expectedWidth = sprite == null || ReferenceEquals(sprite, npc.Resources.White) || sprite.Height <= 0f
            ? Tutorial.NpcFallbackWidth
            : sprite.Width * 640f / sprite.Height;
        Assert.Equal(640f, npc.Size.Y);
        Assert.Equal(expectedWidth, npc.Size.X, 3);
        Assert.True(((Image)npc.Graphic!).PreserveAspect);
    }

    /// <summary>
    /// No frame has run yet, so everything checked here is done by Begin itself. Pause and tutorial
    /// lock are two separate states of the game, and both must be set.
    /// </summary>
    [Fact]
    public void Begin_opens_the_overlay_holds_the_run_and_types_the_first_line()
    {
        var rig = new Rig();

        rig.Tutorial.Begin();

        Assert.True(rig.Tutorial.IsShowing);
        Assert.Equal(Stage.Story, rig.Tutorial.CurrentStage);
        Assert.Equal(0, rig.Tutorial.LineIndex);
        Assert.True(rig.Tutorial.IsTyping);
        Assert.Equal(string.Empty, rig.Shown);
        Assert.False(rig.PromptShown);
        Assert.True(rig.Game.IsPaused);
        Assert.True(rig.Game.IsTutorialLocked);
        Assert.True(rig.Hud.HintsHidden);
        Assert.True(rig.Tutorial.BlocksInput);
    }

    /// <summary>
    /// The expected count is the elapsed time divided by 0.035 s, rounded down: two frames of 0.1 s
    /// give 5.71, so 5, where dropping the fraction after each frame would give 4. Ten frames of
    /// 1/60 s give 4.76, so 4, though no single frame is long enough for one character.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1f, 2)]
    [InlineData(2, 0.1f, 5)]
    [InlineData(3, 0.1f, 8)]
    [InlineData(1, 0.034f, 0)]
    [InlineData(10, 1f / 60f, 4)]
    public void Typing_shows_a_character_every_35_ms_and_carries_the_fraction(int frames, float dt, int expected)
    {
        var rig = new Rig();
        rig.Tutorial.Begin();

        for (var i = 0; i < frames; i++)
            rig.Frame(dt);

        Assert.Equal(expected, rig.Tutorial.Typed);
        Assert.Equal(Tutorial.Lines[0][..expected], rig.Shown);
        // CharTimer counts in characters, not seconds: it is the part of the next character
        // already earned.
        Assert.Equal(frames * dt / Tutorial.CharInterval - expected, rig.Tutorial.CharTimer, 3);
    }

    /// <summary>
    /// Four frames of 0.1 s make 11.4 characters, so the first line must be longer than 11 for it
    /// to be still typing here.
    /// </summary>
    [Fact]
    public void Typing_a_line_shows_its_new_characters()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();
        rig.Frame(0.1f);
        rig.Frame(0.1f);

        rig.Frame(0.1f);
        rig.Frame(0.1f);

        Assert.True(rig.Tutorial.IsTyping);
        Assert.Equal(Tutorial.Lines[0][..rig.Tutorial.Typed], rig.Shown);
    }

    [Fact]
    public void A_tenth_of_a_second_types_two_characters_and_owes_0_86()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();

        rig.Frame(0.1f);

        Assert.Equal(2, rig.Tutorial.Typed);
        Assert.Equal(0.857f, rig.Tutorial.CharTimer, 3);
    }

    [Fact]
    public void A_line_typed_to_its_end_shows_whole_with_the_prompt()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();

        // The extra 0.05 s covers rounding in the summed frame times.
        rig.Wait(Tutorial.Lines[0].Length * Tutorial.CharInterval + 0.05f);

        Assert.False(rig.Tutorial.IsTyping);
        Assert.Equal(Tutorial.Lines[0], rig.Shown);
        Assert.True(rig.PromptShown);
        // The first line sets no closing timer; it stays until a press, unlike the third line and
        // the tip.
        Assert.Equal(0f, rig.Tutorial.AutoEndTimer);
    }

    /// <summary>
    /// The presses land 0.1, 0.2 and 0.31 s after opening. The cooldown is 0.3 s, so the third is
    /// the first to count, and the ignored ones are not kept for later.
    /// </summary>
    [Fact]
    public void A_press_within_the_cooldown_after_opening_is_ignored()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();

        rig.Frame(0.1f, press: true);
        Assert.True(rig.Tutorial.IsTyping);
        rig.Frame(0.1f, press: true);
        Assert.True(rig.Tutorial.IsTyping);

        rig.Frame(0.11f, press: true);
        Assert.False(rig.Tutorial.IsTyping);
        Assert.Equal(Tutorial.Lines[0], rig.Shown);
    }

    /// <summary>
    /// Completing a line starts no new cooldown, which is why the second press may come in the very
    /// next frame.
    /// </summary>
    [Fact]
    public void A_press_while_typing_completes_the_line_and_the_next_press_advances()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();

        rig.Press();
        Assert.Equal(0, rig.Tutorial.LineIndex);
        Assert.Equal(Tutorial.Lines[0], rig.Shown);
        Assert.True(rig.PromptShown);

        rig.Frame(1f / 60f, press: true);
        Assert.Equal(1, rig.Tutorial.LineIndex);
        Assert.True(rig.Tutorial.IsTyping);
        Assert.False(rig.PromptShown);
    }

    [Fact]
    public void Space_moves_the_dialogue_like_a_press()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();
        // The key is sent after the opening cooldown, so that the cooldown cannot be what decides
        // the result.
        rig.Wait(0.31f);

        rig.Frame(1f / 60f, [new InputEvent(InputKind.KeyDown, Vector2.Zero, Key: GameKey.Space)]);

        Assert.False(rig.Tutorial.IsTyping);
    }

    // "d2 u1": pointer 2 goes down, then pointer 1 comes up, in that order within the frame.
    private static InputEvent[] Fingers(string events) =>
        events.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(e => new InputEvent(e[0] == 'd' ? InputKind.PointerDown : InputKind.PointerUp, new Vector2(540f, 960f), e[1] - '0'))
            .ToArray();

    /// <summary>
    /// A finger counts when it lands while no other is down, judged event by event. With 1 held,
    /// "u1 d2" moves the dialogue because 1 has left before 2 lands, but "d2 u1" does not. With 1
    /// and 2 held, "u1 d1" fails because 2 is still down. Pointer 0 counts as a finger too, and an
    /// empty string means no events.
    /// </summary>
    [Theory]
    [InlineData("", "d1", true)]
    [InlineData("", "d2", true)]
    [InlineData("", "d1 d2", true)]
    [InlineData("d1", "d2", false)]
    [InlineData("d1", "d2 u2", false)]
    [InlineData("d2", "d1", false)]
    [InlineData("d1", "d2 u1", false)]
    [InlineData("d1", "u1 d2", true)]
    [InlineData("d0", "d1", false)]
    [InlineData("d1 d2", "u1 d1", false)]
    public void Only_the_first_finger_on_the_screen_moves_the_dialogue(string held, string frame, bool moves)
    {
        var rig = new Rig();
        rig.Tutorial.Begin();
        // Fingers put down during the cooldown after opening stay on the screen and are themselves ignored.
        rig.Frame(0.1f, Fingers(held)).Frame(Tutorial.PostStoryInputLock);
        Assert.True(rig.Tutorial.IsTyping);

        rig.Frame(1f / 60f, Fingers(frame));

        // The line was still typing before this frame, so a press that counts shows as the line
        // being completed.
        Assert.Equal(moves, !rig.Tutorial.IsTyping);
    }

    [Fact]
    public void After_the_second_line_the_overlay_steps_aside_but_the_run_stays_held_for_clicks()
    {
        var rig = new Rig().ToFirstClick();

        Assert.False(rig.Tutorial.IsShowing);
        Assert.False(rig.Hud.HintsHidden);
        Assert.True(rig.Game.IsPaused);
        Assert.True(rig.Game.IsTutorialLocked);
        // The overlay is already hidden, so the block comes from the cooldown alone and ends with
        // it below.
        Assert.True(rig.Tutorial.BlocksInput); // the 0.3 s cooldown after closing

        rig.Wait(0.31f);
        Assert.False(rig.Tutorial.BlocksInput);

        // Clicks must pay out although the game is paused and locked, or the player could not
        // leave this stage.
        var before = rig.Game.Tokens;
        rig.Game.Click();
        Assert.True(rig.Game.Tokens > before);
    }

    [Fact]
    public void Only_a_click_of_the_player_ends_the_wait()
    {
        var sim = HudSim.Create(glossary: HudSim.GlossaryOf(HudSim.Tech(1, "自动产线", p1: 50)));
        sim.Unlock(1);
        var rig = new Rig(sim).ToFirstClick();
        var autoSeen = 0;
        // Counts automatic production, so that the test can prove below that some really happened
        // during the wait.
        rig.Game.OnProduced += (source, _) => autoSeen += source == TokenSource.Auto ? 1 : 0;

        // Let the simulation run for a moment (the tutorial holds it, so lift the hold): automatic production must not count.
        rig.Game.SetUiPaused(UiHold.Tutorial, false);
        rig.Game.SetTutorialLock(false);
        // Steps the simulation for one second directly, without running the tutorial's frames.
        for (var i = 0; i < 60; i++)
            sim.Step(1f / 60f);
        // Both holds go back on, so the tutorial's own frames run in the state it had set up.
        rig.Game.SetUiPaused(UiHold.Tutorial, true);
        rig.Game.SetTutorialLock(true);
        rig.Wait(3f);

        Assert.True(autoSeen > 0);
        Assert.Equal(Stage.WaitFirstClick, rig.Tutorial.CurrentStage);

        rig.Game.Click();
        // The stage changes inside Click, before any frame runs, so the delay still reads its full
        // two seconds.
        Assert.Equal(Stage.DelayToLine3, rig.Tutorial.CurrentStage);
        Assert.Equal(2f, rig.Tutorial.DelayTimer);
    }

    [Fact]
    public void The_third_line_opens_two_seconds_after_the_first_click_and_takes_a_press_at_once()
    {
        var rig = new Rig().ToFirstClick();
        rig.Game.Click();

        // The two waits straddle the two-second mark, at about 1.9 s and 2.05 s, which pins the
        // delay from both sides.
        rig.Wait(1.9f);
        Assert.Equal(Stage.DelayToLine3, rig.Tutorial.CurrentStage);
        Assert.False(rig.Tutorial.IsShowing);

        rig.Wait(0.15f);
        Assert.Equal(Stage.Story, rig.Tutorial.CurrentStage);
        Assert.Equal(2, rig.Tutorial.LineIndex);
        Assert.True(rig.Tutorial.IsShowing);
        Assert.True(rig.Hud.HintsHidden);
        // The first line opens with a cooldown, but this one does not, so the press in the next
        // frame completes it.
        Assert.Equal(0f, rig.Tutorial.InputCooldown);

        rig.Frame(1f / 60f, press: true);
        Assert.False(rig.Tutorial.IsTyping);
        Assert.Equal(Tutorial.Lines[2], rig.Shown);
    }

    [Fact]
    public void The_third_line_closes_itself_two_seconds_after_it_is_shown_with_the_prompt_meanwhile()
    {
        var rig = new Rig().ToFirstClick();
        rig.Game.Click();
        rig.Wait(2.05f);
        rig.Frame(1f / 60f, press: true);
        // The timer starts full in the frame that completes the line and counts down from the
        // following one.
        Assert.Equal(2f, rig.Tutorial.AutoEndTimer);

        rig.Wait(1.9f);
        Assert.Equal(Stage.Story, rig.Tutorial.CurrentStage);
        Assert.True(rig.PromptShown);

        rig.Wait(0.15f);
        Assert.Equal(Stage.Done, rig.Tutorial.CurrentStage);
        Assert.False(rig.Tutorial.IsShowing);
        Assert.False(rig.Game.IsPaused);
        Assert.False(rig.Game.IsTutorialLocked);
        Assert.False(rig.Hud.HintsHidden);
    }

    /// <summary>
    /// The press closes the line before its two-second timer does, and releases the run in the same
    /// frame.
    /// </summary>
    [Fact]
    public void A_press_on_the_finished_third_line_ends_the_story()
    {
        var rig = new Rig().ToDone();

        Assert.False(rig.Game.IsPaused);
        Assert.True(rig.Tutorial.BlocksInput); // cooldown after closing
        rig.Wait(0.31f);
        Assert.False(rig.Tutorial.BlocksInput);
    }

    /// <summary>
    /// Sixty frames cover one full second, so both the faintest and the strongest alpha are
    /// sampled. The first line suits this because it does not close by itself. The red value shows
    /// that the pulse leaves the colour as it is.
    /// </summary>
    [Fact]
    public void The_prompt_pulses_once_a_second()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();
        rig.Press();

        var alphas = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            rig.Frame(1f / 60f);
            alphas.Add(rig.Tutorial.PromptLabel!.Color.A);
        }

        Assert.All(alphas, a => Assert.InRange(a, 0.6f, 1f));
        Assert.True(alphas.Max() - alphas.Min() > 0.35f);
        Assert.Equal(0.561f, rig.Tutorial.PromptLabel!.Color.R, 3);
    }

    /// <summary>
    /// Asking for the tip before or during the story changes nothing, so it can neither skip the
    /// story nor replace a line.
    /// </summary>
    [Fact]
    public void The_technology_tip_waits_for_the_story_to_be_over()
    {
        var rig = new Rig();
        rig.Tutorial.ShowTechTip();
        Assert.Equal(Stage.Inactive, rig.Tutorial.CurrentStage);

        rig.Tutorial.Begin();
        rig.Tutorial.ShowTechTip();
        Assert.Equal(Stage.Story, rig.Tutorial.CurrentStage);
        Assert.Equal(0, rig.Tutorial.LineIndex);
    }

    [Fact]
    public void The_technology_tip_comes_to_the_front_never_prompts_ignores_presses_once_shown_and_closes_after_two_seconds()
    {
        var rig = new Rig().ToDone();
        // Added after the tutorial's root, this panel would be drawn over the tip unless
        // ShowTechTip moved the root to the end of the layer's children.
        var late = UiKit.Rect("panel_built_later", rig.Layer);
        rig.Wait(0.31f);

        rig.Tutorial.ShowTechTip();

        Assert.Equal(Stage.TechTip, rig.Tutorial.CurrentStage);
        // The tip is not one of the story's lines, so no index applies to it.
        Assert.Equal(-1, rig.Tutorial.LineIndex);
        Assert.Same(rig.Tutorial.Root, rig.Layer.Children[^1]);
        Assert.NotSame(late, rig.Layer.Children[^1]);
        Assert.True(rig.Game.IsPaused);
        Assert.True(rig.Tutorial.BlocksInput);

        // While the tip types, a press completes it as it does a story line; once it is whole,
        // presses no longer matter and the timer alone closes it.
        rig.Press();
        Assert.False(rig.Tutorial.IsTyping);
        Assert.Equal(Tutorial.TechTipLine, rig.Shown);
        Assert.False(rig.PromptShown);
        Assert.Equal(2f, rig.Tutorial.AutoEndTimer, 2);

        rig.Frame(1f / 60f, press: true);
        Assert.Equal(Stage.TechTip, rig.Tutorial.CurrentStage);
        Assert.Equal(Tutorial.TechTipLine, rig.Shown);

        rig.Wait(2f);
        Assert.Equal(Stage.Done, rig.Tutorial.CurrentStage);
        Assert.False(rig.Tutorial.IsShowing);
        Assert.False(rig.Game.IsPaused);
        Assert.False(rig.Game.IsTutorialLocked);
    }

    [Fact]
    public void The_tip_types_itself_to_the_end_and_closes_without_a_press()
    {
        var rig = new Rig().ToDone();
        rig.Tutorial.ShowTechTip();

        // Typing time plus the closing delay, with 0.1 s to spare for frame rounding.
        rig.Wait(Tutorial.TechTipLine.Length * Tutorial.CharInterval + Tutorial.TipAutoEndDelay + 0.1f);

        Assert.Equal(Stage.Done, rig.Tutorial.CurrentStage);
    }

    /// <summary>
    /// The reset comes one second into the two-second delay. The five seconds after it are far more
    /// than the rest of the delay, so a line still pending would have opened.
    /// </summary>
    [Fact]
    public void Reset_during_the_delay_cancels_the_third_line_for_good()
    {
        var rig = new Rig().ToFirstClick();
        rig.Game.Click();
        rig.Wait(1f);

        rig.Tutorial.Reset();
        rig.Wait(5f);

        Assert.Equal(Stage.Done, rig.Tutorial.CurrentStage);
        Assert.False(rig.Tutorial.IsShowing);
        Assert.False(rig.Game.IsPaused);
        Assert.False(rig.Game.IsTutorialLocked);
        Assert.False(rig.Tutorial.BlocksInput);
        Assert.Equal(0f, rig.Tutorial.DelayTimer);
    }

    /// <summary>
    /// Reset also clears the cooldown, whereas an ordinary close leaves 0.3 s of it, so the game
    /// takes input again at once.
    /// </summary>
    [Fact]
    public void Reset_while_a_line_shows_closes_it_and_releases_the_run()
    {
        var rig = new Rig();
        rig.Tutorial.Begin();
        rig.Frame(0.1f);

        rig.Tutorial.Reset();

        Assert.Equal(Stage.Done, rig.Tutorial.CurrentStage);
        Assert.False(rig.Tutorial.IsShowing);
        Assert.False(rig.Hud.HintsHidden);
        Assert.False(rig.Game.IsPaused);
        Assert.Equal(0f, rig.Tutorial.AutoEndTimer);
        Assert.Equal(0f, rig.Tutorial.InputCooldown);
    }

    [Fact]
    public void Begin_after_a_finished_story_plays_it_all_again()
    {
        var rig = new Rig().ToDone();

        rig.Tutorial.Begin();

        Assert.Equal(Stage.Story, rig.Tutorial.CurrentStage);
        Assert.Equal(0, rig.Tutorial.LineIndex);
        Assert.True(rig.Game.IsPaused);
    }

    /// <summary>
    /// Stages in which the overlay is hidden let input through, even though the run is still held
    /// in two of them.
    /// </summary>
    [Theory]
    [InlineData(Stage.Inactive, false)]
    [InlineData(Stage.Story, true)]
    [InlineData(Stage.WaitFirstClick, false)]
    [InlineData(Stage.DelayToLine3, false)]
    [InlineData(Stage.TechTip, true)]
    [InlineData(Stage.Done, false)]
    public void Input_is_blocked_while_a_line_shows(Stage stage, bool blocks)
    {
        var rig = new Rig();
        // Inactive needs no case, since a new rig is already in that stage.
        switch (stage)
        {
            case Stage.Story:
                rig.Tutorial.Begin();
                break;
            case Stage.WaitFirstClick:
                rig.ToFirstClick();
                break;
            case Stage.DelayToLine3:
                rig.ToFirstClick();
                rig.Game.Click();
                break;
            case Stage.TechTip:
                rig.ToDone();
                // Called while the closing cooldown still runs; that does not hold the tip back.
                rig.Tutorial.ShowTechTip();
                break;
            case Stage.Done:
                rig.ToDone();
                break;
        }
        // Lets any cooldown run out, so that the stage alone decides the result. It is short
        // enough not to end the two-second delay or the tip.
        rig.Wait(0.31f);

        Assert.Equal(stage, rig.Tutorial.CurrentStage);
        Assert.Equal(blocks, rig.Tutorial.BlocksInput);
    }

    /// <summary>
    /// Sends presses through a real canvas instead of the rig's pointer view, because the question
    /// is which element the canvas gives them to.
    /// </summary>
    [Fact]
    public void Nothing_beneath_the_overlay_can_be_pressed_while_it_shows()
    {
        var canvas = new UiCanvas();
        canvas.Resize(1080, 1920);
        var layer = UiKit.Stretch(UiKit.Rect("game_layer", canvas.Root));
        var sim = HudSim.Create();
        var hud = layer.AddComponent(new GameHud());
        hud.Build(layer, null, null, sim.Game);
        var pressed = 0;
        // A button over the whole layer, added before the tutorial so that the overlay lies above
        // it.
        var below = UiKit.Image("below", layer, null, UiColor.White);
        UiKit.Stretch(below.Element);
        below.ReceivesPointer = true;
        below.Element.AddComponent(new Button()).OnClick += () => pressed++;
        var tutorial = layer.AddComponent(new Tutorial());
        tutorial.Build(layer, sim.Game, hud);
        tutorial.Begin();

        canvas.HandleInput(OnePress);

        Assert.Equal(0, pressed);
        // The same press must reach the button once the overlay is gone; without this the first
        // check would also pass if the button could not be hit at all.
        tutorial.Reset();
        canvas.HandleInput(OnePress);
        Assert.Equal(1, pressed);
    }
}
