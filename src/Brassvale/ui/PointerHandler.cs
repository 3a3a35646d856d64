namespace Brassvale.Ui;

/// <summary>
/// Base of the components presses are routed to (button, slider, scroll view): the nearest one at or above the
/// topmost graphic under the pointer handles the press.
/// </summary>
public abstract class PointerHandler : Component
{
    /// <summary>Canvas units the pointer must travel before a press turns into a drag; 0 drags from the press.</summary>
    public virtual float DragThreshold => 8f;

    /// <summary>Whether this handler takes drags (its own, or those starting on buttons beneath it).</summary>
    public virtual bool Drags => false;

    public override void OnAttached()
    {
        if (Element.PointerHandler != null && Element.PointerHandler != this)
            throw new InvalidOperationException($"Element \"{Element.Name}\" already has a {Element.PointerHandler.GetType().Name}; presses have one handler per element.");
        Element.PointerHandler = this;
    }

    protected internal virtual void OnPointerEnter()
    {
    }

    protected internal virtual void OnPointerExit()
    {
    }

    protected internal virtual void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>End of a press; <paramref name="over"/> is true when the release happened over this handler.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e, bool over)
    {
    }

    /// <summary>A press on this handler became a drag taken by a handler above it; no click may follow.</summary>
    protected internal virtual void OnPressCancelled()
    {
    }

    protected internal virtual void OnBeginDrag(PointerEvent e)
    {
    }

    protected internal virtual void OnDrag(PointerEvent e)
    {
    }

    protected internal virtual void OnEndDrag(PointerEvent e)
    {
    }

    /// <summary>Mouse wheel over this handler, in notches (positive = away from the user).</summary>
    protected internal virtual void OnScroll(float notches)
    {
    }
}
