using System.Globalization;
using System.Text;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;

namespace Brassvale.Compliance;

/// <summary>
/// One game's real-name and anti-addiction check: initialises the SDK once with the deployment's credentials, asks it
/// to authenticate this device, remembers a pass, and keeps a short diagnostic log for the main menu. SDK answers
/// arrive on the main thread; only the diagnostic log is shared with other threads, and it alone is locked.
/// </summary>
public sealed class ComplianceSession
{
    private const string DiagInitStarting = "开始初始化：KivKivSDK.Init (clientId=";
    private const string DiagInitSent = "已发起 SDK 初始化，等待初始化成功后注册防沉迷回调…";
    private const string DiagAuthWaitsForInit = "SDK 尚未初始化完成，认证将在 SDK 就绪后自动发起";
    private const string DiagStartupCalled = "已调用 KivKivCompliance.Startup(playerId=";
    private const string DiagStartupWaiting = ")，等待防沉迷回调…";
    private const string DiagCallbackRegistered = "已注册防沉迷回调（SDK 就绪后），可收到认证结果";
    private const string DiagResult = "防沉迷回调 code=";
    private const string DiagNoExtra = "空";
    private const string DiagInitSucceeded = "SDK初始化成功：凭据有效";
    private const string DiagInitFailed = "SDK初始化失败 code=";

    /// <summary>Every text of the diagnostic lines but the numbers and names put in them, for the menu to have its glyphs ready.</summary>
    internal static readonly string[] DiagTexts =
    [
        KivComplianceService.NoEventsText, DiagInitStarting, DiagInitSent, DiagAuthWaitsForInit, DiagStartupCalled, DiagStartupWaiting, DiagCallbackRegistered,
        DiagResult, DiagNoExtra, DiagInitSucceeded, DiagInitFailed, InitFailReason(1000), InitFailReason(1001), InitFailReason(1002),
        InitFailReason(1003), InitFailReason(0),
    ];

    private readonly IKivSdk sdk;
    private readonly ILogSink log;
    private readonly Func<string> deviceId;
    private readonly object diagLock = new();
    private readonly List<string> diag = new(16);
    // The block is written again at each new line, into the one builder (under the lock).
    private readonly StringBuilder diagBuilder = new(1024);
    private readonly DiagInitCallback initCallback;
    private readonly KivComplianceHandler complianceCallback;

    private bool initialized;
    private bool callbackRegistered;
    private bool pendingAuth;
    private int remainingSeconds = -1;
    private int diagVersion;
    private int shownVersion = -1;
    private string shownText = KivComplianceService.NoEventsText;

    /// <summary>
    /// Puts a new session in front of <paramref name="kivSdk"/> with <paramref name="deployment"/>'s credentials, starting
    /// from nothing (no subscribers, no lines, every flag clear). The SDK's answers are handed to <paramref name="mainThread"/>,
    /// so the result handlers, which change screens, never run on the SDK's thread.
    /// </summary>
    public ComplianceSession(IKivSdk kivSdk, MainThreadQueue mainThread, ILogSink platformLog, Func<string> deviceIdentifier, KivDeployment deployment)
    {
        ArgumentNullException.ThrowIfNull(kivSdk);
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(platformLog);
        ArgumentNullException.ThrowIfNull(deviceIdentifier);
        ArgumentNullException.ThrowIfNull(deployment);
        sdk = kivSdk as MainThreadKivSdk ?? new MainThreadKivSdk(kivSdk, mainThread);
        log = platformLog;
        deviceId = deviceIdentifier;
        Client = new KivClientConfig(deployment);
        initCallback = new DiagInitCallback(this);
        complianceCallback = OnSdkResult;
    }

    /// <summary>The credentials this session hands the SDK.</summary>
    public KivClientConfig Client { get; }

    /// <summary>Raised after every compliance result, once the service has updated its own state.</summary>
    public event Action<int, string>? OnComplianceResult;

    /// <summary>The player has passed in this session.</summary>
    public bool Authenticated { get; private set; }

    /// <summary>An authentication request is outstanding.</summary>
    public bool Authenticating { get; private set; }

    /// <summary>The SDK has reported a successful initialisation.</summary>
    public bool SdkReady { get; private set; }

    /// <summary>Remaining play time the SDK last reported, in seconds; -1 = none yet.</summary>
    public int RemainingSeconds
    {
        get => Volatile.Read(ref remainingSeconds);
        private set => Volatile.Write(ref remainingSeconds, value);
    }

    /// <summary>The SDK's view of this player: the app-specific device id, never the raw machine id; read afresh each time.</summary>
    private string PlayerId => deviceId();

    /// <summary>The diagnostic lines, newest first; the text is rebuilt only when a line was added.</summary>
    public string DiagText
    {
        get
        {
            lock (diagLock)
            {
                if (shownVersion == diagVersion)
                    return shownText;
                shownVersion = diagVersion;
                if (diag.Count == 0)
                    return shownText = KivComplianceService.NoEventsText;
                var text = diagBuilder.Clear();
                for (var i = diag.Count - 1; i >= 0; i--)
                {
                    text.Append(diag[i]);
                    if (i > 0)
                        text.Append('\n');
                }
                return shownText = text.ToString();
            }
        }
    }

    /// <summary>The diagnostic lines, oldest first (a copy).</summary>
    public string[] DiagLines
    {
        get
        {
            lock (diagLock)
                return diag.ToArray();
        }
    }

    public void Initialize()
    {
        // Set first, so a second call does nothing even if this one fails further on.
        if (initialized)
            return;
        initialized = true;

        LogDiag(DiagInitStarting + Client.ClientId + ")");
        var core = new KivCoreOptions { ClientId = Client.ClientId, ClientToken = Client.ClientToken };
        var compliance = new KivComplianceOptions { ShowSwitchAccount = false, ReportAgeRange = true };
        sdk.AddInitListener(initCallback);
        sdk.Init(core, [compliance]);
        LogDiag(DiagInitSent);
        log.Info(KivComplianceService.Tag + "已发起 KivKiv 防沉迷 SDK 初始化（结果见后续 KivSDK 日志）。");
    }

    /// <summary>Starts one authentication; false when one is outstanding or the SDK was never initialised.</summary>
    public bool StartAuthentication()
    {
        if (Authenticating)
            return false;
        if (!initialized)
            return false;
        Authenticating = true;
        pendingAuth = true;
        if (SdkReady)
        {
            pendingAuth = false;
            DoStartup();
        }
        else
        {
            LogDiag(DiagAuthWaitsForInit);
        }
        return true;
    }

    /// <summary>Forgets the outstanding request, so the next start asks again.</summary>
    public void ResetPending() => Authenticating = false;

    public void Exit()
    {
        Authenticated = false;
        RemainingSeconds = -1;
        if (initialized)
            sdk.Exit();
        log.Info(KivComplianceService.ExitLog + (initialized ? "已通知 SDK 退出。" : "SDK 未初始化，无需通知。"));
    }

    /// <summary>Asks the SDK for the remaining play time and returns at once; a failure only writes a warning.</summary>
    public void RefreshRemainingTime() => _ = RefreshRemainingTimeAsync();

    public void LogDiag(string message)
    {
        var line = Scrub(message ?? string.Empty);
        lock (diagLock)
        {
            diag.Add(line);
            if (diag.Count > KivComplianceService.MaxDiagLines)
                diag.RemoveAt(0);
            diagVersion++;
        }
    }

    private void DoStartup()
    {
        var player = PlayerId;
        // The id follows the player from launch to launch: the menu shows only its start.
        LogDiag(DiagStartupCalled + ShownId.Of(player) + DiagStartupWaiting);
        TryRegisterCallback();
        sdk.Startup(player);
    }

    private void TryRegisterCallback()
    {
        if (callbackRegistered)
            return;
        callbackRegistered = true;
        sdk.RegisterComplianceCallback(complianceCallback);
        LogDiag(DiagCallbackRegistered);
        log.Info(KivComplianceService.Tag + "防沉迷回调注册完成。");
    }

    private void OnSdkResult(int code, string extra)
    {
        log.Info(Scrub(string.Format(CultureInfo.InvariantCulture, KivComplianceService.Tag + "防沉迷回调：{0}, {1}", code, extra)));
        HandleResult(code, extra);
    }

    private void HandleResult(int code, string extra)
    {
        Authenticating = false;
        Authenticated = code == KivComplianceService.Passed;
        var shown = string.IsNullOrEmpty(extra) ? DiagNoExtra : extra;
        LogDiag(DiagResult + code.ToString(CultureInfo.InvariantCulture) + " (extra=" + shown + ") → Authenticated=" + (Authenticated ? "True" : "False"));
        OnComplianceResult?.Invoke(code, extra ?? string.Empty);
    }

    private async Task RefreshRemainingTimeAsync()
    {
        try
        {
            RemainingSeconds = await sdk.GetRemainingTimeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.Warning(Scrub(KivComplianceService.Tag + "获取剩余时长失败：" + e.Message));
        }
    }

    // Whatever an SDK or a caller puts in a line, the client token never reaches a log or the screen.
    private string Scrub(string text)
    {
        var token = Client.ClientToken;
        return token.Length == 0 || !text.Contains(token, StringComparison.Ordinal) ? text : text.Replace(token, "***", StringComparison.Ordinal);
    }

    /// <summary>Hears the SDK's initialisation outcome (delivered on the main thread).</summary>
    private sealed class DiagInitCallback(ComplianceSession session) : IKivInitListener
    {
        public void OnInitSuccess()
        {
            session.log.Info(KivComplianceService.Tag + "SDK 初始化成功（gatekeeper 校验通过，凭据有效）");
            session.LogDiag(DiagInitSucceeded);
            session.TryRegisterCallback();
            session.SdkReady = true;
            if (session.pendingAuth)
            {
                session.pendingAuth = false;
                session.DoStartup();
            }
        }

        public void OnInitFail(int errorCode, string errorMsg)
        {
            var reason = InitFailReason(errorCode);
            var code = errorCode.ToString(CultureInfo.InvariantCulture);
            session.log.Warning(session.Scrub(KivComplianceService.Tag + "SDK 初始化失败 code=" + code + " " + errorMsg));
            session.LogDiag(DiagInitFailed + code + " → " + reason);
        }
    }

    /// <summary>The reason shown for an initialisation error code.</summary>
    internal static string InitFailReason(int errorCode) => errorCode switch
    {
        1000 => "参数非法：clientId/clientToken 为空",
        1001 => "凭据与 clientId 不匹配（invalid_client）",
        1002 => "网络错误",
        1003 => "SDK 内部异常",
        _ => "未知错误",
    };
}
