/*
 * Drives FramePace as a frame loop would: Observe takes the window's events with the time in
 * seconds, then Choose takes whether the picture is still and the time, and returns the mode.
 * Times are passed in as plain numbers, so no test waits on a clock. The minimized state and the
 * last input carry over between calls, which is why the order of Observe and Choose matters in
 * each test.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Tests.Platform;

/// <summary>Which frame rate each state of the window and the game gets, and that input brings the full rate back at once.</summary>
public sealed class FramePaceTests
{
    private static InputEvent Event(InputKind kind) => new(kind, Vector2.Zero);

    /// <summary>
    /// Splitting an empty string gives one empty name, which Enum.Parse would reject, so the empty
    /// case is answered first.
    /// </summary>
    private static InputEvent[] Events(string names) =>
        names.Length == 0 ? [] : [.. names.Split(' ').Select(name => Event(Enum.Parse<InputKind>(name)))];

    /// <summary>
    /// Events arrive at 100.0 and the choice is made the given seconds later. For a still picture
    /// 0.5 s after a move is Full and 1.0 s is Low, so the grace ends between them or at 1.0.
    /// Minimized wins over both stillness and recent input.
    /// </summary>
    [Theory]
    // the window's events        still   seconds since them  mode            draws  rate
    [InlineData("", false, 5.0, FrameMode.Full, true, 60)]
    [InlineData("", true, 5.0, FrameMode.Low, true, 10)]
    [InlineData("PointerMove", true, 0.0, FrameMode.Full, true, 60)]
    [InlineData("PointerMove", true, 0.5, FrameMode.Full, true, 60)]
    [InlineData("PointerMove", true, 1.0, FrameMode.Low, true, 10)]
    [InlineData("FocusLost", true, 2.0, FrameMode.Low, true, 10)]
    [InlineData("FocusLost", false, 2.0, FrameMode.Full, true, 60)]
    [InlineData("Minimized", false, 0.0, FrameMode.Hidden, false, 10)]
    [InlineData("Minimized", true, 9.0, FrameMode.Hidden, false, 10)]
    [InlineData("FocusLost Minimized", false, 0.0, FrameMode.Hidden, false, 10)]
    [InlineData("Minimized Restored", true, 0.0, FrameMode.Full, true, 60)]
    [InlineData("Minimized FocusGained", true, 0.0, FrameMode.Full, true, 60)]
    [InlineData("Minimized Restored", true, 3.0, FrameMode.Low, true, 10)]
    public void Each_state_gets_its_rate(string events, bool still, double secondsLater, FrameMode mode, bool draws, int rate)
    {
        var pace = new FramePace();
        pace.Observe(Events(events), 100.0);

        Assert.Equal(mode, pace.Choose(still, 100.0 + secondsLater));
        // Mode, Draws and Rate are read after Choose and must agree with what it returned; Hidden
        // keeps a rate of 10 although nothing is drawn.
        Assert.Equal(mode, pace.Mode);
        Assert.Equal(draws, pace.Draws);
        Assert.Equal(rate, pace.Rate);
    }

    [Theory]
    [InlineData(InputKind.PointerDown)]
    [InlineData(InputKind.Wheel)]
    [InlineData(InputKind.KeyDown)]
    [InlineData(InputKind.FocusGained)]
    public void A_still_picture_at_the_low_rate_is_back_to_full_with_the_first_input(InputKind input)
    {
        var pace = new FramePace();
        // An empty batch is not input, so it starts no grace period and the still picture is Low
        // at 10.0.
        pace.Observe([], 0.0);
        Assert.Equal(FrameMode.Low, pace.Choose(still: true, 10.0));

        pace.Observe([Event(input)], 10.1);

        Assert.Equal(FrameMode.Full, pace.Choose(still: true, 10.1));
        Assert.Equal(FrameMode.Full, pace.Choose(still: true, 10.1 + FramePace.InputGraceSeconds / 2));
        // The grace period excludes its end: exactly InputGraceSeconds after the input the rate is
        // low again.
        Assert.Equal(FrameMode.Low, pace.Choose(still: true, 10.1 + FramePace.InputGraceSeconds));
    }

    [Fact]
    public void A_minimised_window_stays_undrawn_through_frames_without_events_and_input_while_away()
    {
        var pace = new FramePace();
        pace.Observe([Event(InputKind.Minimized)], 1.0);
        Assert.Equal(FrameMode.Hidden, pace.Choose(still: false, 1.0));

        // A frame without events must leave the minimized state as it was, because the window
        // reports the change once and not on each frame.
        pace.Observe([], 2.0);
        Assert.Equal(FrameMode.Hidden, pace.Choose(still: false, 2.0));
        // Losing the focus while minimised does not put the window back on the screen.
        pace.Observe([Event(InputKind.FocusLost)], 3.0);
        Assert.Equal(FrameMode.Hidden, pace.Choose(still: true, 3.0));
        Assert.True(pace.Minimized);

        // Restored clears the minimized state and also counts as fresh input, so even a still
        // picture gets the full rate at the same instant.
        pace.Observe([Event(InputKind.Restored)], 4.0);
        Assert.Equal(FrameMode.Full, pace.Choose(still: true, 4.0));
        Assert.False(pace.Minimized);
    }
}
