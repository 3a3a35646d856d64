/*
 * Plays headless launches of the game that share one in-memory settings store and one temporary
 * save folder, so a second launch finds what the first one left behind. The usual path is to
 * launch, play, leave the run, flush the slot, and then look at the files or launch again. The
 * flush matters: the tests judge the disk only after the slot has been told to finish its work.
 * Played and the two crafting helpers supply the runs and the damaged saves that the tests start
 * from.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Shell;

/// <summary>
/// The run in progress kept in run.json beside the settings: when it is saved, how the next launch continues it,
/// how "新游戏" throws it away, and what a save that cannot be continued does.
/// </summary>
public sealed class ContinueRunTests : IDisposable
{
    private static readonly TimeSpan Flush = TimeSpan.FromSeconds(10);

    private readonly TempDirectory temp = new();
    private readonly List<RunSaveFile> slots = [];
    private readonly MemorySettingsStore settings = new();

    public void Dispose()
    {
        // The slots go before the folder, since they work on files inside it.
        foreach (var slot in slots)
            slot.Dispose();
        temp.Dispose();
    }

    private string SavePath => Path.Combine(temp.Path, RunSaveFile.FileName);

    private string BadPath => SavePath + RunSaveFile.BadSuffix;

    /// <summary>A launch of the game on the shared settings and save folder.</summary>
    private (ShellRig Rig, RunSaveFile Slot) Launch()
    {
        var slot = new RunSaveFile(temp.Path, new RecordingLog());
        // Recorded before the rig is built, so the slot is disposed even if building the rig
        // throws.
        slots.Add(slot);
        return (new ShellRig(settings: settings, runSave: slot), slot);
    }

    /// <summary>
    /// The returned element reads from its document, so disposing the document here would make the
    /// element unusable.
    /// </summary>
    private static JsonElement Saved(string path) => JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;

    /// <summary>
    /// Plays at 60 frames a second with a tap every sixth frame: 5 s is 300 frames and 50 taps. The
    /// same rig is returned, still running.
    /// </summary>
    private static ShellRig Played(ShellRig rig, float seconds)
    {
        rig.FreeRun();
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (i % 6 == 0)
                rig.Host.Tap(rig.Centre);
            // Takes the first card through the game itself, without the panel, so that a choice
            // does not bring play to a halt.
            if (rig.Game.IsChoosing)
                rig.Game.SelectEntry(rig.Game.ChoiceOptions[0]);
            rig.StepFrame();
        }
        return rig;
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("menu")]
    [InlineData("focus lost")]
    [InlineData("30 s of play")]
    public void Each_way_of_leaving_the_run_saves_it_where_it_stands(string way)
    {
        var (rig, slot) = Launch();
        Played(rig, 5f);
        // Without this flush a write still on its way could be missed, and the check below would
        // pass wrongly.
        slot.Flush(Flush);
        Assert.False(File.Exists(SavePath), "saved before anything asked for it");

        switch (way)
        {
            case "close button":
                rig.Host.RequestClose();
                break;
            case "menu":
                rig.Shell.ReturnToMenu();
                break;
            case "focus lost":
                rig.Host.Queue(new InputEvent(InputKind.FocusLost, Vector2.Zero));
                rig.Step();
                break;
            default:
                // Play is what the run itself counts: its survival time.
                Assert.True(rig.RunUntil(() => rig.Game.SurvivalTime >= Bootstrap.AutoSaveInterval - 0.5f, 120f));
                // The save is bracketed: with an interval of 30 s, nothing may exist at 29.5 s and
                // a file must exist once 30.1 s is reached.
                slot.Flush(Flush);
                Assert.False(File.Exists(SavePath), "saved before 30 s of play");
                Assert.True(rig.RunUntil(() => rig.Game.SurvivalTime >= Bootstrap.AutoSaveInterval + 0.1f, 10f));
                break;
        }
        var survived = rig.Game.SurvivalTime;
        slot.Flush(Flush);

        Assert.True(File.Exists(SavePath), "nothing was saved");
        var saved = Saved(SavePath);
        Assert.Equal(GameManager.SaveVersion, saved.GetProperty("version").GetInt32());
        // In the timed case the save is taken about 0.1 s before the run's time is read, so the
        // two need a tolerance.
        Assert.Equal(survived, saved.GetProperty("survivalTime").GetSingle(), 0.2f);
        Assert.True(saved.GetProperty("tokens").GetDouble() > 0);
        // Unix file modes cannot be read on Windows; elsewhere only the owner may read or write
        // the save.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SavePath));
    }

    [Fact]
    public void The_next_launch_continues_the_saved_run_without_the_story()
    {
        var (first, firstSlot) = Launch();
        Played(first, 20f);
        var game = first.Game;
        var tokens = game.Tokens;
        var survived = game.SurvivalTime;
        // With n technologies this asks for ids 0 to n, so the highest id is covered whether
        // numbering starts at 0 or at 1.
        var counts = Enumerable.Range(0, game.Technologies.Count + 1).Select(game.CountOf).ToArray();
        var unlocked = game.UnlockOrder.ToArray();
        first.Host.RequestClose();
        firstSlot.Flush(Flush);

        var (second, _) = Launch();
        var menu = second.Shell.Menu!;
        Assert.True(menu.ContinueLabel!.Element.Active);
        Assert.Equal(TextKeys.MenuContinue.Format(Bootstrap.SurvivedText(survived)), menu.ContinueLabel.Text);
        // The line above uses the shell's own formatter, so this one pins the visible wording as
        // well. About 20 s were played, hence the minutes are 00.
        Assert.Matches("^已存活 00:[0-5][0-9]$", menu.ContinueLabel.Text);
        Assert.Equal("继续游戏", menu.StartLabel!.Text);
        Assert.True(menu.NewGameButton!.Active);

        second.StartRun();
        var again = second.Game;
        Assert.Equal(tokens, again.Tokens);
        // Tokens must match exactly, but starting the run may already have let one frame of
        // survival time pass.
        Assert.Equal(survived, again.SurvivalTime, 1f / 60);
        Assert.Equal(counts, Enumerable.Range(0, again.Technologies.Count + 1).Select(again.CountOf).ToArray());
        Assert.Equal(unlocked, again.UnlockOrder);
        Assert.False(second.Shell.Tutorial!.IsShowing);
        Assert.False(again.IsPaused);
        Assert.DoesNotContain(second.Host.Log.Warnings, w => w.StartsWith("[Save]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_left_with_a_choice_on_offer_comes_back_with_the_same_cards()
    {
        var (first, firstSlot) = Launch();
        first.FreeRun();
        // The predicate taps as well as tests, so each evaluation adds a press until a choice
        // opens. Played would not do here, because it answers the choice.
        Assert.True(first.RunUntil(() =>
        {
            first.Host.Tap(first.Centre);
            return first.Game.IsChoosing;
        }, 60f), "no choice came up");
        var cards = first.Game.ChoiceOptions.ToArray();
        first.Host.RequestClose();
        firstSlot.Flush(Flush);

        var (second, _) = Launch();
        second.StartRun();

        Assert.True(second.Game.IsChoosing);
        Assert.Equal(cards, second.Game.ChoiceOptions);
        Assert.True(second.Shell.ChoicePanel!.IsVisible);
    }

    [Fact]
    public void A_bankrupt_run_removes_its_save_and_the_next_launch_starts_fresh()
    {
        var (first, slot) = Launch();
        Played(first, 2f);
        first.Shell.ReturnToMenu();
        slot.Flush(Flush);
        Assert.True(File.Exists(SavePath));

        // Nobody taps from here on, so the continued run is left to fail by itself within 200 s.
        first.Shell.StartGameCore();
        Assert.True(first.RunUntil(() => first.Game.IsBankrupt, 200f), "the idle run did not go bankrupt");
        first.Step();
        slot.Flush(Flush);
        Assert.False(File.Exists(SavePath), "the bankrupt run's save is still there");
        // Closing saves a run that is still alive, so the file is checked again to show that a
        // bankrupt one is not written back.
        first.Host.RequestClose();
        slot.Flush(Flush);
        Assert.False(File.Exists(SavePath), "quitting saved the bankrupt run");

        var (second, _) = Launch();
        Assert.False(second.Shell.HasRunToContinue);
        Assert.False(second.Shell.Menu!.ContinueLabel!.Element.Active);
        Assert.False(second.Shell.Menu.NewGameButton!.Active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_game_asks_first_and_only_its_confirmation_throws_the_save_away(bool confirmed)
    {
        var (first, firstSlot) = Launch();
        Played(first, 5f);
        first.Host.RequestClose();
        firstSlot.Flush(Flush);
        var (second, slot) = Launch();
        // The saved run is already loaded while the menu shows, so its time can be read before
        // anything is started.
        var survived = second.Game.SurvivalTime;

        Assert.True(second.ClickIfReachable(second.Shell.Menu!.NewGameButton));
        second.Step(2);
        var confirm = second.Shell.NewGameConfirm!;
        Assert.True(confirm.IsVisible);
        Assert.True(second.Shell.InMenu);
        second.ClickOn(confirm.Root!.Find(confirmed ? "btn_confirm" : "btn_cancel")!);
        Assert.False(confirm.IsVisible);
        slot.Flush(Flush);

        // The file's fate is settled by the button alone: this is checked before the test waits
        // for the new run to start.
        Assert.Equal(!confirmed, File.Exists(SavePath));
        if (!confirmed)
        {
            Assert.True(second.Shell.InMenu);
            Assert.Equal(survived, second.Game.SurvivalTime);
            return;
        }
        Assert.True(second.RunUntil(() => !second.Shell.InMenu, 10f), "the new run did not start after the SDK's pass");
        Assert.Equal(0, second.Game.SurvivalTime);
        Assert.Equal(0, second.Game.UnlockCount);
        Assert.True(second.Shell.Tutorial!.IsShowing);
    }

    /// <summary>
    /// Each row holds a label and either the file's literal text or, after a leading @, an
    /// instruction for editing a real save. The sizes matter: 1e39 is beyond the largest float,
    /// about 3.4e38, while 3e38 still fits and has to be refused as a value no run reaches.
    /// Likewise -1e308 is a valid double.
    /// </summary>
    public static TheoryData<string, string> BadSaves => new()
    {
        { "corrupt", "{\"version\":1,\"tokens\":12,, ]" },
        { "truncated", "{\"version\":1,\"tokens\":12.5,\"timeLeft\":41.2,\"demandIndex\":0,\"survivalTime\":18.8" },
        { "future version", "{\"version\":2,\"tokens\":12}" },
        { "wrong id", "@99" },
        // A real save of a run with a choice on offer, crafted into what no run can be.
        { "a market timer past a float", "@timeLeft:1e39" },
        { "a storm past a float", "@stormRemaining:1e39" },
        { "tokens of -1e308", "@tokens:-1e308" },
        { "a check 3e38 s away", "@timeLeft:3e38" },
        { "an offer of a card already unlocked", "@unlock the first card" },
        { "a key given twice", "@tokens twice" },
        { "not JSON", "\u0001\u0002binary" },
        { "empty", string.Empty },
    };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_save_that_cannot_be_continued_starts_fresh_with_one_warning_and_is_kept_as_bad(string kind, string content)
    {
        // This case must come before the general @ branch: Crafted would find no colon in "99" and
        // throw.
        if (content == "@99")
            content = WithUnknownTechnology();
        else if (content.StartsWith('@'))
            content = Crafted(content[1..]);
        // An older bad copy is in place so that the launch has to replace it. Both files are
        // written after the content is ready, because the crafting helpers play a launch in this
        // same folder.
        File.WriteAllText(BadPath, "an older bad copy");
        File.WriteAllText(SavePath, content, new UTF8Encoding(false));

        var (rig, slot) = Launch();
        slot.Flush(Flush);

        var warnings = rig.Host.Log.Warnings.Where(w => w.StartsWith("[Save]", StringComparison.Ordinal)).ToArray();
        // The count is asserted by hand so that a failure names the kind of save and prints the
        // warnings.
        Assert.True(warnings.Length == 1, $"{kind}: {warnings.Length} warnings: {string.Join(" | ", warnings)}");
        Assert.False(rig.Shell.HasRunToContinue);
        Assert.False(rig.Shell.Menu!.ContinueLabel!.Element.Active);
        Assert.Equal(0, rig.Game.SurvivalTime);
        Assert.Equal(0, rig.Game.Tokens);
        Assert.False(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(BadPath));

        // The fresh run is saved as any other, and the bad copy stays as it was.
        rig.StartRun();
        rig.Run(1f);
        rig.Shell.ReturnToMenu();
        slot.Flush(Flush);
        Assert.True(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(BadPath));
    }

    // A good save of a run left with its first choice on offer, then changed by "key:json", or in one of two ways more.
    private string Crafted(string edit)
    {
        var (rig, slot) = Launch();
        rig.FreeRun();
        Assert.True(rig.RunUntil(() =>
        {
            rig.Host.Tap(rig.Centre);
            return rig.Game.IsChoosing;
        }, 60f), "no choice came up");
        rig.Host.RequestClose();
        slot.Flush(Flush);
        var text = File.ReadAllText(SavePath);
        File.Delete(SavePath);
        var json = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        switch (edit)
        {
            // A JsonObject cannot hold one key twice, so this edit is made on the text. The added
            // 0 comes first, so a reader that lets the last value win would see a good save. The
            // assertion makes sure there is something to replace.
            case "tokens twice":
                Assert.Contains("\"tokens\":", text);
                return text.Replace("\"tokens\":", "\"tokens\":0,\"tokens\":", StringComparison.Ordinal);
            case "unlock the first card":
                // The card gets a matching count of 1 along with its unlock, so the only
                // contradiction left is that it is still on offer.
                var card = json["choiceOptions"]![0]!.GetValue<int>();
                json["unlocked"] = new System.Text.Json.Nodes.JsonArray(card);
                json["counts"] = new System.Text.Json.Nodes.JsonObject { [card.ToString(System.Globalization.CultureInfo.InvariantCulture)] = 1 };
                return json.ToJsonString();
            default:
                // Splits at the first colon: "tokens:-1e308" sets the key tokens to the number
                // -1e308. An edit without a colon must have its own case above.
                var colon = edit.IndexOf(':', StringComparison.Ordinal);
                json[edit[..colon]] = System.Text.Json.Nodes.JsonNode.Parse(edit[(colon + 1)..]);
                return json.ToJsonString();
        }
    }

    // A good save of a short run, but naming technology 99 among its counts.
    private string WithUnknownTechnology()
    {
        var (rig, slot) = Launch();
        Played(rig, 2f);
        rig.Host.RequestClose();
        slot.Flush(Flush);
        var text = File.ReadAllText(SavePath);
        // Guards the replacement, which would otherwise change nothing. The inserted text ends in
        // a comma, so counts must already hold an entry for the result to stay valid JSON.
        Assert.Contains("\"counts\":{", text);
        return text.Replace("\"counts\":{", "\"counts\":{\"99\":1,", StringComparison.Ordinal);
    }
}
