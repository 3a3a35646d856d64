using System.Security.Cryptography;
using System.Text;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>
/// The device identifier the game reports. Derived from the machine id the way app-specific machine ids are
/// (the machine id keys an HMAC over a fixed application id), so the raw id never leaves the machine and
/// other programs cannot correlate ours. Without a machine id, a random id is kept in the settings folder.
/// Nothing is read or written until the first read of <see cref="Id"/>: the id is personal data, and the
/// compliance gate asks for it only after the player has consented.
/// </summary>
public sealed class DeviceIdentity : IDeviceIdentity
{
    public const string DefaultMachineIdPath = "/etc/machine-id";

    public const string FallbackFileName = "device_id";

    // Both files hold one line of hex; anything bigger is not an id.
    private const int MaxIdFileBytes = 4096;

    private static readonly byte[] ApplicationId = Encoding.ASCII.GetBytes("brassvale.device-id.v1:5f1c8a0e9b3d4e27a6c1d2f08e7b9c43");

    private readonly Lazy<string> id;

    /// <param name="machineId">Where the machine id comes from (its raw text, or null when there is none); the system's file by default.</param>
    public DeviceIdentity(string settingsDirectory, ILogSink log, Func<string?>? machineId = null)
    {
        ArgumentNullException.ThrowIfNull(settingsDirectory);
        ArgumentNullException.ThrowIfNull(log);
        var source = machineId ?? (() => ReadMachineIdFile(DefaultMachineIdPath));
        id = new Lazy<string>(() => Resolve(settingsDirectory, log, source));
    }

    public string Id => id.Value;

    /// <summary>The id has been worked out (the machine id read, or the kept id loaded or made).</summary>
    public bool IsResolved => id.IsValueCreated;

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
    public static string? RawMachineId(string path = DefaultMachineIdPath) => Usable(ReadMachineIdFile(path));

    private static string? ReadMachineIdFile(string path)
    {
        var read = RegularFile.Read(path, MaxIdFileBytes);
        return read.Bytes is { } bytes ? Encoding.ASCII.GetString(bytes) : null;
    }

    private static string? Usable(string? machineId)
    {
        var text = machineId?.Trim();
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
