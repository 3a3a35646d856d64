/*
 * Checks the font the game falls back on: its bytes are those of the shipped file, no second copy
 * is embedded, a file that is not a font yields null, and FontStashSharp can measure Chinese with
 * it. The last test follows the whole fallback through UiResources, with a recording log and a
 * system font lookup that finds nothing.
 */
using Brassvale.Platform.Headless;
using Brassvale.Platform.Render;
using Brassvale.Ui;
using FontStashSharp;

namespace Brassvale.Tests.Reliability;

public sealed class BuiltInFontTests
{
    private static readonly string ShippedFont = Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "GameFont.otf");

    [Fact]
    public void The_executable_carries_the_game_font_itself()
    {
        Assert.Equal(File.ReadAllBytes(ShippedFont), BuiltInFont.Bytes);
    }

    [Fact]
    public void The_font_ships_once_the_executable_carries_no_second_copy()
    {
        // Embedded resource names normally end in the source file's name, so a font built into the
        // assembly shows up by its extension.
        var resources = typeof(BuiltInFont).Assembly.GetManifestResourceNames();

        Assert.DoesNotContain(resources, name => name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(ShippedFont, BuiltInFont.FilePath);
    }

    [Theory]
    [InlineData("an error page saved under the font's name")]
    [InlineData("")]
    public void A_file_in_the_fonts_place_that_is_not_a_font_gives_no_built_in_font(string content)
    {
        var file = Path.Combine(Path.GetTempPath(), "brassvale-not-a-font-" + Guid.NewGuid().ToString("N") + ".otf");
        File.WriteAllText(file, content);
        try
        {
            Assert.Null(BuiltInFont.Read(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_built_in_font_opens_and_measures_chinese_without_a_graphics_device()
    {
        using var system = new FontSystem();
        system.AddFont(BuiltInFont.Bytes!);

        // Five ideographs at size 32 come to roughly 160 pixels before the dot and spaces; the
        // wide bounds catch an empty or absurd result without pinning exact metrics.
        var size = system.GetFont(32f).MeasureString("科技 · 已解锁");

        Assert.InRange(size.X, 100f, 400f);
        Assert.InRange(size.Y, 20f, 60f);
    }

    [Fact]
    public void Without_the_asset_and_without_system_fonts_the_chain_ends_on_the_built_in_font()
    {
        var backend = new HeadlessRenderBackend();
        var log = new RecordingLog();
        // Counts the lookups to prove that the system fonts were tried before the built-in one was
        // used.
        var lookups = 0;
        var kit = new UiResources(backend, new TestAssets(), log, (_, _) =>
        {
            lookups++;
            return null;
        });

        var font = kit.Font;

        Assert.True(lookups > 0, "the system fonts were not asked");
        Assert.Equal("builtin", font.Name);
        Assert.Equal(backend.DefaultFont, font.Regular);
        // Compares references, not contents: the backend must hold the very array BuiltInFont
        // exposes.
        Assert.Same(BuiltInFont.Bytes, backend.FontData(font.Regular));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("built-in font", warning);
    }
}
