/*
 * Exercises the settings path at three levels: a JsonSettingsStore saving through a
 * BackgroundFileWriter, the writer alone with a long spacing, and a headless game process whose
 * settings folder is deleted while it runs. The first two tests read FilesWritten around a Flush,
 * because only after the flush is the file known to hold the last value. The third stops the game
 * with a signal, looks at the folder, then launches a second game on it. xUnit builds a new
 * instance for each test, so the temporary folder and the log are not shared.
 */
using System.Diagnostics;
using System.Text.Json;
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Platform;
using Brassvale.Tests.Shared;

namespace Brassvale.Tests.Reliability;

/// <summary>The settings are written off the frame thread, a few times a second at most, at once on quitting, and back when their folder went.</summary>
public sealed class SettingsWriteTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_slider_dragged_for_119_steps_writes_the_file_a_few_times_and_its_last_value_at_once_on_the_flush()
    {
        var folder = temp.Combine("settings");
        using var files = new BackgroundFileWriter(log);
        var store = new JsonSettingsStore(folder, log, files);

        // What the music slider does on every step of a drag.
        var drag = Stopwatch.StartNew();
        for (var step = 1; step <= 119; step++)
        {
            // The values climb from 1/119 to 119/119, so no save repeats the one before, and the
            // last is exactly 1f, which the check on the reread value compares without a
            // tolerance.
            store.SetFloat("qv_music_volume", step / 119f);
            store.Save();
        }
        var dragged = drag.Elapsed;
        Assert.True(files.Flush(TimeSpan.FromSeconds(30)), "the flush did not write the last value");

        // One write, then one per spacing the drag lasted, and the flush's.
        var most = 2 + (int)(dragged / JsonSettingsStore.WriteSpacing);
        Assert.InRange(files.FilesWritten, 1, most);
        // A new store reads the folder afresh, so the value comes from the disk and not from the
        // first store's memory.
        Assert.Equal(1f, new JsonSettingsStore(folder, log).GetFloat("qv_music_volume", 0f));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_path_asked_for_again_within_its_spacing_waits_and_only_its_newest_bytes_are_written()
    {
        var path = temp.Combine("spaced.txt");
        using var files = new BackgroundFileWriter(log);

        for (var i = 1; i <= 50; i++)
            files.Write(path, [(byte)i], TimeSpan.FromHours(1));
        var beforeFlush = files.FilesWritten;
        Assert.True(files.Flush(TimeSpan.FromSeconds(30)));

        // The first write may have gone before the rest came; everything after it waited for the flush.
        Assert.InRange(beforeFlush, 0, 1);
        // Two files when the first write had already gone before the flush, one when the flush
        // wrote for all fifty calls.
        Assert.InRange(files.FilesWritten, 1, 2);
        Assert.Equal([50], File.ReadAllBytes(path));
    }

    [Trait(TestCategory.Name, TestCategory.Slow)]
    [Fact]
    public async Task A_settings_folder_removed_mid_run_gets_its_settings_back_with_the_run_and_the_records()
    {
        var settings = temp.Combine("settings");
        PlayingGame.Consented(settings);
        var ready = temp.Combine("ready.json");
        ProcessStartInfo Game(params string[] args)
        {
            var start = ProgramLaunchTests.StartInfo(temp.Path, ["--headless", "--seed", "5", "--settings-dir", settings, .. args]);
            start.Environment["XDG_STATE_HOME"] = temp.Combine("state");
            return start;
        }

        using (var game = await PlayingGame.StartAsync(Game("--script", temp.Write("play.txt", PlayingGame.Script(ready))), ready))
        {
            // From here on, whatever stands in the folder was written by the running game, which
            // is what the checks after the stop rely on.
            Directory.Delete(settings, recursive: true);
            await game.StopAsync("-TERM");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}:\n{await game.Output}");
        }

        Assert.True(File.Exists(Path.Combine(settings, RunSaveFile.FileName)), "the run was not saved again");
        Assert.True(File.Exists(Path.Combine(settings, "records.json")), "the records were not saved again");
        Assert.Equal(PrivacyPolicy.CurrentVersion, new JsonSettingsStore(settings, log).GetString(PrivacyPolicy.ConsentKey, ""));
        // The next launch asks for no consent.
        var next = temp.Combine("next.json");
        var (code, output) = ChildProcess.Run(Game("--frames", "30", "--state-out", next), PlayingGame.Patience);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        using var state = JsonDocument.Parse(File.ReadAllText(next));
        Assert.Equal("menu", state.RootElement.GetProperty("top").GetString());
    }
}
