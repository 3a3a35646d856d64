/*
 * Feeds hand-built SDL2 event bytes to SdlEventTranslator and checks the InputEvent that comes
 * out, or that none does. The builders fill a zeroed 56-byte buffer, the size of an SDL_Event, at
 * the offsets the translator reads, and Translate passes it on with a fixed window size. The
 * translator remembers fingers that are down and the last mouse position, so the order of calls
 * within a test matters. xUnit makes a new test instance, and with it a new translator, for each
 * case, so nothing carries over between them.
 */
using System.Buffers.Binary;
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;

namespace Brassvale.Tests.Platform;

public sealed class SdlEventTranslatorTests
{
    /// <summary>
    /// Finger positions arrive as fractions of the window, so these two numbers set the expected
    /// pixels: 0.5 across is 270 and 0.25 down is 240.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    private readonly SdlEventTranslator translator = new();

    // The bytes of one SDL_Event, laid out as SDL2's headers declare the event structs.
    private static byte[] MouseButton(uint type, uint which, byte button, int x, int y)
    {
        var e = new byte[56];
        Put(e, 0, type);
        Put(e, 12, which);
        e[16] = button;
        e[17] = type == SdlEventTranslator.MouseButtonDown ? (byte)1 : (byte)0;
        e[18] = 1;
        Put(e, 20, (uint)x);
        Put(e, 24, (uint)y);
        return e;
    }

    private static byte[] Motion(uint which, int x, int y)
    {
        var e = new byte[56];
        Put(e, 0, SdlEventTranslator.MouseMotion);
        Put(e, 12, which);
        Put(e, 20, (uint)x);
        Put(e, 24, (uint)y);
        return e;
    }

    /// <summary>
    /// The vertical amount sits at offset 20, where the mouse events have x; offset 24 holds the
    /// direction, 1 for flipped. The horizontal amount at 16 stays zero.
    /// </summary>
    private static byte[] Wheel(int y, bool flipped)
    {
        var e = new byte[56];
        Put(e, 0, SdlEventTranslator.MouseWheel);
        Put(e, 20, (uint)y);
        Put(e, 24, flipped ? 1u : 0u);
        return e;
    }

    /// <summary>
    /// The two ids are 64 bits wide, which is why they bypass Put and why the position starts only
    /// at offset 24.
    /// </summary>
    private static byte[] Finger(uint type, long touchId, long fingerId, float x, float y)
    {
        var e = new byte[56];
        Put(e, 0, type);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(8), touchId);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(16), fingerId);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(24), x);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(28), y);
        return e;
    }

    /// <summary>
    /// The scancode is the key's place on the keyboard and the keycode what the layout makes of it.
    /// A scancode left at 0 is SDL's unknown key, so such an event can be recognised by its keycode
    /// alone.
    /// </summary>
    private static byte[] Key(uint type, int keycode, ushort modifiers = 0, bool repeat = false, int scancode = 0)
    {
        var e = new byte[56];
        Put(e, 0, type);
        e[12] = type == SdlEventTranslator.KeyDown ? (byte)1 : (byte)0;
        e[13] = repeat ? (byte)1 : (byte)0;
        Put(e, 16, (uint)scancode);
        Put(e, 20, (uint)keycode);
        BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(24), modifiers);
        return e;
    }

    private static void Put(byte[] e, int offset, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(offset), value);

    /// <summary>
    /// Turns a false return into null, so a test can tell a skipped event from a translated one in
    /// a single expression.
    /// </summary>
    private InputEvent? Translate(byte[] sdlEvent) =>
        translator.TryTranslate(sdlEvent, Width, Height, out var input) ? input : null;

    [Fact]
    public void A_left_press_and_release_become_pointer_down_and_up_at_their_positions()
    {
        // Mouse events leave the pointer number at its default, while fingers are given theirs
        // from 1 up.
        Assert.Equal(new InputEvent(InputKind.PointerDown, new Vector2(120, 300)), Translate(MouseButton(SdlEventTranslator.MouseButtonDown, 0, 1, 120, 300)));
        Assert.Equal(new InputEvent(InputKind.PointerUp, new Vector2(121, 302)), Translate(MouseButton(SdlEventTranslator.MouseButtonUp, 0, 1, 121, 302)));
        Assert.Equal(new InputEvent(InputKind.PointerMove, new Vector2(5, 6)), Translate(Motion(0, 5, 6)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Other_mouse_buttons_are_not_presses(byte button)
    {
        Assert.Null(Translate(MouseButton(SdlEventTranslator.MouseButtonDown, 0, button, 10, 10)));
    }

    [Fact]
    public void Mouse_events_made_up_from_a_touch_are_skipped_so_a_touch_counts_once()
    {
        Assert.Null(Translate(MouseButton(SdlEventTranslator.MouseButtonDown, SdlEventTranslator.TouchMouseId, 1, 10, 10)));
        Assert.Null(Translate(MouseButton(SdlEventTranslator.MouseButtonUp, SdlEventTranslator.TouchMouseId, 1, 10, 10)));
        Assert.Null(Translate(Motion(SdlEventTranslator.TouchMouseId, 10, 10)));
        // The opposite direction: a finger event that SDL made up from the mouse is dropped too,
        // or a click would count twice.
        Assert.Null(Translate(Finger(SdlEventTranslator.FingerDown, SdlEventTranslator.MouseTouchId, 0, 0.5f, 0.5f)));
    }

    [Fact]
    public void Fingers_are_scaled_to_the_window_and_numbered_from_one_in_the_order_they_went_down()
    {
        // The two fingers differ by finger id, not by touch device, which is 7 throughout. The
        // first keeps number 1 while it moves and as it lifts; the third then gets 1, not 3,
        // although the second finger still holds 2.
        var first = Translate(Finger(SdlEventTranslator.FingerDown, 7, 1001, 0.5f, 0.25f));
        var second = Translate(Finger(SdlEventTranslator.FingerDown, 7, 2002, 0.1f, 0.9f));
        var moved = Translate(Finger(SdlEventTranslator.FingerMotion, 7, 1001, 0.6f, 0.25f));
        var firstUp = Translate(Finger(SdlEventTranslator.FingerUp, 7, 1001, 0.6f, 0.25f));
        var third = Translate(Finger(SdlEventTranslator.FingerDown, 7, 3003, 0f, 0f));

        Assert.Equal(new InputEvent(InputKind.PointerDown, new Vector2(270, 240), 1), first);
        Assert.Equal(new InputEvent(InputKind.PointerDown, new Vector2(54, 864), 2), second);
        Assert.Equal(new InputEvent(InputKind.PointerMove, new Vector2(324, 240), 1), moved);
        Assert.Equal(new InputEvent(InputKind.PointerUp, new Vector2(324, 240), 1), firstUp);
        // The freed first slot is reused by the next finger.
        Assert.Equal(new InputEvent(InputKind.PointerDown, Vector2.Zero, 1), third);
    }

    [Fact]
    public void A_finger_never_seen_going_down_is_ignored()
    {
        // No finger 55 has gone down on this new translator, so there is no number to report its
        // move or release under.
        Assert.Null(Translate(Finger(SdlEventTranslator.FingerMotion, 7, 55, 0.5f, 0.5f)));
        Assert.Null(Translate(Finger(SdlEventTranslator.FingerUp, 7, 55, 0.5f, 0.5f)));
    }

    [Theory]
    [InlineData(SdlEventTranslator.KeySpace, GameKey.Space)]
    [InlineData(SdlEventTranslator.KeyEscape, GameKey.Escape)]
    [InlineData(SdlEventTranslator.KeyReturn, GameKey.Enter)]
    [InlineData(SdlEventTranslator.KeyKeypadEnter, GameKey.Enter)]
    [InlineData(SdlEventTranslator.KeyF11, GameKey.F11)]
    [InlineData(SdlEventTranslator.KeyF3, GameKey.F3)]
    [InlineData('a', GameKey.Other)]
    [InlineData('1', GameKey.Digit1)]
    [InlineData('2', GameKey.Digit2)]
    [InlineData('3', GameKey.Digit3)]
    [InlineData('4', GameKey.Other)]
    [InlineData(SdlEventTranslator.KeyKeypad1, GameKey.Digit1)]
    [InlineData(SdlEventTranslator.KeyKeypad2, GameKey.Digit2)]
    [InlineData(SdlEventTranslator.KeyKeypad3, GameKey.Digit3)]
    [InlineData('d', GameKey.D)]
    [InlineData('i', GameKey.I)]
    [InlineData('m', GameKey.M)]
    [InlineData('c', GameKey.C)]
    public void Keys_map_to_the_ones_the_game_reacts_to(int keycode, GameKey expected)
    {
        // Value throws when the event was skipped, so even a key mapped to Other must still
        // produce an event. The release is checked for its kind alone.
        Assert.Equal(expected, Translate(Key(SdlEventTranslator.KeyDown, keycode))!.Value.Key);
        Assert.Equal(InputKind.KeyUp, Translate(Key(SdlEventTranslator.KeyUp, keycode))!.Value.Kind);
    }

    // Letters go by the layout's keycode; the digits fall back to the top-row scancodes where a layout types symbols there.
    [Theory]
    [InlineData('&', SdlEventTranslator.ScancodeDigit1, GameKey.Digit1)]
    [InlineData(0xE9, SdlEventTranslator.ScancodeDigit2, GameKey.Digit2)]
    [InlineData('"', SdlEventTranslator.ScancodeDigit3, GameKey.Digit3)]
    [InlineData('d', 22, GameKey.D)]
    [InlineData('q', 4, GameKey.Other)]
    public void Top_row_digits_are_found_by_their_place_on_any_layout(int keycode, int scancode, GameKey expected)
    {
        Assert.Equal(expected, Translate(Key(SdlEventTranslator.KeyDown, keycode, scancode: scancode))!.Value.Key);
    }

    /// <summary>
    /// 0x0100 and 0x0200 are SDL's bits for left and right Alt; 0x0040 is left Ctrl, which must not
    /// count.
    /// </summary>
    [Theory]
    [InlineData(0x0100, true)]
    [InlineData(0x0200, true)]
    [InlineData(0x0040, false)]
    [InlineData(0x0000, false)]
    public void Either_alt_key_marks_the_key_event(int modifiers, bool alt)
    {
        Assert.Equal(alt, Translate(Key(SdlEventTranslator.KeyDown, SdlEventTranslator.KeyReturn, (ushort)modifiers))!.Value.Alt);
    }

    [Fact]
    public void Key_auto_repeat_is_not_a_new_press()
    {
        Assert.Null(Translate(Key(SdlEventTranslator.KeyDown, SdlEventTranslator.KeySpace, repeat: true)));
    }

    [Fact]
    public void Wheel_notches_point_away_from_the_user_and_carry_the_last_mouse_position()
    {
        // The result is dropped, but the call is needed: the wheel bytes built here carry no
        // position, so the translator has to supply the one it remembers from this move.
        Translate(Motion(0, 40, 50));

        Assert.Equal(new InputEvent(InputKind.Wheel, new Vector2(40, 50), Wheel: 2f), Translate(Wheel(2, flipped: false)));
        // Flipped means that SDL reports the amount with its sign reversed, so 2 has to come out
        // as -2. An amount of zero, as a purely sideways scroll gives, yields no event.
        Assert.Equal(-2f, Translate(Wheel(2, flipped: true))!.Value.Wheel);
        Assert.Null(Translate(Wheel(0, flipped: false)));
    }

    [Theory]
    [InlineData(SdlEventTranslator.WindowFocusLost, InputKind.FocusLost)]
    [InlineData(SdlEventTranslator.WindowFocusGained, InputKind.FocusGained)]
    [InlineData(SdlEventTranslator.WindowMinimized, InputKind.Minimized)]
    [InlineData(SdlEventTranslator.WindowRestored, InputKind.Restored)]
    [InlineData((byte)5, null)]   // resized
    [InlineData((byte)10, null)]  // the mouse entered
    public void Of_the_windows_events_focus_and_minimising_come_through(byte windowEvent, InputKind? expected)
    {
        var e = new byte[56];
        Put(e, 0, SdlEventTranslator.WindowEvent);
        e[12] = windowEvent;

        // The conditional access makes a skipped event null, which matches the rows that expect no
        // kind.
        Assert.Equal(expected, Translate(e)?.Kind);
    }

    [Fact]
    public void Events_the_game_does_not_read_are_skipped()
    {
        // 0x200 is SDL's window event type, and byte 12 is left at zero, the id for no particular
        // window event, so the type alone must not be enough to produce input.
        var windowEvent = new byte[56];
        BinaryPrimitives.WriteUInt32LittleEndian(windowEvent, 0x200);

        Assert.Null(Translate(windowEvent));
    }
}
