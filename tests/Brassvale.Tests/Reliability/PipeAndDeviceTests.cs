/*
 * Puts a named pipe, or in one test a character device, where the game expects a file, and checks
 * that each reader treats it as missing or falls back to defaults. The readers covered are the
 * asset store, the config check, the settings store, the deployment file and the system font
 * lookup. Place prepares the path, PipesAndDevices makes the node, and reads that meet a pipe run
 * inside WithoutBlocking. The shared RecordingLog then shows whether the reason was given as a
 * note or as a warning.
 */
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Platform;
using Brassvale.Ui;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A named pipe or a device where a file should be: open() on a pipe waits for a writer that never comes, and a
/// device reads without end. Each is refused before it is opened, as if the file were missing.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PipeAndDeviceTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    private string AssetRoot => temp.Combine("assets");

    /// <summary>
    /// Makes only the parent folders and returns the path, leaving the name itself free: a pipe or
    /// device cannot be made in a folder that does not exist or over an existing file.
    /// </summary>
    private string Place(string relative)
    {
        var path = temp.Combine(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    [Theory]
    [InlineData("Config/news", ".csv")]
    [InlineData("GameArt/menu_bg", ".png")]
    [InlineData("Audio/click", ".wav")]
    [InlineData("Fonts/GameFont", ".otf")]
    public void A_pipe_in_place_of_an_asset_is_missing_and_never_waited_on(string path, string extension)
    {
        var pipe = Place("assets/" + path + extension);
        PipesAndDevices.MakePipe(pipe);
        var store = new FileAssetStore(AssetRoot, log);

        var bytes = PipesAndDevices.WithoutBlocking(pipe, () => store.ReadBytes(path, extension));

        Assert.Null(bytes);
        // The caller warns that the asset is missing; the store only notes why.
        Assert.Empty(log.Warnings);
        Assert.Contains("named pipe", Assert.Single(log.Infos));
    }

    [Fact]
    public void A_pipe_in_place_of_the_music_is_missing_when_opened_to_stream_and_never_waited_on()
    {
        var pipe = Place("assets/Audio/bgm.ogg");
        PipesAndDevices.MakePipe(pipe);
        var store = new FileAssetStore(AssetRoot, log);

        // OpenRead is a separate way into the store from ReadBytes, so it needs the same refusal:
        // null and one note.
        var stream = PipesAndDevices.WithoutBlocking(pipe, () => store.OpenRead("Audio/bgm", ".ogg"));

        Assert.Null(stream);
        Assert.Empty(log.Warnings);
        Assert.Contains("named pipe", Assert.Single(log.Infos));
    }

    [DeviceNodeFact]
    public void A_device_in_place_of_an_asset_is_missing()
    {
        PipesAndDevices.MakeCharacterDevice(Place("assets/Config/news.csv"), 1, 3);
        var store = new FileAssetStore(AssetRoot, log);

        Assert.Null(store.ReadBytes("Config/news", ".csv"));
        Assert.Empty(log.Warnings);
        Assert.Contains("character device", Assert.Single(log.Infos));
    }

    [Fact]
    public void Check_config_reports_a_pipe_in_place_of_a_table_as_a_missing_file()
    {
        // The other shipped tables are copied as they are, so the count of one missing file below
        // can only be news.csv.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Config"), "*.csv"))
            File.Copy(file, Place("assets/Config/" + Path.GetFileName(file)));
        var pipe = temp.Combine("assets", "Config", "news.csv");
        // The copied table has to go first, since a pipe cannot be made at a path that is taken.
        File.Delete(pipe);
        PipesAndDevices.MakePipe(pipe);
        var output = new StringWriter();

        var exitCode = PipesAndDevices.WithoutBlocking(pipe, () => CheckConfigCommand.Run(["--assets", AssetRoot], output));

        Assert.Equal(1, exitCode);
        Assert.Contains("1 missing file(s)", output.ToString());
        Assert.Contains("named pipe", output.ToString());
    }

    [Fact]
    public void A_pipe_in_place_of_the_settings_file_starts_with_defaults_and_one_warning_and_a_save_replaces_it()
    {
        var pipe = Place("brassvale/" + JsonSettingsStore.FileName);
        PipesAndDevices.MakePipe(pipe);

        var store = PipesAndDevices.WithoutBlocking(pipe, () => new JsonSettingsStore(temp.Combine("brassvale"), log));

        // The 5 is the fallback passed in, returned because no settings were read.
        Assert.Equal(5, store.GetInt("qv_music_enabled", 5));
        Assert.Contains("named pipe", Assert.Single(log.Warnings));
        store.SetInt("qv_music_enabled", 0);
        store.Save();
        // A second store reads the value back from disk. Getting 0 and not the fallback 5 proves
        // that the save put a readable file where the pipe was.
        Assert.Equal(0, new JsonSettingsStore(temp.Combine("brassvale"), log).GetInt("qv_music_enabled", 5));
        // Both stores share this log, so a count still at one means the second load had nothing to
        // warn about.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_pipe_in_place_of_the_deployment_file_gives_the_defaults_and_one_warning()
    {
        var pipe = Place("deploy.json");
        PipesAndDevices.MakePipe(pipe);

        // The lookup returns null for any name, so no value can come from it and hide what the
        // file gives.
        var deployment = PipesAndDevices.WithoutBlocking(pipe, () => KivDeployment.Load(log, _ => null, pipe));

        // The expected defaults come from loading a path where nothing exists, so a pipe must give
        // the same result as a missing file.
        Assert.Equal(KivDeployment.Load(null, _ => null, temp.Combine("nothing-here.json")), deployment);
        Assert.Contains("named pipe", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_pipe_fontconfig_names_as_a_system_font_is_skipped()
    {
        var pipe = Place("fonts/NotoSansCJK-Regular.otf");
        PipesAndDevices.MakePipe(pipe);
        // The lookup answers any query with the pipe's path, so it offers no other system font to
        // fall back on.
        var kit = new UiResources(new HeadlessRenderBackend(), new TestAssets(), log, (_, _) => pipe);

        var font = PipesAndDevices.WithoutBlocking(pipe, () => kit.Font);

        Assert.Equal("builtin", font.Name);
        // Contains rather than Single, because the font search may note other things as well.
        Assert.Contains(log.Infos, line => line.Contains("named pipe", StringComparison.Ordinal));
    }
}
