using Brassvale.Platform.Desktop;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

public sealed class WindowPlacementTests
{
    // One 1920 × 1080 display, and beside it a 1080 × 1920 one to its left, as some desks have them.
    private static readonly PixelRect Main = new(0, 0, 1920, 1080);
    private static readonly PixelRect Left = new(-1080, -400, 1080, 1920);

    [Fact]
    public void A_saved_placement_comes_back_as_it_was_saved()
    {
        var settings = new MemorySettingsStore();
        var closed = new WindowPlacement(500, 880, -700, 120, FullScreen: true);

        closed.Save(settings);

        Assert.Equal(closed, WindowPlacement.Load(settings));
        Assert.Equal(1, settings.SaveCount);
    }

    [Fact]
    public void Nothing_stored_is_no_placement()
    {
        Assert.Null(WindowPlacement.Load(new MemorySettingsStore()));
    }

    [Theory]
    [InlineData(0, 880)]
    [InlineData(500, -3)]
    [InlineData(90_000, 880)]
    [InlineData(500, 16_385)]
    public void A_size_the_game_never_writes_is_no_placement(int width, int height)
    {
        var settings = new MemorySettingsStore();
        new WindowPlacement(width, height, 10, 10, false).Save(settings);

        Assert.Null(WindowPlacement.Load(settings));
    }

    [Fact]
    public void A_size_without_a_position_opens_where_the_system_puts_windows()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(WindowPlacement.WidthKey, 500);
        settings.SetInt(WindowPlacement.HeightKey, 880);
        settings.SetInt(WindowPlacement.XKey, 40);

        Assert.Equal(new WindowPlacement(500, 880, null, null, false), WindowPlacement.Load(settings));
    }

    [Theory]
    // Wholly on the main display, or on the one to its left at negative coordinates: kept.
    [InlineData(100, 100, true)]
    [InlineData(-900, -300, true)]
    // Mostly off the right edge, but 64 pixels still on it: kept, so it can be dragged back.
    [InlineData(1856, 200, true)]
    [InlineData(1857, 200, false)]
    // Above every display, below every display, far away, and in the gap the left display leaves under itself.
    [InlineData(100, -900, false)]
    [InlineData(100, 1017, false)]
    [InlineData(5000, 3000, false)]
    [InlineData(-900, 1600, false)]
    public void A_position_off_every_display_is_dropped(int x, int y, bool kept)
    {
        var fitted = new WindowPlacement(500, 880, x, y, false).Fit([Main, Left]);

        Assert.Equal(kept ? (x, y) : (null, null), (fitted.X, fitted.Y));
        Assert.Equal((500, 880), (fitted.Width, fitted.Height));
    }

    [Fact]
    public void With_no_display_known_the_position_is_kept()
    {
        var fitted = new WindowPlacement(500, 880, 5000, 3000, false).Fit([]);

        Assert.Equal((5000, 3000), (fitted.X, fitted.Y));
    }

    [Theory]
    [InlineData(100, 100, 270, 480)]
    [InlineData(269, 2000, 270, 1920)]
    [InlineData(3000, 600, 1920, 600)]
    [InlineData(270, 480, 270, 480)]
    public void The_size_keeps_to_the_minimum_and_to_the_largest_display(int width, int height, int fittedWidth, int fittedHeight)
    {
        var fitted = new WindowPlacement(width, height, null, null, false).Fit([Main, Left]);

        Assert.Equal((fittedWidth, fittedHeight), (fitted.Width, fitted.Height));
    }
}
