namespace Brassvale.Ui;

/// <summary>
/// Behaviour attached to an <see cref="Element"/>. <see cref="OnFrame"/> runs once per frame while the element is
/// effectively active; routines started here are stepped right after it.
/// </summary>
public abstract class Component
{
    private RoutineRunner? routines;

    /// <summary>The element this component is attached to; set once by <see cref="Element.AddComponent{T}"/>.</summary>
    public Element Element { get; private set; } = null!;

    /// <summary>Frame time handed in by the frame driver for the current step (seconds).</summary>
    protected float DeltaTime { get; private set; }

    internal void Attach(Element element) => Element = element;

    /// <summary>Called once, right after the component is attached.</summary>
    public virtual void OnAttached()
    {
    }

    /// <summary>The per-frame step.</summary>
    public virtual void OnFrame()
    {
    }

    /// <summary>Starts a timed routine: it runs up to its first yield at the next step of this component, then one step per frame.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine)
    {
        routines ??= new RoutineRunner();
        return routines.Start(routine);
    }

    /// <summary>Stops a routine started here; a null or finished handle is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    internal void Step(float dt)
    {
        DeltaTime = dt;
        OnFrame();
        routines?.Step(dt);
    }
}
