using Brassvale.Platform.Compliance;

namespace Brassvale.Compliance;

/// <summary>
/// The game's credentials with the store platform. They belong to the deployment, not the source: the values come
/// from <see cref="KivDeployment"/> (environment, else deploy.json). The token is handed to the SDK and nowhere else.
/// </summary>
public sealed class KivClientConfig
{
    public KivClientConfig(KivDeployment deployment)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        Deployment = deployment;
    }

    /// <summary>18 characters, lower-case letters and digits.</summary>
    public string ClientId => Deployment.ClientId;

    /// <summary>40 characters, letters and digits. Secret.</summary>
    public string ClientToken => Deployment.ClientToken;

    /// <summary>The deployment these credentials come from.</summary>
    public KivDeployment Deployment { get; }
}
