using System.Numerics;

namespace Brassvale.Ui;

// Placement of the element in its parent (y grows upwards): anchors span a part of the parent's rectangle,
// size is added to that span, the pivot point sits at offset from the anchor reference point.
public sealed partial class Element
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 offset;
    private Vector2 size = new(100f, 100f);
    private UiRect rect;
    private bool rectDirty = true;
    private bool layoutPending = true;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (anchorMin == value)
                return;
            anchorMin = value;
            InvalidateLayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (anchorMax == value)
                return;
            anchorMax = value;
            InvalidateLayout();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot == value)
                return;
            pivot = value;
            InvalidateLayout();
        }
    }

    /// <summary>Where the pivot sits, in UI units, relative to the anchor reference point.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value)
                return;
            offset = value;
            // Moving an element changes no list or fitted size, so it only stales rectangles.
            MarkRectDirty();
        }
    }

    /// <summary>Added to the span between the anchors; the element's width and height when the anchors coincide.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size == value)
                return;
            size = value;
            InvalidateLayout();
        }
    }

    /// <summary>Scales the drawing of this subtree about the pivot; layout and pointer hits ignore it.</summary>
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Degrees about the pivot, counter-clockwise; drawing only, like <see cref="LocalScale"/>.</summary>
    public float Rotation { get; set; }

    /// <summary>Marks this element as clipping: its descendants draw (and take presses) only inside its rectangle.</summary>
    public bool Clips { get; set; }

    /// <summary>Distances of the left and bottom edges from the lower anchor corner.</summary>
    public Vector2 InsetMin
    {
        get => offset - pivot * size;
        set => SetInsets(value.X, value.Y, InsetMax.X, InsetMax.Y);
    }

    /// <summary>Distances of the right and top edges from the upper anchor corner (positive right and up).</summary>
    public Vector2 InsetMax
    {
        get => offset + (Vector2.One - pivot) * size;
        set => SetInsets(InsetMin.X, InsetMin.Y, value.X, value.Y);
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Gives offset and size through the four edge insets; the anchors stay.</summary>
    public void SetInsets(float left, float bottom, float right, float top)
    {
        Size = new Vector2(right - left, top - bottom);
        Offset = new Vector2(left + pivot.X * (right - left), bottom + pivot.Y * (top - bottom));
    }

    /// <summary>The element's rectangle in the root's coordinates (the canvas root: origin at the canvas centre).</summary>
    public UiRect Rect
    {
        get
        {
            if (rectDirty)
            {
                rect = ComputeRect(Parent == null ? default : Parent.Rect);
                rectDirty = false;
            }
            return rect;
        }
    }

    /// <summary>Where the pivot lies, in the root's coordinates.</summary>
    public Vector2 PivotPoint
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + pivot.X * r.Width, r.Y + pivot.Y * r.Height);
        }
    }

    /// <summary>True when something under this root changed that list layouts and fitted sizes depend on.</summary>
    internal bool LayoutPending
    {
        get => layoutPending;
        set => layoutPending = value;
    }

    private UiRect ComputeRect(UiRect p)
    {
        var a0 = new Vector2(p.X + anchorMin.X * p.Width, p.Y + anchorMin.Y * p.Height);
        var a1 = new Vector2(p.X + anchorMax.X * p.Width, p.Y + anchorMax.Y * p.Height);
        var w = a1.X - a0.X + size.X;
        var h = a1.Y - a0.Y + size.Y;
        var r = a0 + pivot * (a1 - a0);
        return new UiRect(r.X + offset.X - pivot.X * w, r.Y + offset.Y - pivot.Y * h, w, h);
    }

    /// <summary>Marks this subtree's rectangles stale and asks the next layout refresh to run.</summary>
    public partial void InvalidateLayout()
    {
        MarkRectDirty();
        Root.layoutPending = true;
    }

    // A dirty element always has dirty descendants (a rectangle is computed from its parent's), so the walk can stop early.
    private void MarkRectDirty()
    {
        if (rectDirty)
            return;
        rectDirty = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkRectDirty();
    }
}
