/*
 * Tests the text scripts that stand in for a player's input. InputScript.Parse turns the text into
 * a script or throws a FormatException that names the line, and ScriptPlayer.NextFrame then plays
 * one frame at a time, putting input events into the caller's list. Screenshots, state files and
 * the quit request are read from the player after the frame they belong to. CanvasToWindow is
 * tested on its own, since it maps script points from the 1080×1920 canvas to window pixels.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Script;

namespace Brassvale.Tests.Platform;

public class InputScriptTests
{
    /// <summary>
    /// Plays a fixed number of frames and keeps a separate list for each, so an index into the
    /// result is a frame number. Asking for more frames than the script fills gives empty lists at
    /// the end. The default window is the size of the canvas, so points are not scaled.
    /// </summary>
    private static List<List<InputEvent>> Play(string text, int frames, int width = 1080, int height = 1920)
    {
        var player = new ScriptPlayer(InputScript.Parse(text));
        var result = new List<List<InputEvent>>();
        for (var i = 0; i < frames; i++)
        {
            var events = new List<InputEvent>();
            player.NextFrame(width, height, events);
            result.Add(events);
        }
        return result;
    }

    [Fact]
    public void Commands_up_to_a_wait_share_a_frame_and_a_wait_skips_whole_frames()
    {
        // Frame 0 runs the tap and stops at wait 2, which leaves frame 1 empty; frame 2 presses,
        // and wait 1 puts the release in frame 3.
        var frames = Play("tap 540 960\nwait 2\ndown 10 20\nwait 1\nup 10 20", 5);

        Assert.Equal([InputKind.PointerDown, InputKind.PointerUp], frames[0].Select(e => e.Kind));
        Assert.Empty(frames[1]);
        Assert.Equal(InputKind.PointerDown, Assert.Single(frames[2]).Kind);
        Assert.Equal(InputKind.PointerUp, Assert.Single(frames[3]).Kind);
        Assert.Empty(frames[4]);
    }

    [Fact]
    public void Hold_releases_after_its_frames()
    {
        // The release falls in the press's frame plus the count, 0 + 3 = 3, with nothing sent in
        // between.
        var frames = Play("hold 100 100 3", 5);

        Assert.Equal(InputKind.PointerDown, Assert.Single(frames[0]).Kind);
        Assert.Empty(frames[1]);
        Assert.Empty(frames[2]);
        Assert.Equal(InputKind.PointerUp, Assert.Single(frames[3]).Kind);
    }

    /// <summary>
    /// A 540×960 window halves both axes, so 540 becomes 270 and 960 becomes 480. In the tall
    /// window y is measured from the top without centring: 1800 × 4/3 = 2400.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540f, 960f, 540f, 960f)]
    [InlineData(540, 960, 540f, 960f, 270f, 480f)]
    // Narrower than 9:16 the canvas is scaled by the width: 1440 px for 1080 units, so y is 4/3 px per unit too.
    [InlineData(1440, 3200, 540f, 1800f, 720f, 2400f)]
    // A window wider than 9:16 keeps a 9:16 column in the middle: 1920×1080 → 607.5 px wide, starting at 656.25.
    [InlineData(1920, 1080, 0f, 0f, 656.25f, 0f)]
    public void Canvas_points_land_on_the_same_spot_of_the_fitted_canvas(int width, int height, float cx, float cy, float px, float py)
    {
        var at = ScriptPlayer.CanvasToWindow(new Vector2(cx, cy), width, height);

        Assert.Equal(px, at.X, 2);
        Assert.Equal(py, at.Y, 2);
    }

    [Fact]
    public void Screen_commands_keep_window_pixels_and_keys_carry_alt()
    {
        // The window is half the canvas size on purpose: had 7 9 been taken as a canvas point, it
        // would have come out as 3.5 4.5. The last number, 2, is the pointer.
        var frames = Play("screen-down 7 9 2\nkey tap alt+enter\nscreenshot a.png", 1, 540, 960);

        var press = frames[0][0];
        Assert.Equal((new Vector2(7, 9), 2), (press.Position, press.Pointer));
        Assert.Equal(GameKey.Enter, frames[0][1].Key);
        Assert.True(frames[0][1].Alt);
        Assert.Equal(InputKind.KeyUp, frames[0][2].Kind);
    }

    [Theory]
    [InlineData("1", GameKey.Digit1)]
    [InlineData("2", GameKey.Digit2)]
    [InlineData("3", GameKey.Digit3)]
    [InlineData("d", GameKey.D)]
    [InlineData("D", GameKey.D)]
    [InlineData("i", GameKey.I)]
    [InlineData("m", GameKey.M)]
    [InlineData("c", GameKey.C)]
    public void The_shortcut_keys_can_be_tapped(string name, GameKey key)
    {
        // One tap gives the press and the release in the same frame, and the letter's case does
        // not change the key.
        var frame = Play("key tap " + name, 1)[0];

        Assert.Equal([(InputKind.KeyDown, key), (InputKind.KeyUp, key)], frame.Select(e => (e.Kind, e.Key)));
    }

    [Fact]
    public void Screenshots_and_quit_are_reported_for_their_frame()
    {
        // The text from # onwards is a comment and must not end up in the file name.
        var player = new ScriptPlayer(InputScript.Parse("screenshot one.png # the menu\nwait 1\nquit"));
        var events = new List<InputEvent>();

        player.NextFrame(100, 100, events);
        Assert.Equal(["one.png"], player.Screenshots);
        Assert.False(player.QuitRequested);

        // Screenshots holds the current frame's names only, so the caller must read it before
        // asking for the next frame.
        player.NextFrame(100, 100, events);
        Assert.Empty(player.Screenshots);
        Assert.True(player.QuitRequested);
    }

    [Fact]
    public void Window_events_are_played_in_order_and_state_files_are_reported_for_their_frame()
    {
        var player = new ScriptPlayer(InputScript.Parse("focus lost\nstate away.json\nwait 1\nfocus minimized\nfocus restored\ntap 1 1\nfocus gained"));
        var events = new List<InputEvent>();

        player.NextFrame(100, 100, events);
        Assert.Equal([InputKind.FocusLost], events.Select(e => e.Kind));
        Assert.Equal(["away.json"], player.States);

        // The list is reused, so it is emptied here to hold the second frame's events alone.
        events.Clear();
        player.NextFrame(100, 100, events);
        Assert.Equal(
            [InputKind.Minimized, InputKind.Restored, InputKind.PointerDown, InputKind.PointerUp, InputKind.FocusGained],
            events.Select(e => e.Kind));
        Assert.Empty(player.States);
    }

    /// <summary>
    /// NaN has its own case because .NET parses that text as a float without complaint, so a check
    /// that only asks whether the text parses would let it through.
    /// </summary>
    [Theory]
    [InlineData("jump 1 2", "unknown command")]
    [InlineData("wait -1", "whole number")]
    [InlineData("tap 1", "tap X Y")]
    [InlineData("down 1 NaN", "not a number")]
    [InlineData("key press space", "key down|up|tap")]
    [InlineData("key down tab", "unknown key")]
    [InlineData("focus away", "focus lost|gained|minimized|restored")]
    [InlineData("focus", "focus lost|gained|minimized|restored")]
    [InlineData("state", "state FILE.json")]
    [InlineData("state a.json b.json", "state FILE.json")]
    [InlineData("key tap 4", "unknown key")]
    public void A_broken_line_names_its_line_and_what_was_expected(string line, string expected)
    {
        // A good first line puts the broken one second, which shows that lines are counted from 1.
        // The error comes from Parse, before any frame is played.
        var error = Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\n" + line, "demo.txt"));

        Assert.StartsWith("demo.txt:2:", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
