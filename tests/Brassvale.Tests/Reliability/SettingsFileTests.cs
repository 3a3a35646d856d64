/*
 * Writes a settings file into a temporary folder, opens a store on it through StartUp and compares
 * the four values read with the defaults or the stored ones. The recording log shows how many
 * warnings that took. Each test must write its file before calling StartUp, which opens a new
 * store every time.
 */
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A settings file nobody should have to repair by hand: whatever it holds, the game starts with its defaults
/// and says so once. (Fixed corrupt forms and a folder in its place are pinned in JsonSettingsStoreTests.)
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    private string Dir => temp.Combine("brassvale");

    private string SettingsFile => Path.Combine(Dir, JsonSettingsStore.FileName);

    /// <summary>Opens the store and reads every stored setting the way the game's start-up does.</summary>
    private (int Music, float MusicVolume, float SfxVolume, string Consent) StartUp()
    {
        // The second argument of each read is the value expected back when the file has nothing
        // usable, so the tests for bad files compare with exactly these four.
        var store = new JsonSettingsStore(Dir, log);
        return (
            store.GetInt(AudioManager.MusicPrefKey, 1),
            store.GetFloat(AudioManager.MusicVolumeKey, 1f),
            store.GetFloat(AudioManager.SfxVolumeKey, 1f),
            store.GetString(PrivacyPolicy.ConsentKey, string.Empty));
    }

    [Fact]
    public void Random_bytes_start_with_defaults_and_one_warning()
    {
        // The fixed seed gives the same 200 files on every run, each 0 to 599 bytes long.
        var random = new Random(31);
        for (var i = 0; i < 200; i++)
        {
            var bytes = new byte[random.Next(0, 600)];
            random.NextBytes(bytes);
            Directory.CreateDirectory(Dir);
            File.WriteAllBytes(SettingsFile, bytes);
            // The log is shared by all passes; without clearing it, the single-warning check would
            // fail on the second pass.
            log.Clear();

            var settings = StartUp();

            Assert.Equal((1, 1f, 1f, string.Empty), settings);
            Assert.Single(log.Warnings);
        }
    }

    /// <summary>
    /// Besides plain type mix-ups, the cases hold numbers that do not fit: 0.5 is no integer,
    /// 99999999999 is beyond an int and 1e999 beyond a float.
    /// </summary>
    [Theory]
    [InlineData("{\"qv_music_enabled\": \"yes\", \"qv_music_volume\": \"loud\", \"qv_sfx_volume\": [0.5], \"PrivacyConsentVersion\": 2}")]
    [InlineData("{\"qv_music_enabled\": 0.5, \"qv_music_volume\": true, \"qv_sfx_volume\": null, \"PrivacyConsentVersion\": {\"v\": \"2\"}}")]
    [InlineData("{\"qv_music_enabled\": 99999999999, \"qv_music_volume\": 1e999, \"qv_sfx_volume\": {}, \"PrivacyConsentVersion\": false}")]
    public void Values_of_the_wrong_types_start_with_defaults_and_one_warning(string json)
    {
        temp.Write("brassvale/settings.json", json);

        var settings = StartUp();

        Assert.Equal((1, 1f, 1f, string.Empty), settings);
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Settings]", warning);
        // Four bad values share one warning, which must name at least the first key.
        Assert.Contains(AudioManager.MusicPrefKey, warning);
    }

    [Fact]
    public void Values_of_the_right_types_read_without_a_warning()
    {
        temp.Write("brassvale/settings.json", "{\"qv_music_enabled\": 0, \"qv_music_volume\": 0.25, \"qv_sfx_volume\": 1, \"PrivacyConsentVersion\": \"2\"}");

        // None of the first two values equals its default, so falling back would show. The volume
        // written as a whole 1 must read as a float without complaint.
        Assert.Equal((0, 0.25f, 1f, "2"), StartUp());
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Root reads files whatever their permission bits say, so the test means something only for
    /// other users.
    /// </summary>
    [NotAsRootFact]
    public void An_unreadable_file_starts_with_defaults_and_one_warning()
    {
        var file = temp.Write("brassvale/settings.json", "{\"qv_music_enabled\": 0}");
        File.SetUnixFileMode(file, UnixFileMode.None);
        try
        {
            var settings = StartUp();

            Assert.Equal((1, 1f, 1f, string.Empty), settings);
            Assert.Contains("could not read", Assert.Single(log.Warnings));
        }
        finally
        {
            // Runs even when an assertion fails, so the file does not stay unreadable.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }
}
