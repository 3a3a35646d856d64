/*
 * Plays the game through a ShellRig session with seeded random input, one small action at a time.
 * The caller runs Act before each frame step and Observe after it. Act looks at what is on screen,
 * picks an action and hands it to a helper, which puts input on the host and ends in Done. Done
 * moves busyUntil ahead, so no new action starts while the scheduled events of the last one are
 * still being played. Observe works the other way: it compares the game's state with the snapshot
 * kept from the previous frame, so picks, buys and restarts are counted from what happened and not
 * from what was pressed.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Screen;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A seeded player who does anything a person could: taps and holds anywhere, buys single and batched
/// technologies from the drawer, picks cards, opens and closes the overlays, leaves for the menu and comes back,
/// restarts after bankruptcy, presses Esc and Space, scrolls, and resizes the window. Everything goes through the
/// window's input, never through the screens' methods. It never presses a quit button.
/// </summary>
internal sealed class RandomPlayer
{
    /// <summary>
    /// Portrait, landscape and tiny windows down to one pixel, each as likely as the others, so
    /// layout and hit testing also run at extreme sizes.
    /// </summary>
    private static readonly (int Width, int Height)[] WindowSizes =
    [
        (540, 960), (1080, 1920), (720, 1280), (1440, 3200), (1920, 1080), (800, 600), (320, 480), (2560, 1440), (97, 203), (1, 1),
    ];

    private readonly ShellRig session;
    private readonly Random random;
    private readonly Queue<string> recent = new();
    /// <summary>
    /// Act does nothing until the host's frame count reaches this value; Done sets it.
    /// </summary>
    private int busyUntil;
    private bool wasBankrupt;
    /// <summary>
    /// Starts true so that the first time the menu is left counts as a run started.
    /// </summary>
    private bool wasInMenu = true;
    /// <summary>
    /// This and countsSum hold the totals of the last Observe; picks and buys are the growth since
    /// then.
    /// </summary>
    private int unlockCount;
    private int countsSum;

    public RandomPlayer(ShellRig session, int seed)
    {
        this.session = session;
        random = new Random(seed);
    }

    /// <summary>
    /// Counts only actions that got as far as Done, so a press that was refused adds nothing.
    /// </summary>
    public int Actions { get; private set; }

    public int Buys { get; private set; }

    public int Picks { get; private set; }

    public int Bankruptcies { get; private set; }

    public int Restarts { get; private set; }

    public int MenuReturns { get; private set; }

    public int RunsStarted { get; private set; }

    public int Resizes { get; private set; }

    public int Overlays { get; private set; }

    /// <summary>The last actions taken, oldest first, to tell what led to a failure.</summary>
    public string Recent => string.Join("; ", recent);

    /// <summary>Takes the frame's action, if any (called before each step).</summary>
    public void Act()
    {
        var host = session.Host;
        if (host.FrameCount < busyUntil)
            return;
        // Acts on about a quarter of the free frames, which leaves gaps of uneven length between
        // actions.
        if (random.NextDouble() > 0.25)
            return;
        var shell = session.Shell;
        var game = shell.Game!;

        if (shell.InMenu)
        {
            MenuAction();
            return;
        }
        // In the other 40 percent of cases control falls through to the checks and the general
        // roll below, so a bankrupt run also gets taps, keys and resizes. The choice panel and the
        // settings are treated the same way.
        if (game.IsBankrupt && shell.Hud!.BankruptPanel.IsEffectivelyActive && random.NextDouble() < 0.6)
        {
            Press(shell.Hud.RestartButton?.Element, "restart");
            return;
        }
        if (shell.ChoicePanel!.IsVisible && random.NextDouble() < 0.5)
        {
            var cards = shell.ChoicePanel.Cards;
            var card = cards[random.Next(cards.Count)];
            Press(card.button.Element, "pick");
            return;
        }
        if (shell.Settings!.IsVisible && random.NextDouble() < 0.5)
        {
            SettingsAction();
            return;
        }

        // Each arm takes what the arms before it left, so its share is the difference between the
        // limits: below 30 is 30 percent, 30 to 41 is 12, 42 to 61 is 20. The order of the arms
        // therefore matters, and changing one limit also changes the share of the next arm.
        var roll = random.Next(100);
        switch (roll)
        {
            case < 30:
                Tap(RandomPixel(), "tap");
                break;
            case < 42:
                Hold();
                break;
            case < 62:
                Buy();
                break;
            case < 68:
                Press(shell.InfoBar!.HeaderButton?.Element, "drawer");
                break;
            case < 72:
                Overlays++;
                Press(shell.GameLayer!.Find("info_button"), "stats");
                break;
            case < 75:
                Overlays++;
                Press(shell.GameLayer!.Find("settings_button"), "settings");
                break;
            case < 79:
                Key(GameKey.Escape, "esc");
                break;
            case < 84:
                Space();
                break;
            case < 88:
                Wheel();
                break;
            case < 89:
                Resize();
                break;
            case < 91:
                Press(shell.GameLayer!.Find("music_button"), "music");
                break;
            // No input is sent; only busyUntil moves. Dividing seconds by the frame time gives
            // frames, so 10 s at 0.02 s a frame is about 500 frames without an action.
            case < 92:
                // A player who looks away long enough for the demand to run out.
                Done("idle", (int)(random.Next(5, 30) / session.Host.FrameTime));
                break;
            default:
                Tap(session.PixelOf(shell.BuildingImage!.Element), "building");
                break;
        }
    }

    /// <summary>Counts what the frame just did to the run (called after each step).</summary>
    public void Observe()
    {
        var shell = session.Shell;
        var game = shell.Game!;
        if (game.IsBankrupt && !wasBankrupt)
            Bankruptcies++;
        // A bankruptcy that clears while the menu is showing came from leaving the run, so it is
        // not a restart.
        if (!game.IsBankrupt && wasBankrupt && !shell.InMenu)
            Restarts++;
        if (shell.InMenu && !wasInMenu)
            MenuReturns++;
        if (!shell.InMenu && wasInMenu)
            RunsStarted++;
        // A pick unlocks its technology with one free copy; every other new copy was bought.
        var unlocks = game.UnlockCount;
        // When the unlock count has dropped, as it does when a run begins anew, there are no picks
        // rather than a negative number.
        var picked = unlocks > unlockCount ? unlocks - unlockCount : 0;
        Picks += picked;
        var sum = 0;
        // Technology ids start at 1, so the last one equals the count.
        for (var id = 1; id <= game.Technologies.Count; id++)
            sum += game.CountOf(id);
        // With 5 copies before and 7 now, and one new unlock, 7 - 1 - 5 leaves one buy. A sum that
        // fell adds nothing.
        if (sum - picked > countsSum)
            Buys += sum - picked - countsSum;
        // The snapshot is replaced only after all comparisons. Skipping Observe for a frame can
        // hide a change that came and went.
        countsSum = sum;
        unlockCount = unlocks;
        wasBankrupt = game.IsBankrupt;
        wasInMenu = shell.InMenu;
    }

    /// <summary>
    /// The reader and the settings are handled first, since they are open over the menu. Otherwise
    /// 70 percent of the rolls press start, so the player spends little time here.
    /// </summary>
    private void MenuAction()
    {
        var shell = session.Shell;
        var privacy = shell.Privacy!;
        if (privacy.IsReaderShowing)
        {
            if (random.NextDouble() < 0.5)
                Key(GameKey.Escape, "esc reader");
            else
                Press(privacy.Reader!.Find("btn_close"), "close reader");
            return;
        }
        if (shell.Settings!.IsVisible)
        {
            SettingsAction();
            return;
        }
        var menu = shell.Menu!.Root!;
        var roll = random.Next(100);
        if (roll < 70)
            Press(menu.Find("btn_start"), "start");
        else if (roll < 80)
            Press(menu.Find("btn_settings"), "menu settings");
        else if (roll < 85)
            Press(menu.Find("privacy_hotspot"), "privacy");
        else if (roll < 95)
            Tap(RandomPixel(), "menu tap");
        else
            Resize();
    }

    /// <summary>
    /// Serves both the menu and a run; which content is active decides the sliders and buttons to
    /// use. In a run, rolls 45 to 56 go back to the menu and the rest resume, while from the menu
    /// they all become random taps.
    /// </summary>
    private void SettingsAction()
    {
        var shell = session.Shell;
        var popup = shell.Settings!;
        var game = popup.GameContent!.IsEffectivelyActive;
        var roll = random.Next(100);
        if (roll < 30)
        {
            var slider = random.Next(2) == 0
                ? (game ? popup.GameMusicSlider : popup.MenuMusicSlider)
                : (game ? popup.GameSfxSlider : popup.MenuSfxSlider);
            DragAcross(slider!.Element, "slider");
        }
        else if (roll < 45)
        {
            Key(GameKey.Escape, "esc settings");
        }
        else if (game && roll < 57)
        {
            Press(popup.Root!.Find("btn_menu"), "back to menu");
        }
        else if (game)
        {
            Press(popup.Root!.Find("btn_resume"), "resume");
        }
        else
        {
            Tap(RandomPixel(), "tap settings");
        }
    }

    /// <summary>
    /// A purchase can take several calls: one opens the drawer, others scroll, and a later one
    /// finds a row whose button can be pressed.
    /// </summary>
    private void Buy()
    {
        var shell = session.Shell;
        var bar = shell.InfoBar!;
        if (!bar.IsExpanded)
        {
            Press(bar.HeaderButton?.Element, "open drawer");
            return;
        }
        var rows = bar.Rows;
        var shown = new List<InfoBar.RowView>();
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].root.IsEffectivelyActive)
                shown.Add(rows[i]);
        }
        if (shown.Count == 0)
        {
            Wheel();
            return;
        }
        var row = shown[random.Next(shown.Count)];
        var which = random.Next(4);
        // 0 is the single buy and 1 to 3 choose a batch, wrapping round: with two batches, 3 gives
        // index 0 again. A row needs at least one batch, or the remainder would divide by zero.
        var target = which == 0 ? row.buyButton.Element : row.batches[(which - 1) % row.batches.Length].button.Element;
        // A refused press may mean the row is scrolled out of reach, so scrolling gives a later
        // call other rows to hit.
        if (!Press(target, which == 0 ? "buy" : "batch"))
            Wheel();
    }

    /// <summary>
    /// Returns false and records nothing when the element is missing, has no button, cannot be
    /// reached or is a quit button. The caller may then try something else in the same frame.
    /// </summary>
    private bool Press(Element? element, string what)
    {
        if (element?.GetComponent<Button>() is not { } button || !session.Reaches(element, button) || IsQuit(element))
            return false;
        var at = session.PixelOf(element);
        session.Host.Click(at);
        Done(what, 3);
        return true;
    }

    private void Tap(Vector2 pixel, string what)
    {
        // The position may be random, so the check goes by whatever would handle the pixel, not by
        // a known element.
        if (IsQuitAt(pixel))
            return;
        if (random.Next(3) == 0)
        {
            session.Host.Tap(pixel);
            Done(what + " (one frame)", 2);
        }
        else
        {
            session.Host.Click(pixel);
            Done(what, 3);
        }
    }

    /// <summary>
    /// With the frame count at 100 and 10 frames, the press lands in frame 101, moves fall in 102
    /// to 110 and the release in 111. Done gets one frame more than the hold, so the next action
    /// waits until the release has been played.
    /// </summary>
    private void Hold()
    {
        var host = session.Host;
        var start = RandomPixel();
        if (IsQuitAt(start))
            return;
        var frames = random.Next(5, 150);
        var first = host.FrameCount + 1;
        host.Schedule(first, new InputEvent(InputKind.PointerDown, start));
        var at = start;
        for (var f = 1; f < frames; f += random.Next(1, 8))
        {
            // Drifts up to 30 pixels on each axis per move and is not clamped, so a hold may
            // wander off its first target or out of the window.
            at += new Vector2(random.Next(-30, 31), random.Next(-30, 31));
            host.Schedule(first + f, new InputEvent(InputKind.PointerMove, at));
        }
        host.Schedule(first + frames, new InputEvent(InputKind.PointerUp, at));
        Done($"hold {frames} frames", frames + 1);
    }

    /// <summary>
    /// Picks both ends inside the element at its mid height, in canvas units, then converts them
    /// because the host takes screen pixels. Press, halfway move, final move and release take one
    /// frame each, which is the 4 given to Done.
    /// </summary>
    private void DragAcross(Element element, string what)
    {
        var host = session.Host;
        var r = element.Rect;
        var from = session.Canvas.CanvasToScreen(new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Center.Y));
        var to = session.Canvas.CanvasToScreen(new Vector2(r.X + (float)random.NextDouble() * r.Width, r.Center.Y));
        var first = host.FrameCount + 1;
        host.Schedule(first, new InputEvent(InputKind.PointerDown, from));
        host.Schedule(first + 1, new InputEvent(InputKind.PointerMove, Vector2.Lerp(from, to, 0.5f)));
        host.Schedule(first + 2, new InputEvent(InputKind.PointerMove, to));
        host.Schedule(first + 3, new InputEvent(InputKind.PointerUp, to));
        Done(what, 4);
    }

    private void Space()
    {
        var host = session.Host;
        var frames = random.Next(1, 90);
        var first = host.FrameCount + 1;
        host.Schedule(first, new InputEvent(InputKind.KeyDown, Vector2.Zero, Key: GameKey.Space));
        // The release is scheduled together with the press, so the key cannot stay down into the
        // next action.
        host.Schedule(first + frames, new InputEvent(InputKind.KeyUp, Vector2.Zero, Key: GameKey.Space));
        Done($"space {frames} frames", frames + 1);
    }

    private void Key(GameKey key, string what)
    {
        session.Host.Key(key);
        Done(what, 2);
    }

    private void Wheel()
    {
        var bar = session.Shell.InfoBar!;
        // Aims at the drawer's list while it is active, since a wheel event goes to a position;
        // otherwise any pixel will do.
        var at = bar.Scroll != null && bar.Scroll.Element.IsEffectivelyActive ? session.PixelOf(bar.Scroll.Element) : RandomPixel();
        session.Host.Queue(new InputEvent(InputKind.Wheel, at, Wheel: random.Next(-6, 7)));
        Done("wheel", 1);
    }

    private void Resize()
    {
        var (width, height) = WindowSizes[random.Next(WindowSizes.Length)];
        session.Host.Window.Resize(width, height);
        Resizes++;
        Done($"resize {width}x{height}", 1);
    }

    /// <summary>
    /// Reads the window size at each call, so positions follow the latest resize.
    /// </summary>
    private Vector2 RandomPixel()
    {
        var window = session.Host.Window;
        return new Vector2((float)random.NextDouble() * window.Width, (float)random.NextDouble() * window.Height);
    }

    private bool IsQuitAt(Vector2 pixel)
    {
        var handler = session.Canvas.HandlerAt(session.Canvas.ScreenToCanvas(pixel));
        return handler != null && IsQuit(handler.Element);
    }

    /// <summary>
    /// Press, Tap and Hold all ask this before sending a pointer down; a new button that ends the
    /// session must be added here.
    /// </summary>
    private static bool IsQuit(Element element) => element.Name is "btn_quit" or "btn_reject";

    /// <summary>
    /// Call it after the input is sent. The log shows the coming frame, the first in which that
    /// input can play, and keeps the newest 24 entries.
    /// </summary>
    private void Done(string what, int frames)
    {
        Actions++;
        busyUntil = session.Host.FrameCount + frames;
        recent.Enqueue($"{session.Host.FrameCount + 1}: {what}");
        if (recent.Count > 24)
            recent.Dequeue();
    }
}
