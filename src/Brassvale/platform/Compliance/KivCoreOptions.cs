namespace Brassvale.Platform.Compliance;

/// <summary>What identifies the game to the store platform, plus the SDK's general switches.</summary>
public sealed class KivCoreOptions
{
    public string ClientId { get; set; } = string.Empty;

    /// <summary>Secret: never logged, shown or written anywhere by the SDK.</summary>
    public string ClientToken { get; set; } = string.Empty;

    /// <summary>The SDK's own verbose logging; off by default.</summary>
    public bool DebugLog { get; set; }

    // Keeps the secret out of any log line that prints the options.
    public override string ToString() => "KivCoreOptions(clientId=" + ClientId + ", clientToken=***)";
}
