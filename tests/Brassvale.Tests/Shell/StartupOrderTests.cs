using Brassvale.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

/// <summary>What start-up leaves for after the first frame: every picture but the menu's, and the sound.</summary>
[Collection(AudioCollection.Name)]
public sealed class StartupOrderTests
{
    private static Sprite MenuPicture(ShellRig rig) => rig.Shell.Menu!.Root!.Find("bg")!.GetComponent<Image>()!.Sprite!;

    private static Sprite Building(ShellRig rig) => rig.Shell.BuildingImage!.Sprite!;

    [Fact]
    public void The_first_frame_has_the_menus_picture_alone_and_no_sound_and_the_next_frame_loads_the_rest()
    {
        var rig = new ShellRig(deferPictures: true);

        Assert.False(MenuPicture(rig).Pending);
        Assert.True(Building(rig).Pending);
        Assert.Null(rig.Host.Audio.Find("bgm_source"));

        rig.Step();
        Assert.True(Building(rig).Pending);
        Assert.Null(rig.Host.Audio.Find("bgm_source"));

        rig.Step();
        Assert.False(Building(rig).Pending);
        Assert.True(Building(rig).Texture >= 0);
        Assert.NotNull(rig.Host.Audio.Find("bgm_source"));
        Assert.Equal(Bootstrap.MusicOnColor, rig.Shell.MusicLabel!.Color);
    }

    [Fact]
    public void A_run_started_before_the_second_frame_loads_its_pictures_and_sound_first()
    {
        var rig = new ShellRig(deferPictures: true);

        rig.FreeRun();

        Assert.False(Building(rig).Pending);
        Assert.NotNull(rig.Host.Audio.Find("bgm_source"));
    }
}
