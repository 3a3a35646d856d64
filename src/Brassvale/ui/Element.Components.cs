namespace Brassvale.Ui;

// Components the renderer, the layout and the pointer router look at on every element, kept in slots.
public sealed partial class Element
{
    /// <summary>The image or label this element draws, if any.</summary>
    public Graphic? Graphic { get; internal set; }

    public FadeGroup? FadeGroup { get; internal set; }

    public Shadow? Shadow { get; internal set; }

    /// <summary>The button, slider or scroll view that handles presses on this element.</summary>
    public PointerHandler? PointerHandler { get; internal set; }

    public VerticalListLayout? ListLayout { get; internal set; }

    public LayoutElement? LayoutElement { get; internal set; }

    public FitToContentHeight? FitToContent { get; internal set; }

    /// <summary>Asks the next layout refresh to run without marking any rectangle stale (text or activity changed).</summary>
    public void RequestLayout() => Root.LayoutPending = true;
}
