using System.Numerics;

namespace Brassvale.Ui;

/// <summary>
/// Brings list layouts and fitted heights up to date, top-down: widths come from parents, so every preferred
/// height is known by the time a list places its children. Runs only when something under the root asked for it.
/// </summary>
public static class UiLayout
{
    /// <summary>Refreshes the tree of <paramref name="element"/> if anything in it changed since the last refresh.</summary>
    public static void Refresh(Element element)
    {
        var root = element.Root;
        if (!root.LayoutPending)
            return;
        Apply(root);
        root.LayoutPending = false;
    }

    /// <summary>Refreshes every layout of the tree now, whether or not something asked for it.</summary>
    public static void ForceRefresh(Element element)
    {
        var root = element.Root;
        Apply(root);
        root.LayoutPending = false;
    }

    /// <summary>Re-places the children of one element's list layout (and fits its height) right away.</summary>
    public static void RebuildList(Element element)
    {
        ApplyOwn(element);
        for (var i = 0; i < element.ChildCount; i++)
            Apply(element.GetChild(i));
    }

    /// <summary>
    /// The height an element asks for in a list: its layout element's preferred height (at least its minimum),
    /// else what its own list or label needs at <paramref name="width"/>.
    /// </summary>
    public static float PreferredHeight(Element element, float width)
    {
        var le = element.LayoutElement;
        var min = le != null && le.MinHeight >= 0f ? le.MinHeight : 0f;
        if (le != null && le.PreferredHeight >= 0f)
            return MathF.Max(min, le.PreferredHeight);
        return MathF.Max(min, ContentHeight(element, width));
    }

    /// <summary>What the element's content needs: for a list, the children's heights, the spacing and the top and bottom margins.</summary>
    public static float ContentHeight(Element element, float width)
    {
        var list = element.ListLayout;
        if (list != null)
        {
            var inner = width - list.PaddingLeft - list.PaddingRight;
            var total = list.PaddingTop + list.PaddingBottom;
            var count = 0;
            for (var i = 0; i < element.ChildCount; i++)
            {
                var child = element.GetChild(i);
                if (!child.Active)
                    continue;
                total += ChildHeight(list, child, ChildWidth(list, child, inner));
                count++;
            }
            return total + (count > 1 ? list.Spacing * (count - 1) : 0f);
        }
        if (element.Graphic is Label label)
            return label.PreferredHeightAt(width);
        return 0f;
    }

    private static void Apply(Element element)
    {
        if (!element.Active)
            return;
        ApplyOwn(element);
        for (var i = 0; i < element.ChildCount; i++)
            Apply(element.GetChild(i));
    }

    private static void ApplyOwn(Element element)
    {
        if (element.FitToContent != null)
            FitHeight(element);
        if (element.ListLayout != null)
            PlaceChildren(element, element.ListLayout);
    }

    private static void FitHeight(Element element)
    {
        var width = element.Rect.Width;
        var height = ContentHeight(element, width);
        var parentHeight = element.Parent?.Rect.Height ?? 0f;
        var span = (element.AnchorMax.Y - element.AnchorMin.Y) * parentHeight;
        element.Size = new Vector2(element.Size.X, height - span);
    }

    private static void PlaceChildren(Element element, VerticalListLayout list)
    {
        var rect = element.Rect;
        var inner = rect.Width - list.PaddingLeft - list.PaddingRight;
        var alignX = Column(list.ChildAlignment);
        var y = list.PaddingTop;
        var rowFraction = Row(list.ChildAlignment);
        if (rowFraction > 0f)
        {
            var needed = ContentHeight(element, rect.Width);
            y += MathF.Max(0f, rect.Height - needed) * rowFraction;
        }
        for (var i = 0; i < element.ChildCount; i++)
        {
            var child = element.GetChild(i);
            if (!child.Active)
                continue;
            var w = ChildWidth(list, child, inner);
            var h = ChildHeight(list, child, w);
            var x = list.PaddingLeft + (inner - w) * alignX;
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.Size = new Vector2(w, h);
            child.Offset = new Vector2(x + w * child.Pivot.X, -y - h * (1f - child.Pivot.Y));
            y += h + list.Spacing;
        }
    }

    private static float ChildWidth(VerticalListLayout list, Element child, float inner)
    {
        if (!list.ControlChildWidth)
            return child.Rect.Width;
        if (list.ExpandChildWidth)
            return inner;
        var preferred = child.Graphic is Label label ? label.PreferredWidth : 0f;
        return MathF.Min(inner, preferred);
    }

    // A child that fits its own height is placed at the height its fit is about to give it.
    private static float ChildHeight(VerticalListLayout list, Element child, float width) =>
        list.ControlChildHeight ? PreferredHeight(child, width)
        : child.FitToContent != null ? ContentHeight(child, width)
        : child.Rect.Height;

    private static float Column(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };

    private static float Row(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0.5f,
    };
}
