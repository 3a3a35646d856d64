using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;

namespace Brassvale.Compliance;

/// <summary>
/// The game's compliance check by its process-wide name: the constants every session shares, and a thin front for the
/// one <see cref="ComplianceSession"/> the running game registered. The game's own code holds its session; a second
/// game in the same process (tests) keeps its own and never goes through here.
/// </summary>
public static class KivComplianceService
{
    public const int Passed = 500;
    public const int MaxDiagLines = 12;
    public const string NoEventsText = "SDK 诊断：无事件";
    public const string Tag = "[KivCompliance] ";

    /// <summary>How the platform log line of every <see cref="Exit"/> begins.</summary>
    public const string ExitLog = Tag + "合规会话结束：";

    /// <summary>Every text of the diagnostic lines but the numbers and names put in them, for the menu to have its glyphs ready.</summary>
    public static readonly string[] DiagTexts = ComplianceSession.DiagTexts;

    private static ComplianceSession? current;

    /// <summary>The session registered last, if any.</summary>
    public static ComplianceSession? Current => Volatile.Read(ref current);

    /// <summary>Raised after every compliance result of the registered session.</summary>
    public static event Action<int, string>? OnComplianceResult
    {
        add => Registered.OnComplianceResult += value;
        remove => Registered.OnComplianceResult -= value;
    }

    public static bool Authenticated => Current?.Authenticated ?? false;

    public static bool Authenticating => Current?.Authenticating ?? false;

    public static bool SdkReady => Current?.SdkReady ?? false;

    public static int RemainingSeconds => Current?.RemainingSeconds ?? -1;

    public static string DiagText => Current?.DiagText ?? NoEventsText;

    public static string[] DiagLines => Current?.DiagLines ?? [];

    private static ComplianceSession Registered =>
        Current ?? throw new InvalidOperationException("No compliance session is registered; connect one first (KivComplianceService.Connect or Register).");

    /// <summary>
    /// A new session in front of <paramref name="kivSdk"/>, registered as the process's (see <see cref="ComplianceSession"/>);
    /// the credentials are <paramref name="deployment"/>'s, else the environment's and deploy.json's.
    /// </summary>
    public static ComplianceSession Connect(IKivSdk kivSdk, MainThreadQueue mainThread, ILogSink platformLog, Func<string> deviceIdentifier, KivDeployment? deployment = null)
    {
        var session = new ComplianceSession(kivSdk, mainThread, platformLog, deviceIdentifier, deployment ?? KivDeployment.Load(platformLog));
        Register(session);
        return session;
    }

    /// <summary>Makes <paramref name="session"/> the one this front speaks for (the game's entry point, for its own game).</summary>
    public static void Register(ComplianceSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        Volatile.Write(ref current, session);
    }

    public static void Initialize() => Registered.Initialize();

    public static bool StartAuthentication() => Registered.StartAuthentication();

    public static void ResetPending() => Registered.ResetPending();

    public static void Exit() => Registered.Exit();

    public static void RefreshRemainingTime() => Registered.RefreshRemainingTime();

    public static void LogDiag(string message) => Registered.LogDiag(message);

    /// <summary>The reason shown for an initialisation error code.</summary>
    public static string InitFailReason(int errorCode) => ComplianceSession.InitFailReason(errorCode);
}
