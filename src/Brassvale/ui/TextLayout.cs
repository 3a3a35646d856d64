namespace Brassvale.Ui;

/// <summary>
/// Lines and colour runs of a label's text at one width. Rebuilt only when the text or something that feeds
/// its measurement changed; the lists are reused, and the runs are slices of the characters laid out, so a build makes no string.
/// </summary>
public sealed class TextLayout
{
    private float[] advances = new float[64];
    private bool measureOnly;
    private ReadOnlyMemory<char> source;

    // Room for a few lines from the start: a label's first layout, often mid-play, then grows nothing.
    public List<TextLine> Lines { get; } = new(4);

    public List<TextRun> Runs { get; } = new(4);

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Distance from one line's top to the next.</summary>
    public float LineStep { get; private set; }

    public float Height => Lines.Count * LineStep;

    /// <summary>Room for texts up to <paramref name="characters"/> long in up to <paramref name="lines"/> lines, so none grows a list later.</summary>
    public void Reserve(int characters, int lines)
    {
        if (advances.Length < characters)
            advances = new float[characters];
        Lines.EnsureCapacity(lines);
        Runs.EnsureCapacity(lines);
    }

    /// <summary>Width of the longest line when nothing wraps.</summary>
    public static float UnwrappedWidth(ReadOnlySpan<char> shown, Font font, float size, bool bold)
    {
        float best = 0f, w = 0f;
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            if (c == '\n')
            {
                best = MathF.Max(best, w);
                w = 0f;
                continue;
            }
            if (char.IsLowSurrogate(c))
                continue;
            w += font.Advance(char.IsHighSurrogate(c) && i + 1 < shown.Length ? char.ConvertToUtf32(c, shown[i + 1]) : c, bold, size);
        }
        return MathF.Max(best, w);
    }

    /// <summary>
    /// Breaks the text into lines and colour runs. With <paramref name="measureOnly"/> only the lines' widths are
    /// found (no runs are made), enough to tell whether the text fits a box.
    /// </summary>
    public void Build(string shown, List<RichText.Span> spans, Font font, float size, bool bold, bool wrap, float maxWidth, float lineSpacing, bool measureOnly = false) =>
        Build(shown.AsMemory(), spans, font, size, bold, wrap, maxWidth, lineSpacing, measureOnly);

    /// <summary>
    /// As <see cref="Build(string, List{RichText.Span}, Font, float, bool, bool, float, float, bool)"/>, from characters
    /// that need not be a string; the runs are slices of <paramref name="text"/>, so it must stay as it is until the next build.
    /// </summary>
    public void Build(ReadOnlyMemory<char> text, List<RichText.Span> spans, Font font, float size, bool bold, bool wrap, float maxWidth, float lineSpacing, bool measureOnly = false)
    {
        var shown = text.Span;
        source = text;
        this.measureOnly = measureOnly;
        Lines.Clear();
        Runs.Clear();
        Width = 0f;
        LineStep = font.LineHeight(size) * lineSpacing;
        if (shown.Length == 0)
            return;
        if (advances.Length < shown.Length)
            advances = new float[Math.Max(shown.Length, advances.Length * 2)];
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            advances[i] = c == '\n' || char.IsLowSurrogate(c) ? 0f
                : font.Advance(char.IsHighSurrogate(c) && i + 1 < shown.Length ? char.ConvertToUtf32(c, shown[i + 1]) : c, bold, size);
        }

        var start = 0;
        while (start <= shown.Length)
        {
            var end = shown[start..].IndexOf('\n');
            end = end < 0 ? shown.Length : start + end;
            if (wrap)
                WrapParagraph(shown, spans, start, end, maxWidth);
            else
                AddLine(shown, spans, start, end);
            start = end + 1;
        }
    }

    private void WrapParagraph(ReadOnlySpan<char> shown, List<RichText.Span> spans, int start, int end, float maxWidth)
    {
        var lineStart = start;
        var lastBreak = -1;
        var w = 0f;
        var text = shown[..end];
        // Each line is added once the next one starts, so the last two can still trade a character.
        var pendingStart = -1;
        for (var i = start; i < end; i++)
        {
            if (i > lineStart && LineBreaker.CanBreakBefore(text, i))
                lastBreak = i;
            var adv = advances[i];
            // Spaces hang past the edge rather than push a word down.
            if (shown[i] == ' ' || w + adv <= maxWidth || i == lineStart)
            {
                w += adv;
                continue;
            }
            int breakAt;
            if (lastBreak > lineStart)
                breakAt = lastBreak;
            else if (LineBreaker.IsClosingPunctuation(shown[i]) || char.IsLowSurrogate(shown[i]))
                breakAt = i + 1; // no break point at all: let the punctuation hang rather than start a line
            else
                breakAt = i; // one unbreakable word wider than the line
            if (pendingStart >= 0)
                AddLine(shown, spans, pendingStart, lineStart);
            pendingStart = lineStart;
            lineStart = breakAt;
            lastBreak = -1;
            w = 0f;
            for (var k = lineStart; k <= i; k++)
                w += advances[k];
        }
        if (pendingStart >= 0)
        {
            // A last line of one lone character takes the character before it along, where a break allows and both fit.
            var moved = LineBreaker.IsLoneLast(text, lineStart) ? LineBreaker.LastBreakBefore(text, pendingStart, lineStart) : -1;
            if (moved > pendingStart && WidthOf(moved, end) <= maxWidth)
                lineStart = moved;
            AddLine(shown, spans, pendingStart, lineStart);
        }
        if (lineStart < end || lineStart == start)
            AddLine(shown, spans, lineStart, end);
    }

    private float WidthOf(int from, int to)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
            w += advances[i];
        return w;
    }

    private void AddLine(ReadOnlySpan<char> shown, List<RichText.Span> spans, int start, int end)
    {
        var visibleEnd = end;
        while (visibleEnd > start && shown[visibleEnd - 1] == ' ')
            visibleEnd--;
        if (measureOnly)
        {
            var width = 0f;
            for (var i = start; i < visibleEnd; i++)
                width += advances[i];
            Lines.Add(new TextLine(0, 0, width));
            Width = MathF.Max(Width, width);
            return;
        }
        var firstRun = Runs.Count;
        var x = 0f;
        for (var s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            var a = Math.Max(start, span.Start);
            var b = Math.Min(visibleEnd, span.Start + span.Length);
            if (b <= a)
                continue;
            var w = 0f;
            for (var i = a; i < b; i++)
                w += advances[i];
            Runs.Add(new TextRun(source.Slice(a, b - a), x, w, span.HasColor, span.Color));
            x += w;
        }
        Lines.Add(new TextLine(firstRun, Runs.Count - firstRun, x));
        Width = MathF.Max(Width, x);
    }
}
