namespace Brassvale.Ui;

/// <summary>Places the element's active children from top to bottom, inside the margins, with spacing between them.</summary>
public sealed class VerticalListLayout : Component
{
    private float paddingLeft, paddingRight, paddingTop, paddingBottom, spacing;
    private TextAnchor childAlignment = TextAnchor.UpperCenter;
    private bool controlChildWidth = true, expandChildWidth = true, controlChildHeight, expandChildHeight;

    public float PaddingLeft { get => paddingLeft; set => Set(ref paddingLeft, value); }

    public float PaddingRight { get => paddingRight; set => Set(ref paddingRight, value); }

    public float PaddingTop { get => paddingTop; set => Set(ref paddingTop, value); }

    public float PaddingBottom { get => paddingBottom; set => Set(ref paddingBottom, value); }

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set
        {
            if (childAlignment == value)
                return;
            childAlignment = value;
            Element?.RequestLayout();
        }
    }

    /// <summary>Children get a width from the list (with expansion: the element's width minus the side margins).</summary>
    public bool ControlChildWidth { get => controlChildWidth; set => Set(ref controlChildWidth, value); }

    public bool ExpandChildWidth { get => expandChildWidth; set => Set(ref expandChildWidth, value); }

    /// <summary>On: each child gets its preferred height; off: each keeps its own.</summary>
    public bool ControlChildHeight { get => controlChildHeight; set => Set(ref controlChildHeight, value); }

    /// <summary>Kept off in this game; children are never stretched to fill spare height.</summary>
    public bool ExpandChildHeight { get => expandChildHeight; set => Set(ref expandChildHeight, value); }

    public void SetPadding(float left, float right, float top, float bottom)
    {
        PaddingLeft = left;
        PaddingRight = right;
        PaddingTop = top;
        PaddingBottom = bottom;
    }

    public override void OnAttached()
    {
        Element.ListLayout = this;
        Element.RequestLayout();
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        Element?.RequestLayout();
    }
}
