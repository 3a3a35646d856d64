using System.Numerics;
using Brassvale.Platform.Contracts;

namespace Brassvale.Shell;

/// <summary>
/// The pointer as the production input sees it, rebuilt from the frame's events: the platform delivers every
/// physical press, so a press released inside the same frame still counts as one press.
/// </summary>
public sealed class PointerFrame
{
    private const int MaxPointers = 11;
    private readonly bool[] down = new bool[MaxPointers];
    private readonly Vector2[] position = new Vector2[MaxPointers];
    private readonly int[] pressesThisFrame = new int[MaxPointers];

    // The frame's new presses in event order, each with what the interface and production made of it as it went down.
    private readonly List<FramePress> framePresses = new(16);

    private struct FramePress
    {
        public int Pointer;
        public int EventIndex;
        public PressClaim Claim;
    }

    /// <summary>
    /// The pointer production follows: the one it followed last frame while that is still down (a finger added beside
    /// it never takes over, whatever its index); otherwise the first, in index order, that is down or went down this
    /// frame; −1 for none.
    /// </summary>
    public int Primary { get; private set; } = -1;

    /// <summary>New presses of <see cref="Primary"/> this frame (a quick double tap inside one frame gives 2).</summary>
    public int NewPresses => Primary < 0 ? 0 : pressesThisFrame[Primary];

    /// <summary>What the last new press of <see cref="Primary"/> this frame was judged to be (None without one).</summary>
    public PressClaim LastClaim
    {
        get
        {
            for (var i = framePresses.Count - 1; i >= 0; i--)
            {
                if (framePresses[i].Pointer == Primary)
                    return framePresses[i].Claim;
            }
            return PressClaim.None;
        }
    }

    /// <summary>True when <see cref="Primary"/> is still held at the end of the frame.</summary>
    public bool Held => Primary >= 0 && down[Primary];

    /// <summary>Window-pixel position of <see cref="Primary"/> (its last known one).</summary>
    public Vector2 Position => Primary < 0 ? Vector2.Zero : position[Primary];

    /// <summary>
    /// A press began this frame with no other pointer down at that moment: the first finger on the screen, not one
    /// added beside a finger already there (whatever index the platform gave it).
    /// </summary>
    public bool FirstFingerPressed { get; private set; }

    /// <summary>Keys that went down this frame, for the few the game reacts to.</summary>
    public bool SpacePressed { get; private set; }

    public bool SpaceHeld { get; private set; }

    public bool EscapePressed { get; private set; }

    public bool FullScreenPressed { get; private set; }

    public bool DiagnosticsPressed { get; private set; }

    /// <summary>The window has the focus and is not minimised (true until the platform says otherwise).</summary>
    public bool Focused => hasFocus && !minimized;

    /// <summary>The window lost the focus or was minimised during this frame (it may be back by the frame's end).</summary>
    public bool WentAway { get; private set; }

    private bool hasFocus = true;
    private bool minimized;

    public void Begin(IReadOnlyList<InputEvent> events)
    {
        Array.Clear(pressesThisFrame);
        framePresses.Clear();
        FirstFingerPressed = false;
        SpacePressed = false;
        EscapePressed = false;
        FullScreenPressed = false;
        DiagnosticsPressed = false;
        WentAway = false;
        for (var i = 0; i < events.Count; i++)
            Apply(events[i], i);

        if (Primary >= 0 && (down[Primary] || pressesThisFrame[Primary] > 0))
            return;
        Primary = -1;
        for (var p = 0; p < MaxPointers; p++)
        {
            if (down[p] || pressesThisFrame[p] > 0)
            {
                Primary = p;
                break;
            }
        }
    }

    /// <summary>
    /// Keeps what the press that event <paramref name="eventIndex"/> of the frame began is, decided as it went down (a
    /// press is production's until judged). True when it is a new press of <see cref="Primary"/>.
    /// </summary>
    public bool Judge(int eventIndex, PressClaim claim)
    {
        for (var i = 0; i < framePresses.Count; i++)
        {
            if (framePresses[i].EventIndex != eventIndex)
                continue;
            var press = framePresses[i];
            press.Claim = claim;
            framePresses[i] = press;
            return press.Pointer == Primary;
        }
        return false;
    }

    private void Apply(in InputEvent e, int index)
    {
        var p = Math.Clamp(e.Pointer, 0, MaxPointers - 1);
        switch (e.Kind)
        {
            case InputKind.PointerDown:
                if (!down[p])
                {
                    pressesThisFrame[p]++;
                    framePresses.Add(new FramePress { Pointer = p, EventIndex = index });
                    if (!AnyDown())
                        FirstFingerPressed = true;
                }
                down[p] = true;
                position[p] = e.Position;
                break;
            case InputKind.PointerUp:
                down[p] = false;
                position[p] = e.Position;
                break;
            case InputKind.PointerMove:
                position[p] = e.Position;
                break;
            case InputKind.KeyDown:
                if (e.Key == GameKey.Space)
                {
                    if (!SpaceHeld)
                        SpacePressed = true;
                    SpaceHeld = true;
                }
                else if (e.Key == GameKey.Escape)
                    EscapePressed = true;
                else if (e.Key == GameKey.F11 || (e.Key == GameKey.Enter && e.Alt))
                    FullScreenPressed = true;
                else if (e.Key == GameKey.F3)
                    DiagnosticsPressed = true;
                break;
            case InputKind.KeyUp:
                if (e.Key == GameKey.Space)
                    SpaceHeld = false;
                break;
            case InputKind.FocusLost:
                GoAway();
                hasFocus = false;
                break;
            case InputKind.Minimized:
                GoAway();
                minimized = true;
                break;
            case InputKind.FocusGained:
                // A window with the focus is on screen, whether or not its restore was reported.
                hasFocus = true;
                minimized = false;
                break;
            case InputKind.Restored:
                minimized = false;
                break;
        }
    }

    // The release of a press held while the window goes may never come: whatever was down counts as let go.
    private void GoAway()
    {
        if (Focused)
            WentAway = true;
        Array.Clear(down);
        SpaceHeld = false;
    }

    private bool AnyDown()
    {
        for (var p = 0; p < MaxPointers; p++)
        {
            if (down[p])
                return true;
        }
        return false;
    }
}
