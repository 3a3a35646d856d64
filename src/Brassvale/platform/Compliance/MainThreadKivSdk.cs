using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Compliance;

/// <summary>
/// The SDK as the game sees it: the same calls, but every initialisation and compliance answer is posted to the
/// main-thread queue, so the handlers that change screens run between frames on the main thread, never on the
/// SDK's own thread. The remaining-time query is passed through as it is (its completion touches no screen).
/// </summary>
public sealed class MainThreadKivSdk : IKivSdk
{
    private readonly IKivSdk inner;
    private readonly MainThreadQueue mainThread;

    public MainThreadKivSdk(IKivSdk inner, MainThreadQueue mainThread)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    internal IKivSdk Inner => inner;

    public void AddInitListener(IKivInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        inner.AddInitListener(new PostedListener(listener, mainThread));
    }

    public void Init(KivCoreOptions options, KivComplianceOptions[] modules) => inner.Init(options, modules);

    public void RegisterComplianceCallback(KivComplianceHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        inner.RegisterComplianceCallback((code, extra) => mainThread.Post(() => handler(code, extra)));
    }

    public void Startup(string userId) => inner.Startup(userId);

    public void Exit() => inner.Exit();

    public Task<int> GetRemainingTimeAsync() => inner.GetRemainingTimeAsync();

    private sealed class PostedListener : IKivInitListener
    {
        private readonly IKivInitListener target;
        private readonly MainThreadQueue queue;

        public PostedListener(IKivInitListener target, MainThreadQueue queue)
        {
            this.target = target;
            this.queue = queue;
        }

        public void OnInitSuccess() => queue.Post(target.OnInitSuccess);

        public void OnInitFail(int errorCode, string errorMsg) => queue.Post(() => target.OnInitFail(errorCode, errorMsg));
    }
}
