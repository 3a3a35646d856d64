using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;
using Brassvale.Platform.Contracts;
using Microsoft.Win32;

namespace Brassvale.Platform;

/// <summary>
/// The device identifier the game reports. Derived from the machine id the way app-specific machine ids are
/// (the machine id keys an HMAC over a fixed application id), so the raw id never leaves the machine and
/// other programs cannot correlate ours. Without a machine id, a random id is kept in the settings folder.
/// Nothing is read or written until the first read of <see cref="Id"/>: the id is personal data, and the
/// compliance gate asks for it only after the player has consented. The machine id is each system's own:
/// /etc/machine-id on Linux, the MachineGuid Windows keeps in its registry, the platform UUID on macOS.
/// </summary>
public sealed partial class DeviceIdentity : IDeviceIdentity
{
    public const string DefaultMachineIdPath = "/etc/machine-id";

    public const string FallbackFileName = "device_id";

    // Both files hold one line of hex; anything bigger is not an id.
    private const int MaxIdFileBytes = 4096;

    private static readonly byte[] ApplicationId = Encoding.ASCII.GetBytes("brassvale.device-id.v1:5f1c8a0e9b3d4e27a6c1d2f08e7b9c43");

    private readonly Lazy<string> id;

    /// <param name="machineId">Where the machine id comes from (its raw text, or null when there is none); this system's own by default.</param>
    public DeviceIdentity(string settingsDirectory, ILogSink log, Func<string?>? machineId = null)
    {
        ArgumentNullException.ThrowIfNull(settingsDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var source = machineId ?? (() => SystemMachineId(HostSystems.Current));
        id = new Lazy<string>(() => Resolve(settingsDirectory, log, source));
    }

    public string Id => id.Value;

    /// <summary>The id has been worked out (the machine id read, or the kept id loaded or made).</summary>
    internal bool IsResolved => id.IsValueCreated;

    public static string Resolve(string settingsDirectory, ILogSink log, string machineIdPath = DefaultMachineIdPath) =>
        Resolve(settingsDirectory, log, () => ReadMachineIdFile(machineIdPath));

    public static string Resolve(string settingsDirectory, ILogSink log, Func<string?> machineId)
    {
        var usable = Usable(machineId());
        if (usable is not null)
            return FromMachineId(usable);
        return LoadOrCreateFallback(settingsDirectory, log);
    }

    /// <summary>HMAC-SHA256 keyed by the machine id over the application id, as lower-case hex.</summary>
    public static string FromMachineId(string machineId)
    {
        var key = Encoding.ASCII.GetBytes(machineId);
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, ApplicationId));
    }

    /// <summary>The raw machine id, for the crash report to mask and nothing else; null when there is no usable one.</summary>
    public static string? RawMachineId() => Usable(SystemMachineId(HostSystems.Current));

    /// <summary>
    /// The machine id as <paramref name="system"/> offers it, read by <paramref name="readers"/> (the real ones by
    /// default). Only that system's own source is asked: under Wine the Linux host's file is not Windows' id.
    /// </summary>
    public static string? SystemMachineId(HostSystem system, MachineIdReaders? readers = null)
    {
        readers ??= MachineIdReaders.OfThisMachine;
        return system switch
        {
            HostSystem.Windows => readers.Windows(),
            HostSystem.MacOS => readers.MacOS(),
            _ => readers.Linux(),
        };
    }

    /// <summary>One reader of the raw machine id for each system, each null when it has none.</summary>
    public sealed record MachineIdReaders(Func<string?> Linux, Func<string?> Windows, Func<string?> MacOS)
    {
        public static MachineIdReaders OfThisMachine { get; } = new(
            () => ReadMachineIdFile(DefaultMachineIdPath),
            () => OperatingSystem.IsWindows() ? ReadWindowsMachineGuid() : null,
            () => OperatingSystem.IsMacOS() ? ReadMacPlatformUuid() : null);
    }

    [SupportedOSPlatform("windows")]
    private static string? ReadWindowsMachineGuid()
    {
        try
        {
            // The 64-bit view: the value lives there whichever kind of process asks.
            using var machine = RegistryKey.OpenBaseKey(RegistryHive.LocalMachine, RegistryView.Registry64);
            using var key = machine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
            return key?.GetValue("MachineGuid") as string;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public nint Seconds;
        internal nint Nanoseconds;
    }

    // The kernel's platform UUID, the one IOKit shows as IOPlatformUUID, without starting a process.
    [LibraryImport("/usr/lib/libSystem.B.dylib", EntryPoint = "gethostuuid")]
    private static unsafe partial int GetHostUuid(byte* id, Timespec* wait);

    private static unsafe string? ReadMacPlatformUuid()
    {
        try
        {
            var id = stackalloc byte[16];
            var wait = new Timespec { Seconds = 1 };
            return GetHostUuid(id, &wait) == 0 ? Convert.ToHexStringLower(new ReadOnlySpan<byte>(id, 16)) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string? ReadMachineIdFile(string path)
    {
        var read = RegularFile.Read(path, MaxIdFileBytes);
        return read.Bytes is { } bytes ? Encoding.ASCII.GetString(bytes) : null;
    }

    private static string? Usable(string? machineId)
    {
        // Windows writes its GUID with hyphens (and sometimes braces); the id is the same 32 hex digits.
        var text = machineId?.Trim().Trim('{', '}').Replace("-", "", StringComparison.Ordinal);
        // 32 hex digits; an image built without one holds "uninitialized" or zeros.
        if (text is null || text.Length != 32 || !IsHex(text) || text.AsSpan().IndexOfAnyExcept('0') < 0)
            return null;
        return text.ToLowerInvariant();
    }

    private static string LoadOrCreateFallback(string settingsDirectory, ILogSink log)
    {
        var path = Path.Combine(settingsDirectory, FallbackFileName);
        // A pipe or a device in the id file's place is refused unread: it would block or never end.
        var read = RegularFile.Read(path, MaxIdFileBytes);
        if (read.Bytes is { } bytes)
        {
            var stored = Encoding.ASCII.GetString(bytes).Trim();
            if (stored.Length == 64 && IsHex(stored))
                return stored.ToLowerInvariant();
            log.Warning($"[Device] \"{path}\" is not a device id; making a new one");
        }
        else if (read.Status != RegularFile.Status.Missing)
        {
            log.Warning($"[Device] \"{path}\" {read.Reason}; making a new one");
        }

        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        Store(settingsDirectory, path, id, log);
        return id;
    }

    private static void Store(string directory, string path, string id, ILogSink log)
    {
        var temp = Path.Combine(directory, $".{FallbackFileName}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(directory);
            }
            else
            {
                Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Device] could not keep the device id in \"{path}\": {e.Message}; it lasts for this launch only");
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }
        return true;
    }
}
