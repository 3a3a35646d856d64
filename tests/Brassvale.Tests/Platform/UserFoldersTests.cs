/*
 * Checks the rules that depend on the system the game runs on: where settings and logs go, whether
 * a window can open, how headless drawing is done, and which graphics devices are refused. The
 * system, the environment and the version text are passed in as arguments, so the Windows and
 * macOS rules can be tested on Linux too.
 */
using Brassvale.Platform;
using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

/// <summary>Each system's rules, run here through the seams: the system, its environment and its known folders are given.</summary>
public sealed class UserFoldersTests
{
    /// <summary>
    /// Builds the folders from a made-up environment, where a variable that is not listed reads as
    /// null. The profile folder differs on purpose from the HOME used in the rows, so a result
    /// shows which of the two it came from. A request for any other known folder throws, which
    /// fails the test instead of passing unnoticed.
    /// </summary>
    private static UserFolders On(HostSystem system, params (string Name, string Value)[] environment)
    {
        var values = environment.ToDictionary(e => e.Name, e => e.Value);
        return new UserFolders(system, name => values.GetValueOrDefault(name), folder => folder switch
        {
            Environment.SpecialFolder.UserProfile => system == HostSystem.Windows ? @"C:\Users\ada" : "/home/profile",
            Environment.SpecialFolder.ApplicationData => @"C:\Users\ada\AppData\Roaming",
            Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ada\AppData\Local",
            _ => throw new InvalidOperationException("no rule asks for " + folder),
        });
    }

    /// <summary>
    /// Each row gives the system, its environment, then the expected settings, logs and former
    /// settings folders. On Linux a relative or empty XDG value is passed over for the default
    /// under HOME, and without HOME the profile folder steps in. The Windows rows use Path.Combine
    /// because the separator is that of the machine running the tests: on Linux the first one
    /// expects D:\Roam/Brassvale.
    /// </summary>
    public static TheoryData<HostSystem, (string, string)[], string, string, string?> Folders => new()
    {
        { HostSystem.Linux, [("HOME", "/home/ada")], "/home/ada/.config/brassvale", "/home/ada/.local/state/brassvale", null },
        { HostSystem.Linux, [("HOME", "/home/ada"), ("XDG_CONFIG_HOME", "/srv/cfg"), ("XDG_STATE_HOME", "/srv/st")], "/srv/cfg/brassvale", "/srv/st/brassvale", null },
        { HostSystem.Linux, [("HOME", "/home/ada"), ("XDG_CONFIG_HOME", "rel/cfg"), ("XDG_STATE_HOME", "")], "/home/ada/.config/brassvale", "/home/ada/.local/state/brassvale", null },
        { HostSystem.Linux, [], "/home/profile/.config/brassvale", "/home/profile/.local/state/brassvale", null },
        { HostSystem.MacOS, [("HOME", "/Users/ada")], "/Users/ada/Library/Application Support/Brassvale", "/Users/ada/Library/Logs/Brassvale", "/Users/ada/.config/brassvale" },
        { HostSystem.MacOS, [("HOME", "/Users/ada"), ("XDG_CONFIG_HOME", "/Users/ada/.xdg")], "/Users/ada/Library/Application Support/Brassvale", "/Users/ada/Library/Logs/Brassvale", "/Users/ada/.xdg/brassvale" },
        // Wine carries the Unix HOME over; Windows' own profile is what earlier versions used.
        { HostSystem.Windows, [("APPDATA", @"D:\Roam"), ("LOCALAPPDATA", @"D:\Local"), ("HOME", "/root")], Path.Combine(@"D:\Roam", "Brassvale"), Path.Combine(@"D:\Local", "Brassvale"), Path.Combine(@"C:\Users\ada", ".config", "brassvale") },
        { HostSystem.Windows, [], Path.Combine(@"C:\Users\ada\AppData\Roaming", "Brassvale"), Path.Combine(@"C:\Users\ada\AppData\Local", "Brassvale"), Path.Combine(@"C:\Users\ada", ".config", "brassvale") },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_system_keeps_the_files_where_its_own_programs_do(HostSystem system, (string, string)[] environment, string settings, string logs, string? former)
    {
        var folders = On(system, environment);

        Assert.Equal(settings, folders.Settings());
        Assert.Equal(logs, folders.Logs());
        Assert.Equal(former, folders.FormerSettings());
    }

    /// <summary>
    /// One of the two variables is enough for a window, and an empty value counts as unset.
    /// </summary>
    [Theory]
    [InlineData(HostSystem.Linux, null, null, true)]
    [InlineData(HostSystem.Linux, ":0", null, false)]
    [InlineData(HostSystem.Linux, null, "wayland-0", false)]
    [InlineData(HostSystem.Linux, "", "", true)]
    [InlineData(HostSystem.Windows, null, null, false)]
    [InlineData(HostSystem.MacOS, null, null, false)]
    public void Only_an_X11_or_Wayland_system_needs_a_display_variable_for_a_window(HostSystem system, string? display, string? wayland, bool refused)
    {
        var missing = HostSystems.MissingDisplay(system, name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        // Only the presence of an answer is compared, so its wording can change without touching
        // this test.
        Assert.Equal(refused, missing is not null);
    }

    [Theory]
    [InlineData(HostSystem.Linux, false)]
    [InlineData(HostSystem.Windows, true)]
    [InlineData(HostSystem.MacOS, true)]
    public void Headless_draws_offscreen_on_linux_and_in_a_hidden_window_elsewhere(HostSystem system, bool window) =>
        Assert.Equal(window, DesktopHost.HeadlessNeedsWindow(system));

    /// <summary>
    /// The version that leads the text decides, after any OpenGL ES prefix: 1.4 (2.1 Mesa 7.0.4)
    /// counts as 1.4 and is too old despite the 2.1 in brackets. Text with no readable version is
    /// let through, so an odd driver string does not stop the game.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Compatibility Profile) Mesa 22.3.6", false)]
    [InlineData("2.1 Mesa 9.0", false)]
    [InlineData("1.1.0", true)]
    [InlineData("1.4 (2.1 Mesa 7.0.4)", true)]
    [InlineData("OpenGL ES 3.2 Mesa", false)]
    [InlineData("OpenGL ES 1.1", true)]
    [InlineData("", false)]
    [InlineData("not a version", false)]
    public void A_graphics_device_below_opengl_2_is_told_apart(string version, bool tooOld) =>
        Assert.Equal(tooOld, GraphicsSupport.IsTooOld(version));

    [Fact]
    public void A_missing_graphics_device_is_recognised_inside_what_monogame_wraps_it_in()
    {
        // The outer exception has the same type as the unrelated one below, so recognition has to
        // rest on the inner exception and not on InvalidOperationException itself.
        var wrapped = new InvalidOperationException("start-up failed", GraphicsSupport.TooOld("1.1"));

        Assert.True(GraphicsSupport.IsUnavailable(wrapped));
        Assert.False(GraphicsSupport.IsUnavailable(new InvalidOperationException("a fault of the game's own")));
    }
}
