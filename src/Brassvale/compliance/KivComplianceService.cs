using System.Globalization;
using System.Text;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;

namespace Brassvale.Compliance;

/// <summary>
/// Everything the game knows about the real-name and anti-addiction check, for the whole process: initialises
/// the SDK once with the game's credentials, asks it to authenticate this device, remembers a pass, and keeps a
/// short diagnostic log for the main menu. SDK answers arrive on the main thread (see <see cref="Connect"/>);
/// only the diagnostic log is shared with other threads, and it alone is locked.
/// </summary>
public static class KivComplianceService
{
    public const int Passed = 500;
    public const int MaxDiagLines = 12;
    public const string NoEventsText = "SDK 诊断：无事件";
    public const string Tag = "[KivCompliance] ";

    /// <summary>How the platform log line of every <see cref="Exit"/> begins.</summary>
    public const string ExitLog = Tag + "合规会话结束：";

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
    public static readonly string[] DiagTexts =
    [
        NoEventsText, DiagInitStarting, DiagInitSent, DiagAuthWaitsForInit, DiagStartupCalled, DiagStartupWaiting, DiagCallbackRegistered,
        DiagResult, DiagNoExtra, DiagInitSucceeded, DiagInitFailed, InitFailReason(1000), InitFailReason(1001), InitFailReason(1002),
        InitFailReason(1003), InitFailReason(0),
    ];

    private static readonly object diagLock = new();
    private static readonly List<string> diag = new(16);
    // The block is written again at each new line, into the one builder (under the lock).
    private static readonly StringBuilder diagBuilder = new(1024);
    private static readonly DiagInitCallback initCallback = new();
    private static readonly KivComplianceHandler ComplianceCallback = OnSdkResult;

    private static bool initialized;
    private static bool callbackRegistered;
    private static bool pendingAuth;
    private static int remainingSeconds = -1;
    private static int diagVersion;
    private static int shownVersion = -1;
    private static string shownText = NoEventsText;

    private static IKivSdk? sdk;
    private static ILogSink? log;
    private static Func<string>? deviceId;

    /// <summary>Raised after every compliance result, once the service has updated its own state.</summary>
    public static event Action<int, string>? OnComplianceResult;

    /// <summary>The player has passed in this process.</summary>
    public static bool Authenticated { get; private set; }

    /// <summary>An authentication request is outstanding.</summary>
    public static bool Authenticating { get; private set; }

    /// <summary>The SDK has reported a successful initialisation.</summary>
    public static bool SdkReady { get; private set; }

    /// <summary>Remaining play time the SDK last reported, in seconds; -1 = none yet.</summary>
    public static int RemainingSeconds
    {
        get => Volatile.Read(ref remainingSeconds);
        private set => Volatile.Write(ref remainingSeconds, value);
    }

    /// <summary>The SDK's view of this player: the app-specific device id, never the raw machine id; read afresh each time.</summary>
    private static string PlayerId => deviceId?.Invoke() ?? string.Empty;

    /// <summary>The diagnostic lines, newest first; the text is rebuilt only when a line was added.</summary>
    public static string DiagText
    {
        get
        {
            lock (diagLock)
            {
                if (shownVersion == diagVersion)
                    return shownText;
                shownVersion = diagVersion;
                if (diag.Count == 0)
                    return shownText = NoEventsText;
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
    public static string[] DiagLines
    {
        get
        {
            lock (diagLock)
                return diag.ToArray();
        }
    }

    /// <summary>
    /// Puts the service in front of <paramref name="kivSdk"/>, starting from nothing as a new process does (no
    /// subscribers, no lines, every flag clear). The SDK's answers are handed to <paramref name="mainThread"/>, so
    /// the result handlers, which change screens, never run on the SDK's thread.
    /// </summary>
    public static void Connect(IKivSdk kivSdk, MainThreadQueue mainThread, ILogSink platformLog, Func<string> deviceIdentifier)
    {
        ArgumentNullException.ThrowIfNull(kivSdk);
        ArgumentNullException.ThrowIfNull(mainThread);
        ArgumentNullException.ThrowIfNull(platformLog);
        ArgumentNullException.ThrowIfNull(deviceIdentifier);
        sdk = kivSdk as MainThreadKivSdk ?? new MainThreadKivSdk(kivSdk, mainThread);
        log = platformLog;
        deviceId = deviceIdentifier;
        OnComplianceResult = null;
        Authenticated = false;
        Authenticating = false;
        SdkReady = false;
        RemainingSeconds = -1;
        initialized = false;
        callbackRegistered = false;
        pendingAuth = false;
        lock (diagLock)
        {
            diag.Clear();
            diagVersion++;
        }
    }

    public static void Initialize()
    {
        // Set first, so a second call does nothing even if this one fails further on.
        if (initialized)
            return;
        initialized = true;

        LogDiag(DiagInitStarting + KivClientConfig.ClientId + ")");
        var core = new KivCoreOptions { ClientId = KivClientConfig.ClientId, ClientToken = KivClientConfig.ClientToken };
        var compliance = new KivComplianceOptions { ShowSwitchAccount = false, ReportAgeRange = true };
        if (sdk == null)
        {
            log?.Warning(Tag + "没有可用的合规 SDK，实名认证无法进行。");
            return;
        }
        sdk.AddInitListener(initCallback);
        sdk.Init(core, [compliance]);
        LogDiag(DiagInitSent);
        log?.Info(Tag + "已发起 KivKiv 防沉迷 SDK 初始化（结果见后续 KivSDK 日志）。");
    }

    /// <summary>Starts one authentication; false when one is outstanding or the SDK was never initialised.</summary>
    public static bool StartAuthentication()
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
    public static void ResetPending() => Authenticating = false;

    public static void Exit()
    {
        Authenticated = false;
        RemainingSeconds = -1;
        if (initialized)
            sdk?.Exit();
        log?.Info(ExitLog + (initialized ? "已通知 SDK 退出。" : "SDK 未初始化，无需通知。"));
    }

    /// <summary>Asks the SDK for the remaining play time and returns at once; a failure only writes a warning.</summary>
    public static void RefreshRemainingTime() => _ = RefreshRemainingTimeAsync();

    public static void LogDiag(string message)
    {
        var line = Scrub(message ?? string.Empty);
        lock (diagLock)
        {
            diag.Add(line);
            if (diag.Count > MaxDiagLines)
                diag.RemoveAt(0);
            diagVersion++;
        }
    }

    /// <summary>The reason shown for an initialisation error code.</summary>
    public static string InitFailReason(int errorCode) => errorCode switch
    {
        1000 => "参数非法：clientId/clientToken 为空",
        1001 => "凭据与 clientId 不匹配（invalid_client）",
        1002 => "网络错误",
        1003 => "SDK 内部异常",
        _ => "未知错误",
    };

    private static void DoStartup()
    {
        var player = PlayerId;
        // The id follows the player from launch to launch: the menu shows only its start.
        LogDiag(DiagStartupCalled + ShownId.Of(player) + DiagStartupWaiting);
        TryRegisterCallback();
        sdk?.Startup(player);
    }

    private static void TryRegisterCallback()
    {
        if (callbackRegistered)
            return;
        callbackRegistered = true;
        sdk?.RegisterComplianceCallback(ComplianceCallback);
        LogDiag(DiagCallbackRegistered);
        log?.Info(Tag + "防沉迷回调注册完成。");
    }

    private static void OnSdkResult(int code, string extra)
    {
        log?.Info(Scrub(string.Format(CultureInfo.InvariantCulture, Tag + "防沉迷回调：{0}, {1}", code, extra)));
        HandleResult(code, extra);
    }

    private static void HandleResult(int code, string extra)
    {
        Authenticating = false;
        Authenticated = code == Passed;
        var shown = string.IsNullOrEmpty(extra) ? DiagNoExtra : extra;
        LogDiag(DiagResult + code.ToString(CultureInfo.InvariantCulture) + " (extra=" + shown + ") → Authenticated=" + (Authenticated ? "True" : "False"));
        OnComplianceResult?.Invoke(code, extra ?? string.Empty);
    }

    private static async Task RefreshRemainingTimeAsync()
    {
        try
        {
            if (sdk == null)
                throw new InvalidOperationException("没有可用的合规 SDK");
            RemainingSeconds = await sdk.GetRemainingTimeAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log?.Warning(Scrub(Tag + "获取剩余时长失败：" + e.Message));
        }
    }

    // Whatever an SDK or a caller puts in a line, the client token never reaches a log or the screen.
    private static string Scrub(string text)
    {
        var token = KivClientConfig.ClientToken;
        return token.Length == 0 || !text.Contains(token, StringComparison.Ordinal) ? text : text.Replace(token, "***", StringComparison.Ordinal);
    }

    /// <summary>Hears the SDK's initialisation outcome (delivered on the main thread).</summary>
    private sealed class DiagInitCallback : IKivInitListener
    {
        public void OnInitSuccess()
        {
            log?.Info(Tag + "SDK 初始化成功（gatekeeper 校验通过，凭据有效）");
            LogDiag(DiagInitSucceeded);
            TryRegisterCallback();
            SdkReady = true;
            if (pendingAuth)
            {
                pendingAuth = false;
                DoStartup();
            }
        }

        public void OnInitFail(int errorCode, string errorMsg)
        {
            var reason = InitFailReason(errorCode);
            var code = errorCode.ToString(CultureInfo.InvariantCulture);
            log?.Warning(Scrub(Tag + "SDK 初始化失败 code=" + code + " " + errorMsg));
            LogDiag(DiagInitFailed + code + " → " + reason);
        }
    }
}
