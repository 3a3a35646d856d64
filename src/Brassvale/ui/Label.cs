using System.Text;

namespace Brassvale.Ui;

/// <summary>
/// Draws text in its element's rectangle. Measurement is cached: the layout is rebuilt only when the text, the
/// font settings or (for wrapped labels) the width changed.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<RichText.Span> spans = new();
    private readonly TextLayout layout = new();
    // The text is either a string someone set, or characters copied into the label's own buffer (then made a
    // string only when someone asks for one).
    private string? text = string.Empty;
    private char[] chars = [];
    private int charsLength;
    private bool fromChars;
    private Font? font;
    private int fontSize = 32;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private FontStyle fontStyle = FontStyle.Normal;
    private HorizontalWrapMode horizontalMode = HorizontalWrapMode.Overflow;
    private float lineSpacing = 1f;
    private bool richText;
    private bool shrinkToFit;
    private int minFontSize = Theme.SmallestFontSize;
    private int fittedSize = 32;
    // A tagged text's shown characters stay in this buffer; they become a string only when someone asks for one.
    private char[] stripped = [];
    private int strippedLength;
    private bool isStripped;
    private string? strippedText;
    private bool shownStale = true;
    private bool layoutStale = true;
    private float layoutWidth = float.NaN;
    private float layoutHeight = float.NaN;
    private float unwrappedWidth = -1f;
    // The text scale this label follows, and the tree's count of scale changes it was read at.
    private float textScale = 1f;
    private int textScaleVersion = -1;

    /// <summary>A line feed breaks lines. After <see cref="SetText(ReadOnlySpan{char})"/> the string is made on first read.</summary>
    public string Text
    {
        get => fromChars ? text ??= new string(chars, 0, charsLength) : text!;
        set
        {
            value ??= string.Empty;
            if (Current.SequenceEqual(value))
                return;
            text = value;
            fromChars = false;
            shownStale = true;
            Changed();
        }
    }

    /// <summary>
    /// Shows a copy of <paramref name="characters"/>, kept in a buffer the label reuses: a text that changes every
    /// frame costs no string. Nothing happens when they read as the text already shown.
    /// </summary>
    public void SetText(ReadOnlySpan<char> characters)
    {
        if (Current.SequenceEqual(characters))
            return;
        // Room for most numbers from the start, then doubling: a text that keeps changing soon stops growing it.
        if (chars.Length < characters.Length)
            chars = new char[Math.Max(characters.Length, Math.Max(16, chars.Length * 2))];
        characters.CopyTo(chars);
        charsLength = characters.Length;
        fromChars = true;
        text = null;
        shownStale = true;
        Changed();
    }

    /// <summary>As <see cref="SetText(ReadOnlySpan{char})"/>, from what a builder holds.</summary>
    public void SetText(StringBuilder characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        var chunks = characters.GetChunks();
        if (!chunks.MoveNext())
        {
            SetText(ReadOnlySpan<char>.Empty);
            return;
        }
        var first = chunks.Current;
        if (!chunks.MoveNext())
        {
            SetText(first.Span);
            return;
        }
        // A builder grown past its first array holds its text in pieces: gathered once, here.
        var length = characters.Length;
        if (gathered == null || gathered.Length < length)
            gathered = new char[Math.Max(length, 256)];
        characters.CopyTo(0, gathered, length);
        SetText(gathered.AsSpan(0, length));
    }

    // Labels change on the frame thread only; one array serves every builder too long for one chunk.
    [ThreadStatic]
    private static char[]? gathered;

    // The characters of the text, wherever they are kept.
    private ReadOnlySpan<char> Current => fromChars ? chars.AsSpan(0, charsLength) : text;

    private ReadOnlyMemory<char> CurrentMemory => fromChars ? chars.AsMemory(0, charsLength) : text.AsMemory();

    /// <summary>The font; null uses the tree's <see cref="UiResources.Font"/>.</summary>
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

    /// <summary>
    /// When on, the text is drawn at the largest size up to <see cref="FontSize"/> (and down to
    /// <see cref="MinFontSize"/>) at which it fits the rectangle: every line within its width and, with wrap on, the
    /// wrapped lines within its height. For boxes sized for short texts that can grow (numbers, names).
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set
        {
            if (shrinkToFit == value)
                return;
            shrinkToFit = value;
            Changed();
        }
    }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes down to; below it the text overflows as usual.</summary>
    public int MinFontSize
    {
        get => minFontSize;
        set
        {
            if (minFontSize == value)
                return;
            minFontSize = value;
            Changed();
        }
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less when it is shrunk to fit.</summary>
    public int ShownFontSize
    {
        get
        {
            _ = Layout;
            return fittedSize;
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
    internal string ShownText
    {
        get
        {
            EnsureShown();
            return isStripped ? strippedText ??= new string(Shown) : Text;
        }
    }

    public Font EffectiveFont => font ?? Element.Resources.Font;

    /// <summary>Width of the longest unbroken line.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureShown();
            if (unwrappedWidth < 0f)
                unwrappedWidth = TextLayout.UnwrappedWidth(Shown, EffectiveFont, fontSize, fontStyle == FontStyle.Bold);
            return unwrappedWidth;
        }
    }

    /// <summary>Height of the text, wrapped at the rectangle's width when wrap is on.</summary>
    public float PreferredHeight => PreferredHeightAt(Element.Rect.Width);

    /// <summary>Height of the text if the rectangle were <paramref name="width"/> wide.</summary>
    public float PreferredHeightAt(float width) => LayoutAt(width).Height;

    /// <summary>The lines as they are drawn at the current rectangle's width.</summary>
    public TextLayout Layout => LayoutAt(Element.Rect.Width);

    /// <summary>Makes room once for a text that will grow to <paramref name="characters"/> in <paramref name="lines"/> lines.</summary>
    public void ReserveLayout(int characters, int lines)
    {
        layout.Reserve(characters, lines);
        spans.EnsureCapacity(lines);
        if (richText && stripped.Length < characters)
            stripped = new char[characters];
    }

    /// <summary>Makes room once for <see cref="SetText(ReadOnlySpan{char})"/> texts up to <paramref name="characters"/> long, so none grows the buffer in play.</summary>
    public void ReserveChars(int characters)
    {
        if (chars.Length < characters)
            chars = new char[characters];
    }

    private TextLayout LayoutAt(float width)
    {
        var wrap = horizontalMode == HorizontalWrapMode.Wrap;
        var height = Element?.Rect.Height ?? 0f;
        var scaled = FollowTextScale();
        var fits = shrinkToFit || scaled;
        if (layoutStale || ((wrap || fits) && width != layoutWidth) || (fits && height != layoutHeight))
        {
            EnsureShown();
            var bold = fontStyle == FontStyle.Bold;
            // A larger text setting grows a text only as far as its box allows, and never below its own size.
            var largest = scaled ? (int)MathF.Round(fontSize * textScale) : fontSize;
            var floor = shrinkToFit ? Math.Min(minFontSize, fontSize) : fontSize;
            fittedSize = fits ? FittingSize(wrap, width, height, bold, largest, floor) : fontSize;
            layout.Build(ShownMemory, spans, EffectiveFont, fittedSize, bold, wrap, width, lineSpacing);
            layoutWidth = width;
            layoutHeight = height;
            layoutStale = false;
        }
        return layout;
    }

    // True when the tree's text scale applies here; the scale is read again only after it changed.
    private bool FollowTextScale()
    {
        if (Element is not { } element)
            return false;
        var version = element.Resources.TextScaleVersion;
        if (version != textScaleVersion)
        {
            textScaleVersion = version;
            var scale = element.Resources.TextScale > 1f && element.UnderScaledText ? element.Resources.TextScale : 1f;
            if (scale != textScale)
            {
                textScale = scale;
                layoutStale = true;
            }
        }
        return textScale > 1f;
    }

    // The largest size from the font size down whose lines fit the box; the smallest allowed when none does.
    private int FittingSize(bool wrap, float width, float height, bool bold, int largest, int floor)
    {
        var font = EffectiveFont;
        var start = largest;
        if (!wrap && largest > 0)
        {
            // Unwrapped widths grow linearly with the size: start the search near the answer.
            var full = TextLayout.UnwrappedWidth(Shown, font, largest, bold);
            if (full > width && full > 0f)
                start = Math.Min(largest, (int)MathF.Ceiling(largest * width / full));
        }
        for (var size = start; size > floor; size--)
        {
            layout.Build(ShownMemory, spans, font, size, bold, wrap, width, lineSpacing, measureOnly: true);
            if (Fits(layout, size, width, height))
                return size;
        }
        return Math.Max(1, floor);
    }

    // The block from the first line's top to the last line's em box: the line box's leading below the last
    // line holds no ink, so a single line fits a box as tall as its em.
    private static bool Fits(TextLayout measured, int size, float width, float height)
    {
        const float Slack = 0.5f;
        if (measured.Width > width + Slack)
            return false;
        var lines = Math.Max(1, measured.Lines.Count);
        return (lines - 1) * measured.LineStep + size <= height + Slack;
    }

    private void EnsureShown()
    {
        if (!shownStale)
            return;
        strippedText = null;
        if (richText)
        {
            isStripped = Brassvale.Ui.RichText.Strip(Current, spans, ref stripped, out strippedLength);
        }
        else
        {
            isStripped = false;
            spans.Clear();
            var length = Current.Length;
            if (length > 0)
                spans.Add(new RichText.Span(0, length, false, default));
        }
        shownStale = false;
    }

    private ReadOnlySpan<char> Shown => isStripped ? stripped.AsSpan(0, strippedLength) : Current;

    private ReadOnlyMemory<char> ShownMemory => isStripped ? stripped.AsMemory(0, strippedLength) : CurrentMemory;

    private void Changed()
    {
        layoutStale = true;
        unwrappedWidth = -1f;
        Element?.RequestLayout();
    }
}
