using Brassvale.Platform.Contracts;

namespace Brassvale.Ui;

/// <summary>
/// Has the backend rasterise, ahead of play, the glyphs the canvas will draw: every label's own text and the digits
/// at the label's size, and for the labels given the texts they will show (technology names, notices). A glyph
/// rasterised in the middle of play costs a frame its time and its bytes; here it costs one frame of loading.
/// </summary>
public static class GlyphWarmup
{
    /// <summary>What amounts, counts, times and percentages are written with, in every style the player may pick.</summary>
    public const string NumberCharacters = "0123456789.,:+-−%×÷/()[] KMBTQa万亿秒s";

    /// <summary>
    /// Warms every label under <paramref name="canvas"/>'s root (active or not) at the canvas's scale, and each label
    /// of <paramref name="vocabulary"/> with its texts too; returns how many glyph sets were handed to the backend.
    /// </summary>
    public static int Warm(UiCanvas canvas, IRenderBackend backend, IEnumerable<(Label Label, IEnumerable<string> Texts)>? vocabulary = null)
    {
        var sets = new Dictionary<(int Font, float Size), HashSet<int>>();
        var scale = canvas.ScaleFactor;
        Collect(canvas.Root, scale, sets);
        if (vocabulary != null)
        {
            foreach (var (label, texts) in vocabulary)
            {
                foreach (var text in texts)
                    Add(sets, label, scale, text);
            }
        }
        var builder = new System.Text.StringBuilder();
        foreach (var ((font, size), codePoints) in sets)
        {
            builder.Clear();
            foreach (var c in codePoints)
            {
                builder.Append(char.ConvertFromUtf32(c));
                // Layout measures each character once per face; that too is done now rather than in play.
                backend.Advance(font, c, size);
            }
            backend.PrepareGlyphs(font, builder.ToString(), size);
        }
        return sets.Count;
    }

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

    // The face and size UiRenderer draws the label with, at rest.
    private static void Add(Dictionary<(int, float), HashSet<int>> sets, Label label, float scale, string? text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var font = label.EffectiveFont;
        if (font.Backend == null)
            return;
        var handle = label.FontStyle == FontStyle.Bold && font.Bold >= 0 ? font.Bold : font.Regular;
        if (handle < 0)
            return;
        foreach (var size in new[] { label.FontSize, label.ShownFontSize })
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
