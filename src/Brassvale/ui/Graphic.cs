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

    /// <summary>
    /// A press that goes down on it is the interface's and never the run's. False for a catcher that only keeps presses
    /// from the screens below while what lies under the interface may still take them up (a dialogue's, a choice's).
    /// </summary>
    public bool ClaimsPress { get; set; } = true;

    /// <summary>The colour a button or slider transition currently multiplies in; white when none.</summary>
    public UiColor TransitionTint { get; internal set; } = UiColor.White;

    public override void OnAttached()
    {
        if (Element.Graphic != null && Element.Graphic != this)
            throw new InvalidOperationException($"Element \"{Element.Name}\" already has a {Element.Graphic.GetType().Name}; put the {GetType().Name} on a child element.");
        Element.Graphic = this;
    }
}
