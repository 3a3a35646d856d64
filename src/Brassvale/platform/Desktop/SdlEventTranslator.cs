using System.Buffers.Binary;
using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// Turns raw SDL2 events (the bytes of an SDL_Event) into the game's <see cref="InputEvent"/>s. Mouse events
/// that SDL synthesises from touches, and touches it synthesises from the mouse, are skipped so that one
/// physical press counts once. Fingers get pointer indices 1, 2, … in the order they went down. Of the window's
/// events only focus and minimising are read.
/// </summary>
public sealed class SdlEventTranslator
{
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint MouseWheel = 0x403;
    public const uint KeyDown = 0x300;
    public const uint KeyUp = 0x301;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;
    public const uint WindowEvent = 0x200;

    // SDL_WindowEventID, the byte after the window id.
    public const byte WindowMinimized = 7;
    public const byte WindowRestored = 9;
    public const byte WindowFocusGained = 12;
    public const byte WindowFocusLost = 13;

    /// <summary>SDL_TOUCH_MOUSEID: a mouse event made up from a touch.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;

    /// <summary>SDL_MOUSE_TOUCHID: a touch event made up from the mouse.</summary>
    public const long MouseTouchId = -1;

    public const int LeftButton = 1;

    public const int KeySpace = 32;
    public const int KeyEscape = 27;
    public const int KeyReturn = 13;
    public const int KeyKeypadEnter = 0x40000058;
    public const int KeyF11 = 0x40000044;
    public const int KeyF3 = 0x4000003C;
    public const int KeyDigit1 = '1';
    public const int KeyDigit2 = '2';
    public const int KeyDigit3 = '3';
    public const int KeyKeypad1 = 0x40000059;
    public const int KeyKeypad2 = 0x4000005A;
    public const int KeyKeypad3 = 0x4000005B;
    public const int KeyD = 'd';
    public const int KeyI = 'i';
    public const int KeyM = 'm';
    public const int KeyC = 'c';

    /// <summary>Scancodes of the top-row digits: where a layout puts other symbols there (AZERTY), the key still picks a card.</summary>
    public const int ScancodeDigit1 = 30;
    public const int ScancodeDigit2 = 31;
    public const int ScancodeDigit3 = 32;
    public const int AltModifiers = 0x0100 | 0x0200;

    private const int MaxFingers = 10;

    private readonly long[] fingerIds = new long[MaxFingers];
    private readonly bool[] fingerDown = new bool[MaxFingers];
    private Vector2 lastMouse;

    /// <summary>
    /// Translates one event. <paramref name="width"/> and <paramref name="height"/> are the window's size in
    /// pixels, which scales the normalised finger positions. False when the event is not one the game reads.
    /// </summary>
    public bool TryTranslate(ReadOnlySpan<byte> sdlEvent, int width, int height, out InputEvent input)
    {
        input = default;
        if (sdlEvent.Length < 48)
            return false;
        var type = U32(sdlEvent, 0);
        switch (type)
        {
            case MouseMotion:
                if (U32(sdlEvent, 12) == TouchMouseId)
                    return false;
                lastMouse = new Vector2(I32(sdlEvent, 20), I32(sdlEvent, 24));
                input = new InputEvent(InputKind.PointerMove, lastMouse);
                return true;

            case MouseButtonDown:
            case MouseButtonUp:
                if (U32(sdlEvent, 12) == TouchMouseId || sdlEvent[16] != LeftButton)
                    return false;
                lastMouse = new Vector2(I32(sdlEvent, 20), I32(sdlEvent, 24));
                input = new InputEvent(type == MouseButtonDown ? InputKind.PointerDown : InputKind.PointerUp, lastMouse);
                return true;

            case MouseWheel:
            {
                if (U32(sdlEvent, 12) == TouchMouseId)
                    return false;
                var notches = (float)I32(sdlEvent, 20);
                // SDL_MOUSEWHEEL_FLIPPED: the system reverses the wheel; undo it so positive stays "away from the user".
                if (U32(sdlEvent, 24) == 1)
                    notches = -notches;
                if (notches == 0f)
                    return false;
                input = new InputEvent(InputKind.Wheel, lastMouse, Wheel: notches);
                return true;
            }

            case FingerDown:
            case FingerUp:
            case FingerMotion:
                return TryTranslateFinger(type, sdlEvent, width, height, out input);

            case WindowEvent:
            {
                InputKind? kind = sdlEvent[12] switch
                {
                    WindowFocusLost => InputKind.FocusLost,
                    WindowFocusGained => InputKind.FocusGained,
                    WindowMinimized => InputKind.Minimized,
                    WindowRestored => InputKind.Restored,
                    _ => null,
                };
                if (kind is not { } windowKind)
                    return false;
                input = new InputEvent(windowKind, lastMouse);
                return true;
            }

            case KeyDown:
            case KeyUp:
            {
                // Auto-repeat is not a new press: a held key stays one KeyDown until its KeyUp.
                if (type == KeyDown && sdlEvent[13] != 0)
                    return false;
                var key = MapKey(I32(sdlEvent, 20), I32(sdlEvent, 16));
                var alt = (BinaryPrimitives.ReadUInt16LittleEndian(sdlEvent[24..]) & AltModifiers) != 0;
                input = new InputEvent(type == KeyDown ? InputKind.KeyDown : InputKind.KeyUp, lastMouse, Key: key, Alt: alt);
                return true;
            }

            default:
                return false;
        }
    }

    private bool TryTranslateFinger(uint type, ReadOnlySpan<byte> sdlEvent, int width, int height, out InputEvent input)
    {
        input = default;
        var touchId = BinaryPrimitives.ReadInt64LittleEndian(sdlEvent[8..]);
        if (touchId == MouseTouchId)
            return false;
        var fingerId = BinaryPrimitives.ReadInt64LittleEndian(sdlEvent[16..]);
        var position = new Vector2(F32(sdlEvent, 24) * width, F32(sdlEvent, 28) * height);

        var slot = FindFinger(fingerId);
        if (type == FingerDown)
        {
            // A repeated down for a finger already held is treated as the same press moving.
            if (slot < 0)
            {
                slot = FreeSlot();
                if (slot < 0)
                    return false;
                fingerIds[slot] = fingerId;
                fingerDown[slot] = true;
                input = new InputEvent(InputKind.PointerDown, position, slot + 1);
                return true;
            }
            input = new InputEvent(InputKind.PointerMove, position, slot + 1);
            return true;
        }
        if (slot < 0)
            return false;
        if (type == FingerUp)
        {
            fingerDown[slot] = false;
            input = new InputEvent(InputKind.PointerUp, position, slot + 1);
            return true;
        }
        input = new InputEvent(InputKind.PointerMove, position, slot + 1);
        return true;
    }

    private int FindFinger(long fingerId)
    {
        for (var i = 0; i < MaxFingers; i++)
        {
            if (fingerDown[i] && fingerIds[i] == fingerId)
                return i;
        }
        return -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < MaxFingers; i++)
        {
            if (!fingerDown[i])
                return i;
        }
        return -1;
    }

    // Letters follow the layout (the key that types "d"); the digits fall back to the key's place on the top row.
    private static GameKey MapKey(int keycode, int scancode) => keycode switch
    {
        KeySpace => GameKey.Space,
        KeyEscape => GameKey.Escape,
        KeyReturn or KeyKeypadEnter => GameKey.Enter,
        KeyF11 => GameKey.F11,
        KeyF3 => GameKey.F3,
        KeyDigit1 or KeyKeypad1 => GameKey.Digit1,
        KeyDigit2 or KeyKeypad2 => GameKey.Digit2,
        KeyDigit3 or KeyKeypad3 => GameKey.Digit3,
        KeyD => GameKey.D,
        KeyI => GameKey.I,
        KeyM => GameKey.M,
        KeyC => GameKey.C,
        _ => scancode switch
        {
            ScancodeDigit1 => GameKey.Digit1,
            ScancodeDigit2 => GameKey.Digit2,
            ScancodeDigit3 => GameKey.Digit3,
            _ => GameKey.Other,
        },
    };

    private static uint U32(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadUInt32LittleEndian(bytes[offset..]);

    private static int I32(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadInt32LittleEndian(bytes[offset..]);

    private static float F32(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadSingleLittleEndian(bytes[offset..]);
}
