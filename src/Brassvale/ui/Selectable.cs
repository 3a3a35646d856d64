namespace Brassvale.Ui;

/// <summary>What buttons and sliders share: interactable, a target graphic and its colour-tint transition.</summary>
public abstract class Selectable : PointerHandler
{
    private bool hovered;
    private bool pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>False when turned off here or by a fade group above.</summary>
    public bool IsInteractable => Interactable && FadeGroup.AllowsInteraction(Element);

    /// <summary>The graphic the transition tints; defaults to the element's own graphic.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorTints Colors { get; set; } = ColorTints.Default;

    public bool IsSelected { get; set; }

    public override void OnAttached()
    {
        base.OnAttached();
        TargetGraphic ??= Element.Graphic;
    }

    // Interactable can change from anywhere (fade groups above included), so the tint is settled every frame.
    public override void OnFrame() => ApplyTint();

    protected internal override void OnPointerEnter() => hovered = true;

    protected internal override void OnPointerExit() => hovered = false;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        pressed = true;
        ApplyTint();
    }

    protected internal override void OnPointerUp(PointerEvent e, bool over)
    {
        pressed = false;
        ApplyTint();
    }

    protected internal override void OnPressCancelled()
    {
        pressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        var target = TargetGraphic;
        if (target == null)
            return;
        if (Transition != Transition.ColorTint)
        {
            target.TransitionTint = UiColor.White;
            return;
        }
        target.TransitionTint =
            !IsInteractable ? Colors.Disabled
            : pressed ? Colors.Pressed
            : hovered ? Colors.Highlighted
            : IsSelected ? Colors.Selected
            : Colors.Normal;
    }
}
