/*
 * Feeds PolledInput made-up mouse and keyboard snapshots, one a frame, and compares the events it
 * appends with an exact list. Snapshots hold only states, so presses, releases and moves have to
 * come out of the difference between frames. That is why Frames sends a whole sequence through one
 * PolledInput and gathers the events in one list.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;
using Microsoft.Xna.Framework.Input;

namespace Brassvale.Tests.Platform;

/// <summary>The once-a-frame input a window falls back to when SDL has no event watch.</summary>
public sealed class PolledInputTests
{
    private static MouseState Mouse(int x, int y, bool down = false, int wheel = 0) =>
        new(x, y, wheel, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    private static List<InputEvent> Frames(PolledInput input, params (MouseState Mouse, Keys[] Keys, bool Active)[] frames)
    {
        var events = new List<InputEvent>();
        foreach (var (mouse, keys, active) in frames)
            input.Read(mouse, new KeyboardState(keys), active, events);
        return events;
    }

    [Fact]
    public void A_press_held_over_frames_is_a_down_where_it_went_down_and_an_up_where_it_came_up()
    {
        // The first snapshot only sets the starting position and yields no move. The third moves
        // with the button held, and the fourth releases it without moving, so one event is
        // expected from each of the last three frames.
        var events = Frames(new PolledInput(),
            (Mouse(10, 20), [], true),
            (Mouse(10, 20, down: true), [], true),
            (Mouse(30, 40, down: true), [], true),
            (Mouse(30, 40), [], true));

        Assert.Equal(
            [
                new InputEvent(InputKind.PointerDown, new Vector2(10, 20)),
                new InputEvent(InputKind.PointerMove, new Vector2(30, 40)),
                new InputEvent(InputKind.PointerUp, new Vector2(30, 40)),
            ],
            events);
    }

    [Fact]
    public void Wheel_notches_keys_with_alt_and_the_focus_arrive_as_the_watch_would_send_them()
    {
        // A wheel value of 240 is two notches of 120. It stays at 240 in the third frame, where no
        // further wheel event is expected.
        var events = Frames(new PolledInput(),
            (Mouse(5, 5), [], true),
            (Mouse(5, 5, wheel: 240), [Keys.LeftAlt, Keys.Enter], true),
            (Mouse(5, 5, wheel: 240), [Keys.NumPad2], false));

        // Order matters: losing the focus comes before the key changes of the same frame. Left Alt
        // has no event of its own and only marks Enter; by the third frame it is up, so the later
        // events carry no Alt.
        Assert.Equal(
            [
                new InputEvent(InputKind.Wheel, new Vector2(5, 5), Wheel: 2f),
                new InputEvent(InputKind.KeyDown, new Vector2(5, 5), Key: GameKey.Enter, Alt: true),
                new InputEvent(InputKind.FocusLost, new Vector2(5, 5)),
                new InputEvent(InputKind.KeyUp, new Vector2(5, 5), Key: GameKey.Enter),
                new InputEvent(InputKind.KeyDown, new Vector2(5, 5), Key: GameKey.Digit2),
            ],
            events);
    }
}
