using System.IO.Compression;
using Brassvale.Platform;
using Brassvale.Tests.Platform;
using Xunit.Abstractions;

namespace Brassvale.Tests.Release;

/// <summary>
/// tools/release.sh builds the win-x64 package: one executable with the two native libraries loose beside it and the
/// player's papers. Where Wine and Xvfb are on the machine the script plays it under Wine, and says so.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class WindowsPackageTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    [Trait(TestCategory.Name, TestCategory.Slow)]
    public void The_windows_package_is_one_executable_with_its_native_libraries_and_plays_under_wine_where_wine_is()
    {
        var dist = temp.Combine("dist");
        var log = ReleasePackageTests.Release(output, dist, "win-x64");
        var name = "brassvale-" + GameVersion.Text + "-win-x64";
        var sums = File.ReadAllLines(Path.Combine(dist, "SHA256SUMS"));
        Assert.Contains(sums, line => line.EndsWith("  " + name + ".zip", StringComparison.Ordinal));
        using (var zip = ZipFile.OpenRead(Path.Combine(dist, name + ".zip")))
        {
            var entries = zip.Entries.Select(e => e.FullName).ToHashSet(StringComparer.Ordinal);
            foreach (var file in new[] { "Brassvale.exe", "SDL2.dll", "openal.dll", "README.txt", "THIRD-PARTY-NOTICES.txt", "LICENSE.txt" })
                Assert.Contains(name + "/" + file, entries);
            Assert.DoesNotContain(entries, e => e.EndsWith(".pdb", StringComparison.Ordinal));
        }

        if (!ReleasePackageTests.OnPath("wine") || !ReleasePackageTests.OnPath("Xvfb"))
        {
            Assert.Contains("the Windows package was not played: wine and Xvfb are not both here", log);
            output.WriteLine("Wine or Xvfb is not on this machine: the Windows package was built, not played.");
            return;
        }
        // Wine that cannot make a prefix on this machine is Wine's fault, not the package's: the script says so plainly.
        if (!log.Contains("the Windows package was not played: Wine could not make its prefix", StringComparison.Ordinal))
            Assert.Contains("ok under Wine: a window and a headless run drew their pictures, --version printed, settings in %APPDATA%\\Brassvale", log);
    }
}
