using Brassvale.Compliance;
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
    internal GlyphWarmup? Glyphs => glyphs;

    private void PlanGlyphs()
    {
        if (canvas == null)
            return;
        glyphScale = canvas.ScaleFactor;
        // Animations draw scaled text from the glyphs of its size at rest: no scaled size needs glyphs of its own.
        glyphs = GlyphWarmup.Plan(canvas, PlayTexts(), later: LaterTexts());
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

    // Every printable ASCII character but the space, written out: the class is first touched on the way to the window.
    private const string PrintableAscii = "!\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~";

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
        if (hud != null)
            yield return (hud.BuffList, [.. names, TextKeys.HudBuff.Text]);
        if (infoBar?.ArrowText is { } arrow)
            yield return (arrow, ["▲▼"]);
        if (tutorial?.LineText is { } line)
            yield return (line, [.. Tutorial.Lines, Tutorial.TechTipLine]);
        // The diagnostics name the deployment, the player and the device in plain ASCII.
        if (mainMenu?.DiagLabel is { } diag)
            yield return (diag, [.. UiTexts.Current.All, PrintableAscii]);
        if (toast?.Text is { } notice)
            yield return (notice, notices);
        if (hud?.NewsText is { } news)
            yield return (news, notices);
    }

    // Labels written from formats and names whose glyphs are first met in play: warmed after all the rest.
    private IEnumerable<(Label Label, IEnumerable<string> Texts)> LaterTexts()
    {
        if (mainMenu?.DiagLabel is { } diag)
            yield return (diag, [.. KivComplianceService.DiagTexts, AuthTimedOutDiag]);
        if (choicePanel != null)
        {
            foreach (var card in choicePanel.Cards)
                yield return (card.countText, [TextKeys.ChoiceCount.Text]);
            if (choicePanel.LockText is { } lockText)
                yield return (lockText, [TextKeys.ChoiceLock.Text, TextKeys.ChoiceReady.Text]);
            if (choicePanel.QueueText is { } queue)
                yield return (queue, [TextKeys.ChoiceQueue.Text]);
        }
        if (infoBar != null)
        {
            var effects = TextKeys.All.Where(k => k.Name.StartsWith("effect.", StringComparison.Ordinal)).Select(k => k.Text).ToArray();
            foreach (var row in infoBar.Rows)
            {
                yield return (row.currentText, effects);
                yield return (row.countText, [TextKeys.DrawerCount.Text]);
                yield return (row.costText, [TextKeys.DrawerNextCost.Text]);
            }
        }
        if (hud != null)
        {
            foreach (var written in hud.WrittenFromFormats())
                yield return written;
        }
        var achievements = records?.Achievements.Select(a => a.Name).ToArray() ?? [];
        if (toast?.Text is { } notice)
            yield return (notice, achievements);
        if (hud?.NewsText is { } news)
            yield return (news, achievements);
    }
}
