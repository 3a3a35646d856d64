using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Desktop;

/// <summary>
/// Where the window was when the game last closed: its windowed size and position and whether it filled the screen,
/// kept in the settings store. A stored value that makes no sense is ignored; a position that would leave the window
/// off every display is dropped, so the window opens where the system puts new windows.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    /// <summary>The smallest window: 9:16, a quarter of the reference canvas's width.</summary>
    public const int MinimumWidth = 270;

    public const int MinimumHeight = 480;

    /// <summary>No window side is larger; a larger stored one is not a size the game wrote.</summary>
    public const int MaximumSide = 16384;

    /// <summary>How much of the window must lie on one display, each way, for its position to be kept: enough to grab it.</summary>
    public const int MinimumVisible = 64;

    public const string WidthKey = "qv_window_width";
    public const string HeightKey = "qv_window_height";
    public const string XKey = "qv_window_x";
    public const string YKey = "qv_window_y";
    public const string FullScreenKey = "qv_window_fullscreen";

    /// <summary>The stored placement, or null when no usable size is stored (the default window is used then).</summary>
    public static WindowPlacement? Load(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey))
            return null;
        var width = settings.GetInt(WidthKey, 0);
        var height = settings.GetInt(HeightKey, 0);
        if (width < 1 || height < 1 || width > MaximumSide || height > MaximumSide)
            return null;
        int? x = null, y = null;
        if (settings.HasKey(XKey) && settings.HasKey(YKey))
        {
            x = settings.GetInt(XKey, 0);
            y = settings.GetInt(YKey, 0);
        }
        return new WindowPlacement(width, height, x, y, settings.GetInt(FullScreenKey, 0) == 1);
    }

    /// <summary>Writes the placement and saves the store; without a position, a stored one stays (and is checked again on load).</summary>
    public void Save(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        if (X is int x && Y is int y)
        {
            settings.SetInt(XKey, x);
            settings.SetInt(YKey, y);
        }
        settings.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        settings.Save();
    }

    /// <summary>A size no smaller than the minimum, and no larger than the largest of <paramref name="displays"/>.</summary>
    public static (int Width, int Height) FitSize(int width, int height, IReadOnlyList<PixelRect> displays)
    {
        int maxWidth = MaximumSide, maxHeight = MaximumSide;
        if (displays.Count > 0)
        {
            maxWidth = MinimumWidth;
            maxHeight = MinimumHeight;
            foreach (var display in displays)
            {
                maxWidth = Math.Max(maxWidth, display.Width);
                maxHeight = Math.Max(maxHeight, display.Height);
            }
        }
        return (Math.Clamp(width, MinimumWidth, maxWidth), Math.Clamp(height, MinimumHeight, maxHeight));
    }

    /// <summary>
    /// This placement made to fit the displays now attached: the size as <see cref="FitSize"/> makes it, and the
    /// position kept only when the window would show at least <see cref="MinimumVisible"/> pixels each way on one of them.
    /// With no display known the position is kept as it is.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<PixelRect> displays)
    {
        ArgumentNullException.ThrowIfNull(displays);
        var (width, height) = FitSize(Width, Height, displays);
        var fitted = this with { Width = width, Height = height };
        if (X is int x && Y is int y && displays.Count > 0 && !IsOnSomeDisplay(new PixelRect(x, y, width, height), displays))
            fitted = fitted with { X = null, Y = null };
        return fitted;
    }

    /// <summary>Whether enough of <paramref name="window"/> lies on one of <paramref name="displays"/> to be seen and grabbed.</summary>
    public static bool IsOnSomeDisplay(PixelRect window, IReadOnlyList<PixelRect> displays)
    {
        foreach (var display in displays)
        {
            var overlap = window.Intersect(display);
            if (overlap.Width >= Math.Min(MinimumVisible, window.Width) && overlap.Height >= Math.Min(MinimumVisible, window.Height))
                return true;
        }
        return false;
    }
}
