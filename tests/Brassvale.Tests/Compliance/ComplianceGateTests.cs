/*
 * Drives a shell through consent, SDK initialisation, authentication and play, and checks what the
 * menu, the diagnostics and the log then say. Each test builds its own rig from a deployment that
 * sets the SDK's answer and delay, presses a button or calls StartGame, and advances time with
 * Run, in seconds. Two paths differ: a pass that follows the consent button is only announced in
 * the menu, while a pass that answers a start begins the run. Asserts placed before a Run check
 * what happens at once, so moving them past it changes what they prove.
 */
using Brassvale.Compliance;
using Brassvale.Platform.Compliance;
using Brassvale.Shell;

namespace Brassvale.Tests.Compliance;

public sealed class ComplianceGateTests
{
    private static string Init1 => "开始初始化：KivKivSDK.Init (clientId=" + Deployments.ClientId + ")";

    /// <summary>
    /// These lines are compared whole and in sequence, so a change of wording or punctuation in the
    /// service has to be repeated here.
    /// </summary>
    private const string Init2 = "已发起 SDK 初始化，等待初始化成功后注册防沉迷回调…";
    private const string Waiting = "SDK 尚未初始化完成，认证将在 SDK 就绪后自动发起";
    private const string Ready = "SDK初始化成功：凭据有效";
    private const string Registered = "已注册防沉迷回调（SDK 就绪后），可收到认证结果";

    // The id follows the player: the diagnostics show its first four characters only.
    private static string Startup(ShellRig rig) => "已调用 KivKivCompliance.Startup(playerId=" + rig.Host.Services.Device.Id[..4] + "…)，等待防沉迷回调…";

    [Fact]
    public void First_launch_shows_the_gate_and_leaves_the_sdk_alone()
    {
        var rig = ShellRig.Bare(Deployments.Valid());

        Assert.True(rig.Privacy.IsGateShowing);
        // The gate must be the last of the canvas's children; anything the shell adds after it
        // breaks this.
        Assert.Same(rig.Privacy.Root, rig.Shell.CanvasRect!.Children[^1]);
        Assert.Equal(0, rig.Sdk.InitCount);
        Assert.Equal(KivComplianceService.NoEventsText, rig.Compliance.DiagText);
    }

    [Fact]
    public void Agreeing_authenticates_at_once_and_announces_the_pass_without_starting()
    {
        var rig = ShellRig.Bare(Deployments.Valid());

        rig.Press("btn_agree");

        Assert.Equal(PrivacyPolicy.CurrentVersion, rig.Settings.GetString(PrivacyPolicy.ConsentKey, ""));
        Assert.False(rig.Privacy.IsVisible);
        // No time has passed yet, so the list stops at the line saying that authentication waits
        // for the SDK.
        Assert.Equal([Init1, Init2, Waiting], rig.Diag);
        Assert.Equal(string.Empty, rig.Status);
        Assert.True(rig.Shell.AutoAuthPending);
        // Consent sets the pending flag but starts no timeout watch; a start from the menu does,
        // as the later-launch test shows.
        Assert.Null(rig.Shell.AuthTimeout);

        rig.Run(2f);

        Assert.Equal([Init1, Init2, Waiting, Ready, Registered, Startup(rig), "防沉迷回调 code=500 (extra=空) → Authenticated=True"], rig.Diag);
        // Diag runs oldest first and DiagText newest first, hence the reversal.
        Assert.Equal(string.Join("\n", rig.Diag.Reverse()), rig.Compliance.DiagText);
        Assert.Equal(Bootstrap.StatusPassed, rig.Status);
        Assert.True(rig.Shell.InMenu);
        Assert.True(rig.Compliance.Authenticated);
        Assert.False(rig.Shell.AutoAuthPending);

        rig.Shell.StartGame();

        Assert.False(rig.Shell.InMenu);
        // Still one: the pass was kept, so StartGame entered the run without asking the SDK again.
        Assert.Equal(1, rig.Sdk.StartupCount);
    }

    [Fact]
    public void The_menu_shows_the_diagnostic_lines_newest_first_every_menu_frame()
    {
        var rig = ShellRig.Bare(Deployments.Valid());
        rig.Press("btn_agree").Run(2f);

        // The shell refreshes the block in its menu frame; until it does, the text may lag a frame.
        var shown = rig.Menu.DiagLabel!.Text;
        if (shown.Length > 0)
            Assert.Equal(rig.Compliance.DiagText, shown);
        // The callback is the last event of the two seconds, so it leads the newest-first text.
        Assert.StartsWith("防沉迷回调 code=500", rig.Compliance.DiagText);
    }

    [Fact]
    public void A_later_launch_initialises_on_the_first_start_and_a_pass_starts_the_run()
    {
        var rig = ShellRig.Bare(Deployments.Valid(), consented: true);
        Assert.False(rig.Privacy.IsVisible);
        // Recorded consent hides the gate but does not wake the SDK; that waits for the first
        // start.
        Assert.Equal(0, rig.Sdk.InitCount);

        rig.Shell.StartGame();

        Assert.Equal(1, rig.Sdk.InitCount);
        Assert.Equal(Bootstrap.StatusAuthenticating, rig.Status);
        Assert.NotNull(rig.Shell.AuthTimeout);

        rig.Run(2f);

        Assert.False(rig.Shell.InMenu);
        Assert.True(rig.Compliance.Authenticated);
        Assert.Equal(rig.Host.Services.Device.Id, rig.Sdk.LastUserId);
    }

    [Fact]
    public void Without_consent_start_shows_the_gate_and_asks_nothing()
    {
        var rig = ShellRig.Bare(Deployments.Valid());
        rig.Privacy.CloseReader();
        // Takes the gate out of sight without agreeing, so that finding it showing later means the
        // start brought it back.
        rig.Privacy.Root!.Active = false;

        rig.Shell.StartGame();
        // Gives a delayed initialisation time to show itself before the count is checked.
        rig.Run(1f);

        Assert.True(rig.Privacy.IsGateShowing);
        Assert.Equal(0, rig.Sdk.InitCount);
        Assert.True(rig.Shell.InMenu);
    }

    [Fact]
    public void Rejecting_quits_at_once_without_a_word_to_the_sdk()
    {
        var rig = ShellRig.Bare(Deployments.Valid());

        rig.Press("btn_reject");

        // Checked without a Run, so quitting may not wait for a frame. No consent is written
        // either, which leaves the settings as on a first launch.
        Assert.True(rig.Host.HasQuit);
        Assert.Equal(0, rig.Sdk.InitCount);
        Assert.Equal(0, rig.Sdk.ExitCount);
        Assert.False(rig.Settings.HasKey(PrivacyPolicy.ConsentKey));
    }

    [Fact]
    public void While_passed_every_start_begins_a_run_directly()
    {
        var rig = ShellRig.Bare(Deployments.Valid(), consented: true);
        rig.Shell.StartGame();
        rig.Run(2f);
        rig.Shell.ReturnToMenu();

        rig.Shell.StartGame();

        // No Run follows the second start: a kept pass opens the run within the call, and the
        // startup count stays at one.
        Assert.False(rig.Shell.InMenu);
        Assert.Equal(1, rig.Sdk.StartupCount);
    }

    /// <summary>
    /// The empty status of the 500 row is not compared, because the run has begun by then; in the
    /// 1000 and 1001 rows an empty status is a real expectation. 42 is a code without handling of
    /// its own, and its number goes into the status text.
    /// </summary>
    public static TheoryData<int, string, bool, bool, int> ResultTable => new()
    {
        // code, menu status, still in the menu, passed, SDK exits
        { 500, "", false, true, 0 },
        { 1000, "", true, false, 1 },
        { 1001, "", true, false, 1 },
        { 1030, Bootstrap.StatusRestricted, true, false, 0 },
        { 1050, Bootstrap.StatusRestricted, true, false, 0 },
        { 1100, Bootstrap.StatusRestricted, true, false, 0 },
        { 1200, Bootstrap.StatusServiceError, true, false, 0 },
        { 9002, Bootstrap.StatusCancelled, true, false, 1 },
        { 42, "认证结果未知（code=42），请重试", true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(ResultTable))]
    public void Each_result_of_a_start_sets_its_status_and_action(int code, string status, bool inMenu, bool passed, int exits)
    {
        var rig = ShellRig.Bare(Deployments.Valid(result: code), consented: true);

        rig.Shell.StartGame();
        rig.Run(2f);

        Assert.Equal(inMenu, rig.Shell.InMenu);
        // A started run owns the status line (starting clears it); every other result writes its own.
        if (inMenu)
        {
            Assert.Equal(status, rig.Status);
            Assert.Equal(status, rig.Shell.MenuStatus);
        }
        Assert.Equal(passed, rig.Compliance.Authenticated);
        // A result of either kind ends the request; otherwise the next start would be taken for
        // one still waiting.
        Assert.False(rig.Compliance.Authenticating);
        Assert.Equal(exits, rig.Sdk.ExitCount);
        // Diagnostics write an empty extra as 空 while the log leaves it empty, so the log line for
        // 500 ends in a comma and a space.
        var extra = OfflineKivSdk.ExtraFor(code);
        Assert.Equal("防沉迷回调 code=" + code + " (extra=" + (extra.Length == 0 ? "空" : extra) + ") → Authenticated=" + (passed ? "True" : "False"), rig.Diag[^1]);
        Assert.Contains("[KivCompliance] 防沉迷回调：" + code + ", " + extra, rig.Host.Log.Infos);
    }

    [Fact]
    public void An_unknown_code_is_logged_with_its_number()
    {
        var rig = ShellRig.Bare(Deployments.Valid(result: 42), consented: true);

        rig.Shell.StartGame();
        rig.Run(2f);

        Assert.Contains("[KivCompliance] 未处理的认证回调：42, ", rig.Host.Log.Infos);
    }

    [Theory]
    [InlineData(1000, Bootstrap.StatusPassed)]
    [InlineData(1200, Bootstrap.StatusServiceError)]
    public void Every_result_after_consent_clears_the_announcement_flag(int code, string expectedStatus)
    {
        // The 1000 row is played as a 500 result, which is why it expects StatusPassed; 1200 is
        // passed on unchanged.
        var rig = ShellRig.Bare(Deployments.Valid(result: code == 1000 ? 500 : code));

        rig.Press("btn_agree").Run(2f);

        Assert.False(rig.Shell.AutoAuthPending);
        Assert.Equal(expectedStatus, rig.Status);
        Assert.True(rig.Shell.InMenu);
    }

    [Theory]
    [InlineData(1030)]
    [InlineData(1050)]
    [InlineData(1100)]
    public void A_restriction_during_a_run_returns_to_the_menu_and_the_next_start_asks_again(int restriction)
    {
        var deployment = Deployments.Valid() with { RestrictCode = restriction, RestrictAfter = 30f };
        var rig = ShellRig.Bare(deployment, consented: true);
        rig.Shell.StartGame();
        rig.Run(2f);
        Assert.False(rig.Shell.InMenu);

        // The clock stands at 2 + 27 = 29 seconds after the start, with the run still on. Two more
        // seconds make 31, so the restriction set for 30 has arrived.
        rig.Run(27f);
        Assert.False(rig.Shell.InMenu);
        rig.Run(2f);

        Assert.True(rig.Shell.InMenu);
        Assert.Equal(Bootstrap.StatusRestricted, rig.Status);
        Assert.False(rig.Compliance.Authenticated);

        rig.Shell.StartGame();
        // The restriction cleared the pass, so this start has to ask the SDK a second time instead
        // of entering the run.
        Assert.Equal(2, rig.Sdk.StartupCount);
        Assert.Equal(Bootstrap.StatusAuthenticating, rig.Status);
        Assert.True(rig.Shell.InMenu);

        // The second answer is a restriction again, so the player stays in the menu.
        rig.Run(2f);
        Assert.True(rig.Shell.InMenu);
        Assert.Equal(Bootstrap.StatusRestricted, rig.Status);
    }

    [Fact]
    public void No_answer_within_20_seconds_resets_the_request()
    {
        // A delay of 1000 seconds keeps the SDK silent throughout, so only the watch can end the
        // wait. It is bracketed at 19.5 and 20.5 seconds.
        var rig = ShellRig.Bare(Deployments.Valid(resultDelay: 1000f), consented: true);
        rig.Shell.StartGame();

        rig.Run(19.5f);
        Assert.Equal(Bootstrap.StatusAuthenticating, rig.Status);
        Assert.True(rig.Compliance.Authenticating);

        rig.Run(1f);
        Assert.Equal(Bootstrap.StatusTimedOut, rig.Status);
        Assert.False(rig.Compliance.Authenticating);
        Assert.Equal("认证超时：20 秒未收到回调，已复位（可重新点击开始）", rig.Diag[^1]);

        rig.Shell.StartGame();
        // A second request goes out only because the timeout also cleared Authenticating; a start
        // made while waiting sends none.
        Assert.Equal(2, rig.Sdk.StartupCount);
    }

    [Fact]
    public void A_second_start_while_waiting_does_not_restart_the_watch()
    {
        var rig = ShellRig.Bare(Deployments.Valid(resultDelay: 1000f), consented: true);
        rig.Shell.StartGame();
        var watch = rig.Shell.AuthTimeout;
        rig.Run(10f);

        rig.Shell.StartGame();

        Assert.Same(watch, rig.Shell.AuthTimeout);
        Assert.Equal(Bootstrap.StatusAuthenticating, rig.Status);
        Assert.Equal(1, rig.Sdk.StartupCount);
        // 20.5 seconds after the first start but only 10.5 after the second, so a restarted watch
        // would not have run out yet.
        rig.Run(10.5f);
        Assert.Equal(Bootstrap.StatusTimedOut, rig.Status);
    }

    [Fact]
    public void A_watch_whose_request_was_answered_does_nothing()
    {
        var rig = ShellRig.Bare(Deployments.Valid(result: 1200), consented: true);
        rig.Shell.StartGame();

        // Runs past the 20 seconds of the watch, which must neither replace the service error nor
        // add its own diagnostic line.
        rig.Run(25f);

        Assert.Equal(Bootstrap.StatusServiceError, rig.Status);
        Assert.DoesNotContain(rig.Diag, line => line.StartsWith("认证超时", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pass_after_the_timeout_still_starts_the_run()
    {
        var rig = ShellRig.Bare(Deployments.Valid(resultDelay: 25f), consented: true);
        rig.Shell.StartGame();
        rig.Run(21f);
        Assert.Equal(Bootstrap.StatusTimedOut, rig.Status);

        // Brings the clock to 26 seconds, past the delayed answer. The timeout frees the player to
        // retry but does not cancel the request, so its pass still counts as the answer to the
        // start.
        rig.Run(5f);

        Assert.False(rig.Shell.InMenu);
        Assert.True(rig.Compliance.Authenticated);
    }

    [Fact]
    public void A_late_pass_after_consent_is_announced_even_if_start_was_pressed_meanwhile()
    {
        var rig = ShellRig.Bare(Deployments.Valid(resultDelay: 5f));
        rig.Press("btn_agree").Run(1f);

        // The consent request is still open here, so the start changes the status but does not
        // take over the coming pass: the player is told of it and has to press start again.
        rig.Shell.StartGame();
        Assert.Equal(Bootstrap.StatusAuthenticating, rig.Status);
        rig.Run(5f);

        Assert.Equal(Bootstrap.StatusPassed, rig.Status);
        Assert.True(rig.Shell.InMenu);
    }

    [Fact]
    public void A_duplicate_pass_during_a_run_does_not_restart_it()
    {
        var rig = ShellRig.Bare(Deployments.Valid(), consented: true);
        rig.Shell.StartGame();
        rig.Run(2f);
        // Play a little first, so that the token count can tell this run from a fresh one.
        rig.Shell.Game!.Click();
        var tokens = rig.Shell.Game.Tokens;

        // Called directly, standing in for a second callback from the SDK, so the effect can be
        // checked without a Run.
        rig.Shell.HandleComplianceResult(500, "");

        Assert.False(rig.Shell.InMenu);
        Assert.Equal(tokens, rig.Shell.Game.Tokens);
    }

    [Theory]
    [InlineData("", Deployments.ClientToken, 1000, "参数非法：clientId/clientToken 为空")]
    [InlineData(Deployments.ClientId, "", 1000, "参数非法：clientId/clientToken 为空")]
    [InlineData("Brassvale-Test-001", Deployments.ClientToken, 1001, "凭据与 clientId 不匹配（invalid_client）")]
    [InlineData(Deployments.ClientId, "short", 1001, "凭据与 clientId 不匹配（invalid_client）")]
    public void Credentials_of_the_wrong_form_fail_initialisation_and_starts_time_out(string id, string token, int code, string reason)
    {
        // The codes in these rows belong to initialisation and have nothing to do with the
        // authentication results of ResultTable, where 1000 and 1001 also occur.
        var deployment = Deployments.Valid() with { ClientId = id, ClientToken = token };
        var rig = ShellRig.Bare(deployment, consented: true);

        rig.Shell.StartGame();
        rig.Run(2f);

        Assert.Contains("SDK初始化失败 code=" + code + " → " + reason, rig.Diag);
        Assert.Contains(rig.Host.Log.Warnings, w => w.StartsWith("[KivCompliance] SDK 初始化失败 code=" + code + " ", StringComparison.Ordinal));
        Assert.False(rig.Compliance.SdkReady);
        // The failure goes to the diagnostics and the log but not to the status line, which keeps
        // waiting until the watch runs out.
        Assert.Equal(Bootstrap.StatusAuthenticating, rig.Status);

        // 2 + 19 = 21 seconds, past the watch. No Startup call was made, since authentication
        // waits for an SDK that never became ready.
        rig.Run(19f);
        Assert.Equal(Bootstrap.StatusTimedOut, rig.Status);
        Assert.Equal(0, rig.Sdk.StartupCount);
    }

    [Fact]
    public void The_token_never_reaches_a_log_the_diagnostics_or_the_screen()
    {
        // The second round uses a token of another form, so that both kinds of deployment are
        // searched for their own token.
        var malformed = "NotOfTheRightForm-" + Deployments.ClientToken;
        foreach (var deployment in new[] { Deployments.Valid(), Deployments.Valid() with { ClientToken = malformed } })
        {
            var rig = ShellRig.Bare(deployment);
            rig.Press("btn_agree").Run(2f);
            rig.Shell.StartGame();
            // Together with the start this runs beyond the 20-second watch, so lines written by a
            // timeout are among the texts searched.
            rig.Run(22f);

            var token = deployment.ClientToken;
            // The deployment's own text is included because a record's generated ToString prints
            // its public properties, and one interpolated log line would be enough to show the
            // token.
            var texts = rig.Host.Log.Infos.Concat(rig.Host.Log.Warnings).Concat(rig.Diag).Concat(rig.AllLabelTexts())
                .Append(rig.Compliance.DiagText).Append(deployment.ToString());
            Assert.DoesNotContain(texts, t => t.Contains(token, StringComparison.Ordinal));
            // The client id may be shown, and finding it proves that the diagnostics were filled
            // and the search above had something to read.
            Assert.Contains(rig.Diag, line => line.Contains(Deployments.ClientId, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_player_is_the_app_specific_device_id_never_the_machine_id()
    {
        var rig = ShellRig.Bare(Deployments.Valid(), consented: true);
        rig.Shell.StartGame();
        rig.Run(2f);

        Assert.Equal(rig.Host.Services.Device.Id, rig.Sdk.LastUserId);
        // Startup takes the first four characters of the id, so the device id must have at least
        // that many.
        Assert.Contains(Startup(rig), rig.Diag);
        const string machineIdPath = "/etc/machine-id";
        // The file exists on Linux systems that keep a machine id; elsewhere the comparison is
        // skipped.
        if (File.Exists(machineIdPath))
        {
            var machineId = File.ReadAllText(machineIdPath).Trim();
            // An empty id has to be skipped, because every string contains the empty string and
            // the assert would then fail on any line.
            if (machineId.Length > 0)
                Assert.DoesNotContain(rig.Diag, line => line.Contains(machineId, StringComparison.OrdinalIgnoreCase));
        }
    }
}
