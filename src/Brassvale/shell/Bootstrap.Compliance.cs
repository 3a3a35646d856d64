using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform.Compliance;
using Brassvale.Ui;

namespace Brassvale.Shell;

// The shell's names for the compliance gate in front of every run; the gate itself keeps consent and authentication.
public sealed partial class Bootstrap : Component
{
    public const float AuthTimeoutSeconds = ComplianceGate.AuthTimeoutSeconds;
    internal const string AuthTimedOutDiag = ComplianceGate.AuthTimedOutDiag;
    // The built-in status texts; the menu shows the text table's (the same unless texts.csv changes them).
    public const string StatusAuthenticating = TextKeys.StatusAuthenticatingText;
    public const string StatusTimedOut = TextKeys.StatusTimedOutText;
    public const string StatusPassed = TextKeys.StatusPassedText;
    public const string StatusRestricted = TextKeys.StatusRestrictedText;
    public const string StatusServiceError = TextKeys.StatusServiceErrorText;
    public const string StatusCancelled = TextKeys.StatusCancelledText;

    private ComplianceGate? gate;
    private MainMenu? mainMenu;

    /// <summary>Deployment to use instead of the environment and deploy.json (set before the shell starts).</summary>
    public KivDeployment? ComplianceDeployment { get; init; }

    /// <summary>Hears this game's compliance session as it is made (the game's entry point registers it as the process's).</summary>
    public Action<ComplianceSession>? ComplianceConnected { get; init; }

    /// <summary>This game's compliance session, once <see cref="ConnectCompliance"/> has made it.</summary>
    public ComplianceSession? Compliance => gate?.Session;

    internal OfflineKivSdk? OfflineSdk => gate?.OfflineSdk;

    internal PrivacyPolicy? Privacy => gate?.Privacy;

    internal bool AutoAuthPending => gate is { AutoAuthPending: true };

    internal Routine? AuthTimeout => gate?.AuthTimeout;

    /// <summary>The last text sent to the menu's status line.</summary>
    public string MenuStatus => gate?.MenuStatus ?? string.Empty;

    /// <summary>
    /// Puts a compliance session of its own in front of the offline SDK with this deployment's credentials and answers, and
    /// subscribes <see cref="HandleComplianceResult"/> first of all wiring.
    /// </summary>
    public void ConnectCompliance()
    {
        var deployment = ComplianceDeployment ?? loader.Early?.Deployment ?? KivDeployment.Load(services.Log);
        gate ??= Element.AddComponent(new ComplianceGate(this, services));
        var session = gate.Connect(deployment, HandleComplianceResult);
        ComplianceConnected?.Invoke(session);
    }

    /// <summary>Builds the consent screen last of all, over the canvas (its buttons stay silent: the click sound is hooked before).</summary>
    public void BuildPrivacyPolicy()
    {
        // The menu lives on the canvas root too, built earlier.
        mainMenu ??= canvasRect!.GetComponent<MainMenu>();
        gate!.BuildPrivacyPolicy(canvasRect!, mainMenu);
    }

    /// <summary>The last step of start-up: the consent gate over the menu when no consent of this version is stored.</summary>
    public void ShowConsentIfNeeded() => gate?.ShowConsentIfNeeded();

    /// <summary>The menu's start: a pass starts at once; otherwise consent first, then one authentication at a time.</summary>
    public void StartGame() => gate?.StartGame();

    /// <summary>Twenty seconds of frame time; an answer still outstanding then is given up, so start can ask again.</summary>
    public IEnumerator<object?> AuthTimeoutWatch() => gate!.AuthTimeoutWatch();

    public void OnPrivacyAgreed() => gate?.OnPrivacyAgreed();

    public void OnPrivacyRejected() => gate?.OnPrivacyRejected();

    public void HandleComplianceResult(int code, string extra) => gate?.HandleComplianceResult(code, extra);
}
