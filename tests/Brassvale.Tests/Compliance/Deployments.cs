/*
 * Supplies the compliance tests with a ready-made deployment whose made-up credentials pass the
 * offline SDK's form check: an id of 18 lower-case letters and digits and a token of 40
 * characters.
 */
using Brassvale.Platform.Compliance;

namespace Brassvale.Tests.Compliance;

internal static class Deployments
{
    public const string ClientId = "brassvaletest00001";
    public const string ClientToken = "TestTokenNeverShownAnywhere0123456789abc";

    /// <summary>Valid credentials, quick answers, a pass by default.</summary>
    public static KivDeployment Valid(int result = 500, float resultDelay = 0.5f, float initDelay = 0.25f) => new()
    {
        ClientId = ClientId,
        ClientToken = ClientToken,
        Result = result,
        ResultDelay = resultDelay,
        InitDelay = initDelay,
    };
}
