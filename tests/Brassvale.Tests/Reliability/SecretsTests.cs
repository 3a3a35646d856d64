/*
 * Plays a long headless session and fails as soon as the client token, the machine id or the
 * device id turns up in text it produces. The test drives the shell with clicks and keys, while
 * Watch advances the frames: Run and Until both go through Step, which searches the diagnostic
 * block, labels and drawn texts after each frame and the logs every 60 frames. Frames have to be
 * advanced through Watch, since one stepped directly on the session would go unsearched. The
 * counts checked at the end show that there was text to search.
 */
using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Tests.Compliance;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// A whole scripted session on the shipped deployment and this machine's real id: the client token, the raw
/// machine id and the whole device id the SDK is told the player by never show in a log line, the compliance
/// diagnostic block, a label or a drawn text.
/// </summary>
public sealed class SecretsTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Neither_the_client_token_nor_the_raw_machine_id_nor_the_whole_device_id_ever_shows()
    {
        var deployment = KivDeployment.Load(new RecordingLog(), _ => null, KivDeployment.DefaultPath);
        Assert.Equal(OfflineKivSdk.ClientTokenLength, deployment.ClientToken.Length);
        var machineId = MachineId(out var machineIdPath);
        // Resolved from the same path the raw id came from, so the two ids searched for belong
        // together.
        var deviceId = DeviceIdentity.Resolve(temp.Combine("config"), new RecordingLog(), machineIdPath);
        string[] secrets = [deployment.ClientToken, machineId, deviceId];

        var session = new ShellRig(seed: 9, deployment: deployment, deviceId: deviceId, checkFiles: true);
        var watch = new Watch(session, secrets);
        var shell = session.Shell;

        // Start through authentication, the story, presses and holds.
        watch.StartRun();
        // Worked out once and used for the building in both runs, so it relies on the building
        // keeping its place on screen.
        var building = session.PixelOf(shell.BuildingImage!.Element);
        watch.Until(() =>
        {
            if (session.Host.FrameCount % 15 == 0)
                session.Host.Click(building);
            return shell.Tutorial!.CurrentStage == Tutorial.Stage.Done && shell.Game!.ProducedTotal > 0;
        }, 60f, "the story did not end");
        // The press is held for 89 frames; the run that follows must last beyond the release
        // frame, or the pointer stays down.
        session.Host.Schedule(session.Host.FrameCount + 1, new InputEvent(InputKind.PointerDown, building));
        session.Host.Schedule(session.Host.FrameCount + 90, new InputEvent(InputKind.PointerUp, building));
        watch.Run(2f);

        // Three technology choices, then purchases from the drawer, a batch among them when affordable.
        watch.Until(() =>
        {
            var panel = shell.ChoicePanel!;
            if (session.Host.FrameCount % 10 == 0)
            {
                // A card is pressed only once the panel's lock has run out and no selection is
                // under way. While no panel shows, the clicks go to the building and keep
                // production going.
                if (panel.IsVisible && panel.LockRemaining <= 0f && !panel.IsSelecting)
                    session.ClickIfReachable(panel.Cards.First(c => c.root.Active).button.Element);
                else if (!panel.IsVisible)
                    session.Host.Click(building);
            }
            return shell.Game!.UnlockCount >= 3 && !panel.IsVisible;
        }, 400f, "three choices were not made");
        // Each round earns tokens, opens the drawer, tries every row and closes the drawer again.
        // Bankruptcy also ends the loop, so the purchase count is asserted afterwards.
        for (var round = 0; round < 8 && PurchasesBeyondPicks(shell) < 3 && !shell.Game!.IsBankrupt; round++)
        {
            // Tokens come from the building, which the open drawer covers.
            watch.Until(() =>
            {
                if (session.Host.FrameCount % 6 == 0)
                    session.Host.Click(building);
                // Never done, so the clicking lasts the full 8 seconds; timesOut makes that the
                // expected end and the failure text is not used.
                return false;
            }, 8f, "unreachable", timesOut: true);
            // A choice still showing could cover the header button pressed next.
            Settle(session, watch);
            Assert.True(session.ClickIfReachable(shell.InfoBar!.HeaderButton!.Element));
            watch.Run(1f);
            foreach (var row in shell.InfoBar.Rows)
            {
                // The batch button is tried first; the single purchase is tried only when the
                // batch cannot be pressed.
                if (session.ClickIfReachable(row.batches[0].button.Element) || session.ClickIfReachable(row.buyButton.Element))
                    watch.Run(0.2f);
            }
            Settle(session, watch);
            // The same button opens and closes the drawer, so pressing it on a closed drawer would
            // open it over the building.
            if (shell.InfoBar.IsExpanded)
                Assert.True(session.ClickIfReachable(shell.InfoBar.HeaderButton!.Element));
            watch.Run(1f);
        }
        Assert.True(PurchasesBeyondPicks(shell) >= 3, "nothing could be bought");

        // Stats, the in-game settings, the menu, the policy reader, the menu's settings, a second run.
        Assert.True(session.ClickIfReachable(shell.GameLayer!.Find("info_button")));
        watch.Run(0.5f);
        Assert.True(shell.StatsPanel!.IsVisible);
        session.Host.Key(GameKey.Escape);
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.GameLayer.Find("settings_button")));
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.Settings!.Root!.Find("btn_menu")));
        watch.Run(0.5f);
        Assert.True(shell.InMenu);
        Assert.True(session.ClickIfReachable(shell.Menu!.Root!.Find("privacy_hotspot")));
        watch.Run(0.5f);
        Assert.True(shell.Privacy!.IsReaderShowing);
        // Scrolls to the end so that the last part of the policy is drawn and searched as well.
        shell.Privacy.ReaderScroll!.MoveContent(shell.Privacy.ReaderScroll.MaxScrollOffset);
        watch.Run(0.5f);
        session.Host.Key(GameKey.Escape);
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.Menu.Root.Find("btn_settings")));
        watch.Run(0.5f);
        session.Host.Key(GameKey.Escape);
        watch.Run(0.5f);
        // The start would continue the kept run; "新游戏" and its confirmation begin a fresh one.
        Assert.True(session.ClickIfReachable(shell.Menu.NewGameButton));
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.NewGameConfirm!.Root!.Find("btn_confirm")));
        watch.Until(() => !shell.InMenu, 10f, "the new run did not start");

        // Through the story again; a run left alone then goes bankrupt; restart, back to the menu and quit.
        watch.Until(() =>
        {
            if (session.Host.FrameCount % 15 == 0)
                session.Host.Click(building);
            return shell.Tutorial!.CurrentStage == Tutorial.Stage.Done;
        }, 60f, "the second story did not end");
        // No clicks are sent here: the run has to fail from being left alone.
        watch.Until(() => shell.Game!.IsBankrupt, 200f, "the idle run did not go bankrupt");
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.Hud!.RestartButton!.Element));
        watch.Run(1f);
        Assert.False(shell.Game!.IsBankrupt);
        Assert.True(session.ClickIfReachable(shell.GameLayer.Find("settings_button")));
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.Settings.Root.Find("btn_menu")));
        watch.Run(0.5f);
        Assert.True(session.ClickIfReachable(shell.Menu.Root.Find("btn_quit")));
        watch.Run(0.5f);
        Assert.True(session.Host.HasQuit);

        // Step reads the logs only on every 60th frame, so lines written since then, those of
        // quitting included, need this last look.
        watch.CheckLogs();
        Assert.True(watch.LabelsSeen > 1000 && watch.DrawnTextsSeen > 1000 && watch.LogLinesSeen > 0 && watch.DiagLinesSeen > 0,
            $"looked at {watch.LabelsSeen} labels, {watch.DrawnTextsSeen} drawn texts, {watch.LogLinesSeen} log lines, {watch.DiagLinesSeen} diagnostic lines");
    }

    // Answers a choice that came up and lets the technology tip run out.
    private static void Settle(ShellRig session, Watch watch)
    {
        var shell = session.Shell;
        watch.Until(() =>
        {
            var panel = shell.ChoicePanel!;
            if (panel.IsVisible && panel.LockRemaining <= 0f && !panel.IsSelecting && session.Host.FrameCount % 10 == 0)
                session.ClickIfReachable(panel.Cards.First(c => c.root.Active).button.Element);
            // Both must hold in the same frame, so that the caller goes on with neither a choice
            // nor a tip in the way.
            return !panel.IsVisible && shell.Tutorial!.CurrentStage == Tutorial.Stage.Done;
        }, 30f, "a choice or the tip stayed up");
    }

    private static int PurchasesBeyondPicks(Bootstrap shell)
    {
        // Takes one copy per unlocked technology as the pick itself. With three unlocked and
        // counts of 1, 3 and 2, the sum is 6 and the result 3.
        var copies = 0;
        foreach (var id in shell.Game!.UnlockOrder)
            copies += shell.Game.CountOf(id);
        return copies - shell.Game.UnlockCount;
    }

    /// <summary>The raw machine id the device id is derived from: this machine's, or a made-up one where it has none.</summary>
    private string MachineId(out string path)
    {
        path = DeviceIdentity.DefaultMachineIdPath;
        // Only an id of 32 characters is used; a missing file or another length falls through to
        // the made-up one. Trimming matters, because a trailing newline in the search term would
        // hide a match in the middle of a line.
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: 32 } id)
            return id;
        path = temp.Write("machine-id", "5b7e0c3f2a9d4e81b6c05f4a3e2d1c0b\n");
        return "5b7e0c3f2a9d4e81b6c05f4a3e2d1c0b";
    }

    /// <summary>Steps the session and looks for the secrets after every frame.</summary>
    private sealed class Watch(ShellRig session, string[] secrets)
    {
        /// <summary>
        /// Counts sightings, not different labels: one that stays up for 100 frames adds 100.
        /// </summary>
        public int LabelsSeen { get; private set; }

        public int DrawnTextsSeen { get; private set; }

        public int LogLinesSeen { get; private set; }

        public int DiagLinesSeen { get; private set; }

        public void StartRun()
        {
            Assert.True(session.ClickIfReachable(session.Shell.Menu!.Root!.Find("btn_start")), "the start hotspot cannot be pressed");
            Until(() => !session.Shell.InMenu, 10f, "the run did not start after the SDK's pass");
        }

        public void Run(float seconds)
        {
            var frames = (int)MathF.Ceiling(seconds / session.Host.FrameTime);
            // Stops quietly when the game quits, which the wait after the quit button relies on;
            // Until treats the same event as a failure.
            for (var i = 0; i < frames && Step(); i++)
            {
            }
        }

        public void Until(Func<bool> done, float seconds, string failure, bool timesOut = false)
        {
            var frames = (int)MathF.Ceiling(seconds / session.Host.FrameTime);
            for (var i = 0; i < frames; i++)
            {
                // The condition often clicks as well as tests, so it is called once before each
                // step, and once more after the last unless timesOut is set.
                if (done())
                    return;
                Assert.True(Step(), "the game quit early");
            }
            Assert.True(timesOut || done(), failure);
        }

        public void CheckLogs()
        {
            string[] lines = [.. session.Host.Log.Infos, .. session.Host.Log.Warnings, .. session.AssetLog.Infos, .. session.AssetLog.Warnings];
            // Set, not added to, because each call goes through the complete logs again.
            LogLinesSeen = lines.Length;
            foreach (var line in lines)
                Refuse(line, "the log");
        }

        private bool Step()
        {
            // The result is returned only after the search, so the frame in which the game quits
            // is searched too.
            var stepped = session.StepFrame();
            var diag = session.Compliance.DiagLines;
            // The block is read afresh each frame, so the largest size seen is kept and not a sum.
            DiagLinesSeen = Math.Max(DiagLinesSeen, diag.Length);
            Refuse(session.Compliance.DiagText, "the diagnostic block");
            foreach (var label in session.AllLabels())
            {
                LabelsSeen++;
                Refuse(label.Text, $"label \"{label.Element.Name}\"");
            }
            foreach (var command in session.Host.Renderer.Commands)
            {
                if (command.Kind != HeadlessRenderBackend.CommandKind.Text)
                    continue;
                DrawnTextsSeen++;
                Refuse(command.Text!, "a drawn text");
            }
            if (session.Host.FrameCount % 60 == 0)
                CheckLogs();
            return stepped;
        }

        private void Refuse(string text, string where)
        {
            // Ignoring case also finds an id printed in capitals. The failure message gives the
            // place and the frame but not the secret, which would otherwise end up in the test
            // output.
            foreach (var secret in secrets)
                Assert.False(text.Contains(secret, StringComparison.OrdinalIgnoreCase), $"a secret shows in {where} at frame {session.Host.FrameCount}");
        }
    }
}
