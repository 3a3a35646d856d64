namespace Brassvale.Ui;

/// <summary>Makes the element's height follow the preferred height of its content (its list, or its label's text).</summary>
public sealed class FitToContentHeight : Component
{
    public override void OnAttached()
    {
        Element.FitToContent = this;
        Element.RequestLayout();
    }
}
