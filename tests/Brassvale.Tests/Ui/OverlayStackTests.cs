/*
 * Checks how OverlayStack combines the rules of its open overlays: which one Esc goes to, whether
 * a press at a point gets through, and whether the run is held. Rig registers overlays that read
 * their open state from a set of names, so a test opens any mix of them and then queries the
 * stack. Esc looks for one overlay from the top, while presses and holds depend on all the open
 * ones. The later tests use overlays that keep their own state and report their hold through a
 * callback.
 */
using System.Numerics;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>Esc, production presses and the run's holds as the stack routes them, over overlays of every kind.</summary>
public sealed class OverlayStackTests
{
    private static readonly Vector2 Middle = Vector2.Zero;
    /// <summary>
    /// Lies inside the strip's area, which is everything below y = -800, while Middle lies outside
    /// it. The pair tells a partial block from a full one.
    /// </summary>
    private static readonly Vector2 Bottom = new(0f, -900f);

    // One overlay of each kind, drawn bottom first, each open while the test says so and closed by Esc through its own close.
    private sealed class Rig
    {
        /// <summary>
        /// The only open state in the rig. The overlays' isOpen and close callbacks both go to it,
        /// so what Esc closes shows up in Showing.
        /// </summary>
        private readonly HashSet<string> open = new();

        public Rig(params (string Name, OverlayRules Rules)[] kinds)
        {
            foreach (var (name, rules) in kinds)
            {
                // Only the strip is limited to an area. For the others null means that a blocking
                // overlay blocks everywhere.
                var area = name == "strip" ? (Func<Vector2, bool>)(p => p.Y < -800f) : null;
                Stack.Add(new Overlay(name, rules, isOpen: () => open.Contains(name), close: () => open.Remove(name), area: area));
            }
        }

        public OverlayStack Stack { get; } = new();

        public Rig Open(string names)
        {
            // Dropping empty entries lets the row with an empty string open nothing.
            foreach (var name in names.Split(", ", StringSplitOptions.RemoveEmptyEntries))
                open.Add(name);
            return this;
        }

        public string Showing => string.Join(", ", Stack.All.Where(o => o.IsOpen).Select(o => o.Name));
    }

    /// <summary>
    /// The order matters, because the stack takes later entries as lying above earlier ones. The
    /// names passed to Open do not change it.
    /// </summary>
    private static Rig EveryKind() => new(
        ("strip", OverlayRules.BlocksPresses),
        ("banner", OverlayRules.None),
        ("hold", OverlayRules.HoldsRun),
        ("question", OverlayRules.BlocksPresses | OverlayRules.HoldsRun),
        ("panel", OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun),
        ("sheet", OverlayRules.BlocksPresses | OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun));

    [Theory]
    // open, bottom first     Esc goes to  left open after Esc       middle  bottom  held
    [InlineData("", null, "", true, true, false)]
    [InlineData("strip", null, "strip", true, false, false)]
    [InlineData("banner", null, "banner", true, true, false)]
    [InlineData("hold", null, "hold", true, true, true)]
    [InlineData("question", "question", "question", false, false, true)]
    [InlineData("panel", "panel", "", true, true, true)]
    [InlineData("sheet", "sheet", "", false, false, true)]
    [InlineData("strip, banner, hold", null, "strip, banner, hold", true, false, true)]
    [InlineData("question, panel", "panel", "question", false, false, true)]
    [InlineData("hold, sheet", "sheet", "hold", false, false, true)]
    [InlineData("question, sheet", "sheet", "question", false, false, true)]
    [InlineData("banner, question", "question", "banner, question", false, false, true)]
    public void The_top_overlay_decides_what_Esc_does_and_every_open_one_what_a_press_and_the_run_do(
        string open, string? escTo, string afterEsc, bool middleReaches, bool bottomReaches, bool held)
    {
        var rig = EveryKind().Open(open);

        // Strip, banner and hold leave Top null, so Esc passes them by. With question and panel
        // open, the panel is the top one as it was registered later.
        Assert.Equal(escTo, rig.Stack.Top?.Name);
        // A block reaches through what lies above it: with question and panel open, the panel
        // blocks nothing itself, yet the question below still stops the press.
        Assert.Equal(!middleReaches, rig.Stack.BlocksPress(Middle));
        Assert.Equal(!bottomReaches, rig.Stack.BlocksPress(Bottom));
        // The strip alone must not count here. It stops presses at the bottom but lets those in
        // the middle through.
        Assert.Equal(!middleReaches, rig.Stack.BlocksEveryPress);
        Assert.Equal(held, rig.Stack.HoldsRun);

        // Comes after the queries because it changes what is open. It returns true even for the
        // question, which takes Esc without closing, so the caller can tell that the key was used.
        Assert.Equal(escTo != null, rig.Stack.Escape());
        Assert.Equal(afterEsc, rig.Showing);
    }

    [Theory]
    [InlineData(true, "panel")]
    [InlineData(false, "question")]
    public void What_is_registered_later_lies_above(bool panelLast, string escTo)
    {
        var question = ("question", OverlayRules.BlocksPresses | OverlayRules.HoldsRun);
        var panel = ("panel", OverlayRules.ClosesOnEsc | OverlayRules.HoldsRun);
        // Both overlays are opened by the same call in either case, so only the order of
        // registration can change the result.
        var rig = (panelLast ? new Rig(question, panel) : new Rig(panel, question)).Open("question, panel");

        Assert.Equal(escTo, rig.Stack.Top!.Name);
        rig.Stack.Escape();
        // With the question on top both stay open: it takes Esc and does not close, and the panel
        // below never gets the key.
        Assert.Equal(panelLast ? "question" : "question, panel", string.Join(", ", new[] { "question", "panel" }.Where(n => rig.Stack.Find(n)!.IsOpen)));
    }

    [Fact]
    public void An_owned_overlay_takes_its_hold_as_it_opens_and_releases_it_as_it_shuts()
    {
        // Collects each value passed to the hold callback, in order, so a repeated or missing call
        // shows up as well as a wrong one.
        var holds = new List<bool>();
        var overlay = new Overlay("sheet", OverlayRules.BlocksPresses | OverlayRules.HoldsRun, hold: holds.Add);
        var stack = new OverlayStack();
        stack.Add(overlay);

        overlay.Open();
        Assert.True(overlay.IsOpen);
        Assert.True(stack.HoldsRun);
        // Opened again (the hold may have been dropped meanwhile, by a fresh run): the hold is taken again.
        overlay.Open();
        overlay.Shut();

        Assert.False(overlay.IsOpen);
        Assert.False(stack.HoldsRun);
        Assert.Equal(new[] { true, true, false }, holds);
    }

    [Fact]
    public void An_overlay_that_holds_nothing_never_touches_the_hold()
    {
        var holds = new List<bool>();
        // The callback is supplied but the rules lack HoldsRun, so neither Open nor Shut may call
        // it.
        var overlay = new Overlay("banner", OverlayRules.BlocksPresses, hold: holds.Add);

        overlay.Open();
        overlay.Shut();

        Assert.Empty(holds);
    }

    [Fact]
    public void An_overlay_that_follows_its_owner_is_not_opened_by_hand()
    {
        // Passing isOpen leaves the state with the owner. Open and Shut then have nothing to set,
        // and throw instead of being ignored.
        var overlay = new Overlay("question", OverlayRules.BlocksPresses, isOpen: () => false);

        Assert.Throws<InvalidOperationException>(overlay.Open);
        Assert.Throws<InvalidOperationException>(overlay.Shut);
    }

    [Fact]
    public void An_overlay_is_registered_once()
    {
        var stack = new OverlayStack();
        var overlay = stack.Add(new Overlay("sheet", OverlayRules.None));

        Assert.Throws<InvalidOperationException>(() => stack.Add(overlay));
        // The refused second Add must leave the list as it was.
        Assert.Single(stack.All);
        Assert.Same(overlay, stack.Find("sheet"));
        Assert.Null(stack.Find("panel"));
    }
}
