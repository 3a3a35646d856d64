/*
 * Tests how InstallLayout.ResourcesFor picks the folder that holds the game's assets, given the
 * program's base folder and, where known, the executable's folder. The tests build small trees in
 * a temporary directory; the asset files are empty, since their place is what counts.
 */
using Brassvale.Platform;

namespace Brassvale.Tests.Platform;

public sealed class InstallLayoutTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void An_app_bundle_keeps_the_games_files_in_its_resources()
    {
        temp.Write("Brassvale.app/Contents/Resources/assets/Config/texts.csv", "");
        Directory.CreateDirectory(temp.Combine("Brassvale.app", "Contents", "MacOS"));

        // The base folder is passed with a trailing slash, which must not upset the step from
        // MacOS up to Contents and down to Resources.
        Assert.Equal(temp.Combine("Brassvale.app", "Contents", "Resources"),
            InstallLayout.ResourcesFor(temp.Combine("Brassvale.app", "Contents", "MacOS") + "/", null));
    }

    [Fact]
    public void A_program_that_runs_from_an_unpacked_copy_finds_its_files_beside_the_executable()
    {
        temp.Write("game/assets/Config/texts.csv", "");
        Directory.CreateDirectory(temp.Combine("unpacked"));

        Assert.Equal(temp.Combine("game"), InstallLayout.ResourcesFor(temp.Combine("unpacked"), temp.Combine("game")));
        // Loose files beside the runtime come first, as in every build before.
        temp.Write("unpacked/assets/Config/texts.csv", "");
        Assert.Equal(temp.Combine("unpacked"), InstallLayout.ResourcesFor(temp.Combine("unpacked"), temp.Combine("game")));
    }
}
