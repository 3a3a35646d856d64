using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The glyphs of play, rasterised a few pieces a frame at the menu from the loading frame on (and again after the
// window changes the canvas's scale), and whatever is left when a run starts, so no frame of play rasterises one.
public sealed partial class Bootstrap
{
    // About 100 glyphs, a few milliseconds on a software renderer.
    private const int GlyphPiecesPerFrame = 4;

    private GlyphWarmup? glyphs;
    private float glyphScale;

    /// <summary>The glyph warm-up under way (or done), for tests and the bench.</summary>
    public GlyphWarmup? Glyphs => glyphs;

    private void PlanGlyphs()
    {
        if (canvas == null)
            return;
        glyphScale = canvas.ScaleFactor;
        glyphs = GlyphWarmup.Plan(canvas, PlayTexts());
    }

    // Once a frame: a slice of the warm-up, or a new plan when the canvas's scale has changed.
    private void StepGlyphs()
    {
        if (canvas != null && glyphScale > 0f && canvas.ScaleFactor != glyphScale)
            PlanGlyphs();
        if (glyphs is { Done: false })
            glyphs.Continue(services.Renderer, GlyphPiecesPerFrame);
    }

    private void FinishGlyphs() => glyphs?.Finish(services.Renderer);

    private IEnumerable<(Label Label, IEnumerable<string> Texts)> PlayTexts()
    {
        var glossary = game?.Glossary;
        if (glossary == null)
            yield break;
        var names = glossary.entries.Select(e => e.name).ToArray();
        var descriptions = glossary.entries.Select(e => e.DisplayDesc()).ToArray();
        // Notices and the ticker are written from the table's formats, the names and the news.
        var notices = UiTexts.Current.All.Concat(names).Concat(game!.News?.items.Select(n => n.text) ?? []).ToArray();
        if (choicePanel != null)
        {
            foreach (var card in choicePanel.Cards)
            {
                yield return (card.nameText, names);
                yield return (card.descText, descriptions);
            }
        }
        if (infoBar != null)
        {
            foreach (var row in infoBar.Rows)
            {
                yield return (row.nameText, names);
                yield return (row.effectText, descriptions);
            }
        }
        if (toast?.Text is { } notice)
            yield return (notice, notices);
        if (hud?.NewsText is { } news)
            yield return (news, notices);
    }
}
