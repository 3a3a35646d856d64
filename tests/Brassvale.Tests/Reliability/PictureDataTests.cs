/*
 * Tests two limits on pictures: a PNG with too little compressed data for the size in its header
 * is refused, and decoded pictures together may not pass a shared PictureBudget. Png builds
 * one-colour pictures in memory, with a false size or spoiled data on request, and OnDisk passes
 * them through a FileAssetStore. Tests then load them with a SpriteBatchRenderer and watch the
 * budget's Left, or ask PngHeader.DataProblem directly. The last test launches the game on a copy
 * of the assets in which each PNG lies about its size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Brassvale.Designer;
using Brassvale.Platform;
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// Pictures are bounded together, not only one by one: a header is believed only when the data could hold what it
/// promises, and all decoded pictures share one budget; past either, a picture is a broken asset.
/// </summary>
public sealed class PictureDataTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    /// <summary>An 8-bit RGBA PNG of one colour; <paramref name="claimed"/> puts another size in its header than its data holds.</summary>
    internal static byte[] Png(int width, int height, (int Width, int Height)? claimed = null, bool brokenData = false)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)(claimed?.Width ?? width));
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)(claimed?.Height ?? height));
        // Bit depth 8 and colour type 6 give four bytes a pixel. The last three header bytes stay
        // 0: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        PngChunks.Write(file, "IHDR", header);
        using var raw = new MemoryStream();
        // The deflate stream must be closed before raw is copied, because closing it writes the
        // final block and the checksum; leaveOpen keeps raw itself usable.
        using (var deflate = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A row is one filter byte, left at 0 for no filter, then four bytes a pixel: 1025
            // bytes at width 256.
            var row = new byte[1 + width * 4];
            for (var x = 0; x < width; x++)
                row.AsSpan(1 + x * 4, 4).Fill(0x80);
            for (var y = 0; y < height; y++)
                deflate.Write(row);
        }
        var data = raw.ToArray();
        // The two-byte zlib header and the data's length stay as they were, but a first block byte
        // of 0xFF names deflate's reserved block type, so unpacking fails.
        if (brokenData)
            data.AsSpan(2).Fill(0xFF);
        PngChunks.Write(file, "IDAT", data);
        PngChunks.Write(file, "IEND", []);
        return file.ToArray();
    }


    // Written to disk and read back the way the game reads its pictures.
    internal byte[] OnDisk(string name, byte[] content)
    {
        var path = temp.Combine("assets", "GameArt", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
        return new FileAssetStore(temp.Combine("assets"), log).ReadBytes("GameArt/" + name, ".png")!;
    }

    /// <summary>
    /// In the last case the header asks for 4096 × 4096 × 4 bytes, 64 MiB, while the data unpacks
    /// to 16 rows of 65 bytes, 1040 in all.
    /// </summary>
    public static TheoryData<string, byte[]> LyingPictures => new()
    {
        // 68 bytes that promise 256 MiB of pixels.
        { "8192 x 8192 from a 1 x 1 picture's data", Png(1, 1, claimed: (8192, 8192)) },
        { "8192 x 1 from a 1 x 1 picture's data", Png(1, 1, claimed: (8192, 1)) },
        { "4096 x 4096 from a 16 x 16 picture's data", Png(16, 16, claimed: (4096, 4096)) },
    };

    [Theory]
    [MemberData(nameof(LyingPictures))]
    public void A_header_the_data_cannot_fill_is_refused_before_its_pixels_are_allocated(string lie, byte[] content)
    {
        var bytes = OnDisk("menu_bg", content);
        var budget = new PictureBudget(AssetLimits.DecodedPictureBytes);
        var renderer = new SpriteBatchRenderer(log, budget);

        var texture = renderer.LoadTexture(bytes);

        Assert.True(texture == -1, lie);
        Assert.Contains("bytes of picture data cannot hold the", Assert.Single(log.Infos));
        // A refused picture must leave the budget whole, or lying files would use up the room of
        // honest ones.
        Assert.Equal(budget.Capacity, budget.Left);
    }

    /// <summary>
    /// One colour is the hardest honest case, as it packs close to deflate's limit of about 1032 to
    /// 1. At 1080 × 1920 the rows come to 8,296,320 bytes, which may shrink to little more than 8
    /// KB and must still pass.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(256, 256)]
    [InlineData(1080, 1920)]
    public void An_honest_picture_of_one_colour_passes_however_well_it_packs(int width, int height)
    {
        Assert.Null(PngHeader.DataProblem(Png(width, height)));
    }

    [Fact]
    public void Every_shipped_picture_passes_the_data_check()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "assets");
        var pictures = Directory.GetFiles(root, "*.png", SearchOption.AllDirectories);

        Assert.NotEmpty(pictures);
        Assert.All(pictures, p => Assert.Null(PngHeader.DataProblem(File.ReadAllBytes(p))));
    }

    [Fact]
    public void Pictures_past_the_budget_together_are_refused_and_a_picture_that_fails_to_decode_takes_nothing()
    {
        // Room for four 256 x 256 pictures (256 KiB each decoded).
        var budget = new PictureBudget(1 << 20);
        var renderer = new SpriteBatchRenderer(log, budget);
        var pictures = Enumerable.Range(0, 5).Select(i => OnDisk("icon_" + i, Png(256, 256))).ToArray();

        // The broken picture goes first, while the budget is full. Had it kept its 256 KiB, only
        // three of the five good ones would fit.
        Assert.Equal(-1, renderer.LoadTexture(OnDisk("broken", Png(256, 256, brokenData: true))));
        Assert.Equal(budget.Capacity, budget.Left);
        // ToArray loads the pictures here, in order, so the fifth is the one refused. Four take 4
        // × 262,144 = 1,048,576 bytes, the whole budget, so an exact fit is allowed.
        var textures = pictures.Select(renderer.LoadTexture).ToArray();

        Assert.All(textures[..4], t => Assert.True(t >= 0));
        Assert.Equal(-1, textures[4]);
        Assert.Equal(0, budget.Left);
        Assert.Contains(log.Infos, i => i.Contains("256 × 256 pixels would take the decoded pictures past 1 MiB", StringComparison.Ordinal));
        // The budget outlives the renderer, so disposing the renderer has to hand back what its
        // textures took.
        renderer.Dispose();
        Assert.Equal(budget.Capacity, budget.Left);
    }

    [Fact]
    public void A_game_whose_every_picture_lies_starts_a_run_with_each_refused_for_its_data()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var assets = temp.Combine("lying");
        var lie = Png(1, 1, claimed: (8192, 8192));
        var pictures = 0;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (file.EndsWith(".png", StringComparison.Ordinal))
            {
                File.WriteAllBytes(target, lie);
                pictures++;
            }
            else
            {
                File.Copy(file, target);
            }
        }
        var settings = temp.Combine("settings");
        Shared.PlayingGame.Consented(settings);
        var script = temp.Write("start.txt", "wait 30\ntap 540 820\nwait 240\nstate " + temp.Combine("run.json") + "\nquit\n");

        var (exitCode, stderr) = ProgramLaunchTests.Launch(temp.Path, TimeSpan.FromSeconds(60),
            "--headless", "--fast", "--assets", assets, "--settings-dir", settings, "--script", script);

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{stderr}");
        var lines = stderr.Split('\n');
        var refused = lines.Count(l => l.Contains("is not a usable PNG", StringComparison.Ordinal));
        var reasons = lines.Where(l => l.Contains("picture could not be decoded: ", StringComparison.Ordinal)).ToArray();
        // The lower bound shows that many pictures were really tried; the upper one allows for
        // pictures this short run never loads and fails if refusals outnumber the files.
        Assert.InRange(refused, 30, pictures);
        Assert.Equal(refused, reasons.Length);
        // Each reason must be the data check, not the side limit or the budget.
        Assert.All(reasons, r => Assert.Contains("bytes of picture data cannot hold the 8192 × 8192 pixels the PNG header gives", r));
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(temp.Combine("run.json")));
        // The script's tap has to have left the menu, so the game went on without its pictures.
        Assert.NotEqual("menu", state.RootElement.GetProperty("top").GetString());
    }
}
