using System.Numerics;
using Brassvale.Platform.Contracts;
using Microsoft.Xna.Framework.Input;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// The input read once per frame, for when SDL offers no event watch: the difference between this frame's mouse,
/// keyboard and focus and the last one's, as the same events the watch would send. A press and release inside one
/// frame are lost here; that is why the watch comes first.
/// </summary>
public sealed class PolledInput
{
    /// <summary>Mouse-wheel units per notch, as SDL and MonoGame count them.</summary>
    public const int WheelNotch = 120;

    private static readonly (Keys Key, GameKey As)[] Watched =
    [
        (Keys.Space, GameKey.Space), (Keys.Escape, GameKey.Escape), (Keys.Enter, GameKey.Enter), (Keys.F11, GameKey.F11), (Keys.F3, GameKey.F3),
        (Keys.D1, GameKey.Digit1), (Keys.D2, GameKey.Digit2), (Keys.D3, GameKey.Digit3),
        (Keys.NumPad1, GameKey.Digit1), (Keys.NumPad2, GameKey.Digit2), (Keys.NumPad3, GameKey.Digit3),
        (Keys.D, GameKey.D), (Keys.I, GameKey.I), (Keys.M, GameKey.M), (Keys.C, GameKey.C),
    ];

    private MouseState lastMouse;
    private KeyboardState lastKeys;
    private bool lastActive = true;
    private bool first = true;

    /// <summary>Appends to <paramref name="into"/> what changed since the last call.</summary>
    public void Read(MouseState mouse, KeyboardState keys, bool active, List<InputEvent> into)
    {
        var position = new Vector2(mouse.X, mouse.Y);
        if (active != lastActive)
            into.Add(new InputEvent(active ? InputKind.FocusGained : InputKind.FocusLost, position));
        if (!first && (mouse.X != lastMouse.X || mouse.Y != lastMouse.Y))
            into.Add(new InputEvent(InputKind.PointerMove, position));
        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down != (lastMouse.LeftButton == ButtonState.Pressed))
            into.Add(new InputEvent(down ? InputKind.PointerDown : InputKind.PointerUp, position));
        if (!first && mouse.ScrollWheelValue != lastMouse.ScrollWheelValue)
            into.Add(new InputEvent(InputKind.Wheel, position, Wheel: (mouse.ScrollWheelValue - lastMouse.ScrollWheelValue) / (float)WheelNotch));

        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        foreach (var (key, gameKey) in Watched)
        {
            var now = keys.IsKeyDown(key);
            if (now != lastKeys.IsKeyDown(key))
                into.Add(new InputEvent(now ? InputKind.KeyDown : InputKind.KeyUp, position, Key: gameKey, Alt: alt));
        }

        lastMouse = mouse;
        lastKeys = keys;
        lastActive = active;
        first = false;
    }
}
