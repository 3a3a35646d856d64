namespace Brassvale.Ui;

/// <summary>Something an element draws (an image or a label). One graphic per element.</summary>
public abstract class Graphic : Component
{
    private UiColor color = UiColor.White;

    /// <summary>Tint (images) or glyph colour (labels).</summary>
    public UiColor Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether this graphic takes part in pointer hit-testing.</summary>
    public bool ReceivesPointer { get; set; }

    /// <summary>The colour a button or slider transition currently multiplies in; white when none.</summary>
    public UiColor TransitionTint { get; internal set; } = UiColor.White;

    public override void OnAttached()
    {
        if (Element.Graphic != null && Element.Graphic != this)
            throw new InvalidOperationException($"Element \"{Element.Name}\" already has a {Element.Graphic.GetType().Name}; put the {GetType().Name} on a child element.");
        Element.Graphic = this;
    }
}
