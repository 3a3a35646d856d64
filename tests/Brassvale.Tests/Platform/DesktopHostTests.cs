/*
 * Checks the default window size by worked rows: a display 1080 high gives 972 high and 972 × 9 /
 * 16 = 546.75, so 547 wide, while a height of 0 falls back to 540 by 960.
 */
using Brassvale.Platform.Desktop;

namespace Brassvale.Tests.Platform;

public sealed class DesktopHostTests
{
    [Theory]
    [InlineData(1080, 547, 972)]
    [InlineData(1440, 729, 1296)]
    [InlineData(2160, 1094, 1944)]
    [InlineData(768, 389, 691)]
    [InlineData(0, 540, 960)]
    public void The_default_window_is_nine_tenths_of_the_display_high_and_nine_sixteenths_as_wide(int displayHeight, int width, int height)
    {
        Assert.Equal((width, height), DesktopHost.WindowedSize(displayHeight));
    }
}
