/*
 * Presses shortcut keys in a whole headless shell and compares its state before and after.
 * Situation brings a fresh ShellRig into a named state, Observe takes a snapshot, and Changes puts
 * the difference between two snapshots into the words that the theory rows expect. The offered
 * cards have to be copied before the keys go down, because a picked card is named by its place
 * among them. The last test follows the music setting through the M key, both settings faces and
 * the HUD to show that they share one state.
 */
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>1 2 3, D, I and M press the button they stand for, and only where nothing covers that button.</summary>
public sealed class ShortcutKeyTests
{
    /// <summary>
    /// The names must match those in the theory rows; an unknown one throws, so a misspelt row
    /// fails instead of testing the wrong state.
    /// </summary>
    private static ShellRig Situation(string situation)
    {
        switch (situation)
        {
            case "free run":
                return new ShellRig().FreeRun().Step();
            case "drawer open":
                return Open(new ShellRig().FreeRun(), rig => rig.Shell.InfoBar!.SetExpanded(true));
            case "stats":
                return Open(new ShellRig().FreeRun(), rig => rig.Shell.ToggleStats());
            case "pause settings":
                return Open(new ShellRig().FreeRun(), rig => rig.Shell.OpenSettingsInGame());
            case "choice locked":
                // The panel has only just opened, so its input lock is still running.
                return Open(new ShellRig().FreeRun(), OpenChoice);
            case "choice":
                return Open(new ShellRig().FreeRun(), rig =>
                {
                    OpenChoice(rig);
                    // Waits out the lock with 0.1 s to spare, so that the card keys are accepted.
                    rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
                });
            case "tutorial line":
                // Unlike FreeRun, this does not reset the tutorial, so the opening story is still
                // covering the run.
                return Open(new ShellRig(), rig => rig.Shell.StartGameCore());
            case "bankrupt":
            {
                // With these settings and nobody pressing, the run goes bankrupt by itself. The
                // assert matters: without it, a change in balance could leave a live game here
                // under the wrong name.
                var assets = TestAssets.Shipped().WithConfig("game_config", "demand_interval,2", "dda_enabled,0");
                return Open(new ShellRig(assets).FreeRun(), rig => Assert.True(rig.RunUntil(() => rig.Game.IsBankrupt, 5f)));
            }
            case "menu":
                return new ShellRig().Step();
            case "consent gate":
                // No consent is stored, so the shell starts at the gate instead of the menu.
                return new ShellRig(consented: false).Step();
            case "menu settings":
                return Open(new ShellRig(), rig => rig.Shell.OpenSettingsFromMenu());
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    /// <summary>
    /// Gives the shell one frame after the opening action, so that the first snapshot is taken with
    /// the panel in place.
    /// </summary>
    private static ShellRig Open(ShellRig rig, Action<ShellRig> open)
    {
        open(rig);
        rig.Step();
        return rig;
    }

    // Enough presses in one frame to reach the first production milestone, which offers a choice.
    private static void OpenChoice(ShellRig rig)
    {
        // Rounded up so that the total reaches the trigger: a trigger of 10 with a yield of 3
        // would take 4 presses.
        var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
        for (var i = 0; i < needed; i++)
            rig.Host.Tap(rig.Centre);
        rig.Step();
        // Stops the test here if the presses fell short, since the card rows mean nothing without
        // a panel.
        Assert.True(rig.Shell.ChoicePanel!.IsVisible);
    }

    /// <summary>
    /// Drawer, Stats, Music and Unlocked become words in Changes, while Settings and InMenu must
    /// stay as they were.
    /// </summary>
    private readonly record struct Seen(bool Drawer, bool Stats, bool Music, int Unlocked, bool Settings, bool InMenu);

    private static Seen Observe(ShellRig rig) => new(
        rig.Shell.InfoBar!.IsExpanded, rig.Shell.StatsPanel!.IsVisible, rig.Shell.Audio!.MusicEnabled, rig.Game.UnlockCount,
        rig.Shell.Settings!.IsVisible, rig.Shell.InMenu);

    // What the keys changed, in words: "drawer", "stats", "music", or "card N" for the card that was picked.
    private static string Changes(Seen before, Seen after, IReadOnlyList<int> offered, ShellRig rig)
    {
        // The words are added in a fixed order, whatever the order of the keys, and a change
        // counts in either direction: closing an open drawer is also "drawer".
        var changes = new List<string>();
        if (before.Drawer != after.Drawer)
            changes.Add("drawer");
        if (before.Stats != after.Stats)
            changes.Add("stats");
        if (before.Music != after.Music)
            changes.Add("music");
        // Cards are counted from 1 as on the keys. A pick that was not on offer gives IndexOf -1
        // and so "card 0", which no row expects.
        if (after.Unlocked != before.Unlocked)
            changes.Add("card " + (offered.ToList().IndexOf(rig.Game.UnlockOrder[^1]) + 1));
        // None of these keys may open or close the settings or move between menu and run, so such
        // a change fails at once instead of being put into words.
        Assert.Equal((before.Settings, before.InMenu), (after.Settings, after.InMenu));
        return string.Join(", ", changes);
    }

    /// <summary>
    /// The order of keys matters. In a free run "id" opens the stats, which cover the drawer's
    /// button, so D does nothing; "di" opens the drawer, which leaves the stats button free, so
    /// both change. With "21" card 2 is taken and the 1 comes too late.
    /// </summary>
    [Theory]
    [InlineData("free run", "d", "drawer")]
    [InlineData("free run", "i", "stats")]
    [InlineData("free run", "m", "music")]
    [InlineData("free run", "1", "")]
    [InlineData("drawer open", "d", "drawer")]
    [InlineData("drawer open", "i", "stats")]
    [InlineData("drawer open", "m", "music")]
    [InlineData("stats", "i", "stats")]
    [InlineData("stats", "d", "")]
    [InlineData("stats", "m", "")]
    [InlineData("choice", "1", "card 1")]
    [InlineData("choice", "2", "card 2")]
    [InlineData("choice", "3", "card 3")]
    [InlineData("choice", "21", "card 2")]
    [InlineData("choice", "12", "card 1")]
    [InlineData("free run", "id", "stats")]
    [InlineData("free run", "di", "drawer, stats")]
    [InlineData("choice", "d", "")]
    [InlineData("choice", "i", "")]
    [InlineData("choice", "m", "")]
    [InlineData("choice locked", "1", "")]
    [InlineData("pause settings", "dim1", "")]
    [InlineData("tutorial line", "dim1", "")]
    [InlineData("bankrupt", "dim1", "")]
    [InlineData("menu", "dim1", "")]
    [InlineData("menu settings", "dim1", "")]
    [InlineData("consent gate", "dim1", "")]
    public void A_key_presses_its_button_only_where_nothing_covers_it(string situation, string keys, string changed)
    {
        var rig = Situation(situation);
        // Copied because the pick is named only afterwards, when the game's own list may have
        // changed.
        var offered = rig.Game.ChoiceOptions.ToArray();
        var before = Observe(rig);

        // All the keys go down in the same frame, in the order written: the first card key picks, and a panel the
        // first key opens covers what the next one would press.
        foreach (var key in keys)
            rig.Host.Key(Key(key));
        // Leaves 1.2 s for a pick to go through before the second snapshot.
        rig.Run(1.2f);

        Assert.Equal(changed, Changes(before, Observe(rig), offered, rig));
    }

    [Fact]
    public void A_card_key_held_through_the_lock_picks_nothing_and_a_fresh_press_after_it_does()
    {
        var rig = Situation("choice locked");
        var offered = rig.Game.ChoiceOptions.ToArray();

        // Sends the press without a release, so the key is still down when the lock ends half a
        // second before the check. Only a new press may pick a card.
        rig.Host.Queue(new InputEvent(InputKind.KeyDown, default, Key: GameKey.Digit1));
        rig.Run(ChoicePanel.InputLockSeconds + 0.5f);
        Assert.Equal(0, rig.Game.UnlockCount);

        rig.Host.Queue(new InputEvent(InputKind.KeyUp, default, Key: GameKey.Digit1));
        rig.Host.Key(GameKey.Digit3);
        rig.Run(1.2f);

        // Digit3 stands for index 2 of the offer, and the list holds just that one pick, so the
        // held Digit1 left nothing behind.
        Assert.Equal([offered[2]], rig.Game.UnlockOrder);
    }

    private static GameKey Key(char name) => name switch
    {
        '1' => GameKey.Digit1,
        '2' => GameKey.Digit2,
        '3' => GameKey.Digit3,
        'd' => GameKey.D,
        'i' => GameKey.I,
        'm' => GameKey.M,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, null),
    };

    // The music row's switch of the settings face that shows: its text and whether it lights as chosen.
    private static (string Text, bool Lit) MusicSwitch(ShellRig rig)
    {
        // Both faces have a switch of the same name, so the active one has to be chosen first;
        // otherwise a hidden face could be read.
        var settings = rig.Shell.Settings!;
        var face = settings.GameContent!.Active ? settings.GameContent : settings.MenuContent!;
        var toggle = face.Find("music_toggle")!;
        return (((Brassvale.Ui.Label)toggle.Find("label")!.Graphic!).Text, toggle.Graphic!.Color == SettingsPopup.ColorAccent);
    }

    /// <summary>
    /// Music starts on, so one press leaves it off and two leave it on; the switch is thus tested
    /// from both states.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void M_and_the_settings_music_switch_show_and_change_one_state(int mPresses)
    {
        var rig = new ShellRig().FreeRun().Step();
        var audio = rig.Shell.Audio!;
        Assert.True(audio.MusicEnabled);
        for (var i = 0; i < mPresses; i++)
        {
            rig.Host.Key(GameKey.M);
            // Frames pass between the presses so that each one is handled separately.
            rig.Step(3);
        }
        var on = mPresses % 2 == 0;
        Assert.Equal(on, audio.MusicEnabled);

        // The settings show what M left.
        rig.Shell.OpenSettingsInGame();
        rig.Step();
        Assert.Equal((on ? "开" : "关", on), MusicSwitch(rig));

        // The switch changes the same state: the stored choice, the HUD's ♪ and the switch itself.
        rig.ClickOn(rig.Shell.Settings!.GameContent!.Find("music_toggle")!);
        // For one press, the trace is M to off, switch to on with 1 stored, then M to off again;
        // two presses give the reverse.
        Assert.Equal(!on, audio.MusicEnabled);
        Assert.Equal(!on ? 1 : 0, rig.Settings.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.Equal((!on ? "开" : "关", !on), MusicSwitch(rig));
        var note = (Brassvale.Ui.Label)rig.Shell.GameLayer!.Find("music_button")!.Find("label")!.Graphic!;
        Assert.Equal(!on ? Bootstrap.MusicOnColor : Bootstrap.MusicOffColor, note.Color);

        // Back in the run, M goes on from the switch's state, and the menu's face agrees too.
        rig.Host.Key(GameKey.Escape);
        // Escape has to close the settings first, because M does nothing while they cover its
        // button.
        rig.Step(3);
        rig.Host.Key(GameKey.M);
        rig.Step(3);
        Assert.Equal(on, audio.MusicEnabled);
        rig.Shell.ReturnToMenu();
        // The pause face is inactive now, so MusicSwitch reads the menu's own switch, which has
        // not been clicked in this test.
        rig.Shell.OpenSettingsFromMenu();
        rig.Step();
        Assert.Equal((on ? "开" : "关", on), MusicSwitch(rig));
    }
}
