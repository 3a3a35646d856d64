/*
 * Compares the version in Directory.Build.props with GameVersion.Text, the output of --version and
 * the main menu's label. The expected number is read from the XML at each call, so a new version
 * needs no change here.
 */
using System.Xml.Linq;
using Brassvale.Platform;
using Brassvale.Shell;
using Brassvale.Tests.Platform;
using Brassvale.Ui;

namespace Brassvale.Tests.Release;

/// <summary>One version number, in Directory.Build.props, is the one the game shows everywhere.</summary>
public sealed class VersionTests
{
    /// <summary>
    /// Single throws unless there is exactly one Version element, so adding a second one fails
    /// these tests.
    /// </summary>
    private static string PropsVersion() =>
        XDocument.Load(RepoFiles.Path("Directory.Build.props")).Descendants("Version").Single().Value;

    [Fact]
    public void The_game_reports_the_version_written_in_Directory_Build_props()
    {
        // Three numbers and nothing else: 1.2.3 passes, while 1.2 and 1.2.3-beta do not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", PropsVersion());
        Assert.Equal(PropsVersion(), GameVersion.Text);
    }

    [Fact]
    public void The_version_option_prints_the_version_and_opens_nothing()
    {
        var (exitCode, output) = ProgramLaunchTests.Launch("--version");

        Assert.Equal(0, exitCode);
        // Only surrounding white space is trimmed, so any further line of output fails the
        // comparison.
        Assert.Equal("Brassvale " + PropsVersion(), output.Trim());
    }

    [Fact]
    public void The_menu_shows_the_version_in_its_bottom_right_corner()
    {
        var canvas = new UiCanvas();
        var menu = canvas.Root.AddComponent(new MainMenu());
        menu.Build(canvas.Root, null, null, null);

        var label = menu.VersionLabel!;

        Assert.Contains(PropsVersion(), label.Text);
        // Anchors run from 0 to 1 with y pointing up, so (1, 0) is the bottom right corner.
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), label.Element.AnchorMin);
        Assert.Equal(TextAnchor.LowerRight, label.Alignment);
    }
}
