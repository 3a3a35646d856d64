using System.Security.Cryptography;
using System.Text;

namespace Brassvale.Platform;

/// <summary>
/// The device identifier the game reports. Derived from the machine id the way app-specific machine ids are
/// (the machine id keys an HMAC over a fixed application id), so the raw id never leaves the machine and
/// other programs cannot correlate ours. Without a machine id, a random id is kept in the settings folder.
/// </summary>
public static class DeviceIdentity
{
    public const string DefaultMachineIdPath = "/etc/machine-id";

    public const string FallbackFileName = "device_id";

    private static readonly byte[] ApplicationId = Encoding.ASCII.GetBytes("brassvale.device-id.v1:5f1c8a0e9b3d4e27a6c1d2f08e7b9c43");

    public static string Resolve(string settingsDirectory, ILogSink log, string machineIdPath = DefaultMachineIdPath)
    {
        var machineId = ReadMachineId(machineIdPath);
        if (machineId is not null)
            return FromMachineId(machineId);
        return LoadOrCreateFallback(settingsDirectory, log);
    }

    /// <summary>HMAC-SHA256 keyed by the machine id over the application id, as lower-case hex.</summary>
    public static string FromMachineId(string machineId)
    {
        var key = Encoding.ASCII.GetBytes(machineId);
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, ApplicationId));
    }

    private static string? ReadMachineId(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return null;
            text = File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // 32 hex digits; an image built without one holds "uninitialized" or zeros.
        if (text.Length != 32 || !IsHex(text) || text.AsSpan().IndexOfAnyExcept('0') < 0)
            return null;
        return text.ToLowerInvariant();
    }

    private static string LoadOrCreateFallback(string settingsDirectory, ILogSink log)
    {
        var path = Path.Combine(settingsDirectory, FallbackFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length == 64 && IsHex(stored))
                    return stored.ToLowerInvariant();
                log.Warning($"[Device] \"{path}\" is not a device id; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Device] could not read \"{path}\": {e.Message}");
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
