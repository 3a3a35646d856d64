using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Brassvale.Platform.Contracts;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>The run's state as scripts and tests read it: one JSON object with the economy, the holds and the screen on top.</summary>
public sealed class StateJsonTests
{
    private static JsonElement State(ShellRig rig) => JsonDocument.Parse(rig.Shell.StateJson()).RootElement;

    /// <summary>
    /// Order is kept, so comparing with the expected holders checks their order too.
    /// </summary>
    private static string[] Strings(JsonElement array) => array.EnumerateArray().Select(e => e.GetString()!).ToArray();

    [Fact]
    public void Every_figure_is_the_runs_own_written_with_a_decimal_point_whatever_the_culture()
    {
        // Seed 5 offers the automatic production first, so the pick gives a rate to write.
        var rig = new ShellRig(seed: 5).FreeRun().Step();
        // Up to the first choice, and its first card picked: a count of one, a passed check to come later.
        var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
        for (var i = 0; i < needed; i++)
            rig.Host.Tap(rig.Centre);
        rig.Step();
        // A click on a card during the input lock would pick nothing, so the lock is waited out
        // first.
        rig.Run(Brassvale.Screen.ChoicePanel.InputLockSeconds + 0.1f);
        var picked = rig.Shell.ChoicePanel!.Cards[0].id;
        rig.ClickOn(rig.Shell.ChoicePanel.Cards[0].root);
        Assert.True(rig.RunUntil(() => !rig.Game.IsChoosing, 5f));
        rig.Run(7.25f);

        var previous = CultureInfo.CurrentCulture;
        string json;
        try
        {
            // German writes 7.5 as 7,5, which inside JSON would no longer be one number. The
            // culture belongs to the thread, so it is put back even if writing throws, or later
            // tests there would inherit it.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            json = rig.Shell.StateJson();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        var state = JsonDocument.Parse(json).RootElement;
        var game = rig.Game;

        Assert.Equal(game.Tokens, state.GetProperty("tokens").GetDouble());
        Assert.Equal(game.ProducedTotal, state.GetProperty("totalProduced").GetDouble());
        Assert.Equal(game.ClickDisplayValue, state.GetProperty("clickValue").GetDouble());
        Assert.Equal(game.Rate, state.GetProperty("rate").GetDouble());
        // A rate of 0 would agree with the line above without proving that a real rate is written.
        Assert.True(game.Rate > 0);
        Assert.Equal(game.SurvivalTime, state.GetProperty("survivalSeconds").GetDouble(), 5);
        Assert.Contains('.', state.GetProperty("timeLeft").GetRawText());
        Assert.Equal(game.TimeLeft, state.GetProperty("timeLeft").GetDouble(), 5);
        Assert.Equal(game.DemandIndex, state.GetProperty("checksPassed").GetInt32());
        Assert.Equal(game.Quota, state.GetProperty("quota").GetDouble());
        Assert.False(state.GetProperty("bankrupt").GetBoolean());
        var counts = state.GetProperty("counts").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        // The array is indexed by technology id with a 0 in front: three technologies give four
        // entries, and the picked id reads its own count of 1.
        Assert.Equal(game.Technologies.Count + 1, counts.Length);
        Assert.Equal(0, counts[0]);
        Assert.Equal(Enumerable.Range(0, counts.Length).Select(game.CountOf), counts);
        Assert.Equal(1, counts[picked]);
    }

    [Theory]
    // situation      paused  holders                 focused  top
    [InlineData("menu", true, new[] { "menu" }, true, "menu")]
    [InlineData("free run", false, new string[0], true, "run")]
    [InlineData("stats", true, new[] { "stats" }, true, "stats")]
    [InlineData("tutorial line", true, new[] { "tutorial", "tutorial story" }, true, "tutorial story")]
    [InlineData("window away", true, new[] { "focus pause" }, false, "focus pause")]
    [InlineData("bankrupt", true, new[] { "bankruptcy" }, true, "bankruptcy")]
    public void The_holders_and_the_screen_on_top_name_what_holds_the_run(string situation, bool paused, string[] holders, bool focused, string top)
    {
        // The situation is set up in two passes with a frame between them: first whether and how a
        // run starts, then what happens to it. Names missing from the second switch are already
        // complete.
        var rig = new ShellRig();
        switch (situation)
        {
            case "menu":
                break;
            case "tutorial line":
                rig.Shell.StartGameCore();
                break;
            default:
                rig.FreeRun();
                break;
        }
        rig.Step();
        switch (situation)
        {
            case "stats":
                rig.Shell.ToggleStats();
                break;
            case "window away":
                rig.Host.Queue(new InputEvent(InputKind.FocusLost, Vector2.Zero));
                break;
            case "bankrupt":
                // Coarse frames reach the check in fewer steps: with 30 seconds left, 30.25 / 0.25
                // makes 121 frames instead of 1815 at 60 a second. The extra quarter second
                // carries the run past the deadline.
                rig.Host.FrameTime = 0.25f;
                rig.Run(rig.Game.TimeLeft + 0.25f);
                rig.Host.FrameTime = 1f / 60f;
                break;
        }
        rig.Step();

        var state = State(rig);

        Assert.Equal(paused, state.GetProperty("paused").GetBoolean());
        Assert.Equal(holders, Strings(state.GetProperty("holders")));
        Assert.Equal(focused, state.GetProperty("focused").GetBoolean());
        Assert.Equal(top, state.GetProperty("top").GetString());
        Assert.Equal(situation == "bankrupt", state.GetProperty("bankrupt").GetBoolean());
    }
}
