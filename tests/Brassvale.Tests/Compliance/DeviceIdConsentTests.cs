/*
 * Checks that the device id, which is personal data, is not derived until consent is stored and a
 * player is needed. Each test builds a DeviceIdentity over a temporary settings folder and hands
 * it to a shell on the headless host, then runs the shell for some seconds. Two traces show
 * whether a derivation happened: the counter in the machine id source, and the id file that
 * DeviceIdentity writes when that source gives nothing.
 */
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Compliance;

/// <summary>
/// The device id is personal data: the real shell on the headless host, with a device identity whose machine id
/// source counts its reads and returns none (so a derivation would also write the random id file).
/// </summary>
public sealed class DeviceIdConsentTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private int machineIdReads;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Only the path is formed here. The folder must not be created by the test, because its
    /// absence is later taken as proof that nothing was written.
    /// </summary>
    private string SettingsDirectory => temp.Combine("settings");

    private string KeptIdFile => Path.Combine(SettingsDirectory, DeviceIdentity.FallbackFileName);

    /// <summary>
    /// Returning null sends the derivation down its fallback path, which leaves KeptIdFile behind.
    /// The count is interlocked, so it holds whichever thread asks for the id.
    /// </summary>
    private DeviceIdentity Device() => new(SettingsDirectory, new RecordingLog(), () =>
    {
        Interlocked.Increment(ref machineIdReads);
        return null;
    });

    [Theory]
    [InlineData("rejected")]
    [InlineData("never answered")]
    public void A_launch_without_consent_neither_reads_the_machine_id_nor_writes_an_id(string gate)
    {
        var device = Device();
        var rig = ShellRig.Bare(Deployments.Valid(), device: device);
        Assert.True(rig.Privacy.IsGateShowing);

        rig.Run(1f);
        if (gate == "rejected")
        {
            rig.Press("btn_reject");
            Assert.True(rig.Host.HasQuit);
        }
        else
        {
            // An unanswered gate must also hold back a start requested behind it: after 25 more
            // seconds it still shows.
            rig.Shell.StartGame();
            rig.Run(25f);
            Assert.True(rig.Privacy.IsGateShowing);
        }

        Assert.Equal(0, machineIdReads);
        Assert.False(device.IsResolved);
        Assert.False(File.Exists(KeptIdFile));
        Assert.False(Directory.Exists(SettingsDirectory));
    }

    [Fact]
    public void With_consent_stored_the_id_waits_for_the_first_start()
    {
        var device = Device();
        var rig = ShellRig.Bare(Deployments.Valid(), consented: true, device: device);

        rig.Run(5f);
        Assert.Equal(0, machineIdReads);
        Assert.False(File.Exists(KeptIdFile));

        rig.Shell.StartGame();
        rig.Run(2f);

        Assert.False(rig.Shell.InMenu);
        // Counted before device.Id is touched below, so the single read is the shell's own and not
        // one caused by this test.
        Assert.Equal(1, machineIdReads);
        Assert.Equal(device.Id, rig.Sdk.LastUserId);
    }

    [Fact]
    public void After_agreeing_the_id_is_made_when_the_sdk_first_asks_for_the_player()
    {
        var device = Device();
        var rig = ShellRig.Bare(Deployments.Valid(initDelay: 0.25f), device: device);

        rig.Press("btn_agree");
        // Consent is stored and the SDK is initialising; nobody has asked for the player yet.
        Assert.True(rig.Compliance.Authenticating);
        // Pressing the button lets no time pass, so the 0.25 second initialisation is still
        // pending here; the two seconds run below are more than enough to finish it.
        Assert.False(rig.Compliance.SdkReady);
        Assert.Equal(0, machineIdReads);
        Assert.False(File.Exists(KeptIdFile));

        rig.Run(2f);

        Assert.True(rig.Compliance.Authenticated);
        Assert.Equal(1, machineIdReads);
        Assert.Matches("^[0-9a-f]{64}$", rig.Sdk.LastUserId);
        Assert.Equal(rig.Sdk.LastUserId, File.ReadAllText(KeptIdFile).Trim());
        // The diagnostic line carries only the first four characters of the id, followed by an
        // ellipsis, so the full id is not shown on screen.
        Assert.Contains("已调用 KivKivCompliance.Startup(playerId=" + rig.Sdk.LastUserId![..4] + "…)，等待防沉迷回调…", rig.Diag);
    }
}
