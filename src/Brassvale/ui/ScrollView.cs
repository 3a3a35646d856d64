using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// Vertical scrolling of <see cref="Content"/> inside this viewport element (which should clip). Movement is
/// clamped to the content's ends; after a drag the content coasts, slowed by <see cref="DecelerationRate"/>.
/// </summary>
public sealed class ScrollView : PointerHandler
{
    private bool dragging;
    private float dragMoved;
    private float velocity;
    // Wheel distance still to glide, in units (positive = content moving up).
    private float wheelPending;

    public Element? Content { get; set; }

    /// <summary>Kept for completeness: the game only scrolls vertically.</summary>
    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the coasting speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Share of the remaining wheel distance covered per second; 0 moves the whole notch at once.</summary>
    public float WheelGlide { get; set; }

    /// <summary>Current coasting speed, units per second (positive = content moving up).</summary>
    internal float Velocity => velocity;

    public override bool Drags => true;

    /// <summary>How far the content is scrolled down from its top position, in units (0 = at the top).</summary>
    public float ScrollOffset
    {
        get
        {
            var (top, _) = Bounds();
            return Content == null ? 0f : Content.Offset.Y - top;
        }
    }

    /// <summary>The largest <see cref="ScrollOffset"/> the content allows.</summary>
    internal float MaxScrollOffset
    {
        get
        {
            var (top, bottom) = Bounds();
            return bottom - top;
        }
    }

    public void ScrollToTop()
    {
        velocity = 0f;
        wheelPending = 0f;
        if (Content == null)
            return;
        var (top, _) = Bounds();
        Content.Offset = new Vector2(Content.Offset.X, top);
    }

    /// <summary>Moves the content up by <paramref name="dy"/> units (negative moves it down), clamped.</summary>
    public void MoveContent(float dy)
    {
        if (Content == null || !Vertical)
            return;
        var (top, bottom) = Bounds();
        var y = Math.Clamp(Content.Offset.Y + dy, top, bottom);
        if (y != Content.Offset.Y + dy)
            velocity = 0f;
        Content.Offset = new Vector2(Content.Offset.X, y);
    }

    public override void OnFrame()
    {
        if (Content == null)
            return;
        var dt = DeltaTime;
        if (wheelPending != 0f && !dragging)
        {
            // An exponential glide, snapping within half a unit, like the drawer's own height.
            var step = MathF.Abs(wheelPending) <= 0.5f ? wheelPending : wheelPending * Math.Clamp(dt * WheelGlide, 0f, 1f);
            wheelPending -= step;
            MoveContent(step);
            return;
        }
        if (dragging)
        {
            if (dt > 0f)
                velocity += (dragMoved / dt - velocity) * MathF.Min(1f, dt * 10f);
            dragMoved = 0f;
        }
        else if (Inertia && velocity != 0f && dt > 0f)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 1f)
                velocity = 0f;
            MoveContent(velocity * dt);
        }
        else
        {
            velocity = 0f;
            MoveContent(0f); // re-clamp when the content shrank
        }
    }

    protected internal override void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        dragMoved = 0f;
        velocity = 0f;
        wheelPending = 0f;
    }

    protected internal override void OnDrag(PointerEvent e)
    {
        dragMoved += e.Delta.Y;
        MoveContent(e.Delta.Y);
    }

    protected internal override void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        if (!Inertia)
            velocity = 0f;
    }

    // A wheel notch away from the user shows what is above, so the content moves down.
    protected internal override void OnScroll(float notches)
    {
        var distance = -notches * ScrollSensitivity;
        if (WheelGlide <= 0f)
        {
            MoveContent(distance);
            return;
        }
        velocity = 0f;
        // Notches add up, but never towards more than the content has left to show.
        var offset = ScrollOffset + wheelPending + distance;
        wheelPending = Math.Clamp(offset, 0f, MaxScrollOffset) - ScrollOffset;
    }

    /// <summary>Scrolls so that <see cref="ScrollOffset"/> becomes <paramref name="offset"/>, clamped, at once.</summary>
    public void ScrollTo(float offset)
    {
        velocity = 0f;
        wheelPending = 0f;
        MoveContent(offset - ScrollOffset);
    }

    // Offsets of the content at which its top meets the viewport's top, and its bottom the viewport's bottom.
    private (float Top, float Bottom) Bounds()
    {
        if (Content == null)
            return (0f, 0f);
        var view = Element.Rect;
        var content = Content.Rect;
        var top = Content.Offset.Y - (content.Top - view.Top);
        return (top, top + MathF.Max(0f, content.Height - view.Height));
    }
}
