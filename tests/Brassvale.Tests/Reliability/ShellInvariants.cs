/*
 * Judges one frame of a running shell and returns a text for the first broken rule, or null when
 * all hold. Check joins the groups with ??, so a later group runs only when the earlier ones found
 * nothing. The groups read the frame as it stands, except Verdict, which adds up how long a
 * bankruptcy has gone unshown; one instance must therefore follow one session and be called once
 * after each frame. The shell must already be built, since its game, HUD and panels are used
 * without a null check.
 */
using System.Numerics;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// What must hold after every frame of any play: finite, non-negative economy figures, a sane choice, pause
/// flags that match the screens on show, and finite geometry for everything drawn. Returns the first broken rule.
/// </summary>
internal sealed class ShellInvariants
{
    // The HUD shows the verdict at its next refresh, every 0.1 s.
    private float bankruptUnshown;

    public string? Check(ShellRig session)
    {
        var shell = session.Shell;
        var game = shell.Game!;
        // When an earlier group reports, Verdict is skipped and its timer misses that frame, so a
        // caller should stop at the first report.
        return Economy(game) ?? Choice(shell, game) ?? Pause(shell, game) ?? Verdict(session) ?? Layout(session) ?? Draws(session);
    }

    private string? Verdict(ShellRig session)
    {
        var shell = session.Shell;
        var shown = shell.Hud!.BankruptPanel.IsEffectivelyActive;
        if (shown && !shell.Game!.IsBankrupt)
            return "the verdict panel shows for a run that is not bankrupt";
        // The time grows only while a bankrupt run is on screen without its panel; the menu, a
        // solvent run or the panel itself sets it back to zero.
        bankruptUnshown = shell.InMenu || !shell.Game!.IsBankrupt || shown ? 0f : bankruptUnshown + session.Host.FrameTime;
        // With the refresh at 0.1 s and frames of 0.1 s the limit is 0.2 s: two unshown frames
        // pass, the third is reported. The small margin absorbs rounding in the summed frame
        // times.
        if (bankruptUnshown > GameHud.RefreshInterval + session.Host.FrameTime + 1e-4f)
            return $"bankrupt for {bankruptUnshown:0.000} s without the verdict panel";
        return null;
    }

    private static string? Economy(GameManager g)
    {
        if (!NonNegative(g.Tokens))
            return $"stock is {g.Tokens}";
        if (!NonNegative(g.Rate) || !NonNegative(g.AutoPerSecond) || !NonNegative(g.ClickDisplayValue))
            return $"rates are rate={g.Rate} auto={g.AutoPerSecond} click={g.ClickDisplayValue}";
        if (!NonNegative(g.Quota))
            return $"quota is {g.Quota}";
        if (!NonNegative(g.IntervalProduced) || !NonNegative(g.ProducedTotal))
            return $"production totals are {g.IntervalProduced} / {g.ProducedTotal}";
        // TimeLeft may be negative here and need only be finite, while SurvivalTime must also not
        // fall below zero.
        if (!float.IsFinite(g.TimeLeft) || !double.IsFinite(g.SurvivalTime) || g.SurvivalTime < 0f)
            return $"timers are left={g.TimeLeft} survived={g.SurvivalTime}";
        if (!double.IsFinite(g.GlobalMultiplier) || !double.IsFinite(g.StormMultiplier) || !double.IsFinite(g.FinalMomentMultiplier)
            || !double.IsFinite(g.CritChance) || !double.IsFinite(g.CritMultiplier) || !double.IsFinite(g.ProductionFactor))
            return "a production multiplier is not finite";
        // Ids start at 1 and run up to and including Count, so they are not list indexes.
        for (var id = 1; id <= g.Technologies.Count; id++)
        {
            if (g.CountOf(id) < 0)
                return $"technology {id} has count {g.CountOf(id)}";
            // Only NaN is refused; an infinite cost passes.
            if (double.IsNaN(g.NextCost(id)))
                return $"technology {id} costs NaN";
        }
        if (g.PendingChoices < 0)
            return $"pending choices are {g.PendingChoices}";
        return null;
    }

    private static string? Choice(Bootstrap shell, GameManager g)
    {
        var options = g.ChoiceOptions;
        if (options.Count > 3)
            return $"{options.Count} options on offer";
        for (var i = 0; i < options.Count; i++)
        {
            if (!g.Technologies.Has(options[i]))
                return $"option {options[i]} is no technology";
            // Each option is compared with the ones before it only, which covers every pair once:
            // three options take three comparisons.
            for (var j = 0; j < i; j++)
            {
                if (options[i] == options[j])
                    return $"option {options[i]} offered twice";
            }
        }
        if (g.IsChoosing && options.Count == 0)
            return "choosing with nothing on offer";
        var panel = shell.ChoicePanel!;
        if (panel.IsVisible && !g.IsChoosing)
            return "the choice panel shows with no choice open";
        if (!shell.InMenu && g.IsChoosing && !g.IsBankrupt && !panel.IsVisible)
            return "a choice is open in the run but its panel is hidden";
        return null;
    }

    /// <summary>
    /// Checks the pause flag in both directions: each screen or state that holds the run must have
    /// paused it, and a paused run must have something that holds it.
    /// </summary>
    private static string? Pause(Bootstrap shell, GameManager g)
    {
        var menu = shell.Menu!.IsVisible;
        var stats = shell.StatsPanel!.IsVisible;
        var settings = shell.Settings!.IsVisible;
        var stage = shell.Tutorial!.CurrentStage;
        // The stages listed here hold the run; in any other stage the tutorial counts as no reason
        // for a pause.
        var tutorialHolds = stage is Tutorial.Stage.Story or Tutorial.Stage.WaitFirstClick or Tutorial.Stage.DelayToLine3 or Tutorial.Stage.TechTip;
        if (menu != shell.InMenu)
            return $"menu shown={menu} but in menu={shell.InMenu}";
        if (shell.InMenu && !g.IsPaused)
            return "the run advances behind the menu";
        if (shell.InMenu && (stats || shell.ChoicePanel!.IsVisible || shell.Hud!.BankruptPanel.IsEffectivelyActive))
            return "a run overlay shows over the menu";
        if (stats && !g.IsPaused)
            return "the stats panel shows but the run advances";
        if (settings && !g.IsPaused)
            return "the settings popup shows but the run advances";
        if (g.IsChoosing && !g.IsPaused)
            return "a choice is open but the run advances";
        if (!shell.InMenu && tutorialHolds && !g.IsTutorialLocked)
            return $"the tutorial is at {stage} but does not hold the run";
        // Between the story's lines only presses produce: the timers and automatic production wait.
        if (!shell.InMenu && tutorialHolds && !g.IsPaused)
            return $"the tutorial is at {stage} but the run advances";
        // The converse of the rules above. A new screen that pauses the run has to be added to
        // this condition, or it will be reported here. Bankruptcy excuses a pause, though no rule
        // above demands one for it.
        if (!shell.InMenu && !stats && !settings && !g.IsChoosing && !g.IsBankrupt && !tutorialHolds && g.IsPaused)
            return "nothing on screen holds the run, yet it is paused";
        return null;
    }

    private static string? Layout(ShellRig session)
    {
        var canvas = session.Canvas;
        if (!float.IsFinite(canvas.ScaleFactor) || canvas.ScaleFactor <= 0f || !Finite(canvas.Size))
            return $"canvas scale {canvas.ScaleFactor}, size {canvas.Size}";
        // Rectangles need only be finite, so an empty or negative size passes; the canvas scale
        // above must also be greater than zero.
        foreach (var e in session.ShownElements())
        {
            var r = e.Rect;
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height))
                return $"element \"{Path(e)}\" has rectangle {r}";
            if (!float.IsFinite(e.LocalScale.X) || !float.IsFinite(e.LocalScale.Y) || !float.IsFinite(e.Rotation))
                return $"element \"{Path(e)}\" has scale {e.LocalScale}, rotation {e.Rotation}";
        }
        return null;
    }

    private static string? Draws(ShellRig session)
    {
        var commands = session.Host.Renderer.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            // Rotation and clip are tested but left out of the message, so a report whose
            // position, size and colour all look finite points to one of those two.
            if (!Finite(c.Position) || !Finite(c.Size) || !float.IsFinite(c.Rotation) || !Finite(c.Color) || !Finite(c.Clip))
                return $"draw {i} ({c.Kind} \"{c.Text}\") at {c.Position} size {c.Size} colour {c.Color}";
        }
        return null;
    }

    /// <summary>
    /// The comparison alone already refuses NaN, but positive infinity would pass it, hence the
    /// IsFinite test.
    /// </summary>
    private static bool NonNegative(double value) => double.IsFinite(value) && value >= 0;

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static bool Finite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    /// <summary>
    /// Walks up the parents and puts each name in front: an element c inside b under the root a
    /// reads "a/b/c".
    /// </summary>
    private static string Path(Element e)
    {
        var path = e.Name;
        for (var p = e.Parent; p != null; p = p.Parent)
            path = p.Name + "/" + path;
        return path;
    }
}
