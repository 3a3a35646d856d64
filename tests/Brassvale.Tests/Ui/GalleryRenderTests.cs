using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Ui;

public sealed class GalleryRenderTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_ui_gallery_renders_its_controls_on_a_real_device()
    {
        var shot = temp.Combine("gallery.png");

        var (exitCode, stderr) = ProgramLaunchTests.Launch("--headless", "--gallery", "ui", "--frames", "5", "--screenshot", shot, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 0, $"exit code {exitCode}; stderr:\n{stderr}");
        var png = PngPixels.Read(File.ReadAllBytes(shot));
        (byte R, byte G, byte B, byte A) At(float x, float y) => png[(int)(png.Width * x / 1080f), (int)(png.Height * y / 1920f)];

        // The cyan "开始" button and the navy "清零" beside it.
        var start = At(150, 320);
        Assert.True(start.B > 200 && start.G > 150 && start.R < 120, $"start button {start}");
        var reset = At(420, 320);
        Assert.True(reset.B < 90 && reset.R < 40, $"reset button {reset}");
        // The slider: cyan fill on the left of the handle, dark track on the right.
        var fill = At(200, 480);
        Assert.True(fill.B > 200 && fill.G > 150, $"slider fill {fill}");
        var track = At(700, 480);
        Assert.True(track.B < 90, $"slider track {track}");
        // The faded panel lies over the scene colour, lighter and redder than it.
        var faded = At(300, 1690);
        Assert.True(faded.R > 60, $"faded panel {faded}");
        // Nothing drawn at the very bottom: the scene's clear colour.
        Assert.Equal(((byte)0x06, (byte)0x12, (byte)0x1E, (byte)0xFF), At(540, 1915));
    }

    [Fact]
    public void A_size_96_title_is_drawn_with_glyphs_96_units_wide()
    {
        var shot = temp.Combine("choice.png");

        var (exitCode, stderr) = ProgramLaunchTests.Launch("--headless", "--size", "1080x1920", "--gallery", "choice", "--frames", "5", "--screenshot", shot, "--settings-dir", temp.Combine("settings"));

        Assert.True(exitCode == 0, $"exit code {exitCode}; stderr:\n{stderr}");
        var png = PngPixels.Read(File.ReadAllBytes(shot));
        Assert.Equal((1080, 1920), (png.Width, png.Height));
        // "选择科技" is centred 660 units above the middle: the band of rows 230…365 holds it and nothing else.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var y = 230; y < 365; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r + g + b <= 3 * 150)
                    continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        }

        // Four ideographs of a 96-unit em span about four ems less their side bearings; at 69 % they spanned 257.
        Assert.InRange(right - left + 1, 350, 395);
        Assert.InRange(bottom - top + 1, 75, 100);
    }
}
