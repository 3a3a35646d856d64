using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

/// <summary>
/// Has the backend rasterise, ahead of play, the glyphs the canvas will draw: every label's own text and the digits
/// at the label's size, and for the labels given the texts they will show (technology names, notices). A glyph
/// rasterised in the middle of play costs that frame its time and its bytes; here the work is cut into pieces that
/// frames at the menu take a few of each.
/// </summary>
public sealed class GlyphWarmup
{
    /// <summary>What amounts, counts, times and percentages are written with, in every style the player may pick.</summary>
    public const string NumberCharacters = "0123456789.,:+-−%×÷/()[] KMBTQa万亿秒s";

    // Characters per piece of work: small enough that a frame's share of the warm-up stays short.
    private const int PieceLength = 24;

    private readonly List<(int Font, string Text, float Size)> pieces = new();
    private int next;

    /// <summary>Pieces of text handed to the backend so far and in all.</summary>
    internal int Prepared => next;

    public int Count => pieces.Count;

    public bool Done => next >= pieces.Count;

    /// <summary>
    /// What to warm: every label under <paramref name="canvas"/>'s root (active or not) at the canvas's scale, with the
    /// digits, and each label of <paramref name="vocabulary"/> with its texts too.
    /// </summary>
    /// <remarks>
    /// Each of <paramref name="scaled"/> is a label that an animation draws larger or smaller than at rest: everything
    /// planned for it is planned at its size times the scale too, so the animation's frames find their glyphs ready.
    /// </remarks>
    /// <remarks>
    /// The texts of <paramref name="later"/> are warmed after everything else: the pieces before them, and so what is
    /// ready at each frame of the menu, stay as they were without them. Given <paramref name="only"/>, the labels under
    /// those elements are planned instead of every label under the root.
    /// </remarks>
    public static GlyphWarmup Plan(UiCanvas canvas, IEnumerable<(Label Label, IEnumerable<string> Texts)>? vocabulary = null,
        IEnumerable<(Label Label, float Scale)>? scaled = null, IEnumerable<(Label Label, IEnumerable<string> Texts)>? later = null,
        IEnumerable<Element>? only = null)
    {
        var sets = new Dictionary<(int Font, float Size), HashSet<int>>();
        var scale = canvas.ScaleFactor;
        foreach (var root in only ?? [canvas.Root])
            Collect(root, scale, sets);
        if (vocabulary != null)
        {
            foreach (var (label, texts) in vocabulary)
            {
                foreach (var text in texts)
                    Add(sets, label, scale, text);
                AddFitted(sets, label, scale, texts, 1f);
            }
        }
        if (scaled != null)
        {
            var own = new Dictionary<(int Font, float Size), HashSet<int>>();
            foreach (var (label, by) in scaled)
            {
                own.Clear();
                Add(own, label, scale, label.Text);
                Add(own, label, scale, NumberCharacters);
                if (vocabulary != null)
                {
                    foreach (var (other, texts) in vocabulary)
                    {
                        if (other != label)
                            continue;
                        foreach (var text in texts)
                            Add(own, label, scale, text);
                        AddFitted(own, label, scale, texts, 1f);
                    }
                }
                foreach (var ((font, size), codePoints) in own)
                {
                    var key = (font, size * by);
                    if (!sets.TryGetValue(key, out var set))
                        sets[key] = set = new HashSet<int>();
                    set.UnionWith(codePoints);
                }
            }
        }
        var plan = new GlyphWarmup();
        plan.AddPieces(sets);
        if (later != null)
        {
            var more = new Dictionary<(int Font, float Size), HashSet<int>>();
            foreach (var (label, texts) in later)
            {
                foreach (var text in texts)
                    Add(more, label, scale, text);
                AddFitted(more, label, scale, texts, 1f);
            }
            foreach (var (key, codePoints) in more)
            {
                if (sets.TryGetValue(key, out var done))
                    codePoints.ExceptWith(done);
            }
            plan.AddPieces(more);
        }
        return plan;
    }

    private void AddPieces(Dictionary<(int Font, float Size), HashSet<int>> sets)
    {
        var builder = new System.Text.StringBuilder();
        foreach (var ((font, size), codePoints) in sets)
        {
            builder.Clear();
            foreach (var c in codePoints)
            {
                builder.Append(char.ConvertFromUtf32(c));
                if (builder.Length >= PieceLength)
                {
                    pieces.Add((font, builder.ToString(), size));
                    builder.Clear();
                }
            }
            if (builder.Length > 0)
                pieces.Add((font, builder.ToString(), size));
        }
    }

    /// <summary>
    /// Hands the next <paramref name="count"/> pieces to the backend; true once all are done. A count, not a time: the
    /// atlas then fills in the same order on every machine, and a headless picture comes out the same.
    /// </summary>
    public bool Continue(IRenderBackend backend, int count)
    {
        for (var n = 0; n < count && next < pieces.Count; n++)
        {
            var (font, text, size) = pieces[next++];
            backend.PrepareGlyphs(font, text, size);
            // Layout measures each character once per face; that too is done now rather than in play.
            for (var i = 0; i < text.Length; i++)
                backend.Advance(font, char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text, i++) : text[i], size);
        }
        return Done;
    }

    /// <summary>Everything left, now.</summary>
    public void Finish(IRenderBackend backend) => Continue(backend, int.MaxValue);
    private static void Collect(Element element, float scale, Dictionary<(int, float), HashSet<int>> sets)
    {
        if (element.Graphic is Label label)
        {
            Add(sets, label, scale, label.Text);
            Add(sets, label, scale, NumberCharacters);
        }
        for (var i = 0; i < element.ChildCount; i++)
            Collect(element.GetChild(i), scale, sets);
    }

    // A label that shrinks its text to fit draws each text at a size of its own: each is found by showing the text
    // for a moment, the label's own text put back after.
    private static void AddFitted(Dictionary<(int, float), HashSet<int>> sets, Label label, float scale, IEnumerable<string> texts, float by)
    {
        if (!label.ShrinkToFit || label.Element == null)
            return;
        var own = label.Text;
        foreach (var text in texts)
        {
            label.Text = text;
            Add(sets, label, scale * by, text, label.ShownFontSize);
        }
        label.Text = own;
        _ = label.ShownFontSize;
    }

    // The face and size UiRenderer draws the label with, at rest.
    private static void Add(Dictionary<(int, float), HashSet<int>> sets, Label label, float scale, string? text, int fitted = -1)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var font = label.EffectiveFont;
        if (font.Backend == null)
            return;
        var handle = label.FontStyle == FontStyle.Bold && font.Bold >= 0 ? font.Bold : font.Regular;
        if (handle < 0)
            return;
        foreach (var size in fitted > 0 ? new[] { fitted } : new[] { label.FontSize, label.ShownFontSize })
        {
            var key = (handle, size * scale);
            if (!sets.TryGetValue(key, out var set))
                sets[key] = set = new HashSet<int>();
            for (var i = 0; i < text.Length; i++)
            {
                if (char.IsSurrogatePair(text, i))
                {
                    set.Add(char.ConvertToUtf32(text, i));
                    i++;
                }
                else if (!char.IsControl(text[i]))
                {
                    set.Add(text[i]);
                }
            }
        }
    }
}
