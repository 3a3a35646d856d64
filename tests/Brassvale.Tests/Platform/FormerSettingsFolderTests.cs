/*
 * Tests FormerSettingsFolder.Adopt, which is given an old folder, a new folder, a list of file
 * names and a log, and returns the folder to use. A test lays out files under a temporary home,
 * calls Adopt, then checks the returned path, what both folders hold afterwards and the lines that
 * reached the recording log. The cases are a full move, a new folder already in use, a move that
 * fails part way, and no old folder to move from. xUnit builds a new instance for each case, so
 * the temporary directory and the log start empty.
 */
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

/// <summary>
/// File modes and pipes are Unix matters: File.GetUnixFileMode is not supported on Windows, and
/// this attribute tells the platform analyzer so.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FormerSettingsFolderTests : IDisposable
{
    /// <summary>
    /// The order counts: the log line names the moved files in this order, and the failure test
    /// needs settings.json to come before records.json.
    /// </summary>
    private static readonly string[] Names = ["settings.json", "run.json", "records.json", "device_id"];

    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    private string Former => temp.Combine("home", ".config", "brassvale");

    private string Current => temp.Combine("home", "Library", "Application Support", "Brassvale");

    [Fact]
    public void The_players_files_move_once_to_the_new_folder_with_one_line()
    {
        temp.Write("home/.config/brassvale/settings.json", "{\"qv_music_volume\":0.3}");
        temp.Write("home/.config/brassvale/run.json", "{\"run\":1}");
        temp.Write("home/.config/brassvale/device_id", "ab\n");

        // Three of the four names exist here; the missing records.json must be passed over without
        // failing the move or leaving an empty file.
        var used = FormerSettingsFolder.Adopt(Former, Current, Names, log);

        Assert.Equal(Current, used);
        Assert.Equal("{\"qv_music_volume\":0.3}", File.ReadAllText(Path.Combine(Current, "settings.json")));
        Assert.Equal("{\"run\":1}", File.ReadAllText(Path.Combine(Current, "run.json")));
        Assert.Equal("ab\n", File.ReadAllText(Path.Combine(Current, "device_id")));
        Assert.False(File.Exists(Path.Combine(Current, "records.json")));
        Assert.False(Directory.Exists(Former));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Current, "settings.json")));
        Assert.Contains("moved settings.json, run.json, device_id", Assert.Single(log.Infos));
        Assert.Empty(log.Warnings);

        // The next launch finds nothing left to move.
        Assert.Equal(Current, FormerSettingsFolder.Adopt(Former, Current, Names, log));
        // Both calls share one log, so a single line still means the second call added none.
        Assert.Single(log.Infos);
    }

    [Fact]
    public void A_new_folder_already_in_use_is_the_players_and_the_old_one_is_left_alone()
    {
        temp.Write("home/.config/brassvale/settings.json", "old");
        temp.Write("home/Library/Application Support/Brassvale/records.json", "new");

        Assert.Equal(Current, FormerSettingsFolder.Adopt(Former, Current, Names, log));

        Assert.Equal("old", File.ReadAllText(Path.Combine(Former, "settings.json")));
        // One listed file in the new folder is enough to stop the move: the folders are not
        // merged, even for a name that the new one lacks.
        Assert.False(File.Exists(Path.Combine(Current, "settings.json")));
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void A_move_that_fails_half_way_loses_nothing_and_plays_from_the_old_folder()
    {
        temp.Write("home/.config/brassvale/settings.json", "settings");
        temp.Write("home/.config/brassvale/run.json", "run");
        // A file that cannot be read whole (here a pipe in its place) stops the move after the first copy.
        Brassvale.Tests.Reliability.PipesAndDevices.MakePipe(Path.Combine(Former, "records.json"));

        // Opening a pipe that has no writer can wait forever, so Adopt runs inside a helper that
        // is given the pipe's path.
        var used = Brassvale.Tests.Reliability.PipesAndDevices.WithoutBlocking(Path.Combine(Former, "records.json"),
            () => FormerSettingsFolder.Adopt(Former, Current, Names, log));

        Assert.Equal(Former, used);
        Assert.Equal("settings", File.ReadAllText(Path.Combine(Former, "settings.json")));
        Assert.Equal("run", File.ReadAllText(Path.Combine(Former, "run.json")));
        // The new folder may be there or not, but it must hold nothing: a leftover copy would make
        // it look in use at the next launch, and the old files would then be ignored.
        Assert.Empty(Directory.Exists(Current) ? Directory.GetFileSystemEntries(Current) : []);
        Assert.Contains("keeps them where they are", Assert.Single(log.Warnings));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_happens_without_a_former_folder_or_on_linux(bool linux)
    {
        temp.Write("home/.config/brassvale/settings.json", "x");

        // Null means there is no former folder to consider; the other case names a path that does
        // not exist. Either way Adopt returns the new path without creating it.
        var used = FormerSettingsFolder.Adopt(linux ? null : temp.Combine("nowhere"), Current, Names, log);

        Assert.Equal(Current, used);
        Assert.False(Directory.Exists(Current));
        Assert.Empty(log.Infos);
    }
}
