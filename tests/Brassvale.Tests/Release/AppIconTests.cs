using System.Buffers.Binary;
using Brassvale.Platform.Desktop;

namespace Brassvale.Tests.Release;

/// <summary>The window's icon travels in the executable, where MonoGame looks for it, with its transparency.</summary>
public sealed class AppIconTests
{
    [Fact]
    public void The_executable_carries_a_32_bit_window_icon_with_an_alpha_mask_under_the_name_MonoGame_reads()
    {
        using var stream = typeof(DesktopHost).Assembly.GetManifestResourceStream("Icon.bmp");
        Assert.NotNull(stream);
        var bmp = new byte[stream.Length];
        stream.ReadExactly(bmp);

        Assert.Equal("BM"u8.ToArray(), bmp[..2]);
        var info = bmp.AsSpan(14);
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(info[14..]));
        Assert.Equal(0xFF000000u, BinaryPrimitives.ReadUInt32LittleEndian(info[52..]));
        var side = BinaryPrimitives.ReadInt32LittleEndian(info[4..]);
        Assert.InRange(side, 32, 256);
        // The corners are transparent and the middle is not: the icon is a shape, not a square.
        var pixels = bmp.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(10)));
        Assert.Equal(0, pixels[3]);
        Assert.Equal(255, pixels[(side / 2 * side + side / 2) * 4 + 3]);
    }

    [Fact]
    public void The_windows_icon_file_holds_the_sizes_explorer_asks_for()
    {
        var ico = File.ReadAllBytes(RepoFiles.Path("src/Brassvale/icon/brassvale.ico"));

        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var sizes = Enumerable.Range(0, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)))
            .Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToArray();
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }
}
