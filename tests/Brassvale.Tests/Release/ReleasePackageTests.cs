/*
 * Runs the release script, unpacks its archive, starts the packaged launcher in an almost empty
 * environment, then inspects the screenshot, the log file and the package's contents. The steps
 * build on each other, so each exit code is checked before going on, and the output of the build
 * and of the game goes into their failure messages. The test needs bash, tar and whatever the
 * script builds with, and everything it names for output lies in the temporary folder.
 */
using System.Diagnostics;
using Brassvale.Platform;
using Brassvale.Tests.Platform;
using Xunit.Abstractions;

namespace Brassvale.Tests.Release;

/// <summary>
/// tools/release.sh builds the linux-x64 package; unpacked into a fresh folder it plays headless with no SDK
/// anywhere on the PATH. (The Windows and macOS packages are built by the script alone: they add a minute.)
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReleasePackageTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_linux_package_unpacked_anywhere_plays_headless_without_the_SDK()
    {
        var dist = temp.Combine("dist");
        var build = new ProcessStartInfo("bash") { WorkingDirectory = RepoFiles.Path(".") };
        build.ArgumentList.Add(RepoFiles.Path("tools/release.sh"));
        build.ArgumentList.Add("--only");
        build.ArgumentList.Add("linux-x64");
        build.ArgumentList.Add(dist);
        var (built, log) = ChildProcess.Run(build, TimeSpan.FromMinutes(15));
        output.WriteLine(log);
        Assert.True(built == 0, "tools/release.sh failed:\n" + log);
        var name = "brassvale-" + GameVersion.Text + "-linux-x64";
        var package = Path.Combine(dist, name + ".tar.gz");
        Assert.True(File.Exists(package), "no " + package + " in:\n" + log);
        // The script must also print the archive's name and its size with one decimal, in the form
        // "name.tar.gz 45.6 MB".
        Assert.Matches(name + @"\.tar\.gz +\d+\.\d MB", log);

        var unpacked = temp.Combine("unpacked");
        Directory.CreateDirectory(unpacked);
        var untar = new ProcessStartInfo("tar") { ArgumentList = { "-C", unpacked, "-xzf", package } };
        Assert.Equal(0, ChildProcess.Run(untar, TimeSpan.FromMinutes(2)).ExitCode);
        // The archive must hold a top folder named like the package itself; the later paths start
        // from it.
        var root = Path.Combine(unpacked, name);

        // Only the two tools the launcher needs: no dotnet, no SDK.
        var path = temp.Combine("path");
        Directory.CreateDirectory(path);
        foreach (var tool in new[] { "dirname", "readlink" })
            File.CreateSymbolicLink(Path.Combine(path, tool), Path.Combine("/usr/bin", tool));
        var play = new ProcessStartInfo(Path.Combine(root, "brassvale")) { WorkingDirectory = unpacked };
        // Clearing has to come before the entries below. It also removes inherited variables such
        // as DOTNET_ROOT, which could lead the game to an installed runtime and hide a missing
        // one.
        play.Environment.Clear();
        play.Environment["PATH"] = path;
        play.Environment["HOME"] = temp.Combine("home");
        play.Environment["XDG_STATE_HOME"] = temp.Combine("state");
        // Selects OpenAL Soft's null output, so the game can start on a machine without a sound
        // device.
        play.Environment["ALSOFT_DRIVERS"] = "null";
        var shot = temp.Combine("shot.png");
        foreach (var arg in new[] { "--headless", "--frames", "30", "--screenshot", shot, "--settings-dir", temp.Combine("settings") })
            play.ArgumentList.Add(arg);
        var (played, playLog) = ChildProcess.Run(play, TimeSpan.FromMinutes(2));

        Assert.True(played == 0, $"exit code {played}:\n{playLog}");
        var png = PngPixels.Read(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (png.Width, png.Height));
        // The consent gate's cyan "同意并继续" over the menu: the game itself drew it, fonts and art included.
        var (r, g, b, _) = png[png.Width * 340 / 1080, png.Height * 1288 / 1920];
        // The sampled point is scaled from a 1080 by 1920 layout: 540 * 340 / 1080 = 170 and 960 *
        // 1288 / 1920 = 644. Multiplying first matters, since 340 / 1080 is zero in integers.
        // Ranges rather than exact values leave room for small differences in drawing.
        Assert.True(b > 200 && g > 150 && r < 120, $"agree button pixel was ({r}, {g}, {b})");
        Assert.True(File.Exists(temp.Combine("state", "brassvale", SessionLog.FileName)), "the packaged game kept no log file");

        var game = Path.Combine(root, "game");
        // libcoreclr.so is the .NET runtime itself, so finding it here, and no dotnet host, shows
        // that the package brings its own.
        Assert.True(File.Exists(Path.Combine(game, "libcoreclr.so")), "the package does not carry its runtime");
        Assert.False(File.Exists(Path.Combine(game, "dotnet")));
        // These serve crash dumps, debugging and an alternative garbage collector; the run above
        // has already shown that the game plays without them.
        Assert.All(new[] { "createdump", "libmscordbi.so", "libmscordaccore.so", "libclrgc.so" }, file => Assert.False(File.Exists(Path.Combine(game, file)), file + " ships"));
        // The bit for other users is the one tested, because an owner-only launcher would not
        // start for anyone else on a shared installation.
        Assert.True((File.GetUnixFileMode(Path.Combine(root, "brassvale")) & UnixFileMode.OtherExecute) != 0, "the launcher is not executable for everyone");
        var desktop = File.ReadAllLines(Path.Combine(root, "brassvale.desktop"));
        // Both entries are bare names, so the desktop finds the program on the PATH and the icon
        // in its theme, which is why the icons below follow the hicolor folder layout.
        Assert.Contains("Exec=brassvale", desktop);
        Assert.Contains("Icon=brassvale", desktop);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = PngPixels.Read(File.ReadAllBytes(Path.Combine(root, "icons", "hicolor", $"{size}x{size}", "apps", "brassvale.png")));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }
    }
}
