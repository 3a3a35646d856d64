/*
 * Builds the linux-x64 package by running the release script as a child process, then checks the
 * result from outside: its checksum entry, a headless run of the unpacked launcher, the files
 * shipped and left out, and a round trip through the install and uninstall scripts. The order in
 * the test matters, because the install check reuses the folder that the play check unpacked.
 * Everything is written under one temporary directory. Release and OnPath are internal static so
 * that the Windows package's test shares the same build step and tool lookup.
 */
using System.Diagnostics;
using Brassvale.Platform;
using Brassvale.Tests.Platform;
using Xunit.Abstractions;

namespace Brassvale.Tests.Release;

/// <summary>
/// tools/release.sh builds the linux-x64 package; unpacked into a fresh folder it plays headless with no SDK
/// anywhere on the PATH, and its install.sh puts it on a fresh home's menu. The Windows package has its own test, so
/// the two builds run side by side. (The macOS packages are built by the script alone.)
/// </summary>
[Trait(TestCategory.Name, TestCategory.Slow)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReleasePackageTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so the
    /// folder lives exactly as long as one test.
    /// </summary>
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_linux_package_unpacked_anywhere_plays_headless_without_the_SDK()
    {
        var dist = temp.Combine("dist");
        var log = Release(output, dist, "linux-x64");
        var sums = File.ReadAllLines(Path.Combine(dist, "SHA256SUMS"));
        // The two leading spaces are the separator between hash and file name in a checksum list,
        // so the match covers the whole name and not the tail of a longer one.
        Assert.Contains(sums, line => line.EndsWith("  brassvale-" + GameVersion.Text + "-linux-x64.tar.gz", StringComparison.Ordinal));
        var name = "brassvale-" + GameVersion.Text + "-linux-x64";
        var package = Path.Combine(dist, name + ".tar.gz");
        Assert.True(File.Exists(package), "no " + package + " in:\n" + log);
        Assert.Matches(name + @"\.tar\.gz +\d+\.\d MB", log);

        // The space in the folder name is deliberate: a launcher or script that leaves its own
        // path unquoted breaks on it.
        var unpacked = temp.Combine("unpacked here");
        Directory.CreateDirectory(unpacked);
        var untar = new ProcessStartInfo("tar") { ArgumentList = { "-C", unpacked, "-xzf", package } };
        Assert.Equal(0, ChildProcess.Run(untar, TimeSpan.FromMinutes(2)).ExitCode);
        var root = Path.Combine(unpacked, name);

        // Only the two tools the launcher needs: no dotnet, no SDK.
        var path = temp.Combine("path");
        Directory.CreateDirectory(path);
        foreach (var tool in new[] { "dirname", "readlink" })
            File.CreateSymbolicLink(Path.Combine(path, tool), Path.Combine("/usr/bin", tool));
        // The working directory is the folder above the package, so the launcher has to find the
        // game from its own location and not from the current directory.
        var play = new ProcessStartInfo(Path.Combine(root, "brassvale")) { WorkingDirectory = unpacked };
        // Environment starts as a copy of this process's variables. Clearing it keeps out things
        // like DOTNET_ROOT, which could lend the game a runtime from this machine and hide that
        // the package lacks one.
        play.Environment.Clear();
        play.Environment["PATH"] = path;
        play.Environment["HOME"] = temp.Combine("home");
        play.Environment["XDG_STATE_HOME"] = temp.Combine("state");
        // The null driver of OpenAL Soft lets the game run on a machine with no sound device.
        play.Environment["ALSOFT_DRIVERS"] = "null";
        var shot = temp.Combine("shot.png");
        foreach (var arg in new[] { "--headless", "--frames", "30", "--screenshot", shot, "--settings-dir", temp.Combine("settings") })
            play.ArgumentList.Add(arg);
        var (played, playLog) = ChildProcess.Run(play, TimeSpan.FromMinutes(2));

        Assert.True(played == 0, $"exit code {played}:\n{playLog}");
        var png = PngPixels.Read(File.ReadAllBytes(shot));
        // The pixel sampled next is given on a 1080 × 1920 layout and scaled to this picture: 540
        // * 340 / 1080 = 170 and 960 * 1288 / 1920 = 644. Multiplying first matters, because 340 /
        // 1080 in integers is 0.
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The consent gate's cyan "同意并继续" over the menu: the game itself drew it, fonts and art included.
        var (r, g, b, _) = png[png.Width * 340 / 1080, png.Height * 1288 / 1920];
        Assert.True(b > 200 && g > 150 && r < 120, $"agree button pixel was ({r}, {g}, {b})");
        Assert.True(File.Exists(temp.Combine("state", "brassvale", SessionLog.FileName)), "the packaged game kept no log file");

        var game = Path.Combine(root, "game");
        Assert.True(File.Exists(Path.Combine(game, "libcoreclr.so")), "the package does not carry its runtime");
        Assert.False(File.Exists(Path.Combine(game, "dotnet")));
        // These belong to the .NET runtime's dump, debugger and alternative garbage collector
        // support, which a self-contained publish can bring along and playing does not need.
        Assert.All(new[] { "createdump", "libmscordbi.so", "libmscordaccore.so", "libclrgc.so" }, file => Assert.False(File.Exists(Path.Combine(game, file)), file + " ships"));
        // The mode is read from the file tar unpacked, so this shows that the archive itself
        // carries the execute bit.
        Assert.True((File.GetUnixFileMode(Path.Combine(root, "brassvale")) & UnixFileMode.OtherExecute) != 0, "the launcher is not executable for everyone");
        Assert.False(File.Exists(Path.Combine(game, "Brassvale.pdb")), "the symbols ship in the package instead of their own archive");
        foreach (var paper in new[] { "README.txt", "THIRD-PARTY-NOTICES.txt", "LICENSE.txt", "CHANGELOG.txt" })
            Assert.True(File.Exists(Path.Combine(root, paper)), paper + " is not at the package's top");
        var notices = File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt"));
        foreach (var component in new[] { "OpenAL Soft", "GNU LIBRARY GENERAL PUBLIC LICENSE", "SDL2", "Microsoft Public License", ".NET runtime", "FontStashSharp", "StbImageSharp", "NVorbis", "SIL OPEN FONT LICENSE" })
            Assert.Contains(component, notices);
        // The bitmap-font reader and the XML and HTTP code it would pull in are trimmed away; the HMAC of the device id stays.
        Assert.All(new[] { "Cyotek.Drawing.BitmapFont.dll", "System.Private.Xml.dll", "System.Net.Http.dll", "System.Net.Security.dll" },
            file => Assert.False(File.Exists(Path.Combine(game, file)), file + " ships"));
        Assert.True(File.Exists(Path.Combine(game, "System.Security.Cryptography.dll")), "the device id's HMAC is trimmed away");
        // The change log has to open with the current version's heading, so raising the version
        // without writing its entry fails here.
        Assert.StartsWith("## " + GameVersion.Text, File.ReadAllText(Path.Combine(root, "CHANGELOG.txt")));
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            // The picture is decoded and its real size compared, since the folder name alone would
            // not reveal an icon exported at the wrong size.
            var icon = PngPixels.Read(File.ReadAllBytes(Path.Combine(root, "icons", "hicolor", $"{size}x{size}", "apps", "brassvale.png")));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
        // Runs last because it needs the unpacked folder: the installed menu entry and link point
        // back into it.
        InstallsOnAFreshHomeAndUninstalls(root);
    }

    // A home with nothing in it: no ~/.local at all.
    private void InstallsOnAFreshHomeAndUninstalls(string root)
    {
        var home = temp.Combine("fresh home");
        Directory.CreateDirectory(home);
        var (installed, installLog) = RunScript(Path.Combine(root, "install.sh"), home);
        Assert.True(installed == 0, installLog);

        var entry = Path.Combine(home, ".local", "share", "applications", "brassvale.desktop");
        var lines = File.ReadAllLines(entry);
        // The lines are compared whole, so the quotes are part of the check; the path contains a
        // space and would split into two arguments without them.
        Assert.Contains("Exec=\"" + Path.Combine(root, "brassvale") + "\"", lines);
        Assert.Contains("Name[zh_CN]=黄铜谷", lines);
        Assert.Contains("Icon=brassvale", lines);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "brassvale.png")));
        // ResolveLinkTarget gives null for a file that is not a link, so an install that copied
        // the launcher fails here too. With false it follows one link only, which must lead
        // straight to the package.
        Assert.Equal(Path.Combine(root, "brassvale"), File.ResolveLinkTarget(Path.Combine(home, ".local", "bin", "brassvale"), false)?.FullName);
        if (OnPath("desktop-file-validate"))
        {
            var validate = new ProcessStartInfo("desktop-file-validate") { ArgumentList = { entry } };
            var (valid, problems) = ChildProcess.Run(validate, TimeSpan.FromMinutes(1));
            // Silence is required as well as exit code 0, so a mere warning from the validator
            // also fails the test.
            Assert.True(valid == 0 && problems.Trim().Length == 0, "desktop-file-validate: " + problems);
        }
        else
        {
            output.WriteLine("desktop-file-validate is not on this machine: the menu entry was checked by its lines alone.");
        }

        var (removed, removeLog) = RunScript(Path.Combine(root, "uninstall.sh"), home);
        Assert.True(removed == 0, removeLog);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(Path.Combine(home, ".local", "bin", "brassvale")));
        // GetFiles throws when its folder is missing, so this also relies on the uninstall leaving
        // the icons folder in place after taking the game's pictures out of it.
        Assert.Empty(Directory.GetFiles(Path.Combine(home, ".local", "share", "icons"), "brassvale.png", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Starts the script itself rather than passing it to a shell, so it needs its execute bit and
    /// its interpreter line. With the environment cleared, a variable such as XDG_DATA_HOME from
    /// the tester's session cannot steer the install away from the given home.
    /// </summary>
    private static (int ExitCode, string Output) RunScript(string script, string home)
    {
        var start = new ProcessStartInfo(script);
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = "/usr/bin:/bin";
        return ChildProcess.Run(start, TimeSpan.FromMinutes(1));
    }

    /// <summary>Runs tools/release.sh for <paramref name="rid"/> into <paramref name="dist"/>, asserting it succeeded; returns its log.</summary>
    internal static string Release(ITestOutputHelper output, string dist, string rid)
    {
        var build = new ProcessStartInfo("bash") { WorkingDirectory = RepoFiles.Path(".") };
        build.ArgumentList.Add(RepoFiles.Path("tools/release.sh"));
        build.ArgumentList.Add("--only");
        build.ArgumentList.Add(rid);
        build.ArgumentList.Add(dist);
        var (built, log) = ChildProcess.Run(build, TimeSpan.FromMinutes(20));
        // Written before the assertion so that the build log is in the test's output whether or
        // not the build succeeded.
        output.WriteLine(log);
        Assert.True(built == 0, "tools/release.sh failed:\n" + log);
        // Checked here, and not in the callers, because the symbols archive is expected from a
        // build for either platform.
        var sums = File.ReadAllLines(Path.Combine(dist, "SHA256SUMS"));
        Assert.Contains(sums, line => line.EndsWith("  brassvale-" + GameVersion.Text + "-symbols.tar.gz", StringComparison.Ordinal));
        return log;
    }

    /// <summary>
    /// Empty PATH entries are skipped because Path.Combine("", tool) is just the tool's name and
    /// would look in the current directory. An unset PATH becomes one empty entry and so gives
    /// false. Only the file's existence is tested, not whether it can be run.
    /// </summary>
    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, tool)));
}
