using System.Globalization;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

/// <summary>
/// What a screen's text looks like on screen, read from the laid-out tree: every shown label's block of lines
/// against its own box, the canvas and the clipping boxes above it, and where the ink of two labels meets.
/// </summary>
internal static class TextFit
{
    // Where the ink of a line lies inside its 1.2 em line box, in ems of the game font: its ascent-to-descent span
    // (1.448 em) is centred on the line, ideographs reach from 0.88 em above the baseline to 0.12 below.
    private const float InkTop = 0.15f;
    private const float InkBottom = 1.17f;

    /// <summary>A label as drawn: its box, its ink, the clip in force, and its place in the drawing order.</summary>
    public readonly record struct Block(Label Label, string Path, UiRect Box, UiRect Ink, UiRect Clip, int Order);

    /// <summary>Every label drawn now (active, visible, with text, not under an opaque panel drawn later), with its ink.</summary>
    public static List<Block> Blocks(Element root) => Blocks(root, out _);

    private static List<Block> Blocks(Element root, out List<(UiRect Rect, float Alpha, int Order)> covers)
    {
        var blocks = new List<Block>();
        covers = new List<(UiRect, float, int)>();
        var order = 0;
        Walk(root, 1f, new UiRect(-1e9f, -1e9f, 2e9f, 2e9f), blocks, covers, ref order);
        var shown = new List<Block>();
        foreach (var block in blocks)
        {
            var ink = block.Ink.Intersect(block.Clip);
            if (!covers.Exists(c => c.Order > block.Order && c.Alpha >= 0.9f && Inside(ink, c.Rect, 0f)))
                shown.Add(block);
        }
        return shown;
    }

    /// <summary>
    /// Labels whose text runs out of their own box (past the sides, or taller than it: with wrap on, a box too
    /// small for its lines), out of the canvas, or out of a clipping box above them; empty when all fit.
    /// </summary>
    public static List<string> Overflows(Element root, UiRect canvas, float slack = 1f)
    {
        var problems = new List<string>();
        foreach (var b in Blocks(root))
        {
            var layout = b.Label.Layout;
            var size = b.Label.ShownFontSize;
            var lines = Math.Max(1, layout.Lines.Count);
            var inkHeight = (lines - 1) * layout.LineStep + size;
            if (layout.Width > b.Box.Width + slack)
                problems.Add($"{b.Path}: \"{Short(b.Label)}\" is {Num(layout.Width)} wide in a box {Num(b.Box.Width)} wide");
            if (inkHeight > b.Box.Height + slack && b.Label.HorizontalMode == HorizontalWrapMode.Wrap)
                problems.Add($"{b.Path}: \"{Short(b.Label)}\" needs {Num(inkHeight)} of height in a box {Num(b.Box.Height)} high");
            // A box reaching past its clip (a list row, the ticker) is cut on purpose; text past a box inside it is not.
            var seen = b.Ink.Intersect(b.Clip);
            if (seen.Width <= 0f || seen.Height <= 0f)
                continue;
            if (!Inside(seen, canvas, slack))
                problems.Add($"{b.Path}: \"{Short(b.Label)}\" runs off the canvas ({Describe(seen)})");
            else if (Inside(b.Box, b.Clip, slack) && !Inside(b.Ink, b.Clip, slack) && seen.Width > 0f && seen.Height > 0f)
                problems.Add($"{b.Path}: \"{Short(b.Label)}\" is cut by a clipping box ({Describe(b.Ink)} in {Describe(b.Clip)})");
        }
        return problems;
    }

    /// <summary>Pairs of labels whose ink overlaps (a label's own shadow does not count).</summary>
    public static List<string> Collisions(Element root, float slack = 1f)
    {
        var blocks = Blocks(root, out var covers);
        var problems = new List<string>();
        for (var i = 0; i < blocks.Count; i++)
        {
            for (var j = i + 1; j < blocks.Count; j++)
            {
                var a = blocks[i].Ink.Intersect(blocks[i].Clip);
                var b = blocks[j].Ink.Intersect(blocks[j].Clip);
                var both = a.Intersect(b);
                // A dimming overlay drawn between the two puts them on different layers.
                var (first, second) = (Math.Min(blocks[i].Order, blocks[j].Order), Math.Max(blocks[i].Order, blocks[j].Order));
                var apart = covers.Exists(c => c.Order > first && c.Order < second && c.Alpha >= 0.5f && Inside(both, c.Rect, 0f));
                if (both.Width > slack && both.Height > slack && !apart)
                    problems.Add($"{blocks[i].Path} \"{Short(blocks[i].Label)}\" meets {blocks[j].Path} \"{Short(blocks[j].Label)}\" ({Describe(both)})");
            }
        }
        return problems;
    }

    private static void Walk(Element e, float alpha, UiRect clip, List<Block> blocks, List<(UiRect, float, int)> covers, ref int order)
    {
        if (!e.Active)
            return;
        if (e.FadeGroup != null)
            alpha *= e.FadeGroup.Alpha;
        if (alpha <= 0.01f)
            return;
        order++;
        if (e.Graphic is Label label && label.ShownText.Trim().Length > 0 && label.Color.A * label.TransitionTint.A * alpha > 0.01f)
            blocks.Add(new Block(label, PathOf(e), e.Rect, Ink(label), clip, order));
        else if (e.Graphic is Image image && image.Color.A * alpha >= 0.5f)
            covers.Add((e.Rect.Intersect(clip), image.Color.A * alpha, order));
        if (e.Clips)
            clip = clip.Intersect(e.Rect);
        for (var i = 0; i < e.ChildCount; i++)
            Walk(e.GetChild(i), alpha, clip, blocks, covers, ref order);
    }

    // The block as the renderer places it (see UiRenderer.DrawText), trimmed to the glyphs' ink.
    private static UiRect Ink(Label label)
    {
        var r = label.Element.Rect;
        var layout = label.Layout;
        var size = label.ShownFontSize;
        var (column, row) = UiRenderer.Placement(label.Alignment);
        var top = row switch
        {
            0 => r.Top,
            1 => r.Y + (r.Height + layout.Height) * 0.5f,
            _ => r.Y + layout.Height,
        };
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in layout.Lines)
        {
            var x = r.X + (r.Width - line.Width) * column * 0.5f;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
        }
        var lines = Math.Max(1, layout.Lines.Count);
        var inkTop = top - InkTop * size;
        var inkBottom = top - (lines - 1) * layout.LineStep - InkBottom * size;
        return new UiRect(left, inkBottom, MathF.Max(0f, right - left), inkTop - inkBottom);
    }

    private static bool Inside(UiRect inner, UiRect outer, float slack) =>
        inner.X >= outer.X - slack && inner.Right <= outer.Right + slack && inner.Y >= outer.Y - slack && inner.Top <= outer.Top + slack;

    private static string PathOf(Element e)
    {
        var names = new List<string>();
        for (var at = e; at != null && at.Parent != null; at = at.Parent)
            names.Add(at.Name);
        names.Reverse();
        return string.Join('/', names.Count > 3 ? names.Skip(names.Count - 3) : names);
    }

    private static string Short(Label label)
    {
        var text = label.ShownText.Replace('\n', '⏎');
        return text.Length > 24 ? text[..24] + "…" : text;
    }

    private static string Describe(UiRect r) => $"x {Num(r.X)}…{Num(r.Right)}, y {Num(r.Y)}…{Num(r.Top)}";

    private static string Num(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
