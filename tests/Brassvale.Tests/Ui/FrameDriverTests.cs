/*
 * Checks how FrameDriver.Step walks an element tree once per frame, running OnFrame on components
 * and advancing the routines they own. The tests build small trees by hand, step them with chosen
 * frame times and compare counters or logs afterwards. Counter records how often it ran and can
 * run a callback in the middle of a step, while Idle only serves as an owner for routines. One
 * test leaves the driver aside and covers sibling order.
 */
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

public class FrameDriverTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        /// <summary>
        /// Runs after Frames has gone up, so a callback that changes the tree acts when its own
        /// component has already been counted for this frame.
        /// </summary>
        public Action? OnStep;

        public override void OnFrame()
        {
            Frames++;
            OnStep?.Invoke();
        }
    }

    private sealed class Idle : Component
    {
    }

    [Fact]
    public void Only_components_of_effectively_active_elements_run()
    {
        var root = new Element("root");
        var panel = new Element("panel", root);
        var row = new Element("row", panel);
        var onRoot = root.AddComponent(new Counter());
        var onRow = row.AddComponent(new Counter());
        var driver = new FrameDriver();

        driver.Step(root, 0.1f);
        panel.Active = false;
        driver.Step(root, 0.1f);

        Assert.Equal(2, onRoot.Frames);
        // The row's own flag stays true throughout. It misses the second step only because its
        // parent panel is off, so the driver has to look at the ancestors too.
        Assert.Equal(1, onRow.Frames);
        Assert.True(row.Active);
        Assert.False(row.IsEffectivelyActive);
    }

    [Fact]
    public void Handlers_may_hide_show_and_attach_during_the_step()
    {
        var root = new Element("root");
        var first = new Element("first", root);
        var second = new Element("second", root);
        var hidden = new Element("hidden", root) { Active = false };
        var a = first.AddComponent(new Counter());
        var b = second.AddComponent(new Counter());
        var c = hidden.AddComponent(new Counter());
        Counter? late = null;
        a.OnStep = () =>
        {
            second.Active = false;
            hidden.Active = true;
            // The callback runs again in the second step. Without ??= it would attach another
            // Counter then, and late would point to one that had not run yet, failing the last
            // assertion.
            late ??= first.AddComponent(new Counter());
        };
        var driver = new FrameDriver();

        driver.Step(root, 0.1f);

        Assert.Equal(1, a.Frames);
        Assert.Equal(0, b.Frames); // deactivated earlier in the same frame
        Assert.Equal(0, c.Frames); // shown during the frame: runs from the next one
        Assert.Equal(0, late!.Frames);

        driver.Step(root, 0.1f);
        Assert.Equal(1, c.Frames);
        Assert.Equal(1, late.Frames);
    }

    [Fact]
    public void Moving_to_last_sibling_brings_the_element_to_the_front()
    {
        var root = new Element("root");
        var a = new Element("a", root);
        var b = new Element("b", root);
        var c = new Element("c", root);

        a.SetAsLastSibling();

        Assert.Equal(new[] { b, c, a }, root.Children);
        Assert.Equal(2, a.SiblingIndex);
    }

    /// <summary>
    /// An iterator's body does not start when it is called, so the log stays empty until the driver
    /// takes the first step.
    /// </summary>
    private static IEnumerator<object?> CountFrames(List<int> log, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    private static IEnumerator<object?> WaitThenMark(List<string> log, float seconds)
    {
        log.Add("start");
        yield return new RoutineWait(seconds);
        log.Add("done");
    }

    [Fact]
    public void Routines_step_once_per_frame_until_stopped()
    {
        var root = new Element("root");
        var owner = root.AddComponent(new Idle());
        var driver = new FrameDriver();
        var log = new List<int>();
        var routine = owner.StartRoutine(CountFrames(log, 10));

        driver.Step(root, 0.016f);
        driver.Step(root, 0.016f);
        routine.Stop();
        driver.Step(root, 0.016f);

        // Two steps log 0 and 1. The third comes after Stop, so 2 is never logged although the
        // iterator had eight rounds left.
        Assert.Equal(new[] { 0, 1 }, log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_wait_sleeps_for_frame_time_and_the_routine_then_ends()
    {
        var root = new Element("root");
        var owner = root.AddComponent(new Idle());
        var driver = new FrameDriver();
        var log = new List<string>();
        var routine = owner.StartRoutine(WaitThenMark(log, 0.25f));

        // This step's own 0.1 s does not count towards the wait. The next steps bring the sleep to
        // 0.1, 0.2 and 0.3 s, and only the last passes 0.25.
        driver.Step(root, 0.1f); // runs to the wait
        driver.Step(root, 0.1f);
        driver.Step(root, 0.1f);
        Assert.Equal(new[] { "start" }, log);
        driver.Step(root, 0.1f); // 0.3 s slept
        Assert.Equal(new[] { "start", "done" }, log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_pause_while_their_element_is_inactive()
    {
        var root = new Element("root");
        var panel = new Element("panel", root);
        var owner = panel.AddComponent(new Idle());
        var driver = new FrameDriver();
        var log = new List<int>();
        owner.StartRoutine(CountFrames(log, 10));

        driver.Step(root, 0.016f);
        panel.Active = false;
        driver.Step(root, 0.016f);
        panel.Active = true;
        driver.Step(root, 0.016f);

        // The middle step logs nothing and the third goes on with 1, so a pause keeps the
        // routine's place instead of ending or restarting it.
        Assert.Equal(new[] { 0, 1 }, log);
    }
}
