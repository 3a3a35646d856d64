using Brassvale.Platform.Contracts;

namespace Brassvale.Shell;

/// <summary>The keys that went down in the frame being stepped, in the order they went down; a held key counts on its first frame only.</summary>
public sealed class KeyFrame
{
    private readonly List<GameKey> pressed = new(8);

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<GameKey> Pressed => pressed;

    public void Begin(IReadOnlyList<InputEvent> events)
    {
        pressed.Clear();
        for (var i = 0; i < events.Count; i++)
        {
            if (events[i].Kind == InputKind.KeyDown)
                pressed.Add(events[i].Key);
        }
    }
}
