using Brassvale.Data;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The glyphs of play, rasterised in the loading frame (and again after the window changes the canvas's scale), so no
// frame of play rasterises one: every label's own text and the digits, and the texts the run puts into labels later.
public sealed partial class Bootstrap
{
    private float glyphScale;

    private void WarmGlyphs()
    {
        if (canvas == null)
            return;
        glyphScale = canvas.ScaleFactor;
        GlyphWarmup.Warm(canvas, services.Renderer, PlayTexts());
    }

    // After a resize the labels are drawn at new sizes: those are made ready once, in the frame that sees it.
    private void WarmGlyphsAfterResize()
    {
        if (canvas != null && glyphScale > 0f && canvas.ScaleFactor != glyphScale)
            WarmGlyphs();
    }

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
