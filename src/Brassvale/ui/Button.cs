namespace Brassvale.Ui;

/// <summary>A press that starts and ends over the button raises <see cref="OnClick"/> once, on release.</summary>
public sealed class Button : Selectable
{
    private bool armed;

    /// <summary>Click handlers, called in the order they were added.</summary>
    public event Action? OnClick;

    /// <summary>Raises the click as a completed press would (nothing when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable)
            OnClick?.Invoke();
    }

    /// <summary>Lets go of a press held on the button: its release will not click. The press stays the canvas's.</summary>
    public void CancelPress() => OnPressCancelled();

    protected internal override void OnPointerDown(PointerEvent e)
    {
        armed = IsInteractable;
        base.OnPointerDown(e);
    }

    protected internal override void OnPointerUp(PointerEvent e, bool over)
    {
        base.OnPointerUp(e, over);
        var fire = armed && over;
        armed = false;
        if (fire)
            Click();
    }

    protected internal override void OnPressCancelled()
    {
        armed = false;
        base.OnPressCancelled();
    }
}
