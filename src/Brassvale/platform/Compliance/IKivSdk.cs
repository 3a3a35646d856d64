namespace Brassvale.Platform.Compliance;

/// <summary>
/// The store platform's compliance SDK as the game uses it. Every call returns at once; outcomes arrive later
/// through the listener and the handler, possibly on another thread.
/// </summary>
public interface IKivSdk
{
    void AddInitListener(IKivInitListener listener);

    /// <summary>Starts initialising with the game's credentials and the option records of the modules wanted.</summary>
    void Init(KivCoreOptions options, KivComplianceOptions[] modules);

    void RegisterComplianceCallback(KivComplianceHandler handler);

    /// <summary>Starts the authentication and anti-addiction check for <paramref name="userId"/>.</summary>
    void Startup(string userId);

    /// <summary>Ends compliance tracking for the current player.</summary>
    void Exit();

    /// <summary>Remaining play time in whole seconds; fails with <see cref="KivSdkException"/>.</summary>
    Task<int> GetRemainingTimeAsync();
}
