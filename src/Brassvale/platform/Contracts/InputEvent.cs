using System.Numerics;

namespace Brassvale.Platform.Contracts;

public enum InputKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
    KeyDown,
    KeyUp,

    /// <summary>The window lost the keyboard focus (another window came to the front).</summary>
    FocusLost,

    FocusGained,

    /// <summary>The window was minimised: nobody sees it, whatever the focus says.</summary>
    Minimized,

    /// <summary>The window came back from being minimised.</summary>
    Restored,
}

/// <summary>Keys the game reacts to; everything else arrives as <see cref="Other"/>.</summary>
public enum GameKey
{
    None,
    Other,
    Space,
    Escape,
    Enter,
    F11,

    /// <summary>The diagnostics view: the SDK's lines on the menu, hidden until asked for.</summary>
    F3,

    /// <summary>The digit keys 1 to 3 (top row or keypad): the choice cards, top first.</summary>
    Digit1,
    Digit2,
    Digit3,

    /// <summary>The letter keys of the drawer, the stats panel ("信息") and the music switch.</summary>
    D,
    I,
    M,

    /// <summary>Reopens a technology choice put aside ("科技选择 ×N").</summary>
    C,
}

/// <summary>
/// One physical input event in window pixels (origin top-left, y down), in the order it happened.
/// Pointer events carry the pointer index (0 for the mouse, 1+ for touches); wheel events carry notches (positive = away from the user).
/// The window's focus and minimise events come in the same stream, in order with the presses around them.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, int Pointer = 0, float Wheel = 0f, GameKey Key = GameKey.None, bool Alt = false);
