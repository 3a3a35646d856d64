/*
 * Exercises SettingsPopup alone on a bare UiCanvas, without the shell around it. Build must come
 * first in a test that uses the popup field: it creates the popup, wires its three callbacks to
 * the calls list and, unless told otherwise, gives it a started AudioManager. Input is then sent
 * straight to the canvas as pointer events, with Tap and OnTrack turning canvas points into
 * presses. Results are read from the labels and sliders, from the audio rig's settings and from
 * the order of entries in calls.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Shell;

public sealed class SettingsPopupTests
{
    private readonly UiCanvas canvas = new();
    private readonly List<string> calls = new();
    /// <summary>
    /// Stays null after Build(withAudio: false) and in the demo test, so only tests that build with
    /// audio may read it.
    /// </summary>
    private AudioRig rig = null!;
    private SettingsPopup popup = null!;

    /// <summary>
    /// The stored action fills the settings before the audio manager starts, so the manager begins
    /// with those levels.
    /// </summary>
    private SettingsPopup Build(Action<MemorySettingsStore>? stored = null, bool withAudio = true)
    {
        AudioManager? manager = null;
        if (withAudio)
        {
            rig = new AudioRig(stored).Started();
            manager = rig.Manager;
        }
        popup = canvas.Root.AddComponent(new SettingsPopup());
        popup.Build(canvas.Root, manager, () => calls.Add("close"), () => calls.Add("menu"), () => calls.Add("quit"));
        // A full-size sibling added after the popup lies above it in child order. Show has to move
        // the popup back to the end, or this element would remain the last child.
        UiKit.Stretch(UiKit.Rect("built_later", canvas.Root));
        return popup;
    }

    /// <summary>
    /// Tests speak in canvas points, with the origin at the centre and y upwards, while HandleInput
    /// takes screen pixels.
    /// </summary>
    private Vector2 Pixel(Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    private void Send(params InputEvent[] events) => canvas.HandleInput(events);

    /// <summary>
    /// Down and up travel in one batch at the same point, so no movement comes between them.
    /// </summary>
    private void Tap(Vector2 canvasPoint) =>
        Send(new InputEvent(InputKind.PointerDown, Pixel(canvasPoint)), new InputEvent(InputKind.PointerUp, Pixel(canvasPoint)));

    private void Tap(Element target) => Tap(target.Rect.Center);

    /// <summary>The canvas point on a slider's track at <paramref name="fraction"/> of its length.</summary>
    private static Vector2 OnTrack(Slider slider, float fraction)
    {
        var track = slider.Element.Find("track")!.Rect;
        return new Vector2(track.X + fraction * track.Width, track.Center.Y);
    }

    /// <summary>
    /// Nothing is checked here: a wrong name gives null and shows up as a failure where the result
    /// is used.
    /// </summary>
    private Element Find(Element? under, string name) => under!.Find(name)!;

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12 and 62.5 becomes 62, but 37.5 becomes 38
    /// and 87.5 becomes 88. The other rows round to the nearest, such as 18.75 to 19 and 99.9 to
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.875f, "88%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    [InlineData(0.0625f, "6%")]
    [InlineData(0.1875f, "19%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.999f, "100%")]
    public void A_slider_shows_its_value_as_a_whole_percentage_with_halves_to_even(float value, string shown)
    {
        Build(withAudio: false);
        popup.Show(SettingsMode.Menu);

        popup.MenuSfxSlider!.Value = value == 1f ? 0.5f : 1f; // make sure the next value is a change
        popup.MenuSfxSlider.Value = value;

        Assert.Equal(shown, popup.MenuSfxValue!.Text);
        Assert.Equal(shown, SettingsPopup.PercentText(value));
    }

    [Fact]
    public void Pressing_a_track_sets_the_volume_and_stores_it_at_once()
    {
        Build();
        popup.Show(SettingsMode.Menu);

        Tap(OnTrack(popup.MenuMusicSlider!, 0.125f));

        Assert.Equal(0.125f, popup.MenuMusicSlider!.Value, 4);
        Assert.Equal("12%", popup.MenuMusicValue!.Text);
        Assert.Equal(0.125f, rig.Settings.GetFloat(AudioManager.MusicVolumeKey, -1f), 4);
        // One press is one save; the release at the same point adds none.
        Assert.Equal(1, rig.Settings.SaveCount);
        // The music source plays at 0.45 of the slider's value, here 0.05625.
        Assert.Equal(0.125f * 0.45f, rig.Bgm.Volume, 4);
        Assert.True(popup.IsVisible); // a press on the panel's slider does not close the popup
        Assert.Empty(calls);
    }

    [Fact]
    public void Every_movement_of_a_dragged_handle_writes_the_store()
    {
        Build();
        popup.Show(SettingsMode.Game);
        var slider = popup.GameSfxSlider!;

        // The moves to 0.75, 0.5 and 0.25 each change the value and save once. The release repeats
        // 0.25 and so saves nothing, which leaves three saves.
        Send(
            new InputEvent(InputKind.PointerDown, Pixel(OnTrack(slider, 1f))),
            new InputEvent(InputKind.PointerMove, Pixel(OnTrack(slider, 0.75f))),
            new InputEvent(InputKind.PointerMove, Pixel(OnTrack(slider, 0.5f))),
            new InputEvent(InputKind.PointerMove, Pixel(OnTrack(slider, 0.25f))),
            new InputEvent(InputKind.PointerUp, Pixel(OnTrack(slider, 0.25f))));

        Assert.Equal(3, rig.Settings.SaveCount); // the press on the handle at 100% changed nothing
        Assert.Equal(0.25f, rig.Settings.GetFloat(AudioManager.SfxVolumeKey, -1f), 4);
        Assert.Equal(0.25f, rig.Manager.SfxVolume, 4);
        Assert.Equal("25%", popup.GameSfxValue!.Text);
        // The click source plays at 0.75 of the level: 0.25 gives 0.1875.
        Assert.Equal(0.25f * 0.75f, rig.Device.Find("click_source")!.Volume, 4);
    }

    [Theory]
    [InlineData(SettingsMode.Menu)]
    [InlineData(SettingsMode.Game)]
    public void Showing_moves_the_sliders_to_the_stored_levels_without_writing_the_store(SettingsMode mode)
    {
        Build(s =>
        {
            s.SetFloat(AudioManager.MusicVolumeKey, 0.375f);
            s.SetFloat(AudioManager.SfxVolumeKey, 1.7f); // read as 1, and must stay 1.7 until a slider moves
        });

        popup.Show(mode);

        // If moving the sliders on opening counted as a change by the player, this would be above
        // 0 and the stored 1.7 would be overwritten with 1.
        Assert.Equal(0, rig.Settings.SaveCount);
        Assert.Equal(0.375f, rig.Settings.GetFloat(AudioManager.MusicVolumeKey, -1f));
        Assert.Equal(1.7f, rig.Settings.GetFloat(AudioManager.SfxVolumeKey, -1f));
        // Showing either face sets the sliders and labels of both, so all four pairs are checked
        // in each mode.
        foreach (var (slider, label, value, text) in new[]
        {
            (popup.GameMusicSlider!, popup.GameMusicValue!, 0.375f, "38%"),
            (popup.MenuMusicSlider!, popup.MenuMusicValue!, 0.375f, "38%"),
            (popup.GameSfxSlider!, popup.GameSfxValue!, 1f, "100%"),
            (popup.MenuSfxSlider!, popup.MenuSfxValue!, 1f, "100%"),
        })
        {
            Assert.Equal(value, slider.Value);
            Assert.Equal(text, label.Text);
        }
        // The fill's right anchor equals the value, so the bar is drawn to the same fraction that
        // the label states.
        Assert.Equal(0.375f, popup.MenuMusicSlider!.FillRect!.AnchorMax.X);
    }

    [Fact]
    public void A_level_changed_in_one_face_shows_in_the_other_on_the_next_opening()
    {
        Build();
        popup.Show(SettingsMode.Menu);
        Tap(OnTrack(popup.MenuMusicSlider!, 0.625f));
        popup.Close();

        // The pause face has its own slider. Show reads the level again from the audio manager,
        // and doing so must not add a second save.
        popup.Show(SettingsMode.Game);

        Assert.Equal(0.625f, popup.GameMusicSlider!.Value, 4);
        Assert.Equal("62%", popup.GameMusicValue!.Text);
        Assert.Equal(1, rig.Settings.SaveCount);
    }

    // Canvas points (origin at the centre of 1080 × 1920) on the painted panel and beside it.
    [Theory]
    [InlineData(0f, 668f, false)]      // the painted title
    [InlineData(0f, -300f, false)]     // the empty foot of the panel
    [InlineData(440f, 0f, false)]      // just inside its right edge
    [InlineData(0f, 850f, true)]       // above the panel
    [InlineData(-520f, 0f, true)]      // left of it
    [InlineData(0f, -800f, true)]      // below it
    public void The_menu_face_closes_beside_the_painted_panel_but_not_on_it(float x, float y, bool closes)
    {
        Build();
        popup.Show(SettingsMode.Menu);
        Assert.True(popup.MenuContent!.Active);
        Assert.False(popup.GameContent!.Active);
        // The last child lies on top, so the popup has to be above the sibling that Build added
        // after it.
        Assert.Same(popup.Root, canvas.Root.GetChild(canvas.Root.ChildCount - 1));

        Tap(new Vector2(x, y));

        Assert.Equal(!closes, popup.IsVisible);
        // A closing tap reports exactly once, and a tap on the panel reports nothing.
        Assert.Equal(closes ? new[] { "close" } : [], calls);
    }

    [Fact]
    public void Both_faces_are_the_one_painted_panel_with_the_same_rows_and_the_menu_face_has_one_button_back()
    {
        Build();
        popup.Show(SettingsMode.Menu);
        var menu = popup.MenuContent!;
        var game = popup.GameContent!;

        // Assert.Same demands one shared sprite object, not merely two that look alike.
        Assert.Same(((Image)Find(game, "bg").Graphic!).Sprite, ((Image)Find(menu, "bg").Graphic!).Sprite);
        // The rects can be compared although the pause face is inactive here, as layout does not
        // depend on which face shows.
        foreach (var name in new[] { "row_背景音乐", "row_音效", "options", "keys", "music_toggle" })
            Assert.Equal(Find(game, name).Rect, Find(menu, name).Rect);
        Assert.Equal(Find(game, "btn_resume").Rect, Find(menu, "btn_back").Rect);
        Assert.Null(menu.Find("btn_menu"));
        Assert.Equal("返回", ((Label)Find(Find(menu, "btn_back"), "label").Graphic!).Text);

        Tap(Find(menu, "btn_back"));
        Assert.False(popup.IsVisible);
        Assert.Equal(new[] { "close" }, calls);
    }

    [Fact]
    public void The_pause_face_closes_only_through_resume_and_its_other_buttons_leave_closing_to_the_shell()
    {
        Build();
        popup.Show(SettingsMode.Game);
        Assert.True(popup.GameContent!.Active);
        Assert.False(popup.MenuContent!.Active);

        // The same popup closes on an outside tap in Menu mode; in Game mode these taps must
        // neither hide it nor reach a callback.
        Tap(new Vector2(0f, 700f));
        Tap(new Vector2(-500f, -900f));
        Assert.True(popup.IsVisible);
        Assert.Empty(calls);

        // These two buttons only call back. The popup stays up until its owner closes it, which is
        // why both can be tapped in a row.
        Tap(Find(popup.GameContent, "btn_menu"));
        Tap(Find(popup.GameContent, "btn_quit"));
        Assert.True(popup.IsVisible);
        Assert.Equal(new[] { "menu", "quit" }, calls);

        Tap(Find(popup.GameContent, "btn_resume"));
        Assert.False(popup.IsVisible);
        Assert.Equal(new[] { "menu", "quit", "close" }, calls);
    }

    // The pause art paints its rows and buttons at these distances below the top of a 1080 × 1920 screen.
    [Theory]
    [InlineData("btn_resume", 1030f, "close")]
    [InlineData("btn_menu", 1238f, "menu")]
    [InlineData("btn_quit", 1450f, "quit")]
    public void The_pause_buttons_answer_where_the_art_paints_them(string name, float below, string call)
    {
        Build();
        popup.Show(SettingsMode.Game);
        // This is already a screen pixel, measured down from the top, so it skips Pixel. With a
        // canvas 1920 high, 1030 below the top is canvas y = 960 - 1030 = -70.
        var at = new Vector2(540f, below);

        Send(new InputEvent(InputKind.PointerDown, at), new InputEvent(InputKind.PointerUp, at));

        Assert.Equal(new[] { call }, calls);
        Assert.Equal(new Vector2(600f, 112f), new Vector2(Find(popup.GameContent, name).Rect.Width, Find(popup.GameContent, name).Rect.Height));
    }

    [Fact]
    public void The_pause_rows_lie_where_the_art_paints_them()
    {
        Build();
        // Canvas y grows upwards, so a distance below the top is subtracted: 960 - 470 = 490 for
        // the music row. The popup is never shown here, since its rects are valid while it is
        // hidden.
        var top = canvas.Root.Rect.Top;

        Assert.Equal(top - 470f, Find(popup.GameContent, "row_背景音乐").Rect.Top, 2);
        Assert.Equal(top - 650f, Find(popup.GameContent, "row_音效").Rect.Top, 2);
        Assert.Equal(new Vector2(700f, 14f), new Vector2(popup.GameMusicSlider!.Element.Find("track")!.Rect.Width, popup.GameMusicSlider.Element.Find("track")!.Rect.Height));
    }

    [Fact]
    public void Without_an_audio_manager_both_faces_show_full_volume_and_a_slider_only_moves_its_label()
    {
        Build(withAudio: false);

        popup.Show(SettingsMode.Game);
        Assert.Equal("100%", popup.GameMusicValue!.Text);
        Tap(OnTrack(popup.GameMusicSlider!, 0.375f));
        Assert.Equal("38%", popup.GameMusicValue.Text);

        popup.Close();
        // With no manager there is nowhere to keep the 0.375, so the next opening puts both faces
        // back to full.
        popup.Show(SettingsMode.Menu);
        Assert.Equal("100%", popup.MenuMusicValue!.Text);
        Assert.Equal(1f, popup.MenuMusicSlider!.Value);
        Assert.Equal(1f, popup.GameMusicSlider!.Value);
    }

    [Fact]
    public void The_popup_is_built_hidden_and_close_always_tells_the_shell()
    {
        Build();
        Assert.False(popup.IsVisible);

        // Closing a hidden popup still runs the callback, so whoever supplies it must accept a
        // call with no opening before it.
        popup.Close();

        Assert.False(popup.IsVisible);
        Assert.Equal(new[] { "close" }, calls);
    }

    [Theory]
    [InlineData(SettingsMode.Menu, "settings_menu")]
    [InlineData(SettingsMode.Game, "settings_game")]
    public void The_demo_scene_shows_the_chosen_face_at_full_volume(SettingsMode mode, string face)
    {
        // BuildDemo makes its own popup, so Build is not called and the shared fields stay unset.
        var demo = SettingsPopup.BuildDemo(canvas.Root, mode);

        Assert.True(demo.IsVisible);
        Assert.True(demo.Root!.Find(face)!.Active);
        Assert.Equal("100%", (mode == SettingsMode.Game ? demo.GameMusicValue : demo.MenuMusicValue)!.Text);
    }
}
