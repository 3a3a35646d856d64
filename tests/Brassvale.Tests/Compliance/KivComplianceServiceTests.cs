/*
 * Exercises ComplianceSession, and the static KivComplianceService in front of it, against an SDK
 * that answers on its own worker thread. The usual path is Initialize, StartAuthentication, then
 * two calls to Advance: the first brings the initialisation answer, which releases the waiting
 * start-up, and the second brings the result. Answers wait in the main thread queue until it is
 * drained, so session state changes only then. In these tests result 500 authenticates the player
 * and 1200 does not. LeakySdk replaces the worker-based SDK where the text of its messages
 * matters.
 */
using System.Globalization;
using Brassvale.Compliance;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Compliance;

public sealed class KivComplianceServiceTests
{
    [Fact]
    public void Answers_come_from_the_sdk_thread_but_reach_the_game_only_inside_the_main_thread_drain()
    {
        using var rig = new ServiceRig();
        var testThread = Environment.CurrentManagedThreadId;
        // The callback below captures this flag, so its value at the moment of the call shows
        // whether the answer arrived inside Drain or straight from the worker.
        var draining = false;
        var calls = new List<(int Thread, bool InDrain, int Code)>();
        rig.Session.OnComplianceResult += (code, _) => calls.Add((Environment.CurrentManagedThreadId, draining, code));
        rig.Session.Initialize();
        rig.Session.StartAuthentication();

        // Initialisation, then the start-up it releases, each answered by the worker and left in the queue.
        for (var step = 0; step < 2; step++)
        {
            rig.Clock.Advance(1f);
            // The worker must have finished before the next assertion; otherwise an empty list
            // could just mean that it had not answered yet, rather than that the answer was held
            // in the queue.
            ServiceRig.WaitForWorker(rig.Sdk);
            Assert.Empty(calls);
            draining = true;
            rig.Queue.Drain();
            draining = false;
        }

        Assert.NotEqual(testThread, rig.Sdk.WorkerThreadId);
        var call = Assert.Single(calls);
        // One tuple checks three things at once: the thread that drained the queue, the flag being
        // up, and the code.
        Assert.Equal((testThread, true, 500), call);
        Assert.True(rig.Session.Authenticated);
    }

    [Fact]
    public void Initialize_runs_once_with_the_switch_off_and_the_age_range_on()
    {
        using var rig = new ServiceRig();

        rig.Session.Initialize();
        rig.Session.Initialize();

        Assert.Equal(1, rig.Sdk.InitCount);
        Assert.Equal(Deployments.ClientId, rig.Sdk.LastOptions!.ClientId);
        Assert.Equal(Deployments.ClientToken, rig.Sdk.LastOptions.ClientToken);
        var module = Assert.Single(rig.Sdk.LastModules!);
        Assert.False(module.ShowSwitchAccount);
        Assert.True(module.ReportAgeRange);
        Assert.Contains("[KivCompliance] 已发起 KivKiv 防沉迷 SDK 初始化（结果见后续 KivSDK 日志）。", rig.Log.Infos);
    }

    /// <summary>
    /// Covers both refusals: before Initialize the call returns false and leaves no request behind,
    /// and while a request is pending a second one returns false. Only the accepted call reaches
    /// the SDK, hence a StartupCount of 1.
    /// </summary>
    [Fact]
    public void Authentication_needs_an_initialised_sdk_and_one_request_at_a_time()
    {
        using var rig = new ServiceRig();

        Assert.False(rig.Session.StartAuthentication());
        Assert.False(rig.Session.Authenticating);

        rig.Session.Initialize();
        Assert.True(rig.Session.StartAuthentication());
        Assert.False(rig.Session.StartAuthentication());
        rig.Advance(1f).Advance(1f);

        Assert.Equal(1, rig.Sdk.StartupCount);
        Assert.False(rig.Session.Authenticating);
    }

    [Fact]
    public void A_request_made_before_the_sdk_is_ready_is_sent_when_it_is_even_after_a_reset()
    {
        using var rig = new ServiceRig();
        rig.Session.Initialize();
        rig.Session.StartAuthentication();

        // The request is still waiting for the SDK at this point. The reset must not drop it, so
        // the one Advance that makes the SDK ready also sends the start-up.
        rig.Session.ResetPending();
        rig.Advance(1f);

        Assert.True(rig.Session.SdkReady);
        Assert.Equal(1, rig.Sdk.StartupCount);
        Assert.Equal(ServiceRig.DeviceId, rig.Sdk.LastUserId);
    }

    [Fact]
    public void The_handler_is_registered_once_however_often_the_player_starts()
    {
        // Result 1200 leaves the player unauthenticated, and the answer ends the pending request,
        // so the next round's StartAuthentication is accepted again. Three rounds give three
        // start-ups but one registration.
        using var rig = new ServiceRig(Deployments.Valid(result: 1200));
        rig.Session.Initialize();
        for (var i = 0; i < 3; i++)
        {
            Assert.True(rig.Session.StartAuthentication());
            rig.Advance(1f).Advance(1f);
        }

        Assert.Equal(3, rig.Sdk.StartupCount);
        Assert.Single(rig.Session.DiagLines, l => l.StartsWith("已注册防沉迷回调", StringComparison.Ordinal));
        Assert.Single(rig.Log.Infos, l => l == "[KivCompliance] 防沉迷回调注册完成。");
    }

    /// <summary>
    /// 1002 and 1003 have reasons of their own, while 999 and 1004 stand for codes without one and
    /// must fall through to the general text.
    /// </summary>
    [Theory]
    [InlineData(1002, "网络错误")]
    [InlineData(1003, "SDK 内部异常")]
    [InlineData(999, "未知错误")]
    [InlineData(1004, "未知错误")]
    public void An_initialisation_failure_logs_its_reason_and_leaves_the_sdk_unready(int code, string reason)
    {
        using var rig = new ServiceRig(Deployments.Valid() with { InitError = code });
        rig.Session.Initialize();
        rig.Session.StartAuthentication();

        rig.Advance(1f).Advance(1f);

        Assert.Equal("SDK初始化失败 code=" + code.ToString(CultureInfo.InvariantCulture) + " → " + reason, rig.Session.DiagLines[^1]);
        Assert.False(rig.Session.SdkReady);
        // The request made before the failure stays pending, because no start-up was ever sent
        // that could answer it. Time passing does not trigger another initialisation either, so
        // InitCount stays at 1.
        Assert.True(rig.Session.Authenticating);
        Assert.Equal(0, rig.Sdk.StartupCount);
        Assert.Equal(1, rig.Sdk.InitCount);
    }

    [Fact]
    public void An_empty_diagnostic_log_says_so()
    {
        using var rig = new ServiceRig();

        // The text has a placeholder for an empty log, so a reader of DiagText gets one line even
        // before anything is logged.
        Assert.Equal("SDK 诊断：无事件", rig.Session.DiagText);
    }

    [Fact]
    public void After_twenty_lines_the_newest_twelve_show_newest_first()
    {
        using var rig = new ServiceRig();

        for (var i = 1; i <= 20; i++)
            rig.Session.LogDiag("第" + i.ToString(CultureInfo.InvariantCulture) + "行");

        // Range(9, 12) gives 9 to 20, the last twelve of twenty lines; reversed, the text runs
        // from 20 down to 9. DiagLines holds the same lines the other way round, with the newest
        // last, which is why other tests read its last element.
        var expected = Enumerable.Range(9, 12).Reverse().Select(i => "第" + i.ToString(CultureInfo.InvariantCulture) + "行");
        Assert.Equal(string.Join("\n", expected), rig.Session.DiagText);
        Assert.Equal(12, rig.Session.DiagLines.Length);
    }

    [Fact]
    public void An_unchanged_log_gives_the_same_text_without_rebuilding_it()
    {
        using var rig = new ServiceRig();
        rig.Session.LogDiag("一");

        var first = rig.Session.DiagText;
        // Same compares references: asking twice without a new line must return the very same
        // string. The second LogDiag must then replace that cached text, or the reader would keep
        // seeing the old one.
        Assert.Same(first, rig.Session.DiagText);
        rig.Session.LogDiag("二");
        Assert.Equal("二\n一", rig.Session.DiagText);
    }

    [Fact]
    public void The_log_stays_whole_under_concurrent_writers_and_a_reader()
    {
        using var rig = new ServiceRig();
        const int Writers = 8;
        const int LinesEach = 2000;
        var stop = false;
        var worst = 0;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                var lines = rig.Session.DiagText.Split('\n');
                worst = Math.Max(worst, lines.Length);
                // The placeholder is allowed because the reader starts before the writers and may
                // see an empty log. Any other line must match a whole writer line such as w3-1998,
                // so a torn or half-joined line fails.
                Assert.All(lines, l => Assert.Matches(@"^(w\d+-\d+|SDK 诊断：无事件)$", l));
            }
        });
        reader.Start();

        var writers = Enumerable.Range(0, Writers).Select(w => new Thread(() =>
        {
            for (var i = 0; i < LinesEach; i++)
                rig.Session.LogDiag("w" + w.ToString(CultureInfo.InvariantCulture) + "-" + i.ToString(CultureInfo.InvariantCulture));
        })).ToList();
        writers.ForEach(t => t.Start());
        writers.ForEach(t => t.Join());
        // The reader is stopped only after the writers have finished, so it overlaps all 16000
        // writes. Joining it next makes its last value of worst visible to this thread.
        Volatile.Write(ref stop, true);
        reader.Join();

        Assert.Equal(12, rig.Session.DiagLines.Length);
        Assert.InRange(worst, 1, 12);
        // Each writer's lines keep their own order in what is left.
        foreach (var group in rig.Session.DiagLines.GroupBy(l => l.Split('-')[0]))
        {
            // For w3-1998 the group is w3 and the number 1998. DiagLines runs from oldest to
            // newest, so within one writer the numbers must already be ascending, although lines
            // of different writers may interleave freely.
            var numbers = group.Select(l => int.Parse(l.Split('-')[1], CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(numbers.OrderBy(n => n), numbers);
        }
    }

    [Fact]
    public void Exit_before_initialising_makes_no_sdk_call()
    {
        using var rig = new ServiceRig();

        rig.Session.Exit();

        Assert.Equal(0, rig.Sdk.ExitCount);
        // -1 means that no remaining time is known; it is also what the tests below wait to see
        // replaced.
        Assert.Equal(-1, rig.Session.RemainingSeconds);
        Assert.False(rig.Session.Authenticated);
    }

    [Fact]
    public void Exit_clears_the_pass_and_tells_the_sdk_but_keeps_it_ready()
    {
        using var rig = new ServiceRig();
        rig.Session.Initialize();
        rig.Session.StartAuthentication();
        rig.Advance(1f).Advance(1f);
        Assert.True(rig.Session.Authenticated);

        rig.Session.Exit();

        Assert.False(rig.Session.Authenticated);
        // Exit ends the player's session but does not undo initialisation: the SDK remains ready
        // afterwards.
        Assert.True(rig.Session.SdkReady);
        Assert.Equal(1, rig.Sdk.ExitCount);
    }

    [Fact]
    public void The_remaining_time_arrives_later_and_a_failure_only_warns()
    {
        using var rig = new ServiceRig(Deployments.Valid() with { RemainingSeconds = 5400 });

        rig.Session.RefreshRemainingTime();
        Assert.Equal(-1, rig.Session.RemainingSeconds);
        // Checked without waiting, so the failure of a request made before initialisation must be
        // logged by the time the call returns. The value stays at -1 and nothing is thrown to the
        // caller.
        Assert.Contains("[KivCompliance] 获取剩余时长失败：the SDK is not initialised", rig.Log.Warnings);

        rig.Session.Initialize();
        rig.Session.StartAuthentication();
        rig.Advance(1f).Advance(1f);
        rig.Session.RefreshRemainingTime();
        // The answer comes from an asynchronous call, so the value is polled rather than read
        // straight after the request.
        WaitUntil(() => rig.Session.RemainingSeconds != -1);

        Assert.Equal(5400, rig.Session.RemainingSeconds);
    }

    [Fact]
    public void The_remaining_time_counts_down_to_a_scheduled_restriction()
    {
        using var rig = new ServiceRig(Deployments.Valid() with { RestrictCode = 1050, RestrictAfter = 30f });
        rig.Session.Initialize();
        rig.Session.StartAuthentication();
        rig.Advance(1f).Advance(1f).Advance(10f);

        rig.Session.RefreshRemainingTime();
        WaitUntil(() => rig.Session.RemainingSeconds != -1);

        // The restriction is set for 30 seconds and 10 more pass after the player is let in, which
        // leaves about 20. The range allows one second either way.
        Assert.InRange(rig.Session.RemainingSeconds, 19, 21);
    }

    [Fact]
    public void Two_sessions_driven_at_once_on_two_threads_never_see_each_others_answers_or_lines()
    {
        const int Lines = 500;
        using var passing = new ServiceRig();
        using var refused = new ServiceRig(Deployments.Valid(result: 1200));
        // The barrier holds both threads until each has arrived, so the two sessions really run at
        // the same time and any state shared between them would have a chance to show.
        var start = new Barrier(2);
        void Drive(ServiceRig rig, string mark)
        {
            start.SignalAndWait();
            rig.Session.Initialize();
            rig.Session.StartAuthentication();
            for (var i = 0; i < Lines; i++)
                rig.Session.LogDiag(mark + i.ToString(CultureInfo.InvariantCulture));
            rig.Advance(1f).Advance(1f);
        }
        var threads = new[] { new Thread(() => Drive(passing, "pass-")), new Thread(() => Drive(refused, "refused-")) };

        foreach (var thread in threads)
            thread.Start();
        foreach (var thread in threads)
            thread.Join();

        Assert.True(passing.Session.Authenticated);
        Assert.False(refused.Session.Authenticated);
        // The callback line is the newest because Drive advances time only after writing its own
        // 500 lines.
        Assert.StartsWith("防沉迷回调 code=500", passing.Session.DiagLines[^1], StringComparison.Ordinal);
        Assert.StartsWith("防沉迷回调 code=1200", refused.Session.DiagLines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(passing.Session.DiagLines, l => l.StartsWith("refused-", StringComparison.Ordinal));
        Assert.DoesNotContain(refused.Session.DiagLines, l => l.StartsWith("pass-", StringComparison.Ordinal));
        Assert.Equal(1, passing.Sdk.StartupCount);
        Assert.Equal(1, refused.Sdk.StartupCount);
    }

    [Fact]
    public void The_process_front_speaks_for_the_session_registered_last_and_for_no_other()
    {
        // Only this rig is registered at first, so the static members speak for its session. The
        // second session is driven just as far but must stay unheard: its 1200 may not appear in
        // the list, which holds 500 alone.
        using var first = new ServiceRig(registered: true);
        using var second = new ServiceRig(Deployments.Valid(result: 1200));
        var heard = new List<int>();
        KivComplianceService.OnComplianceResult += (code, _) => heard.Add(code);

        KivComplianceService.Initialize();
        KivComplianceService.StartAuthentication();
        second.Session.Initialize();
        second.Session.StartAuthentication();
        first.Advance(1f).Advance(1f);
        second.Advance(1f).Advance(1f);

        Assert.Same(first.Session, KivComplianceService.Current);
        Assert.Equal([500], heard);
        Assert.True(KivComplianceService.Authenticated);
        Assert.Equal(first.Session.DiagText, KivComplianceService.DiagText);
        // Registering another session switches what the static members report at once.
        // Authenticated turns false here because the second session was refused, not because the
        // first one lost its pass.
        KivComplianceService.Register(second.Session);
        Assert.False(KivComplianceService.Authenticated);
        Assert.Equal(second.Session.DiagLines, KivComplianceService.DiagLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_an_sdk_reports_can_leak_the_token(bool failInit)
    {
        var log = new RecordingLog();
        var queue = new MainThreadQueue();
        var sdk = new LeakySdk(failInit);
        var session = new ComplianceSession(sdk, queue, log, () => ServiceRig.DeviceId, Deployments.Valid());

        session.Initialize();
        session.StartAuthentication();
        // LeakySdk answers inside the call itself, but the session still passes answers through
        // the queue. The first drain handles initialisation and, on success, calls Startup; the
        // second handles the result that Startup queued.
        queue.Drain();
        queue.Drain();
        session.RefreshRemainingTime();

        var all = log.Infos.Concat(log.Warnings).Append(session.DiagText).ToList();
        Assert.DoesNotContain(all, t => t.Contains(Deployments.ClientToken, StringComparison.Ordinal));
        // The mask must appear somewhere, which shows that the messages were logged with the token
        // replaced. Without this check, a session that logged nothing would pass too.
        Assert.Contains(all, t => t.Contains("***", StringComparison.Ordinal));
        Assert.Equal(failInit ? 0 : 1, sdk.Startups);
        Assert.DoesNotContain(Deployments.ClientToken, new KivCoreOptions { ClientToken = Deployments.ClientToken }.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Polls in real time, because the awaited value is set by a task and not by the rig's clock.
    /// It gives up after ten seconds with an exception, so a lost answer fails the test instead of
    /// hanging it.
    /// </summary>
    private static void WaitUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the remaining time never arrived");
            Thread.Sleep(1);
        }
    }

    /// <summary>An SDK that echoes the token it was given in every message, answering at once.</summary>
    private sealed class LeakySdk : IKivSdk
    {
        private readonly bool failInit;
        private IKivInitListener? listener;
        private KivComplianceHandler? handler;
        private string token = "";

        public LeakySdk(bool failInit)
        {
            this.failInit = failInit;
        }

        public int Startups { get; private set; }

        public void AddInitListener(IKivInitListener initListener) => listener = initListener;

        public void Init(KivCoreOptions coreOptions, KivComplianceOptions[] modules)
        {
            // Kept before the listener is called, since the failure message already repeats it.
            token = coreOptions.ClientToken;
            if (failInit)
                listener?.OnInitFail(1001, "bad token " + token);
            else
                listener?.OnInitSuccess();
        }

        public void RegisterComplianceCallback(KivComplianceHandler complianceHandler) => handler = complianceHandler;

        public void Startup(string userId)
        {
            Startups++;
            handler?.Invoke(1200, "echo " + token);
        }

        public void Exit()
        {
        }

        /// <summary>
        /// Returns a failed task instead of throwing, so the token travels in the exception that
        /// the session meets when the request completes.
        /// </summary>
        public Task<int> GetRemainingTimeAsync() => Task.FromException<int>(new KivSdkException(1, "token " + token));
    }
}
