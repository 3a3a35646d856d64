using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// A vertical bar beside a <see cref="ScrollView"/>, on the track element it is attached to: the thumb's length is the
/// share of the content in view and its place the scroll offset. Pressing the track brings the thumb's middle there;
/// dragging moves the content with it. Hidden while everything fits.
/// </summary>
public sealed class ScrollBar : PointerHandler
{
    // How far below the thumb's top the pointer holds it.
    private float grab;

    public ScrollView? Scroll { get; set; }

    /// <summary>The thumb: a child of the track, anchored at the track's top; its height and offset are set here.</summary>
    public Element? Thumb { get; set; }

    /// <summary>The thumb is never shorter than this, so it stays easy to grab on a long list.</summary>
    public float MinThumbHeight { get; set; } = 60f;

    public override float DragThreshold => 0f;

    public override bool Drags => true;

    /// <summary>The thumb's height and its distance below the track's top, for the scroll offset now.</summary>
    internal (float Height, float Drop) ThumbPlace()
    {
        var track = Element.Rect.Height;
        var content = Scroll?.Content;
        if (Scroll == null || content == null || content.Rect.Height <= 0f)
            return (track, 0f);
        var view = Scroll.Element.Rect.Height;
        var height = Math.Clamp(track * view / content.Rect.Height, MathF.Min(MinThumbHeight, track), track);
        var max = Scroll.MaxScrollOffset;
        var drop = max > 0f ? (track - height) * Math.Clamp(Scroll.ScrollOffset / max, 0f, 1f) : 0f;
        return (height, drop);
    }

    public override void OnFrame()
    {
        if (Thumb == null || Scroll == null)
            return;
        var shown = Scroll.MaxScrollOffset > 0.5f;
        if (Thumb.Active != shown)
            Thumb.Active = shown;
        if (!shown)
            return;
        var (height, drop) = ThumbPlace();
        var size = new Vector2(Thumb.Size.X, height);
        if (Thumb.Size != size)
            Thumb.Size = size;
        var offset = new Vector2(Thumb.Offset.X, -drop);
        if (Thumb.Offset != offset)
            Thumb.Offset = offset;
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        var (height, drop) = ThumbPlace();
        var fromTop = Element.Rect.Top - e.Position.Y;
        // Held where it was grabbed, or by its middle when the press landed beside it.
        grab = fromTop >= drop && fromTop <= drop + height ? fromTop - drop : height * 0.5f;
        DropThumbTo(fromTop - grab, height);
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        var (height, _) = ThumbPlace();
        DropThumbTo(Element.Rect.Top - e.Position.Y - grab, height);
    }

    // Puts the thumb's top drop units below the track's top, scrolling the content to match.
    private void DropThumbTo(float drop, float height)
    {
        if (Scroll == null)
            return;
        var room = Element.Rect.Height - height;
        if (room <= 0f)
            return;
        Scroll.ScrollTo(Math.Clamp(drop / room, 0f, 1f) * Scroll.MaxScrollOffset);
        OnFrame();
    }
}
