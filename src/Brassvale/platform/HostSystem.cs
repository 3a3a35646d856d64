namespace Brassvale.Platform;

/// <summary>
/// The three families of desktop the game knows how to live on. Every other Unix (the BSDs) runs X11 or Wayland and
/// keeps its files the freedesktop way, so it counts as Linux.
/// </summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

public static class HostSystems
{
    public static HostSystem Current { get; } =
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>
    /// Why a window cannot open here, or null when it can: on X11 and Wayland systems nothing shows without DISPLAY or
    /// WAYLAND_DISPLAY; Windows and macOS always have their own desktop.
    /// </summary>
    public static string? MissingDisplay(HostSystem system, Func<string, string?> environment)
    {
        if (system != HostSystem.Linux)
            return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
            return null;
        return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }
}
