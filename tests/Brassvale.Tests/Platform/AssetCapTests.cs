using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Tests.Reliability;

namespace Brassvale.Tests.Platform;

/// <summary>
/// Every kind of asset has one size cap and nothing reads past it: a file over its cap is a broken asset, and the
/// length the file system reports is never trusted for how much is read.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AssetCapTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    // Sparse: a file of the cap's size costs no disk and no time to make.
    private void Sized(string relative, long length)
    {
        var path = temp.Combine("assets", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        stream.SetLength(length);
    }

    [Theory]
    [InlineData("Config/news", ".csv", AssetLimits.TableBytes, true)]
    [InlineData("Config/news", ".csv", AssetLimits.TableBytes + 1L, false)]
    [InlineData("GameArt/menu_bg", ".png", AssetLimits.PictureBytes + 1L, false)]
    [InlineData("Audio/bgm", ".wav", AssetLimits.SoundBytes, true)]
    [InlineData("Audio/bgm", ".wav", AssetLimits.SoundBytes + 1L, false)]
    [InlineData("Audio/bgm", ".ogg", AssetLimits.SoundBytes + 1L, false)]
    [InlineData("Fonts/GameFont", ".otf", AssetLimits.FontBytes + 1L, false)]
    [InlineData("Fonts/GameFont", ".ttf", AssetLimits.FontBytes + 1L, false)]
    [InlineData("Audio/bgm", ".ogg", AssetLimits.SoundBytes, true, true)]
    [InlineData("Audio/bgm", ".ogg", AssetLimits.SoundBytes + 1L, false, true)]
    public void An_asset_over_its_kinds_cap_is_missing(string path, string extension, long length, bool read, bool opened = false)
    {
        Sized(path + extension, length);

        // Opened to be read as it plays (the music) or read whole: the same cap either way.
        var store = new FileAssetStore(temp.Combine("assets"), log);
        using var stream = opened ? store.OpenRead(path, extension) : null;
        var size = opened ? stream?.Length : store.ReadBytes(path, extension)?.Length;

        Assert.Equal(read, size is not null);
        if (read)
            Assert.Equal(length, size);
        else
            Assert.Contains("is larger than", Assert.Single(log.Infos));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_file_longer_than_its_reported_length_is_still_read_only_up_to_the_cap()
    {
        // Files under /proc report a length of 0 whatever they hold.
        const string status = "/proc/self/status";
        Assert.Equal(0, new FileInfo(status).Length);

        var small = RegularFile.Read(status, 16);
        var whole = RegularFile.Read(status, 1 << 20);

        Assert.Equal(RegularFile.Status.TooLarge, small.Status);
        Assert.Null(small.Bytes);
        Assert.Equal(RegularFile.Status.Read, whole.Status);
        Assert.Contains("Name:", System.Text.Encoding.ASCII.GetString(whole.Bytes!));
    }

    [DeviceNodeFact]
    public void A_device_that_never_ends_is_refused_before_a_byte_is_read()
    {
        var zero = temp.Combine("zero");
        PipesAndDevices.MakeCharacterDevice(zero, 1, 5);

        var result = RegularFile.Read(zero, AssetLimits.SoundBytes);

        Assert.Equal(RegularFile.Status.NotRegular, result.Status);
        Assert.Equal("is a character device, not a file", result.Reason);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(4097)]
    public void A_file_up_to_the_cap_is_read_whole_and_one_byte_more_is_refused(int cap)
    {
        var exact = temp.Combine("exact");
        var over = temp.Combine("over");
        var content = new byte[cap + 1];
        new Random(cap).NextBytes(content);
        File.WriteAllBytes(exact, content[..cap]);
        File.WriteAllBytes(over, content);

        Assert.Equal(content[..cap], RegularFile.Read(exact, cap).Bytes);
        Assert.Equal(RegularFile.Status.TooLarge, RegularFile.Read(over, cap).Status);
        Assert.Equal(RegularFile.Status.Missing, RegularFile.Read(temp.Combine("absent"), cap).Status);
    }
}
