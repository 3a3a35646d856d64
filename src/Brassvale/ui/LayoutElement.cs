namespace Brassvale.Ui;

/// <summary>States a child's preferred and minimum height for the list it sits in; a negative value means unset.</summary>
public sealed class LayoutElement : Component
{
    private float preferredHeight = -1f;
    private float minHeight = -1f;

    public float PreferredHeight
    {
        get => preferredHeight;
        set
        {
            if (preferredHeight == value)
                return;
            preferredHeight = value;
            Element?.RequestLayout();
        }
    }

    public float MinHeight
    {
        get => minHeight;
        set
        {
            if (minHeight == value)
                return;
            minHeight = value;
            Element?.RequestLayout();
        }
    }

    public override void OnAttached() => Element.LayoutElement = this;
}
