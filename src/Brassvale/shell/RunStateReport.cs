using System.Text;
using System.Text.Json;
using Brassvale.Platform.Contracts;

namespace Brassvale.Shell;

/// <summary>The run's state as one JSON object, for scripts and tests that read a run from outside.</summary>
public sealed class RunStateReport
{
    private readonly Bootstrap shell;

    /// <summary>Reads the run, the overlays and the pointer of <paramref name="shell"/> whenever it is asked.</summary>
    public RunStateReport(Bootstrap shell) => this.shell = shell;

    /// <summary>
    /// The run now: its economy, whether and by what it is held, whether the window has the focus, the count of every
    /// technology by id (index 0 included) and the screen on top ("menu" or "run" when no overlay is open).
    /// </summary>
    public string StateJson()
    {
        var game = shell.Game;
        var overlays = shell.Overlays;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            if (game != null)
            {
                Number(json, "tokens", game.Tokens);
                Number(json, "totalProduced", game.ProducedTotal);
                Number(json, "clickValue", game.ClickDisplayValue);
                Number(json, "rate", game.Rate);
                Number(json, "survivalSeconds", game.SurvivalTime);
                json.WriteNumber("checksPassed", game.DemandIndex);
                Number(json, "quota", game.Quota);
                Number(json, "timeLeft", game.TimeLeft);
                json.WriteBoolean("bankrupt", game.IsBankrupt);
                json.WriteBoolean("paused", game.IsPaused);
                json.WriteStartArray("holders");
                if (shell.InMenu)
                    json.WriteStringValue("menu");
                foreach (var overlay in overlays.All)
                {
                    if (overlay.HoldsRun && overlay.IsOpen)
                        json.WriteStringValue(overlay.Name);
                }
                json.WriteEndArray();
                json.WriteBoolean("focused", shell.Pointer.Focused);
                json.WriteStartArray("counts");
                for (var id = 0; id <= game.Technologies.Count; id++)
                    json.WriteNumberValue(game.CountOf(id));
                json.WriteEndArray();
                json.WriteStartObject("timers");
                foreach (var (name, seconds) in game.Timers())
                    Number(json, name, seconds);
                json.WriteEndObject();
                Ids(json, "unlocked", game.UnlockOrder);
                Ids(json, "offer", game.ChoiceOptions);
                json.WriteNumber("pendingChoices", game.PendingChoices);
                json.WriteBoolean("choiceDeferred", game.IsChoiceDeferred);
                json.WriteNumber("deferredChoices", game.DeferredChoices);
                Ids(json, "offerPool", game.OfferPool());
            }
            json.WriteString("top", TopScreen());
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The topmost open overlay that is a screen of its own (it holds the run, takes Esc or covers everything), else "menu" or "run".</summary>
    public string TopScreen()
    {
        var all = shell.Overlays.All;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var overlay = all[i];
            if (overlay.IsOpen && (overlay.HoldsRun || overlay.ClosesOnEsc || overlay.BlocksEverywhere))
                return overlay.Name;
        }
        if (shell.Game == null)
            return "gallery";
        return shell.InMenu ? "menu" : "run";
    }

    private static void Ids(Utf8JsonWriter json, string name, IReadOnlyList<int> ids)
    {
        json.WriteStartArray(name);
        foreach (var id in ids)
            json.WriteNumberValue(id);
        json.WriteEndArray();
    }

    // JSON has no infinity: a figure that ran away is written as null rather than failing the whole file.
    private static void Number(Utf8JsonWriter json, string name, double value)
    {
        if (double.IsFinite(value))
            json.WriteNumber(name, value);
        else
            json.WriteNull(name);
    }
}
