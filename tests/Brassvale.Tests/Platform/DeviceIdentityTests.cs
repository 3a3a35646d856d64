/*
 * Checks how DeviceIdentity derives a device id of 64 hex digits from the machine's own id, and
 * what it does without a usable one. Resolve takes a settings folder and a machine id file, so
 * tests can place any content in a temporary folder. The constructor takes a reader delegate
 * instead and puts off the work until Id is first read. A usable machine id leaves nothing on
 * disk; otherwise a random id is kept in the settings folder, and later calls return it.
 */
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

// File modes and symbolic links are pinned as a Linux desktop sees them.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DeviceIdentityTests : IDisposable
{
    /// <summary>
    /// 32 lower-case hex digits without dashes, the form of a Linux machine-id file. The spellings
    /// in the last test all reduce to it.
    /// </summary>
    private const string MachineId = "3d1215aa8c8e4c5f9b0f2e6a7d4c1b09";

    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("machine-id")]
    [InlineData("device_id")]
    public void A_pipe_in_place_of_an_id_file_is_never_waited_on(string which)
    {
        var settings = temp.Combine("settings");
        Directory.CreateDirectory(settings);
        // For device_id the machine id file must be absent, or Resolve would never reach the
        // fallback file where the pipe sits.
        var machineIdFile = which == "machine-id" ? temp.Combine("machine-id") : temp.Combine("absent-machine-id");
        var pipe = which == "machine-id" ? machineIdFile : Path.Combine(settings, DeviceIdentity.FallbackFileName);
        Brassvale.Tests.Reliability.PipesAndDevices.MakePipe(pipe);

        // Opening a pipe to read normally blocks until something opens it to write, so Resolve has
        // to tell a pipe from a file without waiting.
        var id = Brassvale.Tests.Reliability.PipesAndDevices.WithoutBlocking(pipe, () => DeviceIdentity.Resolve(settings, log, machineIdFile));

        Assert.Matches("^[0-9a-f]{64}$", id);
    }

    [Fact]
    public void The_id_comes_from_the_machine_id_but_never_shows_it()
    {
        var machineIdFile = temp.Write("machine-id", MachineId + "\n");

        var id = DeviceIdentity.Resolve(temp.Combine("settings"), log, machineIdFile);

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain(MachineId, id);
        // Another settings folder gives the same id, so it depends on the machine id alone.
        Assert.Equal(id, DeviceIdentity.Resolve(temp.Combine("other"), log, machineIdFile));
        Assert.NotEqual(id, DeviceIdentity.FromMachineId("0123456789abcdef0123456789abcdef"));
        Assert.False(File.Exists(temp.Combine("settings", DeviceIdentity.FallbackFileName)));
    }

    [Fact]
    public void The_id_is_the_app_specific_hmac_of_the_machine_id()
    {
        var a = DeviceIdentity.FromMachineId(MachineId);

        Assert.Equal(a, DeviceIdentity.FromMachineId(MachineId));
        // The two checks here rule out simpler derivations: the machine id placed at the front,
        // and its bare SHA-256, which is also 64 digits long.
        Assert.NotEqual(MachineId, a[..32]);
        Assert.NotEqual(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(MachineId))), a);
    }

    /// <summary>
    /// Each row is unusable in its own way, from no file at all to text of the right length, 32
    /// characters, that is not hex. "uninitialized" is what systemd writes before an id has been
    /// set.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("uninitialized\n")]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("not-hex-not-hex-not-hex-not-hex!")]
    public void Without_a_usable_machine_id_a_random_id_is_kept_in_the_settings_folder(string? machineIdContent)
    {
        var machineIdFile = machineIdContent is null ? temp.Combine("absent") : temp.Write("machine-id", machineIdContent);
        var settings = temp.Combine("settings");

        var first = DeviceIdentity.Resolve(settings, log, machineIdFile);
        // The first call made the id at random, so the second can match it only by reading the
        // kept file.
        var second = DeviceIdentity.Resolve(settings, log, machineIdFile);

        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, second);
        var kept = Path.Combine(settings, DeviceIdentity.FallbackFileName);
        Assert.Equal(first, File.ReadAllText(kept).Trim());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
        // The kept id is the only entry, so writing it left no temporary file behind.
        Assert.Single(Directory.GetFileSystemEntries(settings));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Two_settings_folders_without_a_machine_id_get_different_ids()
    {
        var absent = temp.Combine("absent");

        // Neither folder has an id to start from, so equal results would mean that the fallback is
        // not random.
        Assert.NotEqual(
            DeviceIdentity.Resolve(temp.Combine("a"), log, absent),
            DeviceIdentity.Resolve(temp.Combine("b"), log, absent));
    }

    [Theory]
    [InlineData(MachineId)]
    [InlineData(null)]
    public void Nothing_is_read_or_written_before_the_first_read_and_only_once_after(string? machineId)
    {
        var reads = 0;
        var settings = temp.Combine("settings");
        // The delegate counts its calls, and a null result stands for a machine without an id.
        var device = new DeviceIdentity(settings, log, () =>
        {
            reads++;
            return machineId;
        });

        Assert.Equal(0, reads);
        Assert.False(device.IsResolved);
        Assert.False(Directory.Exists(settings));

        var id = device.Id;

        Assert.Equal(id, device.Id);
        Assert.Equal(1, reads);
        // A random id has no expected value, so for null the next line does the checking: the
        // fallback file exists only in that case.
        Assert.Equal(machineId is null ? id : DeviceIdentity.FromMachineId(MachineId), id);
        Assert.Equal(machineId is null, File.Exists(Path.Combine(settings, DeviceIdentity.FallbackFileName)));
    }

    [Fact]
    public void A_damaged_kept_id_is_replaced_with_a_warning()
    {
        // Not 64 hex digits, so it must not be returned as the id.
        temp.Write("settings/device_id", "garbage");

        var id = DeviceIdentity.Resolve(temp.Combine("settings"), log, temp.Combine("absent"));

        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.Single(log.Warnings);
        // The same id again shows that the replacement was written over the damaged one.
        Assert.Equal(id, DeviceIdentity.Resolve(temp.Combine("settings"), log, temp.Combine("absent")));
    }

    [Theory]
    [InlineData(HostSystem.Linux, "etc-machine-id")]
    [InlineData(HostSystem.Windows, "MachineGuid")]
    [InlineData(HostSystem.MacOS, "platform-uuid")]
    public void Each_system_is_asked_only_for_its_own_machine_id(HostSystem system, string source)
    {
        var asked = new List<string>();
        var readers = new DeviceIdentity.MachineIdReaders(
            () => Ask("etc-machine-id"), () => Ask("MachineGuid"), () => Ask("platform-uuid"));

        Assert.Equal(source, DeviceIdentity.SystemMachineId(system, readers));
        // One entry in the list proves that the other two readers were never called.
        Assert.Equal([source], asked);

        string Ask(string name)
        {
            asked.Add(name);
            // These names are no valid ids, yet SystemMachineId returns them as they are: it
            // chooses the reader and leaves the text alone.
            return name;
        }
    }

    /// <summary>
    /// Braces, dashes and upper case are dropped before the id is derived, so {3D1215AA-8C8E-...}
    /// counts as 3d1215aa8c8e....
    /// </summary>
    [Theory]
    [InlineData("{3D1215AA-8C8E-4C5F-9B0F-2E6A7D4C1B09}")]
    [InlineData("3d1215aa-8c8e-4c5f-9b0f-2e6a7d4c1b09")]
    [InlineData("3D1215AA8C8E4C5F9B0F2E6A7D4C1B09")]
    public void A_windows_guid_or_a_mac_uuid_is_the_same_machine_id_in_any_spelling(string spelled)
    {
        var id = new DeviceIdentity(temp.Combine("settings"), log, () => spelled).Id;

        Assert.Equal(DeviceIdentity.FromMachineId(MachineId), id);
        // No settings folder means that the spelling was accepted and the random fallback was not
        // used.
        Assert.False(Directory.Exists(temp.Combine("settings")));
    }
}
