namespace Brassvale.Ui;

/// <summary>
/// Draws text in its element's rectangle. Measurement is cached: the layout is rebuilt only when the text, the
/// font settings or (for wrapped labels) the width changed.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichText.Span> spans = new();
    private readonly TextLayout layout = new();
    private string text = string.Empty;
    private Font? font;
    private int fontSize = 32;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private FontStyle fontStyle = FontStyle.Normal;
    private HorizontalWrapMode horizontalMode = HorizontalWrapMode.Overflow;
    private float lineSpacing = 1f;
    private bool richText;
    private string shown = string.Empty;
    private bool shownStale = true;
    private bool layoutStale = true;
    private float layoutWidth = float.NaN;
    private float unwrappedWidth = -1f;

    /// <summary>A line feed breaks lines.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal))
                return;
            text = value;
            shownStale = true;
            Changed();
        }
    }

    /// <summary>The font; null uses <see cref="UiKit.Font"/>.</summary>
    public Font? Font
    {
        get => font;
        set
        {
            if (font == value)
                return;
            font = value;
            Changed();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value)
                return;
            fontSize = value;
            Changed();
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set
        {
            if (fontStyle == value)
                return;
            fontStyle = value;
            Changed();
        }
    }

    public HorizontalWrapMode HorizontalMode
    {
        get => horizontalMode;
        set
        {
            if (horizontalMode == value)
                return;
            horizontalMode = value;
            Changed();
        }
    }

    /// <summary>Multiplier of the normal line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (lineSpacing == value)
                return;
            lineSpacing = value;
            Changed();
        }
    }

    /// <summary>When on, "&lt;color=#RRGGBB&gt;…&lt;/color&gt;" colours the text between the tags; when off the tags show.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value)
                return;
            richText = value;
            shownStale = true;
            Changed();
        }
    }

    /// <summary>The text as drawn: tags removed when rich text is on.</summary>
    public string ShownText
    {
        get
        {
            EnsureShown();
            return shown;
        }
    }

    public Font EffectiveFont => font ?? UiKit.Font;

    /// <summary>Width of the longest unbroken line.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureShown();
            if (unwrappedWidth < 0f)
                unwrappedWidth = TextLayout.UnwrappedWidth(shown, EffectiveFont, fontSize, fontStyle == FontStyle.Bold);
            return unwrappedWidth;
        }
    }

    /// <summary>Height of the text, wrapped at the rectangle's width when wrap is on.</summary>
    public float PreferredHeight => PreferredHeightAt(Element.Rect.Width);

    /// <summary>Height of the text if the rectangle were <paramref name="width"/> wide.</summary>
    public float PreferredHeightAt(float width) => LayoutAt(width).Height;

    /// <summary>The lines as they are drawn at the current rectangle's width.</summary>
    public TextLayout Layout => LayoutAt(Element.Rect.Width);

    private TextLayout LayoutAt(float width)
    {
        var wrap = horizontalMode == HorizontalWrapMode.Wrap;
        if (layoutStale || (wrap && width != layoutWidth))
        {
            EnsureShown();
            layout.Build(shown, spans, EffectiveFont, fontSize, fontStyle == FontStyle.Bold, wrap, width, lineSpacing);
            layoutWidth = width;
            layoutStale = false;
        }
        return layout;
    }

    private void EnsureShown()
    {
        if (!shownStale)
            return;
        if (richText)
        {
            shown = Brassvale.Ui.RichText.Parse(text, spans);
        }
        else
        {
            shown = text;
            spans.Clear();
            if (text.Length > 0)
                spans.Add(new RichText.Span(0, text.Length, false, default));
        }
        shownStale = false;
    }

    private void Changed()
    {
        layoutStale = true;
        unwrappedWidth = -1f;
        Element?.RequestLayout();
    }
}
