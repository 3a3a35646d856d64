namespace Brassvale.Ui;

/// <summary>
/// Calls <see cref="Component.OnFrame"/> of every component whose element is effectively active, once per frame.
/// The components are gathered before any runs, so handlers may show, hide or build elements freely during the
/// step: a component deactivated earlier in the same frame is skipped, one added during the step runs next frame.
/// </summary>
public sealed class FrameDriver
{
    private readonly List<Component> batch = new();

    /// <summary>Steps every component under <paramref name="root"/> (the root included) with frame time <paramref name="dt"/>.</summary>
    public void Step(Element root, float dt)
    {
        batch.Clear();
        Gather(root);
        for (var i = 0; i < batch.Count; i++)
        {
            var component = batch[i];
            if (component.Element.IsEffectivelyActive)
                component.Step(dt);
        }
        batch.Clear();
    }

    private void Gather(Element element)
    {
        if (!element.Active)
            return;
        for (var i = 0; i < element.ComponentCount; i++)
            batch.Add(element.GetComponentAt(i));
        for (var i = 0; i < element.ChildCount; i++)
            Gather(element.GetChild(i));
    }
}
