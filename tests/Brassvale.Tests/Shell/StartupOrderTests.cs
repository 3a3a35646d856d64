using Brassvale.Compliance;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>
/// What start-up leaves for later: the sound for the frame after the first, and every picture but the menu's for the
/// start of the first run, which loads them before its first frame.
/// </summary>
public sealed class StartupOrderTests
{
    private static Sprite MenuPicture(ShellRig rig) => rig.Shell.Menu!.Root!.Find("bg")!.GetComponent<Image>()!.Sprite!;

    private static Sprite Building(ShellRig rig) => rig.Shell.BuildingImage!.Sprite!;

    // Every picture a run may show, whether or not it is on screen yet.
    // Every picture but the menu's own: its art, and the settings panel and button it opens over it.
    private static IEnumerable<Sprite> RunPictures(ShellRig rig)
    {
        var menuSettings = SettingsPictures(rig).ToHashSet();
        return rig.AllGraphics<Image>()
            .Select(image => image.Sprite)
            .Where(sprite => sprite != null && !ReferenceEquals(sprite, MenuPicture(rig)) && !ReferenceEquals(sprite, rig.Shell.Resources.White) && !menuSettings.Contains(sprite))
            .Select(sprite => sprite!);
    }

    private static IEnumerable<Sprite> SettingsPictures(ShellRig rig) =>
        new[] { "bg", "btn_back" }.Select(name => ((Image)rig.Shell.Settings!.MenuContent!.Find(name)!.Graphic!).Sprite!);

    [Fact]
    public void The_first_frame_has_the_menus_picture_alone_and_no_sound_and_the_frames_after_it_load_the_rest_a_slice_each()
    {
        var rig = new ShellRig(deferPictures: true);

        Assert.False(MenuPicture(rig).Pending);
        Assert.True(Building(rig).Pending);
        Assert.Null(rig.Host.Audio.Find("bgm_source"));

        rig.Step();
        Assert.Null(rig.Host.Audio.Find("bgm_source"));
        Assert.Null(rig.Shell.Glyphs);

        // The second frame only sets the sound system opening; the third plans the glyphs; the fourth loads the sound.
        rig.Step();
        Assert.Null(rig.Shell.Glyphs);
        Assert.Null(rig.Host.Audio.Find("bgm_source"));

        rig.Step();
        Assert.NotNull(rig.Shell.Glyphs);
        Assert.Null(rig.Host.Audio.Find("bgm_source"));

        rig.Step();
        Assert.NotNull(rig.Host.Audio.Find("bgm_source"));
        Assert.Equal(Bootstrap.MusicOnColor, rig.Shell.MusicLabel!.Color);
    }

    [Fact]
    public void At_the_menu_no_picture_only_a_run_shows_is_loaded_however_long_it_waits()
    {
        var rig = new ShellRig(deferPictures: true);
        var textures = rig.Host.Renderer.Textures.Count;

        rig.Step(120);
        rig.Shell.OpenSettingsFromMenu();
        rig.Step(5);

        Assert.True(rig.Shell.InMenu);
        // The one picture more is the settings' own panel, read as they first open.
        Assert.Equal(textures + 1, rig.Host.Renderer.Textures.Count);
        var waiting = RunPictures(rig).ToList();
        Assert.Contains(Building(rig), waiting);
        Assert.All(waiting, sprite => Assert.True(sprite.Pending));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    public void A_run_has_every_picture_and_the_sound_before_its_first_frame(int menuFrames)
    {
        var rig = new ShellRig(deferPictures: true);
        rig.Step(menuFrames);

        rig.FreeRun();

        Assert.NotNull(rig.Host.Audio.Find("bgm_source"));
        Assert.Equal(0, rig.Shell.Resources.DeferredCount);
        Assert.All(RunPictures(rig), sprite => Assert.False(sprite.Pending));
        Assert.True(Building(rig).Texture >= 0);
    }

    [Fact]
    public void The_building_changing_stage_or_a_second_run_loads_no_picture()
    {
        // No data: the quota stays 0, so the run lives through the stages.
        var assets = new TestAssets();
        foreach (var path in Bootstrap.StartupPictures)
            assets.WithPicture(path, 64, 64);
        var rig = new ShellRig(assets, deferPictures: true).FreeRun();
        var textures = rig.Host.Renderer.Textures.Count;

        rig.Host.FrameTime = 0.5f;
        rig.Run(610f);
        Assert.Equal(3, rig.Shell.BuildingStage);
        rig.Shell.ReturnToMenu();
        rig.Step();
        rig.Shell.StartGameCore();
        rig.Step();

        // The one picture more is the menu's own, read again as the menu showed after the run.
        Assert.Equal(textures + 1, rig.Host.Renderer.Textures.Count);
        Assert.False(Building(rig).Pending);
    }

    [Fact]
    public void A_run_holds_neither_the_menus_picture_nor_the_settings_panel_and_each_is_drawn_on_the_first_frame_that_shows_it()
    {
        var rig = new ShellRig(deferPictures: true).Step(3);
        var menu = MenuPicture(rig);
        var menuTexture = menu.Texture;
        rig.FreeRun().Step();
        var panel = ((Image)rig.Shell.Settings!.GameContent!.Find("bg")!.Graphic!).Sprite!;
        bool Drawn(Sprite sprite) => rig.Host.Renderer.Commands.Any(c => c.Kind == HeadlessRenderBackend.CommandKind.Quad && c.Handle == sprite.Texture && sprite.Texture >= 0);

        Assert.True(menu.Pending);
        Assert.True(panel.Pending);
        Assert.All(RunPictures(rig), sprite => Assert.False(sprite.Pending));

        rig.Shell.OpenSettingsInGame();
        rig.Step();
        Assert.True(Drawn(panel));

        rig.Shell.ReturnToMenu();
        rig.Step();
        Assert.True(rig.Shell.InMenu);
        Assert.True(Drawn(menu));
        Assert.Contains(menuTexture, rig.Host.Renderer.Unloaded);
        Assert.DoesNotContain(menu.Texture, rig.Host.Renderer.Unloaded);
    }

    [Fact]
    public void A_pass_that_comes_before_the_pictures_are_in_starts_the_run_only_once_they_are()
    {
        var rig = new ShellRig(deployment: Deployments.Valid(resultDelay: 0f, initDelay: 0f), deferPictures: true);
        rig.Step(3);
        var waiting = rig.Shell.Resources.DeferredCount;

        rig.Shell.StartGame();
        Assert.True(rig.RunUntil(() => rig.Compliance.Authenticated, 2f));

        // The pass is in while the pictures still go up a few a frame: the menu stays until the last one is.
        Assert.True(rig.Shell.InMenu);
        Assert.InRange(rig.Shell.Resources.DeferredCount, 1, waiting - 1);
        Assert.True(rig.RunUntil(() => !rig.Shell.InMenu, 5f));
        Assert.Equal(0, rig.Shell.Resources.DeferredCount);
        Assert.All(RunPictures(rig), sprite => Assert.False(sprite.Pending));
    }

    [Fact]
    public void The_reading_started_before_the_shell_is_taken_by_the_shell_handed_it_once_and_by_no_other()
    {
        var assets = TestAssets.Shipped();
        int TextsRead() => assets.Requests.Count(r => r == "Config/texts.csv");
        var readAhead = Bootstrap.LoadAhead(assets, new RecordingLog());
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!assets.Requests.Contains("Config/glossary.csv"))
        {
            Assert.True(DateTime.UtcNow < deadline, "the read-ahead never read the glossary");
            Thread.Sleep(1);
        }
        Assert.Equal(1, TextsRead());

        _ = new ShellRig(assets);
        Assert.Equal(2, TextsRead());
        _ = new ShellRig(assets, readAhead: readAhead);
        Assert.Equal(2, TextsRead());
        _ = new ShellRig(assets, readAhead: readAhead);
        Assert.Equal(3, TextsRead());
    }

    [Fact]
    public void The_settings_over_the_first_menu_show_their_painted_panel_and_button_before_any_run()
    {
        var rig = new ShellRig(deferPictures: true).Step();
        // Closed, the settings hold no panel: a whole screen of pixels the menu does not show.
        var panel = ((Brassvale.Ui.Image)rig.Shell.Settings!.MenuContent!.Find("bg")!.Graphic!).Sprite!;
        Assert.True(panel.Pending);
        var textures = rig.Host.Renderer.Textures.Count;
        rig.Shell.OpenSettingsFromMenu();
        Assert.Equal(textures + 1, rig.Host.Renderer.Textures.Count);
        rig.Step();

        var face = rig.Shell.Settings!.MenuContent!;
        foreach (var name in new[] { "bg", "btn_back" })
        {
            var sprite = ((Brassvale.Ui.Image)face.Find(name)!.Graphic!).Sprite!;
            Assert.False(sprite.Pending, name + " waits for a run");
            Assert.True(sprite.Texture >= 0, name + " has no picture");
        }
    }

    [Fact]
    public void The_menu_warms_the_glyphs_of_its_own_screens_and_those_of_play_wait_for_a_run_on_its_way()
    {
        var rig = new ShellRig(deferPictures: true).Step(200);
        var names = rig.Shell.Game!.Glossary!.entries.Select(e => e.name).ToArray();
        string Warmed() => string.Concat(rig.Host.Renderer.PreparedGlyphs.Select(p => p.Text));
        var atMenu = rig.Host.Renderer.PreparedGlyphs.Count;

        Assert.True(rig.Shell.Glyphs!.Done);
        Assert.Contains(names.SelectMany(n => n), c => !Warmed().Contains(c));
        rig.Step(100);
        Assert.Equal(atMenu, rig.Host.Renderer.PreparedGlyphs.Count);

        rig.FreeRun();

        // The run's first frame finds every technology name warmed, and everything of the menu's plan as well.
        Assert.True(rig.Shell.Glyphs!.Done);
        Assert.All(names.SelectMany(n => n), c => Assert.Contains(c, Warmed()));
        Assert.True(rig.Host.Renderer.PreparedGlyphs.Count > atMenu);
    }
}
