namespace Brassvale.Ui;

/// <summary>
/// A named rectangle in the UI tree. Children are ordered: later siblings draw over earlier ones.
/// Components attached here run their per-frame step only while the element is effectively active.
/// </summary>
public sealed partial class Element
{
    private readonly List<Element> children = new();
    private readonly List<Component> components = new();
    private bool active = true;

    /// <summary>A child of <paramref name="parent"/>, sharing its resources; without one, a root with a plain kit of its own (no backend).</summary>
    public Element(string name, Element? parent = null)
    {
        Name = name;
        Resources = parent?.Resources ?? new UiResources();
        if (parent != null)
            SetParent(parent);
    }

    /// <summary>A root drawing with <paramref name="resources"/>: every element made under it shares them.</summary>
    public Element(string name, UiResources resources)
    {
        Name = name;
        Resources = resources ?? throw new ArgumentNullException(nameof(resources));
    }

    public string Name { get; set; }

    /// <summary>The kit of the tree this element was made in: its backend, font, white sprite and pictures.</summary>
    public UiResources Resources { get; }

    public Element? Parent { get; private set; }

    /// <summary>The texts of this element and everything under it follow the tree's <see cref="UiResources.TextScale"/>.</summary>
    public bool ScalesText { get; set; }

    internal bool UnderScaledText
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
            {
                if (e.ScalesText)
                    return true;
            }
            return false;
        }
    }

    public int ChildCount => children.Count;

    /// <summary>The children in sibling order; index with <see cref="GetChild"/> in frame code (no enumerator).</summary>
    public IReadOnlyList<Element> Children => children;

    public Element GetChild(int index) => children[index];

    internal int SiblingIndex => Parent == null ? 0 : Parent.children.IndexOf(this);

    /// <summary>Own on/off flag; see <see cref="IsEffectivelyActive"/> for what is drawn and stepped.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value)
                return;
            active = value;
            InvalidateLayout();
        }
    }

    /// <summary>True when this element and all its ancestors are active.</summary>
    public bool IsEffectivelyActive
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
            {
                if (!e.active)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The top of this element's tree (the canvas root for everything on screen).</summary>
    public Element Root
    {
        get
        {
            var e = this;
            while (e.Parent != null)
                e = e.Parent;
            return e;
        }
    }

    /// <summary>Makes this element the last child of <paramref name="parent"/> (or a root when null), keeping its local placement.</summary>
    public void SetParent(Element? parent)
    {
        if (parent == Parent)
        {
            SetAsLastSibling();
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Element \"{Name}\" cannot become a child of its own descendant \"{parent!.Name}\".");
        }
        Parent?.InvalidateLayout();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        InvalidateLayout();
    }

    /// <summary>Brings this element, with its subtree, to the front of its parent.</summary>
    public void SetAsLastSibling()
    {
        var p = Parent;
        if (p == null || p.children[^1] == this)
            return;
        p.children.Remove(this);
        p.children.Add(this);
        InvalidateLayout();
    }

    public int ComponentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    /// <summary>Attaches <paramref name="component"/> to this element and returns it.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Element != null)
            throw new InvalidOperationException($"{typeof(T).Name} is already attached to \"{component.Element.Name}\"; create a new one for \"{Name}\".");
        component.Attach(this);
        components.Add(component);
        component.OnAttached();
        return component;
    }

    /// <summary>The first attached component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
                return match;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this element or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.Parent)
        {
            var c = e.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>The first descendant (depth first, this element included) with the given name, or null.</summary>
    public Element? Find(string name)
    {
        if (Name == name)
            return this;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].Find(name);
            if (found != null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;

    public partial void InvalidateLayout();
}
