using System.Globalization;
using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Compliance;

/// <summary>
/// Stands in for the store's compliance SDK where it cannot run (desktop, tests). It makes the same calls
/// possible and answers them the way the real one does: later, from its own worker thread. What it answers comes
/// from the deployment, so every outcome the game handles can be produced on purpose. It checks only the form of
/// the credentials, talks to nobody and keeps nothing about the player.
/// </summary>
public sealed class OfflineKivSdk : IKivSdk, IDisposable
{
    public const int Passed = 500;
    public const int InitEmptyCredentials = 1000;
    public const int InitInvalidClient = 1001;
    public const int InitNetwork = 1002;
    public const int InitInternal = 1003;
    public const int ServiceError = 1200;
    public const int QueryNotReady = 2001;
    public const int QueryNoPlayer = 2002;
    public const int ClientIdLength = 18;
    public const int ClientTokenLength = 40;

    // How often the worker looks at the clock while an answer is owed.
    private const int PollMilliseconds = 4;

    // The worker holds the gate and nothing else of the SDK while it waits: a game dropped without Dispose (tests make
    // many) is collected, and its finalizer wakes the worker to end.
    private readonly Wake gate = new();
    private readonly KivDeployment deployment;
    private readonly ISdkClock clock;
    private readonly ILogSink? log;
    private readonly List<IKivInitListener> listeners = new();
    private readonly List<Scheduled> schedule = new();
    private readonly Thread worker;
    private KivComplianceHandler? handler;
    private InitState state;
    private int session;
    private bool sessionPassed;
    private bool limitReached;
    private double restrictAt;
    private bool disposed;
    private bool delivering;

    private enum InitState
    {
        NotInitialized,
        Initializing,
        Ready,
        Failed,
    }

    private readonly record struct Scheduled(double Due, long Order, Action Work);

    private long order;

    public OfflineKivSdk(KivDeployment deployment, ISdkClock? clock = null, ILogSink? log = null)
    {
        this.deployment = deployment ?? throw new ArgumentNullException(nameof(deployment));
        this.clock = clock ?? new WallSdkClock();
        this.log = log;
        worker = new Thread(Serve) { IsBackground = true, Name = "KivSdk worker" };
        worker.Start((new WeakReference<OfflineKivSdk>(this), gate));
    }

    /// <summary>The thread every listener and handler call comes from.</summary>
    internal int WorkerThreadId => worker.ManagedThreadId;

    public int InitCount { get; private set; }

    public int StartupCount { get; private set; }

    public int ExitCount { get; private set; }

    public string? LastUserId { get; private set; }

    public KivCoreOptions? LastOptions { get; private set; }

    public KivComplianceOptions[]? LastModules { get; private set; }

    /// <summary>True while an answer is due by the clock or being delivered; false once every due answer has been handed on.</summary>
    internal bool HasDueWork
    {
        get
        {
            lock (gate)
            {
                return delivering || AnyDue();
            }
        }
    }

    /// <summary>
    /// Wakes the worker and waits, at most <paramref name="timeout"/>, until every answer due by the clock has been handed
    /// on. Called once a frame after the clock moves, it makes an answer land at the same frame however fast the frames
    /// come; true when nothing due is left.
    /// </summary>
    public bool Settle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (true)
            {
                if (!delivering && !AnyDue())
                    return true;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || disposed)
                    return false;
                Wake.All(gate);
                Monitor.Wait(gate, left);
            }
        }
    }

    // Caller holds the gate.
    private bool AnyDue()
    {
        var now = clock.Now;
        foreach (var item in schedule)
        {
            if (item.Due <= now)
                return true;
        }
        return false;
    }

    /// <summary>The code initialisation ends with for these credentials: 0 when they have the right form.</summary>
    public static int CheckCredentials(string? clientId, string? clientToken)
    {
        if (string.IsNullOrEmpty(clientId) || string.IsNullOrEmpty(clientToken))
            return InitEmptyCredentials;
        if (clientId.Length != ClientIdLength || clientToken.Length != ClientTokenLength)
            return InitInvalidClient;
        foreach (var c in clientId)
        {
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c))
                return InitInvalidClient;
        }
        foreach (var c in clientToken)
        {
            if (!char.IsAsciiLetterOrDigit(c))
                return InitInvalidClient;
        }
        return 0;
    }

    public void AddInitListener(IKivInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (gate)
        {
            if (!listeners.Contains(listener))
                listeners.Add(listener);
        }
    }

    public void Init(KivCoreOptions options, KivComplianceOptions[] modules)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (gate)
        {
            InitCount++;
            // The SDK initialises once per process; later calls change nothing.
            if (state != InitState.NotInitialized)
                return;
            state = InitState.Initializing;
            LastOptions = new KivCoreOptions { ClientId = options.ClientId, ClientToken = options.ClientToken, DebugLog = options.DebugLog };
            LastModules = modules == null ? [] : (KivComplianceOptions[])modules.Clone();

            var code = CheckCredentials(options.ClientId, options.ClientToken);
            if (code == 0 && deployment.InitError != 0)
                code = deployment.InitError;
            var message = code switch
            {
                0 => string.Empty,
                InitEmptyCredentials => "clientId or clientToken is empty",
                InitInvalidClient => "invalid_client: the credentials are not of this SDK's form",
                InitNetwork => "network unreachable",
                InitInternal => "internal error",
                _ => "initialisation failed (" + code.ToString(CultureInfo.InvariantCulture) + ")",
            };
            Schedule(deployment.InitDelay, () => FinishInit(code, message));
        }
    }

    public void RegisterComplianceCallback(KivComplianceHandler callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate)
            handler = callback;
    }

    public void Startup(string userId)
    {
        lock (gate)
        {
            StartupCount++;
            LastUserId = userId;
            var current = ++session;
            sessionPassed = false;
            int code;
            if (state != InitState.Ready || string.IsNullOrEmpty(userId))
                code = ServiceError;
            else if (limitReached)
                code = deployment.RestrictCode;
            else
                code = deployment.Result;
            Schedule(deployment.ResultDelay, () => DeliverStartup(current, code));
        }
    }

    public void Exit()
    {
        lock (gate)
        {
            ExitCount++;
            // Whatever the ended session still had coming is dropped.
            session++;
            sessionPassed = false;
        }
    }

    public Task<int> GetRemainingTimeAsync()
    {
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (state != InitState.Ready)
                answer.SetException(new KivSdkException(QueryNotReady, "the SDK is not initialised"));
            else if (!sessionPassed)
                answer.SetException(new KivSdkException(QueryNoPlayer, "no authenticated player"));
            else
                Schedule(0f, () => answer.TrySetResult(RemainingNow()));
        }
        return answer.Task;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            schedule.Clear();
            Wake.All(gate);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Extra text the SDK sends with a code.</summary>
    public static string ExtraFor(int code) => code switch
    {
        Passed => string.Empty,
        1030 => "当前为未成年人不可游戏时段",
        1050 => "今日游戏时长已用完",
        1100 => "单次游戏时长已达上限",
        ServiceError => "认证服务暂不可用",
        9002 => "玩家取消了实名认证",
        _ => string.Empty,
    };

    private int RemainingNow()
    {
        lock (gate)
        {
            if (deployment.RestrictCode == 0)
                return deployment.RemainingSeconds;
            return (int)Math.Max(0.0, Math.Ceiling(restrictAt - clock.Now));
        }
    }

    private void FinishInit(int code, string message)
    {
        IKivInitListener[] snapshot;
        lock (gate)
        {
            state = code == 0 ? InitState.Ready : InitState.Failed;
            snapshot = listeners.ToArray();
        }
        foreach (var listener in snapshot)
        {
            if (code == 0)
                listener.OnInitSuccess();
            else
                listener.OnInitFail(code, message);
        }
    }

    private void DeliverStartup(int forSession, int code)
    {
        KivComplianceHandler? target;
        lock (gate)
        {
            if (forSession != session)
                return;
            target = handler;
            if (code == Passed)
            {
                sessionPassed = true;
                if (deployment.RestrictCode != 0)
                {
                    restrictAt = clock.Now + deployment.RestrictAfter;
                    Schedule(deployment.RestrictAfter, () => DeliverRestriction(forSession));
                }
            }
        }
        target?.Invoke(code, ExtraFor(code));
    }

    private void DeliverRestriction(int forSession)
    {
        KivComplianceHandler? target;
        int code;
        lock (gate)
        {
            if (forSession != session)
                return;
            // The limit holds for the rest of this process: a new start-up is refused at once.
            limitReached = true;
            sessionPassed = false;
            target = handler;
            code = deployment.RestrictCode;
        }
        target?.Invoke(code, ExtraFor(code));
    }

    // Caller holds the gate.
    private void Schedule(float delay, Action work)
    {
        if (disposed)
            return;
        schedule.Add(new Scheduled(clock.Now + Math.Max(0f, delay), order++, work));
        Wake.All(gate);
    }

    ~OfflineKivSdk()
    {
        lock (gate)
            Wake.All(gate);
    }

    private static void Serve(object? state)
    {
        var (reference, gate) = ((WeakReference<OfflineKivSdk>, Wake))state!;
        while (true)
        {
            var wait = Step(reference, out var seen);
            if (wait == StepDone)
                return;
            if (wait == 0)
                continue;
            lock (gate)
            {
                // Anything scheduled, settled or disposed since the step looked has woken the worker already.
                if (gate.Version == seen)
                    Monitor.Wait(gate, wait);
            }
        }
    }

    private const int StepDone = -2;

    // Kept out of Serve, so the worker's own frame never holds the SDK while it waits.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Step(WeakReference<OfflineKivSdk> reference, out long seen)
    {
        seen = 0;
        return reference.TryGetTarget(out var sdk) ? sdk.Step(out seen) : StepDone;
    }

    // One due answer handed on (0), else how long to wait: until woken (infinite) or a poll of the clock.
    private int Step(out long seen)
    {
        Action? due = null;
        lock (gate)
        {
            seen = gate.Version;
            if (disposed)
                return StepDone;
            var now = clock.Now;
            var best = -1;
            for (var i = 0; i < schedule.Count; i++)
            {
                var item = schedule[i];
                if (item.Due > now)
                    continue;
                if (best < 0 || item.Due < schedule[best].Due || (item.Due == schedule[best].Due && item.Order < schedule[best].Order))
                    best = i;
            }
            if (best < 0)
            {
                // Nothing owed: sleep until a call schedules something. Owed later: the clock may be advanced from
                // outside without a pulse, so look again shortly.
                return schedule.Count == 0 ? Timeout.Infinite : PollMilliseconds;
            }
            due = schedule[best].Work;
            schedule.RemoveAt(best);
            delivering = true;
        }
        try
        {
            due();
        }
        catch (Exception e)
        {
            // A listener that throws must not take the SDK's thread down with it.
            log?.Warning("[KivSDK] a callback threw " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            lock (gate)
            {
                delivering = false;
                // Settle may be waiting for this answer.
                Wake.All(gate);
            }
        }
        return 0;
    }

    /// <summary>The SDK's lock, and a count of its wake-ups, so a worker between two looks misses none.</summary>
    private sealed class Wake
    {
        public long Version;

        // Caller holds the gate.
        public static void All(Wake gate)
        {
            gate.Version++;
            Monitor.PulseAll(gate);
        }
    }
}
