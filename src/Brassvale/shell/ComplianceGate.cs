using System.Globalization;
using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// The compliance gate in front of every run: consent's two outcomes, the start button, the 20 s watch and what each
/// authentication result does to the menu and the run. It sits on the shell's element, right after the shell, so
/// its watch steps where the shell's own routines would.
/// </summary>
public sealed class ComplianceGate : Component
{
    public const float AuthTimeoutSeconds = 20f;
    internal const string AuthTimedOutDiag = "认证超时：20 秒未收到回调，已复位（可重新点击开始）";

    private readonly Bootstrap shell;
    private readonly PlatformServices services;
    private readonly RoutineWait authTimeoutWait = new(AuthTimeoutSeconds);
    private MainMenu? mainMenu;
    private PrivacyPolicy? privacyPolicy;
    private bool autoAuthPending;
    private Routine? authTimeout;
    private PlayTimeClock? sdkClock;
    private OfflineKivSdk? offlineSdk;
    private ComplianceSession? session;
    private SdkClockStep? sdkClockStep;

    public ComplianceGate(Bootstrap shell, PlatformServices services)
    {
        this.shell = shell;
        this.services = services;
    }

    internal OfflineKivSdk? OfflineSdk => offlineSdk;

    /// <summary>This game's compliance session, made by <see cref="Connect"/>.</summary>
    public ComplianceSession Session =>
        session ?? throw new InvalidOperationException("The compliance gate has no session yet; Connect makes it before anything asks.");

    internal PrivacyPolicy? Privacy => privacyPolicy;

    internal bool AutoAuthPending => autoAuthPending;

    internal Routine? AuthTimeout => authTimeout;

    /// <summary>The last text sent to the menu's status line.</summary>
    public string MenuStatus { get; private set; } = string.Empty;

    /// <summary>
    /// A new compliance session in front of the offline SDK with <paramref name="deployment"/>'s credentials and
    /// answers, with <paramref name="results"/> subscribed first of all wiring. Answers reach the shell through the
    /// main-thread queue, between frames. A second connect retires the first one's SDK worker.
    /// </summary>
    public ComplianceSession Connect(KivDeployment deployment, Action<int, string> results)
    {
        sdkClock = new PlayTimeClock();
        offlineSdk?.Dispose();
        offlineSdk = new OfflineKivSdk(deployment, sdkClock, services.Log);
        var platform = services;
        session = new ComplianceSession(offlineSdk, platform.MainThread, platform.Log, () => platform.Device.Id, deployment);
        session.OnComplianceResult += results;
        if (sdkClockStep == null)
            sdkClockStep = Element.AddComponent(new SdkClockStep());
        sdkClockStep.Clock = sdkClock;
        sdkClockStep.Sdk = offlineSdk;
        return session;
    }

    /// <summary>Builds the consent screen last of all, over the canvas (its buttons stay silent: the click sound is hooked before).</summary>
    public void BuildPrivacyPolicy(Element canvasRect, MainMenu? menu)
    {
        mainMenu = menu;
        privacyPolicy = canvasRect.AddComponent(new PrivacyPolicy(services.Settings, Session.Client.Deployment));
        privacyPolicy.Build(canvasRect, OnPrivacyAgreed, OnPrivacyRejected);
        if (mainMenu != null)
            mainMenu.onPrivacy = privacyPolicy.ShowPolicy;
    }

    /// <summary>The last step of start-up: the consent gate over the menu when no consent of this version is stored.</summary>
    public void ShowConsentIfNeeded()
    {
        if (privacyPolicy != null && !privacyPolicy.IsConsentRecorded)
            privacyPolicy.ShowFirstLaunch();
    }

    /// <summary>The menu's start: a pass starts at once; otherwise consent first, then one authentication at a time.</summary>
    public void StartGame()
    {
        // While the answer is awaited, the run's pictures decode on workers.
        shell.Loader.DecodeRunPicturesAhead();
        if (Session.Authenticated)
        {
            shell.StartGameCore();
            return;
        }
        var consented = privacyPolicy?.IsConsentRecorded ?? PrivacyPolicy.IsConsentRecordedIn(services.Settings);
        if (!consented)
        {
            // The SDK reads device identifiers, so nothing reaches it before consent.
            privacyPolicy?.ShowFirstLaunch();
            return;
        }

        Session.Initialize();
        if (Session.StartAuthentication())
        {
            autoAuthPending = false;
            SetMenuStatus(TextKeys.StatusAuthenticating.Text);
            StopRoutine(authTimeout);
            authTimeout = StartRoutine(AuthTimeoutWatch());
        }
        else
        {
            SetMenuStatus(TextKeys.StatusAuthenticating.Text);
        }
    }

    /// <summary>Twenty seconds of frame time; an answer still outstanding then is given up, so start can ask again.</summary>
    public IEnumerator<object?> AuthTimeoutWatch()
    {
        authTimeoutWait.Seconds = AuthTimeoutSeconds;
        yield return authTimeoutWait;
        if (!Session.Authenticating)
            yield break;
        Session.ResetPending();
        Session.LogDiag(AuthTimedOutDiag);
        SetMenuStatus(TextKeys.StatusTimedOut.Text);
    }

    /// <summary>Consent is stored by now: initialise the SDK and authenticate right away; the pass is announced, not played.</summary>
    public void OnPrivacyAgreed()
    {
        Session.Initialize();
        autoAuthPending = true;
        Session.StartAuthentication();
    }

    /// <summary>No consent, no game: quit at once, by the one way out every quit takes (the SDK, never initialised, hears nothing).</summary>
    public void OnPrivacyRejected() => shell.QuitGame();

    public void HandleComplianceResult(int code, string extra)
    {
        // Only a pass may start the run that waits for its pictures.
        shell.Loader.ForgetStart();
        switch (code)
        {
            case KivComplianceService.Passed:
                if (autoAuthPending)
                {
                    autoAuthPending = false;
                    SetMenuStatus(TextKeys.StatusPassed.Text);
                }
                else if (shell.InMenu)
                {
                    // A late duplicate pass must not throw away a run the player has already started.
                    shell.Loader.StartWhenPicturesIn();
                }
                break;
            case 1000:
            case 1001:
                autoAuthPending = false;
                Session.Exit();
                SetMenuStatus(string.Empty);
                break;
            case 1030:
            case 1050:
            case 1100:
                autoAuthPending = false;
                if (!shell.InMenu)
                    shell.ReturnToMenu();
                SetMenuStatus(TextKeys.StatusRestricted.Text);
                break;
            case 1200:
                autoAuthPending = false;
                SetMenuStatus(TextKeys.StatusServiceError.Text);
                break;
            case 9002:
                autoAuthPending = false;
                Session.Exit();
                SetMenuStatus(TextKeys.StatusCancelled.Text);
                break;
            default:
                autoAuthPending = false;
                var number = code.ToString(CultureInfo.InvariantCulture);
                services.Log.Info(KivComplianceService.Tag + "未处理的认证回调：" + number + ", " + extra);
                SetMenuStatus(TextKeys.StatusUnknown.Format(number));
                break;
        }
    }

    private void SetMenuStatus(string message)
    {
        MenuStatus = message;
        mainMenu?.SetStatus(message);
    }

    /// <summary>
    /// Advances the offline SDK's clock by every frame's time, then lets it hand on what fell due: its answers reach the
    /// next frame whether frames come at 60 a second or, headless with --fast, as fast as they can.
    /// </summary>
    private sealed class SdkClockStep : Component
    {
        private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(1);

        public PlayTimeClock? Clock { get; set; }

        public OfflineKivSdk? Sdk { get; set; }

        public override void OnFrame()
        {
            Clock?.Advance(DeltaTime);
            Sdk?.Settle(SettleLimit);
        }
    }
}
