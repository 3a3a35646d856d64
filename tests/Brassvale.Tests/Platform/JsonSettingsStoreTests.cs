/*
 * Tests JsonSettingsStore, a key-value store kept in one JSON file. Opening reads the file, the
 * setters change values in memory, and Save writes them out, so most tests save through one store
 * and read through a second one on the same folder. Trouble with the file must end as one warning
 * in the recording log and fallback values, not as an exception. Other tests cover the file's
 * mode, keys the store does not know, reading in the background and the choice of the default
 * folder.
 */
using System.Text.Json;
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

// File modes and symbolic links are pinned as a Linux desktop sees them.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class JsonSettingsStoreTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    private string Dir => temp.Combine("brassvale");

    private string SettingsFile => Path.Combine(Dir, JsonSettingsStore.FileName);

    /// <summary>
    /// Each call builds a new store on the same folder, so a second one sees only what reached the
    /// disk, as after a restart.
    /// </summary>
    private JsonSettingsStore Open() => new(Dir, log);

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load()
    {
        var store = Open();
        store.SetInt("qv_music_enabled", 1);
        store.SetFloat("qv_music_volume", 0.35f);
        store.SetFloat("qv_sfx_volume", 1f);
        store.SetString("PrivacyConsentVersion", "2024-06 隐私政策");
        store.Save();

        var reloaded = Open();

        Assert.Equal(1, reloaded.GetInt("qv_music_enabled", -1));
        Assert.Equal(0.35f, reloaded.GetFloat("qv_music_volume", -1f));
        Assert.Equal(1f, reloaded.GetFloat("qv_sfx_volume", -1f));
        Assert.Equal("2024-06 隐私政策", reloaded.GetString("PrivacyConsentVersion", ""));
        Assert.True(reloaded.HasKey("qv_music_volume"));
        Assert.False(reloaded.HasKey("qv_other"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Writes_stay_in_memory_until_save()
    {
        var store = Open();
        store.SetInt("qv_music_enabled", 0);

        Assert.Equal(0, store.GetInt("qv_music_enabled", 1));
        Assert.False(File.Exists(SettingsFile));
        // A second store reads the disk, so it must not see the first one's unsaved value.
        Assert.False(Open().HasKey("qv_music_enabled"));
    }

    /// <summary>
    /// GetInt takes only a plain whole number that fits an int: 2e3 equals 2000 but is written with
    /// an exponent, and 3000000000 is above 2147483647, so both give 99, while GetFloat accepts
    /// them. Text is not converted to a number, nor a number to text.
    /// </summary>
    [Theory]
    [InlineData("{\"k\": 3}", 3, 3f, "fb")]
    [InlineData("{\"k\": -7}", -7, -7f, "fb")]
    [InlineData("{\"k\": 0.5}", 99, 0.5f, "fb")]
    [InlineData("{\"k\": 2e3}", 99, 2000f, "fb")]
    [InlineData("{\"k\": 3000000000}", 99, 3e9f, "fb")]
    [InlineData("{\"k\": \"3\"}", 99, 99f, "3")]
    [InlineData("{\"k\": true}", 99, 99f, "fb")]
    [InlineData("{\"k\": null}", 99, 99f, "fb")]
    [InlineData("{\"k\": [1]}", 99, 99f, "fb")]
    [InlineData("{\"k\": {\"a\": 1}}", 99, 99f, "fb")]
    public void A_value_read_as_another_type_gives_the_fallback(string json, int asInt, float asFloat, string asString)
    {
        temp.Write("brassvale/settings.json", json);
        var store = Open();

        Assert.Equal(asInt, store.GetInt("k", 99));
        Assert.Equal(asFloat, store.GetFloat("k", 99f));
        Assert.Equal(asString, store.GetString("k", "fb"));
    }

    [Fact]
    public void A_whole_float_is_still_a_float_after_a_save()
    {
        var store = Open();
        // A bare 1 in the file would read back as an int, so the saved number must still show that
        // it is a float.
        store.SetFloat("qv_music_volume", 1f);
        store.Save();

        var reloaded = Open();

        Assert.Equal(1f, reloaded.GetFloat("qv_music_volume", 0f));
        Assert.Equal(-1, reloaded.GetInt("qv_music_volume", -1));
    }

    [Fact]
    public void Keys_this_build_does_not_know_survive_a_save_unchanged()
    {
        // The unknown values are picked to suffer from any conversion: 2.50 would lose its zero,
        // and the big number overflows a long and is not exact as a double.
        temp.Write("brassvale/settings.json",
            "{\"qv_music_volume\": 0.5, \"future_flags\": {\"a\": [1, 2.50, \"x\"]}, \"big\": 12345678901234567890}");
        var store = Open();
        store.SetFloat("qv_music_volume", 0.25f);
        store.Save();

        using var saved = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        var root = saved.RootElement;
        // The raw text is compared, not the parsed value, so a change in spacing or digits would
        // show.
        Assert.Equal("{\"a\": [1, 2.50, \"x\"]}", root.GetProperty("future_flags").GetRawText());
        Assert.Equal("12345678901234567890", root.GetProperty("big").GetRawText());
        Assert.Equal(0.25, root.GetProperty("qv_music_volume").GetDouble(), 6);
    }

    /// <summary>
    /// Well-formed JSON counts as corrupt too when its root is not an object, as with the array [1]
    /// and the number 42.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0xff, 0x13, 0x37, 0x80, 0x81 })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a' })]
    [InlineData(new byte[] { (byte)'[', (byte)'1', (byte)']' })]
    [InlineData(new byte[] { (byte)'4', (byte)'2' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xc3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void A_corrupt_file_warns_once_reads_empty_and_is_kept_until_the_next_save(byte[] content)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllBytes(SettingsFile, content);

        var store = Open();
        store.SetInt("qv_music_enabled", 1);

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Settings]", warning);
        Assert.False(store.HasKey("anything"));
        // Opening and setting a value must leave the damaged bytes alone, so a user could still
        // rescue them; Save is the step that replaces them.
        Assert.Equal(content, File.ReadAllBytes(SettingsFile));

        store.Save();

        Assert.Equal(1, Open().GetInt("qv_music_enabled", 0));
    }

    [Fact]
    public void A_store_read_in_the_background_is_whole_at_its_first_use_and_the_read_never_overwrites_a_later_write()
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(SettingsFile, "{\"qv_music_enabled\": 0, \"qv_music_volume\": 0.5}");

        var store = JsonSettingsStore.ReadInBackground(Dir, log);
        // The write may come before the background read has finished. It must win over the 0 in
        // the file, while the volume, which was not set, must still come from the file.
        store.SetInt("qv_music_enabled", 1);

        Assert.Equal(1, store.GetInt("qv_music_enabled", -1));
        Assert.Equal(0.5f, store.GetFloat("qv_music_volume", -1f));
        Assert.Empty(log.Warnings);
        store.Save();
        Assert.Equal(1, Open().GetInt("qv_music_enabled", -1));

        File.WriteAllBytes(SettingsFile, [0x00, 0xff]);
        var corrupt = JsonSettingsStore.ReadInBackground(Dir, log);

        // The first use has to wait for the read to end, so it comes before the look at the log;
        // otherwise the warning might not be there yet.
        Assert.False(corrupt.HasKey("qv_music_volume"));
        Assert.StartsWith("[Settings]", Assert.Single(log.Warnings));
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_read_past_and_consent_survives_a_save()
    {
        Directory.CreateDirectory(Dir);
        // Utf8JsonReader does not accept a byte order mark, so the store has to step over these
        // three bytes. If it took the file for corrupt, it would read as empty and the next save
        // would wipe the stored consent.
        File.WriteAllBytes(SettingsFile, [0xEF, 0xBB, 0xBF, .. "{\"PrivacyConsentVersion\": \"2\", \"qv_music_enabled\": 0}"u8]);

        var store = Open();

        Assert.Empty(log.Warnings);
        Assert.Equal("2", store.GetString("PrivacyConsentVersion", ""));
        store.SetFloat("qv_sfx_volume", 0.5f);
        store.Save();
        var reopened = Open();
        Assert.Equal("2", reopened.GetString("PrivacyConsentVersion", ""));
        Assert.Equal(0, reopened.GetInt("qv_music_enabled", 1));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_unreadable_file_warns_once_and_reads_empty()
    {
        // A folder in the file's place cannot be read by any user, whereas removed read permission
        // would not stop root.
        Directory.CreateDirectory(SettingsFile);

        var store = Open();

        Assert.Single(log.Warnings);
        Assert.Equal(5, store.GetInt("qv_music_enabled", 5));
    }

    [Fact]
    public void The_file_is_private_to_the_user_and_no_temporary_file_is_left()
    {
        var store = Open();
        store.SetInt("qv_music_enabled", 1);
        store.Save();
        // The second save goes over an existing file, so the checks below cover replacing as well
        // as creating.
        store.SetInt("qv_music_enabled", 0);
        store.Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsFile));
        // The whole folder is listed, so a leftover under any name would fail the test.
        Assert.Equal([SettingsFile], Directory.GetFileSystemEntries(Dir));
    }

    [Fact]
    public void A_file_another_program_left_readable_becomes_private_on_save()
    {
        var file = temp.Write("brassvale/settings.json", "{}");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Nothing was set, yet Save must still reach the file and tighten its mode from 0644 to
        // 0600.
        Open().Save();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsFile));
    }

    [Fact]
    public void A_save_that_cannot_write_logs_instead_of_throwing()
    {
        File.WriteAllText(temp.Combine("blocker"), "a file where the folder should be");
        // The parent is a plain file, so the folder cannot be created whatever the user's rights.
        // Opening and saving together may log one warning.
        var store = new JsonSettingsStore(temp.Combine("blocker", "brassvale"), log);
        store.SetInt("qv_music_enabled", 1);

        store.Save();

        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_value_json_cannot_hold_is_refused_and_the_old_one_kept()
    {
        var store = Open();
        store.SetFloat("qv_music_volume", 0.5f);

        // JSON has no number for NaN. The bad value must be turned away without spoiling the save,
        // so the earlier 0.5 is what reaches the disk.
        store.SetFloat("qv_music_volume", float.NaN);
        store.Save();

        Assert.Single(log.Warnings);
        Assert.Equal(0.5f, Open().GetFloat("qv_music_volume", 0f));
    }

    /// <summary>
    /// A null expectation means the variable is ignored and .config under the home folder is used,
    /// as happens for a relative or an empty value.
    /// </summary>
    [Theory]
    [InlineData("/home/player/.xdg", "/home/player/.xdg/brassvale")]
    [InlineData("relative/dir", null)]
    [InlineData("", null)]
    public void The_default_folder_follows_xdg_config_home(string xdg, string? expected)
    {
        // The folder is worked out from the variables handed in, so no test changes the process's own environment.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = new UserFolders(HostSystem.Linux, name => name == "XDG_CONFIG_HOME" ? xdg : null, Environment.GetFolderPath);
        Assert.Equal(expected ?? Path.Combine(home, ".config", "brassvale"), folders.Settings());
        // DefaultDirectory reads the real environment, so it is compared with UserFolders.Current
        // and not with the row's expected path.
        Assert.Equal(UserFolders.Current.Settings(), JsonSettingsStore.DefaultDirectory());
    }
}
