namespace Brassvale.Ui;

/// <summary>Fades, disables or makes pointer-transparent a whole subtree.</summary>
public sealed class FadeGroup : Component
{
    /// <summary>Multiplies the opacity of every graphic in the subtree (nested groups multiply).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Off makes every button and slider in the subtree non-interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off makes every graphic in the subtree transparent to pointer hit-testing.</summary>
    public bool BlocksPointer { get; set; } = true;

    public override void OnAttached() => Element.FadeGroup = this;

    /// <summary>False when this element or an ancestor carries a fade group with interactable off.</summary>
    public static bool AllowsInteraction(Element element)
    {
        for (var e = element; e != null; e = e.Parent)
        {
            if (e.FadeGroup is { Interactable: false })
                return false;
        }
        return true;
    }
}
