namespace Brassvale.Platform;

/// <summary>
/// Where the game keeps the player's files on each system: the settings, the run save, the records and the device id
/// in one folder, the log and crash reports in another, each where that system's own programs keep theirs.
/// </summary>
public sealed class UserFolders
{
    private const string UnixName = "brassvale";
    private const string DesktopName = "Brassvale";

    private readonly HostSystem system;
    private readonly Func<string, string?> environment;
    private readonly Func<Environment.SpecialFolder, string> specialFolder;

    public UserFolders(HostSystem system, Func<string, string?> environment, Func<Environment.SpecialFolder, string> specialFolder)
    {
        this.system = system;
        this.environment = environment;
        this.specialFolder = specialFolder;
    }

    /// <summary>This process's folders.</summary>
    public static UserFolders Current { get; } = new(HostSystems.Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>$XDG_CONFIG_HOME/brassvale on Linux, %APPDATA%\Brassvale on Windows, ~/Library/Application Support/Brassvale on macOS.</summary>
    public string Settings() => system switch
    {
        HostSystem.Windows => Path.Combine(Known("APPDATA", Environment.SpecialFolder.ApplicationData), DesktopName),
        HostSystem.MacOS => Path.Combine(Home(), "Library", "Application Support", DesktopName),
        _ => Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), UnixName),
    };

    /// <summary>$XDG_STATE_HOME/brassvale on Linux, %LOCALAPPDATA%\Brassvale on Windows, ~/Library/Logs/Brassvale on macOS.</summary>
    public string Logs() => system switch
    {
        HostSystem.Windows => Path.Combine(Known("LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData), DesktopName),
        HostSystem.MacOS => Path.Combine(Home(), "Library", "Logs", DesktopName),
        _ => Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(".local", "state")), UnixName),
    };

    /// <summary>
    /// Where earlier versions kept the settings on Windows and macOS (the Linux folder, under the home); null on Linux,
    /// where it never moved.
    /// </summary>
    public string? FormerSettings() =>
        system == HostSystem.Linux ? null : Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), UnixName);

    // Windows' own profile folder: a HOME there is whatever a shell or Wine carried over from elsewhere.
    private string Home() =>
        system != HostSystem.Windows && environment("HOME") is { Length: > 0 } home ? home : specialFolder(Environment.SpecialFolder.UserProfile);

    private string Known(string variable, Environment.SpecialFolder folder) =>
        environment(variable) is { Length: > 0 } value ? value : specialFolder(folder);

    // The XDG rules ignore a relative value.
    private string Xdg(string variable, string underHome) =>
        environment(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : Path.Combine(Home(), underHome);
}
