using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Tests.Compliance;

namespace Brassvale.Tests.Shell;

/// <summary>1 2 3, D, I and M press the button they stand for, and only where nothing covers that button.</summary>
public sealed class ShortcutKeyTests
{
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
                return Open(new ShellRig().FreeRun(), OpenChoice);
            case "choice":
                return Open(new ShellRig().FreeRun(), rig =>
                {
                    OpenChoice(rig);
                    rig.Run(ChoicePanel.InputLockSeconds + 0.1f);
                });
            case "tutorial line":
                return Open(new ShellRig(), rig => rig.Shell.StartGameCore());
            case "bankrupt":
            {
                var assets = TestAssets.Shipped().WithConfig("game_config", "demand_interval,2", "dda_enabled,0");
                return Open(new ShellRig(assets).FreeRun(), rig => Assert.True(rig.RunUntil(() => rig.Game.IsBankrupt, 5f)));
            }
            case "menu":
                return new ShellRig().Step();
            case "consent gate":
                return new ShellRig(consented: false).Step();
            case "menu settings":
                return Open(new ShellRig(), rig => rig.Shell.OpenSettingsFromMenu());
            default:
                throw new ArgumentOutOfRangeException(nameof(situation), situation, null);
        }
    }

    private static ShellRig Open(ShellRig rig, Action<ShellRig> open)
    {
        open(rig);
        rig.Step();
        return rig;
    }

    // Enough presses in one frame to reach the first production milestone, which offers a choice.
    private static void OpenChoice(ShellRig rig)
    {
        var needed = (int)Math.Ceiling(rig.Game.Config!.tokenTriggers[0] / rig.Game.Config.clickYield);
        for (var i = 0; i < needed; i++)
            rig.Host.Tap(rig.Centre);
        rig.Step();
        Assert.True(rig.Shell.ChoicePanel!.IsVisible);
    }

    private readonly record struct Seen(bool Drawer, bool Stats, bool Music, int Unlocked, bool Settings, bool InMenu);

    private static Seen Observe(ShellRig rig) => new(
        rig.Shell.InfoBar!.IsExpanded, rig.Shell.StatsPanel!.IsVisible, rig.Shell.Audio!.MusicEnabled, rig.Game.UnlockCount,
        rig.Shell.Settings!.IsVisible, rig.Shell.InMenu);

    // What the keys changed, in words: "drawer", "stats", "music", or "card N" for the card that was picked.
    private static string Changes(Seen before, Seen after, IReadOnlyList<int> offered, ShellRig rig)
    {
        var changes = new List<string>();
        if (before.Drawer != after.Drawer)
            changes.Add("drawer");
        if (before.Stats != after.Stats)
            changes.Add("stats");
        if (before.Music != after.Music)
            changes.Add("music");
        if (after.Unlocked != before.Unlocked)
            changes.Add("card " + (offered.ToList().IndexOf(rig.Game.UnlockOrder[^1]) + 1));
        Assert.Equal((before.Settings, before.InMenu), (after.Settings, after.InMenu));
        return string.Join(", ", changes);
    }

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
        var offered = rig.Game.ChoiceOptions.ToArray();
        var before = Observe(rig);

        // All the keys go down in the same frame, in the order written: the first card key picks, and a panel the
        // first key opens covers what the next one would press.
        foreach (var key in keys)
            rig.Host.Key(Key(key));
        rig.Run(1.2f);

        Assert.Equal(changed, Changes(before, Observe(rig), offered, rig));
    }

    [Fact]
    public void A_card_key_held_through_the_lock_picks_nothing_and_a_fresh_press_after_it_does()
    {
        var rig = Situation("choice locked");
        var offered = rig.Game.ChoiceOptions.ToArray();

        rig.Host.Queue(new InputEvent(InputKind.KeyDown, default, Key: GameKey.Digit1));
        rig.Run(ChoicePanel.InputLockSeconds + 0.5f);
        Assert.Equal(0, rig.Game.UnlockCount);

        rig.Host.Queue(new InputEvent(InputKind.KeyUp, default, Key: GameKey.Digit1));
        rig.Host.Key(GameKey.Digit3);
        rig.Run(1.2f);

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
}
