using Brassvale.Shell;
using Brassvale.Tests.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Ui;

// The switch rows in both faces of the settings, at the true text size: each control in its own place, every
// text inside its box, nothing over the painted art's frames and buttons.
public sealed class SettingsRowsTests
{
    // Where the pause screen's picture paints what the rows must keep clear of, in its own 1920 units from the top:
    // the sound frames end at 782 and the "游戏" heading starts at 884; the resume button ends at 1081 and the menu
    // button starts at 1188; the quit button ends at 1500 and the note under it starts at 1576.
    private const float SoundFramesEnd = 782f;
    private const float GameHeadingStart = 884f;
    private const float ResumeButtonEnd = 1081f;
    private const float MenuButtonStart = 1188f;
    private const float QuitButtonEnd = 1500f;
    private const float NoteStart = 1576f;

    private static ShellRig Showing(SettingsMode mode, int width, int height)
    {
        var rig = new ShellRig(width: width, height: height, fontMetrics: true);
        if (mode == SettingsMode.Game)
            rig.FreeRun().Shell.OpenSettingsInGame();
        else
            rig.Shell.OpenSettingsFromMenu();
        return rig.Step(10);
    }

    // The face's own parts, each named by its path: the rows, the buttons and the lines of text.
    private static List<(string Name, UiRect Rect)> Parts(Element face)
    {
        var parts = new List<(string, UiRect)>();
        var holder = face.Find("panel") ?? face;
        foreach (var child in holder.Children)
        {
            // The music switch stands on its row's top line: it is checked with the row below.
            if (child.Name is "bg" or "line" or "music_toggle")
                continue;
            if (child.Name == "options")
            {
                foreach (var cell in child.Children)
                    parts.Add(("options/" + cell.Name, cell.Rect));
                continue;
            }
            parts.Add((child.Name, child.Rect));
        }
        return parts;
    }

    [Theory]
    [InlineData(SettingsMode.Menu, 540, 960)]
    [InlineData(SettingsMode.Menu, 1080, 1920)]
    [InlineData(SettingsMode.Game, 540, 960)]
    [InlineData(SettingsMode.Game, 1080, 1920)]
    public void Every_row_has_its_own_place_and_every_text_fits(SettingsMode mode, int width, int height)
    {
        var rig = Showing(mode, width, height);
        var popup = rig.Shell.Settings!;
        var face = mode == SettingsMode.Game ? popup.GameContent! : popup.MenuContent!;

        var parts = Parts(face);
        Assert.Contains(parts, p => p.Name.EndsWith("row_失去焦点时暂停", StringComparison.Ordinal));
        Assert.Contains(parts, p => p.Name.EndsWith("row_数字格式", StringComparison.Ordinal));
        Assert.Contains(parts, p => p.Name.EndsWith("row_界面大小", StringComparison.Ordinal));
        var overlaps = new List<string>();
        for (var i = 0; i < parts.Count; i++)
        {
            for (var j = i + 1; j < parts.Count; j++)
            {
                var both = parts[i].Rect.Intersect(parts[j].Rect);
                if (both.Width > 0.5f && both.Height > 0.5f)
                    overlaps.Add(parts[i].Name + " meets " + parts[j].Name);
            }
        }
        Assert.Empty(overlaps);
        Assert.Empty(TextFit.Overflows(popup.Root!, rig.Canvas.Root.Rect));
        Assert.Empty(TextFit.Collisions(popup.Root!));
        // The music switch on its row's top line, clear of the row's name and percentage.
        var row = face.Find("row_背景音乐")!;
        var toggle = face.Find("music_toggle")!.Rect;
        Assert.True(Inside(toggle, row.Rect), "the music switch leaves its row");
        foreach (var text in new[] { "label", "value" })
        {
            var label = (Label)row.Find(text)!.Graphic!;
            var inked = new UiRect(label.Element.Rect.X, label.Element.Rect.Y, label.PreferredWidth, label.Element.Rect.Height);
            if (text == "value")
                inked = inked with { X = label.Element.Rect.Right - label.PreferredWidth };
            var both = inked.Intersect(toggle);
            Assert.False(both.Width > 0.5f && both.Height > 0.5f, "the music switch covers the row's " + text);
        }

        // Both faces write on the one painted panel.
        var canvas = rig.Canvas.Root.Rect;
        var scale = canvas.Height / 1920f;
        var panel = new UiRect(canvas.X + SettingsPopup.PaintedPanelRect.X * scale, canvas.Y + SettingsPopup.PaintedPanelRect.Y * scale,
            SettingsPopup.PaintedPanelRect.Width * scale, SettingsPopup.PaintedPanelRect.Height * scale);
        Assert.All(parts, p => Assert.True(Inside(p.Rect, panel), p.Name + " leaves the panel"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void On_the_pause_screen_the_rows_keep_clear_of_the_painted_frames_and_buttons(int width, int height)
    {
        var rig = Showing(SettingsMode.Game, width, height);
        var face = rig.Shell.Settings!.GameContent!;
        var canvas = rig.Canvas.Root.Rect;
        float ArtY(float fromTop) => canvas.Top - fromTop * canvas.Height / 1920f;

        var options = face.Find("options")!.Rect;
        var keys = face.Find("keys")!.Rect;
        var textSize = face.Find("row_界面大小")!.Rect;

        Assert.True(options.Top <= ArtY(SoundFramesEnd), $"the switches reach up to {options.Top}, into the sound frames ending at {ArtY(SoundFramesEnd)}");
        Assert.True(options.Y >= ArtY(GameHeadingStart), $"the switches reach down to {options.Y}, into the heading at {ArtY(GameHeadingStart)}");
        Assert.True(keys.Top <= ArtY(QuitButtonEnd) && keys.Y >= ArtY(NoteStart), "the keys line is not between the quit button and the note");
        Assert.True(textSize.Top <= ArtY(ResumeButtonEnd) && textSize.Y >= ArtY(MenuButtonStart), "the text size is not between the resume and the menu button");
    }

    [Theory]
    [InlineData(SettingsMode.Menu)]
    [InlineData(SettingsMode.Game)]
    public void Every_switch_can_be_pressed_where_it_shows(SettingsMode mode)
    {
        var rig = Showing(mode, 540, 960);
        var popup = rig.Shell.Settings!;
        var face = mode == SettingsMode.Game ? popup.GameContent! : popup.MenuContent!;

        foreach (var name in new[] { "toggle", "option_thousands", "option_ten_thousands", "option_scientific", "option_text_100", "option_text_115", "option_text_130" })
        {
            var control = face.Find(name)!;
            Assert.True(rig.Reaches(control, control.PointerHandler!), name + " cannot be pressed");
        }
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Top <= outer.Top + 0.5f;
}
