using Brassvale.Data;
using Brassvale.Platform.Compliance;

namespace Brassvale.Compliance;

/// <summary>
/// The user agreement and the privacy policy, as plain text. The names of the outside components' operators and
/// the SDK's documentation belong to the deployment and are filled in from it.
/// </summary>
public static class PolicyTexts
{
    public static string DateLine => TextKeys.DocDate.Text;

    /// <summary>The identifier the compliance SDK is given; the consent gate and the policy name it in the same words.</summary>
    public static string DeviceIdName => TextKeys.DeviceIdName.Text;

    /// <summary>Where it comes from, true on every desktop the game runs on (see the platform's device identity).</summary>
    public static string DeviceIdOrigin => TextKeys.DeviceIdOrigin.Text;

    public static string DeviceId => TextKeys.DeviceId.Format(("name", DeviceIdName), ("origin", DeviceIdOrigin));

    public static string Terms => TextKeys.Terms.Format(("date", DateLine));

    /// <summary>The privacy policy with the operators and the documentation the deployment names.</summary>
    public static string Policy(KivDeployment deployment)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        return TextKeys.Policy.Format(
            ("date", DateLine),
            ("device_id", DeviceId),
            ("device_id_name", DeviceIdName),
            ("sdk_operator", deployment.SdkOperator),
            ("engine", deployment.EngineName),
            ("engine_operator", deployment.EngineOperator),
            ("sdk_docs", deployment.SdkDocs));
    }
}
