using Brassvale.Compliance;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Compliance;

/// <summary>
/// A compliance session of its own in front of the offline SDK, with the SDK's clock in the test's hands (through the
/// process's front, registered, when <c>registered</c> is set). <see cref="Advance"/>
/// moves the clock, waits until the worker has handed on everything due, then runs the main-thread queue.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    public const string DeviceId = "6f1d0c2b9a8e7d6c5b4a39281706f5e4d3c2b1a09f8e7d6c5b4a392817060f1e";

    public ServiceRig(KivDeployment? deployment = null, bool registered = false)
    {
        Deployment = deployment ?? Deployments.Valid();
        Sdk = new OfflineKivSdk(Deployment, Clock, Log);
        Session = registered
            ? KivComplianceService.Connect(Sdk, Queue, Log, () => DeviceId, Deployment)
            : new ComplianceSession(Sdk, Queue, Log, () => DeviceId, Deployment);
    }

    public ComplianceSession Session { get; }

    public KivDeployment Deployment { get; }

    public MainThreadQueue Queue { get; } = new();

    public RecordingLog Log { get; } = new();

    public PlayTimeClock Clock { get; } = new();

    public OfflineKivSdk Sdk { get; }

    public ServiceRig Advance(float seconds)
    {
        Clock.Advance(seconds);
        WaitForWorker(Sdk);
        Queue.Drain();
        return this;
    }

    /// <summary>Blocks until the worker has delivered every answer the clock has made due.</summary>
    public static void WaitForWorker(OfflineKivSdk sdk)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (sdk.HasDueWork)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the SDK's worker did not deliver its due answers within 10 s");
            Thread.Sleep(1);
        }
    }

    public void Dispose() => Sdk.Dispose();
}
