/*
 * Exercises FileAssetStore against a real folder tree on disk, checking both what a read returns
 * and what it logs. The constructor writes two genuine assets, a file outside the root, and links
 * that either stay inside the root or point out of it. Each test then builds a store over that
 * root, or over one of its own, and asserts on the bytes or null and on the warnings gathered in
 * the shared log. xUnit makes a new instance for each test case, so the tree and the log start
 * fresh and Dispose ends them.
 */
using System.Text;
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

// File modes and symbolic links are pinned as a Linux desktop sees them.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FileAssetStoreTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();
    private readonly string root;

    public FileAssetStoreTests()
    {
        root = temp.Combine("assets");
        temp.Write("assets/Config/game_config.csv", "key,value");
        temp.Write("assets/GameArt/Icons/gear.png", "png bytes");
        temp.Write("outside/secret.png", "not an asset");
        File.CreateSymbolicLink(temp.Combine("assets/GameArt/Icons/escape.png"), temp.Combine("outside/secret.png"));
        Directory.CreateSymbolicLink(temp.Combine("assets/GameArt/Linked"), temp.Combine("outside"));
        // A relative target counts from the link's own folder: three steps up from
        // assets/GameArt/Icons lead past assets, to the level that holds outside.
        File.CreateSymbolicLink(temp.Combine("assets/GameArt/Icons/relative.png"), "../../../outside/secret.png");
        File.CreateSymbolicLink(temp.Combine("assets/GameArt/Icons/alias.png"), "gear.png");
    }

    public void Dispose() => temp.Dispose();

    private FileAssetStore Store() => new(root, log);

    [Fact]
    public void Reads_a_file_by_path_plus_the_requested_extension()
    {
        var bytes = Store().ReadBytes("Config/game_config", ".csv");

        Assert.Equal("key,value", Encoding.UTF8.GetString(bytes!));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_missing_file_is_null_without_a_warning()
    {
        var store = Store();

        Assert.Null(store.ReadBytes("Config/news", ".csv"));
        // The same name exists as .csv, so null here shows that the extension takes part in the
        // lookup.
        Assert.Null(store.ReadBytes("Config/game_config", ".png"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_link_that_stays_inside_the_folder_is_followed()
    {
        Assert.Equal("png bytes", Encoding.UTF8.GetString(Store().ReadBytes("GameArt/Icons/alias", ".png")!));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside/secret")]
    [InlineData("GameArt/../../outside/secret")]
    [InlineData("GameArt/Icons/..")]
    [InlineData("GameArt\\Icons\\gear")]
    [InlineData("C:Icons/gear")]
    [InlineData("GameArt/Icons/gear\0")]
    [InlineData("")]
    [InlineData("GameArt/Icons/escape")]
    [InlineData("GameArt/Icons/relative")]
    [InlineData("GameArt/Linked/secret")]
    public void A_path_that_could_leave_the_folder_is_missing_and_warned_once(string path)
    {
        var store = Store();

        Assert.Null(store.ReadBytes(path, ".png"));
        // The repeat must give null again but add no second warning, or a path asked for in every
        // frame would flood the log.
        Assert.Null(store.ReadBytes(path, ".png"));

        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith("[Assets]", warning);
    }

    [Fact]
    public void Each_refused_path_gets_its_own_warning()
    {
        var store = Store();

        store.ReadBytes("../a", ".png");
        store.ReadBytes("../b", ".png");
        // A repeat of the first path: three refused reads, two distinct paths, two warnings.
        store.ReadBytes("../a", ".png");

        Assert.Equal(2, log.Warnings.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("png")]
    [InlineData("./png")]
    [InlineData(".p/ng")]
    public void A_malformed_extension_is_refused(string extension)
    {
        // GameArt/Icons/gear.png exists, so the null can only come from the extension.
        Assert.Null(Store().ReadBytes("GameArt/Icons/gear", extension));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_root_reached_through_a_link_still_serves_its_files()
    {
        var linkedRoot = temp.Combine("linked-assets");
        Directory.CreateSymbolicLink(linkedRoot, root);

        var store = new FileAssetStore(linkedRoot, log);

        Assert.NotNull(store.ReadBytes("GameArt/Icons/gear", ".png"));
        // A linked root must not loosen the check: gear.png lies inside the folder the link leads
        // to, while escape.png still resolves outside it.
        Assert.Null(store.ReadBytes("GameArt/Icons/escape", ".png"));
    }

    [Fact]
    public void A_missing_root_warns_once_and_serves_nothing()
    {
        var store = new FileAssetStore(temp.Combine("nowhere"), log);

        Assert.Null(store.ReadBytes("Config/game_config", ".csv"));
        // A second, different path adds no warning, because a missing root is reported once for
        // the store and not once per path.
        Assert.Null(store.ReadBytes("Config/news", ".csv"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_link_loop_is_missing()
    {
        File.CreateSymbolicLink(temp.Combine("assets/loop_a.png"), "loop_b.png");
        File.CreateSymbolicLink(temp.Combine("assets/loop_b.png"), "loop_a.png");

        // Resolving loop_a leads to loop_b and back without end, so the read has to give up with
        // null instead of throwing.
        Assert.Null(Store().ReadBytes("loop_a", ".png"));
    }
}
