using SkiaSharp;

namespace Brassvale.Tools.ArtGen;

/// <summary>
/// Where the game lays its invisible buttons and sliders over the full-screen pictures, in pixels of a
/// 1080 × 1920 picture measured from the top-left. The painted controls are drawn inside these.
/// </summary>
public static class Layout
{
    public const int ScreenW = 1080;
    public const int ScreenH = 1920;

    // Title screen: the start button's centre 820 below the top edge, settings and career side by side at 1110,
    // quit at 1340. The game writes the labels; the gap under the start button is for its drawn "新游戏".
    public static readonly SKRect MenuStart = Gfx.Centered(540, 820, 720, 210);
    public static readonly SKRect MenuSettings = Gfx.Centered(355, 1110, 340, 150);
    public static readonly SKRect MenuCareer = Gfx.Centered(725, 1110, 340, 150);
    public static readonly SKRect MenuQuit = Gfx.Centered(540, 1340, 560, 150);
    // Privacy link: bottom-centre anchor, offset (-400, 100), 260 × 64.
    public static readonly SKRect MenuPrivacy = Gfx.Centered(540 - 400, ScreenH - 100, 260, 64);
    // Status line: centre anchor, offset (0, -280), 900 × 70.
    public static readonly SKRect MenuStatus = Gfx.Centered(540, 960 + 280, 900, 70);

    // Pause screen: slider rows hang from the top edge at 470 and 650 (700 × 110, top-centre pivot).
    public static readonly SKRect SettingsMusicRow = new(190, 470, 890, 580);
    public static readonly SKRect SettingsSfxRow = new(190, 650, 890, 760);
    // The slider track sits 76 below a row's top, 700 × 14.
    public const float TrackDrop = 76;
    // The game lays its buttons (GameArt/button_*) over the panel at these three places.
    public static readonly SKRect SettingsResume = Gfx.Centered(540, 1030, 600, 112);
    public static readonly SKRect SettingsMenu = Gfx.Centered(540, 1238, 600, 112);
    public static readonly SKRect SettingsQuit = Gfx.Centered(540, 1450, 600, 112);

    // One button sprite: the painted button sits inside it as inside a pause-screen hotspot.
    public static readonly SKRect ButtonSprite = new(0, 0, 600, 112);

    public static readonly SKRect[] MenuHotspots = { MenuStart, MenuSettings, MenuCareer, MenuQuit, MenuPrivacy };
    public static readonly SKRect[] MenuLabels = { MenuStatus };
    public static readonly SKRect[] SettingsHotspots = { SettingsResume, SettingsMenu, SettingsQuit };
    public static readonly SKRect[] ButtonHotspots = { ButtonSprite };
    public static readonly SKRect[] SettingsRows = { SettingsMusicRow, SettingsSfxRow };

    /// <summary>A painted control sits inside its hotspot with this margin on every side.</summary>
    public static SKRect Inset(SKRect hotspot, float dx, float dy) => new(hotspot.Left + dx, hotspot.Top + dy, hotspot.Right - dx, hotspot.Bottom - dy);
}
