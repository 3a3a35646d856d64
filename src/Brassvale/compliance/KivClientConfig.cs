using Brassvale.Platform.Compliance;

namespace Brassvale.Compliance;

/// <summary>
/// The game's credentials with the store platform. They belong to the deployment, not the source: the values come
/// from <see cref="KivDeployment"/> (environment, else deploy.json). The token is handed to the SDK and nowhere else.
/// </summary>
public static class KivClientConfig
{
    private static readonly object gate = new();
    private static KivDeployment? deployment;

    /// <summary>18 characters, lower-case letters and digits.</summary>
    public static string ClientId => Deployment.ClientId;

    /// <summary>40 characters, letters and digits. Secret.</summary>
    public static string ClientToken => Deployment.ClientToken;

    /// <summary>The deployment in use; read on first use when nobody set one.</summary>
    public static KivDeployment Deployment
    {
        get
        {
            lock (gate)
                return deployment ??= KivDeployment.Load();
        }
    }

    /// <summary>Uses <paramref name="settings"/> from now on (the shell at start-up, tests).</summary>
    public static void Use(KivDeployment settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (gate)
            deployment = settings;
    }
}
