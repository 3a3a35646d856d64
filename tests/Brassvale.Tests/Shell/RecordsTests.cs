/*
 * Checks the player's records at three levels: RecordsStore reading and writing one file, a
 * ShellRig showing the best time and the achievements, and successive launches that share a
 * records file and a run save. Each test has its own temporary folder and one background writer,
 * through which stores and rigs write. Because writing happens in the background, a test flushes
 * or quits before it reads the disk. A killed program is imitated by putting older bytes back, or
 * by starting a second launch without quitting the first.
 */
using System.Text;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Sim;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Shell;

/// <summary>The records on disk, and what the player sees of them: the verdict's best, the menu's line, the achievement notice.</summary>
public sealed class RecordsTests : IDisposable
{
    private readonly TempDirectory folder = new();
    private readonly BackgroundFileWriter writer = new(new RecordingLog());

    /// <summary>
    /// The writer goes first, so that no pending write reaches for a folder already removed.
    /// </summary>
    public void Dispose()
    {
        writer.Dispose();
        folder.Dispose();
    }

    private string RecordsPath => folder.Combine(RecordsStore.FileName);

    /// <summary>
    /// A new object on the same path and writer at each call, so a second store has to get its
    /// records from the disk and not from the first one's memory.
    /// </summary>
    private KeptFile File() => new(RecordsPath, writer);

    private static byte[] GoodFile()
    {
        var records = new PlayerRecords { BestSurvivalSeconds = 125.5, RunsStarted = 3 };
        records.Achievements.Add("first_tech");
        return records.ToJson();
    }

    /// <summary>
    /// The later version is made by replacing exact text in good JSON. If the spacing of ToJson
    /// changed, the replacement would do nothing, the file would load, and that case would fail on
    /// its three started runs.
    /// </summary>
    public static TheoryData<string, byte[]> Unusable => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{\"version\": 1, \"best\": ") },
        { "cut short", GoodFile()[..40] },
        { "a list", Encoding.UTF8.GetBytes("[1, 2]") },
        { "a later version", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(GoodFile()).Replace("\"version\": 1", "\"version\": 2")) },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_warns_once_starts_from_zero_and_is_kept_aside(string _, byte[] bytes)
    {
        // Written directly, past the writer, so the bytes are on disk before the store looks. The
        // first parameter only labels the case in the test results.
        System.IO.File.WriteAllBytes(RecordsPath, bytes);
        var log = new RecordingLog();
        var store = new RecordsStore(File(), log);

        var records = store.Load();

        Assert.Equal(0, records.RunsStarted);
        Assert.Empty(records.Achievements);
        // Assert.Single returns the one warning it finds, so this line checks both the count and
        // that the message names the file set aside.
        Assert.Contains("records.json.bad", Assert.Single(log.Warnings));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(RecordsPath + ".bad"));

        // The next save writes fresh records and leaves the bad file as it was.
        records.RunsStarted = 1;
        // Save goes through the background writer; without the Flush the next line could read the
        // file before the new records are in it.
        store.Save(records);
        store.Flush();
        Assert.Equal(1, PlayerRecords.Parse(System.IO.File.ReadAllBytes(RecordsPath), out _)!.RunsStarted);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(RecordsPath + ".bad"));
    }

    // A good file of every kind of record, with one value changed: (what is changed, its new JSON, what falls back).
    public static TheoryData<string, string, string> OneValueOut => new()
    {
        { "\"runsStarted\": 3", "\"runsStarted\": -3", "lifetime.runsStarted" },
        { "\"presses\": 40", "\"presses\": 1e30", "lifetime.presses" },
        { "\"bankruptcies\": 2", "\"bankruptcies\": 2.5", "lifetime.bankruptcies" },
        { "\"playSeconds\": 900.5", "\"playSeconds\": -1", "lifetime.playSeconds" },
        { "\"tokensProduced\": 12345", "\"tokensProduced\": 1e400", "lifetime.tokensProduced" },
        { "\"survivalSeconds\": 125.5", "\"survivalSeconds\": \"long\"", "best.survivalSeconds" },
        { "\"checksPassed\": 4", "\"checksPassed\": 9999999999", "best.checksPassed" },
        { "\"first_tech\"", "5, \"first_tech\"", "an achievement id" },
        { "\"technologiesUnlocked\": [", "\"technologiesUnlocked\": [0, ", "a technology id" },
    };

    /// <summary>
    /// These values must print exactly as the first column of OneValueOut spells them, such as 40
    /// for presses, so change the two together.
    /// </summary>
    private static PlayerRecords Varied()
    {
        var records = new PlayerRecords
        {
            BestSurvivalSeconds = 125.5,
            MostChecksPassed = 4,
            MostTokensInRun = 800,
            RunsStarted = 3,
            Bankruptcies = 2,
            TokensProduced = 12345,
            Presses = 40,
            TechnologiesBought = 6,
            PlaySeconds = 900.5,
        };
        records.Achievements.Add("first_tech");
        records.TechnologiesUnlocked.Add(3);
        records.TechnologiesUnlocked.Add(5);
        return records;
    }

    [Theory]
    [MemberData(nameof(OneValueOut))]
    public void A_value_out_of_range_starts_from_zero_alone_and_every_other_record_is_kept(string good, string bad, string named)
    {
        var text = Encoding.UTF8.GetString(Varied().ToJson());
        // Guards the table: if the good text were not in the file, the replacement would change
        // nothing and the case would test an intact file.
        Assert.Contains(good, text);
        System.IO.File.WriteAllText(RecordsPath, text.Replace(good, bad, StringComparison.Ordinal));
        var log = new RecordingLog();

        var records = new RecordsStore(File(), log).Load();

        // Written again, the file is the good one with only that value at zero.
        var expected = text;
        // Only the two list cases have names that begin with "a"; there the bad entry is dropped
        // and the text stays as it was. For a single value, the part up to the colon is kept and 0
        // follows: "presses": 40 becomes "presses": 0.
        if (!named.StartsWith("a", StringComparison.Ordinal))
            expected = text.Replace(good, good[..(good.IndexOf(':') + 1)] + " 0", StringComparison.Ordinal);
        Assert.Equal(expected, Encoding.UTF8.GetString(records.ToJson()));
        Assert.Contains(named, Assert.Single(log.Warnings));
        // One bad value is repaired in place, so unlike a file that can't be used at all, this one
        // is not set aside.
        Assert.False(System.IO.File.Exists(RecordsPath + ".bad"));
    }

    [Fact]
    public void Saved_records_load_again_and_no_file_is_a_quiet_fresh_start()
    {
        var log = new RecordingLog();
        Assert.Equal(0, new RecordsStore(File(), log).Load().RunsStarted);

        var store = new RecordsStore(File(), log);
        store.Save(PlayerRecords.Parse(GoodFile(), out _)!);
        store.Flush();

        // Comparing the bytes covers every field that is written, not just the two numbers and the
        // achievement set in GoodFile.
        Assert.Equal(GoodFile(), new RecordsStore(File(), log).Load().ToJson());
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// A demand of 1000000 from the start, due after five seconds, can't be met by these tests, so
    /// a run ends at about 00:05, the time they expect. With the choice triggers emptied, no
    /// technology choice holds the run before that. The 8 s limits used with it leave some slack.
    /// </summary>
    private static TestAssets QuickBankruptcy(params string[] achievements) => TestAssets.Shipped()
        .WithConfig("game_config", "demand_interval,5", "dda_enabled,0")
        .WithConfig("market_demand", "0,1000000")
        .WithConfig("choice_triggers", "# none")
        .WithConfig("achievements", achievements);

    [Fact]
    public void The_verdict_shows_a_new_record_once_then_the_best_and_the_menu_shows_it_too()
    {
        var rig = new ShellRig(QuickBankruptcy(), recordsFile: File());
        // With no records there is no best time, so the label stays hidden instead of showing a
        // zero.
        Assert.False(rig.Menu.BestLabel!.Element.Active);

        rig.FreeRun();
        Assert.True(rig.RunUntil(() => rig.Shell.Hud!.BankruptPanel.Active, 8f));
        var best = rig.Shell.Hud!.BankruptBest;
        Assert.True(best.Element.Active);
        Assert.Contains(TextKeys.BankruptNewRecord.Text, best.Text);
        Assert.Contains(TextKeys.BankruptBest.Format("00:05"), best.Text);

        // The same five seconds again is no new record.
        rig.Shell.RestartRun();
        Assert.True(rig.RunUntil(() => rig.Shell.Hud!.BankruptPanel.Active, 8f));
        // Equality, not Contains as above: the new-record words must be gone, since a tie does not
        // beat the best.
        Assert.Equal(TextKeys.BankruptBest.Format("00:05"), best.Text);

        rig.Shell.ReturnToMenu();
        Assert.True(rig.Menu.BestLabel!.Element.Active);
        Assert.Equal(TextKeys.MenuBest.Format("00:05"), rig.Menu.BestLabel.Text);

        // What the two runs added is on disk by the time the program has quit.
        rig.Shell.QuitGame();
        var saved = PlayerRecords.Parse(System.IO.File.ReadAllBytes(RecordsPath), out _)!;
        Assert.Equal((2L, 2L), (saved.RunsStarted, saved.Bankruptcies));
        Assert.InRange(saved.BestSurvivalSeconds, 5, 5.2);
    }

    private string SavePath => folder.Combine(RunSaveFile.FileName);

    // A launch of the game on the folder, its run save and records written by one writer, as the program writes them.
    private ShellRig Launch(TestAssets? assets = null) =>
        new(assets ?? TestAssets.Shipped(), recordsFile: File(), runSave: new RunSaveFile(folder.Path, new RecordingLog(), writer));

    /// <summary>
    /// Waits for the shared writer before parsing, so the result is what a new launch would find; a
    /// flush that takes over ten seconds fails the test here.
    /// </summary>
    private PlayerRecords OnDisk()
    {
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        return PlayerRecords.Parse(System.IO.File.ReadAllBytes(RecordsPath), out _)!;
    }

    [Fact]
    public void A_bankruptcy_whose_save_was_not_removed_yet_is_not_played_again_nor_counted_twice()
    {
        var first = Launch(QuickBankruptcy()).FreeRun();
        first.Run(2f);
        first.Shell.ReturnToMenu();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        // The save as it stood two seconds into the run, kept to be put back after the bankruptcy.
        var savedBefore = System.IO.File.ReadAllBytes(SavePath);
        first.Shell.StartGameCore();
        Assert.True(first.RunUntil(() => first.Game.IsBankrupt, 8f));
        first.Step();
        // Still one start: StartGameCore after the menu went on with the saved run and did not
        // begin another.
        Assert.Equal((1L, 1L), (OnDisk().RunsStarted, OnDisk().Bankruptcies));
        // The program is killed with the records written and the save's removal not: the save is the one before.
        System.IO.File.WriteAllBytes(SavePath, savedBefore);

        var second = Launch(QuickBankruptcy());
        // The records already hold this run's bankruptcy, so its leftover save is refused, and
        // removed at launch before any new run begins.
        Assert.False(second.Shell.HasRunToContinue);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(System.IO.File.Exists(SavePath), "the ended run's save is still there");
        second.FreeRun();
        Assert.True(second.RunUntil(() => second.Game.IsBankrupt, 8f));
        second.Shell.QuitGame();

        var records = OnDisk();
        // One start and one bankruptcy from each launch; replaying the old save would have added a
        // second bankruptcy to the same run.
        Assert.Equal((2L, 2L), (records.RunsStarted, records.Bankruptcies));
    }

    [Fact]
    public void A_new_run_saved_before_its_records_counts_as_started_on_the_next_launch()
    {
        var first = Launch().FreeRun();
        first.Run(2f);
        // Losing focus saves the run but not the records, which gives the state this test needs: a
        // save on disk with no records file beside it.
        first.Host.Queue(new InputEvent(InputKind.FocusLost, System.Numerics.Vector2.Zero));
        first.Step();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        // The program is killed here: the run is saved, the records that counted its start are not.
        Assert.True(System.IO.File.Exists(SavePath));
        Assert.False(System.IO.File.Exists(RecordsPath));

        var second = Launch();
        Assert.True(second.Shell.HasRunToContinue);
        second.FreeRun();
        second.Run(1f);
        second.Shell.QuitGame();

        var records = OnDisk();
        Assert.Equal(1L, records.RunsStarted);
        // Two seconds from the save plus one played now: the time before the kill is recovered
        // along with the start.
        Assert.InRange(records.PlaySeconds, 2.9, 3.2);
    }

    [Fact]
    public void A_stretch_of_a_run_played_again_from_an_older_save_is_counted_once()
    {
        var first = Launch().FreeRun();
        first.Run(3f);
        first.Shell.ReturnToMenu();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        var olderSave = System.IO.File.ReadAllBytes(SavePath);
        first.Shell.StartGameCore();
        first.Run(3f);
        first.Shell.QuitGame();
        Assert.InRange(OnDisk().PlaySeconds, 5.9, 6.2);
        // The records of six seconds reached the disk, the save of them did not.
        System.IO.File.WriteAllBytes(SavePath, olderSave);

        var second = Launch();
        // The second launch resumes at the older save's three seconds, although the records
        // already cover six.
        Assert.Equal(3, second.Game.SurvivalTime, 0.1);
        second.FreeRun();
        second.Run(4f);
        second.Shell.QuitGame();

        var records = OnDisk();
        Assert.Equal(1L, records.RunsStarted);
        // Going from 3 s to 7 s repeats the stretch from 3 to 6, which is already counted, so only
        // the last second is added: 6 + 1 = 7, where plain adding would give 10.
        Assert.InRange(records.PlaySeconds, 6.9, 7.2);
    }

    [Fact]
    public void A_run_and_records_saved_before_runs_had_ids_go_on_without_counting_anything_again()
    {
        var first = Launch().FreeRun();
        first.Run(3f);
        first.Shell.QuitGame();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        // As an older build wrote them: no id in the save, no note of the run in the records.
        var save = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllBytes(SavePath))!.AsObject();
        // Remove returns false when the key is absent, so the assertion also proves that the
        // current format writes it.
        Assert.True(save.Remove("runId"));
        System.IO.File.WriteAllText(SavePath, save.ToJsonString());
        var older = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllBytes(RecordsPath))!.AsObject();
        Assert.True(older.Remove("run"));
        System.IO.File.WriteAllText(RecordsPath, older.ToJsonString());

        var second = Launch();
        Assert.True(second.Shell.HasRunToContinue);
        second.FreeRun();
        second.Run(2f);
        second.Shell.QuitGame();

        var records = OnDisk();
        Assert.Equal(1L, records.RunsStarted);
        // Three seconds recorded before plus two played now. Without an id to match, the run must
        // neither be counted as a new start nor have its first three seconds added again.
        Assert.InRange(records.PlaySeconds, 4.9, 5.2);
        var id = System.Text.Json.Nodes.JsonNode.Parse(System.IO.File.ReadAllBytes(SavePath))!["runId"]!.GetValue<long>();
        Assert.NotEqual(0, id);
        // The resumed run has been given an id, and save and records agree on it, so later
        // launches can match the two.
        Assert.Equal(id, records.Run.Id);
    }

    [Fact]
    public void An_achievement_is_announced_once_and_never_again()
    {
        // The last field, 3, is the number of presses needed; the 10k in the id plays no part.
        var rig = new ShellRig(QuickBankruptcy("presses_10k,勤劳之手,累计点击 3 次,3")).FreeRun();
        var toast = rig.Shell.Toast!;
        var notice = TextKeys.NoticeAchievement.Format("勤劳之手");

        for (var i = 0; i < 3; i++)
        {
            rig.Host.Tap(rig.Centre);
            rig.Step(3);
        }
        Assert.True(toast.Root!.Active);
        Assert.Equal(notice, toast.Text!.Text);
        // Kept for comparison: a second notice would set the remaining time back up.
        var left = toast.Remaining;

        // More presses, and a whole new run, bring no second notice: the banner only runs down.
        rig.Host.Tap(rig.Centre);
        rig.Step(30);
        rig.Shell.RestartRun();
        for (var i = 0; i < 3; i++)
        {
            rig.Host.Tap(rig.Centre);
            rig.Step(3);
        }
        // At 1/60 s a frame, the 39 steps since then come to 0.65 s, enough to pass the half
        // second asked for, unless the banner was shown anew.
        Assert.True(toast.Remaining < left - 0.5f, $"the banner restarted: {toast.Remaining} s left of {left}");
        Assert.Equal(1, rig.Shell.Records!.EarnedCount);
    }

    [Fact]
    public void Achievements_earned_together_share_one_notice_that_names_each_in_table_order()
    {
        // Both thresholds are 1, and the token line stands first in the table, so its name must
        // come first in the notice.
        var rig = new ShellRig(QuickBankruptcy("tokens_1m,铁腕,累计 1 token,1", "presses_10k,勤劳之手,累计点击 1 次,1")).FreeRun();
        var toast = rig.Shell.Toast!;
        // One press reaches both.
        rig.Host.Tap(rig.Centre);
        rig.Step(3);
        Assert.True(toast.Root!.Active);
        Assert.Equal(TextKeys.NoticeAchievement.Format("铁腕" + TextKeys.ListSeparator.Text + "勤劳之手"), toast.Text!.Text);
        Assert.Equal(2, rig.Shell.Records!.EarnedCount);
    }
}
